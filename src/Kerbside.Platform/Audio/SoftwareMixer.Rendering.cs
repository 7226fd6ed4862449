namespace Kerbside.Platform.Audio;

// Rendering: every voice resampled, eased, filtered and panned into its bus, the buses summed under the master and
// limited as one stereo pair.
public sealed partial class SoftwareMixer
{
    private void RenderBlock(Span<float> stereo, Span<float> musicOut, Span<float> effectsOut)
    {
        var n = stereo.Length / 2;
        var musicL = _musicL.AsSpan(0, n);
        var musicR = _musicR.AsSpan(0, n);
        var effectsL = _effectsL.AsSpan(0, n);
        var effectsR = _effectsR.AsSpan(0, n);
        musicL.Clear();
        musicR.Clear();
        effectsL.Clear();
        effectsR.Clear();
        var sounding = 0;
        foreach (var v in _sourceVoices)
            if (v.Sounding)
            {
                if (v.Bus == AudioBus.Music) Mix(v, musicL, musicR);
                else Mix(v, effectsL, effectsR);
                if (v.Sounding) sounding++;
            }
        for (var i = _freeVoices.Count - 1; i >= 0; i--)
        {
            var v = _freeVoices[i];
            if (v.Sounding)
            {
                if (v.Bus == AudioBus.Music) Mix(v, musicL, musicR);
                else Mix(v, effectsL, effectsR);
            }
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
        var musicLevel = MusicLevel;
        var effectsLevel = EffectsLevel;
        for (var i = 0; i < n; i++)
        {
            master += (_masterTarget - master) * ease;
            var ml = musicL[i] * musicLevel * master;
            var mr = musicR[i] * musicLevel * master;
            var el = effectsL[i] * effectsLevel * master;
            var er = effectsR[i] * effectsLevel * master;
            if (!musicOut.IsEmpty) musicOut[i] = 0.5f * (ml + mr);
            if (!effectsOut.IsEmpty) effectsOut[i] = 0.5f * (el + er);
            var (l, r) = _limiter.Process(ml + el, mr + er);
            stereo[2 * i] = l;
            stereo[2 * i + 1] = r;
        }
        _master = master;
    }

    private void Mix(Voice v, Span<float> left, Span<float> right)
    {
        var clip = v.Clip!;
        var data = clip.Samples;
        var length = data.Length;
        var step = (double)clip.SampleRate / SampleRate;
        var ease = _ease;
        var pos = v.Position;
        var gain = v.Gain;
        var pitch = v.Pitch;
        var coef = v.ToneCoef;
        var y = v.Filtered;
        var fade = v.Fade;
        var pl = v.Left;
        var pr = v.Right;
        for (var i = 0; i < left.Length; i++)
        {
            gain += (v.GainTarget - gain) * ease;
            pitch += (v.PitchTarget - pitch) * ease;
            // Settled exactly, so a clip at the output rate plays sample for sample.
            if (MathF.Abs(v.PitchTarget - pitch) < 1e-6f) pitch = v.PitchTarget;
            coef += (v.ToneTarget - coef) * ease;
            pl += (v.LeftTarget - pl) * ease;
            pr += (v.RightTarget - pr) * ease;
            fade += v.FadeStep;
            if (fade >= 1f) fade = 1f;
            else if (fade <= 0f && v.FadeStep < 0)
            {
                v.Sounding = false;
                break;
            }

            var index = (int)pos;
            var x = Resampler.At(data, index, (float)(pos - index), v.Loop);
            y += coef * (x - y);
            var s = y * gain * fade;
            left[i] += s * pl;
            right[i] += s * pr;

            pos += pitch * step;
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    v.Sounding = false;
                    break;
                }
                pos %= length;
            }
        }
        v.Position = pos;
        v.Gain = gain;
        v.Pitch = pitch;
        v.ToneCoef = coef;
        v.Filtered = y;
        v.Fade = MathF.Max(0f, fade);
        v.Left = pl;
        v.Right = pr;
    }
}
