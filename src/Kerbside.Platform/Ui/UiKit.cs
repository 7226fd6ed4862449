using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

/// <summary>
/// Builds the game's widgets with one look, so every panel of every scene matches. Positions are canvas units
/// (1920x1080 reference, y down) relative to an anchor point of the parent.
/// </summary>
public static class UiKit
{
    public static readonly Rgba PanelColor = new(0.07f, 0.09f, 0.14f, 0.88f);
    public static readonly Rgba ButtonColor = new(0.13f, 0.42f, 0.86f);
    public static readonly Rgba AccentColor = new(1f, 0.76f, 0.12f);
    public static readonly Rgba DangerColor = new(0.86f, 0.22f, 0.2f);
    public static readonly Rgba GoodColor = new(0.2f, 0.72f, 0.32f);
    public static readonly Rgba TextColor = new(0.97f, 0.97f, 0.99f);

    /// <summary>
    /// Anchors are fractions of the parent's size, x from left to right and y from top to bottom:
    /// in a 1920x1080 parent, BottomRight is the point 1920,1080.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>A canvas root object. Menus get keyboard navigation.</summary>
    public static SceneObject Canvas(Engine engine, string name, int sortOrder = 0, bool keyboardNavigation = true)
    {
        var o = new SceneObject(engine, name);
        o.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            // When false, UiSystem.Navigate leaves this canvas's buttons out of its walk, though
            // their shortcut keys still work.
            c.KeyboardNavigation = keyboardNavigation;
        });
        return o;
    }

    /// <summary>An empty widget object placed at an anchor point.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        o.AddComponent<RectTransform>(r => r.Anchor(anchor, position, size));
        return o;
    }

    /// <summary>A widget stretched over its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float margin = 0)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        o.AddComponent<RectTransform>(r => r.Stretch(margin));
        return o;
    }

    /// <summary>A rounded panel with an optional title; it shrinks to fit a canvas smaller than itself.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 size, string? title = null, Vector2? anchor = null, Vector2? position = null)
    {
        var o = Node(parent, name, anchor ?? Center, position ?? Vector2.Zero, size);
        // A large UI scale leaves a smaller canvas: the panel then shrinks whole rather than leave the window.
        o.GetComponent<RectTransform>()!.FitInParent = true;
        o.AddComponent<Image>(i =>
        {
            i.Color = PanelColor;
            i.CornerRadius = 28;
        });
        if (title != null) Label(o, "Title", title, 64, Top, new Vector2(0, 30), new Vector2(size.X - 60, 90), AccentColor, bold: true);
        return o;
    }

    /// <summary>A full-window dimmer that blocks presses to what lies behind.</summary>
    public static SceneObject Dimmer(SceneObject parent, string name, float alpha = 0.55f)
    {
        var o = Fill(parent, name);
        // The hit test stops at the topmost image that is a raycast target. Siblings created after
        // the dimmer lie above it and still get presses; those created before it do not.
        o.AddComponent<Image>(i => i.Color = new Rgba(0, 0, 0, alpha));
        return o;
    }

    public static Text Label(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false, bool wrap = true)
    {
        var o = Node(parent, name, anchor, position, size);
        return o.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = color ?? TextColor;
            t.Align = align;
            t.Bold = bold;
            t.Wrap = wrap;
        });
    }

    /// <summary>A flat rounded plate that lets presses through, for backgrounds, marks and dots.</summary>
    public static Image Plate(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, float corner)
    {
        var o = Node(parent, name, anchor, position, size);
        return o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = corner;
            // Makes UiSystem.TopmostAt pass over the plate and go on to the widget beneath.
            i.RaycastTarget = false;
        });
    }

    /// <summary>A button with a rounded face, an optional icon and an optional label, bound to an operation.</summary>
    public static Button Button(SceneObject parent, string name, string? label, Vector2 anchor, Vector2 position, Vector2 size,
        Behaviour? target = null, string? operation = null, Picture? icon = null, Rgba? color = null, float fontSize = 44)
    {
        var o = Node(parent, name, anchor, position, size);
        // The face sits on the button's own object, which is how TopmostAt hands a press on the
        // image to the button.
        o.AddComponent<Image>(i =>
        {
            i.Color = color ?? ButtonColor;
            // The radius follows the shorter side: a 300x100 button gets 22.
            i.CornerRadius = MathF.Min(size.X, size.Y) * 0.22f;
        });
        var b = o.AddComponent<Button>();
        // Without both a target and an operation the button is still returned, but unbound.
        if (target != null && operation != null) b.Bind(target, operation);
        if (icon != null)
        {
            // An icon alone takes 70% of the shorter side, centred. Beside a label it takes 62% of
            // the height near the left edge: on a 300x100 button, 62 units at an offset of 20.
            var iconSize = label == null ? MathF.Min(size.X, size.Y) * 0.7f : size.Y * 0.62f;
            var iconPos = label == null ? Vector2.Zero : new Vector2(size.Y * 0.2f, 0);
            var io = Node(o, "Icon", label == null ? Center : Left, iconPos, new Vector2(iconSize));
            io.AddComponent<Image>(i =>
            {
                i.Picture = icon;
                // The icon is a child object with no button of its own, so as a raycast target it
                // would take the press itself.
                i.RaycastTarget = false;
                i.PreserveAspect = true;
            });
        }
        if (label != null)
        {
            // Room kept for the icon. On a 300x100 button the pad is 90, so the label moves 45 to
            // the right and is 300 - 90 - 20 = 190 wide; without an icon it stays centred and is
            // 280 wide.
            var pad = icon != null ? size.Y * 0.9f : 0;
            var t = Label(o, "Label", label, fontSize, Center, new Vector2(pad / 2, 0), new Vector2(size.X - pad - 20, size.Y), bold: true);
            t.Wrap = false;
        }
        return b;
    }

    /// <summary>A horizontal slider 0..1.</summary>
    public static Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float value = 0, float min = 0, float max = 1)
    {
        var o = Node(parent, name, anchor, position, size);
        return o.AddComponent<Slider>(s =>
        {
            // The range is 0 to 1 only by default, and the starting value is passed on without a
            // check against it here.
            s.MinValue = min;
            s.MaxValue = max;
            s.Value = value;
            s.FillColor = AccentColor;
        });
    }

    public static Image Picture(SceneObject parent, string name, Picture? picture, Vector2 anchor, Vector2 position, Vector2 size, Rgba? color = null)
    {
        var o = Node(parent, name, anchor, position, size);
        return o.AddComponent<Image>(i =>
        {
            i.Picture = picture;
            i.Color = color ?? Rgba.White;
            // Decided once, from the picture given here: an image built with null fills its whole
            // rectangle, and a caller who assigns a picture later must set this too if its
            // proportions matter.
            i.PreserveAspect = picture != null;
        });
    }
}
