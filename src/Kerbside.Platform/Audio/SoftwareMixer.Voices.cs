using System.Diagnostics.CodeAnalysis;

namespace Kerbside.Platform.Audio;

// Voices: the sources' state applied to their voices, one-shots, fading tails of restarted sounds and the pool.
public sealed partial class SoftwareMixer
{
    private void ApplySources()
    {
        foreach (var v in _sourceVoices) v.Seen = false;
        for (var i = 0; i < _workingCount; i++)
        {
            ref var st = ref _working[i];
            if (!_bySource.TryGetValue(st.Key, out var v))
            {
                v = Rent();
                // Stops made before the voice existed are taken as seen, while PlayCount stays 0
                // from Reset, so a source already played once (count 1) starts now.
                v.StopCount = st.StopCount;
                _bySource[st.Key] = v;
                _sourceVoices.Add(v);
            }
            v.Seen = true;
            Apply(v, ref st);
        }
        _gone.Clear();
        foreach (var (key, v) in _bySource)
            if (!v.Seen) _gone.Add(key);
        foreach (var key in _gone)
        {
            var v = _bySource[key];
            _bySource.Remove(key);
            _sourceVoices.Remove(v);
            // A source that went away (its scene ended) fades out instead of cutting off.
            if (v.Sounding) MoveToTail(v);
            else _pool.Push(v);
        }
    }

    private void Apply(Voice v, ref SourceState st)
    {
        if (!ReferenceEquals(v.Clip, st.Clip))
        {
            if (v.Sounding) Tail(v);
            v.Clip = st.Clip;
            v.Sounding = false;
        }
        v.Loop = st.Loop;
        v.Bus = st.Bus;
        v.GainTarget = st.Gain;
        v.PitchTarget = st.Pitch;
        v.ToneTarget = ToneCoefficient(st.Tone);
        SetPan(v, st.Bus == AudioBus.Music ? 0f : st.Pan);
        if (st.StopCount != v.StopCount)
        {
            v.StopCount = st.StopCount;
            if (v.Sounding) v.FadeStep = -FadeOutStep(v);
        }
        if (st.PlayCount != v.PlayCount)
        {
            v.PlayCount = st.PlayCount;
            if (st.Playing && Playable(st.Clip))
            {
                if (v.Sounding) Tail(v);
                Start(v, st.Clip, st.Gain, st.Pitch, st.Tone);
            }
        }
        else if (st.Playing && st.Loop && Playable(st.Clip) && (!v.Sounding || v.FadeStep < 0))
        {
            // A loop the game still plays (its fade-out was cut short by a new frame saying so): keep it going.
            if (!v.Sounding) Start(v, st.Clip, st.Gain, st.Pitch, st.Tone);
            else v.FadeStep = _fadeInStep;
        }
        else if (!st.Playing && st.Loop && v.Sounding && v.FadeStep >= 0)
        {
            v.FadeStep = -FadeOutStep(v);
        }
    }

    /// <summary>
    /// Per-sample step: at 44100 Hz music takes 8820 samples to fall from full to silent, effects
    /// about 353.
    /// </summary>
    private float FadeOutStep(Voice v) => v.Bus == AudioBus.Music ? _musicFadeOutStep : _fadeOutStep;

    private static bool Playable([NotNullWhen(true)] AudioClip? clip) => clip is { SampleCount: > 0, SampleRate: > 0 };

    private void Start(Voice v, AudioClip clip, float gain, float pitch, float tone)
    {
        v.Clip = clip;
        v.Position = 0;
        v.Sounding = true;
        v.Fade = 0;
        v.FadeStep = _fadeInStep;
        v.Gain = v.GainTarget = gain;
        v.Pitch = v.PitchTarget = pitch;
        v.ToneCoef = v.ToneTarget = ToneCoefficient(tone);
        v.Filtered = 0;
        // A new sound starts where it is; only a moving one glides across.
        v.Left = v.LeftTarget;
        v.Right = v.RightTarget;
        v.Age = ++_voiceAge;
    }

    /// <summary>Lets the sound the voice is making fade out on a free voice, so the voice can start afresh.</summary>
    private void Tail(Voice v)
    {
        var t = Rent();
        // The copy carries position, filter state and fade level, so the sound goes on falling
        // from where it was.
        t.CopyFrom(v);
        t.FadeStep = -FadeOutStep(t);
        AddFree(t);
        v.Sounding = false;
    }

    /// <summary>
    /// Hands over the voice itself, without a copy, because ApplySources has already taken it from
    /// its source.
    /// </summary>
    private void MoveToTail(Voice v)
    {
        v.FadeStep = -FadeOutStep(v);
        AddFree(v);
    }

    private void StartOneShot(ShotState shot)
    {
        if (!Playable(shot.Clip)) return;
        Voice? oldest = null;
        var same = 0;
        foreach (var f in _freeVoices)
        {
            if (!ReferenceEquals(f.Clip, shot.Clip) || f.FadeStep < 0) continue;
            same++;
            if (oldest == null || f.Age < oldest.Age) oldest = f;
        }
        if (same >= OneShotsPerClip && oldest != null) oldest.FadeStep = -_fadeOutStep;
        var v = Rent();
        v.Loop = false;
        v.Bus = shot.Bus;
        SetPan(v, shot.Bus == AudioBus.Music ? 0f : shot.Pan);
        Start(v, shot.Clip, shot.Gain, shot.Pitch, shot.Tone);
        AddFree(v);
    }

    private void AddFree(Voice v)
    {
        // Keeps the list at 32 or fewer; the voice dropped here gets no fade.
        if (_freeVoices.Count >= FreeVoices)
        {
            // Out of voices: the oldest free one goes at once (it is most likely a fading tail).
            var oldest = 0;
            for (var i = 1; i < _freeVoices.Count; i++)
                if (_freeVoices[i].Age < _freeVoices[oldest].Age) oldest = i;
            _pool.Push(_freeVoices[oldest]);
            _freeVoices.RemoveAt(oldest);
        }
        _freeVoices.Add(v);
    }

    private Voice Rent()
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        // Cleared on the way out, so voices can be pushed to the pool in whatever state they
        // ended.
        v.Reset();
        return v;
    }

    /// <summary>
    /// Constant-power panning, scaled so a centred sound plays at its own level in both channels: a sound moving
    /// across the field keeps its loudness.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2f);

    private static void SetPan(Voice v, float pan)
    {
        var angle = (Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f) + 1f) * MathF.PI / 4f;
        v.LeftTarget = MathF.Cos(angle) * Root2;
        v.RightTarget = MathF.Sin(angle) * Root2;
    }

    /// <summary>A one-pole low-pass coefficient: 1 passes everything, lower values roll off from about 350 Hz up.</summary>
    private float ToneCoefficient(float tone)
    {
        if (!float.IsFinite(tone) || tone >= 0.999f) return 1f;
        // Even steps of tone give even ratios of cutoff: 0 gives 350 Hz, 0.5 about 2366 Hz and 1
        // would give 16000 Hz.
        var cutoff = 350f * MathF.Pow(16000f / 350f, Math.Clamp(tone, 0f, 1f));
        return 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public AudioBus Bus;
        public bool Loop, Sounding, Seen;
        public int PlayCount, StopCount;
        public double Position;
        public float Gain, GainTarget, Pitch, PitchTarget, ToneCoef, ToneTarget, Filtered;
        public float Fade, FadeStep;
        public float Left = 1, LeftTarget = 1, Right = 1, RightTarget = 1;
        /// <summary>
        /// Start order, not a duration: the lower number is the older voice.
        /// </summary>
        public long Age;

        public void Reset()
        {
            Clip = null;
            Bus = AudioBus.Effects;
            Loop = Sounding = Seen = false;
            PlayCount = StopCount = 0;
            Position = 0;
            Gain = GainTarget = 0;
            Pitch = PitchTarget = 1;
            ToneCoef = ToneTarget = 1;
            Filtered = 0;
            Fade = FadeStep = 0;
            Left = LeftTarget = Right = RightTarget = 1;
            Age = 0;
        }

        public void CopyFrom(Voice o)
        {
            Clip = o.Clip;
            Bus = o.Bus;
            Loop = o.Loop;
            Sounding = o.Sounding;
            Position = o.Position;
            Gain = o.Gain;
            GainTarget = o.GainTarget;
            Pitch = o.Pitch;
            PitchTarget = o.PitchTarget;
            ToneCoef = o.ToneCoef;
            ToneTarget = o.ToneTarget;
            Filtered = o.Filtered;
            Fade = o.Fade;
            FadeStep = o.FadeStep;
            Left = o.Left;
            LeftTarget = o.LeftTarget;
            Right = o.Right;
            RightTarget = o.RightTarget;
            Age = o.Age;
        }
    }
}
