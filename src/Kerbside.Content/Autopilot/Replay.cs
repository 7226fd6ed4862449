using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Autopilot;

/// <summary>
/// What it takes to play a session again: the game version, the random seed, the saved game it started from, the
/// command line it started with, and for every frame its length, the devices' input and the clicks and holds of
/// the on-screen controls. It also keeps how the session ended, so a replay can show it ends the same way.
/// </summary>
public sealed class Replay
{
    public const string Header = "kerbside-replay 1";

    /// <summary>Hours of play take a few megabytes; a replay file beyond this is not one.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public string Version { get; set; } = GameVersion;

    /// <summary>The driving model the session was recorded under; the same build may have changed it.</summary>
    public int DrivingModelNumber { get; set; } = DrivingModel.Current;
    public int Seed { get; set; }
    /// <summary>
    /// Seconds for a frame that has no "dt" event; the recorder adds such an event only when a
    /// frame's length differs from this.
    /// </summary>
    public double FrameTime { get; set; } = 1.0 / 60;
    public List<string> Args { get; } = [];
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>Per frame, in order: what happened in it.</summary>
    public List<(long Frame, string What)> Events { get; } = [];

    /// <summary>
    /// The clock's frame count at the last frame end seen by the recorder; the player is done once
    /// its own clock reaches it.
    /// </summary>
    public long Frames { get; set; }
    public List<string> Results { get; } = [];
    public string Pose { get; set; } = "none";

    /// <summary>
    /// A kept best run's bus poses, one line each where the pose changed: the physics step of the level's drive and
    /// the pose as <see cref="BusPose"/> writes it. Empty in a session's own replay.
    /// </summary>
    public List<string> Track { get; } = [];

    /// <summary>The version of the build running now; a replay is only played by the build that made it.</summary>
    public static string GameVersion
    {
        get
        {
            var asm = typeof(Replay).Assembly;
            // The informational version comes first, then the assembly version, then "unknown", so
            // this never gives null.
            return asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? asm.GetName().Version?.ToString() ?? "unknown";
        }
    }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        File.WriteAllText(temp, ToText());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The replay as its file holds it.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        Line(sb, "version", Version);
        Line(sb, "model", DrivingModelNumber.ToString(CultureInfo.InvariantCulture));
        Line(sb, "seed", Seed.ToString(CultureInfo.InvariantCulture));
        Line(sb, "frametime", FrameTime.ToString("R", CultureInfo.InvariantCulture));
        foreach (var a in Args) Line(sb, "arg", a);
        foreach (var (k, v) in Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) Line(sb, "int", $"{k} {v.ToString(CultureInfo.InvariantCulture)}");
        foreach (var (k, v) in Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) Line(sb, "float", $"{k} {Bits(v)}");
        foreach (var (frame, what) in Events) sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');
        foreach (var t in Track) Line(sb, "track", t);
        Line(sb, "end", Frames.ToString(CultureInfo.InvariantCulture));
        foreach (var r in Results) Line(sb, "result", r);
        Line(sb, "pose", Pose);
        return sb.ToString();
    }

    /// <summary>
    /// The value must hold no line break, because Load takes each line as one entry.
    /// </summary>
    private static void Line(StringBuilder sb, string key, string value) => sb.Append(key).Append(' ').Append(value).Append('\n');

    /// <summary>Reads a replay; a file that is not one, or is damaged, gives the reason instead.</summary>
    public static Replay? Load(string path, out string? error) => Load(path, MaxFileBytes, out error);

    /// <summary>As <see cref="Load(string, out string?)"/>, for a kind of replay with a tighter size bound.</summary>
    public static Replay? Load(string path, long maxBytes, out string? error)
    {
        error = null;
        string[] lines;
        try
        {
            lines = Kerbside.Platform.App.BoundedFile.ReadAllText(path, maxBytes).ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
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
        var r = new Replay { Version = "", Frames = -1, DrivingModelNumber = DrivingModel.Unnamed };
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var sp = line.IndexOf(' ');
            var key = sp < 0 ? line : line[..sp];
            var value = sp < 0 ? "" : line[(sp + 1)..];
            var ok = r.ReadLine(key, value);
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
        if (r.DrivingModelNumber != DrivingModel.Current)
        {
            var age = r.DrivingModelNumber < DrivingModel.Current ? "an older" : "a newer";
            error = $"{path} was recorded with {age} way of driving the bus (model {r.DrivingModelNumber}; this build drives model {DrivingModel.Current}), so it cannot play back the same; it is not played.";
            return null;
        }
        return r;
    }

    /// <summary>Reads one keyed line into the replay; false when the line is damaged.</summary>
    private bool ReadLine(string key, string value)
    {
        var ok = true;
        switch (key)
        {
            case "version": Version = value; break;
            case "model":
                ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var model) && model > 0;
                DrivingModelNumber = model;
                break;
            case "seed": ok = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed); Seed = seed; break;
            case "frametime":
                ok = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) && ft > 0;
                FrameTime = ft;
                break;
            case "arg": Args.Add(value); break;
            case "int":
                {
                    var p = value.Split(' ');
                    ok = p.Length == 2 && int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv);
                    if (ok) Ints[p[0]] = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                }
            case "float":
                {
                    var p = value.Split(' ');
                    ok = p.Length == 2 && TryBits(p[1], out var fv);
                    if (ok) Floats[p[0]] = BitConverter.Int32BitsToSingle(int.Parse(p[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    break;
                }
            case "end": ok = long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var end) && end >= 0; Frames = end; break;
            case "result": Results.Add(value); break;
            case "pose": Pose = value; break;
            case "track": Track.Add(value); break;
            default:
                ok = long.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && value.Length > 0;
                if (ok) Events.Add((frame, value));
                break;
        }
        return ok;
    }

    /// <summary>
    /// Eight lower-case hex digits of the float's bits, zero-padded: 1 gives "3f800000". Unlike
    /// decimal text, this also keeps negative zero and NaN apart.
    /// </summary>
    public static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

    private static bool TryBits(string text, out float value)
    {
        value = 0;
        // Exactly eight digits, as Bits writes them; with the top bit set they parse as a negative
        // int, so "bf800000" gives -1.
        if (text.Length != 8 || !int.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits)) return false;
        value = BitConverter.Int32BitsToSingle(bits);
        return true;
    }

    /// <summary>The bus's position and rotation, bit for bit, of the level being played (or "none").</summary>
    public static string BusPose(Scene scene)
    {
        if (PlaySession.Of(scene)?.Controller is not { } game || game.Buses.Length == 0) return "none";
        var t = game.Buses[Math.Clamp(game.SelectedBusIndex, 0, game.Buses.Length - 1)].Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        return string.Join(' ', new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(Bits));
    }
}
