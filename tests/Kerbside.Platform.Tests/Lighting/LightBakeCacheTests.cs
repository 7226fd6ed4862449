using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Platform.Tests.Lighting;

/// <summary>
/// The bake kept for the run: a level built again from the same city takes its light from the cache, and that
/// light must be exactly what a fresh bake gives; a changed sun, field or lamp layout must never get a stale one.
/// </summary>
public class LightBakeCacheTests
{
    private static readonly Vector3 ToSun = Vector3.Normalize(new Vector3(1, 1, 0));
    private static readonly Vector3 LowSun = Vector3.Normalize(new Vector3(1, 0.3f, 0.2f));

    private static HeightField Tower()
    {
        var field = new HeightField(new Vector2(-30), new Vector2(30), 0.5f);
        field.Raise(new Vector3(0, 5, 0), new Vector3(4, 10, 4));
        return field;
    }

    // Points on the ground, up walls and on roofs round the tower, facing every way; sizes either side of the
    // blocks the cache splits its work into, so blocks run across the end of one mesh into the next.
    private static MeshData Scatter(int count, int seed)
    {
        var rng = new Random(seed);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        Vector3[] faces = [Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        for (var i = 0; i < count; i++)
        {
            positions[i] = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 12, rng.NextSingle() * 40 - 20);
            normals[i] = faces[rng.Next(faces.Length)];
        }
        return new MeshData(positions, normals, new Rgba[count], [], $"scatter {seed}");
    }

    private static MeshData CopyOf(MeshData m) =>
        new([.. m.Positions], [.. m.Normals], [.. m.Colors], [.. m.Indices], m.Name + " again");

    private static Vector2[] Fresh(HeightField field, Vector3 toSun, MeshData m)
    {
        var light = new Vector2[m.VertexCount];
        LightBake.Vertices(field, toSun, m.Positions, m.Normals, light);
        return light;
    }

    [Fact]
    public void A_city_built_again_takes_the_very_light_a_fresh_bake_gives_without_baking_again()
    {
        var field = Tower();
        MeshData[] meshes = [Scatter(3, 1), Scatter(700, 2), Scatter(1100, 3), Scatter(512, 4)];
        var cache = new LightBakeCache();
        cache.BakeVertices(field, ToSun, meshes);
        Assert.Equal(meshes.Length, cache.MeshesBaked);

        // The next level merges its chunks afresh: new meshes, same content.
        foreach (var m in meshes)
        {
            var again = cache.Vertices(field, ToSun, CopyOf(m));
            Assert.Equal(Fresh(field, ToSun, m), again);
        }
        Assert.Equal(meshes.Length, cache.MeshesBaked);
        // Something is in shadow and something is in a corner, or the comparison proves little.
        var all = meshes.SelectMany(m => Fresh(field, ToSun, m)).ToArray();
        Assert.Contains(all, v => v.X == 1);
        Assert.Contains(all, v => v.Y > 0);
    }

    [Fact]
    public async Task A_bake_started_early_is_waited_for_and_not_done_twice()
    {
        var field = Tower();
        MeshData[] meshes = [Scatter(900, 8), Scatter(40, 9)];
        var cache = new LightBakeCache();
        var started = cache.BakeVerticesLater(field, ToSun, meshes);
        // Asked for at once, as the first frame's upload does.
        foreach (var m in meshes) Assert.Equal(Fresh(field, ToSun, m), cache.Vertices(field, ToSun, m));
        await started;
        Assert.Equal(meshes.Length, cache.MeshesBaked);
    }

    [Fact]
    public void Another_sun_a_changed_field_or_a_changed_mesh_is_baked_again()
    {
        var field = Tower();
        var mesh = Scatter(600, 5);
        var cache = new LightBakeCache();
        var noon = cache.Vertices(field, ToSun, mesh);

        var evening = cache.Vertices(field, LowSun, mesh);
        Assert.Equal(Fresh(field, LowSun, mesh), evening);
        Assert.NotEqual(noon, evening);

        field.Raise(new Vector3(-10, 4, 0), new Vector3(3, 8, 3));
        Assert.Equal(Fresh(field, ToSun, mesh), cache.Vertices(field, ToSun, mesh));

        var moved = CopyOf(mesh);
        moved.Positions[0] = new Vector3(-3, 0, 0);
        Assert.Equal(Fresh(field, ToSun, moved), cache.Vertices(field, ToSun, moved));
        Assert.Equal(4, cache.MeshesBaked);
    }

    [Fact]
    public async Task The_ground_map_is_kept_for_the_same_lamps_and_made_again_for_others()
    {
        var field = Tower();
        var cache = new LightBakeCache();
        List<Vector3> lamps = [new(10, 6, 10)];
        var first = cache.GroundMap(field, ToSun, lamps, 2);
        Assert.Equal(LightBake.GroundMap(field, ToSun, lamps, 2), await first);

        // The next level's lamps: a new list, the same places.
        Assert.Same(first, cache.GroundMap(field, ToSun, [new(10, 6, 10)], 2));

        var elsewhere = cache.GroundMap(field, ToSun, [new(-10, 6, -10)], 2);
        Assert.NotSame(first, elsewhere);
        Assert.Equal(LightBake.GroundMap(field, ToSun, [new(-10, 6, -10)], 2), await elsewhere);
    }

    [Fact]
    public void Only_a_few_suns_are_kept_and_meshes_left_unused_for_two_scenes_are_let_go()
    {
        var field = Tower();
        var mesh = Scatter(100, 6);
        var cache = new LightBakeCache();
        cache.Vertices(field, ToSun, mesh);
        for (var i = 0; i < LightBakeCache.SunsKept; i++)
            cache.Vertices(field, Vector3.Normalize(new Vector3(1, 0.5f + i * 0.1f, 0)), mesh);
        // The first sun went out to make room.
        cache.Vertices(field, ToSun, mesh);
        Assert.Equal(LightBakeCache.SunsKept + 2, cache.MeshesBaked);

        var other = Scatter(100, 7);
        cache.BeginScene();
        cache.Vertices(field, ToSun, other);
        Assert.Equal(LightBakeCache.SunsKept + 3, cache.MeshesBaked);
        cache.BeginScene();
        cache.Vertices(field, ToSun, mesh);
        Assert.Equal(LightBakeCache.SunsKept + 4, cache.MeshesBaked);
        // The mesh used in the scene before is still kept; the one unused for two scenes is not.
        cache.BeginScene();
        cache.Vertices(field, ToSun, mesh);
        Assert.Equal(LightBakeCache.SunsKept + 4, cache.MeshesBaked);
        cache.BeginScene();
        cache.BeginScene();
        cache.Vertices(field, ToSun, other);
        Assert.Equal(LightBakeCache.SunsKept + 5, cache.MeshesBaked);
    }
}
