using Kerbside.Platform.Audio;

namespace Kerbside.Content.Sounds;

// The music: the driving tracks with their drums and melody, and the title screen's tune.
public static partial class SoundBank
{
    /// <summary>Adds a note of a band-limited wave, its envelope from silence to silence; its tail wraps round the loop.</summary>
    private static void Note(float[] s, long start, double seconds, double hz, Synth.Shape shape, float level,
        double attack = 0.005, double release = 0.03, double decay = 0)
    {
        var n = (int)(seconds * Rate);
        for (var k = 0; k < n; k++)
        {
            var t = (double)k / Rate;
            Synth.AddWrapped(s, start + k, level * Synth.Envelope(t, seconds, attack, release, decay) * Synth.Osc(shape, t * hz, hz));
        }
    }

    /// <summary>
    /// Eight bars, two rounds of four chords: a bass, kick and hat, an arpeggio, a pad and a melody over them, the
    /// melody carrying the tune above the bass. Mastered by loudness; loops seamlessly.
    /// </summary>
    private static AudioClip MakeMusic(string name, float bpm, int[] chords, float swing, int seed)
    {
        var beat = 60.0 / bpm;
        var bars = chords.Length * 2;
        var spb = (int)(beat * Rate);
        var n = spb * 4 * bars;
        var beatSeconds = (double)spb / Rate;
        var rng = new Random(seed);
        const double root = 110;
        float[] bass = new float[n], drums = new float[n], arp = new float[n], pad = new float[n], lead = new float[n];
        int[] arpeggio = [0, 4, 7, 12];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var barStart = (long)bar * 4 * spb;
            // Pad and bass notes overlap the next by their release, so the tune never dips to silence between them.
            foreach (var semi in new[] { 0, 4, 7 })
                Note(pad, barStart, 4 * beatSeconds + 0.08, root * 2 * Math.Pow(2, (chord + semi) / 12.0), Synth.Shape.Triangle, 0.09f, 0.06, 0.08);
            for (var b = 0; b < 4; b++)
            {
                var start = barStart + b * spb;
                Note(bass, start, beatSeconds + 0.03, root * Math.Pow(2, chord / 12.0) / 2, Synth.Shape.Saw, 0.5f, 0.004, 0.03, 4);
                if (b % 2 == 0) Kick(drums, start);
                Hat(drums, start + spb / 2, rng);
                for (var e = 0; e < 2; e++)
                {
                    var semi = chord + arpeggio[(b * 2 + e) % 4] + 12;
                    var off = start + e * spb / 2 + (e == 1 ? (int)(swing * spb / 6) : 0);
                    var hz = root * Math.Pow(2, semi / 12.0);
                    Note(arp, off, beatSeconds / 2, hz, Synth.Shape.Pulse, 0.22f, 0.003, 0.02, 8);
                }
            }
        }
        Synth.LowPassLoop(bass, 500);
        Melody(lead, chords, spb, rng);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = 0.55f * bass[i] + 0.45f * drums[i] + 0.5f * arp[i] + pad[i] + 0.75f * lead[i];
        return Synth.ByLoudness(name, s, MusicRmsDb, MusicCeiling, AudioBus.Music);
    }

    private static void Kick(float[] s, long start)
    {
        const double length = 0.28;
        for (var k = 0; k < length * Rate; k++)
        {
            var t = k / (double)Rate;
            // The drop in pitch, integrated: 50 Hz plus a sweep from 130 Hz that dies away fast.
            var phase = 50 * t + 80 * (1 - Math.Exp(-t * 30)) / 30;
            Synth.AddWrapped(s, start + k, 0.8f * Synth.Envelope(t, length, 0.001, 0.04, 12) * Synth.Sine(phase));
        }
    }

    private static void Hat(float[] s, long start, Random rng)
    {
        const double length = 0.06;
        float last = 0;
        for (var k = 0; k < length * Rate; k++)
        {
            var t = k / (double)Rate;
            var noise = Synth.Noise(rng);
            // The difference of successive noise samples keeps only its highs.
            Synth.AddWrapped(s, start + k, 0.12f * Synth.Envelope(t, length, 0.001, 0.02, 60) * (noise - last));
            last = noise;
        }
    }

    /// <summary>
    /// A tune of four bars in the chords' own pentatonic scale, moving mostly by step, played twice with a new
    /// last bar that comes home to the root. A soft triangle voice two octaves over the bass.
    /// </summary>
    private static void Melody(float[] s, int[] chords, int spb, Random rng)
    {
        int[] scale = [0, 2, 4, 7, 9, 12, 14, 16];
        double[][] rhythms = [[1, 1, 1, 1], [1.5, 0.5, 2], [2, 1, 1], [1, 0.5, 0.5, 2], [0.5, 0.5, 1, 2]];
        var phrase = new List<(double Beat, double Length, int Degree)>();
        var degree = 2;
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var rhythm = rhythms[rng.Next(rhythms.Length)];
            var at = bar * 4.0;
            foreach (var len in rhythm)
            {
                degree = Math.Clamp(degree + rng.Next(-2, 3), 0, scale.Length - 1);
                phrase.Add((at, len, degree));
                at += len;
            }
        }
        var barsTotal = chords.Length * 2;
        for (var round = 0; round < 2; round++)
            foreach (var (beatAt, len, deg) in phrase)
            {
                var bar = (int)(beatAt / 4) + round * chords.Length;
                var last = bar == barsTotal - 1;
                var chord = chords[bar % chords.Length];
                // The last bar of the second round lands on the chord's root.
                var d = last && beatAt % 4 + len >= 4 ? 0 : deg;
                var hz = 440 * Math.Pow(2, (chord + scale[d]) / 12.0);
                var start = (long)((beatAt + round * chords.Length * 4) * spb);
                var seconds = len * spb / Rate * 0.92;
                var n = (int)(seconds * Rate);
                for (var k = 0; k < n; k++)
                {
                    var t = (double)k / Rate;
                    var env = Synth.Envelope(t, seconds, 0.012, 0.06, 1.2);
                    var v = Synth.Osc(Synth.Shape.Triangle, t * hz, hz) + 0.3f * Synth.Sine(2 * t * hz);
                    Synth.AddWrapped(s, start + k, 0.5f * env * v);
                }
            }
    }

    /// <summary>Sixteen seconds in four chords, a plucked arpeggio over a soft pad and a bass; it loops seamlessly.</summary>
    private static AudioClip MakeMenuMusic()
    {
        const float beat = 0.5f;
        float[][] chords = [[261.63f, 329.63f, 392.00f], [196.00f, 246.94f, 293.66f], [220.00f, 261.63f, 329.63f], [174.61f, 220.00f, 261.63f]];
        var chordLength = 8 * beat;
        const float step = beat / 2;
        var s = Buffer(chordLength * chords.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var ci = Math.Min((int)(t / chordLength), chords.Length - 1);
            var chord = chords[ci];
            var tc = t - ci * chordLength;
            var env = MathF.Min(1f, tc / 0.4f) * MathF.Min(1f, (chordLength - tc) / 0.4f);
            var v = 0f;
            foreach (var f in chord) v += 0.07f * env * (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 1.003f * t));

            // Eighth-note arpeggio, an octave up; each note rises from and falls back to silence.
            var n = (int)(tc / step);
            var ts = tc - n * step;
            var note = chord[n % 3] * 2f * (n % 6 >= 3 ? 1.5f : 1f);
            v += 0.12f * Synth.Envelope(ts, step, 0.004, 0.03, 1 / 0.12) * (MathF.Sin(MathF.Tau * note * t) + 0.25f * MathF.Sin(MathF.Tau * 2 * note * t));

            // Bass on every beat.
            var tb = tc - (int)(tc / beat) * beat;
            v += 0.16f * Synth.Envelope(tb, beat, 0.006, 0.04, 4) * MathF.Sin(MathF.Tau * chord[0] / 2f * t);
            s[i] = v;
        }
        return Synth.ByLoudness("MenuMusic", s, MusicRmsDb - 2, MusicCeiling, AudioBus.Music);
    }
}
