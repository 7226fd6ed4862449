namespace Kerbside.Desktop.Rendering;

/// <summary>What a graphics quality level changes.</summary>
/// <remarks>
/// DetailDistance bounds static detail meshes (window bands, markings, poles); beyond it they are too small or
/// too fogged to see, and on a software renderer every vertex costs. Mirrors are small and seen at a glance: they
/// see less far (MirrorDistance), leave detail out beyond MirrorDetailDistance and render at MirrorScale of their
/// texture's size.
/// <para>Every level has the occlusion and sun shadow baked into the city's vertices (walls, corners, kerbs), the
/// time of day with its colour grade, the sun's disc and haze, and at night lit windows, headlights on the road and
/// glowing lamps. Clouds (1 and up) are soft sprites in the sky. GroundLight (2) adds the ground's baked light map,
/// read per pixel: buildings' shadows and the dark foot of walls on the streets, and the street lamps' pools at
/// night. It is the dearest feature on a software renderer (a texture read on every ground pixel), so the high
/// level pays for it with smaller mirrors.</para>
/// <para>Materials (2) come from one small atlas (one texture read a pixel, mipmapped, the nearest mip level):
/// asphalt with patches, cracks and worn paint, slabs, kerbs, facades with shop fronts, window grids, roofs, trees
/// and buses, and rain puddles that mirror the sky. The mirrors, low and medium keep the flat paint.</para>
/// <para>The sun's real-time shadow map (vehicles, people, posts, trees, signs) is chosen apart, by
/// <see cref="SunShadowSettings"/>: high draws it, low and medium keep the soft patch under vehicles.</para>
/// </remarks>
public readonly record struct QualitySettings(float DrawDistance, float FogScale, int Detail, float ParticleShare, float DetailDistance,
    float MirrorDistance, float MirrorDetailDistance, float MirrorScale, bool GroundLight, bool Clouds)
{
    public static QualitySettings For(int level) => level switch
    {
        <= 0 => new QualitySettings(160f, 0.55f, 0, 0.5f, 90f, 70f, 0f, 0.5f, GroundLight: false, Clouds: false),
        1 => new QualitySettings(320f, 0.8f, 1, 0.75f, 160f, 110f, 30f, 0.6f, GroundLight: false, Clouds: true),
        // High's details end at 200 m: past that its facades' window grids are in their material, and a window
        // band or a pole there is a few pixels that cost the main thread as much as a near one.
        _ => new QualitySettings(float.MaxValue, 1f, 2, 1f, 200f, 150f, 50f, 0.6f, GroundLight: true, Clouds: true),
    };

    /// <summary>Textured surfaces (roads, pavements, kerbs, facades, roofs, trees, buses) and rain puddles, high only:
    /// on a software renderer the texture read costs medium's whole 1080p budget; below this the flat paint of each
    /// vertex is the cheapest picture.</summary>
    public bool Materials => Detail >= 2;

    /// <summary>The material atlas blended between mip levels: a second texture read per pixel, more than the
    /// frame can spare on a software renderer, so no level turns it on yet.</summary>
    public bool TrilinearMaterials => false;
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
    /// <summary>Time and draws of the sun's shadow map.</summary>
    public double ShadowMs;
    public int ShadowDraws;
    public int StaticDraws;
    public int DynamicDraws;
    public int StaticVertices;
    public int DynamicVertices;
}
