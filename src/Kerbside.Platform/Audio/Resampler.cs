using System.Numerics;

namespace Kerbside.Platform.Audio;

/// <summary>
/// Band-limited interpolation between a clip's samples: a windowed sinc of sixteen taps, tabled at 512 phases.
/// Where linear interpolation leaves mirror images of every tone above the clip's own band, this keeps them
/// some 60 dB down. A sample that falls on the clip's own grid is taken as it is.
/// </summary>
internal static class Resampler
{
    public const int Taps = 16;
    private const int Half = Taps / 2;
    private const int Phases = 512;
    private const double KaiserBeta = 7.0;

    // Row p holds the weights of the samples from index - 7 to index + 8 for a point p / Phases past index.
    private static readonly float[] Kernel = MakeKernel();

    private static float[] MakeKernel()
    {
        var k = new float[(Phases + 1) * Taps];
        for (var p = 0; p <= Phases; p++)
        {
            var frac = (double)p / Phases;
            double sum = 0;
            for (var t = 0; t < Taps; t++)
            {
                var x = t - (Half - 1) - frac;
                var sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var w = x / Half;
                var window = Math.Abs(w) >= 1 ? 0 : Bessel0(KaiserBeta * Math.Sqrt(1 - w * w)) / Bessel0(KaiserBeta);
                k[p * Taps + t] = (float)(sinc * window);
                sum += sinc * window;
            }
            // Each row passes a steady level unchanged.
            for (var t = 0; t < Taps; t++) k[p * Taps + t] = (float)(k[p * Taps + t] / sum);
        }
        return k;
    }

    private static double Bessel0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 40; k++)
        {
            term *= x / (2 * k);
            sum += term * term;
            if (term * term < 1e-14 * sum) break;
        }
        return sum;
    }

    /// <summary>The clip's signal at a point frac (0..1) past sample index, in the clip's steps; a loop wraps round, a one-shot is silent beyond its ends.</summary>
    public static float At(short[] data, int index, float frac, bool loop)
    {
        if (frac <= 0f) return data[index];
        var row = (int)(frac * Phases + 0.5f) * Taps;
        var kernel = Kernel.AsSpan(row, Taps);
        var start = index - (Half - 1);
        var acc = 0f;
        if (start >= 0 && start + Taps <= data.Length)
        {
            var window = data.AsSpan(start, Taps);
            if (Vector<short>.Count == Taps)
            {
                // One load of the sixteen taps, widened to two rows of floats.
                Vector.Widen(new Vector<short>(window), out var low, out var high);
                var sum = Vector.ConvertToSingle(low) * new Vector<float>(kernel)
                    + Vector.ConvertToSingle(high) * new Vector<float>(kernel[Vector<float>.Count..]);
                return Vector.Sum(sum);
            }
            for (var t = 0; t < Taps; t++) acc += window[t] * kernel[t];
            return acc;
        }
        var length = data.Length;
        for (var t = 0; t < Taps; t++)
        {
            var i = start + t;
            if (i < 0 || i >= length)
            {
                if (!loop) continue;
                i = ((i % length) + length) % length;
            }
            acc += data[i] * kernel[t];
        }
        return acc;
    }
}
