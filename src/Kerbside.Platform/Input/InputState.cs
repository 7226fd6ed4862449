using System.Numerics;

namespace Kerbside.Platform.Input;

/// <summary>
/// Keys the game reads. The desktop maps its keyboard onto these. Saved key bindings store these numbers: add new
/// keys at the end only.
/// </summary>
public enum Key
{
    None,
    W, A, S, D, E, L, Z, X, K, H, C, M, P, R, Q,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, LeftShift, RightShift, Backspace,
    F1, F11, F12,
    B, F, G, I, J, N, O, T, U, V, Y,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F2, F3, F4, F5, F6, F7, F8, F9, F10,
    LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Minus, Equal, Grave,
    Insert, Delete, Home, End, PageUp, PageDown,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpAdd, KpSubtract, KpMultiply, KpDivide, KpDecimal,
}

/// <summary>
/// Gamepad buttons, named by place (South is A on most pads). The right stick pushed far in a direction counts as
/// a button too, so the stick can carry actions. Saved bindings store these numbers: add at the end only.
/// </summary>
public enum GamepadButton
{
    South, East, West, North, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
    RightStickUp, RightStickDown, RightStickLeft, RightStickRight,
    LeftStickUp, LeftStickDown, LeftStickLeft, LeftStickRight,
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

    private bool _pointerDown;
    private bool _pointerPressed;
    private bool _pointerReleased;

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown => _pointerDown && !IsMasked;
    public bool PointerPressed => _pointerPressed && !IsMasked;
    public bool PointerReleased => _pointerReleased && !IsMasked;
    public float ScrollDelta { get; set; }
    public bool GamepadConnected { get; set; }
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>
    /// True for the rest of a frame once a modal widget (a full-screen ad) has taken its input: the game then reads
    /// nothing at all, while the devices' state is kept underneath for the frames after.
    /// </summary>
    public bool IsMasked { get; private set; }

    public bool IsDown(Key key) => !IsMasked && _down.Contains(key);
    public bool WasPressed(Key key) => !IsMasked && _pressed.Contains(key);
    public bool WasReleased(Key key) => !IsMasked && _released.Contains(key);
    public bool IsDown(GamepadButton b) => !IsMasked && _padDown.Contains(b);
    public bool WasPressed(GamepadButton b) => !IsMasked && _padPressed.Contains(b);
    public float Axis(GamepadAxis a) => IsMasked ? 0f : _axes[(int)a];

    internal void Mask() => IsMasked = true;

    internal void Unmask() => IsMasked = false;

    /// <summary>Keys that went down this frame (to choose a new key for an action).</summary>
    public IReadOnlyCollection<Key> PressedKeys => IsMasked ? [] : _pressed;

    /// <summary>Pad buttons that went down this frame.</summary>
    public IReadOnlyCollection<GamepadButton> PressedButtons => IsMasked ? [] : _padPressed;

    /// <summary>Marks a key or button as used this frame, so nothing later in the frame acts on it again.</summary>
    public void Consume(Key key) => _pressed.Remove(key);

    public void Consume(GamepadButton b) => _padPressed.Remove(b);

    /// <summary>Forgets this frame's presses (an answer to "press a key" acts on nothing else).</summary>
    public void ReleaseEdges()
    {
        _pressed.Clear();
        _padPressed.Clear();
    }

    // A stick counts as pushed past this and as let go below the lower mark, so it does not flicker at the edge.
    private const float StickPress = 0.6f;
    private const float StickRelease = 0.4f;

    /// <summary>Clears the one-frame edges; the host calls it before reading the devices for a new frame.</summary>
    public void BeginFrame()
    {
        IsMasked = false;
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        _pointerPressed = false;
        _pointerReleased = false;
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

    public void SetAxis(GamepadAxis a, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        _axes[(int)a] = value;
        if (a == GamepadAxis.RightX) StickButtons(value, GamepadButton.RightStickLeft, GamepadButton.RightStickRight);
        else if (a == GamepadAxis.RightY) StickButtons(value, GamepadButton.RightStickUp, GamepadButton.RightStickDown);
        else if (a == GamepadAxis.LeftX) StickButtons(value, GamepadButton.LeftStickLeft, GamepadButton.LeftStickRight);
        else if (a == GamepadAxis.LeftY) StickButtons(value, GamepadButton.LeftStickUp, GamepadButton.LeftStickDown);
    }

    private void StickButtons(float value, GamepadButton negative, GamepadButton positive)
    {
        SetButton(negative, value <= -StickPress || (value < -StickRelease && IsDown(negative)));
        SetButton(positive, value >= StickPress || (value > StickRelease && IsDown(positive)));
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !_pointerDown) _pointerPressed = true;
        if (!down && _pointerDown) _pointerReleased = true;
        _pointerDown = down;
    }

    public void ReleaseAll()
    {
        foreach (var k in _down) _released.Add(k);
        _down.Clear();
        _padDown.Clear();
        Array.Clear(_axes);
        if (_pointerDown) _pointerReleased = true;
        _pointerDown = false;
    }
}
