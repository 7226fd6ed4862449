using System.Numerics;
using Kerbside.Content.Sounds;
using Kerbside.Content.Tests.Sound;
using Kerbside.Game.Levels;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Bench.Sound;

/// <summary>
/// The stereo files the sound is measured from: a minute's drive through the rain level and the convoy level, a
/// car passing the listener, a horn near and far, and a tone through the resampler.
/// </summary>
public static class Scenes
{
    public static void WriteAll(string dir)
    {
        Drive(dir, "level-12-drive", 11, mix => mix.PlayAMinute());
        Drive(dir, "level-13-drive", LevelCatalog.Convoy, FollowTheConvoy);
        PassingCar(dir);
        foreach (var metres in new[] { 5, 50 }) Horn(dir, metres);
        ResamplerTone(dir);
        foreach (var track in new[] { SoundBank.Music(0), SoundBank.Music(1), SoundBank.Music(2), SoundBank.MenuMusic })
            Console.WriteLine($"{track.Name}: {track.Length:0.0} s long, first comes round after {MusicForm.FirstRepeatSeconds(track):0.0} s");
    }

    private static void Stereo(string path, OfflineAudio audio) => WavFile.Write(path, audio.Stereo, audio.SampleRate, channels: 2);

    /// <summary>A minute in a level at the default volumes, the whole mix in stereo and each bus on its own.</summary>
    private static void Drive(string dir, string name, int level, Action<LevelMix> drive)
    {
        using var mix = new LevelMix(level);
        var end = mix.Host.Clock.RealTime + 60;
        drive(mix);
        if (mix.Host.Clock.RealTime < end) mix.Run(end - mix.Host.Clock.RealTime);
        var a = mix.Audio;
        Stereo(Path.Combine(dir, name + ".wav"), a);
        WavFile.Write(Path.Combine(dir, name + "-music.wav"), a.MusicBus, a.SampleRate);
        WavFile.Write(Path.Combine(dir, name + "-effects.wav"), a.EffectsBus, a.SampleRate);
        Console.WriteLine($"{name}: {a.Mix.Length / (double)a.SampleRate:0.0} s stereo, peak {AudioMeter.Db(AudioMeter.Peak(a.Stereo)):0.0} dBFS");
    }

    /// <summary>Drives after the convoy's lead car for the minute, steering for it and keeping a few lengths back.</summary>
    private static void FollowTheConvoy(LevelMix mix)
    {
        var end = mix.Host.Clock.RealTime + 60;
        mix.StartDriving();
        var lead = mix.Game.Squad;
        void Hold(string name, bool on) => mix.Host.Hold("HUD/Controls/" + name, on);
        while (mix.Host.Clock.RealTime < end)
        {
            var bus = mix.Car.Transform;
            var to = (lead.Transform.Position - bus.Position) with { Y = 0 };
            var forward = Vector3.Normalize(bus.Forward with { Y = 0 });
            var right = Vector3.Cross(forward, Vector3.UnitY);
            var angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * 180 / MathF.PI;
            Hold("SteerRight", angle > 4);
            Hold("SteerLeft", angle < -4);
            var cap = Math.Clamp((to.Length() - 14) * 2.5f, 0, 40);
            Hold("Gas", mix.Car.SpeedKmh < cap);
            Hold("Brake", mix.Car.SpeedKmh > cap + 5);
            mix.Host.Step();
        }
        foreach (var name in new[] { "SteerRight", "SteerLeft", "Gas", "Brake" }) Hold(name, false);
    }

    /// <summary>A scene of a listener at the origin facing down -Z and one sound, moved each frame as given.</summary>
    private static OfflineAudio Listen(AudioClip clip, Func<double, Vector3> at, double seconds, float near = 4f)
    {
        using var host = new HeadlessHost { FrameTime = 1.0 / 60 };
        var audio = new OfflineAudio(host.Clock);
        host.Engine.Audio.Output = audio;
        SoundSource source = null!;
        host.LoadScene("Listen", _ =>
        {
            new SceneObject(host.Engine, "Ears").AddComponent<AudioListener>();
            source = new SceneObject(host.Engine, "Sound").AddComponent<SoundSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.Positional = true;
                s.NearDistance = near;
            });
        });
        source.Transform.Position = at(0);
        source.Play();
        var start = host.Clock.RealTime;
        while (host.Clock.RealTime - start < seconds)
        {
            source.Transform.Position = at(host.Clock.RealTime - start);
            host.Step();
        }
        host.Engine.Audio.Output = null;
        return audio;
    }

    /// <summary>A car driving past at 36 km/h, six metres ahead, from 40 m on the left to 40 m on the right.</summary>
    private static void PassingCar(string dir)
    {
        var audio = Listen(SoundBank.CarEngine, t => new Vector3(-40 + 10 * (float)t, 0, -6), 8, near: 3f);
        Stereo(Path.Combine(dir, "passing-car.wav"), audio);
    }

    private static void Horn(string dir, int metres)
    {
        var audio = Listen(SoundBank.Horn, _ => new Vector3(0, 0, -metres), 2);
        Stereo(Path.Combine(dir, $"horn-{metres}m.wav"), audio);
    }

    /// <summary>A 5 kHz tone made at half the output rate, through the mixer: its mirror image would sit at 17 kHz.</summary>
    private static void ResamplerTone(string dir)
    {
        const int rate = 22_050;
        var s = new float[rate];
        for (var i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(MathF.Tau * 5000 * i / rate);
        using var host = new HeadlessHost { FrameTime = 1.0 / 60 };
        var audio = new OfflineAudio(host.Clock);
        host.Engine.Audio.Output = audio;
        SoundSource source = null!;
        host.LoadScene("Tone", _ => source = new SceneObject(host.Engine, "Tone").AddComponent<SoundSource>(t =>
        {
            t.Clip = new AudioClip("tone", rate, s);
            t.Loop = true;
        }));
        source.Play();
        host.Step(30);
        audio.Clear();
        host.Step(120);
        host.Engine.Audio.Output = null;
        WavFile.Write(Path.Combine(dir, "resampler-tone.wav"), audio.Mix, audio.SampleRate);
    }
}
