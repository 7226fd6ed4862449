/*
 * Turns the voices into samples, one block per call of RenderBlock. Mix adds each sounding voice
 * to the music or effects bus and writes its position, eased values and fade back, so the next
 * block goes on without a jump. A voice that ends there only clears Sounding; RenderBlock then
 * returns free voices to the pool, while a source's voice stays with its source. The summed buses
 * pass through the limiter in sample order.
 */
namespace Kerbside.Platform.Audio;

// Rendering: every voice resampled, eased and filtered into its bus, the buses summed under the master and limited.
public sealed partial class SoftwareMixer
{
    private void RenderBlock(Span<float> output, Span<float> musicOut, Span<float> effectsOut)
    {
        var n = output.Length;
        var music = _music.AsSpan(0, n);
        var effects = _effects.AsSpan(0, n);
        // Mix adds to the buses, so what the last block left must go first.
        music.Clear();
        effects.Clear();
        var sounding = 0;
        foreach (var v in _sourceVoices)
            if (v.Sounding)
            {
                Mix(v, v.Bus == AudioBus.Music ? music : effects);
                if (v.Sounding) sounding++;
            }
        // Walked backwards because RemoveAt shifts only the entries already visited.
        for (var i = _freeVoices.Count - 1; i >= 0; i--)
        {
            var v = _freeVoices[i];
            if (v.Sounding) Mix(v, v.Bus == AudioBus.Music ? music : effects);
            if (v.Sounding)
            {
                sounding++;
                continue;
            }
            _freeVoices.RemoveAt(i);
            _pool.Push(v);
        }
        SoundingVoices = sounding;

        var master = _master;
        var ease = _ease;
        for (var i = 0; i < n; i++)
        {
            master += (_masterTarget - master) * ease;
            var m = music[i] * MusicLevel * master;
            var e = effects[i] * EffectsLevel * master;
            if (!musicOut.IsEmpty) musicOut[i] = m;
            if (!effectsOut.IsEmpty) effectsOut[i] = e;
            output[i] = _limiter.Process(m + e);
        }
        _master = master;
    }

    private void Mix(Voice v, Span<float> bus)
    {
        var clip = v.Clip!;
        var data = clip.Samples;
        var length = data.Length;
        // Clip samples per output sample at pitch 1: a 22050 Hz clip at 44100 gives 0.5.
        var step = (double)clip.SampleRate / SampleRate;
        var ease = _ease;
        var pos = v.Position;
        var gain = v.Gain;
        var pitch = v.Pitch;
        var coef = v.ToneCoef;
        var y = v.Filtered;
        var fade = v.Fade;
        for (var i = 0; i < bus.Length; i++)
        {
            gain += (v.GainTarget - gain) * ease;
            pitch += (v.PitchTarget - pitch) * ease;
            coef += (v.ToneTarget - coef) * ease;
            fade += v.FadeStep;
            // A fade at zero ends the voice only while falling, so a fresh start is not taken for
            // an end.
            if (fade >= 1f) fade = 1f;
            else if (fade <= 0f && v.FadeStep < 0)
            {
                v.Sounding = false;
                break;
            }

            var index = (int)pos;
            var frac = (float)(pos - index);
            var a = data[index];
            // The last sample blends into the first in a loop, and into silence otherwise.
            var b = index + 1 < length ? data[index + 1] : v.Loop ? data[0] : 0f;
            var x = a + (b - a) * frac;
            y += coef * (x - y);
            bus[i] += y * gain * fade;

            pos += pitch * step;
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Sounding = false;
                    break;
                }
                // The remainder keeps the fraction: 100.5 in a 100-sample loop goes on at 0.5.
                pos %= length;
            }
        }
        v.Position = pos;
        v.Gain = gain;
        v.Pitch = pitch;
        v.ToneCoef = coef;
        v.Filtered = y;
        v.Fade = MathF.Max(0f, fade);
    }
}
