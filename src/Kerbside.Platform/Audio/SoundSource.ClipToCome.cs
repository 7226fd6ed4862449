namespace Kerbside.Platform.Audio;

// A clip that may still be being made (the long music tracks take seconds): a window does not wait for it.
public sealed partial class SoundSource
{
    private Lazy<AudioClip>? _clipToCome;
    private bool _playWhenReady;

    /// <summary>
    /// Gives the source a clip that may not be made yet. Where the mixer lets clips come late (a window), the source
    /// takes it once it is ready and plays it then if it was asked to meanwhile; elsewhere it waits for it here, so
    /// a headless run sounds the same every time.
    /// </summary>
    public void SetClip(Lazy<AudioClip> clip, bool mayComeLate)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsValueCreated || !mayComeLate)
        {
            Clip = clip.Value;
            _clipToCome = null;
            return;
        }
        Clip = null;
        _clipToCome = clip;
    }

    /// <summary>Whether a clip is still to come.</summary>
    public bool WaitsForClip => _clipToCome != null;

    private void TakeClipWhenReady()
    {
        if (_clipToCome is not { IsValueCreated: true } ready) return;
        Clip = ready.Value;
        _clipToCome = null;
        if (!_playWhenReady) return;
        _playWhenReady = false;
        Play();
    }
}
