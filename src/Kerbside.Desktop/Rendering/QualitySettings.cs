namespace Kerbside.Desktop.Rendering;

/// <summary>What a graphics quality level changes.</summary>
/// <remarks>
/// DetailDistance bounds static detail meshes (window bands, markings, poles); beyond it they are too small or
/// too fogged to see, and on a software renderer every vertex costs. Mirrors are small and seen at a glance: they
/// see less far (MirrorDistance), leave detail out beyond MirrorDetailDistance and render at MirrorScale of their
/// texture's size.
/// <para>Every level has the occlusion and sun shadow baked into the city's vertices (walls, corners, kerbs).
/// GroundLight adds the ground's baked light map: buildings' shadows and the dark foot of walls on the streets.</para>
/// </remarks>
public readonly record struct QualitySettings(float DrawDistance, float FogScale, int Detail, float ParticleShare, float DetailDistance,
    float MirrorDistance, float MirrorDetailDistance, float MirrorScale, bool GroundLight)
{
    public static QualitySettings For(int level) => level switch
    {
        <= 0 => new QualitySettings(160f, 0.55f, 0, 0.5f, 90f, 70f, 0f, 0.5f, GroundLight: false),
        1 => new QualitySettings(320f, 0.8f, 1, 0.75f, 160f, 110f, 30f, 0.6f, GroundLight: true),
        _ => new QualitySettings(float.MaxValue, 1f, 2, 1f, 300f, 150f, 50f, 0.75f, GroundLight: true),
    };
}

/// <summary>Time and work of one frame's drawing, in milliseconds of the main thread.</summary>
public struct RenderProfile
{
    public double CollectMs;
    public double StaticMs;
    public double DynamicMs;
    public double OtherMs;

    /// <summary>Time of the first and second cameras drawing into textures (the mirrors).</summary>
    public double Target1Ms;
    public double Target2Ms;
    public int StaticDraws;
    public int DynamicDraws;
    public int StaticVertices;
    public int DynamicVertices;
}
