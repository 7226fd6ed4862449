/*
 * Checks that merging placed, tinted parts keeps their geometry, facing and order, and splits the
 * result when a vertex limit demands it. The tests feed copies of one generated box through
 * MeshMerge.Merge and inspect the meshes that come back. The box has known totals, 24 vertices and
 * 12 triangles, and the expected counts rest on them.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Platform.Tests.Geometry;

public class MeshMergeTests
{
    // A unit cube around the origin, four vertices a face, faces wound outward.
    private static MeshData UnitBox()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The first edge direction must not be parallel to the normal, or the cross product
            // below would be zero; hence Z for the top and bottom faces and Y for the others.
            var u = MathF.Abs(n.Y) > 0 ? Vector3.UnitZ : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var s = positions.Count;
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                positions.Add((n + a * u + b * v) / 2);
                normals.Add(n);
            }
            indices.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
            // The cross product of two edges gives the side the triangle faces. If it opposes n,
            // reversing the last six indices flips the winding of both triangles of this face.
            if (Vector3.Dot(Vector3.Cross(positions[s + 1] - positions[s], positions[s + 2] - positions[s]), n) < 0)
                indices.Reverse(indices.Count - 6, 6);
        }
        return new MeshData([.. positions], [.. normals], [.. Enumerable.Repeat(Rgba.White, positions.Count)], [.. indices], "unit");
    }

    [Fact]
    public void Merge_moves_and_tints_each_part()
    {
        var unit = UnitBox();
        var merged = MeshMerge.Merge(
        [
            (unit, Matrix4x4.CreateTranslation(10, 0, 0), new Rgba(0, 1, 0)),
            (unit, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 5, 0), new Rgba(0, 0, 1)),
        ], "pair");

        var m = Assert.Single(merged);
        Assert.Equal("pair", m.Name);
        Assert.Equal(48, m.VertexCount);
        // Parts keep their order, so the first 24 vertices are the box at x = 10, reaching 0.5
        // further. The second is scaled before it is moved: half a side becomes 1 around (0, 5,
        // 0), so its lowest corner is (-1, 4, -1).
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), m.Positions.Take(24).Aggregate(Vector3.Max));
        Assert.Equal(new Vector3(-1, 4, -1), m.Positions.Skip(24).Aggregate(Vector3.Min));
        Assert.All(m.Colors.Take(24), c => Assert.Equal(new Rgba(0, 1, 0), c));
        Assert.All(m.Colors.Skip(24), c => Assert.Equal(new Rgba(0, 0, 1), c));
    }

    [Fact]
    public void A_mirrored_part_keeps_its_faces_outward()
    {
        // A scale of -1 on one axis reverses the winding of each triangle, so the merge has to
        // turn the index order back.
        var m = Assert.Single(MeshMerge.Merge([(UnitBox(), Matrix4x4.CreateScale(-1, 1, 1), Rgba.White)], "mirrored"));
        for (var t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[t * 3]];
            var b = m.Positions[m.Indices[t * 3 + 1]];
            var c = m.Positions[m.Indices[t * 3 + 2]];
            // Two checks are needed: winding must agree with the stored normal, and the normal
            // must point away from the origin. The first alone would pass if both were turned
            // inward together.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), m.Normals[m.Indices[t * 3]]) > 0);
            Assert.True(Vector3.Dot(m.Normals[m.Indices[t * 3]], a) > 0);
        }
    }

    // Parts, vertex limit, meshes expected, and whether every mesh holds whole boxes.
    public static TheoryData<int, int, int, bool> Splits => new()
    {
        { 0, MeshData.MaxVertices, 0, true },
        { 3, MeshData.MaxVertices, 1, true },
        { 5, 48, 3, true },   // two boxes to a mesh, the fifth alone
        { 2, 50, 1, true },   // room for two, not three
        { 1, 18, 2, false },  // one box larger than a mesh: split by triangles, six to a mesh
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Merged_meshes_keep_to_the_vertex_limit_without_cutting_a_part(int boxes, int maxVertices, int meshes, bool wholeBoxes)
    {
        var unit = UnitBox();
        var parts = Enumerable.Range(0, boxes).Select(i => (unit, Matrix4x4.CreateTranslation(i * 2, 0, 0), Rgba.White));

        var merged = MeshMerge.Merge(parts, "row", maxVertices);

        Assert.Equal(meshes, merged.Count);
        Assert.All(merged, m => Assert.True(m.VertexCount <= maxVertices));
        // Twelve triangles a box must survive in total, so a split neither loses nor repeats any.
        Assert.Equal(boxes * 12, merged.Sum(m => m.TriangleCount));
        if (wholeBoxes) Assert.All(merged, m => Assert.Equal(0, m.VertexCount % 24));
        // Names get a numbered suffix from 0 when there are several meshes; the single mesh in the
        // first test keeps its plain name.
        if (meshes > 1) Assert.Equal(Enumerable.Range(0, meshes).Select(i => $"row#{i}"), merged.Select(m => m.Name));
    }

    /// <summary>
    /// The bounds are tested just outside: 2 is one short of a triangle's three vertices, and the
    /// other is one over the largest mesh.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(MeshData.MaxVertices + 1)]
    public void A_vertex_limit_no_mesh_can_keep_is_refused(int maxVertices) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshMerge.Merge([(UnitBox(), Matrix4x4.Identity, Rgba.White)], "bad", maxVertices));
}
