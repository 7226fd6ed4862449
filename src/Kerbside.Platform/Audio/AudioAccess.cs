using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Audio;

/// <summary>The sound mixer of an engine, which every live sound source joins.</summary>
public static class AudioAccess
{
    extension(Engine engine)
    {
        public AudioMixer Audio => engine.Service<AudioMixer>();
    }
}
