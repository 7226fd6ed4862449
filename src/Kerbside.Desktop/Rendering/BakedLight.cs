using System.Numerics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The static world's sun shadow and occlusion for one sun: baked into each static vertex as it is uploaded, and
/// into a light map of the ground (the streets' quads are too large for their corners to carry a shadow).
/// Made again when the sun or the city changes; the textures of a scene left go with it, the baked light itself
/// stays in <see cref="LightBakeCache"/> for the next level under the same sun.
/// </summary>
public sealed class BakedLight : IDisposable
{
    private static int _stamps;
    private static LightBakeCache Cache => LightBakeCache.Shared;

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

    /// <summary>A scene just built: its ground's light map is started on a worker while the scene starts up.</summary>
    public static void Foresee(SceneEnvironment env)
    {
        if (env.Heights is { } field) _ = Cache.GroundMap(field, -Vector3.Normalize(env.SunDirection), env.Lamps, MapStride);
    }

    /// <summary>Starts the ground's light map on a worker, for a quality that shows it, so it is ready or nearly
    /// so when the first frame draws the ground.</summary>
    public void StartGround(IReadOnlyList<Vector3>? lamps)
    {
        if (!HasGroundMap) _ = Cache.GroundMap(Field, ToSun, lamps, MapStride);
    }

    /// <summary>The ground's light map with the lamps' pools, made on first use (only qualities that show it pay for it).</summary>
    public Texture2D Ground(IReadOnlyList<Vector3>? lamps)
    {
        if (HasGroundMap) return GroundMap;
        var pixels = Cache.GroundMap(Field, ToSun, lamps, MapStride).GetAwaiter().GetResult();
        GroundMap = Textures.Load(pixels, MapSize.Width, MapSize.Depth);
        // Bilinear only: the map is seen from above at a glancing angle, where mipmaps would blur it away, and a
        // software renderer pays for every extra tap.
        Raylib.SetTextureFilter(GroundMap, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(GroundMap, TextureWrap.Clamp);
        HasGroundMap = true;
        return GroundMap;
    }

    /// <summary>What each vertex of a static mesh keeps from the sun and the sky (see <see cref="LightBake.Vertices"/>).</summary>
    public Vector2[] Vertices(MeshData mesh) => Cache.Vertices(Field, ToSun, mesh);

    /// <summary>Starts baking the vertices of many static meshes at once, ahead of their upload.</summary>
    public void Prebake(IReadOnlyList<MeshData> meshes) => Cache.BakeVerticesLater(Field, ToSun, meshes);

    /// <summary>The share of the sun a moving thing gets where it stands (one walk from its middle).</summary>
    public float ObjectSun(Vector3 center) => LightBake.SunVisibility(Field, center, ToSun);

    public void Dispose()
    {
        if (HasGroundMap) Raylib.UnloadTexture(GroundMap);
        HasGroundMap = false;
    }
}
