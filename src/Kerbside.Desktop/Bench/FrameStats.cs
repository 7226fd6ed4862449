namespace Kerbside.Desktop.Bench;

/// <summary>Frame times in milliseconds and their summary figures.</summary>
public sealed class FrameStats
{
    // Room for ten minutes at 60 frames a second, so recording allocates nothing in a measured run.
    private readonly List<double> _ms = new(36_000);

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();
    public double Median => Percentile(50);

    /// <summary>The nearest-rank percentile (p in 0..100); 0 with no samples.</summary>
    public double Percentile(double p) => BenchRecorder.Percentile(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_ms), p);

    public string Summary(string label) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{label}: {Count} frames, median {Median:F2} ms, p99 {Percentile(99):F2} ms, mean {Mean:F2} ms");
}
