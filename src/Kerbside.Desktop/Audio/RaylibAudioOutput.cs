using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Plays the game's sound through raylib: one audio stream whose samples the software mixer makes on raylib's
/// audio thread, as the device asks for them. The mixer wraps loops to the sample and limits the sum, so
/// nothing here depends on the frame rate: a slow frame delays a change of sound, never the sound itself.
/// Without a sound device everything here is skipped.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // raylib's stream callback carries no context, so the one live output is kept here.
    private static SoftwareMixer? _current;
    private static GameLog? _currentLog;
    private static int _faulted;

    private readonly SoftwareMixer _mixer = new();
    private AudioStream _stream;
    private bool _streaming;

    public unsafe RaylibAudioOutput(GameLog log)
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log.Line("No sound device found: the game runs silent.");
            return;
        }
        // Small buffers keep a button's sound close to its press; the mixer is cheap enough to fill them in time.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _stream = Raylib.LoadAudioStream((uint)_mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.Line("The sound device would not take a stream: the game runs silent.");
            Ready = false;
            return;
        }
        _current = _mixer;
        _currentLog = log;
        _faulted = 0;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _streaming = true;
    }

    public bool Ready { get; }

    public void SetMasterVolume(float volume) => _mixer.SetMasterVolume(volume);

    public void Update(IReadOnlyList<SoundSource> sources, IReadOnlyList<(SoundSource Source, AudioClip Clip)> oneShots)
    {
        if (!Ready) return;
        _mixer.Update(sources, oneShots);
    }

    /// <summary>Runs on raylib's audio thread: a fault here must not take the game down, only its sound.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        // Left and right interleaved.
        var samples = new Span<float>(buffer, (int)frames * 2);
        var mixer = _current;
        if (mixer == null || Volatile.Read(ref _faulted) != 0)
        {
            samples.Clear();
            return;
        }
        try
        {
            mixer.Render(samples);
        }
        catch (Exception e)
        {
            samples.Clear();
            if (Interlocked.Exchange(ref _faulted, 1) == 0) _currentLog?.Line($"Sound stopped after a fault in the mixer: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        if (_streaming)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streaming = false;
        }
        _current = null;
        Raylib.CloseAudioDevice();
    }
}
