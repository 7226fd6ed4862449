using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Pictures;

/// <summary>The house ads' pictures, painted like the icons: a bus in its own colours, and the city for the levels.</summary>
public static class AdPictures
{
    public const int Width = 480;
    public const int Height = 360;

    private static readonly ConcurrentDictionary<string, Picture> Cache = new();

    private static readonly Rgba Sky = new(0.55f, 0.78f, 0.98f);
    private static readonly Rgba Road = new(0.2f, 0.21f, 0.24f);
    private static readonly Rgba Glass = new(0.62f, 0.82f, 0.95f);
    private static readonly Rgba Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Rgba Hub = new(0.78f, 0.8f, 0.84f);

    /// <summary>A bus from the side, body and trim in the bus's colours.</summary>
    public static Picture Bus(string name, Rgba body, Rgba trim) => Cache.GetOrAdd("Bus" + name, n =>
    {
        var p = Scene();
        // Body, with the roof a shade lighter, a trim stripe and a row of windows.
        p.FillRoundedRectGradient(40, 100, 400, 170, 26, body.Scale(1.1f), body.Scale(0.85f));
        p.FillRoundedRect(40, 214, 400, 18, 4, trim);
        for (var i = 0; i < 5; i++) p.FillRoundedRect(60 + i * 66, 122, 54, 64, 8, Glass);
        // The door and the windscreen at the front (right).
        p.FillRoundedRect(392, 122, 34, 120, 6, Glass.Scale(0.9f));
        p.FillRoundedRect(405, 246, 28, 12, 4, new Rgba(1f, 0.92f, 0.55f));
        Wheel(p, 120);
        Wheel(p, 360);
        return p.ToPicture(n);
    });

    /// <summary>Blocks of the city behind a road, a guide arrow above: the career levels.</summary>
    public static Picture City => Cache.GetOrAdd("City", n =>
    {
        var p = Scene();
        var rng = new[] { 150f, 210f, 120f, 180f, 240f, 140f };
        var colours = new[] { new Rgba(0.95f, 0.78f, 0.5f), new Rgba(0.82f, 0.55f, 0.45f), new Rgba(0.7f, 0.75f, 0.85f) };
        for (var i = 0; i < rng.Length; i++)
        {
            var x = 20 + i * 75f;
            var h = rng[i];
            p.FillRoundedRect(x, 280 - h, 66, h, 6, colours[i % colours.Length]);
            for (var row = 0; row < (int)(h / 40) - 1; row++)
                p.FillRoundedRect(x + 12, 300 - h + row * 40, 42, 18, 3, Glass);
        }
        p.FillPolygon([new Vector2(200, 40), new Vector2(280, 40), new Vector2(280, 70), new Vector2(310, 70), new Vector2(240, 120), new Vector2(170, 70), new Vector2(200, 70)], new Rgba(1f, 0.76f, 0.12f));
        return p.ToPicture(n);
    });

    private static Painter Scene()
    {
        var p = new Painter(Width, Height);
        p.FillRoundedRect(0, 0, Width, Height, 28, Sky);
        // The road keeps the picture's rounded corners at the bottom.
        p.FillRoundedRect(0, 280, Width, 80, 28, Road);
        p.FillRoundedRect(0, 280, Width, 40, 0, Road);
        for (var x = 20; x < Width; x += 90) p.FillRoundedRect(x, 316, 50, 8, 3, new Rgba(0.95f, 0.95f, 0.9f));
        return p;
    }

    private static void Wheel(Painter p, float x)
    {
        p.FillCircle(new Vector2(x, 272), 34, Tyre);
        p.FillCircle(new Vector2(x, 272), 15, Hub);
    }
}
