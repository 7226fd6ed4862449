/*
 * Paints the two 64-pixel signs as opaque RGBA bytes, each on first use and then kept. Paint walks
 * the pixels and asks a shape function for a colour, with null meaning background.
 */
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Prefabs;

/// <summary>Road-sign pictures painted in code for the zones' sprites.</summary>
public static class Signs
{
    private static readonly Lazy<Picture> TerminalSign = new(() => Paint("sign_terminal", 64, new Rgba(0.12f, 0.36f, 0.8f), (x, y) =>
    {
        // A white bus seen from the side: body, windows, two wheels.
        var body = x is >= 10 and < 54 && y is >= 18 and < 42;
        // Each 9-pixel step is 7 of glass and 2 of body, giving four panes across the 36 pixels.
        var window = x is >= 14 and < 50 && y is >= 22 and < 30 && (x - 14) % 9 < 7;
        var wheel = (Sq(x - 20) + Sq(y - 43) < 30) || (Sq(x - 44) + Sq(y - 43) < 30);
        if (wheel) return new Rgba(0.1f, 0.1f, 0.1f);
        if (window) return new Rgba(0.12f, 0.36f, 0.8f);
        return body ? Rgba.White : null;
    }));

    private static readonly Lazy<Picture> LandmarkSign = new(() => Paint("sign_landmark", 64, new Rgba(0.55f, 0.3f, 0.12f), (x, y) =>
    {
        // A white five-pointed star.
        var dx = x - 31.5f;
        var dy = y - 33f;
        var a = MathF.Atan2(dy, dx) + MathF.PI / 2;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        // The quarter turn added above makes a zero straight up, as y grows downward. k is 1 at
        // each of the five tips and 0 midway between, so the edge runs from 24 down to 10; the
        // second modulo handles negative angles.
        var k = MathF.Abs(((a / (MathF.Tau / 5)) % 1 + 1) % 1 - 0.5f) * 2;
        var edge = 10 + 14 * k;
        return r < edge ? Rgba.White : null;
    }));

    public static Picture Terminal => TerminalSign.Value;
    public static Picture Landmark => LandmarkSign.Value;

    private static int Sq(int v) => v * v;

    /// <summary>A rounded square of the background colour with a shape painted over it.</summary>
    private static Picture Paint(string name, int size, Rgba background, Func<int, int, Rgba?> shape)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance to the nearest side, so the outer three pixels form a white frame and
                // the shape is not asked there.
                var corner = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
                var border = corner < 3;
                var c = border ? Rgba.White : shape(x, y) ?? background;
                var i = (y * size + x) * 4;
                px[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
                px[i + 3] = 255;
            }
        return new Picture(name, size, size, px);
    }
}
