using Kerbside.Platform.Audio;

namespace Kerbside.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised in code (mono, 22,050 Hz) the first time it is asked for and cached.
/// The engine loop is one seamless cycle at idle; game code raises SoundSource.Pitch with engine speed.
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

    public static IReadOnlyList<AudioClip> All =>
        [EngineLoop, Starter, EngineStop, Horn, Door, Coin, CameraSnap, Win, Lose, Click, IndicatorTick, Music(0), Music(1), Music(2)];

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));
    private static float Square(double phase, double duty = 0.5) => phase - Math.Floor(phase) < duty ? 1f : -1f;
    private static float Sine(double phase) => (float)Math.Sin(Math.Tau * phase);

    private static AudioClip Finish(string name, float[] s, float peak = 0.8f)
    {
        var max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        for (var i = 0; i < s.Length; i++) s[i] = s[i] / max * peak;
        return new AudioClip(name, Rate, s);
    }

    private static AudioClip MakeEngineLoop()
    {
        // A diesel idle at 30 firings per second; whole cycles so the loop has no seam.
        const double firing = 30;
        var s = new float[(int)(Rate / firing) * 24];
        var rng = new Random(5);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            var ph = t * firing;
            var pulse = (float)Math.Pow(1 - (ph - Math.Floor(ph)), 3);
            s[i] = 0.55f * pulse + 0.3f * Sine(ph * 2) + 0.15f * Saw(ph * 4) + 0.05f * (float)(rng.NextDouble() * 2 - 1) * pulse;
        }
        return Finish("EngineLoop", s, 0.7f);
    }

    private static AudioClip MakeStarter()
    {
        // The starter motor whirring up, then the engine catching.
        var s = Buffer(1.2f);
        var rng = new Random(7);
        double ph = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var f = t < 0.8f ? 9 + 6 * t : 30;
            ph += f / Rate;
            var crank = Square(ph, 0.3) * 0.4f + (float)(rng.NextDouble() * 2 - 1) * 0.15f;
            var whine = Sine(t * (380 + 120 * t)) * 0.1f * (t < 0.8f ? 1 : 0);
            var env = t < 0.05f ? t / 0.05f : t > 1.0f ? (1.2f - t) / 0.2f : 1f;
            s[i] = (crank + whine) * env;
        }
        return Finish("Starter", s);
    }

    private static AudioClip MakeEngineStop()
    {
        var s = Buffer(0.9f);
        double ph = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var f = 30 * (1 - t / 1.0f);
            ph += f / Rate;
            var pulse = (float)Math.Pow(1 - (ph - Math.Floor(ph)), 3);
            s[i] = (pulse + 0.3f * Sine(ph * 2)) * (1 - t / 0.9f);
        }
        return Finish("EngineStop", s, 0.6f);
    }

    private static AudioClip MakeHorn()
    {
        // Two detuned reeds a major third apart; loopable body.
        var s = new float[Rate / 10 * 6];
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Rate;
            s[i] = 0.5f * Saw(t * 350) + 0.4f * Saw(t * 440) + 0.2f * Square(t * 700, 0.4);
        }
        return Finish("Horn", s, 0.6f);
    }

    private static AudioClip MakeDoor()
    {
        // A pneumatic hiss with a clunk at the end.
        var s = Buffer(0.8f);
        var rng = new Random(3);
        float lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var n = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.3f * (n - lp);
            var hiss = (n - lp) * 0.5f * MathF.Exp(-t * 3) * (t < 0.6f ? 1 : 0);
            var ct = t - 0.6f;
            var clunk = ct >= 0 ? Sine(ct * 90) * MathF.Exp(-ct * 25) : 0;
            s[i] = hiss + clunk;
        }
        return Finish("Door", s);
    }

    private static AudioClip MakeCoin()
    {
        var s = Buffer(0.45f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var f = t < 0.08f ? 988 : 1319;
            var env = MathF.Exp(-(t < 0.08f ? t : t - 0.08f) * 9);
            s[i] = (Square(t * f, 0.25) * 0.5f + Sine(t * f * 2) * 0.3f) * env;
        }
        return Finish("Coin", s, 0.6f);
    }

    private static AudioClip MakeCameraSnap()
    {
        var s = Buffer(0.25f);
        var rng = new Random(9);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var n = (float)(rng.NextDouble() * 2 - 1);
            var first = MathF.Exp(-t * 120);
            var second = t > 0.09f ? MathF.Exp(-(t - 0.09f) * 90) : 0;
            s[i] = n * (first + 0.8f * second) + Sine(t * 2200) * first * 0.3f;
        }
        return Finish("CameraSnap", s);
    }

    private static AudioClip Notes(string name, (int Semitone, float Start, float Length)[] notes, float seconds, float baseHz)
    {
        var s = Buffer(seconds);
        foreach (var (semi, start, len) in notes)
        {
            var f = baseHz * MathF.Pow(2, semi / 12f);
            var i0 = (int)(start * Rate);
            var n = (int)(len * Rate);
            for (var k = 0; k < n && i0 + k < s.Length; k++)
            {
                var t = (float)k / Rate;
                var env = MathF.Min(1, t / 0.01f) * MathF.Exp(-t * 3f / len);
                s[i0 + k] += (Square(t * f, 0.3) * 0.35f + Sine(t * f) * 0.5f) * env;
            }
        }
        return Finish(name, s, 0.7f);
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
            s[i] = Sine(t * 1800) * MathF.Exp(-t * 150);
        }
        return Finish("Click", s, 0.5f);
    }

    private static AudioClip MakeTick()
    {
        // The relay of the indicator: a dry tick.
        var s = Buffer(0.06f);
        var rng = new Random(2);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            s[i] = ((float)(rng.NextDouble() * 2 - 1) * 0.6f + Sine(t * 3100) * 0.4f) * MathF.Exp(-t * 200);
        }
        return Finish("IndicatorTick", s, 0.5f);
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
        return new AudioClip("IndicatorLoop", Rate, s);
    }

    /// <summary>Four bars a chord each: bass, an arpeggio, a pad and a soft beat; loops seamlessly.</summary>
    private static AudioClip MakeMusic(string name, float bpm, int[] chords, float swing, int seed)
    {
        var beat = 60f / bpm;
        var bars = chords.Length * 2;
        var samplesPerBeat = (int)(beat * Rate);
        var s = new float[samplesPerBeat * 4 * bars];
        var rng = new Random(seed);
        var root = 110f;
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            for (var b = 0; b < 4; b++)
            {
                var start = (bar * 4 + b) * samplesPerBeat;
                // Bass on each beat.
                var bassHz = root * MathF.Pow(2, chord / 12f) / 2;
                for (var k = 0; k < samplesPerBeat; k++)
                {
                    var t = (float)k / Rate;
                    s[start + k] += Saw(t * bassHz) * 0.3f * MathF.Exp(-t * 4);
                    // Kick on 1 and 3, hat on every off-beat.
                    if (b % 2 == 0) s[start + k] += Sine(t * (50 + 80 * MathF.Exp(-t * 30))) * 0.5f * MathF.Exp(-t * 12);
                    if (k >= samplesPerBeat / 2)
                    {
                        var ht = (float)(k - samplesPerBeat / 2) / Rate;
                        s[start + k] += (float)(rng.NextDouble() * 2 - 1) * 0.08f * MathF.Exp(-ht * 60);
                    }
                }
                // Arpeggio in eighths: root, third, fifth, octave.
                int[] arp = [0, 4, 7, 12];
                for (var e = 0; e < 2; e++)
                {
                    var semi = chord + arp[(b * 2 + e) % 4] + 12;
                    var f = root * MathF.Pow(2, semi / 12f);
                    var off = start + e * samplesPerBeat / 2 + (e == 1 ? (int)(swing * samplesPerBeat / 6) : 0);
                    var len = samplesPerBeat / 2;
                    for (var k = 0; k < len && off + k < s.Length; k++)
                    {
                        var t = (float)k / Rate;
                        s[off + k] += Square(t * f, 0.25) * 0.12f * MathF.Exp(-t * 8);
                    }
                }
                // A pad holding the chord.
                foreach (var semi in new[] { 0, 4, 7 })
                {
                    var f = root * MathF.Pow(2, (chord + semi) / 12f);
                    for (var k = 0; k < samplesPerBeat; k++)
                    {
                        var t = (double)(start + k) / Rate;
                        s[start + k] += Sine(t * f) * 0.05f;
                    }
                }
            }
        }
        return Finish(name, s, 0.6f);
    }

    /// <summary>Sixteen seconds in four chords, a plucked arpeggio over a soft pad and a bass; it loops seamlessly.</summary>
    private static AudioClip MakeMenuMusic()
    {
        const float beat = 0.5f;
        float[][] chords = [[261.63f, 329.63f, 392.00f], [196.00f, 246.94f, 293.66f], [220.00f, 261.63f, 329.63f], [174.61f, 220.00f, 261.63f]];
        var chordLength = 8 * beat;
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

            // Eighth-note arpeggio, an octave up.
            var step = (int)(tc / (beat / 2));
            var ts = tc - step * (beat / 2);
            var note = chord[step % 3] * 2f * (step % 6 >= 3 ? 1.5f : 1f);
            v += 0.12f * MathF.Exp(-ts / 0.12f) * (MathF.Sin(MathF.Tau * note * t) + 0.25f * MathF.Sin(MathF.Tau * 2 * note * t));

            // Bass on every beat.
            var tb = tc - (int)(tc / beat) * beat;
            v += 0.16f * MathF.Exp(-tb / 0.25f) * MathF.Sin(MathF.Tau * chord[0] / 2f * t);
            s[i] = Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip("MenuMusic", Rate, s);
    }
}
