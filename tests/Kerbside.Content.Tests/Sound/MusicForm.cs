using Kerbside.Content.Sounds;
using Kerbside.Platform.Audio;

namespace Kerbside.Content.Tests.Sound;

/// <summary>How long a track goes before it plays on as it began. Also used by the script that measures the sound.</summary>
public static class MusicForm
{
    /// <summary>The first whole number of bars after which the track plays on as it began; its length when it never does.</summary>
    public static double FirstRepeatSeconds(AudioClip track)
    {
        var s = track.ToFloats();
        var bar = SoundBank.BarSamples(track);
        if (bar <= 0) return track.Length;
        for (var lag = bar; lag < s.Length; lag += bar)
        {
            // The next eight bars (or what is left) against those a lag later, wrapping round the loop.
            var span = Math.Min(8 * bar, s.Length - lag);
            double same = 0, energy = 0;
            for (var i = 0; i < span; i++)
            {
                var a = s[i];
                var b = s[(i + lag) % s.Length];
                same += (a - b) * (a - b);
                energy += a * a;
            }
            if (same < 1e-4 * energy) return (double)lag / track.SampleRate;
        }
        return track.Length;
    }
}
