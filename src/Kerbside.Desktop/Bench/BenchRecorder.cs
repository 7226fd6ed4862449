using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kerbside.Desktop.Bench;

/// <summary>The stages of one frame, in milliseconds of the main thread.</summary>
public struct FrameSample
{
    public double FrameMs;
    public double UpdateMs;
    public double PhysicsMs;
    public double TriggersMs;
    public double WalkMs;
    public double Mirror1Ms;
    public double Mirror2Ms;
    public double SceneMs;
    /// <summary>Of the scene: the sun's shadow map, and the city's batched meshes.</summary>
    public double ShadowMs;
    public double StaticMs;
    /// <summary>Vertices drawn: the city's batches and the moving meshes (mirrors included).</summary>
    public int StaticVertices;
    public int DynamicVertices;
    public int StaticDraws;
    public int DynamicDraws;
    public double HudMs;
    public double SwapMs;
    public long AllocatedBytes;

    /// <summary>Meshes uploaded and static chunks rebuilt during the frame.</summary>
    public int Uploads;
    public int Rebuilds;

    /// <summary>Garbage collections (any generation) that ran during the frame.</summary>
    public int Collections;

    /// <summary>The bench's drive was under way.</summary>
    public bool Driving;

    /// <summary>Seconds since the scene being measured was first drawn.</summary>
    public double SceneSeconds;
}

/// <summary>
/// Collects every frame's stages for <c>--bench</c> and sums them up at exit: median, p99 and worst frame, the
/// worst after the first second, the median and mean of each stage, and bytes allocated per frame.
/// </summary>
public sealed class BenchRecorder
{
    // Ten minutes at 60 frames a second before the buffer grows, so recording allocates nothing while measured.
    private FrameSample[] _samples = new FrameSample[36_000];
    private readonly double[] _scratch = new double[36_000];
    private readonly List<string> _events = new();
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<FrameSample> Samples => _samples.AsSpan(0, _count);

    public void Add(in FrameSample sample)
    {
        if (_count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[_count++] = sample;
    }

    /// <summary>A line kept for the summary (load times, the drive's progress).</summary>
    public void Note(string line) => _events.Add(line);

    /// <summary>Milliseconds since the process started, by the operating system's start time.</summary>
    public static double SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    public static double Median(ReadOnlySpan<double> values) => Percentile(values, 50);

    /// <summary>Nearest-rank percentile of unsorted values (p in 0..100); 0 with none. Sorts a copy.</summary>
    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        if (p <= 0) return sorted[0];
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The closing figures, one stage a line, for the log.</summary>
    public string Summary(string title, double settleSeconds = 1.0)
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(ic, $"Bench {title}: {_count} frames");
        if (_count == 0) return sb.ToString();
        var frames = Column(s => s.FrameMs);
        var worst = 0.0;
        var worstAt = -1;
        var worstSettled = 0.0;
        var settledAt = -1;
        var samples = Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            if (samples[i].FrameMs > worst) (worst, worstAt) = (samples[i].FrameMs, i);
            if (samples[i].SceneSeconds >= settleSeconds && samples[i].FrameMs > worstSettled) (worstSettled, settledAt) = (samples[i].FrameMs, i);
        }
        sb.AppendLine();
        // The headline is the bus being driven: intro and briefing frames are cheap and would flatter the median.
        var driving = Column(s => s.FrameMs, s => s.Driving);
        if (driving.Length > 0)
            sb.Append(ic, $"  while driving: {driving.Length} frames, median {Median(driving):F2} ms, p99 {Percentile(driving, 99):F2} ms, worst {Percentile(driving, 100):F1} ms");
        else sb.Append("  while driving: no frames (the bus was never driven)");
        sb.AppendLine();
        sb.Append(ic, $"  all frames: median {Median(frames):F2} ms, p99 {Percentile(frames, 99):F2} ms, worst {worst:F1} ms (frame {worstAt + 1}), ");
        sb.Append(ic, $"worst after {settleSeconds:F0} s {worstSettled:F1} ms (frame {settledAt + 1}), mean {Mean(frames):F2} ms");
        sb.AppendLine();
        Stage(sb, "update", s => s.UpdateMs);
        Stage(sb, "physics", s => s.PhysicsMs);
        Stage(sb, "triggers", s => s.TriggersMs);
        Stage(sb, "scene walk", s => s.WalkMs);
        Stage(sb, "mirror 1", s => s.Mirror1Ms);
        Stage(sb, "mirror 2", s => s.Mirror2Ms);
        Stage(sb, "scene draw", s => s.SceneMs);
        Stage(sb, " shadow map", s => s.ShadowMs);
        Stage(sb, " city meshes", s => s.StaticMs);
        // One column at a time: each read reuses the same buffer.
        var staticVerts = Column(s => s.StaticVertices, s => s.Driving);
        if (staticVerts.Length > 0)
        {
            var city = Median(staticVerts);
            var moving = Median(Column(s => s.DynamicVertices, s => s.Driving));
            var cityDraws = Median(Column(s => s.StaticDraws, s => s.Driving));
            var movingDraws = Median(Column(s => s.DynamicDraws, s => s.Driving));
            sb.Append(CultureInfo.InvariantCulture, $"    drawn while driving (medians): city {city:F0} vertices in {cityDraws:F0} draws, moving {moving:F0} in {movingDraws:F0}");
            sb.AppendLine();
        }
        Stage(sb, "hud", s => s.HudMs);
        Stage(sb, "swap", s => s.SwapMs);
        var allBytes = Mean(Column(s => s.AllocatedBytes));
        // The first frames build the scene; allocations are counted once it runs.
        var settled = Column(s => s.AllocatedBytes, s => s.SceneSeconds >= settleSeconds);
        sb.Append(ic, $"  allocated: {allBytes:F0} bytes a frame on the main thread, {Mean(settled):F0} after {settleSeconds:F0} s (median {Median(settled):F0})");
        Slowest(sb, settleSeconds);
        foreach (var e in _events)
        {
            sb.AppendLine();
            sb.Append("  ").Append(e);
        }
        return sb.ToString();
    }

    /// <summary>The five slowest frames after the first second, each with its stages: where hitches come from.</summary>
    private void Slowest(StringBuilder sb, double settleSeconds)
    {
        var order = new List<int>();
        for (var i = 0; i < _count; i++)
            if (_samples[i].SceneSeconds >= settleSeconds) order.Add(i);
        order.Sort((a, b) => _samples[b].FrameMs.CompareTo(_samples[a].FrameMs));
        foreach (var i in order.Take(5))
        {
            var s = _samples[i];
            sb.AppendLine();
            sb.Append(CultureInfo.InvariantCulture,
                $"  slow frame {i + 1}: {s.FrameMs:F1} ms = update {s.UpdateMs:F1}, physics {s.PhysicsMs:F1}, triggers {s.TriggersMs:F1}, walk {s.WalkMs:F1}, mirrors {s.Mirror1Ms:F1}+{s.Mirror2Ms:F1}, scene {s.SceneMs:F1}, hud {s.HudMs:F1}, swap {s.SwapMs:F1}; {s.Uploads} uploads, {s.Rebuilds} chunk rebuilds, {s.AllocatedBytes} bytes, {s.Collections} collections");
        }
    }

    private void Stage(StringBuilder sb, string name, Func<FrameSample, double> pick)
    {
        var v = Column(pick);
        sb.Append(CultureInfo.InvariantCulture, $"  {name,-12} median {Median(v),6:F2} ms, mean {Mean(v),6:F2} ms, p99 {Percentile(v, 99),6:F2} ms");
        sb.AppendLine();
    }

    private ReadOnlySpan<double> Column(Func<FrameSample, double> pick, Func<FrameSample, bool>? where = null)
    {
        var n = 0;
        var samples = Samples;
        var into = _scratch.Length >= samples.Length ? _scratch : new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            if (where == null || where(samples[i])) into[n++] = pick(samples[i]);
        return into.AsSpan(0, n);
    }

    private static double Mean(ReadOnlySpan<double> v)
    {
        if (v.Length == 0) return 0;
        var sum = 0.0;
        foreach (var x in v) sum += x;
        return sum / v.Length;
    }
}
