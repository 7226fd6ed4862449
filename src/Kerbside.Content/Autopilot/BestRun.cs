using System.Globalization;
using System.Numerics;
using Kerbside.Game.Progress;
using Kerbside.Platform.Time;

namespace Kerbside.Content.Autopilot;

/// <summary>
/// The fastest completion of one level: a replay of that level alone (it plays with <c>--replay</c>) and the pose
/// the bus had after every physics step of the drive, which the ghost shows.
/// </summary>
public sealed class BestRun
{
    /// <summary>The run of the replay and the track; the replay takes the track's lines, which its file then holds.</summary>
    public BestRun(Replay replay, PoseTrack track)
    {
        Replay = replay;
        Track = track;
        replay.Track.Clear();
        replay.Track.AddRange(track.ToLines());
    }

    public Replay Replay { get; }
    public PoseTrack Track { get; }

    public int Level => Replay.Ints.GetValueOrDefault(PrefKeys.SelectedLevel.Key);
    public int Bus => Replay.Ints.GetValueOrDefault(PrefKeys.SelectedIndex.Key);

    /// <summary>Physics steps from the moment the bus could first be driven to the level's completion.</summary>
    public long Steps => Track.LastStep;

    public double Seconds => Steps * (double)Clock.FixedStep;

    /// <summary>The best run a replay holds, or null with the reason when it holds none that fits the level.</summary>
    public static BestRun? From(Replay replay, int level, out string? error)
    {
        error = null;
        if (!replay.Ints.TryGetValue(PrefKeys.SelectedLevel.Key, out var stored) || stored != level)
        {
            error = $"it is not a best run of level {level + 1}";
            return null;
        }
        var track = PoseTrack.Parse(replay.Track, out var trackError);
        if (track == null)
        {
            error = trackError;
            return null;
        }
        return new BestRun(replay, track);
    }
}

/// <summary>
/// The bus's pose by physics step of a drive, kept only where it changed: a bus standing at a stop costs nothing.
/// Step 0 is the pose when the bus could first be driven.
/// </summary>
public sealed class PoseTrack
{
    private readonly List<long> _steps;
    private readonly List<(Vector3 Position, Quaternion Rotation)> _poses;

    /// <param name="capacity">Poses there is room for before the track's lists grow.</param>
    public PoseTrack(int capacity = 0)
    {
        _steps = new List<long>(capacity);
        _poses = new List<(Vector3 Position, Quaternion Rotation)>(capacity);
    }

    public int Count => _steps.Count;

    public long LastStep => _steps.Count == 0 ? 0 : _steps[^1];

    /// <summary>Notes the pose at a step; the same step noted again keeps the later pose.</summary>
    /// <param name="always">Noted even when the pose did not change (the last step of a drive).</param>
    public void Note(long step, Vector3 position, Quaternion rotation, bool always = false)
    {
        if (_steps.Count > 0 && step < _steps[^1]) throw new ArgumentOutOfRangeException(nameof(step), "steps come in order");
        if (_steps.Count > 0 && !always && Same(_poses[^1], (position, rotation))) return;
        if (_steps.Count > 0 && _steps[^1] == step)
        {
            _poses[^1] = (position, rotation);
            return;
        }
        _steps.Add(step);
        _poses.Add((position, rotation));
    }

    /// <summary>The pose at a step: the last one noted at or before it (the first before the first).</summary>
    public (Vector3 Position, Quaternion Rotation) At(long step)
    {
        if (_steps.Count == 0) return (Vector3.Zero, Quaternion.Identity);
        var i = _steps.BinarySearch(step);
        if (i < 0) i = Math.Max(0, ~i - 1);
        return _poses[i];
    }

    // Bit for bit: a pose that moved by less than a float's step is still a new pose.
    private static bool Same((Vector3 P, Quaternion Q) a, (Vector3 P, Quaternion Q) b) =>
        Same(a.P.X, b.P.X) && Same(a.P.Y, b.P.Y) && Same(a.P.Z, b.P.Z)
        && Same(a.Q.X, b.Q.X) && Same(a.Q.Y, b.Q.Y) && Same(a.Q.Z, b.Q.Z) && Same(a.Q.W, b.Q.W);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>One line per noted step: the step, then the pose bit for bit.</summary>
    public List<string> ToLines()
    {
        var lines = new List<string>(_steps.Count);
        for (var i = 0; i < _steps.Count; i++)
        {
            var (p, q) = _poses[i];
            lines.Add(_steps[i].ToString(CultureInfo.InvariantCulture) + " "
                      + string.Join(' ', new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(Replay.Bits)));
        }
        return lines;
    }

    /// <summary>Reads the lines back; null with the reason when one is damaged, out of order or not a real pose.</summary>
    public static PoseTrack? Parse(IReadOnlyList<string> lines, out string? error)
    {
        error = null;
        if (lines.Count == 0)
        {
            error = "it holds no pose track";
            return null;
        }
        var track = new PoseTrack();
        var f = new float[7];
        for (var n = 0; n < lines.Count; n++)
        {
            var p = lines[n].Split(' ');
            var ok = p.Length == 8 && long.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var step)
                     && (track.Count == 0 || step > track.LastStep);
            for (var i = 0; ok && i < 7; i++)
            {
                ok = p[i + 1].Length == 8 && int.TryParse(p[i + 1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits);
                if (ok) f[i] = BitConverter.Int32BitsToSingle(int.Parse(p[i + 1], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                ok = ok && float.IsFinite(f[i]);
            }
            if (!ok)
            {
                error = $"its pose track is damaged at '{lines[n]}'";
                return null;
            }
            track._steps.Add(long.Parse(p[0], CultureInfo.InvariantCulture));
            track._poses.Add((new Vector3(f[0], f[1], f[2]), new Quaternion(f[3], f[4], f[5], f[6])));
        }
        return track;
    }
}
