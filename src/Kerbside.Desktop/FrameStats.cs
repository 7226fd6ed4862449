/*
 * Collects frame times one by one and computes each figure from the full list on demand, so
 * Summary sorts it twice.
 */
namespace Kerbside.Desktop;

/// <summary>Frame times in milliseconds and their summary figures.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new();

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();
    public double Median => Percentile(50);

    /// <summary>The nearest-rank percentile (p in 0..100); 0 with no samples.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        // Sorting a copy leaves the samples in the order added.
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        if (p <= 0) return sorted[0];
        // Four samples at p = 50 give rank 2, index 1: the lower middle value, not an average.
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Summary(string label) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{label}: {Count} frames, median {Median:F2} ms, p99 {Percentile(99):F2} ms, mean {Mean:F2} ms");
}
