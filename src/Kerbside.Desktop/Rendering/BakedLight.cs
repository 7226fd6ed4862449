using System.Numerics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The static world's sun shadow and occlusion for one sun: baked into each static vertex as it is uploaded, and
/// into a light map of the ground (the streets' quads are too large for their corners to carry a shadow).
/// Made again when the sun or the city changes; the textures of a scene left go with it.
/// </summary>
public sealed class BakedLight : IDisposable
{
    private static int _stamps;
    private static (HeightField Field, int Version, Vector3 ToSun, IReadOnlyList<Vector3>? Lamps, byte[] Pixels)? _lastMap;

    private BakedLight(HeightField field, Vector3 toSun)
    {
        Field = field;
        ToSun = toSun;
        FieldVersion = field.Version;
        Stamp = ++_stamps;
    }

    public HeightField Field { get; }
    public Vector3 ToSun { get; }
    public int FieldVersion { get; }

    /// <summary>Tells one bake from another, so a static mesh uploaded under an older one is uploaded again.</summary>
    public int Stamp { get; }

    public Texture2D GroundMap { get; private set; }
    public bool HasGroundMap { get; private set; }
    public Vector2 GroundMin => Field.Min;
    public Vector2 GroundSize => new(MapSize.Width * MapStride * Field.Cell, MapSize.Depth * MapStride * Field.Cell);

    /// <summary>Field cells to a texel of the ground map: a metre, soft enough for a penumbra and a quarter of the
    /// texels a software renderer must read from.</summary>
    public const int MapStride = 2;

    private (int Width, int Depth) MapSize => LightBake.MapSize(Field, MapStride);

    /// <summary>The bake for a scene's environment: the one given if it still fits, else a new one; null unbaked.</summary>
    public static BakedLight? For(SceneEnvironment env, BakedLight? current)
    {
        if (env.Heights is not { } field) return null;
        var toSun = -Vector3.Normalize(env.SunDirection);
        if (current != null && ReferenceEquals(current.Field, field) && current.FieldVersion == field.Version
            && Vector3.DistanceSquared(current.ToSun, toSun) < 1e-6f) return current;
        return new BakedLight(field, toSun);
    }

    /// <summary>The ground's light map with the lamps' pools, made on first use (only qualities that show it pay for it).</summary>
    public Texture2D Ground(IReadOnlyList<Vector3>? lamps)
    {
        if (HasGroundMap) return GroundMap;
        // The city is built again for every level from the same layout: its map is kept for the next time.
        if (_lastMap is not { } last || !ReferenceEquals(last.Field, Field) || last.Version != FieldVersion || last.ToSun != ToSun
            || !ReferenceEquals(last.Lamps, lamps))
            _lastMap = last = (Field, FieldVersion, ToSun, lamps, LightBake.GroundMap(Field, ToSun, lamps, MapStride));
        GroundMap = Textures.Load(last.Pixels, MapSize.Width, MapSize.Depth);
        // Bilinear only: the map is seen from above at a glancing angle, where mipmaps would blur it away, and a
        // software renderer pays for every extra tap.
        Raylib.SetTextureFilter(GroundMap, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(GroundMap, TextureWrap.Clamp);
        HasGroundMap = true;
        return GroundMap;
    }

    /// <summary>
    /// What each vertex of a static mesh keeps from the sun and the sky: x the share of the sun hidden, y the
    /// share of the sky. Ground tops take theirs from the light map instead (0, 0 here).
    /// </summary>
    public Vector2[] Vertices(MeshData mesh)
    {
        var result = new Vector2[mesh.VertexCount];
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        Parallel.For(0, (mesh.VertexCount + 255) / 256, block =>
        {
            var end = Math.Min(mesh.VertexCount, (block + 1) * 256);
            for (var i = block * 256; i < end; i++)
            {
                var p = positions[i];
                var n = normals[i];
                if (IsGroundTop(p, n)) continue;
                // Faces turned from the sun are dark already: their sun share is not worth the walk.
                var sun = Vector3.Dot(n, ToSun) > 0 ? LightBake.SunVisibility(Field, p + n * 0.05f, ToSun) : 1;
                var open = LightBake.Openness(Field, p, n);
                result[i] = new Vector2(1 - sun, (1 - open) * OcclusionStrength);
            }
        });
        return result;
    }

    /// <summary>How dark a fully closed-in corner gets: never black, the sky lights it from further off.</summary>
    public const float OcclusionStrength = 0.75f;

    /// <summary>The share of the sun a moving thing gets where it stands (one walk from its middle).</summary>
    public float ObjectSun(Vector3 center) => LightBake.SunVisibility(Field, center, ToSun);

    // As the shader tells the ground: facing up, at street or pavement height.
    private static bool IsGroundTop(Vector3 p, Vector3 n) => n.Y >= 0.9f && p.Y <= 0.3f;

    public void Dispose()
    {
        if (HasGroundMap) Raylib.UnloadTexture(GroundMap);
        HasGroundMap = false;
    }
}
