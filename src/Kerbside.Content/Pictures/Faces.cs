using System.Collections.Concurrent;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Pictures;

/// <summary>
/// Button faces painted in code: a rounded plate lit from above with an optional icon on it. Widgets show them
/// in white; the face carries its own colour, so swapping the picture swaps the colour as well.
/// </summary>
public static class Faces
{
    private static readonly ConcurrentDictionary<string, Picture> Cache = new();

    public static readonly Rgba Blue = new(0.13f, 0.42f, 0.86f);
    public static readonly Rgba Yellow = new(0.98f, 0.7f, 0.08f);
    public static readonly Rgba Green = new(0.18f, 0.68f, 0.3f);
    public static readonly Rgba Red = new(0.84f, 0.2f, 0.18f);
    public static readonly Rgba Orange = new(1f, 0.55f, 0.1f);
    public static readonly Rgba Slate = new(0.2f, 0.23f, 0.3f);
    /// <summary>A light blue that dark labels read well on.</summary>
    public static readonly Rgba Sky = new(0.4f, 0.61f, 0.93f);

    public enum IconPlace { None, Left, Centre, Top }

    /// <summary>A face of w by h pixels; the icon sits at the left (a label goes right of it), centred, or at the top.</summary>
    public static Picture Face(string name, int w, int h, Rgba color, Picture? icon = null, Rgba? iconTint = null,
        IconPlace place = IconPlace.Left, bool ring = false)
    {
        var key = $"{name}:{w}x{h}";
        // Painted on a worker, as the icons are: the build goes on meanwhile.
        return Cache.GetOrAdd(key, _ => Picture.PaintedAhead(name, w, h, () => Paint(name, w, h, color, icon, iconTint, place, ring)));
    }

    private static byte[] Paint(string name, int w, int h, Rgba color, Picture? icon, Rgba? iconTint, IconPlace place, bool ring)
    {
        var p = new Painter(w, h);
        var radius = MathF.Min(w, h) * 0.24f;
        // A darker lip at the bottom, the plate over it, a soft highlight across the top half.
        p.FillRoundedRect(0, 0, w, h, radius, Shade(color, 0.62f));
        p.FillRoundedRectGradient(0, 0, w, h - 5, radius, Shade(color, 1.18f), Shade(color, 0.86f));
        p.FillRoundedRectGradient(radius * 0.4f, 3, w - radius * 0.8f, (h - 5) * 0.45f, radius * 0.7f, new Rgba(1, 1, 1, 0.16f), new Rgba(1, 1, 1, 0.02f));
        if (ring) p.StrokeRoundedRect(4, 4, w - 8, h - 13, radius * 0.8f, 4, new Rgba(1, 1, 1, 0.9f));
        if (icon != null && place != IconPlace.None)
        {
            var tint = iconTint ?? Rgba.White;
            var body = h - 5f;
            switch (place)
            {
                case IconPlace.Left:
                    var s = body * 0.64f;
                    p.Stamp(icon, body * 0.2f, (body - s) / 2, s, s, tint);
                    break;
                case IconPlace.Centre:
                    var c = MathF.Min(w, body) * 0.66f;
                    p.Stamp(icon, (w - c) / 2, (body - c) / 2, c, c, tint);
                    break;
                case IconPlace.Top:
                    var t = body * 0.56f;
                    p.Stamp(icon, (w - t) / 2, body * 0.08f, t, t, tint);
                    break;
            }
        }
        return p.ToPicture(name).Pixels;
    }

    private static Rgba Shade(Rgba c, float k) =>
        new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);
}
