using Kerbside.Platform.Audio;
using static Kerbside.Content.Sounds.SoundBank;

namespace Kerbside.Content.Sounds;

/// <summary>
/// The city around the bus, made in code: weather, distant traffic and birds, the bus's brakes, tyres and knocks,
/// the reverse beeper, other cars' engines, the door's chime and the passengers at a stop.
/// </summary>
internal static class CitySoundSynth
{
    /// <summary>Noise of a whole loop, band-passed by low-passes run round the loop, so its start carries on from its end.</summary>
    private static float[] BandNoiseLoop(float seconds, double lowHz, double highHz, int seed)
    {
        var rng = new Random(seed);
        var s = Buffer(seconds);
        for (var i = 0; i < s.Length; i++) s[i] = Synth.Noise(rng);
        Synth.LowPassLoop(s, highHz);
        var under = (float[])s.Clone();
        Synth.LowPassLoop(under, lowHz);
        for (var i = 0; i < s.Length; i++) s[i] -= under[i];
        return s;
    }

    /// <summary>A slow, smooth level between lo and 1 that wanders round the loop and meets itself at the seam.</summary>
    private static float[] Swell(int length, double cyclesMin, double cyclesMax, float lo, int seed)
    {
        var rng = new Random(seed);
        var w = new float[length];
        (int Cycles, double Phase)[] waves = [.. Enumerable.Range(0, 3).Select(_ => ((int)(cyclesMin + rng.NextDouble() * (cyclesMax - cyclesMin)), rng.NextDouble()))];
        for (var i = 0; i < length; i++)
        {
            var v = 0.0;
            foreach (var (c, p) in waves) v += Math.Sin(Math.Tau * (c * (double)i / length + p));
            w[i] = lo + (1 - lo) * (float)(0.5 + v / 6);
        }
        return w;
    }

    internal static AudioClip MakeRain()
    {
        // A wash of drops on the road and the roof, and some nearer drops ticking, four seconds round.
        const float seconds = 4f;
        var s = BandNoiseLoop(seconds, 500, 7000, 41);
        var hiss = BandNoiseLoop(seconds, 6000, 14000, 42);
        var rng = new Random(43);
        for (var i = 0; i < s.Length; i++) s[i] = 0.8f * s[i] + 0.35f * hiss[i];
        for (var d = 0; d < 900; d++)
        {
            var at = rng.Next(s.Length);
            var hz = 1800 + rng.NextDouble() * 3500;
            var level = 0.15f + 0.5f * (float)rng.NextDouble();
            for (var k = 0; k < Rate / 80; k++)
            {
                var t = k / (double)Rate;
                Synth.AddWrapped(s, at + k, level * Synth.Envelope(t, 1.0 / 80, 0.0005, 0.004, 300) * Synth.Sine(hz * t));
            }
        }
        Synth.RemoveDc(s);
        return Synth.ByPeak("Rain", s, 0.7f);
    }

    internal static AudioClip MakeThunder()
    {
        // A crack overhead, then the rumble rolling on and away over six seconds.
        var s = Buffer(6f);
        var rng = new Random(44);
        float low = 0, lower = 0, crack = 0;
        var swell = Swell(s.Length, 3, 9, 0.3f, 45);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var n = Synth.Noise(rng);
            low += 0.01f * (n - low);
            lower += 0.004f * (low - lower);
            crack += 0.25f * (n - crack);
            var rumble = 5f * lower * swell[i] * Synth.Envelope(t, 6, attack: 0.35, release: 1.5, decay: 0.5);
            var snap = crack * Synth.Envelope(t - 0.05, 0.8, attack: 0.01, release: 0.3, decay: 6);
            s[i] = rumble + 0.6f * snap;
        }
        Synth.RemoveDc(s);
        Synth.FadeOut(s, 0.5);
        return Synth.ByPeak("Thunder", s, 0.9f);
    }

    internal static AudioClip MakeCityAmbience()
    {
        // The city far off: a low roar of traffic rising and falling, the hum of the streets above it.
        const float seconds = 8f;
        var roar = BandNoiseLoop(seconds, 40, 350, 46);
        var hum = BandNoiseLoop(seconds, 300, 2500, 47);
        var swell = Swell(roar.Length, 1, 5, 0.45f, 48);
        var s = new float[roar.Length];
        for (var i = 0; i < s.Length; i++) s[i] = swell[i] * (roar[i] + 0.25f * hum[i]);
        Synth.RemoveDc(s);
        return Synth.ByPeak("CityAmbience", s, 0.6f);
    }

    internal static AudioClip MakeBirds()
    {
        // Sparrows in the trees: little falling chirps in twos and threes, here and there round eight seconds.
        var s = Buffer(8f);
        var rng = new Random(49);
        for (var group = 0; group < 14; group++)
        {
            var at = rng.Next(s.Length);
            var top = 3200 + rng.NextDouble() * 1800;
            var level = 0.3f + 0.7f * (float)rng.NextDouble();
            for (var c = 0; c < 2 + rng.Next(3); c++)
            {
                var length = 0.05 + rng.NextDouble() * 0.05;
                double phase = 0;
                for (var k = 0; k < length * Rate; k++)
                {
                    var t = k / (double)Rate;
                    var hz = top * (1 - 0.35 * t / length);
                    phase += hz / Rate;
                    Synth.AddWrapped(s, at + k, level * Synth.Envelope(t, length, 0.005, 0.015) * Synth.Sine(phase));
                }
                at += (int)((length + 0.04 + rng.NextDouble() * 0.06) * Rate);
            }
        }
        return Synth.ByPeak("Birds", s, 0.5f);
    }

    internal static AudioClip MakeBrakeSqueal()
    {
        // Brake shoes singing as the bus slows: a thin tone near 2.9 kHz with its octave, wavering a little. Whole
        // cycles of every part in the second, so it loops while the brakes are held.
        var s = Buffer(1f);
        for (var i = 0; i < s.Length; i++)
        {
            var x = (double)i / s.Length;
            var waver = 0.0015 * Math.Sin(Math.Tau * 6 * x);
            var level = 0.75 + 0.25 * Math.Sin(Math.Tau * 3 * x);
            s[i] = (float)(level * (Math.Sin(Math.Tau * (2900 * x + 2900 * waver / 6)) + 0.3 * Math.Sin(Math.Tau * (5800 * x + 5800 * waver / 6))));
        }
        return Synth.ByPeak("BrakeSqueal", s, 0.5f);
    }

    internal static AudioClip MakeAirBrake()
    {
        // The parking brake's valve letting air go once the bus stands: a click, then a hard hiss dying away.
        var s = Buffer(1.4f);
        Synth.Hiss(s, 50, 0.2f, t => Synth.Envelope(t, 1.35, attack: 0.012, release: 0.4, decay: 1.8));
        Thump(s, 0.0, 220, 60, 0.4f);
        Synth.RemoveDc(s);
        Synth.FadeOut(s, 0.05);
        return Synth.ByPeak("AirBrake", s, 0.7f);
    }

    internal static AudioClip MakeTyreScrub()
    {
        // Rubber dragged sideways over asphalt: a rough band of noise, its grain shaking fast.
        var s = BandNoiseLoop(2f, 500, 2600, 51);
        var grain = Swell(s.Length, 20, 40, 0.35f, 52);
        for (var i = 0; i < s.Length; i++) s[i] *= grain[i];
        Synth.RemoveDc(s);
        return Synth.ByPeak("TyreScrub", s, 0.6f);
    }

    /// <summary>A knock of the bus into something: a body thump, a crunch of noise and, for metal, its ringing.</summary>
    private static AudioClip Knock(string name, double seconds, double thumpHz, float crunch, (double Hz, double Decay)[] rings, int seed)
    {
        var s = Buffer((float)seconds);
        var rng = new Random(seed);
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            lp += 0.15f * (Synth.Noise(rng) - lp);
            s[i] = crunch * lp * Synth.Envelope(t, seconds, attack: 0.002, release: 0.05, decay: 14);
            foreach (var (hz, decay) in rings) s[i] += 0.2f * Synth.Envelope(t, seconds, attack: 0.002, release: 0.05, decay: decay) * Synth.Sine(hz * t);
        }
        Thump(s, 0, thumpHz, 18, 1f);
        Synth.RemoveDc(s);
        Synth.FadeOut(s, 0.08);
        return Synth.ByPeak(name, s, 0.9f);
    }

    internal static AudioClip MakeWallHit() => Knock("WallHit", 0.7, 62, 1.2f, [], 53);

    internal static AudioClip MakeCarHit() => Knock("CarHit", 1.0, 85, 1.6f, [(420, 9), (733, 11), (1160, 14), (1910, 18), (2870, 24)], 54);

    internal static AudioClip MakeKerbHit()
    {
        // Front wheels then back wheels over a kerb: two short tyre thumps.
        var s = Buffer(0.5f);
        Thump(s, 0.0, 95, 35, 1f);
        Thump(s, 0.16, 80, 35, 0.7f);
        Synth.RemoveDc(s);
        Synth.FadeOut(s, 0.1);
        return Synth.ByPeak("KerbHit", s, 0.8f);
    }

    internal static AudioClip MakeReverseBeeper()
    {
        // Half a second on, half off: a hard 1.2 kHz beep, rounded at its ends so it never clicks.
        var s = Buffer(1f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var env = Synth.Envelope(t, 0.5, attack: 0.01, release: 0.03);
            s[i] = env * (Synth.Osc(Synth.Shape.Square, 1200 * t, 1200) * 0.5f + 0.5f * Synth.Sine(1200 * t));
        }
        return Synth.ByPeak("ReverseBeeper", s, 0.6f);
    }

    internal static AudioClip MakeCarEngine()
    {
        // A car's four-cylinder petrol engine at idle, 750 rpm: 25 firings a second, lighter and higher than the
        // bus's diesel, whole firings so it loops.
        const int perFiring = Rate / 25;
        const int firings = 40;
        var s = new float[perFiring * firings];
        var rng = new Random(55);
        for (var f = 0; f < firings; f++)
        {
            var start = f * perFiring + rng.Next(-8, 9);
            var strength = 0.85f + 0.3f * (float)rng.NextDouble();
            for (var k = 0; k < perFiring * 2; k++)
            {
                var t = k / (double)Rate;
                var v = (1 - Math.Exp(-t * 1200)) * (Math.Sin(Math.Tau * 140 * t) * Math.Exp(-t * 55) + 0.5 * Math.Sin(Math.Tau * 410 * t) * Math.Exp(-t * 110));
                Synth.AddWrapped(s, start + k, strength * (float)v);
            }
        }
        Synth.RemoveDc(s);
        return Synth.ByPeak("CarEngine", StartAtQuietZeroCrossing(s), 0.7f);
    }

    internal static AudioClip MakeDoorChime()
    {
        // The warning as the doors move: two bell notes falling a third, B then G.
        var s = Buffer(1.4f);
        (double Hz, double At)[] notes = [(987.77, 0), (783.99, 0.42)];
        foreach (var (hz, at) in notes)
        {
            var i0 = (int)(at * Rate);
            for (var k = 0; i0 + k < s.Length; k++)
            {
                var t = k / (double)Rate;
                var env = Synth.Envelope(t, 1.4 - at, attack: 0.003, release: 0.1, decay: 3.2);
                s[i0 + k] += env * (Synth.Sine(hz * t) + 0.25f * Synth.Sine(2.76 * hz * t) * MathF.Exp(-(float)t * 6));
            }
        }
        return Synth.ByPeak("DoorChime", s, 0.6f);
    }

    internal static AudioClip MakeMurmur()
    {
        // Passengers talking at the stop: a few voices, each a buzz of vocal cords through a mouth's resonances,
        // broken into syllables and gliding in pitch, six seconds round.
        const float seconds = 6f;
        var s = Buffer(seconds);
        var rng = new Random(56);
        for (var voice = 0; voice < 5; voice++)
        {
            var pitch = 110 + rng.NextDouble() * 120;
            var syllables = Swell(s.Length, 14, 26, 0f, 57 + voice);
            var contour = Swell(s.Length, 2, 5, 0.85f, 70 + voice);
            var buzz = new float[s.Length];
            double phase = 0;
            for (var i = 0; i < s.Length; i++)
            {
                phase += pitch * contour[i] / Rate;
                buzz[i] = Synth.Osc(Synth.Shape.Saw, phase, pitch);
            }
            // The mouth: a band round the first resonances of speech.
            var low = (float[])buzz.Clone();
            Synth.LowPassLoop(buzz, 2200);
            Synth.LowPassLoop(low, 350);
            var level = 0.5f + 0.5f * (float)rng.NextDouble();
            for (var i = 0; i < s.Length; i++)
            {
                var open = MathF.Max(0f, syllables[i] * 1.6f - 0.6f);
                s[i] += level * open * (buzz[i] - low[i]);
            }
        }
        Synth.RemoveDc(s);
        return Synth.ByPeak("Murmur", s, 0.5f);
    }

    internal static AudioClip MakeTicketMachine()
    {
        // The ticket printer at the door: a beep, then the print head's buzz as the ticket feeds out.
        var s = Buffer(1f);
        var rng = new Random(58);
        float grind = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var beep = Synth.Envelope(t, 0.09, attack: 0.004, release: 0.015) * Synth.Sine(2100 * t);
            grind += 0.3f * (Synth.Noise(rng) - grind);
            var feed = Synth.Envelope(t - 0.2, 0.7, attack: 0.02, release: 0.08) * (0.5f * Synth.Osc(Synth.Shape.Square, 180 * t, 180) + 0.8f * grind);
            s[i] = 0.8f * beep + 0.5f * feed;
        }
        Synth.RemoveDc(s);
        Synth.FadeOut(s, 0.02);
        return Synth.ByPeak("TicketMachine", s, 0.6f);
    }
}
