using Kerbside.Platform.Time;

namespace Kerbside.Platform.Audio;

/// <summary>
/// The audio output of a headless game: each frame it mixes as many samples as the frame's real time lasted,
/// through the same <see cref="SoftwareMixer"/> the desktop plays through, and keeps them (the stereo mix, its
/// middle and each bus) for measuring or writing to a file.
/// </summary>
public sealed class OfflineAudio : IAudioOutput
{
    private readonly Clock _clock;
    private readonly SampleBuffer _stereo = new(), _mix = new(), _music = new(), _effects = new();
    private long _rendered;

    public OfflineAudio(Clock clock, int sampleRate = SoftwareMixer.DefaultRate)
    {
        _clock = clock;
        Mixer = new SoftwareMixer(sampleRate);
        _rendered = (long)Math.Round(clock.RealTime * sampleRate);
    }

    public SoftwareMixer Mixer { get; }
    public int SampleRate => Mixer.SampleRate;

    /// <summary>
    /// Samples mixed so far, from the frame this output was plugged in: one a frame, the middle of left and right
    /// (what a mono speaker plays).
    /// </summary>
    public ReadOnlySpan<float> Mix => _mix.Span;

    /// <summary>The mix as it leaves for the speakers, left and right interleaved.</summary>
    public ReadOnlySpan<float> Stereo => _stereo.Span;
    public ReadOnlySpan<float> MusicBus => _music.Span;
    public ReadOnlySpan<float> EffectsBus => _effects.Span;

    /// <summary>The sample index the next frame's sound starts at.</summary>
    public int Position => _mix.Count;

    /// <summary>Drops what was mixed so far (the mixer keeps playing on).</summary>
    public void Clear()
    {
        _stereo.Clear();
        _mix.Clear();
        _music.Clear();
        _effects.Clear();
    }

    public void SetMasterVolume(float volume) => Mixer.SetMasterVolume(volume);

    public void Update(IReadOnlyList<SoundSource> sources, IReadOnlyList<(SoundSource Source, AudioClip Clip)> oneShots)
    {
        // The frame that has just passed sounded as the game stood before it, as it does on the desktop, where
        // the audio thread plays on while a frame is worked out; then this frame's sources take over. A second
        // update within one frame (a source going away) mixes nothing.
        var due = (long)Math.Round(_clock.RealTime * SampleRate) - _rendered;
        if (due > 0)
        {
            _rendered += due;
            var n = (int)due;
            var stereo = _stereo.Grow(2 * n);
            Mixer.Render(stereo, _music.Grow(n), _effects.Grow(n));
            var mix = _mix.Grow(n);
            for (var i = 0; i < n; i++) mix[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        }
        Mixer.Update(sources, oneShots);
    }

    private sealed class SampleBuffer
    {
        private float[] _data = new float[1 << 16];
        public int Count { get; private set; }
        public ReadOnlySpan<float> Span => _data.AsSpan(0, Count);

        public Span<float> Grow(int n)
        {
            if (Count + n > _data.Length) Array.Resize(ref _data, Math.Max(_data.Length * 2, Count + n));
            var s = _data.AsSpan(Count, n);
            Count += n;
            return s;
        }

        public void Clear() => Count = 0;
    }
}
