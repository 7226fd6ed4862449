using System.Numerics;

namespace Kerbside.Platform.Rendering;

/// <summary>
/// Sun shadow and ambient occlusion of the static world, worked out once from its height field: the sun does not
/// move within a level and the city does not change, so the renderer need not find them again every frame.
/// </summary>
public static class LightBake
{
    /// <summary>How far a shadow is followed towards the sun, in metres: the tallest tower's at a low sun.</summary>
    public const float ShadowReach = 90f;

    /// <summary>How far round a point occlusion looks, in metres: corners and foot of walls, not whole streets.</summary>
    public const float OcclusionReach = 2.4f;

    // Each of the 26 directions from a cube's centre to its faces, edges and corners: enough for soft corners.
    private static readonly Vector3[] Around = MakeAround();

    /// <summary>1 where the sun reaches the point, 0 where something of the field stands in its way.</summary>
    /// <param name="toSun">Unit vector from the ground towards the sun.</param>
    public static float SunVisibility(HeightField field, Vector3 point, Vector3 toSun)
    {
        if (toSun.Y <= 0.02f) return 0;
        var flat = new Vector2(toSun.X, toSun.Z);
        var run = flat.Length();
        if (run < 1e-4f) return 1;
        var dir = flat / run;
        var rise = toSun.Y / run;
        var step = field.Cell * 0.75f;
        var reach = MathF.Min(ShadowReach, (field.Top - point.Y) / rise + field.Cell);
        // Start a little off the surface, so a roof does not shadow itself.
        for (var d = step; d <= reach; d += step)
        {
            var y = point.Y + 0.05f + d * rise;
            if (field.At(point.X + dir.X * d, point.Z + dir.Y * d) > y) return 0;
        }
        return 1;
    }

    /// <summary>How open a point is to the sky round its normal: 1 open, lower in corners and at the foot of walls.</summary>
    public static float Openness(HeightField field, Vector3 point, Vector3 normal)
    {
        var start = point + normal * 0.06f;
        float total = 0, open = 0;
        foreach (var d in Around)
        {
            var facing = Vector3.Dot(d, normal);
            if (facing < 0.15f) continue;
            total += facing;
            var free = 1f;
            // Nearer blockers hide more of the sky.
            for (var r = 0.4f; r <= OcclusionReach; r *= 2.45f)
            {
                var q = start + d * r;
                if (q.Y < field.At(q.X, q.Z) || q.Y < 0)
                {
                    free = r / (OcclusionReach * 1.5f);
                    break;
                }
            }
            open += facing * free;
        }
        return total <= 0 ? 1 : open / total;
    }

    /// <summary>How dark a fully closed-in corner gets: never black, the sky lights it from further off.</summary>
    public const float OcclusionStrength = 0.75f;

    /// <summary>
    /// What each vertex of a static mesh keeps from the sun and the sky: x the share of the sun hidden, y the
    /// share of the sky. Ground tops take theirs from the ground map instead (0, 0 here). Each vertex on its own,
    /// so the vertices may be split among threads as the caller likes.
    /// </summary>
    public static void Vertices(HeightField field, Vector3 toSun, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector2> result)
    {
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            if (IsGroundTop(p, n))
            {
                result[i] = Vector2.Zero;
                continue;
            }
            // Faces turned from the sun are dark already: their sun share is not worth the walk.
            var sun = Vector3.Dot(n, toSun) > 0 ? SunVisibility(field, p + n * 0.05f, toSun) : 1;
            var open = Openness(field, p, n);
            result[i] = new Vector2(1 - sun, (1 - open) * OcclusionStrength);
        }
    }

    // As the shader tells the ground: facing up, at street or pavement height.
    private static bool IsGroundTop(Vector3 p, Vector3 n) => n.Y >= 0.9f && p.Y <= 0.3f;

    /// <summary>
    /// The ground's light seen from above, one RGBA texel per cell of the field: red the sun's visibility on top
    /// of the cell, green its openness to the sky (squared), blue the light of the lamps hung over it. Softened by
    /// a small blur, as a penumbra is.
    /// </summary>
    public static byte[] GroundMap(HeightField field, Vector3 toSun, IReadOnlyList<Vector3>? lamps = null, int stride = 1)
    {
        var (w, h) = MapSize(field, stride);
        var size = field.Cell * stride;
        var sun = new byte[w * h];
        var sky = new byte[w * h];
        var tops = new float[w * h];
        Parallel.For(0, h, j =>
        {
            for (var i = 0; i < w; i++)
            {
                // A texel over several cells takes the lowest of them: the street beside a wall, not its roof.
                var top = float.MaxValue;
                for (var dj = 0; dj < stride; dj++)
                    for (var di = 0; di < stride; di++)
                    {
                        var (ci, cj) = (Math.Min(field.Width - 1, i * stride + di), Math.Min(field.Depth - 1, j * stride + dj));
                        top = MathF.Min(top, field.Heights[cj * field.Width + ci]);
                    }
                tops[j * w + i] = top;
                var p = new Vector3(field.Min.X + (i + 0.5f) * size, top, field.Min.Y + (j + 0.5f) * size);
                sun[j * w + i] = Byte(SunVisibility(field, p, toSun));
                // Squared: the dark foot of a wall reads from the road, as a real street's does.
                var open = Openness(field, p, Vector3.UnitY);
                sky[j * w + i] = Byte(open * open);
            }
        });
        var pixels = new byte[w * h * 4];
        Parallel.For(0, h, j =>
        {
            for (var i = 0; i < w; i++)
            {
                var o = (j * w + i) * 4;
                pixels[o] = Blur(sun, tops, w, h, i, j);
                pixels[o + 1] = Blur(sky, tops, w, h, i, j);
                pixels[o + 2] = 0;
                pixels[o + 3] = 255;
            }
        });
        if (lamps != null) AddLampPools(field, size, w, h, lamps, pixels);
        return pixels;
    }

    /// <summary>Texels across and down of a ground map made at a stride of the field's cells.</summary>
    public static (int Width, int Depth) MapSize(HeightField field, int stride) =>
        ((field.Width + stride - 1) / stride, (field.Depth + stride - 1) / stride);

    /// <summary>How far a street lamp's pool of light reaches on the ground, in metres.</summary>
    public const float LampReach = 11f;

    private static void AddLampPools(HeightField field, float size, int w, int h, IReadOnlyList<Vector3> lamps, byte[] pixels)
    {
        var light = new float[w * h];
        foreach (var lamp in lamps)
        {
            var i0 = Math.Max(0, (int)((lamp.X - LampReach - field.Min.X) / size));
            var i1 = Math.Min(w - 1, (int)((lamp.X + LampReach - field.Min.X) / size));
            var j0 = Math.Max(0, (int)((lamp.Z - LampReach - field.Min.Y) / size));
            var j1 = Math.Min(h - 1, (int)((lamp.Z + LampReach - field.Min.Y) / size));
            for (var j = j0; j <= j1; j++)
                for (var i = i0; i <= i1; i++)
                {
                    var x = field.Min.X + (i + 0.5f) * size - lamp.X;
                    var z = field.Min.Y + (j + 0.5f) * size - lamp.Z;
                    var t = 1 - (x * x + z * z) / (LampReach * LampReach);
                    if (t > 0) light[j * w + i] += t * t;
                }
        }
        for (var k = 0; k < light.Length; k++) pixels[k * 4 + 2] = Byte(MathF.Min(1, light[k]));
    }

    // Over the cells of about the same height only: a roof's light must not bleed onto the street below it.
    private static byte Blur(byte[] v, float[] heights, int w, int h, int i, int j)
    {
        int sum = 0, weight = 0;
        var top = heights[j * w + i];
        for (var dj = -1; dj <= 1; dj++)
            for (var di = -1; di <= 1; di++)
            {
                var x = i + di;
                var y = j + dj;
                if ((uint)x >= (uint)w || (uint)y >= (uint)h || MathF.Abs(heights[y * w + x] - top) > 0.5f) continue;
                var k = di == 0 && dj == 0 ? 4 : di == 0 || dj == 0 ? 2 : 1;
                sum += v[y * w + x] * k;
                weight += k;
            }
        return (byte)((sum + weight / 2) / weight);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static Vector3[] MakeAround()
    {
        var list = new List<Vector3>();
        for (var x = -1; x <= 1; x++)
            for (var y = -1; y <= 1; y++)
                for (var z = -1; z <= 1; z++)
                    if (x != 0 || y != 0 || z != 0) list.Add(Vector3.Normalize(new Vector3(x, y, z)));
        return [.. list];
    }
}
