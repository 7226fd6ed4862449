/*
 * Checks the geometry MeshBuilder produces, working only from the finished mesh's positions,
 * normals and indices. Make turns a shape name into a built mesh and a point inside it, and the
 * theory runs its facing checks on every name in Shapes. The facts use the same helper for exact
 * figures on the box and the L-shaped extrusion, while the chunk test fills a builder of its own.
 * No state passes between tests except a constant colour.
 */
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Desktop.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Rgba Red = new(1, 0, 0);

    public static TheoryData<string> Shapes => new() { "box", "rotated box", "cylinder", "wedge", "extrusion", "concave extrusion",
        "block", "pillar", "axle", "pyramid", "gable roof", "dome" };

    /// <summary>
    /// An unmatched name falls to the last arm, which builds the L-shaped extrusion. A name added
    /// to Shapes therefore needs its own arm here, or it passes while testing the wrong shape. The
    /// inside point must lie behind every face.
    /// </summary>
    private static (MeshData Mesh, Vector3 Inside) Make(string shape) => shape switch
    {
        "box" => (new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6), Red).Build(shape), new Vector3(1, 2, 3)),
        "rotated box" => (new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 3), Red, Maths.Euler(20, 45, 10)).Build(shape), Vector3.Zero),
        "cylinder" => (new MeshBuilder().Cylinder(new Vector3(0, 1, 0), 0.5f, 2, Red, 9).Build(shape), new Vector3(0, 1, 0)),
        "wedge" => (new MeshBuilder().Wedge(Vector3.Zero, new Vector3(2, 2, 2), Red).Build(shape), new Vector3(0, -0.5f, 0.5f)),
        "extrusion" => (new MeshBuilder().Extrude([new(0, 0), new(0, 2), new(2, 2), new(2, 0)], 0, 1, Red).Build(shape), new Vector3(1, 0.5f, 1)),
        "block" => (new MeshBuilder().Block(new Vector3(1, 0.5f, 0), new Vector3(2, 1, 3), Red, 30, bottom: true).Build(shape), new Vector3(1, 0.5f, 0)),
        "pillar" => (new MeshBuilder().Pillar(Vector3.Zero, 0.5f, 2, Red, 9).Build(shape), new Vector3(0, 1, 0)),
        "axle" => (new MeshBuilder().CylinderX(Vector3.Zero, 0.4f, 0.3f, Red).Build(shape), Vector3.Zero),
        "pyramid" => (new MeshBuilder().Pyramid(Vector3.Zero, 2, 1.5f, Red).Build(shape), new Vector3(0, 0.2f, 0)),
        "gable roof" => (new MeshBuilder().GableRoof(Vector3.Zero, new Vector3(4, 1, 2), Red).Build(shape), new Vector3(0, 0.2f, 0)),
        "dome" => (new MeshBuilder().Dome(Vector3.Zero, 1, Red).Build(shape), new Vector3(0, 0.2f, 0)),
        // An L whose inside point is near the inner corner (a fan from a vertex would get this wrong).
        _ => (new MeshBuilder().Extrude([new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)], 0, 1, Red).Build(shape), new Vector3(0.5f, 0.5f, 0.5f)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_point_outwards_and_wind_counter_clockwise(string shape)
    {
        var (mesh, inside) = Make(shape);

        // An empty mesh would skip the loop below and pass unchecked.
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            // Indices come in threes, so triangle 2 reads entries 6, 7 and 8.
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[t * 3 + 1]];
            var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            var n = mesh.Normals[mesh.Indices[t * 3]];
            // The cross product points towards the side from which a, b, c run counter-clockwise.
            // A triangle of no area gives zero and fails the strict comparison too.
            var winding = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(winding, n) > 0, $"{shape}: triangle {t} winds against its normal");
            // Convex pieces: the inside point is behind every face plane.
            if (shape != "concave extrusion") Assert.True(Vector3.Dot(n, a - inside) > -1e-4f, $"{shape}: triangle {t} faces inwards");
        }
    }

    [Fact]
    public void Concave_caps_cover_exactly_the_outline_area()
    {
        var (mesh, _) = Make("concave extrusion");
        var area = 0f;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var n = mesh.Normals[mesh.Indices[t * 3]];
            // Keeps only faces pointing straight up, so the sides and the bottom cap add nothing.
            if (n.Y < 0.99f) continue;
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[t * 3 + 1]];
            var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            // The cross product's length is twice the triangle's area.
            area += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        // The L is a 3 by 1 bar plus a 1 by 2 upright, 3 + 2 = 5. Overlapping triangles would
        // exceed it and a gap would fall short.
        Assert.Equal(5f, area, 3);
    }

    [Fact]
    public void A_box_is_flat_shaded_with_24_vertices_and_12_triangles()
    {
        var (mesh, _) = Make("box");
        // Six faces with four corners each, unshared so that each face keeps its own normal.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        // Centre (1, 2, 3) less and plus half the size (1, 2, 3) gives these corners.
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(2, 4, 6)), mesh.Bounds());
    }

    [Fact]
    public void Chunks_stay_under_the_vertex_limit_and_keep_every_triangle()
    {
        var b = new MeshBuilder();
        // 3000 boxes of 24 vertices make 72,000, too many for one mesh.
        for (var i = 0; i < 3000; i++) b.Box(new Vector3(i, 0, 0), Vector3.One, Red);

        var chunks = b.BuildChunks("city");

        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.VertexCount <= MeshData.MaxVertices));
        Assert.Equal(3000 * 12, chunks.Sum(c => c.TriangleCount));
        // Boxes are not cut in two: every chunk holds whole boxes.
        Assert.All(chunks, c => Assert.Equal(0, c.VertexCount % 24));
        var ex = Assert.Throws<InvalidOperationException>(() => b.Build("city"));
        Assert.Contains("BuildChunks", ex.Message);
    }
}
