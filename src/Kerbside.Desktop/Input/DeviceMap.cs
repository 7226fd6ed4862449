/*
 * Turns raylib's device state into the engine's InputState, with one DeviceReader.Read call per
 * frame. DeviceMap holds the pairings and the axis scaling, and DeviceReader walks them. Polling
 * alone can miss a short press, so a second source is merged in: raylib's key queue for keys,
 * X11ButtonTaps for the left mouse button and PadButtonTaps for the pad. Some pad state is kept
 * between frames, to notice connects and disconnects and to report a pad that gives no input.
 */
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Raylib_cs;
using PGamepadAxis = Kerbside.Platform.Input.GamepadAxis;
using PGamepadButton = Kerbside.Platform.Input.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;

namespace Kerbside.Desktop.Input;

/// <summary>How raylib's keys, gamepad buttons and axes map onto the engine's.</summary>
public static class DeviceMap
{
    // Arrays, not read-only lists: read every frame, and a foreach over an interface boxes its enumerator.
    public static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E), (Key.L, KeyboardKey.L), (Key.Z, KeyboardKey.Z), (Key.X, KeyboardKey.X),
        (Key.K, KeyboardKey.K), (Key.H, KeyboardKey.H), (Key.C, KeyboardKey.C), (Key.M, KeyboardKey.M),
        (Key.P, KeyboardKey.P), (Key.R, KeyboardKey.R), (Key.Q, KeyboardKey.Q),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.Backspace, KeyboardKey.Backspace),
        (Key.F1, KeyboardKey.F1), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.B, KeyboardKey.B), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J),
        (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V),
        (Key.Y, KeyboardKey.Y),
        (Key.D0, KeyboardKey.Zero), (Key.D1, KeyboardKey.One), (Key.D2, KeyboardKey.Two), (Key.D3, KeyboardKey.Three),
        (Key.D4, KeyboardKey.Four), (Key.D5, KeyboardKey.Five), (Key.D6, KeyboardKey.Six), (Key.D7, KeyboardKey.Seven),
        (Key.D8, KeyboardKey.Eight), (Key.D9, KeyboardKey.Nine),
        (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4), (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6),
        (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8), (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
        (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
        (Key.Backslash, KeyboardKey.Backslash), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Grave, KeyboardKey.Grave),
        (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.Kp0, KeyboardKey.Kp0), (Key.Kp1, KeyboardKey.Kp1), (Key.Kp2, KeyboardKey.Kp2), (Key.Kp3, KeyboardKey.Kp3),
        (Key.Kp4, KeyboardKey.Kp4), (Key.Kp5, KeyboardKey.Kp5), (Key.Kp6, KeyboardKey.Kp6), (Key.Kp7, KeyboardKey.Kp7),
        (Key.Kp8, KeyboardKey.Kp8), (Key.Kp9, KeyboardKey.Kp9), (Key.KpAdd, KeyboardKey.KpAdd), (Key.KpSubtract, KeyboardKey.KpSubtract),
        (Key.KpMultiply, KeyboardKey.KpMultiply), (Key.KpDivide, KeyboardKey.KpDivide), (Key.KpDecimal, KeyboardKey.KpDecimal),
    ];

    /// <summary>Extra keys that count as the same engine key (the keypad's Enter).</summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] AlsoKeys = [(Key.Enter, KeyboardKey.KpEnter)];

    /// <summary>
    /// ReadPad skips the entries paired with Unknown both when it reads and when it releases, so it
    /// does not overwrite what the engine makes from the sticks.
    /// </summary>
    public static readonly (PGamepadButton Button, RGamepadButton Raylib)[] Buttons =
    [
        (PGamepadButton.South, RGamepadButton.RightFaceDown), (PGamepadButton.East, RGamepadButton.RightFaceRight),
        (PGamepadButton.West, RGamepadButton.RightFaceLeft), (PGamepadButton.North, RGamepadButton.RightFaceUp),
        (PGamepadButton.LeftBumper, RGamepadButton.LeftTrigger1), (PGamepadButton.RightBumper, RGamepadButton.RightTrigger1),
        (PGamepadButton.Back, RGamepadButton.MiddleLeft), (PGamepadButton.Start, RGamepadButton.MiddleRight),
        (PGamepadButton.DpadUp, RGamepadButton.LeftFaceUp), (PGamepadButton.DpadDown, RGamepadButton.LeftFaceDown),
        (PGamepadButton.DpadLeft, RGamepadButton.LeftFaceLeft), (PGamepadButton.DpadRight, RGamepadButton.LeftFaceRight),
        (PGamepadButton.LeftStick, RGamepadButton.LeftThumb), (PGamepadButton.RightStick, RGamepadButton.RightThumb),
        // Not buttons of the pad: the engine makes them from the right stick's axes.
        (PGamepadButton.RightStickUp, RGamepadButton.Unknown), (PGamepadButton.RightStickDown, RGamepadButton.Unknown),
        (PGamepadButton.RightStickLeft, RGamepadButton.Unknown), (PGamepadButton.RightStickRight, RGamepadButton.Unknown),
        (PGamepadButton.LeftStickUp, RGamepadButton.Unknown), (PGamepadButton.LeftStickDown, RGamepadButton.Unknown),
        (PGamepadButton.LeftStickLeft, RGamepadButton.Unknown), (PGamepadButton.LeftStickRight, RGamepadButton.Unknown),
    ];

    /// <summary>
    /// ReadPad passes each raw value through AxisValue, so a trigger at -1 becomes 0 and one at 0.5
    /// becomes 0.75, while a stick at 0.5 stays 0.5.
    /// </summary>
    public static readonly (PGamepadAxis Axis, RGamepadAxis Raylib)[] Axes =
    [
        (PGamepadAxis.LeftX, RGamepadAxis.LeftX), (PGamepadAxis.LeftY, RGamepadAxis.LeftY),
        (PGamepadAxis.RightX, RGamepadAxis.RightX), (PGamepadAxis.RightY, RGamepadAxis.RightY),
        (PGamepadAxis.LeftTrigger, RGamepadAxis.LeftTrigger), (PGamepadAxis.RightTrigger, RGamepadAxis.RightTrigger),
    ];

    /// <summary>Triggers read -1 at rest and 1 fully pressed; the engine wants 0..1. Sticks pass through.</summary>
    public static float AxisValue(PGamepadAxis axis, float raw) =>
        axis is PGamepadAxis.LeftTrigger or PGamepadAxis.RightTrigger ? Math.Clamp((raw + 1) / 2, 0, 1) : Math.Clamp(raw, -1, 1);
}

/// <summary>
/// Reads keyboard, mouse or touch, and the first gamepad into the engine's input, once per frame. A key or button
/// that went down and up again since the last frame reads as down for this one frame (and up in the next), so a
/// tap shorter than a frame still counts as one press.
/// </summary>
public sealed class DeviceReader : IDisposable
{
    /// <summary>
    /// raylib's index of the first gamepad; pads at other indexes are not read.
    /// </summary>
    private const int Pad = 0;
    /// <summary>
    /// X11 numbers the left mouse button 1.
    /// </summary>
    private const int XLeftButton = 1;
    private readonly GameLog _log;
    /// <summary>
    /// Names already warned about. Not cleared on a disconnect, so plugging the same pad in again
    /// does not repeat the warning.
    /// </summary>
    private readonly HashSet<string> _reportedPads = new();
    /// <summary>
    /// Keys taken from raylib's press queue in this frame. Read refills it before anything looks at
    /// it, AlsoDown included.
    /// </summary>
    private readonly HashSet<KeyboardKey> _tapped = new();
    /// <summary>
    /// Null when TryOpen gives nothing; the mouse is then read from raylib's state alone.
    /// </summary>
    private readonly X11ButtonTaps? _mouseTaps;
    private readonly PadButtonTaps _padTaps = new();
    private bool _padConnected;
    private string _padName = "unknown";
    /// <summary>
    /// Frames since the pad connected without any input from it; CheckMapping stops counting once
    /// _padGaveInput is set.
    /// </summary>
    private int _padFrames;
    /// <summary>
    /// Stays true from the first button held or non-zero axis until the connection changes.
    /// </summary>
    private bool _padGaveInput;

    public DeviceReader(GameLog log)
    {
        _log = log;
        _mouseTaps = X11ButtonTaps.TryOpen();
    }

    /// <summary>
    /// Call once per frame: it empties raylib's key queue and the tap readers, so a second call in
    /// the same frame would find the short presses gone and report them as up.
    /// </summary>
    public void Read(InputState input, int width, int height)
    {
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        _tapped.Clear();
        // GetKeyPressed takes one key off the queue and returns 0 when it is empty, so the loop
        // drains it.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
        // A key pressed and let go between two frames is no longer down but is in _tapped, so it
        // reads as down now; the next Read clears the set and it reads as up.
        foreach (var (key, rk) in DeviceMap.Keys) input.SetKey(key, Raylib.IsKeyDown(rk) || _tapped.Contains(rk) || AlsoDown(key));
        input.ScrollDelta = Raylib.GetMouseWheelMove();

        _mouseTaps?.Poll();
        // A touch takes the place of the mouse. Once the last finger lifts, the branch below sets
        // the pointer from the mouse again, which ends the press.
        if (Raylib.GetTouchPointCount() > 0) input.SetPointer(Raylib.GetTouchPosition(0), true);
        else
        {
            // PointerDown still holds the last frame's state here, as SetPointer has not run yet.
            // A recorded press counts only if the pointer was up then, so a tap cannot stretch
            // over a second frame. The focus test leaves out clicks made while another window has
            // the focus.
            var clicked = _mouseTaps != null && _mouseTaps.Presses(XLeftButton) > 0 && Raylib.IsWindowFocused() && !input.PointerDown;
            input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left) || clicked);
        }

        ReadPad(input);
    }

    private void ReadPad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Pad);
        input.GamepadConnected = connected;
        // Runs only when the connection changes, so the log gets one line per change and the
        // device is looked up once, not every frame.
        if (connected != _padConnected)
        {
            // Pads come and go while playing: each new one is looked at afresh.
            _padConnected = connected;
            _padFrames = 0;
            _padGaveInput = false;
            _padTaps.Detach();
            // On a disconnect _padName keeps its old value, which the log line below needs.
            if (connected)
            {
                _padName = Raylib.GetGamepadName_(Pad) ?? "unknown";
                _log.Line($"Gamepad connected: {_padName}");
                // The result can be ignored: with no matching device Pressed stays empty, and the
                // buttons come from raylib's state alone.
                _padTaps.Attach(_padName);
            }
            else _log.Line($"Gamepad disconnected: {_padName}");
        }
        // Releases the buttons and centres the axes, so that one held as the pad was unplugged
        // does not stay held.
        if (!connected)
        {
            foreach (var (b, rb) in DeviceMap.Buttons)
                if (rb != RGamepadButton.Unknown) input.SetButton(b, false);
            foreach (var (a, _) in DeviceMap.Axes) input.SetAxis(a, 0);
            return;
        }
        // Must come before the button loop: it drops the last frame's presses and collects the new
        // ones.
        _padTaps.Poll();
        foreach (var (b, rb) in DeviceMap.Buttons)
        {
            if (rb == RGamepadButton.Unknown) continue;
            var down = Raylib.IsGamepadButtonDown(Pad, rb);
            if (down) _padGaveInput = true;
            // IsDown(b) is still the last frame's state, so a recorded press counts only for a
            // button that was up. Pressed and released between frames 5 and 6, it is down in 6 and
            // up in 7. Without that test, a press recorded while the button already counted as
            // down could hide its release.
            input.SetButton(b, down || (_padTaps.Pressed.Contains(b) && !input.IsDown(b)));
        }
        foreach (var (a, ra) in DeviceMap.Axes)
        {
            var raw = Raylib.GetGamepadAxisMovement(Pad, ra);
            // Tests the raw value, before scaling: a mapped trigger at rest reads -1, which is
            // enough to show that the pad has a mapping even if nobody touches it.
            if (raw != 0) _padGaveInput = true;
            input.SetAxis(a, DeviceMap.AxisValue(a, raw));
        }
        // Comes last, so that input seen in this frame already counts.
        CheckMapping();
    }

    /// <summary>
    /// Looks through AlsoKeys for other raylib keys that stand for this one, held or tapped; a key
    /// without such an entry gives false. Read combines it with the main key, so Enter stays down
    /// while either Enter key is held.
    /// </summary>
    private bool AlsoDown(Key key)
    {
        foreach (var (k, rk) in DeviceMap.AlsoKeys)
            if (k == key && (Raylib.IsKeyDown(rk) || _tapped.Contains(rk))) return true;
        return false;
    }

    /// <summary>
    /// Closes what the two tap readers hold open. The host calls it before it closes the window.
    /// </summary>
    public void Dispose()
    {
        _mouseTaps?.Dispose();
        _padTaps.Dispose();
    }

    // A mapped pad reads its triggers as -1 at rest; a pad missing from the mapping database reads exactly 0 on
    // every axis. After a second of nothing but zeros, say so once per pad name, and where a mapping goes.
    private void CheckMapping()
    {
        // The count goes up only while the pad is silent, and matches once, on the 60th such
        // frame; later frames go past it. It counts frames, not time: at 30 frames a second the
        // wait is two seconds.
        if (_padGaveInput || ++_padFrames != 60) return;
        // Add returns false for a name already in the set, which keeps the warning to one per
        // name.
        if (_reportedPads.Add(_padName))
            _log.Line($"Gamepad '{_padName}' gives no input: it has no mapping. Add its SDL mapping line to {GamepadMappings.FileHint} or to SDL_GAMECONTROLLERCONFIG.");
    }
}
