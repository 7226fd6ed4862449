using System.Numerics;
using Kerbside.Content.World;
using Kerbside.Platform;

namespace Kerbside.Content.Scenes;

/// <summary>
/// The five buses on show in the menu, box-built, in the one bus order every list uses. The four values of
/// buses 1 to 3 are the first bus's values in the order the vehicle panel shows them for each.
/// </summary>
public static class MenuBuses
{
    public static readonly IReadOnlyList<BusSpec> Specs =
    [
        new("City Hopper", 0, 0.55f, 0.70f, 0.85f, 0.40f, Rgba.FromHex("#f2c230"), Rgba.FromHex("#2b2f3a")),
        new("Metro Twelve", 700, 0.40f, 0.85f, 0.55f, 0.70f, Rgba.FromHex("#e0463c"), Rgba.FromHex("#f4f4f4")),
        new("Airport Shuttle", 1500, 0.85f, 0.55f, 0.40f, 0.70f, Rgba.FromHex("#3d8fe0"), Rgba.FromHex("#f4f4f4")),
        new("Coach Liner", 2500, 0.55f, 0.85f, 0.40f, 0.70f, Rgba.FromHex("#3fb56b"), Rgba.FromHex("#1f3b2a")),
        new("Double Decker", 4000, 0.95f, 0.90f, 0.90f, 0.95f, Rgba.FromHex("#8a4fd6"), Rgba.FromHex("#ffd34d")),
    ];

    /// <summary>Length in metres and number of decks of each display model.</summary>
    private static readonly (float Length, int Decks)[] Shapes = [(9f, 1), (11f, 1), (11f, 1), (12.5f, 1), (11f, 2)];

    /// <summary>The display model of one bus: origin at the middle of its footprint on the ground, facing -Z.</summary>
    public static MeshData Model(int index)
    {
        var bus = Specs[index];
        var (length, decks) = Shapes[index];
        var m = new MenuMeshBuilder();
        var half = length / 2;
        var glass = new Rgba(0.2f, 0.28f, 0.38f);
        var dark = new Rgba(0.12f, 0.12f, 0.14f);
        var deck = 1.45f;
        var top = 0.55f + deck * decks + 0.35f;

        // Body, one window band per deck, trim stripe and roof.
        m.Box(new Vector3(0, 0.55f + 0.5f, 0), new Vector3(2.5f, 1.0f, length), bus.Body);
        for (var d = 0; d < decks; d++)
        {
            var y = 0.55f + 1.0f + d * deck;
            m.Box(new Vector3(0, y + 0.5f, 0), new Vector3(2.52f, 1.0f, length - 0.5f), glass);
            m.Box(new Vector3(0, y + 0.5f, 0), new Vector3(2.5f, 1.0f, length), bus.Body.Scale(0.96f));
            for (var z = -half + 1.4f; z < half - 0.8f; z += 1.6f)
                m.Box(new Vector3(0, y + 0.5f, z), new Vector3(2.56f, 1.0f, 0.12f), bus.Body);
            if (d > 0) m.Box(new Vector3(0, y - 0.1f, 0), new Vector3(2.54f, 0.2f, length + 0.02f), bus.Body);
        }
        m.Box(new Vector3(0, 1.25f, 0), new Vector3(2.56f, 0.16f, length + 0.04f), bus.Trim);
        m.Box(new Vector3(0, top - 0.2f, 0), new Vector3(2.5f, 0.4f, length), bus.Body.Scale(1.08f));
        m.Box(new Vector3(0, top + 0.1f, 0.6f), new Vector3(1.6f, 0.22f, Math.Min(3.2f, length * 0.3f)), new Rgba(0.82f, 0.84f, 0.86f));

        // Front: windscreen, destination sign, lamps, bumper. Back: lamps and bumper.
        m.Box(new Vector3(0, 2.0f, -half - 0.02f), new Vector3(2.3f, 1.1f, 0.06f), glass);
        m.Box(new Vector3(0, top - 0.22f, -half - 0.03f), new Vector3(1.8f, 0.28f, 0.06f), new Rgba(1f, 0.62f, 0.1f));
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            m.Box(new Vector3(x, 0.95f, -half - 0.03f), new Vector3(0.42f, 0.22f, 0.06f), new Rgba(1f, 0.97f, 0.8f));
            m.Box(new Vector3(x, 0.95f, half + 0.03f), new Vector3(0.32f, 0.3f, 0.06f), new Rgba(0.85f, 0.1f, 0.1f));
        }
        m.Box(new Vector3(0, 0.6f, -half - 0.08f), new Vector3(2.55f, 0.28f, 0.16f), dark);
        m.Box(new Vector3(0, 0.6f, half + 0.08f), new Vector3(2.55f, 0.28f, 0.16f), dark);

        // Doors on the kerb side (+X).
        m.Box(new Vector3(1.27f, 1.45f, -half + 1.3f), new Vector3(0.06f, 1.8f, 1.1f), glass.Scale(0.8f));
        if (length > 10) m.Box(new Vector3(1.27f, 1.45f, 0.4f), new Vector3(0.06f, 1.8f, 1.1f), glass.Scale(0.8f));

        // Wheels and hubs.
        foreach (var z in new[] { -half + 1.9f, half - 2.1f })
            foreach (var x in new[] { -1.12f, 1.12f })
            {
                var at = new Vector3(x, 0.5f, z);
                m.Cylinder(at, 0.5f, 0.36f, Vector3.UnitX, 12, dark);
                m.Cylinder(at + new Vector3(MathF.Sign(x) * 0.19f, 0, 0), 0.24f, 0.04f, Vector3.UnitX, 8, new Rgba(0.7f, 0.72f, 0.75f));
            }
        return m.Build("DisplayBus" + index);
    }
}

/// <summary>Flat-shaded triangles from boxes and prisms, one colour per part.</summary>
public sealed class MenuMeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>An axis-aligned box, optionally turned about the vertical axis by yaw degrees.</summary>
    public MenuMeshBuilder Box(Vector3 center, Vector3 size, Rgba color, float yaw = 0)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Maths.Deg2Rad);
        var h = size / 2;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, ordered so the winding is counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            Quad(center, rot, c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
        }
        return this;
    }

    /// <summary>A prism of n sides around an axis (X, Y or Z): a wheel, a post, a platform.</summary>
    public MenuMeshBuilder Cylinder(Vector3 center, float radius, float length, Vector3 axis, int sides, Rgba color)
    {
        var a = Vector3.Normalize(axis);
        var u = MathF.Abs(a.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(a, u);
        u = Vector3.Cross(v, a);
        var h = a * (length / 2);
        for (var i = 0; i < sides; i++)
        {
            var t0 = MathF.Tau * i / sides;
            var t1 = MathF.Tau * (i + 1) / sides;
            var p0 = (u * MathF.Cos(t0) + v * MathF.Sin(t0)) * radius;
            var p1 = (u * MathF.Cos(t1) + v * MathF.Sin(t1)) * radius;
            var n = Vector3.Normalize(p0 + p1);
            Quad(center, Quaternion.Identity, p0 - h, p1 - h, p1 + h, p0 + h, n, color);
            Triangle(center + h, center + h + p0, center + h + p1, a, color);
            Triangle(center - h, center - h + p1, center - h + p0, -a, color);
        }
        return this;
    }

    private void Quad(Vector3 origin, Quaternion rot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Rgba color)
    {
        var n = Vector3.Transform(normal, rot);
        var pa = origin + Vector3.Transform(a, rot);
        var pb = origin + Vector3.Transform(b, rot);
        var pc = origin + Vector3.Transform(c, rot);
        var pd = origin + Vector3.Transform(d, rot);
        // Keep the front face towards the normal whichever way the corners were listed.
        if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), n) < 0) (pb, pd) = (pd, pb);
        var i = _positions.Count;
        _positions.AddRange([pa, pb, pc, pd]);
        for (var k = 0; k < 4; k++)
        {
            _normals.Add(n);
            _colors.Add(color);
        }
        _indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Rgba color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
        var i = _positions.Count;
        _positions.AddRange([a, b, c]);
        for (var k = 0; k < 3; k++)
        {
            _normals.Add(normal);
            _colors.Add(color);
        }
        _indices.AddRange([i, i + 1, i + 2]);
    }

    public MeshData Build(string name) => new(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(), name);
}
