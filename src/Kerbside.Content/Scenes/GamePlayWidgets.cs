using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The HUD's own widgets: painted face buttons, dark plates, modal boxes and bars.
internal static class GamePlayWidgets
{
    internal static readonly Rgba Ink = new(0.05f, 0.06f, 0.09f);
    internal static readonly Rgba PlateColor = new(0.06f, 0.08f, 0.13f, 0.78f);

    /// <summary>A button whose face is a painted picture; the label sits right of the face's icon, under it, or centred.</summary>
    internal static Button FaceButton(SceneObject parent, string name, string? label, Vector2 anchor, Vector2 position, Vector2 size,
        Picture face, Behaviour? target = null, string? operation = null, float fontSize = 30, Faces.IconPlace place = Faces.IconPlace.Left)
    {
        var b = UiKit.Button(parent, name, null, anchor, position, size, target, operation);
        var image = b.SceneObject.GetComponent<Image>()!;
        image.Picture = face;
        image.Color = Rgba.White;
        image.CornerRadius = 0;
        if (label == null) return b;
        var body = size.Y - 5;
        Text t = place switch
        {
            Faces.IconPlace.Left => UiKit.Label(b.SceneObject, "Label", label, fontSize, UiKit.Left, new Vector2(body * 0.92f, -2),
                new Vector2(size.X - body * 0.92f - 10, body), align: TextAlign.Left, bold: true),
            Faces.IconPlace.Top => UiKit.Label(b.SceneObject, "Label", label, fontSize, UiKit.Bottom, new Vector2(0, -10),
                new Vector2(size.X - 8, fontSize * 1.2f), bold: true),
            _ => UiKit.Label(b.SceneObject, "Label", label, fontSize, UiKit.Center, new Vector2(0, -2), new Vector2(size.X - 16, body), bold: true),
        };
        t.Wrap = false;
        return b;
    }

    internal static Picture Face(string name, Vector2 size, Rgba color, Picture? icon, Faces.IconPlace place = Faces.IconPlace.Left, Rgba? tint = null, bool ring = false) =>
        Faces.Face(name, (int)size.X, (int)size.Y, color, icon, tint, place, ring);

    /// <summary>A dark rounded plate behind HUD readouts so they read over any street.</summary>
    internal static SceneObject Plate(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = UiKit.Node(parent, name, anchor, position, size);
        o.AddComponent<Image>(i =>
        {
            i.Color = PlateColor;
            i.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
            i.RaycastTarget = false;
        });
        return o;
    }

    /// <summary>
    /// Draws a display-only slider as a bright bar of our own (the slider itself is the value the game reads and
    /// stays invisible, since the renderer greys out sliders the player cannot drag).
    /// </summary>
    internal static void Bar(Slider slider, Rgba full, Rgba empty)
    {
        slider.BackgroundColor = Rgba.Clear;
        slider.FillColor = Rgba.Clear;
        var o = slider.SceneObject;
        var height = o.GetComponent<RectTransform>()!.SizeDelta.Y;
        UiKit.Fill(o, "Track").AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.02f, 0.03f, 0.05f, 0.85f);
            i.CornerRadius = height / 2;
            i.RaycastTarget = false;
        });
        var fill = UiKit.Fill(o, "Fill", 3).AddComponent<Image>(i =>
        {
            i.Color = full;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 1;
            i.CornerRadius = height / 2 - 3;
            i.RaycastTarget = false;
        });
        o.AddComponent<BarFollower>(b =>
        {
            b.Slider = slider;
            b.Fill = fill;
            b.Full = full;
            b.Empty = empty;
        });
    }

    /// <summary>A modal box: a dim over the whole window first (it blocks presses behind), then the box's own look.</summary>
    internal static SceneObject ModalBox(SceneObject parent, string name, Vector2 size, string title, Picture? icon = null)
    {
        var box = UiKit.Panel(parent, name, size);
        var dim = UiKit.Node(box, "Dim", UiKit.Center, Vector2.Zero, new Vector2(8000, 8000));
        dim.AddComponent<Image>(i => i.Color = new Rgba(0, 0, 0, 0.5f));
        var face = UiKit.Fill(box, "Face");
        face.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.09f, 0.11f, 0.17f, 0.97f);
            i.CornerRadius = 28;
            i.RaycastTarget = false;
        });
        Decorate(box, size, title, icon);
        return box;
    }

    /// <summary>A box on a full-window dimmer, named "Box" under it.</summary>
    internal static (SceneObject Dimmer, SceneObject Box) DimmedBox(SceneObject parent, string name, Vector2 size, string title, Picture? icon = null, Rgba? accent = null)
    {
        var dimmer = UiKit.Dimmer(parent, name, 0.55f);
        var box = UiKit.Panel(dimmer, "Box", size);
        box.GetComponent<Image>()!.Color = new Rgba(0.09f, 0.11f, 0.17f, 0.97f);
        Decorate(box, size, title, icon, accent);
        return (dimmer, box);
    }

    /// <summary>A coloured band along the top of a box with its title (and an icon before it).</summary>
    internal static void Decorate(SceneObject box, Vector2 size, string title, Picture? icon, Rgba? accent = null)
    {
        var color = accent ?? UiKit.AccentColor;
        var band = UiKit.Node(box, "Band", UiKit.Top, new Vector2(0, 0), new Vector2(size.X - 56, 10));
        band.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 6;
            i.RaycastTarget = false;
        });
        var shift = icon != null ? 40 : 0;
        UiKit.Label(box, "Title", title, 62, UiKit.Top, new Vector2(shift, 34), new Vector2(size.X - 60 - shift * 2, 86), color, bold: true);
        if (icon != null)
        {
            var width = title.Length * 38f;
            UiKit.Picture(box, "TitleIcon", icon, UiKit.Top, new Vector2(-width / 2 - 20, 44), new Vector2(66, 66), color).RaycastTarget = false;
        }
    }
}
