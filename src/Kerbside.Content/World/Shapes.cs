using System.Numerics;
using Kerbside.Platform;

namespace Kerbside.Content.World;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles (boxes, cylinders, wedges, pyramids) into one mesh. Needs no
/// engine object, so the city can be made off the main thread. Kept self-contained so a shared mesh kit can
/// replace it later.
/// </summary>
public sealed class Shapes
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Rgba> _col = new();
    private readonly List<int> _idx = new();

    public int VertexCount => _pos.Count;
    public bool IsEmpty => _pos.Count == 0;

    private Shapes? _details;

    /// <summary>
    /// Small things that go with these shapes (window bands, markings, poles): made into a mesh of their own that
    /// the renderer draws only near the camera.
    /// </summary>
    public Shapes Details => _details ??= new Shapes();

    public bool HasDetails => _details is { IsEmpty: false };

    /// <summary>Applied to every shape added; lets a caller build a part in its own frame.</summary>
    public Matrix4x4 Frame = Matrix4x4.Identity;

    public void Clear()
    {
        _pos.Clear();
        _nrm.Clear();
        _col.Clear();
        _idx.Clear();
    }

    /// <summary>One flat triangle, corners counter-clockwise seen from outside.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        a = Vector3.Transform(a, Frame);
        b = Vector3.Transform(b, Frame);
        c = Vector3.Transform(c, Frame);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n);
        var i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nrm.Add(n); _nrm.Add(n); _nrm.Add(n);
        _col.Add(color); _col.Add(color); _col.Add(color);
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from outside.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        a = Vector3.Transform(a, Frame);
        b = Vector3.Transform(b, Frame);
        c = Vector3.Transform(c, Frame);
        d = Vector3.Transform(d, Frame);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n);
        var i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c); _pos.Add(d);
        for (var k = 0; k < 4; k++)
        {
            _nrm.Add(n);
            _col.Add(color);
        }
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
        _idx.Add(i); _idx.Add(i + 2); _idx.Add(i + 3);
    }

    /// <summary>An axis-aligned box (before the yaw, in degrees about its centre).</summary>
    public void Box(Vector3 center, Vector3 size, Rgba color, float yaw = 0, bool bottom = false)
    {
        var h = size * 0.5f;
        var q = yaw == 0 ? Quaternion.Identity : Maths.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        var p000 = P(-h.X, -h.Y, -h.Z); var p100 = P(h.X, -h.Y, -h.Z);
        var p010 = P(-h.X, h.Y, -h.Z); var p110 = P(h.X, h.Y, -h.Z);
        var p001 = P(-h.X, -h.Y, h.Z); var p101 = P(h.X, -h.Y, h.Z);
        var p011 = P(-h.X, h.Y, h.Z); var p111 = P(h.X, h.Y, h.Z);
        Quad(p011, p111, p110, p010, color); // top
        Quad(p001, p101, p111, p011, color); // +z
        Quad(p100, p000, p010, p110, color); // -z
        Quad(p101, p100, p110, p111, color); // +x
        Quad(p000, p001, p011, p010, color); // -x
        if (bottom) Quad(p000, p100, p101, p001, color);
    }

    /// <summary>A box spanning two corners.</summary>
    public void BoxBetween(Vector3 min, Vector3 max, Rgba color) => Box((min + max) * 0.5f, max - min, color);

    /// <summary>An upright cylinder standing on its base centre.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, Rgba color, int segments = 10, bool caps = true)
    {
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0)) * radius;
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1)) * radius;
            var up = new Vector3(0, height, 0);
            Quad(baseCenter + d0, baseCenter + d1, baseCenter + d1 + up, baseCenter + d0 + up, color);
            if (caps) Triangle(baseCenter + up, baseCenter + d0 + up, baseCenter + d1 + up, color);
        }
    }

    /// <summary>A cylinder lying along the X axis (a wheel or an axle), centred on the point.</summary>
    public void CylinderX(Vector3 center, float radius, float width, Rgba color, int segments = 10)
    {
        var hx = width * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)) * radius;
            var d1 = new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)) * radius;
            var l = new Vector3(-hx, 0, 0);
            var r = new Vector3(hx, 0, 0);
            Quad(center + l + d0, center + r + d0, center + r + d1, center + l + d1, color);
            Triangle(center + r, center + r + d1, center + r + d0, color);
            Triangle(center + l, center + l + d0, center + l + d1, color);
        }
    }

    /// <summary>A four-sided pyramid on a square base.</summary>
    public void Pyramid(Vector3 baseCenter, float baseSize, float height, Rgba color)
    {
        var h = baseSize * 0.5f;
        var apex = baseCenter + new Vector3(0, height, 0);
        var a = baseCenter + new Vector3(-h, 0, h);
        var b = baseCenter + new Vector3(h, 0, h);
        var c = baseCenter + new Vector3(h, 0, -h);
        var d = baseCenter + new Vector3(-h, 0, -h);
        Triangle(a, b, apex, color);
        Triangle(b, c, apex, color);
        Triangle(c, d, apex, color);
        Triangle(d, a, apex, color);
    }

    /// <summary>A gable roof over a rectangle: the ridge runs along X.</summary>
    public void GableRoof(Vector3 baseCenter, Vector3 size, Rgba color)
    {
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
        Quad(a0, b0, rb, ra, color);
        Quad(b1, a1, ra, rb, color);
        Triangle(a1, a0, ra, color);
        Triangle(b0, b1, rb, color);
    }

    /// <summary>A dome made of rings of flat facets.</summary>
    public void Dome(Vector3 baseCenter, float radius, Rgba color, int segments = 12, int rings = 5)
    {
        for (var r = 0; r < rings; r++)
        {
            var t0 = r * MathF.PI / 2 / rings;
            var t1 = (r + 1) * MathF.PI / 2 / rings;
            for (var i = 0; i < segments; i++)
            {
                var a0 = i * MathF.Tau / segments;
                var a1 = (i + 1) * MathF.Tau / segments;
                Vector3 P(float t, float a) => baseCenter + new Vector3(MathF.Cos(t) * MathF.Cos(a), MathF.Sin(t), -MathF.Cos(t) * MathF.Sin(a)) * radius;
                if (r == rings - 1) Triangle(P(t0, a0), P(t0, a1), P(t1, a0), color);
                else Quad(P(t0, a0), P(t0, a1), P(t1, a1), P(t1, a0), color);
            }
        }
    }

    /// <summary>A flat quad lying on the ground at height y (road markings).</summary>
    public void GroundRect(float minX, float minZ, float maxX, float maxZ, float y, Rgba color) =>
        Quad(new Vector3(minX, y, maxZ), new Vector3(maxX, y, maxZ), new Vector3(maxX, y, minZ), new Vector3(minX, y, minZ), color);

    public MeshData ToMesh(string name) =>
        new(_pos.ToArray(), _nrm.ToArray(), _col.ToArray(), _idx.ToArray(), name);
}

/// <summary>Static scenery gathered into square chunks, each split again before it outgrows a mesh.</summary>
public sealed class ChunkedShapes(float chunkSize)
{
    private const int Budget = MeshData.MaxVertices - 4096;

    /// <summary>Names of detail meshes start with this, so the world builder can mark their renderers as detail.</summary>
    public const string DetailPrefix = "detail:";

    public static bool IsDetailMesh(MeshData mesh) => mesh.Name.StartsWith(DetailPrefix, StringComparison.Ordinal);
    private readonly Dictionary<(int, int), List<Shapes>> _chunks = new();

    public float ChunkSize { get; } = chunkSize;

    /// <summary>The builder for the chunk holding the point; a full one is closed and a new one opened.</summary>
    public Shapes At(Vector3 p)
    {
        var key = ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));
        if (!_chunks.TryGetValue(key, out var list))
        {
            list = new List<Shapes> { new() };
            _chunks[key] = list;
        }
        if (list[^1].VertexCount > Budget || list[^1].HasDetails && list[^1].Details.VertexCount > Budget) list.Add(new Shapes());
        return list[^1];
    }

    public List<MeshData> ToMeshes(string prefix)
    {
        var result = new List<MeshData>();
        foreach (var ((x, z), list) in _chunks.OrderBy(k => k.Key.Item1).ThenBy(k => k.Key.Item2))
            for (var i = 0; i < list.Count; i++)
            {
                if (!list[i].IsEmpty) result.Add(list[i].ToMesh($"{prefix}_{x}_{z}_{i}"));
                if (list[i].HasDetails) result.Add(list[i].Details.ToMesh($"{DetailPrefix}{prefix}_{x}_{z}_{i}"));
            }
        return result;
    }
}
