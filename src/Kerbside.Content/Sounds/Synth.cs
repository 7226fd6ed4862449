using System.Collections.Concurrent;
using Kerbside.Platform.Audio;

namespace Kerbside.Content.Sounds;

/// <summary>
/// The building blocks of the sound bank: band-limited oscillators (no partial above the clip's Nyquist, so no
/// aliased tones), note envelopes that start and end at silence, and mastering to a peak or to a loudness.
/// </summary>
public static class Synth
{
    public const int Rate = SoundBank.Rate;

    /// <summary>Partials are kept under this share of the sample rate, a margin below Nyquist.</summary>
    private const double Highest = 0.45;

    private const int TableSize = 4096;
    private static readonly ConcurrentDictionary<(Shape, int), float[]> Tables = new();

    public enum Shape
    {
        Saw,
        Square,
        /// <summary>A quarter-duty pulse: hollow and reedy, for arpeggios and the coin.</summary>
        Pulse,
        /// <summary>Odd partials falling as 1/k², softer than a square: the melody's voice.</summary>
        Triangle,
    }

    /// <summary>One sample of a band-limited wave at this phase (in cycles) for a tone of this frequency.</summary>
    public static float Osc(Shape shape, double phase, double hz)
    {
        var partials = Math.Clamp((int)(Highest * Rate / Math.Max(1, hz)), 1, 512);
        var table = Tables.GetOrAdd((shape, partials), static key => MakeTable(key.Item1, key.Item2));
        var p = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)p;
        var f = (float)(p - i);
        var a = table[i];
        var b = table[(i + 1) & (TableSize - 1)];
        return a + (b - a) * f;
    }

    public static float Sine(double phase) => (float)Math.Sin(Math.Tau * phase);

    private static float[] MakeTable(Shape shape, int partials)
    {
        var t = new float[TableSize];
        for (var k = 1; k <= partials; k++)
        {
            double amp = shape switch
            {
                Shape.Saw => 1.0 / k,
                Shape.Square => k % 2 == 1 ? 1.0 / k : 0,
                // A pulse of duty d has partials sin(pi k d) / k.
                Shape.Pulse => Math.Sin(Math.PI * k * 0.25) / k,
                _ => k % 2 == 1 ? (((k - 1) / 2) % 2 == 0 ? 1.0 : -1.0) / (k * (double)k) : 0,
            };
            if (amp == 0) continue;
            // Cosine phases for the pulse keep it centred; sines for the rest.
            for (var i = 0; i < TableSize; i++)
            {
                var x = Math.Tau * k * i / TableSize;
                t[i] += (float)(amp * (shape == Shape.Pulse ? Math.Cos(x) : Math.Sin(x)));
            }
        }
        var peak = 1e-6f;
        foreach (var v in t) peak = MathF.Max(peak, MathF.Abs(v));
        for (var i = 0; i < t.Length; i++) t[i] /= peak;
        return t;
    }

    /// <summary>
    /// Air let go (a door's valve, the parking brake): noise less its own smoothed copy, so only its hiss is left,
    /// shaped by an envelope of time in seconds, written over the buffer.
    /// </summary>
    public static void Hiss(float[] s, int seed, float smoothing, Func<double, float> envelope)
    {
        var rng = new Random(seed);
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var n = Noise(rng);
            lp += smoothing * (n - lp);
            s[i] = (n - lp) * envelope((double)i / SoundBank.Rate);
        }
    }

    /// <summary>
    /// A note's envelope at t seconds into a note of the given length: a short rise from silence, a decay
    /// (per second, 0 holds), and a fall back to silence at the end, so neither end clicks.
    /// </summary>
    public static float Envelope(double t, double length, double attack = 0.005, double release = 0.02, double decay = 0)
    {
        if (t < 0 || t >= length) return 0;
        var rise = attack > 0 ? Math.Min(1, t / attack) : 1;
        var fall = release > 0 ? Math.Min(1, (length - t) / release) : 1;
        // Raised-cosine edges: smooth in level and in slope.
        rise = 0.5 - 0.5 * Math.Cos(Math.PI * rise);
        fall = 0.5 - 0.5 * Math.Cos(Math.PI * fall);
        return (float)(rise * fall * Math.Exp(-decay * t));
    }

    /// <summary>Fades the last seconds of a clip to silence.</summary>
    public static void FadeOut(float[] s, double seconds)
    {
        var n = Math.Min(s.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
            s[s.Length - 1 - i] *= g;
        }
    }

    /// <summary>Takes the average off, so the clip swings about zero (no thump at its start and stop).</summary>
    public static void RemoveDc(float[] s)
    {
        if (s.Length == 0) return;
        double sum = 0;
        foreach (var v in s) sum += v;
        var mean = (float)(sum / s.Length);
        for (var i = 0; i < s.Length; i++) s[i] -= mean;
    }

    /// <summary>A one-pole low-pass run twice round a loop, so its start carries on from its end.</summary>
    public static void LowPassLoop(float[] s, double cutoffHz)
    {
        var a = (float)(1 - Math.Exp(-Math.Tau * cutoffHz / Rate));
        float y = 0;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < s.Length; i++)
            {
                y += a * (s[i] - y);
                if (pass == 1) s[i] = y;
            }
    }

    /// <summary>Scales the clip so its highest peak is at the given level (a one-off sound).</summary>
    public static AudioClip ByPeak(string name, float[] s, float peak, AudioBus bus = AudioBus.Effects)
    {
        var max = AudioMeter.Peak(s);
        if (max > 1e-6f)
            for (var i = 0; i < s.Length; i++) s[i] = s[i] / max * peak;
        return new AudioClip(name, Rate, s) { Bus = bus };
    }

    /// <summary>
    /// Masters a looping clip by loudness: scaled to the RMS asked for, then its few higher peaks held under the
    /// ceiling by a limiter run round the loop (so the wrap point stays seamless).
    /// </summary>
    public static AudioClip ByLoudness(string name, float[] s, double rmsDb, float ceiling, AudioBus bus)
    {
        var rms = AudioMeter.Rms(s);
        if (rms > 1e-6f)
        {
            var g = (float)(Math.Pow(10, rmsDb / 20) / rms);
            for (var i = 0; i < s.Length; i++) s[i] *= g;
        }
        if (AudioMeter.Peak(s) > ceiling && s.Length > 0)
        {
            var limiter = new Limiter(Rate, 0.003f, 0.08f) { Ceiling = ceiling };
            var n = s.Length;
            // The second time round the limiter has settled; its output lags by its look-ahead, so it is written
            // behind where it reads. Only the start, read again at the very end, is kept aside (a long track is
            // not copied whole).
            var head = s[..Math.Min(n, limiter.Lookahead + 1)];
            var total = 2 * n + limiter.Lookahead;
            for (var i = 0; i < total; i++)
            {
                var y = limiter.Process(i >= 2 * n ? head[(i - 2 * n) % head.Length] : s[i % n]);
                var k = i - limiter.Lookahead - n;
                if (k >= 0 && k < n) s[k] = y;
            }
        }
        return new AudioClip(name, Rate, s) { Bus = bus };
    }

    /// <summary>Adds a sample at an index that wraps round the clip: a note's tail at the end of a loop sounds at its start.</summary>
    public static void AddWrapped(float[] s, long index, float v) => s[(int)(((index % s.Length) + s.Length) % s.Length)] += v;

    /// <summary>White noise, -1..1, from a seeded generator so every run makes the same clip.</summary>
    public static float Noise(Random rng) => (float)(rng.NextDouble() * 2 - 1);
}
