using System.Diagnostics;
using Kerbside.Content.Sounds;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Bench.Sound;

/// <summary>
/// What the sound thread costs a frame: 32 voices of the game's own clips mixed in blocks of one 60 Hz frame, at
/// their own pitch, each off its own pitch (so each goes through the band-limited resampler), or each off its
/// pitch and gliding to a new one every frame, as a moving sound does. Every voice is mixed into both channels,
/// centred or not, so panning costs the same.
/// </summary>
public static class FrameCost
{
    public const int Voices = 32;

    public static (double Median, double P99) Measure(HeadlessHost host, bool pitched, bool gliding = false)
    {
        var clips = SoundBank.All.Where(c => c.SampleCount > 4096).ToArray();
        var sources = new List<SoundSource>();
        for (var i = 0; i < Voices; i++)
        {
            var o = new SceneObject(host.Engine, $"Voice{i}");
            var n = i;
            sources.Add(o.AddComponent<SoundSource>(s =>
            {
                s.Clip = clips[n % clips.Length];
                s.Loop = true;
                s.Pitch = pitched ? 0.8f + 0.025f * n : 1f;
                s.Gain = 0.05f;
            }));
        }
        foreach (var s in sources) s.Play();
        var mixer = new SoftwareMixer();
        var frames = mixer.SampleRate / 60;
        var block = new float[2 * frames];
        var times = new List<double>();
        var watch = new Stopwatch();
        for (var i = 0; i < 60 * 30; i++)
        {
            if (gliding)
                for (var k = 0; k < Voices; k++) sources[k].Pitch = 0.8f + 0.025f * k + 0.01f * MathF.Sin(i * 0.1f + k);
            mixer.Update(sources, []);
            watch.Restart();
            mixer.Render(block);
            watch.Stop();
            if (i >= 60) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        foreach (var s in sources) host.Engine.Destroy(s.SceneObject);
        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.99)]);
    }
}
