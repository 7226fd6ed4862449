using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
namespace Kerbside.Platform.Audio;

/// <summary>The two groups the mix sums its sources into, each under its own level and both under the master.</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>
/// Mono PCM, synthesised in code; the mixer places it in the stereo field. Kept as 16-bit steps of
/// <see cref="Step"/> rather than floats: two-minute music tracks are large, and 16 bits are all a sound card plays.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        // Mostly -1..1; a louder clip keeps its peak by taking coarser steps rather than clipping.
        var peak = AudioMeter.Peak(samples);
        Step = peak > 1f ? peak / short.MaxValue : 1f / short.MaxValue;
        Pcm = new short[samples.Length];
        var toSteps = 1f / Step;
        for (var i = 0; i < samples.Length; i++)
            Pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * toSteps), -short.MaxValue, short.MaxValue);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples in steps of <see cref="Step"/>.</summary>
    public short[] Pcm { get; }

    /// <summary>The value of one step of <see cref="Pcm"/>.</summary>
    public float Step { get; }

    public int SampleCount => Pcm.Length;
    public float Length => Pcm.Length / (float)SampleRate;

    /// <summary>One sample as a value, -1..1 for most clips.</summary>
    public float Sample(int index) => Pcm[index] * Step;

    /// <summary>The samples as values, copied (for analysis and for sounds made from other sounds).</summary>
    public float[] ToFloats()
    {
        var s = new float[Pcm.Length];
        for (var i = 0; i < s.Length; i++) s[i] = Pcm[i] * Step;
        return s;
    }

    /// <summary>The bus a source playing this clip mixes into, unless the source says otherwise.</summary>
    public AudioBus Bus { get; init; }

    /// <summary>Set by the audio output: its sound for this clip.</summary>
    public object? OutputHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>Plays a clip at a volume. Play restarts it; one-shots layer over it.</summary>
public sealed partial class SoundSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public float Pitch = 1f;

    /// <summary>The sound's own place in the mix, under the player's <see cref="Volume"/>: a bus's engine sits under its horn.</summary>
    public float Gain = 1f;

    /// <summary>A live level that game code moves while the sound plays (the engine's load); 1 leaves it as mixed.</summary>
    public float Level = 1f;

    /// <summary>Brightness, 0..1: 1 plays the clip as made, lower values roll its highs off (a lightly loaded engine).</summary>
    public float Tone = 1f;

    /// <summary>Overrides the clip's bus.</summary>
    public AudioBus? Bus;

    public AudioBus MixBus => Bus ?? Clip?.Bus ?? AudioBus.Effects;

    /// <summary>What the mix multiplies the clip by: the player's volume, the sound's balance and its live level.</summary>
    public float MixGain => Volume * Math.Max(0f, Gain) * Math.Clamp(Level, 0f, 1f);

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
        if (Clip == null)
        {
            _playWhenReady = _clipToCome != null;
            return;
        }
        PlayCount++;
        IsPlaying = true;
        Position = 0;
    }

    public void Stop()
    {
        _playWhenReady = false;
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
        TakeClipWhenReady();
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

    /// <summary>The player's master volume, 0..1, handed over before each update.</summary>
    void SetMasterVolume(float volume)
    {
    }
}

/// <summary>Keeps the live sound sources, advances their playheads and hands them to the output.</summary>
public sealed class AudioMixer
{
    private readonly List<SoundSource> _sources = new();
    private readonly List<(SoundSource, AudioClip)> _oneShots = new();

    /// <summary>Preferences key of the master volume (0..1); a save without it plays at full volume.</summary>
    public const string MasterKey = "Master";

    public IAudioOutput? Output { get; set; }
    public IReadOnlyList<SoundSource> Sources => _sources;

    /// <summary>Clips still being made may come a moment after their scene starts (a window); headless, they are waited for.</summary>
    public bool ClipsMayComeLate { get; set; }

    /// <summary>The stored master volume, as the last frame handed it to the output.</summary>
    public float MasterVolume { get; private set; } = 1f;

    public static float StoredMaster(PreferencesStore prefs) =>
        prefs.Floats.TryGetValue(MasterKey, out var v) && float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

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

    internal void Sync(PreferencesStore prefs)
    {
        _oneShots.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            while (s.PendingOneShots.Count > 0) _oneShots.Add((s, s.PendingOneShots.Dequeue()));
        }
        MasterVolume = StoredMaster(prefs);
        Output?.SetMasterVolume(MasterVolume);
        Output?.Update(_sources, _oneShots);
    }
}
