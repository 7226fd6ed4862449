using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Pictures;

/// <summary>The game's icon, a city bus seen from the front on a sky-blue tile, painted at any size.</summary>
public static class AppIcon
{
    /// <summary>The sizes the desktop package ships.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static Picture Paint(int size)
    {
        var p = new Painter(size, size);
        // Drawn on a 128-unit grid, scaled to the size asked for.
        var s = size / 128f;
        Vector2 V(float x, float y) => new(x * s, y * s);

        p.FillRoundedRectGradient(4 * s, 4 * s, 120 * s, 120 * s, 24 * s, new Rgba(0.35f, 0.62f, 0.95f), new Rgba(0.16f, 0.36f, 0.7f));
        // A strip of road, clear of the tile's rounded corners.
        p.FillRoundedRect(12 * s, 102 * s, 104 * s, 14 * s, 7 * s, new Rgba(0.2f, 0.22f, 0.26f));
        // Wheels, then the body over them.
        p.FillRoundedRect(26 * s, 92 * s, 18 * s, 20 * s, 4 * s, new Rgba(0.08f, 0.08f, 0.1f));
        p.FillRoundedRect(84 * s, 92 * s, 18 * s, 20 * s, 4 * s, new Rgba(0.08f, 0.08f, 0.1f));
        p.FillRoundedRectGradient(18 * s, 18 * s, 92 * s, 80 * s, 14 * s, new Rgba(1f, 0.84f, 0.2f), new Rgba(0.96f, 0.62f, 0.08f));
        // Destination board, windscreen, bumper.
        p.FillRoundedRect(32 * s, 24 * s, 64 * s, 10 * s, 3 * s, new Rgba(0.12f, 0.12f, 0.14f));
        p.FillRoundedRect(40 * s, 27 * s, 48 * s, 4 * s, 2 * s, new Rgba(1f, 0.6f, 0.1f));
        p.FillRoundedRect(26 * s, 38 * s, 76 * s, 32 * s, 6 * s, new Rgba(0.2f, 0.32f, 0.45f));
        p.FillPolygon([V(30, 66), V(52, 42), V(62, 42), V(40, 66)], new Rgba(0.45f, 0.62f, 0.78f));
        p.FillRoundedRect(22 * s, 86 * s, 84 * s, 8 * s, 3 * s, new Rgba(0.25f, 0.26f, 0.3f));
        // Headlights.
        p.FillCircle(V(34, 78), 6 * s, new Rgba(1f, 0.98f, 0.85f));
        p.FillCircle(V(94, 78), 6 * s, new Rgba(1f, 0.98f, 0.85f));
        return p.ToPicture($"AppIcon{size}");
    }
}
