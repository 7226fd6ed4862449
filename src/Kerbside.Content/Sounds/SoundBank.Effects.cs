using Kerbside.Platform.Audio;

namespace Kerbside.Content.Sounds;

// The one-off sounds: horn, door, coin, camera, win and lose jingles, click and the indicator relay.
public static partial class SoundBank
{
    private static AudioClip MakeHorn()
    {
        // A bus's air horn: two low trumpets a major third apart (about 140 and 175 Hz), each doubled a little sharp
        // so they beat, their reeds rich in harmonics, shaped by the bell's resonance round 600 Hz and the brassy
        // bite round 2.4 kHz. Every partial makes whole cycles in the clip, so it loops while the horn is held.
        const double seconds = 0.6;
        var s = Buffer((float)seconds);
        (int Cycles, float Level)[] reeds = [(84, 0.5f), (85, 0.32f), (105, 0.45f), (106, 0.28f)];
        foreach (var (cycles, level) in reeds)
        {
            var hz = cycles / seconds;
            var partials = (int)(0.4 * Rate / hz);
            for (var k = 1; k <= partials; k++)
            {
                var f = k * hz;
                var bell = 1 + 2.2 * Math.Exp(-Math.Pow((f - 600) / 350, 2)) + 0.9 * Math.Exp(-Math.Pow((f - 2400) / 900, 2));
                // Highs fall off above 3 kHz: a big horn, not a whistle.
                var amp = (float)(level * bell / Math.Pow(k, 0.75) / (1 + Math.Pow(f / 3000, 2)));
                // Scattered phases keep the many partials from stacking into one spike a cycle.
                var phase = (k * 0.618034 * (cycles % 7 + 1)) % 1.0;
                for (var i = 0; i < s.Length; i++) s[i] += amp * Synth.Sine((double)cycles * k * i / s.Length + phase);
            }
        }
        return Synth.ByPeak("Horn", s, 0.85f);
    }

    private static AudioClip MakeDoor()
    {
        // A pneumatic hiss as the door swings, then a clunk as it meets its stop.
        var s = Buffer(0.8f);
        Synth.Hiss(s, 3, 0.3f, t => 0.5f * Synth.Envelope(t, 0.62, attack: 0.015, release: 0.12, decay: 2.5));
        Thump(s, 0.6, 90, 25, 0.9f);
        Thump(s, 0.6, 180, 40, 0.25f);
        Synth.FadeOut(s, 0.05);
        return Synth.ByPeak("Door", s, 0.8f);
    }

    private static AudioClip MakeCoin()
    {
        // Two bright notes, B then E, the second ringing on.
        var s = Buffer(0.45f);
        (double Hz, double Start, double Length)[] notes = [(987.77, 0, 0.1), (1318.51, 0.08, 0.37)];
        foreach (var (hz, start, length) in notes)
        {
            var i0 = (int)(start * Rate);
            for (var k = 0; i0 + k < s.Length && k < length * Rate; k++)
            {
                var t = k / (double)Rate;
                var env = Synth.Envelope(t, length, attack: 0.002, release: 0.03, decay: 9);
                s[i0 + k] += env * (0.45f * Synth.Osc(Synth.Shape.Pulse, t * hz, hz) + 0.3f * Synth.Sine(t * hz * 2));
            }
        }
        return Synth.ByPeak("Coin", s, 0.6f);
    }

    private static AudioClip MakeCameraSnap()
    {
        var s = Buffer(0.25f);
        var rng = new Random(9);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var n = Synth.Noise(rng);
            var first = MathF.Exp(-t * 120);
            var second = t > 0.09f ? MathF.Exp(-(t - 0.09f) * 90) : 0;
            // A shutter is sharp, but a millisecond's rise keeps it from being a bare click.
            var rise = MathF.Min(1f, t / 0.001f);
            s[i] = rise * (n * (first + 0.8f * second) + Synth.Sine(t * 2200) * first * 0.3f);
        }
        Synth.FadeOut(s, 0.02);
        return Synth.ByPeak("CameraSnap", s, 0.8f);
    }

    private static AudioClip Notes(string name, (int Semitone, float Start, float Length)[] notes, float seconds, float baseHz)
    {
        var s = Buffer(seconds);
        foreach (var (semi, start, len) in notes)
        {
            var hz = baseHz * Math.Pow(2, semi / 12.0);
            var i0 = (int)(start * Rate);
            var n = (int)(len * Rate);
            for (var k = 0; k < n && i0 + k < s.Length; k++)
            {
                var t = (double)k / Rate;
                var env = Synth.Envelope(t, len, attack: 0.005, release: 0.04, decay: 3 / len);
                s[i0 + k] += env * (0.35f * Synth.Osc(Synth.Shape.Square, t * hz, hz) + 0.5f * Synth.Sine(t * hz));
            }
        }
        return Synth.ByPeak(name, s, 0.7f);
    }

    private static AudioClip MakeWin() =>
        Notes("Win", [(0, 0, 0.15f), (4, 0.15f, 0.15f), (7, 0.3f, 0.15f), (12, 0.45f, 0.6f), (16, 0.45f, 0.6f)], 1.2f, 523.25f);

    private static AudioClip MakeLose() =>
        Notes("Lose", [(7, 0, 0.25f), (6, 0.25f, 0.25f), (5, 0.5f, 0.25f), (4, 0.75f, 0.8f)], 1.7f, 220f);

    private static AudioClip MakeClick()
    {
        var s = Buffer(0.05f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            s[i] = Synth.Sine(t * 1800) * MathF.Exp(-t * 150);
        }
        Synth.FadeOut(s, 0.01);
        return Synth.ByPeak("Click", s, 0.5f);
    }

    private static AudioClip MakeTick()
    {
        // The relay of the indicator: a dry tick.
        var s = Buffer(0.06f);
        var rng = new Random(2);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            s[i] = (Synth.Noise(rng) * 0.6f + Synth.Sine(t * 3100) * 0.4f) * MathF.Exp(-t * 200) * MathF.Min(1f, t / 0.0005f);
        }
        Synth.FadeOut(s, 0.01);
        return Synth.ByPeak("IndicatorTick", s, 0.5f);
    }

    private static AudioClip MakeTickLoop()
    {
        // Tick as the lamps light, a softer tock as they go out; one blink long so it loops in step.
        var tick = IndicatorTick.ToFloats();
        var s = new float[(int)(Rate / 1.5f)];
        var half = s.Length / 2;
        for (var i = 0; i < tick.Length && i < half; i++)
        {
            s[i] += tick[i];
            s[half + i] += tick[i] * 0.55f;
        }
        // Mostly the silence between blinks: scaled by its ticks, a little over the single tick.
        return Synth.ByPeak("IndicatorLoop", s, 0.8f);
    }
}
