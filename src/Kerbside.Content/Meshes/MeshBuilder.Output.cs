/*
 * Writes faces into the builder's shared vertex and index lists and turns those lists into meshes.
 * A shape calls BeginPart and then adds its faces through the quad and triangle writers, which
 * give each face its own vertices and a flat normal. Build copies everything into one mesh, while
 * BuildChunks walks the recorded parts and uses ChunkWriter to spread them over several meshes,
 * cutting inside a shape only when it exceeds the limit alone. The positions, normals and colours
 * must stay the same length, as one index addresses all three.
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
        return new MeshData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(), name);
    }

    /// <summary>As many meshes as it takes, each at most <paramref name="maxVertices"/>, split between shapes.</summary>
    public List<MeshData> BuildChunks(string name, int maxVertices = MeshData.MaxVertices)
    {
        // A chunk must have room for at least one triangle, or the splitting below could not place
        // anything.
        if (maxVertices < 3 || maxVertices > MeshData.MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<MeshData>();
        if (_positions.Count == 0) return result;
        var chunk = new ChunkWriter();
        for (var p = 0; p < _parts.Count; p++)
        {
            var (v0, i0) = _parts[p];
            // A part stores only its start; it ends where the next one starts, or at the end of
            // the lists for the last.
            var (v1, i1) = p + 1 < _parts.Count ? _parts[p + 1] : (_positions.Count, _indices.Count);
            // Flushed before the part that would overflow it: with a limit of 100, parts of 60 and
            // 30 vertices share a chunk, and one of 20 starts the next. The name takes the count
            // before the add, so the first is "#0".
            if (chunk.VertexCount > 0 && chunk.VertexCount + (v1 - v0) > maxVertices) result.Add(chunk.Flush($"{name}#{result.Count}"));
            if (v1 - v0 <= maxVertices)
            {
                chunk.CopyPart(this, v0, v1, i0, i1);
                continue;
            }
            // A single shape larger than a chunk: split it triangle by triangle.
            for (var i = i0; i < i1; i += 3)
            {
                // Each triangle brings three vertices of its own, so shared ones are duplicated
                // and a quad's 4 become 6. The last, unfilled chunk stays open for the parts that
                // follow.
                if (chunk.VertexCount + 3 > maxVertices) result.Add(chunk.Flush($"{name}#{result.Count}"));
                chunk.CopyTriangle(this, i);
            }
        }
        if (chunk.VertexCount > 0) result.Add(chunk.Flush($"{name}#{result.Count}"));
        // A lone mesh gets the plain name, without "#0".
        if (result.Count == 1) result[0] = chunk.Rename(result[0], name);
        return result;
    }

    /// <summary>Merges posed, tinted meshes into as few meshes as the vertex limit allows.</summary>
    public static List<MeshData> Merge(IEnumerable<(MeshData Mesh, Matrix4x4 Transform, Rgba Tint)> parts, string name, int maxVertices = MeshData.MaxVertices)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform, tint) in parts) b.Add(mesh, transform, tint);
        return b.BuildChunks(name, maxVertices);
    }

    /// <summary>
    /// Must run before a shape adds its first vertex or index, since BuildChunks copies only the
    /// ranges that parts cover.
    /// </summary>
    private void BeginPart() => _parts.Add((_positions.Count, _indices.Count));

    /// <summary>
    /// With row vectors the left matrix applies first: the shape turns about its own origin and
    /// then moves to the center.
    /// </summary>
    private static Matrix4x4 Pose(Vector3 center, Quaternion? rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center);

    /// <summary>
    /// Outward runs from the shape's center to the mean of the four corners, which suits shapes
    /// whose faces all look away from that center.
    /// </summary>
    private void QuadOut(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 shapeCenter, Rgba color) =>
        QuadFacing(a, b, c, d, (a + b + c + d) / 4 - shapeCenter, color);

    private void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Rgba color)
    {
        // A normal pointing against outward means the winding is reversed, so the corners go in
        // backwards; a dot product of exactly zero keeps the given order.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) AddQuad(d, c, b, a, color);
        else AddQuad(a, b, c, d, color);
    }

    private void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Rgba color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) AddTriangle(a, c, b, color);
        else AddTriangle(a, b, c, color);
    }

    /// <summary>
    /// Vertices are not shared with neighbouring faces, so each keeps its own normal and edges look
    /// sharp.
    /// </summary>
    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var n = FaceNormal(a, b, c);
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

    /// <summary>
    /// The corners must run around the edge, as the quad is split into a, b, c and a, c, d. One
    /// normal serves both halves, so it should be flat.
    /// </summary>
    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        var n = FaceNormal(a, b, c);
        // UnitY can be a true upward normal or FaceNormal's fallback, so the cross product is
        // checked again. If a, b and c span no area, as when a equals b, the other half gives the
        // normal.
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
        // Normalizing a zero vector would give NaN, so a triangle with almost no area gets the up
        // direction instead.
        return n.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(n);
    }

    /// <summary>
    /// Shoelace sum, with the last corner wrapping to the first. The square (0,0), (1,0), (1,1),
    /// (0,1) gives 1, and the reverse order gives -1.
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
        // Multiplying each turn test by this sign lets the same code handle both windings; the
        // triangles keep the polygon's own.
        var sign = MathF.Sign(SignedArea(poly));
        if (sign == 0) return result;
        // Each pass clips one corner or stops, so this bound is ample.
        var guard = poly.Count * poly.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                // Only a corner that bends with the polygon's winding can be an ear; straight and
                // inward corners are passed over.
                if (Cross(b - a, c - b) * sign <= 0) continue;
                var inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    // A corner lying on the triangle's edge also counts as inside and blocks the
                    // ear.
                    if (InTriangle(poly[j], a, b, c, sign)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // No ear was found, so the loop ends and the result holds only the triangles clipped
            // so far.
            if (!clipped) break;
        }
        // The last three corners form the final triangle: a square gives (3,0,1) and then (1,2,3).
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        Cross(b - a, p - a) * sign >= 0 && Cross(c - b, p - b) * sign >= 0 && Cross(a - c, p - c) * sign >= 0;

    /// <summary>
    /// Collects the vertices and indices of one chunk at a time; BuildChunks checks the limit
    /// before copying, as nothing here does.
    /// </summary>
    private sealed class ChunkWriter
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Rgba> _c = new();
        private readonly List<int> _i = new();

        public int VertexCount => _p.Count;

        public void CopyPart(MeshBuilder from, int v0, int v1, int i0, int i1)
        {
            // Moves indices from the builder's numbering to the chunk's: a part starting at 100,
            // copied into a chunk holding 40, has offset -60, so index 103 becomes 43. A part's
            // indices must therefore point only to its own vertices.
            var offset = _p.Count - v0;
            for (var v = v0; v < v1; v++)
            {
                _p.Add(from._positions[v]);
                _n.Add(from._normals[v]);
                _c.Add(from._colors[v]);
            }
            for (var i = i0; i < i1; i++) _i.Add(from._indices[i] + offset);
        }

        public void CopyTriangle(MeshBuilder from, int firstIndex)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = from._indices[firstIndex + k];
                // Taken before the vertex is added, so the count is that vertex's index.
                _i.Add(_p.Count);
                _p.Add(from._positions[v]);
                _n.Add(from._normals[v]);
                _c.Add(from._colors[v]);
            }
        }

        public MeshData Flush(string name)
        {
            // The arrays are copies, so clearing the lists for the next chunk leaves the returned
            // mesh untouched.
            var m = new MeshData(_p.ToArray(), _n.ToArray(), _c.ToArray(), _i.ToArray(), name);
            _p.Clear();
            _n.Clear();
            _c.Clear();
            _i.Clear();
            return m;
        }

        public MeshData Rename(MeshData m, string name) => new(m.Positions, m.Normals, m.Colors, m.Indices, name);
    }
}
