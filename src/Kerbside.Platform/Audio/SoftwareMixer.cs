namespace Kerbside.Platform.Audio;

/// <summary>
/// Mixes the game's sound sources into one stereo stream: every voice resampled to the output rate with its
/// gain, pitch, tone and pan eased sample by sample, loops wrapped without a gap, starts and stops faded so they
/// never click, the music and effects buses summed under the master volume, and a limiter last, on both channels
/// at once, so nothing passes full scale. The game thread hands over the sources once a frame
/// (<see cref="Update"/>); whoever plays the sound pulls samples with <see cref="Render"/>, on its own thread if it
/// likes. The desktop plays through it and the
/// tests render through it, so what is measured is what is heard.
/// </summary>
public sealed partial class SoftwareMixer : IAudioOutput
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
    private const int BlockFrames = 2048;

    // Samples between steps of a gliding pitch.
    private const int PitchStride = 32;

    private readonly object _gate = new();
    private readonly Dictionary<SoundSource, Voice> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _sourceVoices = new();
    private readonly List<Voice> _freeVoices = new();
    private readonly Stack<Voice> _pool = new();
    private readonly List<SoundSource> _gone = new();
    private readonly Limiter _limiter;
    private readonly float _fadeInStep, _fadeOutStep, _musicFadeOutStep, _ease, _pitchEase;

    // Handed over by the game thread, taken by the render thread.
    private SourceState[] _pending = new SourceState[32];
    private SourceState[] _working = new SourceState[32];
    private int _pendingCount, _workingCount;
    private List<ShotState> _pendingShots = new();
    private List<ShotState> _workingShots = new();
    private bool _fresh;
    private float _pendingMaster = 1f;

    private float _master = 1f, _masterTarget = 1f;
    // Each bus as left and right, one block at a time.
    private readonly float[] _musicL = new float[BlockFrames], _musicR = new float[BlockFrames];
    private readonly float[] _effectsL = new float[BlockFrames], _effectsR = new float[BlockFrames];
    private long _voiceAge;

    public SoftwareMixer(int sampleRate = DefaultRate)
    {
        SampleRate = sampleRate;
        _limiter = new Limiter(sampleRate);
        _fadeInStep = 1f / MathF.Max(1, FadeInSeconds * sampleRate);
        _fadeOutStep = 1f / MathF.Max(1, FadeOutSeconds * sampleRate);
        _musicFadeOutStep = 1f / MathF.Max(1, MusicFadeOutSeconds * sampleRate);
        _ease = 1f - MathF.Exp(-1f / (EaseSeconds * sampleRate));
        _pitchEase = 1f - MathF.Exp(-PitchStride / (EaseSeconds * sampleRate));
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

    /// <summary>Voices sounding this clip after the last render; asked on the thread that renders (tests, figures).</summary>
    public int VoicesOf(AudioClip clip)
    {
        var n = 0;
        foreach (var v in _sourceVoices)
            if (v.Sounding && ReferenceEquals(v.Clip, clip)) n++;
        foreach (var v in _freeVoices)
            if (v.Sounding && ReferenceEquals(v.Clip, clip)) n++;
        return n;
    }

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
                    Gain = Finite(s.MixGain * s.Attenuation),
                    Pitch = ClampPitch(s.Pitch * s.Doppler),
                    Tone = s.Tone * s.Muffle,
                    Pan = s.Pan,
                    Bus = s.MixBus,
                };
            }
            // Fewer sources than the last update (a scene left): the ones gone must not stay behind in the array,
            // holding their scene alive.
            if (_pendingCount > sources.Count) Array.Clear(_pending, sources.Count, _pendingCount - sources.Count);
            _pendingCount = sources.Count;
            // Should the sound thread stall, one-shots asked for meanwhile are not hoarded beyond what could sound.
            for (var i = 0; i < oneShots.Count && _pendingShots.Count < FreeVoices; i++)
            {
                var (source, clip) = oneShots[i];
                _pendingShots.Add(new ShotState
                {
                    Clip = clip,
                    Gain = Finite(source.MixGain * source.Attenuation),
                    Pitch = ClampPitch(source.Pitch * source.Doppler),
                    Tone = source.Muffle,
                    Pan = source.Pan,
                    Bus = source.Bus ?? clip.Bus,
                });
            }
            _fresh = true;
        }
    }

    private static float Finite(float gain) => float.IsFinite(gain) ? gain : 0f;

    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 4f) : 1f;

    /// <summary>Fills the buffer with the next frames of the mix, left and right interleaved, -1..1.</summary>
    public void Render(Span<float> stereo) => Render(stereo, default, default);

    /// <summary>
    /// Also hands out each bus as it goes into the limiter (after its level and the master), for measuring: one
    /// sample a frame, the middle of its left and right.
    /// </summary>
    public void Render(Span<float> stereo, Span<float> musicBus, Span<float> effectsBus)
    {
        TakeState();
        var frames = stereo.Length / 2;
        var offset = 0;
        while (offset < frames)
        {
            var n = Math.Min(frames - offset, BlockFrames);
            RenderBlock(stereo.Slice(2 * offset, 2 * n), musicBus.IsEmpty ? default : musicBus.Slice(offset, n), effectsBus.IsEmpty ? default : effectsBus.Slice(offset, n));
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

    private struct SourceState
    {
        public SoundSource Key;
        public AudioClip? Clip;
        public bool Playing, Loop;
        public int PlayCount, StopCount;
        public float Gain, Pitch, Tone, Pan;
        public AudioBus Bus;
    }

    private struct ShotState
    {
        public AudioClip Clip;
        public float Gain, Pitch, Tone, Pan;
        public AudioBus Bus;
    }
}
