/*
 * Turns the state of an `InputState` into short text events and back. `Changes` compares the input
 * with what the previous call saw and returns one event per difference; `ReplayRecorder` tapes
 * these under their frame number, and `ReplayPlayer` hands them to `Apply` one at a time. The
 * comparison state lives in the instance, so one instance has to see a session's frames in order,
 * while `Apply` is static and touches only the input it is given. Both methods spell out the same
 * event format, so a change to one needs the same change in the other.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Platform.Input;

namespace Kerbside.Content.Autopilot;

/// <summary>The devices' state as last taped, to tape only what changed.</summary>
internal sealed class Snapshot
{
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<GamepadButton> _pad = [];
    /// <summary>
    /// Indexed by the enum's own number, so the `GamepadAxis` values must run from 0 to `Length -
    /// 1` without gaps.
    /// </summary>
    private readonly float[] _axes = new float[Axes.Length];
    private Vector2 _pointer;
    private bool _pointerDown;
    /// <summary>
    /// Starts at a size no screen has, so the first call tapes the real one.
    /// </summary>
    private int _width = -1;
    private int _height = -1;
    private bool _connected;
    // Kept, so a tape that runs every frame allocates only for what changed.
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] Axes = Enum.GetValues<GamepadAxis>();
    private readonly List<string> _changes = [];

    /// <summary>What changed since the last call; the list is reused by the next call.</summary>
    public IReadOnlyList<string> Changes(InputState input)
    {
        var list = _changes;
        list.Clear();
        var ci = CultureInfo.InvariantCulture;
        if (input.ScreenWidth != _width || input.ScreenHeight != _height)
        {
            _width = input.ScreenWidth;
            _height = input.ScreenHeight;
            list.Add(string.Create(ci, $"screen {_width} {_height}"));
        }
        foreach (var k in Keys)
        {
            var down = input.IsDown(k);
            if (down == _keys.Contains(k)) continue;
            if (down) _keys.Add(k);
            else _keys.Remove(k);
            list.Add($"key {k} {(down ? 1 : 0)}");
        }
        if (input.GamepadConnected != _connected)
        {
            _connected = input.GamepadConnected;
            list.Add($"gamepad {(_connected ? 1 : 0)}");
        }
        foreach (var b in PadButtons)
        {
            var down = input.IsDown(b);
            if (down == _pad.Contains(b)) continue;
            if (down) _pad.Add(b);
            else _pad.Remove(b);
            list.Add($"pad {b} {(down ? 1 : 0)}");
        }
        foreach (var a in Axes)
        {
            var v = input.Axis(a);
            // Compared by bits: a NaN equals itself here and is not taped again every frame, while
            // 0 and -0 count as different.
            if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(_axes[(int)a])) continue;
            _axes[(int)a] = v;
            list.Add($"axis {a} {Replay.Bits(v)}");
        }
        if (input.PointerPosition != _pointer || input.PointerDown != _pointerDown)
        {
            _pointer = input.PointerPosition;
            _pointerDown = input.PointerDown;
            list.Add($"pointer {Replay.Bits(_pointer.X)} {Replay.Bits(_pointer.Y)} {(_pointerDown ? 1 : 0)}");
        }
        // A movement, not a state: it is not compared with the last call, so the same non-zero
        // delta in two frames is taped twice.
        if (input.ScrollDelta != 0) list.Add($"scroll {Replay.Bits(input.ScrollDelta)}");
        return list;
    }

    /// <summary>
    /// Receives every event of a frame, also "dt", "focus", "click" and "hold", which match no case
    /// and change nothing. An event with the wrong number of parts or an unknown name is skipped in
    /// the same way.
    /// </summary>
    public static void Apply(string e, InputState input)
    {
        var p = e.Split(' ');
        switch (p[0])
        {
            // Both numbers must parse before either is set, so a damaged event never changes the
            // width alone.
            case "screen" when p.Length == 3 && int.TryParse(p[1], CultureInfo.InvariantCulture, out var w) && int.TryParse(p[2], CultureInfo.InvariantCulture, out var h):
                input.ScreenWidth = w;
                input.ScreenHeight = h;
                break;
            case "key" when p.Length == 3 && Named<Key>(p[1], out var k): input.SetKey(k, p[2] == "1"); break;
            case "gamepad" when p.Length == 2: input.GamepadConnected = p[1] == "1"; break;
            case "pad" when p.Length == 3 && Named<GamepadButton>(p[1], out var b): input.SetButton(b, p[2] == "1"); break;
            case "axis" when p.Length == 3 && Named<GamepadAxis>(p[1], out var a): input.SetAxis(a, FromBits(p[2])); break;
            case "pointer" when p.Length == 4: input.SetPointer(new Vector2(FromBits(p[1]), FromBits(p[2])), p[3] == "1"); break;
            case "scroll" when p.Length == 2: input.ScrollDelta = FromBits(p[1]); break;
        }
    }

    // An edited tape may hold a number where a name goes; a number beyond the names would index past the devices.
    private static bool Named<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, out value) && Enum.IsDefined(value) && !char.IsAsciiDigit(text[0]) && text[0] != '-';

    // A value no device gives (NaN, infinity) reads as the stick at rest.
    private static float FromBits(string hex) =>
        int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits) && float.IsFinite(BitConverter.Int32BitsToSingle(bits))
            ? BitConverter.Int32BitsToSingle(bits)
            : 0f;
}
