/*
 * Drives the Controls and Display pages and checks that their choices reach the engine and the
 * preferences. Controls tests press a cell, which makes the page wait, and then tap the key or pad
 * button to assign. Display tests call the page's methods directly and load a second
 * DisplaySettings from the same preferences to prove that the values were stored. Labels and
 * highlights are read after host.Step, while bindings and settings are checked straight after the
 * input. The last two tests work on DisplaySettings alone and use the host only for its
 * preferences.
 */
using Kerbside.Game.Frontend;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Tests.Frontend;

/// <summary>The Controls and Display pages as a player meets them in the menu's settings panel.</summary>
public class SettingsPagesTests
{
    /// <summary>
    /// Goes the player's way, through the settings panel, with a frame after each move. The
    /// argument is the button's object name inside the panel's box, and the caller disposes the
    /// host.
    /// </summary>
    private static MenuHost OpenPage(string button)
    {
        var host = MenuHost.AtMenu();
        host.Menu.Setting();
        host.Step();
        host.PressPath("Canvas/SettingPanel/Box/" + button);
        host.Step();
        return host;
    }

    private static ControlsPage Controls(MenuHost host) => host.FindPath("Canvas/ControlsPage").GetComponent<ControlsPage>()!;

    /// <summary>
    /// Gives the text on screen, which can lag behind the bindings by a frame: step the host before
    /// calling this after a change.
    /// </summary>
    private static string Cell(MenuHost host, string name) =>
        host.FindPath($"Canvas/ControlsPage/Box/{name}/Label").GetComponent<Kerbside.Platform.Ui.Text>()!.Value;

    [Theory]
    [InlineData("ControlsPage")]
    [InlineData("DisplayPage")]
    [InlineData("AnalogPage")]
    public void A_page_hides_the_settings_panel_it_opens_over(string page)
    {
        using var host = MenuHost.AtMenu();
        var canvas = host.FindPath("Canvas");
        // Position among the canvas's children, where a later child is drawn on top. Single throws
        // if the name is missing or occurs twice.
        int Order(string name) => Enumerable.Range(0, canvas.ChildCount).Single(i => canvas.GetChild(i).Name == name);

        // Drawn after the panel, in a box nothing reads through.
        Assert.True(Order(page) > Order("SettingPanel"));
        // Full alpha on the page's box keeps the panel underneath from showing through.
        Assert.Equal(1f, host.FindPath($"Canvas/{page}/Box").GetComponent<Kerbside.Platform.Ui.Image>()!.Color.A);
    }

    [Fact]
    public void A_chosen_key_is_taken_saved_and_shown_and_a_taken_one_is_swapped()
    {
        using var host = OpenPage("ControlsBtn");
        var page = Controls(host);
        Assert.True(page.SceneObject.ActiveSelf);
        var gas = (int)InputAction.Gas;
        var horn = (int)InputAction.Horn;

        // Cells are named by the action's enum number, so the order of InputAction decides which
        // cell is pressed.
        host.PressPath($"Canvas/ControlsPage/Box/Key{gas}");
        host.Step();
        Assert.True(page.IsWaiting);
        host.Tap(Key.T);
        Assert.False(page.IsWaiting);
        Assert.Equal(Key.T, host.Engine.Bindings.KeyOf(InputAction.Gas));
        // Keys are stored as the enum value plus one, so a stored 0 can't be mistaken for a real
        // key.
        Assert.Equal((int)Key.T + 1, host.Prefs.GetInt(InputBindings.KeyPref(InputAction.Gas)));
        host.Step();
        Assert.Equal("T", Cell(host, $"Key{gas}"));

        // Horn takes T: gas gets the horn's H, and the page says whose it was.
        host.PressPath($"Canvas/ControlsPage/Box/Key{horn}");
        host.Step();
        host.Tap(Key.T);
        // A swap leaves both actions with a key: horn had H and takes T from gas, so gas ends with
        // H. Simply overwriting would leave T on both.
        Assert.Equal((Key.T, Key.H), (host.Engine.Bindings.KeyOf(InputAction.Horn), host.Engine.Bindings.KeyOf(InputAction.Gas)));
        Assert.Contains("Gas", page.Status.Value);
        host.Step();
        Assert.Equal("H", Cell(host, $"Key{gas}"));

        // Defaults takes effect and is saved at once, with no separate confirmation: the
        // preference already holds W plus one.
        host.PressPath("Canvas/ControlsPage/Box/Defaults");
        Assert.Equal(Key.W, host.Engine.Bindings.KeyOf(InputAction.Gas));
        Assert.Equal((int)Key.W + 1, host.Prefs.GetInt(InputBindings.KeyPref(InputAction.Gas)));
    }

    [Fact]
    public void A_menu_key_is_refused_escape_keeps_the_old_key_and_the_page_stays_open()
    {
        using var host = OpenPage("ControlsBtn");
        var page = Controls(host);
        host.PressPath($"Canvas/ControlsPage/Box/Key{(int)InputAction.Camera}");
        host.Step();

        // A refused key does not end the wait; the status line explains and the player can try
        // another.
        host.Tap(Key.Enter);
        Assert.True(page.IsWaiting);
        Assert.Contains("menus", page.Status.Value);
        // Escape has two meanings here. While a cell waits it only cancels the wait, leaving C on
        // the camera and the page open; the next one closes the page.
        host.Tap(Key.Escape);
        Assert.False(page.IsWaiting);
        Assert.Equal(Key.C, host.Engine.Bindings.KeyOf(InputAction.Camera));
        Assert.True(page.SceneObject.ActiveSelf);

        // Not waiting any more, Escape goes back to the settings panel.
        host.Tap(Key.Escape);
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.True(host.Menu.SettingPanel.ActiveSelf);
    }

    [Fact]
    public void A_pad_button_is_chosen_by_pressing_it_and_swaps_too()
    {
        using var host = OpenPage("ControlsBtn");
        host.PressPath($"Canvas/ControlsPage/Box/Pad{(int)InputAction.Door}");
        host.Step();
        // The pad's own A, which chose the cell, is not the answer; the next press is.
        host.Tap(GamepadButton.North);
        Assert.Equal(GamepadButton.North, host.Engine.Bindings.PadOf(InputAction.Door));
        // North belonged to the camera, so the camera receives the button the door gave up.
        Assert.Equal(GamepadButton.RightStickDown, host.Engine.Bindings.PadOf(InputAction.Camera));
        Assert.Equal((int)GamepadButton.North + 1, host.Prefs.GetInt(InputBindings.PadPref(InputAction.Door)));
    }

    [Fact]
    public void Display_choices_apply_and_are_kept()
    {
        using var host = OpenPage("DisplayBtn");
        var page = host.FindPath("Canvas/DisplayPage").GetComponent<DisplayPage>()!;
        var d = host.Engine.Display;

        page.FullscreenMode();
        page.VSyncOffBtn();
        // The argument is the position of the choice on the page, not a frame rate: choice 1 is 60
        // frames per second.
        page.Cap(1);
        page.PauseOffBtn();
        // Ten presses run past the top of the range, so the scale has to stop at MaxUiScale.
        for (var i = 0; i < 10; i++) page.ScaleUp();
        Assert.True(d.Fullscreen);
        Assert.False(d.VSync);
        Assert.Equal(60, d.FrameCap);
        Assert.False(d.PauseOnFocusLoss);
        Assert.Equal(DisplaySettings.MaxUiScale, d.UiScale, 3);

        // The headless window is 1920x1080: one size up, then back down.
        page.SizeUp();
        Assert.Equal((2560, 1440), (d.Width, d.Height));
        page.SizeDown();
        Assert.Equal((1920, 1080), (d.Width, d.Height));

        // Nothing here calls Save, so these values can only come back if the page stored them as
        // they were changed.
        var again = new DisplaySettings();
        again.Load(host.Prefs);
        Assert.Equal((true, false, 60, false, 1920, 1080), (again.Fullscreen, again.VSync, again.FrameCap, again.PauseOnFocusLoss, again.Width, again.Height));
        Assert.Equal(DisplaySettings.MaxUiScale, again.UiScale, 3);
    }

    [Fact]
    public void The_display_page_steps_the_render_scale_from_the_quality_levels_own_and_keeps_it_with_the_switch()
    {
        using var host = OpenPage("DisplayBtn");
        var page = host.FindPath("Canvas/DisplayPage").GetComponent<DisplayPage>()!;
        var d = host.Engine.Display;
        // With no scale chosen, the starting point depends on the quality level, so the level is
        // fixed before the first press.
        host.Engine.App.QualityLevel = 1;
        var own = DisplaySettings.DefaultRenderScale(1);

        // The first press counts from the level's own scale, not from 0 or the minimum.
        page.RenderScaleUp();
        Assert.Equal(own + DisplaySettings.RenderScaleStep, d.RenderScale);
        // From 50 to 100 in steps of five there are at most ten steps, so thirty presses also test
        // the lower stop.
        for (var i = 0; i < 30; i++) page.RenderScaleDown();
        Assert.Equal(DisplaySettings.MinRenderScale, d.RenderScale);
        Assert.True(d.DynamicResolution);
        page.DynamicResolutionBtn();
        // The text and the highlight are refreshed in a frame; the plain colour marks the switch
        // as off.
        host.Step();
        Assert.Equal("50%", page.RenderScaleText.Value);
        Assert.Equal(page.Plain, page.Dynamic.Color);

        var again = new DisplaySettings();
        again.Load(host.Prefs);
        Assert.Equal((DisplaySettings.MinRenderScale, false), (again.RenderScale, again.DynamicResolution));
    }

    [Fact]
    public void Bad_stored_display_values_fall_back_to_the_defaults()
    {
        using var host = MenuHost.AtMenu();
        var p = host.Prefs;
        // Each bad value is dropped by itself and loading goes on: a cap of 45 reads as 0, a NaN
        // scale as 1 and a fullscreen flag of 7 as false. Width and height both come back as 0.
        // PauseOnFocusLoss is not stored here and shows its default, true.
        p.SetInt(DisplaySettings.FrameCapKey, 45);
        p.SetFloat(DisplaySettings.UiScaleKey, float.NaN);
        p.SetInt(DisplaySettings.WidthKey, 800);
        p.SetInt(DisplaySettings.HeightKey, -5);
        p.SetInt(DisplaySettings.FullscreenKey, 7);
        var d = new DisplaySettings();
        d.Load(p);
        Assert.Equal((0, 1f, 0, 0, false, true), (d.FrameCap, d.UiScale, d.Width, d.Height, d.Fullscreen, d.PauseOnFocusLoss));
    }
    /// <summary>
    /// An explicit cap wins, including 0 for none. Without one, the cap is 0 only when vsync is
    /// both asked for and working, otherwise 60. So vsync asked but not working gives 60, and the
    /// same with 120 chosen gives 120.
    /// </summary>
    [Theory]
    // vsync asked, vsync works, cap chosen (null: none chosen yet), the cap in force.
    [InlineData(true, true, null, 0)]
    [InlineData(false, true, null, 60)]
    [InlineData(true, false, null, 60)]
    [InlineData(false, false, 0, 0)]
    [InlineData(true, false, 120, 120)]
    public void Frames_are_capped_at_60_until_the_player_chooses_where_vsync_does_not_pace_them(bool vsync, bool works, int? chosen, int inForce)
    {
        using var host = MenuHost.AtMenu();
        var d = new DisplaySettings { VSync = vsync, VSyncWorks = works };
        // Assigned only when there is a choice, because setting 0 counts as choosing no cap and
        // would turn the null rows into something else.
        if (chosen is { } cap) d.FrameCap = cap;
        Assert.Equal(inForce, d.EffectiveFrameCap);

        // The choice of "none" outlives a restart, and is not taken for no choice at all.
        d.Save(host.Prefs);
        // VSyncWorks is handed to the new object, while the vsync wish and the cap have to come
        // from the preferences.
        var again = new DisplaySettings { VSyncWorks = works };
        again.Load(host.Prefs);
        // FrameCapChosen has to survive as well: without it, a chosen 0 would come back as 60
        // where vsync doesn't work.
        Assert.Equal((chosen != null, inForce), (again.FrameCapChosen, again.EffectiveFrameCap));
    }
}
