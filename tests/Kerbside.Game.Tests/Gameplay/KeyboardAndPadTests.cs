/*
 * Plays the opening of a level and the pause and goal actions by key or pad, and checks that focus
 * loss pauses only a drive in progress. The tests tap an input, then read which panels are active
 * and what the time scale is. The order of the level matters throughout: the intro gives way to
 * the objective, confirming that brings up the engine button, and starting the engine shows the
 * driving overlay.
 */
using Kerbside.Platform.Input;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Tests.Gameplay;

/// <summary>A level played with the keyboard or a pad alone: confirm, start, skip, pause, goal.</summary>
public class KeyboardAndPadTests
{
    /// <summary>
    /// Sends the same action by either device, so one theory body covers both.
    /// </summary>
    private static void Tap(GameScene s, Key key, GamepadButton pad, bool usePad)
    {
        if (usePad) s.TapPad(pad);
        else s.TapKey(key);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Confirm_and_engine_need_no_tab_and_no_click(bool usePad)
    {
        using var s = GameScene.Start(0);
        s.SkipBriefing(0);
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);

        // Confirming hides the objective and shows the engine button, but the driving controls
        // must stay hidden until the engine is started.
        Tap(s, Key.Enter, GamepadButton.South, usePad);
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);
        Assert.True(s.Game.EngineStartBtn.ActiveInHierarchy);
        Assert.False(s.Game.Controls.ActiveSelf);

        // The overlay is still hidden: the engine key works through the ENGINE button, as a click would.
        Tap(s, Key.E, GamepadButton.RightStick, usePad);
        // Start-up takes time, so either state counts as a successful press.
        Assert.True(s.Car.EngineRunning || s.Car.IsStarting);
        Assert.True(s.Game.Controls.ActiveSelf);
        Assert.Equal(1, s.Game.EngineState);
    }

    /// <summary>
    /// Pairs a level index with the way of skipping; "button" is handled by the default case of the
    /// switch.
    /// </summary>
    public static TheoryData<int, string> Skips => new()
    {
        { 0, "space" }, { 1, "pad" }, { 5, "button" }, { 13, "space" }, { 14, "pad" },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void Skipping_the_intro_goes_straight_to_the_objective(int level, string how)
    {
        using var s = GameScene.Start(level);
        s.Run(0.5);
        var skip = s.Find("HUD/SkipBTn");
        Assert.True(skip.ActiveInHierarchy);
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);

        switch (how)
        {
            case "space": s.TapKey(Key.Space); break;
            case "pad": s.TapPad(GamepadButton.South); break;
            // The click is followed by one frame so that the skip can take effect before the
            // panels are checked.
            default: s.Host.PressPath("HUD/SkipBTn"); s.Host.Step(); break;
        }

        Assert.True(s.Game.ObjectivePanel.ActiveSelf, "the objective is not shown after the skip");
        Assert.True(s.Game.MainCamera.ActiveSelf);
        // The main camera may itself be listed among the intro cameras, and an entry may be null,
        // so both are excused.
        Assert.All(s.Game.IntroCameras, c => Assert.False(c != null && c.ActiveSelf && c != s.Game.MainCamera));
        Assert.False(skip.ActiveSelf);
        // Once the objective is up, Space is the handbrake again and no later skip changes anything.
        s.TapKey(Key.Space);
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);
    }

    [Fact]
    public void Without_a_skip_the_intro_keeps_its_length()
    {
        using var s = GameScene.Start(0);
        // The two runs straddle the end of the briefing: 0.2 s before it the objective is still
        // hidden, and 0.2 - 0.3 puts the second check 0.1 s after it.
        s.Run(GameScene.BriefingLength(0) - 0.2);
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);
        s.Run(0.3);
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);
        Assert.False(s.Find("HUD/SkipBTn").ActiveSelf);
    }

    [Fact]
    public void Start_pauses_and_resumes_and_back_shows_the_goal()
    {
        using var s = GameScene.StartDriving();
        s.Run(1.5);

        s.TapPad(GamepadButton.Start);
        Assert.True(s.Game.PausePanel.ActiveSelf);
        Assert.Equal(0f, s.Host.Clock.TimeScale);
        // The same button toggles, so the second tap has to hide the panel and restore the time
        // scale.
        s.TapPad(GamepadButton.Start);
        Assert.False(s.Game.PausePanel.ActiveSelf);
        Assert.Equal(1f, s.Host.Clock.TimeScale);

        s.TapPad(GamepadButton.Back);
        s.Run(0.2);
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);
        Assert.Equal(GamePlayRecall(0), s.Game.ObjText.Value);
    }

    /// <summary>
    /// Reads the expected text from the level catalog, so rewording an objective does not break the
    /// test.
    /// </summary>
    private static string GamePlayRecall(int level) => Kerbside.Game.Levels.LevelCatalog.Get(level).RecallObjective;

    [Fact]
    public void Every_hud_and_cockpit_button_has_an_action()
    {
        using var s = GameScene.StartDriving();
        s.Run(1.5);
        string[] paths =
        [
            "HUD/PauseBT", "HUD/Record", "HUD/MusicBtn", "HUD/SettingBtn",
            "HUD/Controls/DorBTn", "HUD/Controls/DashbordBtn", "HUD/Controls/MirrorBtn", "HUD/Controls/CameraBtn", "HUD/Controls/HazardBtn",
        ];
        // The engine button is added separately because it is found through the game and not by a
        // path in the list.
        var actions = paths.Select(p => s.Host.FindPath(p).GetComponent<Button>()!.Shortcut)
            .Append(s.Game.EngineStartBtn.GetComponent<Button>()!.Shortcut).ToList();
        Assert.All(actions, a => Assert.NotNull(a));
        // Equal counts prove that no two of these buttons share a shortcut. The dashboard buttons
        // and hold controls below are only checked for having one.
        Assert.Equal(actions.Count, actions.Distinct().Count());
        foreach (var b in s.Driving.DashboardButtons.Values) Assert.NotNull(b.Shortcut);
        // The wheel is the one hold control allowed to have no shortcut.
        Assert.All(s.Driving.HoldControls.Where(h => h != s.Driving.Wheel), h => Assert.NotNull(h.Shortcut));
    }
}

/// <summary>Losing the window's focus pauses a drive, when the setting says so.</summary>
public class FocusPauseTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_focus_while_driving_pauses_when_the_setting_is_on(bool pauseSetting, bool paused)
    {
        using var s = GameScene.StartDriving();
        s.Run(1.5);
        // The setting is made before the focus changes, since it decides how the loss is answered.
        s.Host.Engine.Display.PauseOnFocusLoss = pauseSetting;

        s.Host.Engine.App.SetWindowFocus(false);
        s.Host.Step();
        Assert.Equal(paused, s.Game.PausePanel.ActiveSelf);
        // Coming back does not resume by itself: the player chooses.
        s.Host.Engine.App.SetWindowFocus(true);
        s.Host.Step();
        Assert.Equal(paused, s.Game.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Losing_focus_before_the_drive_starts_pauses_nothing()
    {
        // The level is still in its briefing after one second, so focus loss must leave both panel
        // and time scale alone.
        using var s = GameScene.Start(0);
        s.Run(1);
        s.Host.Engine.App.SetWindowFocus(false);
        s.Host.Step();
        Assert.False(s.Game.PausePanel.ActiveSelf);
        Assert.Equal(1f, s.Host.Clock.TimeScale);
    }
}
