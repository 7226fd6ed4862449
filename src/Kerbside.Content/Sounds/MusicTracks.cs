using Kerbside.Platform.Audio;
using static Kerbside.Content.Sounds.SoundBank;

namespace Kerbside.Content.Sounds;

/// <summary>The music: the driving tracks with their drums and melody, and the title screen's tune.</summary>
internal static class MusicTracks
{
    /// <summary>
    /// Adds a note of a band-limited wave (a rounded one of two partials when there is no shape), its envelope from
    /// silence to silence; its tail wraps round the loop.
    /// </summary>
    private static void Note(Layer s, long start, double seconds, double hz, Synth.Shape? shape, float level,
        double attack = 0.005, double release = 0.03, double decay = 0)
    {
        var n = (int)(seconds * Rate);
        for (var k = 0; k < n; k++)
        {
            var t = (double)k / Rate;
            var wave = shape is { } w ? Synth.Osc(w, t * hz, hz) : Synth.Sine(t * hz) + 0.25f * Synth.Sine(2 * t * hz);
            s.Add(start + k, level * Synth.Envelope(t, seconds, attack, release, decay) * wave);
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Bars = new();

    /// <summary>Samples in one bar of a music track: its sections start and come back on bars.</summary>
    public static int BarSamples(AudioClip track) => Bars.TryGetValue(track.Name, out var n) ? n : 0;

    private enum Part
    {
        Intro,
        Verse,
        Chorus,
        Bridge,
        Outro,
    }

    /// <summary>
    /// A track's form, bar by bar: an intro, then verses and choruses coming back with something new each time and
    /// a bridge in other chords, and an outro that leads round to the intro again, two minutes at least.
    /// </summary>
    private static List<(Part Part, int Round, int Bar)> Form(double barSeconds)
    {
        var bars = new List<(Part, int, int)>();
        void Add(Part part, int count, int round)
        {
            for (var i = 0; i < count; i++) bars.Add((part, round, i));
        }
        Add(Part.Intro, 4, 0);
        Part[] cycle = [Part.Verse, Part.Chorus, Part.Verse, Part.Bridge, Part.Chorus];
        var round = 0;
        while ((bars.Count + 4) * barSeconds < MusicSeconds) Add(cycle[round % cycle.Length], 8, round++);
        Add(Part.Outro, 4, round);
        return bars;
    }

    /// <summary>
    /// A track in sections over four chords and a bridge in four others: bass, kick and hat, an arpeggio, a pad and
    /// a melody, each section with its own phrase and its own drums, each return varied. A gentle track has no drums
    /// and only soft voices. Mastered by loudness; loops seamlessly.
    /// </summary>
    internal static AudioClip MakeMusic(string name, float bpm, int[] chords, float swing, int seed, bool gentle = false)
    {
        var beat = 60.0 / bpm;
        var spb = (int)(beat * Rate);
        var beatSeconds = (double)spb / Rate;
        var form = Form(4 * beatSeconds);
        var n = spb * 4 * form.Count;
        Bars[name] = 4 * spb;
        var rng = new Random(seed);
        const double root = 110;
        int[] chorus = [chords[2], chords[3], chords[0], chords[1]];
        // The bridge moves to the chords a fourth up, taken backwards.
        int[] bridge = [.. chords.Select(c => (c + 5) % 12).Reverse()];
        // Two minutes of samples are large: everything but the bass (which is filtered on its own) is written
        // straight into the mix, each part at its own level.
        float[] bass = new float[n], mix = new float[n];
        var bassPart = new Layer(bass, 1f);
        var drums = new Layer(mix, 0.45f);
        var arp = new Layer(mix, 0.5f);
        var pad = new Layer(mix, 1f);
        var lead = new Layer(mix, 0.75f);
        int[][] patterns = [[0, 4, 7, 12], [0, 7, 12, 16], [12, 7, 4, 0], [0, 12, 7, 16]];
        // The title screen's voices are rounded: no corners in their waves.
        Synth.Shape? arpShape = gentle ? null : Synth.Shape.Pulse;
        var bassShape = gentle ? Synth.Shape.Triangle : Synth.Shape.Saw;
        var phrases = new Dictionary<Part, List<(double Beat, double Length, int Degree)>>
        {
            [Part.Verse] = Phrase(rng, [[1, 1, 1, 1], [1.5, 0.5, 2], [2, 1, 1], [1, 0.5, 0.5, 2], [0.5, 0.5, 1, 2]]),
            [Part.Chorus] = Phrase(rng, [[0.5, 0.5, 0.5, 0.5, 2], [1, 1, 2], [0.5, 1, 0.5, 2], [1, 1, 1, 1]]),
            [Part.Bridge] = Phrase(rng, [[4], [2, 2], [3, 1]]),
        };
        for (var bar = 0; bar < form.Count; bar++)
        {
            var (part, round, inPart) = form[bar];
            var chord = part switch
            {
                Part.Chorus => chorus[inPart % 4],
                Part.Bridge => bridge[inPart % 4],
                _ => chords[inPart % 4],
            };
            var barStart = (long)bar * 4 * spb;
            var last = inPart == (part is Part.Intro or Part.Outro ? 3 : 7);
            var padLevel = part == Part.Bridge ? 0.13f : 0.09f;
            // Pad and bass notes overlap the next by their release, so the tune never dips to silence between them.
            foreach (var semi in new[] { 0, 4, 7 })
                Note(pad, barStart, 4 * beatSeconds + 0.08, root * 2 * Math.Pow(2, (chord + semi) / 12.0), Synth.Shape.Triangle, padLevel, 0.06, 0.08);
            var pattern = patterns[(round + (part == Part.Chorus ? 1 : 0)) % patterns.Length];
            for (var b = 0; b < 4; b++)
            {
                var start = barStart + b * spb;
                var bassHz = root * Math.Pow(2, chord / 12.0) / 2;
                if (part == Part.Bridge)
                {
                    if (b % 2 == 0) Note(bassPart, start, 2 * beatSeconds + 0.03, bassHz, bassShape, 0.5f, 0.004, 0.05, 1.5);
                }
                else if (part != Part.Intro)
                    Note(bassPart, start, beatSeconds + 0.03, bassHz * (part == Part.Chorus && b == 3 ? 1.5 : 1), bassShape, 0.5f, 0.004, 0.03, 4);
                if (!gentle) Drums(drums, part, start, b, spb, last, rng);
                if (part == Part.Bridge) continue;
                for (var e = 0; e < 2; e++)
                {
                    // The intro and outro pick the arpeggio out on the beats only.
                    if (e == 1 && part is Part.Intro or Part.Outro) continue;
                    // The title screen's arpeggio lies an octave lower, under its tune.
                    var semi = chord + pattern[(b * 2 + e) % 4] + (gentle ? 0 : 12);
                    var off = start + e * spb / 2 + (e == 1 ? (int)(swing * spb / 6) : 0);
                    Note(arp, off, beatSeconds / 2, root * Math.Pow(2, semi / 12.0), arpShape, 0.22f, 0.003, 0.02, 8);
                }
            }
            if (phrases.TryGetValue(part, out var phrase)) Melody(lead, phrase, chord, inPart, round, barStart, spb, seed, part == Part.Bridge, gentle);
        }
        Synth.LowPassLoop(bass, 500);
        for (var i = 0; i < n; i++) mix[i] += 0.55f * bass[i];
        return Synth.ByLoudness(name, mix, MusicRmsDb, MusicCeiling, AudioBus.Music);
    }

    /// <summary>One part of a track, written into the shared mix at its level; a note's tail wraps round the loop.</summary>
    private sealed class Layer(float[] mix, float level)
    {
        public void Add(long index, float v) => Synth.AddWrapped(mix, index, level * v);
    }

    /// <summary>One beat of drums: the verse kicks on one and three, the chorus on every beat, the bridge on one; fills end a section.</summary>
    private static void Drums(Layer drums, Part part, long start, int b, int spb, bool lastBar, Random rng)
    {
        var kick = part switch
        {
            Part.Chorus => true,
            Part.Bridge => b == 0,
            Part.Intro => false,
            _ => b % 2 == 0,
        };
        if (kick) Kick(drums, start);
        if (part != Part.Bridge) Hat(drums, start + spb / 2, rng);
        if (!lastBar || b != 3 || part is Part.Intro or Part.Outro) return;
        for (var k = 0; k < 4; k++) Hat(drums, start + k * spb / 4, rng);
        Kick(drums, start + spb / 2);
    }

    /// <summary>Four bars of a tune in the pentatonic scale, moving mostly by step, in the rhythms given.</summary>
    private static List<(double Beat, double Length, int Degree)> Phrase(Random rng, double[][] rhythms)
    {
        var phrase = new List<(double, double, int)>();
        var degree = 2;
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4.0;
            foreach (var len in rhythms[rng.Next(rhythms.Length)])
            {
                degree = Math.Clamp(degree + rng.Next(-2, 3), 0, 7);
                phrase.Add((at, len, degree));
                at += len;
            }
        }
        return phrase;
    }

    /// <summary>
    /// The notes of one bar of a section's phrase: its second half comes home to the chord's root in its last
    /// bar, and every return of the section moves a few notes, so no two rounds are the same. A soft triangle
    /// voice two octaves over the bass; the bridge sings an octave lower.
    /// </summary>
    private static void Melody(Layer s, List<(double Beat, double Length, int Degree)> phrase, int chord, int inPart, int round, long barStart, int spb, int seed, bool low, bool rounded)
    {
        int[] scale = [0, 2, 4, 7, 9, 12, 14, 16];
        var vary = new Random(seed * 31 + round * 7 + inPart);
        var phraseBar = inPart % 4;
        var home = inPart == 7;
        foreach (var (beatAt, len, deg) in phrase)
        {
            if ((int)(beatAt / 4) != phraseBar) continue;
            var d = round > 0 && vary.NextDouble() < 0.35 ? Math.Clamp(deg + vary.Next(-1, 2), 0, scale.Length - 1) : deg;
            if (home && beatAt % 4 + len >= 4) d = 0;
            // The rounded voice of the title screen sings an octave down, where a sine is warm rather than shrill.
            var hz = (low ? 220 : 440) * (rounded ? 0.5 : 1) * Math.Pow(2, (chord + scale[d]) / 12.0);
            var start = barStart + (long)(beatAt % 4 * spb);
            var seconds = len * spb / Rate * 0.92;
            var n = (int)(seconds * Rate);
            for (var k = 0; k < n; k++)
            {
                var t = (double)k / Rate;
                var env = Synth.Envelope(t, seconds, 0.012, 0.06, 1.2);
                var v = (rounded ? Synth.Sine(t * hz) : Synth.Osc(Synth.Shape.Triangle, t * hz, hz)) + 0.3f * Synth.Sine(2 * t * hz);
                s.Add(start + k, 0.5f * env * v);
            }
        }
    }

    private static void Kick(Layer s, long start)
    {
        const double length = 0.28;
        for (var k = 0; k < length * Rate; k++)
        {
            var t = k / (double)Rate;
            // The drop in pitch, integrated: 50 Hz plus a sweep from 130 Hz that dies away fast.
            var phase = 50 * t + 80 * (1 - Math.Exp(-t * 30)) / 30;
            s.Add(start + k, 0.8f * Synth.Envelope(t, length, 0.001, 0.04, 12) * Synth.Sine(phase));
        }
    }

    private static void Hat(Layer s, long start, Random rng)
    {
        const double length = 0.06;
        float last = 0;
        for (var k = 0; k < length * Rate; k++)
        {
            var t = k / (double)Rate;
            var noise = Synth.Noise(rng);
            // The difference of successive noise samples keeps only its highs.
            s.Add(start + k, 0.12f * Synth.Envelope(t, length, 0.001, 0.02, 60) * (noise - last));
            last = noise;
        }
    }

    /// <summary>The title screen's tune: the same form as a driving track, slower and without drums, in soft voices.</summary>
    internal static AudioClip MakeMenuMusic() => MakeMusic("MenuMusic", 92, [3, 10, 0, 8], 0.2f, 61, gentle: true);
}
