/*
 * Runs menus, sliders and hold buttons on a headless host and checks where widgets land, which one
 * a pointer reaches and what it calls. Tests that need several buttons start from Menu, which
 * builds a scene through ButtonFor and Widget and steps one frame; the rest build a smaller scene
 * of their own. Buttons are bound to a Panel by operation name, and Panel logs calls in order, so
 * comparing its list shows both what ran and that nothing else did. After Pointer or SetKey a test
 * calls Step before it asserts, because a frame has to read the new input.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Ui;

/// <summary>Canvas fitting, anchors, hit testing, buttons bound by name, sliders and hold-to-press buttons.</summary>
public class WidgetTests
{
    /// <summary>
    /// Target for buttons bound by name. The method names are matched as strings, so renaming one
    /// breaks the bindings, and SelectLevel is the one operation here that takes an int.
    /// </summary>
    private sealed class Panel : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Play() => Calls.Add("Play");
        public void TopLeft() => Calls.Add("TopLeft");
        public void TopRight() => Calls.Add("TopRight");
        public void BottomCentre() => Calls.Add("BottomCentre");
        public void Back() => Calls.Add("Back");
        public void Front() => Calls.Add("Front");
        public void SelectLevel(int level) => Calls.Add("SelectLevel " + level);
    }

    private static SceneObject Widget(HeadlessHost host, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = host.Obj(name, parent);
        o.AddComponent<RectTransform>().Anchor(anchor, position, size);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// The operation name doubles as the object name, which is why tests can look a button up as
    /// "Canvas/TopLeft" and expect "TopLeft" in the call log.
    /// </summary>
    private static Button ButtonFor(HeadlessHost host, SceneObject parent, Panel panel, string operation, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Widget(host, parent, operation, anchor, position, size);
        return o.AddComponent<Button>().Bind(panel, operation);
    }

    /// <summary>
    /// The panel is assigned inside the build callback, so LoadScene has to run that callback
    /// before it returns. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Panel Panel) Menu(Action<HeadlessHost, SceneObject, Panel>? more = null)
    {
        var host = Kit.Host();
        Panel panel = null!;
        host.LoadScene("Menu", _ =>
        {
            panel = host.Obj("Menu").AddComponent<Panel>();
            var canvas = host.Obj("Canvas");
            canvas.AddComponent<Canvas>();
            var bg = host.Obj("Background", canvas);
            bg.AddComponent<RectTransform>().Stretch();
            // The background covers the whole canvas, so it must not take raycasts if presses on
            // empty space are to reach nothing.
            bg.AddComponent<Image>(i => i.RaycastTarget = false);
            ButtonFor(host, canvas, panel, "TopLeft", new(0, 0), new(20, 20), new(200, 100));
            ButtonFor(host, canvas, panel, "TopRight", new(1, 0), new(-20, 20), new(200, 100));
            ButtonFor(host, canvas, panel, "BottomCentre", new(0.5f, 1), new(0, -20), new(200, 100));
            // Extra widgets are added after the three standard buttons, under the same canvas, so
            // they come later in sibling order.
            more?.Invoke(host, canvas, panel);
        });
        host.Step();
        return (host, panel);
    }

    /// <summary>
    /// The canvas keeps at least 1920 x 1080 units and grows along one axis to match the window's
    /// shape. For 1440 x 1080 the scale is min(1440/1920, 1080/1080) = 0.75, giving 1920 x 1440;
    /// for 3440 x 1440 it is 1440/1080 = 1.333, giving 2580 x 1080.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920f, 1080f)]
    [InlineData(1280, 720, 1920f, 1080f)]
    [InlineData(1440, 1080, 1920f, 1440f)] // 4:3 grows the canvas downwards
    [InlineData(1024, 768, 1920f, 1440f)]
    [InlineData(2560, 1080, 2560f, 1080f)] // 21:9 grows it sideways
    [InlineData(3440, 1440, 2580f, 1080f)]
    public void CanvasKeepsTheReferenceAreaAndAnchorsFollowTheEdges(int screenW, int screenH, float canvasW, float canvasH)
    {
        var (host, panel) = Menu();
        using var _ = host;
        host.SetScreenSize(screenW, screenH);
        host.Step();
        Assert.Equal(new Vector2(canvasW, canvasH), host.Engine.Ui.CanvasSize);

        var ui = host.Engine.Ui;
        Assert.Equal(new UiRect(20, 20, 200, 100), ui.RectOf(host.FindPath("Canvas/TopLeft")));
        // The anchor also serves as the widget's own pivot. With anchor x = 1 the right edge sits
        // 20 units inside the canvas, so the left edge is canvasW - 20 - 200.
        Assert.Equal(new UiRect(canvasW - 220, 20, 200, 100), ui.RectOf(host.FindPath("Canvas/TopRight")));
        Assert.Equal(new UiRect(canvasW / 2 - 100, canvasH - 120, 200, 100), ui.RectOf(host.FindPath("Canvas/BottomCentre")));
        Assert.Equal(new UiRect(0, 0, canvasW, canvasH), ui.RectOf(host.FindPath("Canvas/Background")));

        // A click at the widget's place in window pixels reaches it.
        var scale = screenW / canvasW;
        // Rects are in canvas units and clicks in window pixels. At 1440 x 1080 the centre of
        // TopLeft, (120, 70), becomes (90, 52.5).
        foreach (var name in new[] { "TopLeft", "TopRight", "BottomCentre" })
            host.ClickAt(ui.RectOf(host.FindPath("Canvas/" + name)).Center * scale);
        Assert.Equal(["TopLeft", "TopRight", "BottomCentre"], panel.Calls);
    }

    [Fact]
    public void PointerPicksTheTopmostActiveWidget()
    {
        var (host, panel) = Menu((h, canvas, p) =>
        {
            ButtonFor(h, canvas, p, "Back", new(0.5f, 0.5f), Vector2.Zero, new(600, 400));
            // Front has the same centre as Back and is added later, so it lies on top and takes
            // the first click.
            ButtonFor(h, canvas, p, "Front", new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        });
        using var _ = host;
        var centre = new Vector2(960, 540);
        host.ClickAt(centre);
        // With Front inactive, the same point must fall through to Back, which gives the second
        // entry in the log.
        host.FindPath("Canvas/Front").SetActive(false);
        host.ClickAt(centre);
        host.ClickAt(new Vector2(5, 1075)); // only the background, which lets presses through
        Assert.Equal(["Front", "Back"], panel.Calls);
    }

    /// <summary>The walk remembers each object's widgets: one added after the first frame is there on the next.</summary>
    [Fact]
    public void WidgetsAddedAfterTheFirstFrameAreFoundOnTheNext()
    {
        var (host, panel) = Menu();
        using var _ = host;
        var topLeft = host.Engine.Scenes.ActiveScene.Find("Canvas/TopLeft")!;
        var bare = host.Obj("Late", topLeft.Parent);
        // Counted before the new components exist. The expected rise of two is the late Button
        // plus a second Image on TopLeft, an object whose widgets have already been walked.
        var before = host.Engine.Ui.Widgets.Count;

        bare.AddComponent<RectTransform>().Anchor(new(0.5f, 0.5f), Vector2.Zero, new(100, 50));
        var late = bare.AddComponent<Button>().Bind(panel, "Play");
        var image = topLeft.AddComponent<Image>();
        host.Step();

        var widgets = host.Engine.Ui.Widgets;
        Assert.Equal(before + 2, widgets.Count);
        var (_, rect, _) = Assert.Single(widgets, w => w.Widget == late);
        // Centred on a 1920 x 1080 canvas: 960 - 50 = 910 and 540 - 25 = 515.
        Assert.Equal(new UiRect(910, 515, 100, 50), rect);
        Assert.Contains(widgets, w => w.Widget == image);
    }

    /// <summary>
    /// The press lands on the centre of TopLeft and the release on empty canvas, one frame apart,
    /// so a button that fired on press alone would show up in the log.
    /// </summary>
    [Fact]
    public void ReleasingAwayFromTheButtonIsNoClick()
    {
        var (host, panel) = Menu();
        using var _ = host;
        host.Pointer(new Vector2(120, 70), true);
        host.Step();
        host.Pointer(new Vector2(900, 500), false);
        host.Step();
        Assert.Empty(panel.Calls);
    }

    /// <summary>
    /// The object is named "Play" in all cases while the operation varies, so the messages keep the
    /// path 'Canvas/Play'. The argument is part of the lookup: Play exists without parameters, yet
    /// binding it with 3 fails as 'Play(int)'.
    /// </summary>
    [Theory]
    [InlineData("Paly", null, "Building scene 'Menu' failed: Button 'Canvas/Play': Panel has no operation 'Paly'.")]
    [InlineData("SelectLevel", 3, null)]
    [InlineData("SelectLevle", 3, "Building scene 'Menu' failed: Button 'Canvas/Play': Panel has no operation 'SelectLevle(int)'.")]
    [InlineData("Play", 3, "Building scene 'Menu' failed: Button 'Canvas/Play': Panel has no operation 'Play(int)'.")]
    public void BindingToAnUnknownOperationFailsTheSceneBuild(string operation, int? argument, string? message)
    {
        using var host = Kit.Host();
        Panel panel = null!;
        void Build(Scene _)
        {
            panel = host.Obj("Menu").AddComponent<Panel>();
            var canvas = host.Obj("Canvas");
            canvas.AddComponent<Canvas>();
            var button = Widget(host, canvas, "Play", new(0.5f, 0.5f), Vector2.Zero, new(100, 100)).AddComponent<Button>();
            // Binding happens inside the build callback, so a failed lookup surfaces from
            // LoadScene with the scene's name in front of the message.
            if (argument is { } a) button.Bind(panel, operation, a);
            else button.Bind(panel, operation);
        }
        if (message == null)
        {
            host.LoadScene("Menu", Build);
            host.Step();
            host.Press(operation);
            Assert.Equal(["SelectLevel 3"], panel.Calls);
            return;
        }
        var ex = Assert.Throws<InvalidOperationException>(() => host.LoadScene("Menu", Build));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void PressByOperationOrPathCallsTheBoundOperationOnlyWhenInteractable()
    {
        var (host, panel) = Menu();
        using var _ = host;
        host.Press("TopLeft");
        host.PressPath("Canvas/TopRight");
        var button = host.FindPath("Canvas/TopRight").GetComponent<Button>()!;
        button.Interactable = false;
        Assert.Throws<InvalidOperationException>(() => host.PressPath("Canvas/TopRight"));
        // This is the centre of TopRight, which spans x 1700 to 1900. A disabled button ignores a
        // real click silently, whereas PressPath throws.
        host.ClickAt(new Vector2(1920 - 120, 70));
        host.FindPath("Canvas/TopLeft").SetActive(false);
        // An inactive button can't be pressed by operation name either, so the log still holds
        // just the first two presses.
        Assert.Throws<InvalidOperationException>(() => host.Press("TopLeft"));
        Assert.Equal(["TopLeft", "TopRight"], panel.Calls);
    }

    /// <summary>
    /// Values outside the range land on the nearer end: with a range of 20 to 100, 5 becomes 20 and
    /// 250 becomes 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -2f, 0f)]
    [InlineData(20f, 100f, 5f, 20f)]
    [InlineData(20f, 100f, 250f, 100f)]
    public void SliderValueIsClampedToItsRange(float min, float max, float set, float expected)
    {
        using var host = Kit.Host();
        Slider slider = null!;
        host.LoadScene("S", _ =>
        {
            var canvas = host.Obj("Canvas");
            canvas.AddComponent<Canvas>();
            slider = host.Obj("Fuel", canvas).AddComponent<Slider>(s =>
            {
                s.MinValue = min;
                s.MaxValue = max;
            });
        });
        host.SetSlider("Canvas/Fuel", set);
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void HoldToPressButtonReportsItsStateFromEveryInput()
    {
        using var host = Kit.Host();
        HoldButton gas = null!;
        host.LoadScene("S", _ =>
        {
            var canvas = host.Obj("Canvas");
            canvas.AddComponent<Canvas>();
            var o = host.Obj("Gas", canvas);
            o.AddComponent<RectTransform>().Anchor(new(1, 1), new(-50, -50), new(200, 200));
            gas = o.AddComponent<HoldButton>(h => h.Keys = [Key.W, Key.Up]);
        });
        host.Step();
        Assert.False(gas.IsPressed);

        // Hold and Release show their effect without a Step in the test, unlike the key and
        // pointer input below.
        host.Hold("Canvas/Gas");
        Assert.True(gas.IsPressed);
        host.Release("Canvas/Gas");
        Assert.False(gas.IsPressed);

        host.SetKey(Key.Up, true);
        host.Step();
        Assert.True(gas.IsPressed);
        host.SetKey(Key.Up, false);
        host.Step();
        Assert.False(gas.IsPressed);

        // The button's far corner is 50 units in from the canvas corner and its size is 200, so
        // its centre is 50 + 100 = 150 units in. Three frames show that the press lasts while the
        // pointer stays down.
        host.Pointer(new Vector2(1920 - 150, 1080 - 150), true);
        host.Step(3);
        Assert.True(gas.IsPressed);
        host.Pointer(new Vector2(1920 - 150, 1080 - 150), false);
        host.Step();
        Assert.False(gas.IsPressed);
    }
}
