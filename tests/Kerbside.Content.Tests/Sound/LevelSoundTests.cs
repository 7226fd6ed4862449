/*
 * Plays shipped levels headless and measures the sound they produce. Tests that judge loudness or
 * dropouts bring a LevelMix to the state they want, note Audio.Position, play on with Run, and
 * slice the mix or a bus from that position, so loading and start-up stay out of the figures. The
 * others step the host a frame at a time and look at volumes, gains and the clips that are
 * playing. Nothing sounds or changes until the host is stepped, so a press or a stored setting is
 * followed by a step before a result that needs a frame is checked. The free-driving test needs no
 * mix and uses a HeadlessHost directly.
 */
using Kerbside.Content.Scenes;
using Kerbside.Content.Sounds;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Sound;

/// <summary>
/// The sound of a shipped level, mixed offline by the rules the desktop plays by: how loud it gets, whether the
/// music can be heard over the engine, whether loops ever drop out, and whether the engine's pitch glides.
/// </summary>
public class LevelSoundTests
{
    private static double Db(double level) => AudioMeter.Db(level);

    [Fact]
    public void Every_source_at_once_with_every_slider_up_stays_under_full_scale()
    {
        using var mix = new LevelMix(music: 1, sfx: 1, master: 1);
        mix.PlayEverySource();
        // Position serves as the index of the next sample in Mix, MusicBus and EffectsBus alike,
        // so one number cuts all three at the same moment. It is read after PlayEverySource, which
        // leaves the quieter start-up out.
        var from = mix.Audio.Position;
        mix.Run(2);
        var loud = mix.Audio.Mix[from..];

        // Without the limiter this sum goes well past full scale.
        var unlimited = new float[loud.Length];
        var music = mix.Audio.MusicBus[from..];
        var effects = mix.Audio.EffectsBus[from..];
        // The two buses added sample by sample give the mix as it would be before limiting. The
        // first assert needs this sum to pass 1.0; otherwise the checks on the limited mix would
        // succeed without the limiter having had anything to do.
        for (var i = 0; i < unlimited.Length; i++) unlimited[i] = music[i] + effects[i];
        Assert.True(AudioMeter.Peak(unlimited) > 1f, $"the test should push the mix hard: {Db(AudioMeter.Peak(unlimited)):0.0} dB");
        // -0.3 dB is a linear peak of about 0.966, so a little headroom is demanded, not just the
        // absence of clipped samples.
        Assert.True(Db(AudioMeter.Peak(loud)) <= -0.3, $"peak {Db(AudioMeter.Peak(loud)):0.00} dBFS");
        Assert.Equal(0, AudioMeter.OverFullScale(loud));
    }

    [Fact]
    public void A_minute_of_driving_has_no_dropout_and_the_engine_pitch_glides()
    {
        using var mix = new LevelMix();
        mix.StartDriving();
        var from = mix.Audio.Position;
        // EnginePitch gains one entry per frame, so this count marks where driving begins in that
        // list, as the sample position does in the buses.
        var frames = mix.EnginePitch.Count;
        // Gas, gear changes, lifting off and braking: the pitch must glide through all of it.
        for (var round = 0; round < 3; round++)
        {
            // A round lasts 6 + 1.5 + 1.5 = 9 seconds, so the three come to 27. The pedals are
            // held states: each must be let go explicitly or it would carry over into the next
            // phase.
            mix.Gas(true);
            mix.Run(6);
            mix.Gas(false);
            mix.Run(1.5);
            mix.Brake(true);
            mix.Run(1.5);
            mix.Brake(false);
        }
        // Idling on until the music has come round its loop.
        mix.Run(Math.Max(1, SoundBank.Music(0).Length - (mix.Audio.Position - from) / (double)mix.Audio.SampleRate + 2));
        // After the 27 seconds of driving, the wait above lasts the track's length less 27 plus 2,
        // so the slices reach about two seconds past one full loop. A 150 second track would give
        // 125 seconds of idling.
        var rate = mix.Audio.SampleRate;
        var engine = mix.Audio.EffectsBus[from..];
        var music = mix.Audio.MusicBus[from..];

        // The music ran past the end of its loop at least once, and neither loop ever fell silent.
        Assert.True(music.Length / (double)rate > SoundBank.Music(0).Length);
        Assert.True(AudioMeter.LongestGap(engine, rate) < 0.001, $"engine gap of {AudioMeter.LongestGap(engine, rate) * 1000:0.0} ms");
        Assert.True(AudioMeter.LongestGap(music, rate) < 0.001, $"music gap of {AudioMeter.LongestGap(music, rate) * 1000:0.0} ms");

        // Frames in which the engine was silent are recorded as NaN and dropped here, since they
        // would spoil the minimum and maximum. The lowest pitch left is idling, which must sit
        // within 2 % of the clip's own pitch.
        var pitches = mix.EnginePitch.Skip(frames).Where(float.IsFinite).ToList();
        Assert.InRange(pitches.Min(), 0.98f, 1.02f);
        Assert.True(pitches.Max() > 1.3f, $"the revs should be heard rising: top pitch {pitches.Max():0.00}");
        // One semitone is a ratio of about 1.06 between neighbouring frames. LargestPitchStep
        // looks at the whole recording, starting the engine included, and passes over pairs with a
        // silent frame.
        Assert.True(mix.LargestPitchStep() <= 1.0, $"pitch step of {mix.LargestPitchStep():0.00} semitones in one frame");
    }

    [Fact]
    public void Music_can_be_heard_over_the_engine_at_the_default_volumes()
    {
        using var mix = new LevelMix(music: 0.5f, sfx: 0.5f);
        mix.StartDriving();
        mix.Run(2);
        // Idling, then pulling away: only the engine plays on the effects bus.
        var from = mix.Audio.Position;
        mix.Run(2);
        mix.Gas(true);
        mix.Run(4);
        var engine = Db(AudioMeter.Rms(mix.Audio.EffectsBus[from..]));
        var music = Db(AudioMeter.Rms(mix.Audio.MusicBus[from..]));
        // The difference is taken without its sign, so music that drowns the engine fails just as
        // music lost under it does. 6 dB is roughly a factor of two in amplitude.
        Assert.True(Math.Abs(music - engine) <= 6, $"music {music:0.0} dB against the engine's {engine:0.0} dB");
    }

    [Fact]
    public void Master_volume_scales_the_whole_mix_and_a_save_without_it_plays_at_full()
    {
        // Each call plays a level of its own, so no volume carries over between calls. With null,
        // LevelMix writes no master setting at all, which stands for a save that lacks one.
        double Rms(float? master)
        {
            using var mix = new LevelMix(master: master);
            mix.Run(3);
            // SampleRate entries are one second of sound, so the slice leaves out the first second
            // of the mix.
            return Db(AudioMeter.Rms(mix.Audio.Mix[(mix.Audio.SampleRate)..]));
        }
        var full = Rms(null);
        Assert.Equal(full, Rms(1), 1);
        // Halving the amplitude is 20 * log10(0.5) = -6.02 dB. The last argument compares to one
        // decimal place.
        Assert.Equal(full - 6.02, Rms(0.5f), 1);
        Assert.True(Rms(0) < -100);
    }

    [Fact]
    public void The_effects_volume_keeps_the_buses_own_balance_of_engine_horn_and_indicator()
    {
        using var mix = new LevelMix(sfx: 0.5f);
        var car = mix.Car;
        // A factor common to both sounds cancels out of this ratio, so it shows their balance
        // whatever the effects volume is.
        float Balance() => car.HornSound!.MixGain / car.IndicatorSound!.MixGain;
        var authored = Balance();
        // Checks the premise first: if horn and indicator had equal gains, a save that flattened
        // them all to one level would go unnoticed.
        Assert.True(car.EngineSound!.Gain < 1f && Math.Abs(authored - 1) > 0.1f, "the bus's sounds should be balanced against each other");
        mix.Prefs.SetFloat("Sfx", 0.3f);
        mix.Game.SettingPanel.SetActive(true);
        mix.Host.Step();
        mix.Host.Press(nameof(Kerbside.Game.Frontend.SettingsPanel.SettingSaveButn));
        Assert.Equal(0.3f, car.HornSound!.Volume);
        Assert.Equal(authored, Balance(), 1e-4f);
    }

    [Fact]
    public void The_master_slider_shows_the_stored_volume_and_the_mix_follows_it_at_once()
    {
        using var mix = new LevelMix(master: 0.4f);
        var slider = mix.Host.FindPath("Panels/SettingPanel/MasterSlider").GetComponent<Kerbside.Platform.Ui.Slider>()!;
        mix.Game.SettingPanel.SetActive(true);
        mix.Host.Step();
        Assert.Equal(0.4f, slider.Value);
        Assert.Equal(0.4f, mix.Host.Engine.Audio.MasterVolume);

        // No save button is pressed here: moving the slider alone must reach both the stored
        // setting and the playing mix within a frame.
        mix.Host.SetSlider("Panels/SettingPanel/MasterSlider", 0.8f);
        mix.Host.Step();
        Assert.Equal(0.8f, mix.Host.Prefs.GetFloat(AudioMixer.MasterKey));
        Assert.Equal(0.8f, mix.Host.Engine.Audio.MasterVolume);
        // Closed and opened again, it shows what was stored meanwhile.
        mix.Game.SettingPanel.SetActive(false);
        mix.Host.Prefs.SetFloat(AudioMixer.MasterKey, 0.25f);
        mix.Game.SettingPanel.SetActive(true);
        mix.Host.Step();
        Assert.Equal(0.25f, slider.Value);
    }

    [Fact]
    public void The_engine_button_sounds_one_starter_and_the_stop_sound_when_it_stops()
    {
        using var mix = new LevelMix();
        // The briefing is passed step by step because LevelMix.StartDriving returns only once the
        // engine runs, and the starter has to be counted one frame after the press.
        if (!mix.Host.RunUntil(() => mix.Game.ObjectivePanel.ActiveInHierarchy, 20 * LevelMix.Fps)) throw new InvalidOperationException("No objective panel.");
        mix.Host.Press("GotitButton");
        mix.Host.Step();
        // Clips are matched by reference and counted per source, so a starter triggered twice
        // shows up as 2.
        int Playing(AudioClip clip) => mix.Host.Engine.Audio.Sources.Count(s => s.IsPlaying && ReferenceEquals(s.Clip, clip));

        mix.Host.Press(nameof(CockpitButtons.StartEngineBtn));
        mix.Host.Step();
        Assert.Equal(1, Playing(SoundBank.Starter));
        mix.Run(2);
        Assert.True(mix.Car.EngineRunning);
        // The same button stops a running engine, hence the check that it runs before this second
        // press.
        mix.Host.Press(nameof(CockpitButtons.StartEngineBtn));
        mix.Host.Step();
        Assert.Equal(1, Playing(SoundBank.EngineStop));
        Assert.Equal(0, Playing(SoundBank.Starter));
    }

    [Fact]
    public void Free_driving_starts_the_engine_with_the_buses_own_starter()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(FreeDriveScene.Definition(host.Engine, 0, (_, _) => { }));
        host.Load(FreeDriveScene.Name);
        host.Step(10);
        var car = host.Engine.Vehicles().ActivePlayer!;
        int Starters() => host.Engine.Audio.Sources.Count(s => s.IsPlaying && ReferenceEquals(s.Clip, SoundBank.Starter));
        // Stopping the engine first gives the button a start to make, whatever state the scene
        // left the car in.
        car.StopEngine();
        host.Step();
        host.Press("EngineButton");
        host.Step();
        Assert.True(car.IsStarting);
        Assert.Equal(1, Starters());
    }
}
