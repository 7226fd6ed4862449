using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;

namespace Kerbside.Content.Autopilot;

/// <summary>
/// What it takes to play a session again: the game version, the random seed, the saved game it started from, the
/// command line it started with, and for every frame its length, the devices' input and the clicks and holds of
/// the on-screen controls. It also keeps how the session ended, so a replay can show it ends the same way.
/// </summary>
public sealed class Replay
{
    public const string Header = "kerbside-replay 1";

    public string Version { get; set; } = GameVersion;
    public int Seed { get; set; }
    public double FrameTime { get; set; } = 1.0 / 60;
    public List<string> Args { get; } = [];
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>Per frame, in order: what happened in it.</summary>
    public List<(long Frame, string What)> Events { get; } = [];

    public long Frames { get; set; }
    public List<string> Results { get; } = [];
    public string Pose { get; set; } = "none";

    /// <summary>The version of the build running now; a replay is only played by the build that made it.</summary>
    public static string GameVersion
    {
        get
        {
            var asm = typeof(Replay).Assembly;
            return asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? asm.GetName().Version?.ToString() ?? "unknown";
        }
    }

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        Line(sb, "version", Version);
        Line(sb, "seed", Seed.ToString(CultureInfo.InvariantCulture));
        Line(sb, "frametime", FrameTime.ToString("R", CultureInfo.InvariantCulture));
        foreach (var a in Args) Line(sb, "arg", a);
        foreach (var (k, v) in Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) Line(sb, "int", $"{k} {v.ToString(CultureInfo.InvariantCulture)}");
        foreach (var (k, v) in Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) Line(sb, "float", $"{k} {Bits(v)}");
        foreach (var (frame, what) in Events) sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');
        Line(sb, "end", Frames.ToString(CultureInfo.InvariantCulture));
        foreach (var r in Results) Line(sb, "result", r);
        Line(sb, "pose", Pose);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        File.WriteAllText(temp, sb.ToString());
        File.Move(temp, path, overwrite: true);
    }

    private static void Line(StringBuilder sb, string key, string value) => sb.Append(key).Append(' ').Append(value).Append('\n');

    /// <summary>Reads a replay; a file that is not one, or is damaged, gives the reason instead.</summary>
    public static Replay? Load(string path, out string? error)
    {
        error = null;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the replay {path}: {ex.Message}";
            return null;
        }
        if (lines.Length == 0 || lines[0] != Header)
        {
            error = $"{path} is not a Kerbside replay.";
            return null;
        }
        var r = new Replay { Version = "", Frames = -1 };
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var sp = line.IndexOf(' ');
            var key = sp < 0 ? line : line[..sp];
            var value = sp < 0 ? "" : line[(sp + 1)..];
            var ok = true;
            switch (key)
            {
                case "version": r.Version = value; break;
                case "seed": ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed); r.Seed = seed; break;
                case "frametime":
                    ok = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) && ft > 0;
                    r.FrameTime = ft;
                    break;
                case "arg": r.Args.Add(value); break;
                case "int":
                    {
                        var p = value.Split(' ');
                        ok = p.Length == 2 && int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv);
                        if (ok) r.Ints[p[0]] = int.Parse(p[1], CultureInfo.InvariantCulture);
                        break;
                    }
                case "float":
                    {
                        var p = value.Split(' ');
                        ok = p.Length == 2 && TryBits(p[1], out var fv);
                        if (ok) r.Floats[p[0]] = BitConverter.Int32BitsToSingle(int.Parse(p[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                        break;
                    }
                case "end": ok = long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var end) && end >= 0; r.Frames = end; break;
                case "result": r.Results.Add(value); break;
                case "pose": r.Pose = value; break;
                default:
                    ok = long.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && value.Length > 0;
                    if (ok) r.Events.Add((frame, value));
                    break;
            }
            if (!ok)
            {
                error = $"{path}, line {i + 1}: cannot read '{line}'.";
                return null;
            }
        }
        if (r.Frames < 0)
        {
            error = $"{path} ends before the end of its session (no 'end' line): it was cut short.";
            return null;
        }
        return r;
    }

    public static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

    private static bool TryBits(string text, out float value)
    {
        value = 0;
        if (text.Length != 8 || !int.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits)) return false;
        value = BitConverter.Int32BitsToSingle(bits);
        return true;
    }

    /// <summary>The bus's position and rotation, bit for bit, of the level being played (or "none").</summary>
    public static string BusPose()
    {
        if (GamePlay.Instance is not { } game || game.Busses.Length == 0) return "none";
        var t = game.Busses[Math.Clamp(game.SelectedBuss, 0, game.Busses.Length - 1)].Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        return string.Join(' ', new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(Bits));
    }
}

/// <summary>A session's frames, taped as they run (recording) or fed from a tape (replaying).</summary>
public interface ISessionTape
{
    /// <summary>True while playing back: the devices are not read, the tape's input is used instead.</summary>
    bool ReplacesDevices { get; }

    /// <summary>The length of the frame about to run, given the one measured.</summary>
    double FrameTime(long frame, double measured);

    /// <summary>The devices' input of the frame about to run: taped, or set from the tape.</summary>
    void Input(long frame, InputState input);

    /// <summary>Whether the window has the focus in the frame about to run.</summary>
    bool Focus(long frame, bool focused);
}

/// <summary>Tapes a session into a <see cref="Replay"/>.</summary>
public sealed class ReplayRecorder : ISessionTape, IDisposable
{
    private readonly Engine _engine;
    private readonly PlayerHands? _hands;
    private readonly Snapshot _last = new();
    // A session starts with the window taken to have the focus, as the hosts and the player do.
    private bool _focus = true;

    public ReplayRecorder(Engine engine, int seed, IEnumerable<string> args, double frameTime, PlayerHands? hands)
    {
        _engine = engine;
        _hands = hands;
        Replay = new Replay { Seed = seed, FrameTime = frameTime };
        Replay.Args.AddRange(args);
        foreach (var (k, v) in engine.Prefs.Ints) Replay.Ints[k] = v;
        foreach (var (k, v) in engine.Prefs.Floats) Replay.Floats[k] = v;
        if (hands != null) hands.Acted += OnActed;
        engine.FrameEnding += OnFrameEnding;
    }

    public Replay Replay { get; }

    public bool ReplacesDevices => false;

    private void OnActed(HandAction a) =>
        Replay.Events.Add((a.Frame, a.IsClick ? $"click {a.Path}" : $"hold {a.Path} {(a.Held ? 1 : 0)}"));

    private void OnFrameEnding()
    {
        Replay.Frames = _engine.Clock.FrameCount;
        var pose = Replay.BusPose();
        if (pose != "none") Replay.Pose = pose;
    }

    public double FrameTime(long frame, double measured)
    {
        // Kept to what the tape holds exactly, so the replay runs the very same frames.
        var kept = (double)(float)measured;
        if (kept != Replay.FrameTime) Replay.Events.Add((frame, $"dt {kept.ToString("R", CultureInfo.InvariantCulture)}"));
        return kept;
    }

    public void Input(long frame, InputState input)
    {
        foreach (var change in _last.Changes(input)) Replay.Events.Add((frame, change));
    }

    public bool Focus(long frame, bool focused)
    {
        if (_focus != focused) Replay.Events.Add((frame, $"focus {(focused ? 1 : 0)}"));
        _focus = focused;
        return focused;
    }

    /// <summary>Notes how the session ended and writes the tape.</summary>
    public void Finish(string path, IEnumerable<string> results)
    {
        Replay.Results.AddRange(results);
        Replay.Save(path);
    }

    public void Dispose()
    {
        if (_hands != null) _hands.Acted -= OnActed;
        _engine.FrameEnding -= OnFrameEnding;
    }
}

/// <summary>Plays a <see cref="Replay"/> back into an engine, frame by frame.</summary>
public sealed class ReplayPlayer : ISessionTape, IDisposable
{
    private readonly Engine _engine;
    private readonly Replay _replay;
    private readonly PlayerHands _hands;
    private readonly Dictionary<long, List<string>> _byFrame = [];
    private bool _focus = true;

    public ReplayPlayer(Engine engine, Replay replay)
    {
        _engine = engine;
        _replay = replay;
        _hands = new PlayerHands(engine);
        foreach (var (frame, what) in replay.Events)
        {
            if (!_byFrame.TryGetValue(frame, out var list)) _byFrame[frame] = list = [];
            list.Add(what);
        }
        engine.FrameEnding += OnFrameEnding;
        LastPose = "none";
    }

    public bool ReplacesDevices => true;

    /// <summary>Taped clicks and holds that found no live control to act on: a sign the replay went its own way.</summary>
    public int Missed { get; private set; }

    /// <summary>The bus pose last seen, as the recorder notes it.</summary>
    public string LastPose { get; private set; }

    /// <summary>Every taped frame has run.</summary>
    public bool Done => _engine.Clock.FrameCount >= _replay.Frames;

    /// <summary>Sets the saved game the session started from.</summary>
    public static void RestorePrefs(Engine engine, Replay replay)
    {
        foreach (var (k, v) in replay.Ints) engine.Prefs.SetInt(k, v);
        foreach (var (k, v) in replay.Floats) engine.Prefs.SetFloat(k, v);
    }

    private IEnumerable<string> At(long frame) => _byFrame.TryGetValue(frame, out var list) ? list : [];

    public double FrameTime(long frame, double measured)
    {
        foreach (var e in At(frame))
            if (e.StartsWith("dt ", StringComparison.Ordinal) && double.TryParse(e[3..], NumberStyles.Float, CultureInfo.InvariantCulture, out var dt)) return dt;
        return _replay.FrameTime;
    }

    public void Input(long frame, InputState input)
    {
        foreach (var e in At(frame)) Snapshot.Apply(e, input);
    }

    public bool Focus(long frame, bool focused)
    {
        foreach (var e in At(frame))
            if (e.StartsWith("focus ", StringComparison.Ordinal)) _focus = e[6..] == "1";
        return _focus;
    }

    private void OnFrameEnding()
    {
        foreach (var e in At(_engine.Clock.FrameCount))
        {
            var done = true;
            if (e.StartsWith("click ", StringComparison.Ordinal)) done = _hands.Replay(new HandAction(0, true, e[6..], false));
            else if (e.StartsWith("hold ", StringComparison.Ordinal) && e.Length > 7)
                done = _hands.Replay(new HandAction(0, false, e[5..^2], e[^1] == '1'));
            if (!done) Missed++;
        }
        var pose = Replay.BusPose();
        if (pose != "none") LastPose = pose;
    }

    /// <summary>What differs between the taped end of the session and the replayed one, or null when they match.</summary>
    public string? Compare(IReadOnlyList<string> results)
    {
        var missed = Missed > 0 ? $" ({Missed} taped clicks and holds found no control to act on)" : "";
        if (!results.SequenceEqual(_replay.Results))
            return $"the session ended '{string.Join("; ", results)}' instead of '{string.Join("; ", _replay.Results)}'{missed}";
        if (LastPose != _replay.Pose) return $"the bus ended at {LastPose} instead of {_replay.Pose}{missed}";
        return null;
    }

    public void Dispose() => _engine.FrameEnding -= OnFrameEnding;
}

/// <summary>The devices' state as last taped, to tape only what changed.</summary>
internal sealed class Snapshot
{
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<GamepadButton> _pad = [];
    private readonly float[] _axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private Vector2 _pointer;
    private bool _pointerDown;
    private int _width = -1;
    private int _height = -1;
    private bool _connected;

    public IEnumerable<string> Changes(InputState input)
    {
        var list = new List<string>();
        var ci = CultureInfo.InvariantCulture;
        if (input.ScreenWidth != _width || input.ScreenHeight != _height)
        {
            _width = input.ScreenWidth;
            _height = input.ScreenHeight;
            list.Add(string.Create(ci, $"screen {_width} {_height}"));
        }
        foreach (var k in Enum.GetValues<Key>())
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
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            var down = input.IsDown(b);
            if (down == _pad.Contains(b)) continue;
            if (down) _pad.Add(b);
            else _pad.Remove(b);
            list.Add($"pad {b} {(down ? 1 : 0)}");
        }
        foreach (var a in Enum.GetValues<GamepadAxis>())
        {
            var v = input.Axis(a);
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
        if (input.ScrollDelta != 0) list.Add($"scroll {Replay.Bits(input.ScrollDelta)}");
        return list;
    }

    public static void Apply(string e, InputState input)
    {
        var p = e.Split(' ');
        switch (p[0])
        {
            case "screen" when p.Length == 3 && int.TryParse(p[1], CultureInfo.InvariantCulture, out var w) && int.TryParse(p[2], CultureInfo.InvariantCulture, out var h):
                input.ScreenWidth = w;
                input.ScreenHeight = h;
                break;
            case "key" when p.Length == 3 && Enum.TryParse<Key>(p[1], out var k): input.SetKey(k, p[2] == "1"); break;
            case "gamepad" when p.Length == 2: input.GamepadConnected = p[1] == "1"; break;
            case "pad" when p.Length == 3 && Enum.TryParse<GamepadButton>(p[1], out var b): input.SetButton(b, p[2] == "1"); break;
            case "axis" when p.Length == 3 && Enum.TryParse<GamepadAxis>(p[1], out var a): input.SetAxis(a, FromBits(p[2])); break;
            case "pointer" when p.Length == 4: input.SetPointer(new Vector2(FromBits(p[1]), FromBits(p[2])), p[3] == "1"); break;
            case "scroll" when p.Length == 2: input.ScrollDelta = FromBits(p[1]); break;
        }
    }

    private static float FromBits(string hex) =>
        int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits) ? BitConverter.Int32BitsToSingle(bits) : 0f;
}
