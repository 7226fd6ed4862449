using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Pictures;

/// <summary>A medal on its ribbon, in white and greys so the widget's colour makes it gold, silver or bronze.</summary>
public static class MedalIcon
{
    private static readonly Lazy<Picture> Painted = new(Paint);

    public static Picture Picture => Painted.Value;

    private static Picture Paint()
    {
        var p = new Painter(Icons.Size, Icons.Size);
        var ribbon = new Rgba(0.62f, 0.62f, 0.66f);
        p.FillPolygon([new Vector2(34, 4), new Vector2(56, 4), new Vector2(72, 52), new Vector2(50, 52)], ribbon);
        p.FillPolygon([new Vector2(94, 4), new Vector2(72, 4), new Vector2(56, 52), new Vector2(78, 52)], new Rgba(0.78f, 0.78f, 0.82f));
        p.FillCircle(new Vector2(64, 84), 40, new Rgba(0.72f, 0.72f, 0.74f));
        p.FillCircle(new Vector2(64, 84), 33, Rgba.White);
        // A five-pointed star on the face.
        var star = new List<Vector2>();
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 22f : 9f;
            star.Add(new Vector2(64 + r * MathF.Cos(a), 86 + r * MathF.Sin(a)));
        }
        p.FillPolygon(star, new Rgba(0.7f, 0.7f, 0.72f));
        return p.ToPicture("Medal");
    }
}
