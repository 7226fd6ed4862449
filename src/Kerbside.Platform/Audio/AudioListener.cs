using System.Numerics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Audio;

/// <summary>
/// The ears of the scene: each frame, after the cameras have moved, it places every positional sound from where
/// the ear is and which way it faces: panned by direction, quieter and duller with distance, duller still through
/// the cab's walls, and pitched by how fast it closes in or draws away.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Where the ears are (the driving camera); the listener's own object when none is given.</summary>
    public Transform? Ear;

    /// <summary>The ears are inside the bus's cab (the driver's seat): sounds from outside come through its walls.</summary>
    public bool InCab;

    /// <summary>Asked each frame where the ears are and whether they sit in the cab, when the view moves between cameras.</summary>
    public Func<(Transform? Ear, bool InCab)>? Follow;

    /// <summary>How much of an outside sound's level and brightness the cab lets through.</summary>
    public float CabLevel = 0.7f;
    public float CabTone = 0.62f;

    private const float SpeedOfSound = 343f;

    protected internal override void OnLateFrame()
    {
        if (Follow != null) (Ear, InCab) = Follow();
        var ear = Ear ?? Transform;
        var at = ear.Position;
        var right = ear.Right;
        var dt = Time.DeltaTime;
        var sources = Engine.Audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Positional) Place(s, s.Transform.Position - at, right, dt);
            else s.Unplace();
        }
    }

    protected internal override void OnDisabled()
    {
        foreach (var s in Engine.Audio.Sources) s.Unplace();
    }

    private void Place(SoundSource s, Vector3 offset, Vector3 right, float dt)
    {
        var d = offset.Length();
        // A sound at the ear has no direction; within a metre or so it widens back towards the centre.
        var side = d > 1e-3f ? Vector3.Dot(offset / d, right) : 0f;
        s.Pan = Math.Clamp(side * MathF.Min(1f, d), -1f, 1f) * 0.9f;
        var near = MathF.Max(0.1f, s.NearDistance);
        var level = near / MathF.Max(near, d);
        // Air takes the highs of a far sound first.
        var tone = 1f - 0.35f * d / (d + 80f);
        if (InCab)
        {
            level *= CabLevel;
            tone = MathF.Min(tone, CabTone);
        }
        s.Attenuation = level;
        s.Muffle = tone;

        var doppler = 1f;
        if (dt > 0 && float.IsFinite(s.Distance))
        {
            var closing = (s.Distance - d) / dt;
            // Faster than any car drives is a jump of the camera or the sound, not motion.
            if (MathF.Abs(closing) < 60f) doppler = SpeedOfSound / (SpeedOfSound - closing);
        }
        s.Doppler = doppler;
        s.Distance = d;
    }
}
