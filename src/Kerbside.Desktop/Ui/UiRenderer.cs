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
public sealed partial class UiRenderer
{
    private readonly Engine _engine;
    private readonly Fonts _fonts;
    private readonly SceneRenderer _scene;
    private readonly MapDrawer _maps;

    private readonly Dictionary<Kerbside.Platform.Input.InputAction, (Kerbside.Platform.Input.Key Key, Kerbside.Platform.Input.GamepadButton? Pad, uint Font, int Size, TextLine Line)> _captions = new();
    private float _scale = 1;
    private Scene? _warmScene;
    private float _warmScale;
    private UiRect _warmRoot;
    private bool _warmPrefetch;

    public UiRenderer(Engine engine, Fonts fonts, SceneRenderer scene)
    {
        _engine = engine;
        _fonts = fonts;
        _scene = scene;
        _maps = new MapDrawer(fonts);
    }

    /// <summary>A scene built and not drawn yet: its texts' font sizes start rasterising while it starts up.</summary>
    public void Foresee(int width, int height)
    {
        _scale = Canvas.ScaleFor(width, height);
        var size = Canvas.SizeFor(width, height);
        _warmRoot = new UiRect(0, 0, size.X, size.Y);
        _warmPrefetch = true;
        var roots = _engine.Scenes.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++) WarmObject(roots[i], _warmRoot);
        _warmPrefetch = false;
    }

    public void Draw(int width, int height)
    {
        _scale = Canvas.ScaleFor(width, height);
        var size = Canvas.SizeFor(width, height);
        var root = new UiRect(0, 0, size.X, size.Y);
        WarmUp(root);
        // The widget system found and sorted the canvases this frame; walking the scene again for them would cost
        // a whole city's objects each frame.
        var canvases = _engine.Ui.Canvases;
        for (var k = 0; k < canvases.Count; k++)
        {
            var c = canvases[k];
            if (!c.IsLive) continue;
            var canvas = c.SceneObject;
            var laid = c.RootRect(size);
            for (var i = 0; i < canvas.ChildCount; i++) DrawObject(canvas.GetChild(i), laid, Rgba.White);
        }
    }

    /// <summary>
    /// Loads, on a scene's first frame or after a resize, every font size and picture its widgets use, shown or
    /// hidden: a font is made by rasterising the file at that size, which in play is a visible hitch.
    /// </summary>
    private void WarmUp(UiRect root)
    {
        var scene = _engine.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _warmScene) && _scale == _warmScale && root == _warmRoot) return;
        var newScene = !ReferenceEquals(scene, _warmScene);
        _warmScene = scene;
        _warmScale = _scale;
        _warmRoot = root;
        // Every size's glyphs are rasterised on workers first, all at once; then each is made a texture.
        for (var pass = 0; pass < 2; pass++)
        {
            _warmPrefetch = pass == 0;
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) WarmObject(roots[i], root);
            roots = _engine.Scenes.KeptScene.Roots;
            for (var i = 0; i < roots.Count; i++) WarmObject(roots[i], root);
        }
        // Last of a new scene's first frame to ask for pictures: the old scene's it did not ask for go.
        if (newScene) Textures.DropUnused();
    }

    // Each text at the size it will be drawn: a panel shrunk to fit draws its texts smaller.
    private void WarmObject(SceneObject o, UiRect parent)
    {
        var rect = o.GetComponent<Canvas>() is { } canvas ? canvas.RootRect(new Vector2(_warmRoot.Width, _warmRoot.Height)) : o.GetComponent<RectTransform>()?.Resolve(parent) ?? parent;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Text t when _warmPrefetch:
                    _fonts.Prefetch(t.FontSize * _scale * rect.ContentScale, t.Bold);
                    break;
                case Text t:
                    _fonts.Get(t.FontSize * _scale * rect.ContentScale, t.Bold);
                    break;
                case PImage { Picture: { } picture } when !_warmPrefetch:
                    Textures.For(picture);
                    break;
            }
        }
        for (var i = 0; i < o.ChildCount; i++) WarmObject(o.GetChild(i), rect);
    }

    private void DrawObject(SceneObject o, UiRect parent, Rgba inherited)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<PointerReveal>() is { Enabled: true } reveal)
        {
            var alpha = reveal.Alpha(_engine.Ui);
            if (alpha <= 0) return;
            inherited = Mul(inherited, new Rgba(1, 1, 1, alpha));
        }
        var rt = o.GetComponent<RectTransform>();
        var rect = rt?.Resolve(parent) ?? parent;
        // Pixels per content unit here: less inside a panel shrunk to fit.
        var unit = _scale * rect.ContentScale;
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
                    _maps.Draw(map, Px(rect), unit, inherited);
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
            Raylib.DrawRectangleRoundedLinesEx(r, Roundness(radius * unit * 1.04f, r), 12, MathF.Max(2, 4 * unit), Color.White);
        }
        for (var i = 0; i < o.ChildCount; i++) DrawObject(o.GetChild(i), rect, childTint);
        if (button is { Enabled: true, Interactable: true, Shortcut: { } action }) DrawCaption(action, rect, unit, inherited);
        else if (hold is { Enabled: true, Interactable: true, Shortcut: { } held }) DrawCaption(held, rect, unit, inherited);
    }

    // The key and pad button of a button's action, in a small dark tag at its top right corner.
    private unsafe void DrawCaption(Kerbside.Platform.Input.InputAction action, UiRect rect, float unit, Rgba inherited)
    {
        var font = _fonts.Get(17 * unit, true);
        var size = (float)font.BaseSize;
        var caption = CaptionOf(action, font);
        var w = caption.Width;
        var pad = 5 * unit;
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
}
