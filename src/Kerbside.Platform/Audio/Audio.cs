using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
namespace Kerbside.Platform.Audio;

/// <summary>Mono PCM samples, -1..1, synthesised in code.</summary>
public sealed class AudioClip(string name, int sampleRate, float[] samples)
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public float[] Samples { get; } = samples;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Set by the audio output: its sound for this clip.</summary>
    public object? OutputHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>Plays a clip at a volume. Play restarts it; one-shots layer over it.</summary>
public sealed class SoundSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public float Pitch = 1f;

    /// <summary>Starts playing when the source becomes live (music of a scene).</summary>
    public bool PlayOnEnable;

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>Grows with every Play, so the output can tell a restart from a continuation.</summary>
    public int PlayCount { get; private set; }
    public int StopCount { get; private set; }

    internal readonly Queue<AudioClip> PendingOneShots = new();
    public int OneShotCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        PlayCount++;
        IsPlaying = true;
        Position = 0;
    }

    public void Stop()
    {
        if (IsPlaying) StopCount++;
        IsPlaying = false;
        Position = 0;
    }

    /// <summary>Plays a clip over whatever is playing (the source's own clip when none is given).</summary>
    public void PlayOneShot(AudioClip? clip = null)
    {
        clip ??= Clip;
        if (clip == null) return;
        OneShotCount++;
        PendingOneShots.Enqueue(clip);
    }

    internal void Advance(float seconds)
    {
        if (!IsPlaying || Clip == null) return;
        Position += seconds * Pitch;
        if (Position < Clip.Length) return;
        if (Loop && Clip.Length > 0) Position %= Clip.Length;
        else
        {
            IsPlaying = false;
            Position = 0;
        }
    }

    internal override void LiveChanged(bool live)
    {
        if (live)
        {
            Engine.Audio.Register(this);
            if (PlayOnEnable) Play();
        }
        else
        {
            Stop();
            PendingOneShots.Clear();
            Engine.Audio.Unregister(this);
        }
    }

    internal override void Removed() => Engine.Audio.Unregister(this);
}

/// <summary>Where sound goes. The desktop plays through its sound card; without one nothing is heard.</summary>
public interface IAudioOutput
{
    /// <summary>Called once a frame with the live sources and the one-shots requested since the last call.</summary>
    void Update(IReadOnlyList<SoundSource> sources, IReadOnlyList<(SoundSource Source, AudioClip Clip)> oneShots);
}

/// <summary>Keeps the live sound sources, advances their playheads and hands them to the output.</summary>
public sealed class AudioMixer
{
    private readonly List<SoundSource> _sources = new();
    private readonly List<(SoundSource, AudioClip)> _oneShots = new();

    public IAudioOutput? Output { get; set; }
    public IReadOnlyList<SoundSource> Sources => _sources;

    internal void Register(SoundSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(SoundSource s)
    {
        _sources.Remove(s);
        Output?.Update(_sources, []);
    }

    internal void Advance(float realSeconds)
    {
        for (var i = 0; i < _sources.Count; i++) _sources[i].Advance(realSeconds);
    }

    internal void Sync(Engine engine)
    {
        _oneShots.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            while (s.PendingOneShots.Count > 0) _oneShots.Add((s, s.PendingOneShots.Dequeue()));
        }
        Output?.Update(_sources, _oneShots);
    }
}
