using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Meshes;

/// <summary>
/// Builds flat-shaded low-poly meshes in code: every face has its own vertices and its own normal, so the lit
/// shader shows hard edges. Shapes are added one by one, then <see cref="Build"/> (one mesh) or
/// <see cref="BuildChunks"/> (any size, split at shape boundaries into meshes of at most 65,535 vertices).
/// </summary>
/// <example>
/// var b = new MeshBuilder();
/// b.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), Rgba.FromHex("#e04040"));
/// b.Cylinder(new Vector3(3, 0.5f, 0), 0.5f, 1f, new Rgba(0.2f, 0.2f, 0.2f));
/// MeshData mesh = b.Build("crate");
/// </example>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _indices = new();
    // Where each shape starts (vertex, index), so chunks never cut a shape in two.
    private readonly List<(int Vertex, int Index)> _parts = new();

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    public bool IsEmpty => _positions.Count == 0;

    private MeshBuilder? _details;

    /// <summary>
    /// Small things that go with these shapes (window bands, markings, poles): made into a mesh of their own that
    /// the renderer draws only near the camera.
    /// </summary>
    public MeshBuilder Details => _details ??= new MeshBuilder();

    public bool HasDetails => _details is { IsEmpty: false };

    /// <summary>Empties this builder for reuse; its details are kept.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        _parts.Clear();
    }

    /// <summary>An axis-aligned box (before rotation) around its centre, size being the full extents.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Rgba color, Quaternion? rotation = null)
    {
        BeginPart();
        var m = Pose(center, rotation);
        var h = size / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        var c = Vector3.Transform(Vector3.Zero, m);
        QuadOut(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), c, color);
        QuadOut(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), c, color);
        QuadOut(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), c, color);
        QuadOut(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), c, color);
        QuadOut(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), c, color);
        QuadOut(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), c, color);
        return this;
    }

    /// <summary>A prism of <paramref name="sides"/> faces around the Y axis (before rotation), centred on its middle.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Rgba color, int sides = 12, Quaternion? rotation = null, bool caps = true)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "A cylinder needs at least 3 sides.");
        BeginPart();
        var m = Pose(center, rotation);
        var c = Vector3.Transform(Vector3.Zero, m);
        var top = new Vector3[sides];
        var bottom = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            var x = MathF.Cos(a) * radius;
            var z = MathF.Sin(a) * radius;
            top[i] = Vector3.Transform(new Vector3(x, height / 2, z), m);
            bottom[i] = Vector3.Transform(new Vector3(x, -height / 2, z), m);
        }
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            QuadOut(bottom[i], bottom[j], top[j], top[i], c, color);
        }
        if (caps)
        {
            var up = Vector3.Transform(new Vector3(0, height / 2, 0), m);
            var down = Vector3.Transform(new Vector3(0, -height / 2, 0), m);
            for (var i = 1; i < sides - 1; i++)
            {
                TriangleFacing(top[0], top[i], top[i + 1], up - c, color);
                TriangleFacing(bottom[0], bottom[i], bottom[i + 1], down - c, color);
            }
        }
        return this;
    }

    /// <summary>
    /// A ramp in a box of the given size: full height at the back (+Z), sloping down to nothing at the front (-Z).
    /// Rotate it to point the slope elsewhere (a windscreen, a roof, a kerb ramp).
    /// </summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Rgba color, Quaternion? rotation = null)
    {
        BeginPart();
        var m = Pose(center, rotation);
        var h = size / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        var c = Vector3.Transform(new Vector3(0, -h.Y / 3, h.Z / 3), m);
        Vector3 b0 = P(-1, -1, -1), b1 = P(1, -1, -1), b2 = P(1, -1, 1), b3 = P(-1, -1, 1), t2 = P(1, 1, 1), t3 = P(-1, 1, 1);
        QuadOut(b0, b1, b2, b3, c, color);
        QuadOut(b3, b2, t2, t3, c, color);
        QuadOut(b1, b0, t3, t2, c, color);
        TriangleFacing(b1, b2, t2, P(1, 0, 0) - P(0, 0, 0), color);
        TriangleFacing(b0, b3, t3, P(-1, 0, 0) - P(0, 0, 0), color);
        return this;
    }

    /// <summary>
    /// A flat outline (x, z pairs, any winding, convex or not, no self-crossing) extruded from bottom to top along
    /// Y, then placed by the transform: kerbs, building footprints, islands.
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> outline, float bottom, float top, Rgba color, Matrix4x4? transform = null, bool caps = true)
    {
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least 3 points.", nameof(outline));
        BeginPart();
        var m = transform ?? Matrix4x4.Identity;
        var area = SignedArea(outline);
        var n = outline.Count;
        for (var i = 0; i < n; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % n];
            var e = p1 - p0;
            var outward = new Vector3(e.Y, 0, -e.X) * MathF.Sign(area);
            var a = Vector3.Transform(new Vector3(p0.X, bottom, p0.Y), m);
            var b = Vector3.Transform(new Vector3(p1.X, bottom, p1.Y), m);
            var c = Vector3.Transform(new Vector3(p1.X, top, p1.Y), m);
            var d = Vector3.Transform(new Vector3(p0.X, top, p0.Y), m);
            QuadFacing(a, b, c, d, Vector3.TransformNormal(outward, m), color);
        }
        if (caps)
        {
            var up = Vector3.TransformNormal(Vector3.UnitY, m);
            foreach (var (i, j, k) in Triangulate(outline))
            {
                Vector3 T(int idx, float y) => Vector3.Transform(new Vector3(outline[idx].X, y, outline[idx].Y), m);
                TriangleFacing(T(i, top), T(j, top), T(k, top), up, color);
                TriangleFacing(T(i, bottom), T(j, bottom), T(k, bottom), -up, color);
            }
        }
        return this;
    }

    /// <summary>One flat triangle; its front is the counter-clockwise side.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        BeginPart();
        AddTriangle(a, b, c, color);
        return this;
    }

    /// <summary>One flat quad (a, b, c, d counter-clockwise seen from its front).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        BeginPart();
        AddQuad(a, b, c, d, color);
        return this;
    }

    /// <summary>
    /// A box for things that stand on something: turned by <paramref name="yaw"/> degrees about its centre, and
    /// without a bottom face unless asked, since nobody sees it. Faces go top, +Z, -Z, +X, -X, bottom.
    /// </summary>
    public MeshBuilder Block(Vector3 center, Vector3 size, Rgba color, float yaw = 0, bool bottom = false)
    {
        BeginPart();
        var h = size * 0.5f;
        var q = yaw == 0 ? Quaternion.Identity : Maths.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        var p000 = P(-h.X, -h.Y, -h.Z); var p100 = P(h.X, -h.Y, -h.Z);
        var p010 = P(-h.X, h.Y, -h.Z); var p110 = P(h.X, h.Y, -h.Z);
        var p001 = P(-h.X, -h.Y, h.Z); var p101 = P(h.X, -h.Y, h.Z);
        var p011 = P(-h.X, h.Y, h.Z); var p111 = P(h.X, h.Y, h.Z);
        AddQuad(p011, p111, p110, p010, color);
        AddQuad(p001, p101, p111, p011, color);
        AddQuad(p100, p000, p010, p110, color);
        AddQuad(p101, p100, p110, p111, color);
        AddQuad(p000, p001, p011, p010, color);
        if (bottom) AddQuad(p000, p100, p101, p001, color);
        return this;
    }

    /// <summary>A <see cref="Block"/> spanning two corners.</summary>
    public MeshBuilder BlockBetween(Vector3 min, Vector3 max, Rgba color) => Block((min + max) * 0.5f, max - min, color);

    /// <summary>An upright cylinder standing on its base centre, capped at the top only (poles, trunks, posts).</summary>
    public MeshBuilder Pillar(Vector3 baseCenter, float radius, float height, Rgba color, int segments = 10, bool caps = true)
    {
        BeginPart();
        var up = new Vector3(0, height, 0);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0)) * radius;
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1)) * radius;
            AddQuad(baseCenter + d0, baseCenter + d1, baseCenter + d1 + up, baseCenter + d0 + up, color);
            if (caps) AddTriangle(baseCenter + up, baseCenter + d0 + up, baseCenter + d1 + up, color);
        }
        return this;
    }

    /// <summary>A capped cylinder lying along the X axis (a wheel or an axle), centred on the point.</summary>
    public MeshBuilder CylinderX(Vector3 center, float radius, float width, Rgba color, int segments = 10)
    {
        BeginPart();
        var l = new Vector3(-width * 0.5f, 0, 0);
        var r = new Vector3(width * 0.5f, 0, 0);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)) * radius;
            var d1 = new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)) * radius;
            AddQuad(center + l + d0, center + r + d0, center + r + d1, center + l + d1, color);
            AddTriangle(center + r, center + r + d1, center + r + d0, color);
            AddTriangle(center + l, center + l + d0, center + l + d1, color);
        }
        return this;
    }

    /// <summary>A four-sided pyramid on a square base, without the base.</summary>
    public MeshBuilder Pyramid(Vector3 baseCenter, float baseSize, float height, Rgba color)
    {
        BeginPart();
        var h = baseSize * 0.5f;
        var apex = baseCenter + new Vector3(0, height, 0);
        var a = baseCenter + new Vector3(-h, 0, h);
        var b = baseCenter + new Vector3(h, 0, h);
        var c = baseCenter + new Vector3(h, 0, -h);
        var d = baseCenter + new Vector3(-h, 0, -h);
        AddTriangle(a, b, apex, color);
        AddTriangle(b, c, apex, color);
        AddTriangle(c, d, apex, color);
        AddTriangle(d, a, apex, color);
        return this;
    }

    /// <summary>A gable roof over a rectangle (size.Y is the ridge height); the ridge runs along X.</summary>
    public MeshBuilder GableRoof(Vector3 baseCenter, Vector3 size, Rgba color)
    {
        BeginPart();
        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        var y = baseCenter.Y;
        var top = y + size.Y;
        var c = baseCenter;
        var a0 = new Vector3(c.X - hx, y, c.Z + hz);
        var b0 = new Vector3(c.X + hx, y, c.Z + hz);
        var a1 = new Vector3(c.X - hx, y, c.Z - hz);
        var b1 = new Vector3(c.X + hx, y, c.Z - hz);
        var ra = new Vector3(c.X - hx, top, c.Z);
        var rb = new Vector3(c.X + hx, top, c.Z);
        AddQuad(a0, b0, rb, ra, color);
        AddQuad(b1, a1, ra, rb, color);
        AddTriangle(a1, a0, ra, color);
        AddTriangle(b0, b1, rb, color);
        return this;
    }

    /// <summary>A half-sphere standing on its base centre, made of rings of flat facets.</summary>
    public MeshBuilder Dome(Vector3 baseCenter, float radius, Rgba color, int segments = 12, int rings = 5)
    {
        BeginPart();
        Vector3 P(float t, float a) => baseCenter + new Vector3(MathF.Cos(t) * MathF.Cos(a), MathF.Sin(t), -MathF.Cos(t) * MathF.Sin(a)) * radius;
        for (var r = 0; r < rings; r++)
        {
            var t0 = r * MathF.PI / 2 / rings;
            var t1 = (r + 1) * MathF.PI / 2 / rings;
            for (var i = 0; i < segments; i++)
            {
                var a0 = i * MathF.Tau / segments;
                var a1 = (i + 1) * MathF.Tau / segments;
                if (r == rings - 1) AddTriangle(P(t0, a0), P(t0, a1), P(t1, a0), color);
                else AddQuad(P(t0, a0), P(t0, a1), P(t1, a1), P(t1, a0), color);
            }
        }
        return this;
    }

    /// <summary>A flat quad facing up at height y (road markings).</summary>
    public MeshBuilder GroundRect(float minX, float minZ, float maxX, float maxZ, float y, Rgba color) =>
        Quad(new Vector3(minX, y, maxZ), new Vector3(maxX, y, maxZ), new Vector3(maxX, y, minZ), new Vector3(minX, y, minZ), color);

    /// <summary>Copies a whole mesh in, moved by the transform, its colours multiplied by the tint.</summary>
    public MeshBuilder Add(MeshData mesh, Matrix4x4 transform, Rgba? tint = null)
    {
        BeginPart();
        var t = tint ?? Rgba.White;
        var flip = transform.GetDeterminant() < 0;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var start = _positions.Count;
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var nrm = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(nrm.LengthSquared() > 1e-20f ? Vector3.Normalize(nrm) : Vector3.UnitY);
            var c = mesh.Colors[i];
            _colors.Add(new Rgba(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A));
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            _indices.Add(start + mesh.Indices[i]);
            _indices.Add(start + (flip ? mesh.Indices[i + 2] : mesh.Indices[i + 1]));
            _indices.Add(start + (flip ? mesh.Indices[i + 1] : mesh.Indices[i + 2]));
        }
        return this;
    }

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
        if (maxVertices < 3 || maxVertices > MeshData.MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<MeshData>();
        if (_positions.Count == 0) return result;
        var chunk = new ChunkWriter();
        for (var p = 0; p < _parts.Count; p++)
        {
            var (v0, i0) = _parts[p];
            var (v1, i1) = p + 1 < _parts.Count ? _parts[p + 1] : (_positions.Count, _indices.Count);
            if (chunk.VertexCount > 0 && chunk.VertexCount + (v1 - v0) > maxVertices) result.Add(chunk.Flush($"{name}#{result.Count}"));
            if (v1 - v0 <= maxVertices)
            {
                chunk.CopyPart(this, v0, v1, i0, i1);
                continue;
            }
            // A single shape larger than a chunk: split it triangle by triangle.
            for (var i = i0; i < i1; i += 3)
            {
                if (chunk.VertexCount + 3 > maxVertices) result.Add(chunk.Flush($"{name}#{result.Count}"));
                chunk.CopyTriangle(this, i);
            }
        }
        if (chunk.VertexCount > 0) result.Add(chunk.Flush($"{name}#{result.Count}"));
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

    private void BeginPart() => _parts.Add((_positions.Count, _indices.Count));

    private static Matrix4x4 Pose(Vector3 center, Quaternion? rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center);

    private void QuadOut(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 shapeCenter, Rgba color) =>
        QuadFacing(a, b, c, d, (a + b + c + d) / 4 - shapeCenter, color);

    private void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Rgba color)
    {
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

    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        var n = FaceNormal(a, b, c);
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
        return n.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(n);
    }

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
            if (!clipped) break;
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        Cross(b - a, p - a) * sign >= 0 && Cross(c - b, p - b) * sign >= 0 && Cross(a - c, p - c) * sign >= 0;

    private sealed class ChunkWriter
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Rgba> _c = new();
        private readonly List<int> _i = new();

        public int VertexCount => _p.Count;

        public void CopyPart(MeshBuilder from, int v0, int v1, int i0, int i1)
        {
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
                _i.Add(_p.Count);
                _p.Add(from._positions[v]);
                _n.Add(from._normals[v]);
                _c.Add(from._colors[v]);
            }
        }

        public MeshData Flush(string name)
        {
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
