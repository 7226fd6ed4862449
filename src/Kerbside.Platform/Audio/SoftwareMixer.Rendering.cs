using System.Runtime.CompilerServices;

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
        if (Settled(v)) MixSteady(v, left, right);
        else MixEasing(v, left, right);
    }

    private static bool Settled(Voice v) =>
        v.Fade >= 1f && v.FadeStep >= 0 && v.Pitch == v.PitchTarget && MathF.Abs(v.GainTarget - v.Gain) < 1e-6f &&
        MathF.Abs(v.ToneTarget - v.ToneCoef) < 1e-6f && MathF.Abs(v.LeftTarget - v.Left) < 1e-6f && MathF.Abs(v.RightTarget - v.Right) < 1e-6f;

    /// <summary>Most voices most of the time: nothing gliding, so the loop only reads, filters and adds.</summary>
    private void MixSteady(Voice v, Span<float> left, Span<float> right)
    {
        var data = v.Clip!.Pcm;
        var unit = v.Clip.Step;
        var length = data.Length;
        var advance = v.Pitch * ((double)v.Clip.SampleRate / SampleRate);
        var pos = v.Position;
        var coef = v.ToneTarget;
        var y = v.Filtered;
        var gl = v.GainTarget * v.LeftTarget;
        var gr = v.GainTarget * v.RightTarget;
        var loop = v.Loop;
        for (var i = 0; i < left.Length; i++)
        {
            var x = Read(data, pos, loop) * unit;
            y = coef >= 1f ? x : y + coef * (x - y);
            left[i] += y * gl;
            right[i] += y * gr;
            if (!Advance(ref pos, advance, length, loop))
            {
                v.Sounding = false;
                break;
            }
        }
        v.Position = pos;
        v.Filtered = y;
    }

    private void MixEasing(Voice v, Span<float> left, Span<float> right)
    {
        var clip = v.Clip!;
        var data = clip.Pcm;
        var unit = clip.Step;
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
        // The targets held in locals: the loop writes only the buses, so nothing here changes under it.
        float gainTo = v.GainTarget, pitchTo = v.PitchTarget, coefTo = v.ToneTarget, leftTo = v.LeftTarget, rightTo = v.RightTarget;
        var fadeStep = v.FadeStep;
        var loop = v.Loop;
        var advance = pitch * step;
        for (var i = 0; i < left.Length; i++)
        {
            // The pitch moves in small steps, a few a millisecond: a step of pitch keeps the wave unbroken, so it is
            // heard as a glide, and the playhead's stride stays the same in between.
            if ((i & (PitchStride - 1)) == 0 && pitch != pitchTo)
            {
                pitch += (pitchTo - pitch) * _pitchEase;
                // Settled exactly, so a clip at the output rate plays sample for sample.
                if (MathF.Abs(pitchTo - pitch) < 1e-6f) pitch = pitchTo;
                advance = pitch * step;
            }
            gain += (gainTo - gain) * ease;
            coef += (coefTo - coef) * ease;
            pl += (leftTo - pl) * ease;
            pr += (rightTo - pr) * ease;
            fade += fadeStep;
            if (fade >= 1f) fade = 1f;
            else if (fade <= 0f && fadeStep < 0)
            {
                v.Sounding = false;
                break;
            }

            var x = Read(data, pos, loop) * unit;
            y += coef * (x - y);
            var s = y * gain * fade;
            left[i] += s * pl;
            right[i] += s * pr;

            if (!Advance(ref pos, advance, length, loop))
            {
                v.Sounding = false;
                break;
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

    /// <summary>The clip at a playhead between its samples, in its steps; one on a sample is taken as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Read(short[] data, double pos, bool loop)
    {
        var index = (int)pos;
        var frac = (float)(pos - index);
        return frac > 0f ? Resampler.At(data, index, frac, loop) : data[index];
    }

    /// <summary>Moves the playhead on, round a loop; false once a one-shot has run off its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Advance(ref double pos, double step, int length, bool loop)
    {
        pos += step;
        if (pos < length) return true;
        if (!loop) return false;
        pos %= length;
        return true;
    }
}
