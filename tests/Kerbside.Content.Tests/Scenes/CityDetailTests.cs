using Kerbside.Content.World;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>The city's small details are meshes of their own, so the renderer can leave them out in the distance.</summary>
public sealed class CityDetailTests
{
    private static readonly StaticCity City = CityLayout.Prepare().Static!;

    private static bool IsDetail(MeshData m) => ChunkedShapes.IsDetailMesh(m);

    [Fact]
    public void Road_markings_are_details_only()
    {
        var details = City.Meshes.Where(IsDetail).ToList();
        Assert.NotEmpty(details);
        Assert.Contains(details, m => m.Colors.Contains(Palette.Marking));
        Assert.DoesNotContain(City.Meshes.Where(m => !IsDetail(m)), m => m.Colors.Contains(Palette.Marking));
    }

    [Fact]
    public void Each_chunk_stays_within_its_square_and_a_mesh()
    {
        foreach (var m in City.Meshes.Where(m => m.Name != "ground"))
        {
            Assert.InRange(m.VertexCount, 1, MeshData.MaxVertices);
            var (min, max) = m.Bounds();
            // Things are placed by where they stand, so a chunk may spill a little over its square's edge.
            Assert.True(max.X - min.X <= CityGeometry.ChunkSize + 25 && max.Z - min.Z <= CityGeometry.ChunkSize + 25,
                $"{m.Name} spans {max.X - min.X:F0} x {max.Z - min.Z:F0} m");
        }
    }

    [Fact]
    public void The_world_marks_exactly_the_detail_meshes_renderers_as_detail()
    {
        using var host = new HeadlessHost();
        GameWorld world = null!;
        host.LoadScene("World", scene => world = GameWorldBuilder.Build(host.Engine, scene));
        var renderers = new List<MeshRenderer>();
        world.Environment.Walk(o => o.GetComponents(renderers));
        Assert.Contains(renderers, r => r.IsDetail);
        Assert.All(renderers.Where(r => r.Mesh != null), r => Assert.Equal(IsDetail(r.Mesh!), r.IsDetail));
    }
}
