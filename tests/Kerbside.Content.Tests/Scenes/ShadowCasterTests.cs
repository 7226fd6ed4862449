using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Content.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>
/// The thin static things the baked light misses (posts, trees, signs) are copied into meshes of their own for the
/// sun's shadow map; nothing broad (ground, walls) goes with them, or the map would shade the city twice.
/// </summary>
public sealed class ShadowCasterTests
{
    private static readonly StaticCity City = CityLayout.Prepare().Static!;

    [Fact]
    public void Only_what_is_added_while_casting_is_copied_and_it_stays_in_the_mesh_too()
    {
        var b = new MeshBuilder();
        b.Block(new Vector3(0, 0.5f, 0), Vector3.One, Rgba.White);
        using (b.CastingShadows()) b.Pillar(new Vector3(5, 0, 0), 0.1f, 3f, Palette.DarkMetal, 6, caps: false);
        b.Block(new Vector3(9, 0.5f, 0), Vector3.One, Rgba.White);

        var casters = b.Casters.Build("casters");
        var (min, max) = casters.Bounds();
        Assert.InRange(min.X, 4.85f, 5f);
        Assert.InRange(max.X, 5f, 5.15f);
        Assert.Equal(3f, max.Y, 3);
        var block = new MeshBuilder().Block(Vector3.Zero, Vector3.One, Rgba.White).Build("block").VertexCount;
        Assert.Equal(b.Build("all").VertexCount, casters.VertexCount + 2 * block);
    }

    [Fact]
    public void Every_street_lamp_has_its_post_among_the_casters_and_none_is_broad()
    {
        Assert.NotEmpty(City.ShadowCasters);
        var posts = City.ShadowCasters.SelectMany(m => m.Positions).Where(p => p.Y > 5.5f).Select(p => new Vector2(p.X, p.Z)).ToList();
        foreach (var lamp in City.Lamps)
            Assert.Contains(posts, p => Vector2.Distance(p, new Vector2(lamp.X, lamp.Z)) < 2.5f);
        // Every face of a caster is small: a post's side, a sign, a big tree's cone at most, never a street or a facade.
        foreach (var mesh in City.ShadowCasters)
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Positions[mesh.Indices[i]];
                var area = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - a, mesh.Positions[mesh.Indices[i + 2]] - a).Length() / 2;
                Assert.True(area < 20f, $"{mesh.Name} has a face of {area:F1} m2");
            }
    }

    [Fact]
    public void The_world_hands_its_casters_to_the_renderer()
    {
        using var host = new HeadlessHost();
        host.LoadScene("World", scene => GameWorldBuilder.Build(host.Engine, scene));
        var handed = host.Engine.Scenes.ActiveScene.Environment.ShadowCasters;
        Assert.NotNull(handed);
        Assert.Equal(City.ShadowCasters.Select(m => (m.Name, m.VertexCount)), handed.Select(m => (m.Name, m.VertexCount)));
    }
}
