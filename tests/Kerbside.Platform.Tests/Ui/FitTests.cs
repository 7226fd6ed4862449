/*
 * Checks the rectangles and content scales that RectTransform.GetRect works out for a given canvas
 * size. Scene makes a host with one canvas, Node hangs anchored widgets under it, and Near
 * compares the results within a small tolerance. No frame is stepped, because the canvas size is
 * passed straight to GetRect. Three kinds of shrinking are covered: FitInParent on a panel,
 * MinLayoutSize on the canvas, and MinLayoutSize on a widget.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Ui;

/// <summary>Panels too big for a small canvas shrink whole; a canvas with a minimum layout draws its widgets scaled down.</summary>
public class FitTests
{
    private static (HeadlessHost Host, SceneObject Canvas) Scene()
    {
        var host = Kit.Host();
        SceneObject canvas = null!;
        host.LoadScene("Fit", _ =>
        {
            canvas = host.Obj("Canvas");
            canvas.AddComponent<Canvas>();
        });
        return (host, canvas);
    }

    /// <summary>
    /// The position is an offset from the anchor, and the same anchor point of the widget is placed
    /// there: with anchor (1, 1) and offset (-40, -40), the far corner sits 40 units inside the
    /// parent.
    /// </summary>
    private static SceneObject Node(HeadlessHost host, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool fit = false)
    {
        var o = host.Obj(name, parent);
        var rt = o.AddComponent<RectTransform>().Anchor(anchor, position, size);
        rt.FitInParent = fit;
        return o;
    }

    /// <summary>
    /// Positions and sizes may differ by under 0.01 units, but the scale has a tighter limit
    /// because it multiplies every length inside the widget.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f
            && MathF.Abs(expected.ContentScale - actual.ContentScale) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale is the smallest of 1, (canvas width - 24) / panel width and (canvas height - 24) /
    /// panel height. For 1280x720 and a 1600x1000 panel that is min(0.785, 0.696) = 0.696. In the
    /// first row both ratios exceed 1, and the panel is not enlarged.
    /// </summary>
    [Theory]
    // canvas, panel size, expected content scale: the margin kept free is 12 units a side.
    [InlineData(1920f, 1080f, 1600f, 1000f, 1f)]
    [InlineData(1280f, 720f, 1600f, 1000f, 0.696f)]
    [InlineData(1280f, 1000f, 1600f, 600f, 0.785f)]
    [InlineData(2560f, 720f, 800f, 1000f, 0.696f)]
    public void A_panel_too_big_for_the_canvas_shrinks_whole_about_its_centre(float canvasW, float canvasH, float w, float h, float scale)
    {
        var (host, canvas) = Scene();
        using var _ = host;
        var panel = Node(host, canvas, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(w, h), fit: true);
        var button = Node(host, panel, "Button", new Vector2(0, 1), new Vector2(40, -40), new Vector2(200, 100));
        var size = new Vector2(canvasW, canvasH);
        var p = panel.GetComponent<RectTransform>()!.GetRect(size);
        Assert.Equal(scale, p.ContentScale, 3);
        Near(new UiRect((canvasW - w * p.ContentScale) / 2, (canvasH - h * p.ContentScale) / 2, w * p.ContentScale, h * p.ContentScale, p.ContentScale), p);
        // Its content keeps its place in the panel, every length scaled alike.
        var k = p.ContentScale;
        // The 140 is the 40 offset plus the button's height of 100, measured from the panel's far
        // edge; all of it is multiplied by k.
        Near(new UiRect(p.X + 40 * k, p.Y + p.Height - 140 * k, 200 * k, 100 * k, k), button.GetComponent<RectTransform>()!.GetRect(size));
    }

    [Fact]
    public void A_shrunk_panel_off_centre_is_kept_inside_the_canvas()
    {
        var (host, canvas) = Scene();
        using var _ = host;
        // The height decides the scale, 696 / 900 = 0.773, so the panel is about 773 wide. Its
        // offset of 200 would still push it past the right edge, so shrinking alone is not enough
        // and it must also be moved back inside the margin.
        var panel = Node(host, canvas, "Panel", new Vector2(1, 0.5f), new Vector2(200, 0), new Vector2(1000, 900), fit: true);
        var r = panel.GetComponent<RectTransform>()!.GetRect(new Vector2(1280, 720));
        Assert.True(r.X >= 12 && r.X + r.Width <= 1280 - 12 + 0.01f && r.Y >= 12 - 0.01f && r.Y + r.Height <= 720 - 12 + 0.01f, $"{r}");
    }

    [Fact]
    public void A_canvas_smaller_than_its_layout_lays_out_at_that_size_and_scales_down()
    {
        var (host, canvas) = Scene();
        using var _ = host;
        canvas.GetComponent<Canvas>()!.MinLayoutSize = new Vector2(1600, 900);
        var corner = Node(host, canvas, "Corner", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(150, 300));
        // In the expected values 190 is the offset 40 plus the width 150, and 340 is 40 plus the
        // height 300. At 0.8, the smaller of 1280 / 1600 and 720 / 900, the widget becomes
        // 120x240.
        var rect = corner.GetComponent<RectTransform>()!;
        // Big enough: laid out as it is.
        Near(new UiRect(1920 - 190, 1080 - 340, 150, 300), rect.GetRect(new Vector2(1920, 1080)));
        // 150 %: a 1280x720 canvas holds the 1600x900 layout at 0.8.
        Near(new UiRect(1280 - 190 * 0.8f, 720 - 340 * 0.8f, 120, 240, 0.8f), rect.GetRect(new Vector2(1280, 720)));

    }

    [Fact]
    public void A_widget_with_a_least_layout_keeps_its_rectangle_and_shrinks_what_it_holds()
    {
        var (host, canvas) = Scene();
        using var _ = host;
        var menu = host.Obj("Menu", canvas);
        var rt = menu.AddComponent<RectTransform>().Stretch();
        rt.MinLayoutSize = new Vector2(1600, 1060);
        var hint = Node(host, menu, "Hint", new Vector2(1, 1), new Vector2(-50, -36), new Vector2(880, 56));
        var size = new Vector2(1280, 720);
        // Height is the tighter side: 720 / 1060 is about 0.679, against 1280 / 1600 = 0.8 for the
        // width.
        var k = 720 / 1060f;
        // The stretched widget still fills the canvas, and only its content scale drops. The hint
        // inside is placed with that scale: 930 is 50 + 880 and 92 is 36 + 56.
        Near(new UiRect(0, 0, 1280, 720, k), rt.GetRect(size));
        Near(new UiRect(1280 - 930 * k, 720 - 92 * k, 880 * k, 56 * k, k), hint.GetComponent<RectTransform>()!.GetRect(size));
        // Both sides exceed the least layout here, so the scale stops at 1.
        Assert.Equal(1f, rt.GetRect(new Vector2(1920, 1080)).ContentScale);
    }
}
