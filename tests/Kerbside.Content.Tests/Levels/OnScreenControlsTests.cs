/*
 * Drives level 0 with simulated keys and pointer, and reads the overlay back from the UI system:
 * which controls are shown, how much of the frame they cover, and whether they respond. The kind
 * of input matters, as key driving has to leave the pointer controls hidden while moving the
 * pointer has to bring them in. Driving prepares a run at a given screen size with the briefing
 * done; the tests of the hint and the display page start from a bare LevelRun instead.
 */
using System.Numerics;
using Kerbside.Content.Tests.Kit;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Tests.Levels;

/// <summary>The driving overlay in a shipped level: out of the road's way for the keyboard, all there for the mouse.</summary>
public sealed class OnScreenControlsTests
{
    /// <summary>
    /// The screen size is set before the briefing is played through, so driving begins at the size
    /// under test. The caller owns the run and disposes it.
    /// </summary>
    private static LevelRun Driving(int width, int height)
    {
        var run = new LevelRun(0);
        run.Host.SetScreenSize(width, height);
        run.Brief();
        return run;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void WithTheKeyboardTheWidgetsLeaveTheRoadInSight(int width, int height)
    {
        using var run = Driving(width, height);
        var ui = run.Host.Engine.Ui;
        run.Host.SetKey(Key.W, true);
        run.Host.RunSeconds(3);
        // Shows that the key really moves the bus, so the hidden controls are not just those of a
        // standing one.
        Assert.True(run.Car.SpeedKmh > 5, "the gas key drives with the overlay hidden");
        Assert.False(ui.PointerControlsShown);
        var covered = ui.Coverage();
        Assert.True(covered <= 0.12f, $"widgets cover {covered:P1} of the frame");
        // The slim readout is what is left of the overlay.
        var readout = run.Game.Controls.Parent!.FindChild("DrivingReadout")!;
        Assert.Equal(1f, readout.GetComponent<PointerReveal>()!.Alpha(ui));
        // Rounds as the readout is expected to, halves going to the even number (12.5 gives 12),
        // and formats without regard to the machine's language.
        Assert.Equal(((int)MathF.Round(run.Car.SpeedKmh)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            readout.FindChild("Plate")!.FindChild("Speed")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void TheHintNamesTheKeyOfTheStepAtHand()
    {
        using var run = new LevelRun(0);
        // The panel is closed by hand here, not through Driving, so that the hint can be read
        // while the engine is still off.
        run.Until(() => run.PanelShown, 20, "the objective panel");
        run.Host.Press("GotitButton");
        run.Host.Step(2);
        var hint = run.Game.Controls.Parent!.FindChild("DrivingReadout")!.FindChild("HintPlate")!;
        Assert.True(hint.ActiveSelf);
        Assert.Equal("E  start the engine", hint.FindChild("Hint")!.GetComponent<Text>()!.Value);
        run.Host.TapKey(Key.E);
        run.Until(() => run.Car.EngineRunning && run.Driving, 5, "the engine start by its key");
        // One more step lets the hint catch up with the engine's new state before it is read.
        run.Host.Step();
        Assert.StartsWith("W  drive", hint.FindChild("Hint")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        run.Host.SetKey(Key.W, true);
        run.Until(() => !hint.ActiveSelf, 5, "the hint going once the bus is under way");
    }

    [Fact]
    public void WithTheMouseMovedEveryOnScreenControlIsThereAndWorks()
    {
        const int width = 1280, height = 720;
        using var run = Driving(width, height);
        var host = run.Host;
        var ui = host.Engine.Ui;
        var scale = Canvas.ScaleFor(width, height);
        host.Pointer(new Vector2(640, 300), false);
        // Waits out the fade with a little to spare, so coverage is measured with the controls
        // fully in.
        host.RunSeconds(UiSystem.FadeSeconds + 0.1);
        Assert.True(ui.PointerControlsShown);
        Assert.True(ui.Coverage() > 0.2f, "the overlay is drawn");

        // Climbs from the object to the top of its tree, counting the object itself, to leave out
        // widgets that belong to panels elsewhere.
        bool Under(SceneObject o, SceneObject root)
        {
            for (var p = o; p != null; p = p.Parent)
                if (p == root) return true;
            return false;
        }
        var controls = run.Game.Controls;
        var holds = ui.Widgets.Select(w => w.Widget).OfType<HoldButton>().Where(h => h.Interactable && Under(h.SceneObject, controls)).ToList();
        // False sorts before true, so DashbordBtn goes last and whatever its click changes cannot
        // disturb the other buttons' checks. The sort is stable, so the others keep their order.
        var buttons = ui.Widgets.Select(w => w.Widget).OfType<Button>().Where(b => b.Interactable && Under(b.SceneObject, controls))
            .Distinct().OrderBy(b => b.SceneObject.Name == "DashbordBtn").ToList();
        // Minimum counts keep the loops below from passing on empty or shortened lists.
        Assert.True(holds.Count >= 5 && buttons.Count >= 9, $"{holds.Count} pedals and steer buttons, {buttons.Count} buttons");

        var missed = new List<string>();
        foreach (var h in holds)
        {
            // RectOf answers in canvas units while the pointer works in screen pixels, hence the
            // scale: at 0.5, a centre of (400, 200) is pressed at (200, 100). The press needs a
            // step before it shows in IsPressed, and is released before the next control is tried.
            // Misses are gathered so a failure names them together.
            var at = ui.RectOf(h.SceneObject).Center * scale;
            host.Pointer(at, true);
            host.Step();
            if (!h.IsPressed) missed.Add(h.SceneObject.Name);
            host.Pointer(at, false);
            host.Step();
        }
        foreach (var b in buttons)
        {
            var clicks = b.ClickCount;
            host.ClickAt(ui.RectOf(b.SceneObject).Center * scale);
            // Exactly one more click is wanted, so a button that counts twice is reported just
            // like one that does not react.
            if (b.ClickCount != clicks + 1) missed.Add(b.SceneObject.Name);
        }
        Assert.Empty(missed);
    }

    [Fact]
    public void TheDisplayPageLightsTheStoredChoiceAndAChoiceAppliesAndIsKept()
    {
        using var run = new LevelRun(0);
        var host = run.Host;
        host.Engine.Display.OnScreenControls = OnScreenControls.Always;
        // The choice has to be stored before the page is switched on, because the test is that the
        // page opens showing it.
        host.Engine.Display.Save(host.Prefs);
        var page = host.FindPath("Panels/DisplayPage");
        page.SetActive(true);
        host.Step();
        var picker = page.GetComponent<Kerbside.Game.Frontend.OnScreenControlsPicker>()!;
        Assert.Equal([picker.Plain, picker.Chosen, picker.Plain], picker.Faces.Select(f => f.Color));

        host.Press(nameof(Kerbside.Game.Frontend.OnScreenControlsPicker.NeverBtn));
        host.Step();
        // The live setting and the stored number are checked apart, since a choice could take
        // effect without being kept.
        Assert.Equal(OnScreenControls.Never, host.Engine.Display.OnScreenControls);
        Assert.Equal((int)OnScreenControls.Never, host.Prefs.GetInt(Kerbside.Platform.Prefs.DisplaySettings.OnScreenControlsKey));
        Assert.Equal(picker.Chosen, picker.Faces[2].Color);
    }
}
