using System.Diagnostics.CodeAnalysis;

namespace Kerbside.Platform.Audio;

/// <summary>
/// Mixes the game's sound sources into one stream of samples: every voice resampled to the output rate with its
/// gain, pitch and tone eased sample by sample, loops wrapped without a gap, starts and stops faded so they never
/// click, the music and effects buses summed under the master volume, and a limiter last so nothing passes full
/// scale. The game thread hands over the sources once a frame (<see cref="Update"/>); whoever plays the sound
/// pulls samples with <see cref="Render"/>, on its own thread if it likes. The desktop plays through it and the
/// tests render through it, so what is measured is what is heard.
/// </summary>
public sealed class SoftwareMixer : IAudioOutput
{
    public const int DefaultRate = 44_100;

    /// <summary>Voices beyond the sources' own (one-shots and the tails of restarted sounds).</summary>
    public const int FreeVoices = 32;

    /// <summary>Layered one-shots of one clip at a time; a further one fades out the oldest.</summary>
    public const int OneShotsPerClip = 4;

    private const float FadeInSeconds = 0.002f;
    private const float FadeOutSeconds = 0.008f;

    // A track that stops or gives way to another eases out rather than breaking off mid-bar.
    private const float MusicFadeOutSeconds = 0.2f;
    private const float EaseSeconds = 0.012f;

    private readonly object _gate = new();
    private readonly Dictionary<SoundSource, Voice> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _sourceVoices = new();
    private readonly List<Voice> _freeVoices = new();
    private readonly Stack<Voice> _pool = new();
    private readonly List<SoundSource> _gone = new();
    private readonly Limiter _limiter;
    private readonly float _fadeInStep, _fadeOutStep, _musicFadeOutStep, _ease;

    // Handed over by the game thread, taken by the render thread.
    private SourceState[] _pending = new SourceState[32];
    private SourceState[] _working = new SourceState[32];
    private int _pendingCount, _workingCount;
    private List<ShotState> _pendingShots = new();
    private List<ShotState> _workingShots = new();
    private bool _fresh;
    private float _pendingMaster = 1f;

    private float _master = 1f, _masterTarget = 1f;
    private float[] _music = new float[2048];
    private float[] _effects = new float[2048];
    private long _voiceAge;

    public SoftwareMixer(int sampleRate = DefaultRate)
    {
        SampleRate = sampleRate;
        _limiter = new Limiter(sampleRate);
        _fadeInStep = 1f / MathF.Max(1, FadeInSeconds * sampleRate);
        _fadeOutStep = 1f / MathF.Max(1, FadeOutSeconds * sampleRate);
        _musicFadeOutStep = 1f / MathF.Max(1, MusicFadeOutSeconds * sampleRate);
        _ease = 1f - MathF.Exp(-1f / (EaseSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Level of the music bus: the tracks are mastered loud, so they sit under the effects.</summary>
    public float MusicLevel { get; set; } = 0.85f;

    /// <summary>Level of the effects bus.</summary>
    public float EffectsLevel { get; set; } = 1f;

    /// <summary>Highest sample the limiter lets out, 0.89 = -1 dBFS.</summary>
    public float Ceiling
    {
        get => _limiter.Ceiling;
        set => _limiter.Ceiling = value;
    }

    /// <summary>Samples the limiter delays the output by, to see a peak coming.</summary>
    public int Latency => _limiter.Lookahead;

    /// <summary>Voices sounding after the last render (for tests and figures).</summary>
    public int SoundingVoices { get; private set; }

    public void SetMasterVolume(float volume)
    {
        lock (_gate) _pendingMaster = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
    }

    /// <summary>Takes this frame's state of the live sources; called on the game thread.</summary>
    public void Update(IReadOnlyList<SoundSource> sources, IReadOnlyList<(SoundSource Source, AudioClip Clip)> oneShots)
    {
        lock (_gate)
        {
            if (_pending.Length < sources.Count) _pending = new SourceState[Math.Max(sources.Count, _pending.Length * 2)];
            for (var i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                _pending[i] = new SourceState
                {
                    Key = s,
                    Clip = s.Clip,
                    Playing = s.IsPlaying,
                    Loop = s.Loop,
                    PlayCount = s.PlayCount,
                    StopCount = s.StopCount,
                    Gain = Finite(s.MixGain),
                    Pitch = ClampPitch(s.Pitch),
                    Tone = s.Tone,
                    Bus = s.MixBus,
                };
            }
            _pendingCount = sources.Count;
            // Should the sound thread stall, one-shots asked for meanwhile are not hoarded beyond what could sound.
            for (var i = 0; i < oneShots.Count && _pendingShots.Count < FreeVoices; i++)
            {
                var (source, clip) = oneShots[i];
                _pendingShots.Add(new ShotState { Clip = clip, Gain = Finite(source.MixGain), Pitch = ClampPitch(source.Pitch), Bus = source.Bus ?? clip.Bus });
            }
            _fresh = true;
        }
    }

    private static float Finite(float gain) => float.IsFinite(gain) ? gain : 0f;

    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 4f) : 1f;

    /// <summary>Fills the buffer with the next samples of the mix, -1..1.</summary>
    public void Render(Span<float> output) => Render(output, default, default);

    /// <summary>Also hands out each bus as it goes into the limiter (after its level and the master), for measuring.</summary>
    public void Render(Span<float> output, Span<float> musicBus, Span<float> effectsBus)
    {
        TakeState();
        var offset = 0;
        while (offset < output.Length)
        {
            var n = Math.Min(output.Length - offset, _music.Length);
            RenderBlock(output.Slice(offset, n), musicBus.IsEmpty ? default : musicBus.Slice(offset, n), effectsBus.IsEmpty ? default : effectsBus.Slice(offset, n));
            offset += n;
        }
    }

    private void TakeState()
    {
        lock (_gate)
        {
            if (!_fresh) return;
            (_pending, _working) = (_working, _pending);
            _workingCount = _pendingCount;
            (_pendingShots, _workingShots) = (_workingShots, _pendingShots);
            _pendingShots.Clear();
            _masterTarget = _pendingMaster;
            _fresh = false;
        }
        ApplySources();
        foreach (var shot in _workingShots) StartOneShot(shot);
        _workingShots.Clear();
        Array.Clear(_working, 0, _workingCount);
    }

    private void ApplySources()
    {
        foreach (var v in _sourceVoices) v.Seen = false;
        for (var i = 0; i < _workingCount; i++)
        {
            ref var st = ref _working[i];
            if (!_bySource.TryGetValue(st.Key, out var v))
            {
                v = Rent();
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

    private float FadeOutStep(Voice v) => v.Bus == AudioBus.Music ? _musicFadeOutStep : _fadeOutStep;

    private static bool Playable([NotNullWhen(true)] AudioClip? clip) => clip is { Samples.Length: > 0, SampleRate: > 0 };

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
        v.Age = ++_voiceAge;
    }

    /// <summary>Lets the sound the voice is making fade out on a free voice, so the voice can start afresh.</summary>
    private void Tail(Voice v)
    {
        var t = Rent();
        t.CopyFrom(v);
        t.FadeStep = -FadeOutStep(t);
        AddFree(t);
        v.Sounding = false;
    }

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
        Start(v, shot.Clip, shot.Gain, shot.Pitch, 1f);
        AddFree(v);
    }

    private void AddFree(Voice v)
    {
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
        v.Reset();
        return v;
    }

    /// <summary>A one-pole low-pass coefficient: 1 passes everything, lower values roll off from about 350 Hz up.</summary>
    private float ToneCoefficient(float tone)
    {
        if (!float.IsFinite(tone) || tone >= 0.999f) return 1f;
        var cutoff = 350f * MathF.Pow(16000f / 350f, Math.Clamp(tone, 0f, 1f));
        return 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
    }

    private void RenderBlock(Span<float> output, Span<float> musicOut, Span<float> effectsOut)
    {
        var n = output.Length;
        var music = _music.AsSpan(0, n);
        var effects = _effects.AsSpan(0, n);
        music.Clear();
        effects.Clear();
        var sounding = 0;
        foreach (var v in _sourceVoices)
            if (v.Sounding)
            {
                Mix(v, v.Bus == AudioBus.Music ? music : effects);
                if (v.Sounding) sounding++;
            }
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
            if (fade >= 1f) fade = 1f;
            else if (fade <= 0f && v.FadeStep < 0)
            {
                v.Sounding = false;
                break;
            }

            var index = (int)pos;
            var frac = (float)(pos - index);
            var a = data[index];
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

    private struct SourceState
    {
        public SoundSource Key;
        public AudioClip? Clip;
        public bool Playing, Loop;
        public int PlayCount, StopCount;
        public float Gain, Pitch, Tone;
        public AudioBus Bus;
    }

    private struct ShotState
    {
        public AudioClip Clip;
        public float Gain, Pitch;
        public AudioBus Bus;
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
            Age = o.Age;
        }
    }
}
