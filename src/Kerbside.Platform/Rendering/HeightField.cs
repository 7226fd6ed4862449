using System.Numerics;

namespace Kerbside.Platform.Rendering;

/// <summary>
/// The top of the static world seen from above, one height per square cell: what the renderer bakes sun shadows
/// and ambient occlusion from. A city of boxes is exactly this, and a height lookup is far cheaper than a ray cast.
/// </summary>
public sealed class HeightField
{
    public HeightField(Vector2 min, Vector2 max, float cell)
    {
        if (!(cell > 0)) throw new ArgumentOutOfRangeException(nameof(cell));
        Cell = cell;
        Min = min;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        Heights = new float[Width * Depth];
    }

    public float Cell { get; }

    /// <summary>The corner of cell (0, 0) on the ground (x, z).</summary>
    public Vector2 Min { get; }
    public int Width { get; }
    public int Depth { get; }
    public float[] Heights { get; }

    /// <summary>The highest top in the field: a shadow is followed no further than it can reach.</summary>
    public float Top { get; private set; }

    /// <summary>Counts changes, so a bake made from an older state is made again.</summary>
    public int Version { get; private set; }

    /// <summary>Height at a point of the ground; 0 outside the field.</summary>
    public float At(float x, float z)
    {
        var i = (int)MathF.Floor((x - Min.X) / Cell);
        var j = (int)MathF.Floor((z - Min.Y) / Cell);
        if ((uint)i >= (uint)Width || (uint)j >= (uint)Depth) return 0;
        return Heights[j * Width + i];
    }

    /// <summary>Raises the field to the top of a box turned by yaw (radians) about the vertical.</summary>
    public void Raise(Vector3 center, Vector3 size, float yaw = 0)
    {
        Top = MathF.Max(Top, center.Y + size.Y / 2);
        RaiseRows(center, size, yaw, 0, Depth - 1);
        Version++;
    }

    /// <summary>
    /// Raises the field under many boxes at once, as <see cref="Raise"/> one after another would, on every core: a
    /// whole city's boxes are a level's load otherwise. Each band of rows is one thread's, so no cell is written by two.
    /// </summary>
    public void RaiseAll(IReadOnlyList<(Vector3 Center, Vector3 Size, float Yaw)> boxes)
    {
        if (boxes.Count == 0) return;
        foreach (var (center, size, _) in boxes) Top = MathF.Max(Top, center.Y + size.Y / 2);
        const int band = 32;
        Parallel.For(0, (Depth + band - 1) / band, b =>
        {
            var (j0, j1) = (b * band, Math.Min(Depth - 1, b * band + band - 1));
            foreach (var (center, size, yaw) in boxes) RaiseRows(center, size, yaw, j0, j1);
        });
        Version++;
    }

    // The part of Raise that falls within rows rowFrom..rowTo.
    private void RaiseRows(Vector3 center, Vector3 size, float yaw, int rowFrom, int rowTo)
    {
        var top = center.Y + size.Y / 2;
        var (sin, cos) = MathF.SinCos(yaw);
        var half = new Vector2(size.X, size.Z) / 2;
        // The turned box's extent on the ground, then each cell centre tested against the box itself.
        var ex = MathF.Abs(cos) * half.X + MathF.Abs(sin) * half.Y;
        var ez = MathF.Abs(sin) * half.X + MathF.Abs(cos) * half.Y;
        var i0 = Math.Max(0, (int)MathF.Floor((center.X - ex - Min.X) / Cell));
        var i1 = Math.Min(Width - 1, (int)MathF.Floor((center.X + ex - Min.X) / Cell));
        var j0 = Math.Max(rowFrom, (int)MathF.Floor((center.Z - ez - Min.Y) / Cell));
        var j1 = Math.Min(rowTo, (int)MathF.Floor((center.Z + ez - Min.Y) / Cell));
        if (j0 > j1) return;
        // Thin things (posts, rails) still cover the cell they stand in.
        var cover = new Vector2(MathF.Max(half.X, Cell / 2), MathF.Max(half.Y, Cell / 2));
        for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
            {
                var dx = Min.X + (i + 0.5f) * Cell - center.X;
                var dz = Min.Y + (j + 0.5f) * Cell - center.Z;
                var lx = cos * dx - sin * dz;
                var lz = sin * dx + cos * dz;
                if (MathF.Abs(lx) > cover.X || MathF.Abs(lz) > cover.Y) continue;
                ref var h = ref Heights[j * Width + i];
                if (top > h) h = top;
            }
    }
}
