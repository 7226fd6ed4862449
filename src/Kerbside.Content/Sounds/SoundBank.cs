using Kerbside.Platform.Audio;

namespace Kerbside.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised in code (mono, 22,050 Hz) the first time it is asked for and cached.
/// Tones come from band-limited oscillators and every note fades in and out; one-off sounds are scaled by their
/// peak, the music by its loudness. The engine loop is whole firing cycles at idle (pitch 1 = idle revs); game
/// code raises SoundSource.Pitch with the revs.
/// </summary>
public static class SoundBank
{
    public const int Rate = 22_050;

    private static readonly Lazy<AudioClip> _engineLoop = new(MakeEngineLoop);
    private static readonly Lazy<AudioClip> _starter = new(MakeStarter);
    private static readonly Lazy<AudioClip> _engineStop = new(MakeEngineStop);
    private static readonly Lazy<AudioClip> _horn = new(MakeHorn);
    private static readonly Lazy<AudioClip> _door = new(MakeDoor);
    private static readonly Lazy<AudioClip> _coin = new(MakeCoin);
    private static readonly Lazy<AudioClip> _cameraSnap = new(MakeCameraSnap);
    private static readonly Lazy<AudioClip> _win = new(MakeWin);
    private static readonly Lazy<AudioClip> _lose = new(MakeLose);
    private static readonly Lazy<AudioClip> _click = new(MakeClick);
    private static readonly Lazy<AudioClip> _tick = new(MakeTick);
    private static readonly Lazy<AudioClip> _tickLoop = new(MakeTickLoop);
    private static readonly Lazy<AudioClip>[] _music =
    [
        new(() => MakeMusic("Music1", 112, [0, 5, 7, 3], 0.0f, 11)),
        new(() => MakeMusic("Music2", 96, [0, 8, 3, 10], 0.3f, 23)),
        new(() => MakeMusic("Music3", 128, [0, 7, 9, 5], 0.6f, 37)),
    ];
    private static readonly Lazy<AudioClip> _menuMusic = new(MakeMenuMusic);

    public static AudioClip EngineLoop => _engineLoop.Value;
    public static AudioClip Starter => _starter.Value;
    public static AudioClip EngineStop => _engineStop.Value;
    public static AudioClip Horn => _horn.Value;
    public static AudioClip Door => _door.Value;
    public static AudioClip Coin => _coin.Value;
    public static AudioClip CameraSnap => _cameraSnap.Value;
    public static AudioClip Win => _win.Value;
    public static AudioClip Lose => _lose.Value;
    public static AudioClip Click => _click.Value;
    public static AudioClip IndicatorTick => _tick.Value;

    /// <summary>The hazard relay as a loop: a tick and a tock per blink at 1.5 blinks a second.</summary>
    public static AudioClip IndicatorLoop => _tickLoop.Value;

    /// <summary>The three looping music tracks, 0..2.</summary>
    public static AudioClip Music(int track) => _music[Math.Clamp(track, 0, _music.Length - 1)].Value;

    public static int MusicTrackCount => _music.Length;

    /// <summary>The title screen's tune: softer than the driving tracks, with no drums.</summary>
    public static AudioClip MenuMusic => _menuMusic.Value;

    /// <summary>
    /// Starts making every clip on the thread pool, each on its own, so the menu's or a level's first frame does
    /// not wait for them to be made one after another on the main thread.
    /// </summary>
    public static void PrepareInBackground()
    {
        Lazy<AudioClip>[] all =
        [
            _engineLoop, _starter, _engineStop, _horn, _door, _coin, _cameraSnap, _win, _lose, _click, _tick, _tickLoop,
            _menuMusic, .. _music,
        ];
        foreach (var clip in all) Task.Run(() => _ = clip.Value);
    }

    public static IReadOnlyList<AudioClip> All =>
    [
        EngineLoop, Starter, EngineStop, Horn, Door, Coin, CameraSnap, Win, Lose, Click, IndicatorTick, IndicatorLoop,
        Music(0), Music(1), Music(2), MenuMusic,
    ];

    /// <summary>Loudness the driving tracks are mastered to (dBFS RMS) and the ceiling of their peaks.</summary>
    public const double MusicRmsDb = -15;
    public const float MusicCeiling = 0.89f;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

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
    private static float[] StartAtQuietZeroCrossing(float[] s)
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
    private static void Thump(float[] s, double at, double hz, double damping, float level)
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

    private static AudioClip MakeHorn()
    {
        // Two reeds a major third apart, each doubled a little sharp for body, with the bright formant of a
        // horn's bell. Every partial makes whole cycles in the clip, so it loops while the horn is held.
        const double seconds = 0.6;
        var s = Buffer((float)seconds);
        (int Cycles, float Level)[] reeds = [(210, 0.5f), (211, 0.3f), (264, 0.45f), (265, 0.27f)];
        foreach (var (cycles, level) in reeds)
        {
            var hz = cycles / seconds;
            var partials = (int)(0.45 * Rate / hz);
            for (var k = 1; k <= partials; k++)
            {
                var f = k * hz;
                var formant = 1 + 1.6 * Math.Exp(-Math.Pow((f - 2100) / 800, 2));
                var amp = (float)(level * formant / k);
                for (var i = 0; i < s.Length; i++) s[i] += amp * Synth.Sine((double)cycles * k * i / s.Length);
            }
        }
        return Synth.ByPeak("Horn", s, 0.6f);
    }

    private static AudioClip MakeDoor()
    {
        // A pneumatic hiss as the door swings, then a clunk as it meets its stop.
        var s = Buffer(0.8f);
        var rng = new Random(3);
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var n = Synth.Noise(rng);
            lp += 0.3f * (n - lp);
            var hiss = (n - lp) * 0.5f * Synth.Envelope(t, 0.62, attack: 0.015, release: 0.12, decay: 2.5);
            s[i] = hiss;
        }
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
        var tick = IndicatorTick.Samples;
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
