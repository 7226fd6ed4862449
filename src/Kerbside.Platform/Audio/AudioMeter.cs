namespace Kerbside.Platform.Audio;

/// <summary>Figures of a stretch of samples: how loud, how high the peaks, where it falls silent.</summary>
public static class AudioMeter
{
    public static float Peak(ReadOnlySpan<float> s)
    {
        var peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.IsEmpty) return 0;
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        if (s.IsEmpty) return 0;
        double sum = 0;
        foreach (var v in s) sum += v;
        return sum / s.Length;
    }

    /// <summary>Decibels relative to full scale; silence reads -200.</summary>
    public static double Db(double level) => level > 1e-10 ? 20 * Math.Log10(level) : -200;

    /// <summary>
    /// The longest run of samples (in seconds) whose level stays under the threshold, a dropout in a sound that
    /// should go on. The level is each sample's size, so a sound's own zero crossings are far too short to count.
    /// </summary>
    public static double LongestGap(ReadOnlySpan<float> s, int sampleRate, float threshold = 1e-4f)
    {
        int run = 0, longest = 0;
        foreach (var v in s)
        {
            if (MathF.Abs(v) < threshold) longest = Math.Max(longest, ++run);
            else run = 0;
        }
        return (double)longest / sampleRate;
    }

    /// <summary>Samples past full scale (at or beyond 1).</summary>
    public static int OverFullScale(ReadOnlySpan<float> s)
    {
        var n = 0;
        foreach (var v in s)
            if (MathF.Abs(v) >= 1f) n++;
        return n;
    }
}
