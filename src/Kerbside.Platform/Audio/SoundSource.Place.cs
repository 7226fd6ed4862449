namespace Kerbside.Platform.Audio;

// Where a sound is in the world, as the listener last heard it: direction, distance, walls between and motion.
public sealed partial class SoundSource
{
    /// <summary>Sounds from its object's place in the world; otherwise it plays centred at its own level (music, the dashboard).</summary>
    public bool Positional;

    /// <summary>Up to this distance (m) a positional sound plays at its full level; beyond it the level halves with each doubling.</summary>
    public float NearDistance = 4f;

    /// <summary>Left -1 to right 1, as the listener hears it.</summary>
    public float Pan { get; internal set; }

    /// <summary>What distance takes off its level, 0..1.</summary>
    public float Attenuation { get; internal set; } = 1f;

    /// <summary>Brightness left after distance and walls, 0..1 (as <see cref="Tone"/>).</summary>
    public float Muffle { get; internal set; } = 1f;

    /// <summary>The pitch shift of its motion towards or away from the listener.</summary>
    public float Doppler { get; internal set; } = 1f;

    /// <summary>Metres from the listener as last heard; NaN when it has no place.</summary>
    public float Distance { get; internal set; } = float.NaN;

    /// <summary>Back to playing centred and unchanged (no listener, or not positional).</summary>
    internal void Unplace()
    {
        Pan = 0;
        Attenuation = Muffle = Doppler = 1f;
        Distance = float.NaN;
    }
}
