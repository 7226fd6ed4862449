/*
 * Paints one widget's image or slider inside a rectangle already resolved by DrawObject, which
 * calls DrawImage and DrawSlider as it walks the scene. Both turn layout units into pixels through
 * Px, so they rely on _scale, which Draw sets before the walk. DrawImage tries a render target
 * first, then a picture, then a plain colour, and sends partial radial fills to RadialFan.
 * RadialFan issues raw rlgl triangles and must flush the batch around its change of culling state.
 */
using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Ui;
using Raylib_cs;
using PImage = Kerbside.Platform.Ui.Image;

namespace Kerbside.Desktop.Ui;

// Images and sliders: pictures, render targets, plain and rounded fills, and the fills that sweep or wipe.
public sealed partial class UiRenderer
{
    private const int RlTriangles = 0x0004;

    private void DrawImage(PImage img, UiRect rect, Rgba tint)
    {
        if (tint.A <= 0.001f) return;
        var dst = Px(rect);
        var color = GpuMeshes.ToColor(tint);
        // With no fill method the FillAmount is ignored, so an image left at amount 0 is still
        // drawn whole.
        var fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0) return;

        if (img.Texture is { } target)
        {
            var tex = _scene.TextureFor(target).Texture;
            // OpenGL keeps a render target's rows bottom first, so the negative height turns it
            // upright; a negative width mirrors it.
            var src = new Rectangle(0, 0, img.FlipX ? -tex.Width : tex.Width, -tex.Height);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
            return;
        }
        if (img.Picture is { } picture)
        {
            var tex = Textures.For(picture);
            // Fitted before the fill is applied, so a fraction counts from the picture's own edges
            // and not from the empty margin of its box.
            if (img.PreserveAspect) dst = Fit(dst, picture.Width / (float)picture.Height);
            switch (img.FillMethod)
            {
                case FillMethod.Radial when fill < 1:
                    RadialFan(dst, fill, tex.Id, color);
                    return;
                case FillMethod.Horizontal when fill < 1:
                    // Source and target are cut by the same share, so the picture is uncovered and
                    // not squashed: at 0.25, a quarter of its columns fill a quarter of the width.
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, (img.FlipX ? -1 : 1) * tex.Width * fill, tex.Height),
                        dst with { Width = dst.Width * fill }, Vector2.Zero, 0, color);
                    return;
                case FillMethod.Vertical when fill < 1:
                    // Grows from the bottom: at 0.25 on a 100 pixel high target, drawing starts 75
                    // down and takes the lowest quarter of the picture.
                    Raylib.DrawTexturePro(tex, new Rectangle(0, tex.Height * (1 - fill), (img.FlipX ? -1 : 1) * tex.Width, tex.Height * fill),
                        dst with { Y = dst.Y + dst.Height * (1 - fill), Height = dst.Height * fill }, Vector2.Zero, 0, color);
                    return;
                default:
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, (img.FlipX ? -1 : 1) * tex.Width, tex.Height), dst, Vector2.Zero, 0, color);
                    return;
            }
        }
        switch (img.FillMethod)
        {
            case FillMethod.Radial when fill < 1:
                // The default texture is plain white, so the fan shows only the tint.
                RadialFan(dst, fill, Rlgl.GetTextureIdDefault(), color);
                return;
            case FillMethod.Horizontal:
                dst.Width *= fill;
                break;
            case FillMethod.Vertical:
                dst.Y += dst.Height * (1 - fill);
                dst.Height *= fill;
                break;
        }
        // Roundness is worked out after the fill has cut dst, so the corner radius keeps its
        // pixels until the short side is under two radii.
        if (img.CornerRadius > 0) Raylib.DrawRectangleRounded(dst, Roundness(img.CornerRadius * _scale * rect.ContentScale, dst), 12, color);
        else Raylib.DrawRectangleRec(dst, color);
    }

    /// <summary>
    /// Largest centred rectangle of the given width to height ratio: a 200x100 box with aspect 1
    /// gives 100x100, moved 50 right.
    /// </summary>
    private static Rectangle Fit(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>A clockwise sweep from twelve o'clock covering the fraction, textured over the rectangle.</summary>
    private static void RadialFan(Rectangle r, float fill, uint texture, Color color)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var half = new Vector2(r.Width / 2, r.Height / 2);
        // One slice for each five degrees: a quarter turn takes 18, and tiny fills still get two.
        var steps = Math.Max(2, (int)MathF.Ceiling(72 * fill));
        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The ray from the centre stops at whichever side it meets first; an axis it barely
            // moves along is left out, which avoids dividing by zero.
            var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            return c + d * t;
        }
        // Culling applies when a batch is drawn, not when vertices are queued, so earlier shapes
        // go out first. The fan winds clockwise on screen and would be culled; it is likewise
        // flushed before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // rlgl gives a new triangle batch the default texture: set ours after Begin.
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var start = -MathF.PI / 2;
        var prev = Edge(start);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(start + MathF.Tau * fill * i / steps);
            Vertex(c, r);
            Vertex(prev, r);
            Vertex(next, r);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Texture coordinates follow the position in the rectangle, so the sweep uncovers a still
    /// picture. They are set before the vertex, which takes the current ones.
    /// </summary>
    private static void Vertex(Vector2 p, Rectangle r)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawSlider(Slider s, UiRect rect, Rgba inherited)
    {
        var r = Px(rect);
        var dim = s.Interactable ? Rgba.White : new Rgba(0.6f, 0.6f, 0.6f, 0.7f);
        var bg = GpuMeshes.ToColor(Mul(Mul(s.BackgroundColor, dim), inherited));
        var fg = GpuMeshes.ToColor(Mul(Mul(s.FillColor, dim), inherited));
        var v = Math.Clamp(s.NormalizedValue, 0, 1);
        var thick = s.Vertical ? r.Width : r.Height;
        Raylib.DrawRectangleRounded(r, 1f, 12, bg);
        // A vertical slider fills upwards: 0.25 of a 200 pixel track starts 150 down and is 50
        // high.
        var fillRect = s.Vertical
            ? new Rectangle(r.X, r.Y + r.Height * (1 - v), r.Width, r.Height * v)
            : new Rectangle(r.X, r.Y, r.Width * v, r.Height);
        if (v > 0) Raylib.DrawRectangleRounded(fillRect, 1f, 12, fg);
        if (!s.ShowHandle) return;
        var at = s.Vertical ? new Vector2(r.X + r.Width / 2, r.Y + r.Height * (1 - v)) : new Vector2(r.X + r.Width * v, r.Y + r.Height / 2);
        // The larger dark disc goes first and shows as a rim: a 20 pixel thick track gets radii of
        // 15 and 13.
        Raylib.DrawCircleV(at, thick * 0.75f, GpuMeshes.ToColor(Mul(new Rgba(0.1f, 0.1f, 0.12f, 0.35f), inherited)));
        Raylib.DrawCircleV(at, thick * 0.65f, GpuMeshes.ToColor(Mul(Mul(Rgba.White, dim), inherited)));
    }
}
