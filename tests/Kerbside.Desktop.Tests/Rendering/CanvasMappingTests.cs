/*
 * Checks the arithmetic between canvas units, in which widgets are placed, and window pixels.
 * Build makes a scene without a window, holding one widget per anchor style, and PixelRect works
 * out where a widget lands for a given window size. Each theory repeats its checks for the sizes
 * in Windows, and the last one goes the other way, from a pixel back to the canvas. The host from
 * Build belongs to the test, which disposes it.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>Where anchored widgets land in window pixels at common aspect ratios.</summary>
public class CanvasMappingTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1920, 1080 }, // 16:9
        { 1280, 720 },  // 16:9, smaller
        { 1024, 768 },  // 4:3
        { 2560, 1080 }, // 21:9
        { 3440, 1440 }, // 21:9, larger
    };

    private static (HeadlessHost Host, Dictionary<string, SceneObject> Widgets) Build()
    {
        var host = new HeadlessHost();
        var widgets = new Dictionary<string, SceneObject>();
        host.LoadScene("Anchors", _ =>
        {
            var canvas = new SceneObject(host.Engine, "Canvas");
            canvas.AddComponent<Canvas>();
            // Places each object under the canvas and files it by name, so tests can look it up
            // after loading.
            void Add(string name, Action<RectTransform> place)
            {
                var o = new SceneObject(host.Engine, name, canvas);
                place(o.AddComponent<RectTransform>());
                o.AddComponent<Image>();
                widgets[name] = o;
            }
            Add("TopLeft", r => r.Anchor(new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 100)));
            // Offsets run from the anchor to the widget's matching corner with y pointing down, so
            // anchors on the right or bottom need negative values to move inwards.
            Add("BottomRight", r => r.Anchor(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100)));
            Add("TopRight", r => r.Anchor(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100)));
            Add("Center", r => r.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300)));
            Add("Full", r => r.Stretch());
        });
        return (host, widgets);
    }

    /// <summary>
    /// Returns left, top, width and height as X, Y, Z and W. The canvas size depends on the window,
    /// so the rectangle is laid out for that size first and then scaled to pixels.
    /// </summary>
    private static Vector4 PixelRect(HeadlessHost host, SceneObject o, int w, int h)
    {
        var rect = o.GetRequiredComponent<RectTransform>().GetRect(Canvas.SizeFor(w, h));
        var s = Canvas.ScaleFor(w, h);
        return new Vector4(rect.X * s, rect.Y * s, rect.Width * s, rect.Height * s);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Corner_anchors_hold_their_corners_at_any_aspect(int w, int h)
    {
        var (host, widgets) = Build();
        using var _ = host;
        var s = Canvas.ScaleFor(w, h);

        var tl = PixelRect(host, widgets["TopLeft"], w, h);
        Assert.Equal(20 * s, tl.X, 2);
        Assert.Equal(20 * s, tl.Y, 2);

        // X + Z is the right edge and Y + W the bottom edge; both should stay 20 canvas units
        // inside the window.
        var br = PixelRect(host, widgets["BottomRight"], w, h);
        Assert.Equal(w - 20 * s, br.X + br.Z, 2);
        Assert.Equal(h - 20 * s, br.Y + br.W, 2);

        var tr = PixelRect(host, widgets["TopRight"], w, h);
        Assert.Equal(w - 20 * s, tr.X + tr.Z, 2);
        Assert.Equal(20 * s, tr.Y, 2);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Centre_stays_centred_and_keeps_its_shape(int w, int h)
    {
        var (host, widgets) = Build();
        using var _ = host;

        var c = PixelRect(host, widgets["Center"], w, h);
        Assert.Equal(w / 2f, c.X + c.Z / 2, 2);
        Assert.Equal(h / 2f, c.Y + c.W / 2, 2);
        // 400 by 300 must remain 4:3, which fails if the two axes are scaled differently.
        Assert.Equal(400f / 300f, c.Z / c.W, 3);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_reference_area_always_fits_and_stretch_fills_the_window(int w, int h)
    {
        var (host, widgets) = Build();
        using var _ = host;

        var size = Canvas.SizeFor(w, h);
        Assert.True(size.X >= Canvas.ReferenceWidth - 0.01f && size.Y >= Canvas.ReferenceHeight - 0.01f, $"canvas {size} is smaller than the reference");
        // At least one side equals the reference, so extra room from another aspect ratio goes to
        // one axis only.
        Assert.True(MathF.Abs(size.X - Canvas.ReferenceWidth) < 0.01f || MathF.Abs(size.Y - Canvas.ReferenceHeight) < 0.01f);

        var full = PixelRect(host, widgets["Full"], w, h);
        Assert.Equal(new Vector4(0, 0, w, h), full, new Vector4Tolerance(0.05f));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_pointer_at_a_widget_centre_hits_that_widget(int w, int h)
    {
        var (host, widgets) = Build();
        using var _ = host;
        foreach (var name in new[] { "TopLeft", "BottomRight", "TopRight" })
        {
            var px = PixelRect(host, widgets[name], w, h);
            // For TopLeft, 200 by 100 at offset (20, 20), the pixel centre should map back to
            // about (120, 70) on the canvas.
            var canvasPoint = host.Engine.Ui.ToCanvas(new Vector2(px.X + px.Z / 2, px.Y + px.W / 2), w, h);
            var rect = widgets[name].GetRequiredComponent<RectTransform>().GetRect(Canvas.SizeFor(w, h));
            Assert.True(rect.Contains(canvasPoint), $"{name} at {w}x{h}");
        }
    }

    private sealed class Vector4Tolerance(float eps) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= eps;
        /// <summary>
        /// Closeness gives no usable hash, so a constant keeps the rule that equal values share
        /// one.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
