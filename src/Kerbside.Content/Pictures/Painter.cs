/*
 * Rasterises shapes into a float buffer with premultiplied alpha and turns the result into an
 * 8-bit picture. Circles, arcs, lines and plain rounded rectangles hand Shape a bounding box and a
 * signed distance function; Shape turns distance into coverage. The gradient, polygon and stamp
 * methods run their own pixel loops, but they too end in Blend, which composites over what is
 * there or, while Erasing is set, cuts it away. Order therefore matters: later calls cover earlier
 * ones, and Erasing acts on the calls made while it is set. ToPicture comes last in a chain, yet
 * leaves the buffer as it was.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Content.Pictures;

/// <summary>
/// A small software painter for pictures made in code: filled and outlined circles, rounded rectangles, thick
/// lines and polygons, all anti-aliased (edge coverage from distances, polygons by 4x4 sub-samples).
/// Coordinates are pixels with (0, 0) at the top-left corner of the top-left pixel.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Four floats (R, G, B, A) per pixel, row by row, starting at zero, which is fully
    /// transparent. Pixel (x, y) begins at (y * Width + x) * 4.
    /// </summary>
    private readonly float[] _px;

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>While set, shapes cut holes (take coverage away) instead of painting.</summary>
    public bool Erasing { get; set; }

    /// <summary>
    /// Overwrites the whole buffer without going through Blend, so Erasing has no effect here.
    /// Colour is multiplied by alpha to keep the buffer's form: red (1, 0, 0) at alpha 0.5 is
    /// stored as 0.5, 0, 0, 0.5.
    /// </summary>
    public Painter Clear(Rgba color)
    {
        for (var i = 0; i < Width * Height; i++)
        {
            _px[i * 4] = color.R * color.A;
            _px[i * 4 + 1] = color.G * color.A;
            _px[i * 4 + 2] = color.B * color.A;
            _px[i * 4 + 3] = color.A;
        }
        return this;
    }

    /// <summary>
    /// The distance is negative inside and zero on the edge. With r = 10, a pixel centre 9.75 away
    /// gives -0.25, which Shape turns into coverage 0.75.
    /// </summary>
    public Painter FillCircle(Vector2 c, float r, Rgba color) =>
        Shape(c.X - r, c.Y - r, c.X + r, c.Y + r, color, p => Vector2.Distance(p, c) - r);

    /// <summary>A ring along the circle of radius r, width wide.</summary>
    public Painter StrokeCircle(Vector2 c, float r, float width, Rgba color) =>
        Shape(c.X - r - width, c.Y - r - width, c.X + r + width, c.Y + r + width, color,
            p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2);

    /// <summary>An arc of a ring from angle a0 to a1 (radians, 0 along +x, growing clockwise on screen).</summary>
    public Painter StrokeArc(Vector2 c, float r, float width, float a0, float a1, Rgba color) =>
        Shape(c.X - r - width, c.Y - r - width, c.X + r + width, c.Y + r + width, color, p =>
        {
            var d = p - c;
            var ang = MathF.Atan2(d.Y, d.X);
            var mid = (a0 + a1) / 2;
            // Needs a1 >= a0. A negative half matches no angle, and then just the two end dots are
            // drawn.
            var half = (a1 - a0) / 2;
            // Wraps the difference into -pi..pi, so arcs may cross the seam of Atan2. For a0 = 3
            // and a1 = 4, the middle 3.5 comes back from Atan2 as about -2.78, and the remainder
            // is still 0.
            var rel = MathF.IEEERemainder(ang - mid, MathF.Tau);
            if (MathF.Abs(rel) <= half) return MathF.Abs(d.Length() - r) - width / 2;
            // Outside the sweep the nearer end point sets the distance, which gives the arc round
            // ends.
            var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - width / 2;
        });

    public Painter FillRoundedRect(float x, float y, float w, float h, float radius, Rgba color)
    {
        // A corner can't be larger than half the shorter side: 100 x 20 with radius 50 becomes 10,
        // a pill shape. A negative width or height makes Math.Clamp throw.
        radius = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        var half = new Vector2(w / 2, h / 2);
        var center = new Vector2(x, y) + half;
        return Shape(x, y, x + w, y + h, color, p => RoundRectDistance(p - center, half, radius));
    }

    /// <summary>A rounded rectangle shaded from one colour at the top to another at the bottom.</summary>
    public Painter FillRoundedRectGradient(float x, float y, float w, float h, float radius, Rgba top, Rgba bottom)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        var half = new Vector2(w / 2, h / 2);
        var center = new Vector2(x, y) + half;
        // Shape takes a single colour, so this loop repeats its bounds and coverage and picks a
        // new colour for each row.
        int x0 = Math.Max(0, (int)MathF.Floor(x) - 1), y0 = Math.Max(0, (int)MathF.Floor(y) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + w) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + h) + 1);
        for (var py = y0; py <= y1; py++)
        {
            // Taken at the row's centre: with y = 0 and h = 4, row 0 gets 0.125 and row 3 gets
            // 0.875. The clamp holds the end colours in the margin rows outside the rectangle.
            var t = Math.Clamp((py + 0.5f - y) / h, 0, 1);
            var c = new Rgba(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, top.A + (bottom.A - top.A) * t);
            for (var px = x0; px <= x1; px++)
            {
                var cover = Math.Clamp(0.5f - RoundRectDistance(new Vector2(px + 0.5f, py + 0.5f) - center, half, radius), 0f, 1f);
                if (cover > 0) Blend(px, py, c, cover);
            }
        }
        return this;
    }

    public Painter StrokeRoundedRect(float x, float y, float w, float h, float radius, float width, Rgba color)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        var half = new Vector2(w / 2, h / 2);
        var center = new Vector2(x, y) + half;
        // Abs turns the filled shape into a band centred on the border, half the width inside and
        // half outside.
        return Shape(x - width, y - width, x + w + width, y + h + width, color,
            p => MathF.Abs(RoundRectDistance(p - center, half, radius)) - width / 2);
    }

    /// <summary>A line with round ends.</summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Rgba color)
    {
        var r = width / 2;
        return Shape(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, color, p =>
        {
            var ab = b - a;
            // Projects p onto the segment. Clamping t to 0..1 rounds the ends, and a segment of
            // almost no length uses t = 0, so it becomes a dot instead of dividing by zero.
            var t = ab.LengthSquared() < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + ab * t) - r;
        });
    }

    /// <summary>A filled polygon (even-odd rule), 16 sub-samples per pixel.</summary>
    public Painter FillPolygon(IReadOnlyList<Vector2> points, Rgba color)
    {
        if (points.Count < 3) return this;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        // No extra margin is needed, unlike in Shape, because samples outside the polygon's bounds
        // can't hit it.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                        if (Inside(points, new Vector2(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4))) hits++;
                // Coverage is the share of samples inside, so 4 hits of 16 paint at 0.25.
                if (hits > 0) Blend(x, y, color, hits / 16f);
            }
        return this;
    }

    /// <summary>Paints a picture into the rectangle (x, y, w, h), tinted, sampled bilinearly (icons on button faces).</summary>
    public Painter Stamp(Picture picture, float x, float y, float w, float h, Rgba tint)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x)), y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + w)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + h));
        var src = picture.Pixels;
        // Clamps to the border texels, since the bilinear lookup reaches one texel past the edge.
        float Sample(int sx, int sy, int k) =>
            src[(Math.Clamp(sy, 0, picture.Height - 1) * picture.Width + Math.Clamp(sx, 0, picture.Width - 1)) * 4 + k] / 255f;
        for (var py = y0; py <= y1; py++)
            for (var px = x0; px <= x1; px++)
            {
                // Maps the pixel centre to texel space, where whole numbers are texel centres. A
                // 32-pixel picture drawn 64 wide at x = 0 gives u = -0.25 for the first pixel, a
                // blend of columns -1 (clamped to 0) and 0.
                var u = (px + 0.5f - x) / w * picture.Width - 0.5f;
                var v = (py + 0.5f - y) / h * picture.Height - 0.5f;
                if (u < -0.5f || v < -0.5f || u > picture.Width - 0.5f || v > picture.Height - 0.5f) continue;
                int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
                float fu = u - iu, fv = v - iv;
                // Premultiplied bilinear, so transparent texels do not bleed their colour.
                float r = 0, g = 0, b = 0, a = 0;
                for (var n = 0; n < 4; n++)
                {
                    int sx = iu + (n & 1), sy = iv + (n >> 1);
                    // Bit 0 of n picks the column and bit 1 the row; the four weights add up to 1.
                    var wgt = ((n & 1) == 0 ? 1 - fu : fu) * ((n >> 1) == 0 ? 1 - fv : fv);
                    var sa = Sample(sx, sy, 3) * wgt;
                    r += Sample(sx, sy, 0) * sa;
                    g += Sample(sx, sy, 1) * sa;
                    b += Sample(sx, sy, 2) * sa;
                    a += sa;
                }
                if (a <= 1e-4f) continue;
                // Dividing by a restores straight colour, as Blend multiplies by alpha itself. The
                // picture's alpha goes in as coverage, so it also shapes the hole when Erasing,
                // while the tint is then ignored.
                Blend(px, py, new Rgba(r / a * tint.R, g / a * tint.G, b / a * tint.B, tint.A), a);
            }
        return this;
    }

    public Picture ToPicture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            // At almost no alpha the division would blow up, so such pixels get black as their
            // colour.
            var a = _px[i * 4 + 3];
            // Stored premultiplied; pictures are straight alpha.
            for (var k = 0; k < 3; k++)
                bytes[i * 4 + k] = a <= 1e-6f ? (byte)0 : ToByte(_px[i * 4 + k] / a);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return new Picture(name, Width, Height, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Signed distance from p, relative to the centre, to the border. Abs folds the four corners
    /// into one. For half (10, 5) and r = 2, the point (10, 0) gives q = (2, -3) and 2 + 0 - 2 = 0,
    /// on the edge; the centre gives 0 - 3 - 2 = -5.
    /// </summary>
    private static float RoundRectDistance(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private Painter Shape(float minX, float minY, float maxX, float maxY, Rgba color, Func<Vector2, float> distance)
    {
        // One pixel of margin keeps the soft edge, and clipping to the picture keeps Blend's index
        // in range.
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                // Coverage falls from 1 at distance -0.5 to 0 at +0.5, so a pixel centred on the
                // edge is half covered. Distances must be in pixels.
                var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0) Blend(x, y, color, cover);
            }
        return this;
    }

    private void Blend(int x, int y, Rgba c, float cover)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * cover;
        if (Erasing)
        {
            // Scaling all four channels alike keeps the pixel premultiplied; the colour and its
            // alpha play no part.
            for (var k = 0; k < 4; k++) _px[i + k] *= 1 - cover;
            return;
        }
        // Source-over: white at alpha 0.5 on opaque black gives 0.5 in each colour and 0.5 + 1 *
        // 0.5 = 1 in alpha.
        _px[i] = c.R * a + _px[i] * (1 - a);
        _px[i + 1] = c.G * a + _px[i + 1] * (1 - a);
        _px[i + 2] = c.B * a + _px[i + 2] * (1 - a);
        _px[i + 3] = a + _px[i + 3] * (1 - a);
    }

    private static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        var inside = false;
        // j trails i and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // An edge counts when its ends lie on different sides of p's row. This skips
            // horizontal edges, so the divisor is never zero, and counts a vertex passed at its
            // own height once for two edges running through it.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
