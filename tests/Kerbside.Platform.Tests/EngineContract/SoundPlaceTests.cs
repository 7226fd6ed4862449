/*
 * Checks panning, distance loss, cab muffling, Doppler shift and the limiter by measuring rendered
 * samples or reading back the source's state. The tests of placed sounds build a Rig, which wires
 * an offline output to a headless host, loads a scene with one listener and one looping tone, and
 * starts it. Hear then advances the host and turns the newly rendered samples into a level per
 * ear. Successive calls measure successive states, so a test changes position or cab before
 * calling it. The limiter test needs no rig and feeds samples in directly.
 */
using System.Numerics;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>
/// Sounds with a place in the world, heard by a listener at the origin facing down -Z (its right is +X): the
/// stereo mix as the offline output renders it, the same one the desktop plays.
/// </summary>
public class SoundPlaceTests
{
    private const int ClipRate = 44_100;

    private static AudioClip Tone(double hz, AudioBus bus = AudioBus.Effects)
    {
        var n = ClipRate / 10;
        var s = new float[n];
        // Rounding to whole cycles per 0.1 s clip lets the loop join without a click: 300 Hz gives
        // 30 cycles in 4410 samples.
        var cycles = Math.Round(hz / 10);
        for (var i = 0; i < n; i++) s[i] = 0.3f * (float)Math.Sin(Math.Tau * cycles * i / n);
        return new AudioClip("tone", ClipRate, s) { Bus = bus };
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = Kit.Host();
        public readonly OfflineAudio Audio;
        public SoundSource Source = null!;
        public AudioListener Listener = null!;

        public Rig(Vector3 at, AudioClip clip, bool positional = true)
        {
            Audio = new OfflineAudio(Host.Clock);
            Host.Engine.Audio.Output = Audio;
            Host.LoadScene("Place", _ =>
            {
                Listener = Host.Obj("Ears").AddComponent<AudioListener>();
                Source = Host.Obj("Sound", at: at).AddComponent<SoundSource>(s =>
                {
                    s.Clip = clip;
                    s.Loop = true;
                    s.Positional = positional;
                });
            });
            // The scene builder sets Source, so this relies on LoadScene having run it before
            // returning.
            Source.Play();
        }

        /// <summary>Left and right RMS in dB over the next half second, after the glide to the new place has settled.</summary>
        public (double Left, double Right) Hear()
        {
            Host.RunSeconds(0.2);
            // Stereo grows as the host runs, so its length here marks where the settled part
            // begins.
            var from = Audio.Stereo.Length;
            Host.RunSeconds(0.5);
            var s = Audio.Stereo[from..];
            var l = new float[s.Length / 2];
            var r = new float[s.Length / 2];
            for (var i = 0; i < l.Length; i++) (l[i], r[i]) = (s[2 * i], s[2 * i + 1]);
            return (AudioMeter.Db(AudioMeter.Rms(l)), AudioMeter.Db(AudioMeter.Rms(r)));
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(10, 0, 6)] // to the right: louder in the right ear
    [InlineData(-10, 0, -6)] // to the left
    [InlineData(0, -10, 0)] // straight ahead: centred
    [InlineData(0, 10, 0)] // straight behind: centred
    public void A_sound_is_panned_towards_its_side(float x, float z, double rightOverLeft)
    {
        using var rig = new Rig(new Vector3(x, 0, z), Tone(300));
        var (l, r) = rig.Hear();
        // The sign picks the ear: -6 demands left at least 6 dB over right, while 0 allows 0.2 dB
        // either way.
        if (rightOverLeft == 0) Assert.Equal(l, r, 0.2);
        else if (rightOverLeft > 0) Assert.True(r - l >= rightOverLeft, $"left {l:0.0} dB, right {r:0.0} dB");
        else Assert.True(l - r >= -rightOverLeft, $"left {l:0.0} dB, right {r:0.0} dB");
    }

    [Fact]
    public void A_sound_falls_off_with_distance_and_is_duller_inside_the_cab()
    {
        using var rig = new Rig(new Vector3(0, 0, -5), Tone(300));
        var near = rig.Hear().Left;
        rig.Source.Transform.Position = new Vector3(0, 0, -50);
        var far = rig.Hear().Left;
        // Ten times the distance must cost at least 12 dB, leaving about a quarter of the
        // amplitude.
        Assert.True(near - far >= 12, $"5 m {near:0.0} dB, 50 m {far:0.0} dB");

        // Back at 5 m, so the cab is the only difference from the first measurement.
        rig.Source.Transform.Position = new Vector3(0, 0, -5);
        rig.Listener.InCab = true;
        var inCab = rig.Hear().Left;
        Assert.True(near - inCab >= 2, $"outside {near:0.0} dB, in the cab {inCab:0.0} dB");
        Assert.True(rig.Source.Muffle < 0.7f);
    }

    [Theory]
    [InlineData(AudioBus.Effects, false)] // the dashboard, a click
    [InlineData(AudioBus.Music, true)] // music has no place even when asked for one
    public void Sounds_without_a_place_stay_centred_at_their_own_level(AudioBus bus, bool positional)
    {
        using var rig = new Rig(new Vector3(30, 0, 0), Tone(300, bus), positional);
        var (l, r) = rig.Hear();
        Assert.Equal(l, r, 0.05);
        // A sine of peak 0.3 has an RMS of about 0.212, or -13.5 dB, before the bus level scales
        // it.
        var level = AudioMeter.Db(0.3 / Math.Sqrt(2) * (bus == AudioBus.Music ? rig.Audio.Mixer.MusicLevel : rig.Audio.Mixer.EffectsLevel));
        if (!positional) Assert.Equal(level, l, 0.3);
    }

    [Fact]
    public void A_sound_coming_closer_sounds_higher_and_one_going_away_lower()
    {
        using var rig = new Rig(new Vector3(0, 0, -100), Tone(300));
        float PitchWhileMoving(float metresPerSecond)
        {
            for (var i = 0; i < 10; i++)
            {
                // At 20 m/s this is a third of a metre per frame towards the listener; a negative
                // speed moves it away.
                rig.Source.Transform.Position += new Vector3(0, 0, metresPerSecond / 60f);
                rig.Host.Step();
            }
            return rig.Source.Doppler;
        }
        // With sound at about 343 m/s, 343/323 is 1.06 and 343/363 is 0.94, inside the two ranges.
        Assert.InRange(PitchWhileMoving(20), 1.04f, 1.08f);
        Assert.InRange(PitchWhileMoving(-20), 0.93f, 0.97f);
        // A jump (the camera cut to another view) is no motion.
        rig.Source.Transform.Position = new Vector3(0, 0, -400);
        // The source has moved 300 m in one frame, and the ratio must be exactly 1 after this
        // single step.
        rig.Host.Step();
        Assert.Equal(1f, rig.Source.Doppler);
    }

    [Fact]
    public void The_limiter_turns_both_channels_down_alike()
    {
        var limiter = new Limiter(44_100);
        var most = 0f;
        for (var i = 0; i < 4000; i++)
        {
            var x = MathF.Sin(i * 0.05f);
            var (l, r) = limiter.Process(3f * x, 0.3f * x);
            most = MathF.Max(most, MathF.Abs(l));
            // Right goes in at a tenth of left, so one shared gain keeps r / l at 0.1. Small
            // values of l are skipped because the division would magnify rounding.
            if (i > 1000 && MathF.Abs(l) > 0.1f) Assert.Equal(0.1f, r / l, 1e-3f);
        }
        // The opening samples count here too, so the ceiling must hold from the start although the
        // input peaks near 3.
        Assert.True(most <= limiter.Ceiling);
    }
}
