/*
 * Runs sound sources in a headless host and measures the audio that the mixer renders for them. A
 * Rig joins host, offline output and one source per clip; tests start and stop sources, run some
 * time, then take the samples since a noted position and measure gaps, jumps, peaks and levels.
 * That position is usually read after a short run, so that fades at the start stay out of the
 * measurement. The music and effects buses can be read apart from the final mix. The limiter is
 * also tested alone, sample by sample.
 */
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>
/// The software mixer as a headless game drives it: frame by frame through the engine's sound sources, rendered
/// offline by the same code the desktop plays through.
/// </summary>
public class MixerTests
{
    private const int ClipRate = 22_050;

    /// <summary>A sine of whole cycles, so it loops without a seam.</summary>
    private static AudioClip Tone(double hz, double seconds, float level = 0.5f, AudioBus bus = AudioBus.Effects)
    {
        var n = (int)(seconds * ClipRate);
        // Whole cycles let the last sample run on into the first. For 440 Hz over 0.1 s that is 44
        // cycles in 2205 samples; a frequency that does not fit is moved to the nearest one that
        // does.
        var cycles = Math.Round(hz * seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = level * (float)Math.Sin(Math.Tau * cycles * i / n);
        return new AudioClip($"tone{hz}", ClipRate, s) { Bus = bus };
    }

    /// <summary>A clip that sits at one level: the worst case for a click when it starts or stops.</summary>
    private static AudioClip Flat(float level, double seconds = 1) => new("flat", ClipRate, Enumerable.Repeat(level, (int)(seconds * ClipRate)).ToArray());

    /// <summary>
    /// Sources are indexed in the order their clips were passed, and none plays until a test calls
    /// Play. Disposing the rig disposes the host.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly OfflineAudio Audio;
        private readonly List<SoundSource> _sources = new();

        public Rig(double frameTime = 1.0 / 60, params (AudioClip Clip, bool Loop)[] sounds)
        {
            Host = Kit.Host(frameTime);
            Audio = new OfflineAudio(Host.Clock);
            // The output is connected before the scene loads, so the sources are made with it
            // already in place.
            Host.Engine.Audio.Output = Audio;
            Host.LoadScene("Sounds", _ =>
            {
                var n = 0;
                foreach (var (clip, loop) in sounds)
                    _sources.Add(Host.Obj($"S{n++}").AddComponent<SoundSource>(s =>
                    {
                        s.Clip = clip;
                        s.Loop = loop;
                    }));
            });
        }

        public SoundSource this[int i] => _sources[i];

        /// <summary>
        /// Gives the mix from an earlier Position up to now, so call it after the run that is to be
        /// measured.
        /// </summary>
        public ReadOnlySpan<float> Since(int position) => Audio.Mix[position..];

        public void Run(double seconds) => Host.RunSeconds(seconds);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The largest jump between neighbouring samples, which is how a click or a seam shows up.
    /// Fewer than two samples give 0.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s)
    {
        var most = 0f;
        for (var i = 1; i < s.Length; i++) most = MathF.Max(most, MathF.Abs(s[i] - s[i - 1]));
        return most;
    }

    [Theory]
    [InlineData(1.0 / 60, 1.0f)]
    [InlineData(1.0 / 60, 1.37f)]
    [InlineData(0.1, 0.8f)]
    [InlineData(1.0 / 24, 2.0f)]
    public void A_loop_plays_on_past_its_end_without_a_gap_or_a_seam(double frameTime, float pitch)
    {
        // 0.1 s of 440 Hz: many wraps in two seconds, at every frame time and pitch.
        using var rig = new Rig(frameTime, (Tone(440, 0.1), true));
        rig[0].Pitch = pitch;
        rig[0].Play();
        rig.Run(0.2);
        var from = rig.Audio.Position;
        rig.Run(2);
        var s = rig.Since(from);
        Assert.True(AudioMeter.LongestGap(s, rig.Audio.SampleRate) < 0.0005);
        // A sine of 440 Hz * pitch at 0.5 moves at most this far between output samples; a seam would jump.
        var smooth = 0.5 * Math.Tau * 440 * pitch / rig.Audio.SampleRate;
        // A sine of height a and frequency f moves at most a * 2π * f / rate per sample. The 5 %
        // on top allows for small errors in resampling, and a jump at the loop point would go
        // beyond it.
        Assert.True(LargestStep(s) <= smooth * 1.05, $"step {LargestStep(s)} against {smooth}");
        // A sine with a peak of 0.5 has an RMS of 0.5 * 0.707, about 0.354. Lost or doubled
        // stretches at the wraps would move this figure.
        Assert.Equal(0.5f * 0.707f, AudioMeter.Rms(s), 0.01f);
    }

    [Fact]
    public void Starting_stopping_restarting_and_unloading_never_click()
    {
        // Flat clips have no movement of their own, so any step in the mix comes from a start,
        // stop or restart. The second lasts one second and is restarted after 0.1 s, well before
        // its end.
        using var rig = new Rig(1.0 / 60, (Flat(0.8f), true), (Flat(0.6f), false));
        var from = rig.Audio.Position;
        rig[0].Play();
        rig.Run(0.1);
        rig[1].Play();
        rig.Run(0.1);
        rig[1].Play(); // restarted while it sounds
        rig.Run(0.1);
        rig[0].Stop();
        rig.Run(0.1);
        rig[0].Play();
        rig[1].Play();
        rig.Run(0.1);
        rig.Host.LoadScene("Empty", _ => { });
        rig.Run(0.1);
        var s = rig.Since(from);
        // Each change is a fade of some milliseconds: a level of 0.8 takes many samples to come or go.
        Assert.True(LargestStep(s) < 0.02f, $"a step of {LargestStep(s)}");
        // Silence would pass the step test as well, so this proves that the sounds were heard.
        Assert.True(AudioMeter.Peak(s) > 0.8f);
        Assert.True(AudioMeter.Peak(s[^(rig.Audio.SampleRate / 20)..]) < 1e-4f, "the unloaded scene's sounds should have gone");
    }

    [Fact]
    public void A_stopped_track_eases_out_where_a_stopped_effect_goes_at_once()
    {
        using var rig = new Rig(1.0 / 60, (Tone(200, 0.1, bus: AudioBus.Music), true), (Tone(300, 0.1), true));
        rig[0].Play();
        rig[1].Play();
        rig.Run(0.3);
        rig[0].Stop();
        rig[1].Stop();
        // A stop is heard from the next frame on, as on the desktop; after that frame only the track is still fading.
        rig.Host.Step(2);
        var from = rig.Audio.Position;
        rig.Run(0.05);
        // 0.35 is about the RMS of a sine at 0.5, so over these 50 ms the track must still hold
        // more than 30 % of its playing level. The effect must already be gone, and 0.3 s later
        // the track as well.
        Assert.True(AudioMeter.Rms(rig.Audio.MusicBus[from..]) > 0.3 * 0.35 * rig.Audio.Mixer.MusicLevel);
        Assert.True(AudioMeter.Peak(rig.Audio.EffectsBus[from..]) < 1e-4f);
        rig.Run(0.3);
        Assert.True(AudioMeter.Peak(rig.Audio.Mix[^(rig.Audio.SampleRate / 20)..]) < 1e-4f);
    }

    [Fact]
    public void Level_is_the_players_volume_times_the_sounds_own_balance_times_the_bus_under_the_master()
    {
        using var rig = new Rig(1.0 / 60, (Tone(300, 0.2), true), (Tone(500, 0.2, bus: AudioBus.Music), true));
        var mixer = rig.Audio.Mixer;
        // Measures the second half of a span only, leaving its beginning out of the level.
        double Rms(ReadOnlySpan<float> s) => AudioMeter.Rms(s[(s.Length / 2)..]);
        rig[0].Play();
        rig[1].Play();
        rig.Run(0.5);
        var from = rig.Audio.Position;
        rig.Run(0.5);
        var effects = Rms(rig.Audio.EffectsBus[from..]);
        var music = Rms(rig.Audio.MusicBus[from..]);
        // 0.3535 is 0.5 / √2, the RMS of the tones as made. With volume and gain untouched, the
        // bus level is the only factor left.
        Assert.Equal(0.3535 * mixer.EffectsLevel, effects, 0.01);
        Assert.Equal(0.3535 * mixer.MusicLevel, music, 0.01);

        // The effect is scaled by 0.8 * 0.5 * 0.5 = 0.2 in all, from volume, gain and master. The
        // music gets only the master's 0.5, which shows that one source's settings do not reach
        // another. The master is read from the preferences while sounds play, so no reload is
        // needed.
        rig[0].Volume = 0.8f;
        rig[0].Gain = 0.5f;
        rig.Host.Prefs.SetFloat(AudioMixer.MasterKey, 0.5f);
        rig.Run(0.5);
        from = rig.Audio.Position;
        rig.Run(0.5);
        Assert.Equal(0.3535 * mixer.EffectsLevel * 0.8 * 0.5 * 0.5, Rms(rig.Audio.EffectsBus[from..]), 0.01);
        Assert.Equal(0.3535 * mixer.MusicLevel * 0.5, Rms(rig.Audio.MusicBus[from..]), 0.01);
    }

    [Fact]
    public void The_limiter_holds_every_peak_under_its_ceiling_and_lets_a_quiet_mix_through_untouched()
    {
        // Six tones from 110 to 660 Hz at 0.9 each could add up to 5.4 at most.
        var loud = Enumerable.Range(0, 6).Select(i => (Tone(110 * (i + 1), 0.5, 0.9f), true)).ToArray();
        using var rig = new Rig(1.0 / 60, loud);
        for (var i = 0; i < loud.Length; i++) rig[i].Play();
        rig.Run(1);
        var mix = rig.Audio.Mix;
        // The bus is taken before the limiter and the mix after it: the bus must go over 3 to
        // prove there was something to hold down.
        Assert.True(AudioMeter.Peak(rig.Audio.EffectsBus) > 3f);
        Assert.True(AudioMeter.Peak(mix) <= rig.Audio.Mixer.Ceiling + 1e-6f);
        Assert.True(AudioMeter.Rms(mix) > 0.3f, "held down, not silenced");

        var limiter = new Limiter(44_100);
        var quiet = Enumerable.Range(0, 4000).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        var through = quiet.Select(x => limiter.Process(x)).ToArray();
        // The limiter looks ahead by delaying its output, so output i belongs to input i -
        // Lookahead. The first Lookahead outputs have no input to compare with and are skipped.
        for (var i = limiter.Lookahead; i < quiet.Length; i++) Assert.Equal(quiet[i - limiter.Lookahead], through[i], 1e-5f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-40f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_single_wild_sample_never_gets_past_the_limiter(float wild)
    {
        var limiter = new Limiter(44_100);
        var most = 0f;
        for (var i = 0; i < 1000; i++)
        {
            // One wild value sits in a steady 0.3. Every output must be finite, including those
            // after a NaN or an infinity, so the bad value may not linger in the limiter's state.
            var y = limiter.Process(i == 300 ? wild : 0.3f);
            Assert.True(float.IsFinite(y));
            most = MathF.Max(most, MathF.Abs(y));
        }
        Assert.True(most <= limiter.Ceiling);
    }

    [Fact]
    public void Tone_rolls_off_the_highs_and_leaves_the_lows()
    {
        using var rig = new Rig(1.0 / 60, (Tone(4000, 0.1), true), (Tone(120, 0.1), true));
        // Plays one source with the given tone, lets it settle for 0.3 s and notes the position.
        // After the stop, 0.1 s passes so the sound is gone before the next call. The measured
        // span runs to the end of the mix and includes that tail, which is alike in both calls
        // being compared.
        double Rms(int source, float tone)
        {
            rig[source].Tone = tone;
            rig[source].Play();
            rig.Run(0.3);
            var from = rig.Audio.Position;
            rig.Run(0.3);
            rig[source].Stop();
            rig.Run(0.1);
            return AudioMeter.Rms(rig.Audio.Mix[from..]);
        }
        // At tone 0 the 4000 Hz sine must fall below 15 % of its level at tone 1, while the 120 Hz
        // one keeps over 80 %.
        Assert.True(Rms(0, 0f) < 0.15 * Rms(0, 1f));
        Assert.True(Rms(1, 0f) > 0.8 * Rms(1, 1f));
    }

    [Fact]
    public void One_shots_layer_up_to_a_few_at_once()
    {
        using var rig = new Rig(1.0 / 60, (Flat(0.1f, 0.5), false));
        // Ten are asked for in one frame, but only OneShotsPerClip of them get a voice. The clip
        // lasts 0.5 s, so they all still sound at the first count and have ended by the second.
        for (var i = 0; i < 10; i++) rig[0].PlayOneShot();
        rig.Host.Step();
        rig.Run(0.05);
        Assert.Equal(SoftwareMixer.OneShotsPerClip, rig.Audio.Mixer.SoundingVoices);
        rig.Run(0.6);
        Assert.Equal(0, rig.Audio.Mixer.SoundingVoices);
    }

    /// <summary>What is left of a signal, in dB under it, once the tone at the given frequency is fitted out: images, spurs and noise.</summary>
    private static double ResidueDb(ReadOnlySpan<float> s, double hz, int rate)
    {
        double cc = 0, ss = 0, cs = 0, xc = 0, xs = 0, total = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var (sin, cos) = Math.SinCos(Math.Tau * hz * i / rate);
            cc += cos * cos;
            ss += sin * sin;
            cs += cos * sin;
            xc += s[i] * cos;
            xs += s[i] * sin;
            total += (double)s[i] * s[i];
        }
        // Least squares for a * cos + b * sin, which fits the tone whatever its phase and level.
        // The sums form two equations in a and b, solved here by determinants; det must not be
        // zero, so the span has to be long enough to tell sine from cosine.
        var det = cc * ss - cs * cs;
        var a = (xc * ss - xs * cs) / det;
        var b = (xs * cc - xc * cs) / det;
        double left = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var (sin, cos) = Math.SinCos(Math.Tau * hz * i / rate);
            var r = s[i] - a * cos - b * sin;
            left += r * r;
        }
        return 10 * Math.Log10(left / total);
    }

    [Theory]
    [InlineData(22_050, 5000, 1.0f)] // a clip at half the output rate: its image would sit at 17 kHz
    [InlineData(22_050, 7000, 1.0f)]
    [InlineData(44_100, 3000, 1.37f)] // a clip at the output rate, pitched up
    [InlineData(44_100, 6000, 0.71f)]
    public void Resampling_leaves_no_image_of_a_tone(int clipRate, int hz, float pitch)
    {
        var n = clipRate / 10;
        var tone = new float[n];
        var cycles = Math.Round(hz / 10.0);
        for (var i = 0; i < n; i++) tone[i] = 0.5f * (float)Math.Sin(Math.Tau * cycles * i / n);
        using var rig = new Rig(1.0 / 60, (new AudioClip("tone", clipRate, tone), true));
        rig[0].Pitch = pitch;
        rig[0].Play();
        rig.Run(0.2);
        var from = rig.Audio.Position;
        rig.Run(0.5);
        // The clip lasts 0.1 s, so cycles * 10 is its true frequency, and pitch scales it: 3000 Hz
        // at 1.37 is heard at 4110 Hz. A residue of -60 dB is a millionth of the signal's power.
        var residue = ResidueDb(rig.Since(from), cycles * 10 * pitch, rig.Audio.SampleRate);
        Assert.True(residue < -60, $"what is not the tone is only {-residue:0.0} dB under it");
    }
}
