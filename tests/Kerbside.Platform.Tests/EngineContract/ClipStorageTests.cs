/*
 * Checks how closely an audio clip gives back the samples it was made from. Each named wave goes
 * in as floats and is read back both in bulk and one sample at a time, and the error is measured
 * against the clip's own step size. The waves cover loud, quiet, noisy, over-range and silent
 * input.
 */
using Kerbside.Platform.Audio;

namespace Kerbside.Platform.Tests.EngineContract;

public class ClipStorageTests
{
    public static TheoryData<string, float[]> Clips => new()
    {
        { "full-scale sine", Wave(4410, i => MathF.Sin(i * 0.07f)) },
        { "quiet tail", Wave(2000, i => 0.001f * MathF.Exp(-i / 300f) * MathF.Sin(i * 0.3f)) },
        { "noise at the rails", Wave(3000, i => (i * 7919 % 2001 - 1000) / 1000f) },
        { "louder than full scale", Wave(1000, i => 3f * MathF.Sin(i * 0.01f)) },
        { "silence", new float[500] },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Stored_samples_come_back_within_half_a_step(string name, float[] samples)
    {
        var clip = new AudioClip(name, 44100, samples);
        var back = clip.ToFloats();
        Assert.Equal(samples.Length, clip.SampleCount);
        // The step may grow with the peak but only above full scale: a peak of 3 allows 3 / 32767,
        // and anything up to 1 allows 1 / 32767. It must stay above zero even for silence.
        Assert.True(clip.Step > 0 && clip.Step <= MathF.Max(1f, AudioMeter.Peak(samples)) / short.MaxValue * 1.0001f, name);
        for (var i = 0; i < samples.Length; i++)
        {
            // Rounding to the nearest step is off by half a step at most; the extra 0.0001 leaves
            // room for float error.
            Assert.True(MathF.Abs(back[i] - samples[i]) <= clip.Step * 0.5001f, $"{name}: sample {i} came back as {back[i]}, not {samples[i]}");
            Assert.Equal(back[i], clip.Sample(i));
        }
        // A louder clip is not clipped: its peak survives.
        Assert.Equal(AudioMeter.Peak(samples), AudioMeter.Peak(back), 3);
    }

    private static float[] Wave(int n, Func<int, float> at)
    {
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = at(i);
        return s;
    }
}
