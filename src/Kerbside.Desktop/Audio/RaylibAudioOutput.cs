using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Plays sound sources through raylib: one sound per clip made from our PCM, one alias per source so sources
/// sharing a clip play independently, and a small pool of aliases per clip for layered one-shots. Loops
/// restart when they finish. Without a sound device everything here is skipped.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int OneShotVoices = 4;

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<Sound>> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, int> _nextOneShot = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SoundSource> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _gone = new();

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public int PlayCount;
        public int StopCount;
        public float Volume = -1;
        public float Pitch = -1;
    }

    public RaylibAudioOutput(GameLog log)
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Line("No sound device found: the game runs silent.");
    }

    public bool Ready { get; }

    public float MasterVolume { get; set; } = 1f;

    public void Update(IReadOnlyList<SoundSource> sources, IReadOnlyList<(SoundSource Source, AudioClip Clip)> oneShots)
    {
        if (!Ready) return;
        _seen.Clear();
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            _seen.Add(s);
            Sync(s);
        }
        _gone.Clear();
        foreach (var s in _voices.Keys)
            if (!_seen.Contains(s)) _gone.Add(s);
        foreach (var s in _gone)
        {
            var v = _voices[s];
            Raylib.StopSound(v.Sound);
            if (v.Clip != null) Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(s);
        }
        foreach (var (source, clip) in oneShots) PlayOneShot(source, clip);
    }

    private void Sync(SoundSource s)
    {
        if (!_voices.TryGetValue(s, out var v))
        {
            v = new Voice { PlayCount = 0, StopCount = s.StopCount };
            _voices[s] = v;
        }
        if (!ReferenceEquals(v.Clip, s.Clip))
        {
            if (v.Clip != null)
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
            v.Clip = s.Clip;
            if (s.Clip != null)
            {
                v.Sound = Raylib.LoadSoundAlias(SoundFor(s.Clip));
                v.Volume = v.Pitch = -1;
            }
        }
        if (v.Clip == null) return;
        if (!v.Volume.Equals(s.Volume * MasterVolume))
        {
            v.Volume = s.Volume * MasterVolume;
            Raylib.SetSoundVolume(v.Sound, v.Volume);
        }
        var pitch = Math.Clamp(s.Pitch, 0.05f, 8f);
        if (!v.Pitch.Equals(pitch))
        {
            v.Pitch = pitch;
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
        if (s.StopCount != v.StopCount)
        {
            v.StopCount = s.StopCount;
            Raylib.StopSound(v.Sound);
        }
        if (s.PlayCount != v.PlayCount)
        {
            v.PlayCount = s.PlayCount;
            if (s.IsPlaying) Raylib.PlaySound(v.Sound);
        }
        else if (s.IsPlaying && s.Loop && !Raylib.IsSoundPlaying(v.Sound))
        {
            Raylib.PlaySound(v.Sound);
        }
        else if (!s.IsPlaying && Raylib.IsSoundPlaying(v.Sound) && !s.Loop)
        {
            // The playhead of the engine finished before ours: let ours end on its own.
        }
        else if (!s.IsPlaying && s.Loop && Raylib.IsSoundPlaying(v.Sound))
        {
            Raylib.StopSound(v.Sound);
        }
    }

    private void PlayOneShot(SoundSource source, AudioClip clip)
    {
        if (!_oneShots.TryGetValue(clip, out var pool))
        {
            pool = new List<Sound>();
            _oneShots[clip] = pool;
        }
        Sound voice = default;
        var found = false;
        foreach (var s in pool)
            if (!Raylib.IsSoundPlaying(s))
            {
                voice = s;
                found = true;
                break;
            }
        if (!found)
        {
            if (pool.Count < OneShotVoices)
            {
                voice = Raylib.LoadSoundAlias(SoundFor(clip));
                pool.Add(voice);
            }
            else
            {
                // Every voice busy: restart the one started longest ago.
                var next = _nextOneShot.GetValueOrDefault(clip);
                voice = pool[next % pool.Count];
                _nextOneShot[clip] = next + 1;
            }
        }
        Raylib.SetSoundVolume(voice, source.Volume * MasterVolume);
        Raylib.SetSoundPitch(voice, Math.Clamp(source.Pitch, 0.05f, 8f));
        Raylib.PlaySound(voice);
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[Math.Max(1, clip.Samples.Length)];
        for (var i = 0; i < clip.Samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        fixed (short* data = pcm)
        {
            // raylib copies the samples into its own buffer; ours stays with the GC.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        clip.OutputHandle = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices.Values)
            if (v.Clip != null) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var pool in _oneShots.Values)
            foreach (var s in pool) Raylib.UnloadSoundAlias(s);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _oneShots.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
