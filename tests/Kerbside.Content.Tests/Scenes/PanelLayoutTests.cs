/*
 * Measures the shipped menu, level and free-drive panels and checks that pieces do not collide,
 * that what can be pressed stays on screen and that the arrows reach each button. ShippedPanels
 * lists the panels and works out rectangles for a canvas size made from the UI scale, so one
 * loaded scene can be measured at several scales. The checks gather their findings as text and
 * assert at the end, so a failure lists them together. Overlap decides what counts as a collision,
 * and IsUnder tells nested objects from neighbours. Tests of the HUD in use drive a LevelRun past
 * its briefing first.
 */
using Kerbside.Content.Tests.Kit;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>Every panel of the menu and the level: nothing to press hides another, and the arrows reach it all.</summary>
public sealed class PanelLayoutTests
{
    /// <summary>
    /// Any name other than "menu" and "free" gives the level, a misspelt one included. The caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost Start(string scene) => scene switch
    {
        "menu" => ShippedPanels.Menu(),
        "free" => ShippedPanels.FreeDrive(),
        _ => ShippedPanels.Level(),
    };

    public static TheoryData<string, string?, float> Layouts()
    {
        // Twelve rows: three scales each for the menu, the level's two canvases and free drive. A
        // null canvas means that all of the scene's canvases are checked.
        var data = new TheoryData<string, string?, float>();
        foreach (var scale in new[] { 0.75f, 1f, DisplaySettings.MaxUiScale })
        {
            data.Add("menu", null, scale);
            data.Add("level", "Panels", scale);
        }
        data.Add("level", "HUD", 0.75f);
        data.Add("level", "HUD", 1f);
        data.Add("level", "HUD", DisplaySettings.MaxUiScale);
        foreach (var scale in new[] { 0.75f, 1f, DisplaySettings.MaxUiScale }) data.Add("free", null, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void No_two_interactable_widgets_overlap_at_any_UI_scale(string scene, string? canvas, float scale) => AssertNoOverlap(scene, canvas, scale);

    /// <summary>
    /// Owns the host it starts. The overload below only borrows one, so a test can pass a level
    /// that has already been brought to driving.
    /// </summary>
    private static void AssertNoOverlap(string scene, string? canvas, float scale)
    {
        using var host = Start(scene);
        AssertNoOverlap(host, canvas, scale);
    }

    private static void AssertNoOverlap(HeadlessHost host, string? canvas, float scale)
    {
        var overlaps = new List<string>();
        foreach (var panel in ShippedPanels.Of(host))
        {
            if (canvas != null && panel.Canvas.SceneObject.Name != canvas) continue;
            var widgets = ShippedPanels.Interactables(panel, ShippedPanels.CanvasAt(scale));
            // Starting k after i takes each pair once. Two components on the same object share its
            // rectangle and would always collide, so they are left out.
            for (var i = 0; i < widgets.Count; i++)
                for (var k = i + 1; k < widgets.Count; k++)
                    if (widgets[i].Component.SceneObject != widgets[k].Component.SceneObject && Overlap(widgets[i].Rect, widgets[k].Rect))
                        overlaps.Add($"{widgets[i].Path} and {widgets[k].Path}");
            // A panel's face shrinks to fit the window: what is laid out beside it must not end up over it.
            var faces = new List<(SceneObject Face, UiRect Rect)>();
            ShippedPanels.Visit(panel, ShippedPanels.CanvasAt(scale), (o, rect) =>
            {
                if (o.GetComponent<RectTransform>() is { FitInParent: true } && o.GetComponent<Image>() != null) faces.Add((o, rect));
            });
            // A widget inside the panel face, or a face inside a widget, is meant to lie over it;
            // only unrelated objects count.
            foreach (var (face, rect) in faces)
                foreach (var w in widgets)
                    if (!IsUnder(w.Component.SceneObject, face) && !IsUnder(face, w.Component.SceneObject) && Overlap(w.Rect, rect))
                        overlaps.Add($"{w.Path} over the panel {face.Path}");
        }
        Assert.True(overlaps.Count == 0, $"At {scale * 100} %:\n" + string.Join("\n", overlaps.Distinct()));
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_menu_title_buttons_and_key_hint_keep_apart(float scale)
    {
        using var host = Start("menu");
        var menu = host.FindPath("Canvas/MenuPanel");
        var size = ShippedPanels.CanvasAt(scale);
        // Only the direct children that are switched on take part, each measured as a whole.
        var parts = menu.Children.Where(c => c.ActiveSelf).Select(c => (c.Name, Rect: ShippedPanels.RectOf(c, size))).ToList();
        // Without a minimum count, an empty panel would pass with nothing compared.
        Assert.True(parts.Count >= 4, string.Join(", ", parts.Select(p => p.Name)));
        var overlaps = new List<string>();
        for (var i = 0; i < parts.Count; i++)
            for (var k = i + 1; k < parts.Count; k++)
                if (Overlap(parts[i].Rect, parts[k].Rect)) overlaps.Add($"{parts[i].Name} {parts[i].Rect} and {parts[k].Name} {parts[k].Rect}");
        Assert.True(overlaps.Count == 0, $"At {scale * 100} %:\n" + string.Join("\n", overlaps));
    }

    // Pieces that are never on screen together: the keyboard's readout and the pointer's controls, the intro's SKIP
    // and the driving, and the steer buttons' backing plate under them.
    private static bool ShownApart(string a, string b)
    {
        static bool Readout(string p) => p.Contains("/DrivingReadout/", StringComparison.Ordinal);
        static bool Pointer(string p) => p.Contains("/Controls/", StringComparison.Ordinal);
        static bool Skip(string p) => p.EndsWith("/SkipBTn", StringComparison.Ordinal);
        static bool Backing(string p) => p.EndsWith("/ButtonsMode/Plate", StringComparison.Ordinal);
        // The readout and the controls excuse each other in either order, while SKIP and the
        // backing plate are excused against anything. The patterns end in a slash, so they match
        // what is inside DrivingReadout or Controls, not those two objects themselves.
        return (Readout(a) && Pointer(b)) || (Pointer(a) && Readout(b)) || Skip(a) || Skip(b) || Backing(a) || Backing(b);
    }

    [Theory]
    [InlineData("level", 0.75f)]
    [InlineData("level", 1f)]
    [InlineData("level", 1.5f)]
    [InlineData("free", 1.5f)]
    public void While_driving_no_piece_of_the_HUD_covers_another(string scene, float scale)
    {
        // Exactly one of the two is created; a using on null does nothing, so both can be declared
        // without a branch.
        using var run = scene == "level" ? new LevelRun(0) : null;
        using var free = run == null ? ShippedPanels.FreeDrive() : null;
        if (run != null)
        {
            run.Brief();
            run.Host.Step(5);
        }
        var host = run?.Host ?? free!;
        var size = ShippedPanels.CanvasAt(scale);
        // Every piece as it can show, the level's extras (signal, speed limit, coins, mirrors) included.
        var pieces = new List<(string Path, UiRect Rect)>();
        // Goes into the three named containers and adds their children instead of the containers,
        // whose own rectangles would cover their contents. Other children are added whole, without
        // looking inside, unless their name is on the skip list or they have no RectTransform.
        // ActiveSelf is not asked, so hidden pieces count as well.
        void Add(SceneObject parent)
        {
            foreach (var c in parent.Children)
            {
                if (c.Name is "Controls" or "DrivingReadout" or "ButtonsMode") Add(c);
                else if (c.Name is not ("WheelMode" or "TiltMode" or "FadeImage" or "FuelGage" or "OkBTn" or "CounterImge") && c.GetComponent<RectTransform>() != null)
                    pieces.Add((c.Path, ShippedPanels.RectOf(c, size)));
            }
        }
        Add(host.FindPath("HUD"));
        Assert.True(pieces.Count > 10, string.Join(", ", pieces.Select(p => p.Path)));
        var overlaps = new List<string>();
        for (var i = 0; i < pieces.Count; i++)
            for (var k = i + 1; k < pieces.Count; k++)
                if (!ShownApart(pieces[i].Path, pieces[k].Path) && Overlap(pieces[i].Rect, pieces[k].Rect))
                    overlaps.Add($"{pieces[i].Path} and {pieces[k].Path}");
        Assert.True(overlaps.Count == 0, $"At {scale * 100} %:\n" + string.Join("\n", overlaps));
    }

    // As the level starts the minimap and the driving overlay are still hidden: this is the HUD as it is driven,
    // everything the mouse would show at once.
    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void While_driving_nothing_on_the_HUD_runs_into_anything_else(float scale)
    {
        using var run = new LevelRun(0);
        run.Brief();
        run.Host.Step(5);
        // Guards the setup: with the minimap still hidden, the overlap check would measure a HUD
        // that is not the one driven with.
        Assert.True(run.Driving && run.Game.Controls.Parent!.FindChild("Minimap")!.ActiveSelf, "driving with the minimap up");
        AssertNoOverlap(run.Host, "HUD", scale);
        var size = ShippedPanels.CanvasAt(scale);
        // Several panels can belong to the HUD canvas; this picks the one whose root is the canvas
        // object itself. First throws if there is none.
        var hud = ShippedPanels.Of(run.Host).First(p => p.Root == p.Canvas.SceneObject && p.Canvas.SceneObject.Name == "HUD");
        // A widget may stick out by up to one unit on each side: a left edge at -0.5 passes, one
        // at -1.5 is listed with its rectangle.
        var off = ShippedPanels.Interactables(hud, size)
            .Where(w => w.Rect.X < -1 || w.Rect.Y < -1 || w.Rect.X + w.Rect.Width > size.X + 1 || w.Rect.Y + w.Rect.Height > size.Y + 1)
            .Select(w => $"{w.Path} at {w.Rect}").ToList();
        Assert.True(off.Count == 0, string.Join("\n", off));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("level")]
    public void Everything_to_press_stays_on_screen_across_the_UI_scale_setting(string scene)
    {
        using var host = Start(scene);
        var off = new List<string>();
        // The outer scales come from the settings, so the test follows when the allowed range
        // changes.
        foreach (var scale in new[] { DisplaySettings.MinUiScale, 1f, DisplaySettings.MaxUiScale })
        {
            var size = ShippedPanels.CanvasAt(scale);
            foreach (var panel in ShippedPanels.Of(host))
                foreach (var w in ShippedPanels.Interactables(panel, size))
                    if (w.Rect.X < -1 || w.Rect.Y < -1 || w.Rect.X + w.Rect.Width > size.X + 1 || w.Rect.Y + w.Rect.Height > size.Y + 1)
                        off.Add($"{scale * 100} %: {w.Path} at {w.Rect}");
        }
        Assert.True(off.Count == 0, string.Join("\n", off.Distinct()));
    }

    /// <summary>
    /// Starts at o itself, so an object counts as under itself, and climbs until the root is found
    /// or the parents run out.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    // More than touching: a shared edge is no overlap.
    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 1 && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 1;

    [Theory]
    [InlineData("menu")]
    [InlineData("level")]
    public void The_four_directions_reach_every_button_of_every_panel(string scene)
    {
        using var host = Start(scene);
        var missed = new List<string>();
        var walked = 0;
        foreach (var panel in ShippedPanels.Of(host))
        {
            // Panels whose canvas does not take the arrows, and those without navigable buttons,
            // are left out and not counted in walked.
            if (!panel.Canvas.KeyboardNavigation) continue;
            var buttons = ShippedPanels.Interactables(panel, ShippedPanels.CanvasAt(1)).Where(w => w.Navigable).ToList();
            if (buttons.Count == 0) continue;
            walked++;
            // From the button the panel focuses as it opens, else its first one.
            var focus = panel.Root.GetComponent<FocusOnShow>()?.Candidates ?? [];
            // FindIndex gives -1 when no focus candidate is among the buttons, and Max turns that
            // into the first button.
            var start = Math.Max(0, buttons.FindIndex(w => focus.Contains(w.Component)));
            var rects = buttons.Select(w => w.Rect).ToList();
            // A breadth-first walk over button indexes; rects keeps the order of buttons, so one
            // index serves both lists.
            var reached = new HashSet<int> { start };
            var queue = new Queue<int>([start]);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                // A negative result means there is no neighbour that way. Add returns false for a
                // button already reached, so each is queued at most once and the walk ends even
                // where the directions lead in circles.
                foreach (var direction in Enum.GetValues<NavDirection>())
                    if (UiSystem.Nearest(rects[at], rects, direction) is var next and >= 0 && reached.Add(next)) queue.Enqueue(next);
            }
            missed.AddRange(buttons.Where((_, i) => !reached.Contains(i)).Select(w => $"{panel.Path}: {w.Path} from {buttons[start].Path}"));
        }
        // Guards against passing because hardly any panel was found to walk.
        Assert.True(walked > 3, $"only {walked} panels with buttons found");
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }
}
