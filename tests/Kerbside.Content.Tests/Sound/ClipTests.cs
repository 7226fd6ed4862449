using Kerbside.Content.Sounds;
using Kerbside.Platform.Audio;

namespace Kerbside.Content.Tests.Sound;

/// <summary>The clips of the sound bank on their own: clean tones, no clicks, music mastered to be heard.</summary>
public class ClipTests
{
    private const int Rate = SoundBank.Rate;

    private static readonly HashSet<string> Loops =
    [
        "EngineLoop", "Horn", "IndicatorLoop", "Music1", "Music2", "Music3", "MenuMusic", "Rain", "CityAmbience", "Birds",
        "BrakeSqueal", "TyreScrub", "ReverseBeeper", "CarEngine", "Murmur",
    ];

    /// <summary>
    /// The share of a periodic signal's energy that lies off the harmonics of the given fundamentals (each given
    /// as whole cycles in the signal): what aliasing adds, since a folded partial lands between the harmonics.
    /// </summary>
    private static double OffHarmonicShare(float[] x, params int[] cycles)
    {
        var n = x.Length;
        double total = 0;
        foreach (var v in x) total += (double)v * v;
        var bins = new HashSet<int>();
        foreach (var c in cycles)
            for (var k = c; k < n / 2; k += c) bins.Add(k);
        double harmonic = 0;
        foreach (var k in bins)
        {
            double re = 0, im = 0;
            for (var i = 0; i < n; i++)
            {
                var a = Math.Tau * k * i / n;
                re += x[i] * Math.Cos(a);
                im -= x[i] * Math.Sin(a);
            }
            harmonic += 2 * (re * re + im * im) / n;
        }
        return 1 - harmonic / total;
    }

    [Theory]
    [InlineData(Synth.Shape.Saw, 440)]
    [InlineData(Synth.Shape.Saw, 3010)]
    [InlineData(Synth.Shape.Square, 1320)]
    [InlineData(Synth.Shape.Pulse, 2630)]
    [InlineData(Synth.Shape.Triangle, 7000)]
    public void Oscillators_make_no_partial_above_nyquist(Synth.Shape shape, int hz)
    {
        // A tenth of a second holds whole cycles of any tone in steps of 10 Hz.
        var n = Rate / 10;
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = Synth.Osc(shape, (double)hz * i / Rate, hz);
        Assert.True(OffHarmonicShare(s, hz / 10) < 1e-5, $"{OffHarmonicShare(s, hz / 10):E2} of the energy is aliased");
        Assert.InRange(AudioMeter.Peak(s), 0.5f, 1.001f);
    }

    [Fact]
    public void The_horn_is_a_loud_low_air_horn_of_its_reeds_harmonics_alone()
    {
        var s = SoundBank.Horn.ToFloats();
        // Its four reeds make 84, 85, 105 and 106 cycles in the clip.
        Assert.True(OffHarmonicShare(s, 84, 85, 105, 106) < 1e-5);
        // A car's horn is all in its upper mids; a bus's carries its weight low.
        var low = AudioMeter.Rms(Filter(s, 1000, high: false));
        var high = AudioMeter.Rms(Filter(s, 1000, high: true));
        Assert.True(low > high, $"under 1 kHz {AudioMeter.Db(low):0.0} dB, over it {AudioMeter.Db(high):0.0} dB");
        Assert.True(AudioMeter.Db(AudioMeter.Rms(s)) > -14, $"rms {AudioMeter.Db(AudioMeter.Rms(s)):0.0} dBFS");
    }

    /// <summary>
    /// The worst fall in level from one millisecond to all of the twelve after it, in dB, counted from audible
    /// levels: a sound cut off mid-note falls by a hundred, a fade by a few, and a low tone's zero crossings are
    /// bridged by the twelve milliseconds.
    /// </summary>
    private static double WorstCutOff(float[] s, bool loop)
    {
        const int w = Rate / 1000;
        var windows = s.Length / w;
        double Level(int k)
        {
            if (k >= windows)
            {
                if (!loop) return 0;
                k %= windows;
            }
            return AudioMeter.Rms(s.AsSpan(k * w, w));
        }
        var worst = 0.0;
        for (var k = 0; k < windows; k++)
        {
            var level = AudioMeter.Db(Level(k));
            if (level < -40) continue;
            var after = 0.0;
            for (var j = 1; j <= 12; j++) after = Math.Max(after, Level(k + j));
            worst = Math.Max(worst, level - AudioMeter.Db(after));
        }
        return worst;
    }

    [Fact]
    public void No_clip_clicks_starts_off_centre_or_is_cut_off()
    {
        Assert.Equal(31, SoundBank.All.Count);
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Distinct().Count());
        foreach (var clip in SoundBank.All)
        {
            var s = clip.ToFloats();
            var loop = Loops.Contains(clip.Name);
            Assert.True(Math.Abs(AudioMeter.Mean(s)) < 0.002, $"{clip.Name} sits off zero by {AudioMeter.Mean(s):0.0000}");
            Assert.True(WorstCutOff(s, loop) < 20, $"{clip.Name} is cut off: a fall of {WorstCutOff(s, loop):0} dB");
            if (loop) continue;
            Assert.True(Math.Abs(s[0]) < 0.02f && Math.Abs(s[^1]) < 0.01f, $"{clip.Name} starts at {s[0]} and ends at {s[^1]}");
        }
        // The engine starts on a zero crossing: no click as it starts.
        Assert.True(Math.Abs(SoundBank.EngineLoop.Sample(0)) < 0.02f);
    }

    [Fact]
    public void The_menu_tune_starts_every_note_from_silence()
    {
        // A note that starts mid-swing is a step: a spike in the second difference far above the tune's own.
        var s = SoundBank.MenuMusic.ToFloats();
        var most = 0f;
        for (var i = 2; i < s.Length; i++) most = MathF.Max(most, MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
        var at = 0;
        for (var i = 2; i < s.Length; i++) if (MathF.Abs(s[i] - 2 * s[i - 1] + s[i - 2]) >= most) at = i;
        Assert.True(most < 0.05f, $"a step of {most:0.000} at {at / (double)Rate:0.000} s");
    }

    /// <summary>A second-order filter of the cookbook kind, low- or high-pass.</summary>
    private static float[] Filter(float[] x, double hz, bool high)
    {
        double w = Math.Tau * hz / Rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.7071);
        var (b0, b1, b2) = high ? ((1 + c) / 2, -(1 + c), (1 + c) / 2) : ((1 - c) / 2, 1 - c, (1 - c) / 2);
        double a0 = 1 + alpha, a1 = -2 * c, a2 = 1 - alpha, x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var v = (b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            (x2, x1, y2, y1) = (x1, x[i], y1, v);
            y[i] = (float)v;
        }
        return y;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Driving_tracks_are_mastered_by_loudness_with_the_tune_above_the_bass(int track)
    {
        var s = SoundBank.Music(track).ToFloats();
        Assert.Equal(AudioBus.Music, SoundBank.Music(track).Bus);
        Assert.Equal(SoundBank.MusicRmsDb, AudioMeter.Db(AudioMeter.Rms(s)), 1.0);
        Assert.True(AudioMeter.Peak(s) <= SoundBank.MusicCeiling + 1e-4f);
        // The melody and arpeggio (over 400 Hz) against the bass and kick (under 200 Hz).
        var tune = AudioMeter.Db(AudioMeter.Rms(Filter(s, 400, high: true)));
        var bass = AudioMeter.Db(AudioMeter.Rms(Filter(s, 200, high: false)));
        Assert.True(tune >= bass, $"tune {tune:0.0} dB, bass {bass:0.0} dB");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)] // the title screen's
    public void Every_track_plays_two_minutes_before_it_comes_round_and_the_menus_is_as_loud(int track)
    {
        var clip = track < 0 ? SoundBank.MenuMusic : SoundBank.Music(track);
        Assert.True(SoundBank.BarSamples(clip) > 0);
        Assert.True(clip.Length >= 120, $"{clip.Name} is {clip.Length:0} s long");
        Assert.True(MusicForm.FirstRepeatSeconds(clip) >= 120, $"{clip.Name} repeats after {MusicForm.FirstRepeatSeconds(clip):0} s");
        Assert.Equal(SoundBank.MusicRmsDb, AudioMeter.Db(AudioMeter.Rms(clip.ToFloats())), 1.0);
    }
}
