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
public sealed partial class MeshBuilder
{
    // Shapes are kept as parts, so chunks never cut a shape in two.
    private readonly MeshParts _mesh = new();
    private readonly List<Vector3> _positions;
    private readonly List<Vector3> _normals;
    private readonly List<Rgba> _colors;
    private readonly List<int> _indices;

    public MeshBuilder()
    {
        _positions = _mesh.Positions;
        _normals = _mesh.Normals;
        _colors = _mesh.Colors;
        _indices = _mesh.Indices;
    }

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

    private MeshBuilder? _casters;
    private int _casting;

    /// <summary>
    /// A copy of the shapes added while <see cref="CastingShadows"/> is open (posts, trees, signs): thin things the
    /// city's baked light misses, for the renderer to cast into its sun shadow map. Never drawn on screen.
    /// </summary>
    public MeshBuilder Casters => _casters ??= new MeshBuilder();

    public bool HasCasters => _casters is { IsEmpty: false };

    /// <summary>Shapes added until the scope is disposed also go into <see cref="Casters"/>.</summary>
    public CasterScope CastingShadows()
    {
        _casting++;
        return new CasterScope(this);
    }

    public readonly struct CasterScope(MeshBuilder builder) : IDisposable
    {
        public void Dispose() => builder._casting--;
    }

    /// <summary>Empties this builder for reuse; its details are kept.</summary>
    public void Clear() => _mesh.Clear();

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
}
