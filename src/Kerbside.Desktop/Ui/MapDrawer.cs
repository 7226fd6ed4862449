using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Ui;
using Raylib_cs;

namespace Kerbside.Desktop.Ui;

/// <summary>
/// Draws map views and direction pointers. A map's sheet (lots and streets) is painted once into a texture; each
/// frame the view is one textured fan or quad cut to its circle or square, then the route as lines and the marks
/// as small shapes, all in one batch.
/// </summary>
public sealed class MapDrawer : IDisposable
{
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;
    private const int RoundSegments = 48;

    /// <summary>Ground kept round the sheet so a view past its edge shows more ground, not stretched streets.</summary>
    private const float Margin = 40f;

    private const float MaxPixelsPerMetre = 2f;
    private const int MaxTexture = 2048;

    private readonly Fonts _fonts;
    private readonly List<(MapSheet Sheet, int Level, Texture2D Texture, float PixelsPerMetre)> _sheets = new();
    private readonly List<Vector2> _clipped = new();

    public MapDrawer(Fonts fonts) => _fonts = fonts;

    public void Dispose()
    {
        foreach (var s in _sheets) Raylib.UnloadTexture(s.Texture);
        _sheets.Clear();
    }

    // ---- Map views ----

    /// <param name="scale">Window pixels per canvas unit, for line widths and text.</param>
    public void Draw(MapView view, Rectangle r, float scale, Rgba tint)
    {
        if (view.Sheet is not { } sheet || tint.A <= 0.001f || r.Width < 2 || r.Height < 2) return;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        var pxPerMetre = MathF.Min(r.Width, r.Height) / MathF.Max(1e-3f, view.MetresAcross);
        var (texture, ppm) = SheetTexture(sheet, pxPerMetre);
        var a = view.Heading * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var texSize = new Vector2(texture.Width, texture.Height);

        Vector2 Uv(Vector2 screen)
        {
            // Screen to ground: undo the turn and the scale, then into the sheet's texture.
            var rel = (screen - c) / pxPerMetre;
            var ground = view.Center + new Vector2(rel.X * cos - rel.Y * sin, rel.X * sin + rel.Y * cos);
            return (ground + new Vector2(Margin)) * ppm / texSize;
        }

        // Triangles wind counter-clockwise on screen, so this needs no change of culling and no flush of the batch.
        var color = GpuMeshes.ToColor(tint);
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (view.Round)
        {
            var prev = c + new Vector2(radius, 0);
            for (var i = 1; i <= RoundSegments; i++)
            {
                var t = MathF.Tau * i / RoundSegments;
                var next = c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
                Vertex(c, Uv(c));
                Vertex(next, Uv(next));
                Vertex(prev, Uv(prev));
                prev = next;
            }
        }
        else
        {
            var tl = new Vector2(r.X, r.Y);
            var tr = new Vector2(r.X + r.Width, r.Y);
            var bl = new Vector2(r.X, r.Y + r.Height);
            var br = new Vector2(r.X + r.Width, r.Y + r.Height);
            Vertex(tl, Uv(tl));
            Vertex(bl, Uv(bl));
            Vertex(br, Uv(br));
            Vertex(tl, Uv(tl));
            Vertex(br, Uv(br));
            Vertex(tr, Uv(tr));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        if (view.BorderWidth > 0)
        {
            var rim = GpuMeshes.ToColor(new Rgba(view.BorderColor.R, view.BorderColor.G, view.BorderColor.B, view.BorderColor.A * tint.A));
            var bw = view.BorderWidth * scale;
            if (view.Round) Raylib.DrawRing(c, radius, radius + bw, 0, 360, RoundSegments, rim);
            else Raylib.DrawRectangleLinesEx(new Rectangle(r.X - bw, r.Y - bw, r.Width + 2 * bw, r.Height + 2 * bw), bw, rim);
        }

        Vector2 ToScreen(Vector2 ground)
        {
            var rel = (ground - view.Center) * pxPerMetre;
            return c + new Vector2(rel.X * cos + rel.Y * sin, -rel.X * sin + rel.Y * cos);
        }

        bool Inside(Vector2 p) => view.Round
            ? Vector2.DistanceSquared(p, c) <= radius * radius
            : p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

        // The route: a dark edge under a bright line, cut to the view.
        var k = MathF.Max(0.5f, scale);
        var width = (view.ShowNames ? 7f : 9f) * k;
        if (view.Route.Count > 1)
        {
            var edge = new Color(10, 30, 60, (int)(220 * tint.A));
            var line = GpuMeshes.ToColor(new Rgba(view.RouteColor.R, view.RouteColor.G, view.RouteColor.B, view.RouteColor.A * tint.A));
            for (var pass = 0; pass < 2; pass++)
            {
                var w = pass == 0 ? width + 4 * k : width;
                var col = pass == 0 ? edge : line;
                for (var i = 1; i < view.Route.Count; i++)
                {
                    var p0 = ToScreen(view.Route[i - 1]);
                    var p1 = ToScreen(view.Route[i]);
                    if (!Clip(ref p0, ref p1, view.Round, c, radius, r)) continue;
                    Segment(p0, p1, w, col);
                    if (Inside(p1)) Dot(p1, w / 2, col);
                    if (i == 1 && Inside(p0)) Dot(p0, w / 2, col);
                }
            }
        }

        foreach (var m in view.Marks)
        {
            var p = ToScreen(m.At);
            var col = GpuMeshes.ToColor(new Rgba(m.Color.R, m.Color.G, m.Color.B, m.Color.A * tint.A));
            switch (m.Kind)
            {
                case MapMarkKind.Dot:
                    if (Inside(p)) Dot(p, 5 * k, col);
                    break;
                case MapMarkKind.Goal:
                    // A goal out of view waits on the rim, in its direction.
                    if (!Inside(p)) p = ToRim(p, view.Round, c, radius, r, 14 * k);
                    Dot(p, 15 * k, new Color(20, 20, 25, (int)(230 * tint.A)));
                    Dot(p, 12 * k, col);
                    Dot(p, 5 * k, Color.White);
                    break;
                case MapMarkKind.Vehicle:
                    if (Inside(p)) Arrow(p, (m.Heading - view.Heading) * MathF.PI / 180f, 17 * k, col, new Color(10, 20, 40, (int)(255 * tint.A)));
                    break;
            }
        }

        if (view.Round && !view.ShowNames && MathF.Abs(view.Heading) > 0.01f)
        {
            // North on the rim of a map that turns with the bus.
            var n = c + new Vector2(-sin, -cos) * (radius - 14 * k);
            Dot(n, 13 * k, new Color(200, 40, 40, (int)(240 * tint.A)));
            Label("N", n, 18 * k, true, Color.White);
        }

        if (view.ShowNames)
            foreach (var name in sheet.Names)
            {
                var p = ToScreen(name.At);
                if (Inside(p)) Label(name.Text, p, 20 * k, true, Color.White, shadow: true);
            }
    }

    /// <summary>An arrowhead with a notch, pointing along an angle clockwise from up.</summary>
    private static void Arrow(Vector2 at, float angle, float size, Color fill, Color edge)
    {
        var f = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var side = new Vector2(-f.Y, f.X);
        ArrowShape(at, f, side, size * 1.25f, edge);
        ArrowShape(at, f, side, size, fill);
    }

    private static void ArrowShape(Vector2 at, Vector2 f, Vector2 side, float s, Color color)
    {
        var tip = at + f * s;
        var notch = at - f * s * 0.35f;
        Triangle(tip, at - f * s * 0.7f + side * s * 0.75f, notch, color);
        Triangle(tip, notch, at - f * s * 0.7f - side * s * 0.75f, color);
    }

    /// <summary>
    /// A thick line as one quad with the shapes texture, as raylib's circles and triangles are drawn: its own line
    /// call is triangles, and every switch between the two starts another draw call.
    /// </summary>
    private static void Segment(Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
        var tex = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        var (u0, v0, u1, v1) = (rec.X / tex.Width, rec.Y / tex.Height, (rec.X + rec.Width) / tex.Width, (rec.Y + rec.Height) / tex.Height);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Counter-clockwise on screen, the side that is drawn.
        Vertex(a - n, new Vector2(u0, v0));
        Vertex(a + n, new Vector2(u0, v1));
        Vertex(b + n, new Vector2(u1, v1));
        Vertex(b - n, new Vector2(u1, v0));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled circle with as few sides as its size needs (raylib's own takes 36 for any size).</summary>
    private static void Dot(Vector2 at, float radius, Color color) =>
        Raylib.DrawCircleSector(at, radius, 0, 360, Math.Clamp((int)(radius * 1.2f), 8, 36), color);

    /// <summary>A triangle put counter-clockwise on screen (y down), the winding that is not culled.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    // ---- Direction pointers ----

    /// <summary>
    /// The goal's pointer: a wide-headed arrow with a shaft on a dark disc, so which way it points reads at a glance
    /// even at its small size (a dart alone looks alike both ways round).
    /// </summary>
    public void DrawPointer(DirectionPointer pointer, Rectangle r, Rgba tint)
    {
        if (tint.A <= 0.001f) return;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        var col = GpuMeshes.ToColor(new Rgba(pointer.Color.R * tint.R, pointer.Color.G * tint.G, pointer.Color.B * tint.B, pointer.Color.A * tint.A));
        Raylib.DrawCircleV(c, radius, new Color(8, 14, 28, (int)(235 * tint.A)));
        Raylib.DrawRing(c, radius * 0.9f, radius, 0, 360, 40, new Color(255, 255, 255, (int)(150 * tint.A)));
        var angle = pointer.Angle * MathF.PI / 180f;
        var f = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var side = new Vector2(-f.Y, f.X);
        var headBase = c + f * (radius * 0.02f);
        Triangle(c + f * (radius * 0.78f), headBase + side * (radius * 0.58f), headBase - side * (radius * 0.58f), col);
        Segment(c + f * (radius * 0.1f), c - f * (radius * 0.7f), radius * 0.36f, col);
    }

    // ---- Helpers ----

    private void Label(string text, Vector2 centre, float pixels, bool bold, Color color, bool shadow = false)
    {
        var font = _fonts.Get(pixels, bold);
        var size = (float)font.BaseSize;
        var w = Raylib.MeasureTextEx(font, text, size, 0);
        var at = new Vector2(MathF.Round(centre.X - w.X / 2), MathF.Round(centre.Y - w.Y / 2));
        if (shadow)
        {
            var dark = new Color(0, 0, 0, 200);
            Raylib.DrawTextEx(font, text, at + new Vector2(2, 2), size, 0, dark);
            Raylib.DrawTextEx(font, text, at - new Vector2(1, 1), size, 0, dark);
        }
        Raylib.DrawTextEx(font, text, at, size, 0, color);
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Cuts a segment to the view's circle or rectangle; false when nothing of it is inside.</summary>
    public static bool Clip(ref Vector2 a, ref Vector2 b, bool round, Vector2 centre, float radius, Rectangle r)
    {
        var d = b - a;
        float t0 = 0, t1 = 1;
        if (round)
        {
            // |a + t d - c|^2 = r^2
            var f = a - centre;
            var qa = Vector2.Dot(d, d);
            var qb = 2 * Vector2.Dot(f, d);
            var qc = Vector2.Dot(f, f) - radius * radius;
            if (qa < 1e-9f) return qc <= 0;
            var disc = qb * qb - 4 * qa * qc;
            if (disc <= 0) return false;
            var sq = MathF.Sqrt(disc);
            t0 = MathF.Max(0, (-qb - sq) / (2 * qa));
            t1 = MathF.Min(1, (-qb + sq) / (2 * qa));
        }
        else
        {
            // Liang and Barsky: the four sides in turn.
            ReadOnlySpan<(float P, float Q)> sides =
            [
                (-d.X, a.X - r.X), (d.X, r.X + r.Width - a.X),
                (-d.Y, a.Y - r.Y), (d.Y, r.Y + r.Height - a.Y),
            ];
            foreach (var (p, q) in sides)
            {
                if (MathF.Abs(p) < 1e-9f)
                {
                    if (q < 0) return false;
                    continue;
                }
                var t = q / p;
                if (p < 0) t0 = MathF.Max(t0, t);
                else t1 = MathF.Min(t1, t);
            }
        }
        if (t0 > t1) return false;
        var start = a;
        a = start + d * t0;
        b = start + d * t1;
        return true;
    }

    /// <summary>The point on the view's edge, inset a little, in the direction of a point outside it.</summary>
    private static Vector2 ToRim(Vector2 p, bool round, Vector2 c, float radius, Rectangle r, float inset)
    {
        var d = p - c;
        if (d.LengthSquared() < 1e-6f) return c;
        if (round) return c + Vector2.Normalize(d) * (radius - inset);
        var hx = r.Width / 2 - inset;
        var hy = r.Height / 2 - inset;
        var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return c + d * MathF.Min(1, t);
    }

    /// <summary>
    /// The sheet painted on the CPU once, at the finest scale wanted, kept as a texture; a view that shows the sheet
    /// smaller reads a copy painted at its own scale, which keeps the texels it reads near each other (much faster
    /// under a software renderer).
    /// </summary>
    private (Texture2D Texture, float PixelsPerMetre) SheetTexture(MapSheet sheet, float wantedPixelsPerMetre)
    {
        var level = wantedPixelsPerMetre < MaxPixelsPerMetre * 0.6f ? 1 : 0;
        foreach (var s in _sheets)
            if (ReferenceEquals(s.Sheet, sheet) && s.Level == level) return (s.Texture, s.PixelsPerMetre);
        var extent = sheet.Size + new Vector2(2 * Margin);
        var ppm = MathF.Min(MaxPixelsPerMetre, MaxTexture / MathF.Max(1, MathF.Max(extent.X, extent.Y))) / (level + 1);
        var w = Math.Max(1, (int)MathF.Ceiling(extent.X * ppm));
        var h = Math.Max(1, (int)MathF.Ceiling(extent.Y * ppm));
        var image = Raylib.GenImageColor(w, h, GpuMeshes.ToColor(sheet.Ground));
        foreach (var f in sheet.Fills)
        {
            var x = (int)MathF.Round((f.X + Margin) * ppm);
            var y = (int)MathF.Round((f.Y + Margin) * ppm);
            var x1 = (int)MathF.Round((f.X + f.Width + Margin) * ppm);
            var y1 = (int)MathF.Round((f.Y + f.Height + Margin) * ppm);
            Raylib.ImageDrawRectangle(ref image, x, y, x1 - x, y1 - y, GpuMeshes.ToColor(f.Color));
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Bilinear without mipmaps: the cheapest filter that still reads well.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        LetGoOfOtherSheets(sheet);
        _sheets.Add((sheet, level, texture, ppm));
        return (texture, ppm);
    }

    // A scene shows one sheet: those of scenes gone before are let go. A method of its own, so the closure is made
    // only when a sheet is painted, not on every frame's lookup.
    private void LetGoOfOtherSheets(MapSheet sheet) =>
        _sheets.RemoveAll(s =>
        {
            var stale = !ReferenceEquals(s.Sheet, sheet);
            if (stale) Raylib.UnloadTexture(s.Texture);
            return stale;
        });
}
