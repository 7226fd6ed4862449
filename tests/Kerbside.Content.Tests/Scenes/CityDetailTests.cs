using Kerbside.Content.City;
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

    /// <summary>True when some solid box stands across the street's end: it spans the road and rises above a kerb.</summary>
    private static bool Closed(StaticCity city, System.Numerics.Vector3 end, bool acrossX)
    {
        return city.Colliders.Any(b =>
        {
            var lo = b.Center - b.Size / 2;
            var hi = b.Center + b.Size / 2;
            var spans = acrossX ? lo.X <= end.X - 4 && hi.X >= end.X + 4 : lo.Z <= end.Z - 4 && hi.Z >= end.Z + 4;
            var at = acrossX ? lo.Z - 1 <= end.Z && end.Z <= hi.Z + 1 : lo.X - 1 <= end.X && end.X <= hi.X + 1;
            return spans && at && hi.Y >= 0.8f;
        });
    }

    // A street running south from the north edge: where it ends in a block, where it meets the map's edge, and
    // where it simply goes on. The point checked is on the street's line, dz metres south of the cell's centre.
    [Theory]
    [InlineData("B#B|B#B|BBB", 1, 9.4f, true)]     // the dead end before the block: a barrier
    [InlineData("B#B|B#B|BBB", 0, -10.4f, true)]   // the end on the map's edge: the city's wall
    [InlineData("B#B|B#B|B#B", 1, 9.4f, false)]    // the street goes on: nothing across it
    public void A_street_end_is_closed_by_a_barrier_or_the_city_wall(string grid, int row, float dz, bool closed)
    {
        var map = new CityMap(grid.Split('|').Select(r => r.ToCharArray()).ToArray(), new());
        var city = CityGeometry.Generate(map);
        var end = Grid.Center(new Cell(1, row)) + new System.Numerics.Vector3(0, 0, dz);
        Assert.Equal(closed, Closed(city, end, acrossX: true));
    }
}
