using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Raylib_cs;
using PImage = Kerbside.Platform.Ui.Image;

namespace Kerbside.Desktop.Ui;

/// <summary>
/// Draws the widget model: canvases in sort order, each scaled to the window (the 1920x1080 reference grown to
/// the window's aspect ratio), their widgets depth first so later ones are on top.
/// </summary>
public sealed class UiRenderer
{
    private const int RlTriangles = 0x0004;

    private readonly Engine _engine;
    private readonly Fonts _fonts;
    private readonly SceneRenderer _scene;
    private readonly MapDrawer _maps;
    private readonly List<string> _lines = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLayout> _layouts = new();
    private const float Spacing = 0f;
    private readonly Dictionary<Kerbside.Platform.Input.InputAction, (Kerbside.Platform.Input.Key Key, Kerbside.Platform.Input.GamepadButton? Pad, uint Font, int Size, TextLine Line)> _captions = new();
    private float _scale = 1;
    private Scene? _warmScene;
    private float _warmScale;
    private Action<SceneObject>? _warmVisit;

    public UiRenderer(Engine engine, Fonts fonts, SceneRenderer scene)
    {
        _engine = engine;
        _fonts = fonts;
        _scene = scene;
        _maps = new MapDrawer(fonts);
    }

    public void Draw(int width, int height)
    {
        _scale = Canvas.ScaleFor(width, height);
        var size = Canvas.SizeFor(width, height);
        WarmUp();
        // The widget system found and sorted the canvases this frame; walking the scene again for them would cost
        // a whole city's objects each frame.
        var canvases = _engine.Ui.Canvases;
        var root = new UiRect(0, 0, size.X, size.Y);
        for (var k = 0; k < canvases.Count; k++)
        {
            var c = canvases[k];
            if (!c.IsLive) continue;
            var canvas = c.SceneObject;
            for (var i = 0; i < canvas.ChildCount; i++) DrawObject(canvas.GetChild(i), root, Rgba.White);
        }
    }

    /// <summary>
    /// Loads, on a scene's first frame or after a resize, every font size and picture its widgets use, shown or
    /// hidden: a font is made by rasterising the file at that size, which in play is a visible hitch.
    /// </summary>
    private void WarmUp()
    {
        var scene = _engine.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _warmScene) && _scale == _warmScale) return;
        _warmScene = scene;
        _warmScale = _scale;
        _warmVisit ??= WarmObject;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].Walk(_warmVisit);
        roots = _engine.Scenes.KeptScene.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].Walk(_warmVisit);
    }

    private void WarmObject(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Text t:
                    _fonts.Get(t.FontSize * _scale, t.Bold);
                    break;
                case PImage { Picture: { } picture }:
                    Textures.For(picture);
                    break;
            }
        }
    }

    private void DrawObject(SceneObject o, UiRect parent, Rgba inherited)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        var rect = rt?.Resolve(parent) ?? parent;
        var look = Rgba.White;
        var childTint = inherited;
        var button = o.GetComponent<Button>();
        var hold = o.GetComponent<HoldButton>();
        var drawRect = rect;
        if (button is { Enabled: true })
        {
            look = !button.Interactable ? button.DisabledTint
                : button.IsPressed ? button.PressedTint
                : button.IsHovered || button.IsSelected ? button.HoverTint
                : button.NormalTint;
            if (!button.Interactable) childTint = Mul(childTint, button.DisabledTint);
        }
        else if (hold is { Enabled: true })
        {
            if (!hold.Interactable) look = new Rgba(0.45f, 0.45f, 0.45f, 0.8f);
            else if (hold.IsPressed)
            {
                look = new Rgba(0.72f, 0.72f, 0.72f);
                drawRect = Shrink(rect, 0.94f);
            }
            if (!hold.Interactable) childTint = Mul(childTint, look);
        }

        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.Enabled) continue;
            switch (comp)
            {
                case PImage img:
                    DrawImage(img, drawRect, Mul(Mul(img.Color, look), inherited));
                    break;
                case Slider s:
                    DrawSlider(s, rect, inherited);
                    break;
                case Text t:
                    DrawText(t, rect, Mul(t.Color, inherited));
                    break;
                case MapView map:
                    _maps.Draw(map, Px(rect), _scale, inherited);
                    break;
                case DirectionPointer pointer:
                    _maps.DrawPointer(pointer, Px(rect), inherited);
                    break;
            }
        }
        if (button is { Enabled: true, IsSelected: true, Interactable: true })
        {
            var r = Px(Shrink(rect, 1.04f));
            var radius = o.GetComponent<PImage>()?.CornerRadius ?? 0;
            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(radius * _scale * 1.04f, r), 12, MathF.Max(2, 4 * _scale), Color.White);
        }
        for (var i = 0; i < o.ChildCount; i++) DrawObject(o.GetChild(i), rect, childTint);
        if (button is { Enabled: true, Interactable: true, Shortcut: { } action }) DrawCaption(action, rect, inherited);
        else if (hold is { Enabled: true, Interactable: true, Shortcut: { } held }) DrawCaption(held, rect, inherited);
    }

    // The key and pad button of a button's action, in a small dark tag at its top right corner.
    private unsafe void DrawCaption(Kerbside.Platform.Input.InputAction action, UiRect rect, Rgba inherited)
    {
        var font = _fonts.Get(17 * _scale, true);
        var size = (float)font.BaseSize;
        var caption = CaptionOf(action, font);
        var w = caption.Width;
        var pad = 5 * _scale;
        var r = Px(rect);
        var box = new Rectangle(MathF.Round(r.X + r.Width - w - pad * 3), MathF.Round(r.Y + pad), MathF.Round(w + pad * 2), MathF.Round(size + pad * 0.8f));
        Raylib.DrawRectangleRounded(box, 0.5f, 8, GpuMeshes.ToColor(Mul(new Rgba(0.02f, 0.03f, 0.06f, 0.78f), inherited)));
        fixed (byte* text = caption.Utf8)
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(box.X + pad, MathF.Round(box.Y + pad * 0.4f)), size, 0, GpuMeshes.ToColor(Mul(new Rgba(1f, 0.9f, 0.55f), inherited)));
    }

    // Captions are made again only when the action's key or pad button, or the font, changed: every HUD button
    // has one, and making its text each frame was most of what the HUD allocated.
    private TextLine CaptionOf(Kerbside.Platform.Input.InputAction action, Font font)
    {
        var bindings = _engine.Bindings;
        var key = bindings.KeyOf(action);
        var padButton = bindings.PadOf(action);
        if (_captions.TryGetValue(action, out var c) && c.Key == key && c.Pad == padButton && c.Font == font.Texture.Id && c.Size == font.BaseSize)
            return c.Line;
        var text = bindings.Caption(action);
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        var line = new TextLine(bytes, Raylib.MeasureTextEx(font, text, font.BaseSize, 0).X);
        _captions[action] = (key, padButton, font.Texture.Id, font.BaseSize, line);
        return line;
    }

    private static UiRect Shrink(UiRect r, float k)
    {
        var c = r.Center;
        return new UiRect(c.X - r.Width * k / 2, c.Y - r.Height * k / 2, r.Width * k, r.Height * k);
    }

    private static Rgba Mul(Rgba a, Rgba b) => new(MathF.Min(1, a.R * b.R), MathF.Min(1, a.G * b.G), MathF.Min(1, a.B * b.B), MathF.Min(1, a.A * b.A));

    private Rectangle Px(UiRect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private static float Roundness(float radiusPx, Rectangle r) => Math.Clamp(radiusPx * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);

    private void DrawImage(PImage img, UiRect rect, Rgba tint)
    {
        if (tint.A <= 0.001f) return;
        var dst = Px(rect);
        var color = GpuMeshes.ToColor(tint);
        var fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0) return;

        if (img.Texture is { } target)
        {
            var tex = _scene.TextureFor(target).Texture;
            var src = new Rectangle(0, 0, img.FlipX ? -tex.Width : tex.Width, -tex.Height);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
            return;
        }
        if (img.Picture is { } picture)
        {
            var tex = Textures.For(picture);
            if (img.PreserveAspect) dst = Fit(dst, picture.Width / (float)picture.Height);
            switch (img.FillMethod)
            {
                case FillMethod.Radial when fill < 1:
                    RadialFan(dst, fill, tex.Id, color);
                    return;
                case FillMethod.Horizontal when fill < 1:
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, (img.FlipX ? -1 : 1) * tex.Width * fill, tex.Height),
                        dst with { Width = dst.Width * fill }, Vector2.Zero, 0, color);
                    return;
                case FillMethod.Vertical when fill < 1:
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
        if (img.CornerRadius > 0) Raylib.DrawRectangleRounded(dst, Roundness(img.CornerRadius * _scale, dst), 12, color);
        else Raylib.DrawRectangleRec(dst, color);
    }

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
        var steps = Math.Max(2, (int)MathF.Ceiling(72 * fill));
        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            return c + d * t;
        }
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
        var fillRect = s.Vertical
            ? new Rectangle(r.X, r.Y + r.Height * (1 - v), r.Width, r.Height * v)
            : new Rectangle(r.X, r.Y, r.Width * v, r.Height);
        if (v > 0) Raylib.DrawRectangleRounded(fillRect, 1f, 12, fg);
        if (!s.ShowHandle) return;
        var at = s.Vertical ? new Vector2(r.X + r.Width / 2, r.Y + r.Height * (1 - v)) : new Vector2(r.X + r.Width * v, r.Y + r.Height / 2);
        Raylib.DrawCircleV(at, thick * 0.75f, GpuMeshes.ToColor(Mul(new Rgba(0.1f, 0.1f, 0.12f, 0.35f), inherited)));
        Raylib.DrawCircleV(at, thick * 0.65f, GpuMeshes.ToColor(Mul(Mul(Rgba.White, dim), inherited)));
    }

    private unsafe void DrawText(Text t, UiRect rect, Rgba tint)
    {
        if (string.IsNullOrEmpty(t.Value) || tint.A <= 0.001f) return;
        var r = Px(rect);
        var font = _fonts.Get(t.FontSize * _scale, t.Bold);
        var layout = LayoutOf(t, font, r.Width);
        var size = (float)font.BaseSize;
        var lineHeight = size * 1.15f;
        var total = lineHeight * layout.Lines.Count;
        var y = r.Y + (r.Height - total) / 2 + (lineHeight - size) / 2;
        var color = GpuMeshes.ToColor(tint);
        foreach (var line in layout.Lines)
        {
            var x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - line.Width,
                _ => r.X + (r.Width - line.Width) / 2,
            };
            fixed (byte* text = line.Utf8)
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// A text's lines, measured and kept as the bytes raylib draws from, remade only when the text, its font or
    /// (for wrapped text) its width changes: most of the HUD's texts stay the same for many frames.
    /// </summary>
    internal TextLayout LayoutOf(Text t, Font font, float width)
    {
        var layout = _layouts.GetOrCreateValue(t);
        var wrapWidth = t.Wrap ? width : -1;
        if (layout.Value == t.Value && layout.FontSize == font.BaseSize && layout.Font == font.Texture.Id && layout.WrapWidth == wrapWidth) return layout;
        layout.Value = t.Value;
        layout.FontSize = font.BaseSize;
        layout.Font = font.Texture.Id;
        layout.WrapWidth = wrapWidth;
        layout.Lines.Clear();
        _lines.Clear();
        foreach (var para in t.Value.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (!t.Wrap) { _lines.Add(para); continue; }
            Wrap(para, font, font.BaseSize, Spacing, width, _lines);
        }
        foreach (var line in _lines)
        {
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, bytes);
            layout.Lines.Add(new TextLine(bytes, Raylib.MeasureTextEx(font, line, font.BaseSize, Spacing).X));
        }
        return layout;
    }

    internal readonly record struct TextLine(byte[] Utf8, float Width);

    internal sealed class TextLayout
    {
        public string? Value;
        public int FontSize;
        public uint Font;
        public float WrapWidth;
        public readonly List<TextLine> Lines = new();
    }

    private static void Wrap(string text, Font font, float size, float spacing, float width, List<string> into)
    {
        if (Raylib.MeasureTextEx(font, text, size, spacing).X <= width)
        {
            into.Add(text);
            return;
        }
        var words = text.Split(' ');
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
            {
                into.Add(line);
                line = word;
            }
            else line = candidate;
        }
        into.Add(line);
    }
}
