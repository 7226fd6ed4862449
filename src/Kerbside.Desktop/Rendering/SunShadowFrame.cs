using System.Numerics;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Where the sun's shadow map lies: seen straight down the sun's rays, it covers a square of the ground round a
/// point near the bus (squeezed along the sun's bearing, so a low sun's long slant wastes no texels). Its turn
/// follows the sun alone and its middle moves only in whole texels, so a shadow's edge falls on the same texels
/// from frame to frame and does not shimmer as the bus drives.
/// </summary>
public readonly struct SunShadowFrame
{
    /// <summary>How far along the rays the map reaches either side of the focus: casters high towards the sun included.</summary>
    public const float DepthReach = 150f;

    private SunShadowFrame(Vector3 right, Vector3 up, Vector3 along, Vector2 middle, float alongMiddle, float halfWidth, float halfHeight, int size)
    {
        HalfHeight = halfHeight;
        Right = right;
        Up = up;
        Along = along;
        Middle = middle;
        AlongMiddle = alongMiddle;
        HalfWidth = halfWidth;
        Size = size;
    }

    /// <summary>The map's axes: across (right level, up in the sun's plane) and down the rays (along, the way the light travels).</summary>
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public Vector3 Along { get; }

    /// <summary>The map's middle on its own axes, in metres, snapped to whole texels.</summary>
    public Vector2 Middle { get; }
    public float AlongMiddle { get; }
    /// <summary>Metres from the middle to the edge across the sun's bearing (right) and, seen along the rays, up.</summary>
    public float HalfWidth { get; }
    public float HalfHeight { get; }
    public int Size { get; }

    /// <summary>One texel's width in metres (its larger side).</summary>
    public float Texel => 2 * HalfWidth / Size;

    /// <param name="focus">The point the map is centred on (near the bus, on the ground).</param>
    /// <param name="sunDirection">The way the sun's light travels (down).</param>
    /// <param name="halfWidth">Metres from the middle to each edge.</param>
    /// <param name="size">Texels a side.</param>
    public static SunShadowFrame Fit(Vector3 focus, Vector3 sunDirection, float halfWidth, int size)
    {
        var along = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        // Right lies level, across the sun's bearing (east for a sun overhead); up then rises in the sun's plane,
        // where a metre across the map spans 1 / sin(height) metres of ground.
        var level = new Vector3(-along.Z, 0, along.X);
        var right = level.LengthSquared() > 1e-6f ? Vector3.Normalize(level) : Vector3.UnitX;
        var up = Vector3.Cross(along, right);
        size = Math.Max(1, size);
        halfWidth = MathF.Max(halfWidth, 0.01f);
        var halfHeight = halfWidth * MathF.Max(MathF.Abs(along.Y), 0.1f);
        var (tx, ty) = (2 * halfWidth / size, 2 * halfHeight / size);
        var middle = new Vector2(MathF.Round(Vector3.Dot(focus, right) / tx) * tx, MathF.Round(Vector3.Dot(focus, up) / ty) * ty);
        return new SunShadowFrame(right, up, along, middle, Vector3.Dot(focus, along), halfWidth, halfHeight, size);
    }

    /// <summary>World to the map's clip space (x, y across, z down the rays, each -1..1), for drawing the map.</summary>
    public Matrix4x4 Clip
    {
        get
        {
            var w = 1 / HalfWidth;
            var h = 1 / HalfHeight;
            var d = 1 / DepthReach;
            return new Matrix4x4(
                Right.X * w, Up.X * h, Along.X * d, 0,
                Right.Y * w, Up.Y * h, Along.Y * d, 0,
                Right.Z * w, Up.Z * h, Along.Z * d, 0,
                -Middle.X * w, -Middle.Y * h, -AlongMiddle * d, 1);
        }
    }

    /// <summary>World to the map's texture: x, y its coordinates and z the depth it stores, each 0..1.</summary>
    public Matrix4x4 Map => Clip * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    /// <summary>Where a world point lands on the map (x, y in 0..1 inside it; z its depth).</summary>
    public Vector3 OnMap(Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1), Map);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>Whether a sphere can throw a shadow onto the map (anywhere along the rays within its reach).</summary>
    public bool Covers(Vector3 center, float radius)
    {
        var x = Vector3.Dot(center, Right) - Middle.X;
        var y = Vector3.Dot(center, Up) - Middle.Y;
        var z = Vector3.Dot(center, Along) - AlongMiddle;
        return MathF.Abs(x) <= HalfWidth + radius && MathF.Abs(y) <= HalfHeight + radius && MathF.Abs(z) <= DepthReach + radius;
    }

    /// <summary>The ground the map covers, as a box round its middle (for picking what draws with shadows).</summary>
    public (Vector2 Min, Vector2 Max) GroundBounds(Vector3 focus)
    {
        // A square of ground turned to the sun's bearing: out to its diagonal either way.
        var reach = HalfWidth * 1.42f;
        var at = new Vector2(focus.X, focus.Z);
        return (at - new Vector2(reach), at + new Vector2(reach));
    }
}
