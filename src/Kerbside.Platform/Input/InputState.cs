using System.Numerics;

namespace Kerbside.Platform.Input;

/// <summary>Keys the game reads. The desktop maps its keyboard onto these.</summary>
public enum Key
{
    None,
    W, A, S, D, E, L, Z, X, K, H, C, M, P, R, Q,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, LeftShift, RightShift, Backspace,
    F1, F11, F12,
}

public enum GamepadButton
{
    South, East, West, North, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>
/// Input read once per frame by the host and handed to the engine. Pointer positions are in window pixels;
/// the UI converts them to canvas units.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<GamepadButton> _padDown = new();
    private readonly HashSet<GamepadButton> _padPressed = new();
    private readonly float[] _axes = new float[6];

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; set; }
    public bool GamepadConnected { get; set; }
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    public bool IsDown(Key key) => _down.Contains(key);
    public bool WasPressed(Key key) => _pressed.Contains(key);
    public bool WasReleased(Key key) => _released.Contains(key);
    public bool IsDown(GamepadButton b) => _padDown.Contains(b);
    public bool WasPressed(GamepadButton b) => _padPressed.Contains(b);
    public float Axis(GamepadAxis a) => _axes[(int)a];

    /// <summary>Clears the one-frame edges; the host calls it before reading the devices for a new frame.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
    }

    public void SetKey(Key key, bool down)
    {
        if (down && _down.Add(key)) _pressed.Add(key);
        else if (!down && _down.Remove(key)) _released.Add(key);
    }

    public void SetButton(GamepadButton b, bool down)
    {
        if (down && _padDown.Add(b)) _padPressed.Add(b);
        else if (!down) _padDown.Remove(b);
    }

    public void SetAxis(GamepadAxis a, float value) => _axes[(int)a] = Math.Clamp(value, -1f, 1f);

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerDown) PointerPressed = true;
        if (!down && PointerDown) PointerReleased = true;
        PointerDown = down;
    }

    public void ReleaseAll()
    {
        foreach (var k in _down) _released.Add(k);
        _down.Clear();
        _padDown.Clear();
        Array.Clear(_axes);
        if (PointerDown) PointerReleased = true;
        PointerDown = false;
    }
}
