using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Meshes;

/// <summary>Shapes made of the basic faces: blocks, pillars, wheels, roofs, domes, and copies of whole meshes.</summary>
public sealed partial class MeshBuilder
{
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
        MeshMerge.AppendPosed(_mesh, mesh, transform, tint ?? Rgba.White);
        if (_casting > 0) Casters.Add(mesh, transform, tint);
        return this;
    }
}
