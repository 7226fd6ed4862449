using Kerbside.Platform.Audio;

namespace Kerbside.Content.Sounds;

// The engine: a diesel's firings at idle as a loop, the starter catching and the fuel cut.
public static partial class SoundBank
{
    /// <summary>
    /// One firing of a diesel cylinder, t seconds after it: a thump of the block, a bark of the exhaust and a
    /// short knock of clatter (the bright part, which a lightly loaded engine's tone rolls off).
    /// </summary>
    private static float Firing(double t, float clatter)
    {
        if (t < 0) return 0;
        var onset = 1 - Math.Exp(-t * 1500);
        var body = Math.Sin(Math.Tau * 92 * t) * Math.Exp(-t * 36);
        var exhaust = 0.55 * Math.Sin(Math.Tau * 230 * t) * Math.Exp(-t * 75);
        var knock = clatter * Math.Exp(-t * 420);
        return (float)(onset * (body + exhaust) + knock);
    }

    private static AudioClip MakeEngineLoop()
    {
        // A six-cylinder diesel at idle, 600 rpm: 30 firings a second, whole cycles so the loop has no seam. Each
        // firing rings on past the next; written round the loop, the ring of the last ones carries into the first.
        const int perFiring = Rate / 30;
        const int firings = 48;
        var s = new float[perFiring * firings];
        var rng = new Random(5);
        float[] cylinder = [1.0f, 0.86f, 0.95f, 0.9f, 1.04f, 0.88f];
        var clatterState = 0f;
        for (var f = 0; f < firings; f++)
        {
            var start = f * perFiring + rng.Next(-5, 6);
            var strength = cylinder[f % 6] * (0.92f + 0.16f * (float)rng.NextDouble());
            for (var k = 0; k < perFiring * 3; k++)
            {
                // High-passed noise for the knock, so the clatter stays bright.
                var noise = Synth.Noise(rng);
                var hp = noise - clatterState;
                clatterState += 0.35f * (noise - clatterState);
                Synth.AddWrapped(s, start + k, strength * Firing(k / (double)Rate, 0.45f * hp));
            }
        }
        Synth.RemoveDc(s);
        return Synth.ByPeak("EngineLoop", StartAtQuietZeroCrossing(s), 0.8f);
    }

    /// <summary>Turns a loop round so it starts on its gentlest rising zero crossing (no click as it starts).</summary>
    internal static float[] StartAtQuietZeroCrossing(float[] s)
    {
        var best = 0;
        var bestSlope = float.MaxValue;
        for (var i = 1; i < s.Length; i++)
        {
            if (!(s[i - 1] < 0 && s[i] >= 0)) continue;
            var slope = s[i] - s[i - 1];
            if (slope < bestSlope)
            {
                bestSlope = slope;
                best = i;
            }
        }
        var turned = new float[s.Length];
        for (var i = 0; i < s.Length; i++) turned[i] = s[(best + i) % s.Length];
        return turned;
    }

    private static AudioClip MakeStarter()
    {
        // The starter motor spinning up with its gear whine, the compressions it drags the engine through, then
        // the engine catching and running up towards idle; it fades as the running engine's own loop takes over.
        const double length = 1.3, catchAt = 0.8;
        var s = Buffer((float)length);
        var rng = new Random(7);
        double whine = 0;
        float grind = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var hz = 210 + 130 * Math.Min(t, catchAt) / catchAt;
            whine += hz / Rate;
            var motorEnv = Synth.Envelope(t, catchAt + 0.12, attack: 0.04, release: 0.16);
            grind += 0.08f * (Synth.Noise(rng) - grind);
            s[i] = motorEnv * (0.22f * Synth.Osc(Synth.Shape.Triangle, whine, hz) + 0.1f * Synth.Osc(Synth.Shape.Saw, whine * 2, hz * 2) + 0.9f * grind);
        }
        // Compressions, faster as the motor spins up.
        for (var t = 0.05; t < catchAt; t += 1 / (9 + 7 * t))
            Thump(s, t, 68, 30, 0.55f);
        // Catching: firings quickening from 16 to 30 a second, fading out by the end of the clip.
        for (var t = catchAt; t < length; t += 1 / (16 + 28 * (t - catchAt)))
        {
            var fade = (float)Math.Clamp((length - t) / (length - catchAt), 0, 1);
            var start = (int)(t * Rate);
            for (var k = 0; start + k < s.Length; k++) s[start + k] += 0.8f * fade * Firing(k / (double)Rate, 0);
        }
        Synth.RemoveDc(s);
        Synth.FadeOut(s, 0.15);
        return Synth.ByPeak("Starter", s, 0.8f);
    }

    /// <summary>A damped low tone from silence: a compression, a last firing, the body settling.</summary>
    internal static void Thump(float[] s, double at, double hz, double damping, float level)
    {
        var start = (int)(at * Rate);
        for (var k = 0; start + k < s.Length; k++)
        {
            var t = k / (double)Rate;
            var decay = Math.Exp(-t * damping);
            if (decay < 1e-5) break;
            var v = (1 - Math.Exp(-t * 900)) * Math.Sin(Math.Tau * hz * t) * decay;
            s[start + k] += (float)(level * v);
        }
    }

    private static AudioClip MakeEngineStop()
    {
        // The fuel cut: the last firings slowing and weakening, then the bus rocking once on its mounts.
        var s = Buffer(1.0f);
        var rate = 30.0;
        var strength = 0.9f;
        for (var t = 0.0; t < 0.7 && rate > 3; t += 1 / rate)
        {
            var start = (int)(t * Rate);
            for (var k = 0; start + k < s.Length && k < Rate / 4; k++) s[start + k] += strength * Firing(k / (double)Rate, 0);
            rate *= 0.86;
            strength *= 0.9f;
        }
        Thump(s, 0.72, 48, 9, 0.5f);
        Synth.RemoveDc(s);
        Synth.FadeOut(s, 0.2);
        return Synth.ByPeak("EngineStop", s, 0.6f);
    }
}
