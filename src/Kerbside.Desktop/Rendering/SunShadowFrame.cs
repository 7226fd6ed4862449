using System.Numerics;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Where the sun's shadow map lies: a square seen straight down the sun's rays round a point near the bus. Its turn
/// follows the sun alone and its middle moves only in whole texels, so a shadow's edge falls on the same texels
/// from frame to frame and does not shimmer as the bus drives.
/// </summary>
public readonly struct SunShadowFrame
{
    /// <summary>How far along the rays the map reaches either side of the focus: casters high towards the sun included.</summary>
    public const float DepthReach = 150f;

    private SunShadowFrame(Vector3 right, Vector3 up, Vector3 along, Vector2 middle, float alongMiddle, float halfWidth, int size)
    {
        Right = right;
        Up = up;
        Along = along;
        Middle = middle;
        AlongMiddle = alongMiddle;
        HalfWidth = halfWidth;
        Size = size;
    }

    /// <summary>The map's axes: across (right, up) and down the rays (along, the way the light travels).</summary>
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public Vector3 Along { get; }

    /// <summary>The map's middle on its own axes, in metres, snapped to whole texels.</summary>
    public Vector2 Middle { get; }
    public float AlongMiddle { get; }
    public float HalfWidth { get; }
    public int Size { get; }

    /// <summary>One texel's width in metres.</summary>
    public float Texel => 2 * HalfWidth / Size;

    /// <param name="focus">The point the map is centred on (near the bus, on the ground).</param>
    /// <param name="sunDirection">The way the sun's light travels (down).</param>
    /// <param name="halfWidth">Metres from the middle to each edge.</param>
    /// <param name="size">Texels a side.</param>
    public static SunShadowFrame Fit(Vector3 focus, Vector3 sunDirection, float halfWidth, int size)
    {
        var along = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        // Any fixed up will do, as long as it does not move with the bus; north unless the sun stands overhead.
        var reference = MathF.Abs(along.Z) < 0.99f ? Vector3.UnitZ : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(reference, along));
        var up = Vector3.Cross(along, right);
        size = Math.Max(1, size);
        halfWidth = MathF.Max(halfWidth, 0.01f);
        var texel = 2 * halfWidth / size;
        var middle = new Vector2(MathF.Round(Vector3.Dot(focus, right) / texel) * texel, MathF.Round(Vector3.Dot(focus, up) / texel) * texel);
        return new SunShadowFrame(right, up, along, middle, Vector3.Dot(focus, along), halfWidth, size);
    }

    /// <summary>World to the map's clip space (x, y across, z down the rays, each -1..1), for drawing the map.</summary>
    public Matrix4x4 Clip
    {
        get
        {
            var h = 1 / HalfWidth;
            var d = 1 / DepthReach;
            return new Matrix4x4(
                Right.X * h, Up.X * h, Along.X * d, 0,
                Right.Y * h, Up.Y * h, Along.Y * d, 0,
                Right.Z * h, Up.Z * h, Along.Z * d, 0,
                -Middle.X * h, -Middle.Y * h, -AlongMiddle * d, 1);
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
        var reach = HalfWidth + radius;
        return MathF.Abs(x) <= reach && MathF.Abs(y) <= reach && MathF.Abs(z) <= DepthReach + radius;
    }

    /// <summary>The ground the map covers, as a box round its middle (for picking what draws with shadows).</summary>
    public (Vector2 Min, Vector2 Max) GroundBounds(Vector3 focus)
    {
        // The square seen along a slanted ray covers a longer patch of ground, up to its diagonal across.
        var reach = HalfWidth * 1.42f / MathF.Max(MathF.Abs(Along.Y), 0.3f);
        var at = new Vector2(focus.X, focus.Z);
        return (at - new Vector2(reach), at + new Vector2(reach));
    }
}
