/*
 * Turns the shapes' corner points into vertex and index lists, then into finished meshes. A shape
 * calls BeginPart first, then writes its faces through AddTriangle and AddQuad, either directly or
 * through the Facing helpers, which pick the winding from an outward direction. While _casting is
 * above zero, parts and faces are also passed on to Casters. Build takes everything as one mesh,
 * and BuildChunks spreads it over several. Triangulate stands apart: it only returns index triples
 * for a flat outline and writes no faces.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Meshes;

/// <summary>Turning the shapes into meshes, and the face writers every shape shares.</summary>
public sealed partial class MeshBuilder
{
    /// <summary>One mesh; more than 65,535 vertices is an error (use <see cref="BuildChunks"/>).</summary>
    public MeshData Build(string name)
    {
        if (_positions.Count > MeshData.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' has {_positions.Count} vertices, more than one mesh holds ({MeshData.MaxVertices}); use BuildChunks.");
        // The arrays are copies, so shapes added afterwards don't change a mesh already built.
        return new MeshData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(), name);
    }

    /// <summary>As many meshes as it takes, each at most <paramref name="maxVertices"/>, split between shapes.</summary>
    public List<MeshData> BuildChunks(string name, int maxVertices = MeshData.MaxVertices) => MeshMerge.Chunks(_mesh, name, maxVertices);

    private void BeginPart()
    {
        _mesh.BeginPart();
        if (_casting > 0) Casters.BeginPart();
    }

    /// <summary>
    /// With row vectors the left matrix applies first: the shape turns about its own origin, then
    /// moves. Swapped, the rotation would swing the centre round the world origin.
    /// </summary>
    private static Matrix4x4 Pose(Vector3 center, Quaternion? rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center);

    /// <summary>
    /// Takes outward as the direction from the shape's centre to the quad's middle, which suits
    /// convex shapes around that centre.
    /// </summary>
    private void QuadOut(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 shapeCenter, Rgba color) =>
        QuadFacing(a, b, c, d, (a + b + c + d) / 4 - shapeCenter, color);

    private void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Rgba color)
    {
        // A normal pointing against outward means the corners run the wrong way round, so they are
        // written in reverse.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) AddQuad(d, c, b, a, color);
        else AddQuad(a, b, c, d, color);
    }

    private void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Rgba color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) AddTriangle(a, c, b, color);
        else AddTriangle(a, b, c, color);
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        if (_casting > 0) Casters.AddTriangle(a, b, c, color);
        var n = FaceNormal(a, b, c);
        // Vertices are not shared between faces, so each face keeps its own flat normal and
        // colour.
        var s = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        for (var i = 0; i < 3; i++)
        {
            _normals.Add(n);
            _colors.Add(color);
        }
        _indices.Add(s);
        _indices.Add(s + 1);
        _indices.Add(s + 2);
    }

    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        if (_casting > 0) Casters.AddQuad(a, b, c, d, color);
        var n = FaceNormal(a, b, c);
        // When a, b and c lie on one line, FaceNormal falls back to straight up, so the other
        // half, a-c-d, supplies the normal. The cross product check tells that fallback from a
        // quad that really faces up.
        if (n == Vector3.UnitY && Vector3.Cross(b - a, c - a).LengthSquared() < 1e-20f) n = FaceNormal(a, c, d);
        var s = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _positions.Add(d);
        for (var i = 0; i < 4; i++)
        {
            _normals.Add(n);
            _colors.Add(color);
        }
        // Two triangles share the diagonal a-c: with s = 8 the indices are 8, 9, 10 and 8, 10, 11.
        _indices.Add(s);
        _indices.Add(s + 1);
        _indices.Add(s + 2);
        _indices.Add(s);
        _indices.Add(s + 2);
        _indices.Add(s + 3);
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Normalizing a zero-length cross product would give NaN, so a collapsed face gets an up
        // normal.
        return n.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(n);
    }

    /// <summary>
    /// Shoelace sum: the square (0,0), (1,0), (1,1), (0,1) gives 1, and the same corners reversed
    /// give -1.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        var a = 0f;
        for (var i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    /// <summary>Ear clipping: triangles of a simple polygon as index triples.</summary>
    internal static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, poly.Count).ToList();
        // The sign lets either winding pass the same tests below; an outline without area yields
        // no triangles.
        var sign = MathF.Sign(SignedArea(poly));
        if (sign == 0) return result;
        var guard = poly.Count * poly.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                // Only a corner that bends the outline's own way can be an ear; straight and
                // inward corners are skipped.
                if (Cross(b - a, c - b) * sign <= 0) continue;
                var inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(poly[j], a, b, c, sign)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // Another pass would meet the same corners, so the triangles found so far are
            // returned.
            if (!clipped) break;
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Points on an edge count as inside, so a corner touching the triangle also blocks the ear.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        Cross(b - a, p - a) * sign >= 0 && Cross(c - b, p - b) * sign >= 0 && Cross(a - c, p - c) * sign >= 0;
}
