/*
 * Covers the settings panel: quality and control choices, the two volume sliders with their step
 * buttons, and what survives a save or a scene load. OpenSettings opens the panel and runs one
 * frame; tests then act through button paths or MainMenu's methods and compare the engine, the
 * preferences and the highlighted picker option. The control mode is kept in the preferences as a
 * code starting at 1, while picker options count from 0.
 */
using Kerbside.Game.Frontend;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Rendering;

namespace Kerbside.Game.Tests.Frontend;

public class MenuSettingsTests
{
    /// <summary>
    /// Preferences are seeded before the menu starts, so its start-up code sees them. The caller
    /// owns the returned host and has to dispose it.
    /// </summary>
    private static MenuHost OpenSettings(Action<PreferencesStore>? prefs = null)
    {
        var host = MenuHost.AtMenu(prefs);
        host.Menu.Setting();
        host.Step();
        return host;
    }

    [Theory]
    [InlineData("LowGraphics", 0)]
    [InlineData("MediumGraphics", 1)]
    [InlineData("HighGraphics", 2)]
    public void GraphicsChoiceAppliesTheLevelAndHighlightsOnlyItsImage(string handler, int level)
    {
        using var host = OpenSettings();
        var m = host.Menu;
        // Starts from a level other than the one asked for, so a handler that does nothing fails:
        // 0 and 1 start from 2, and 2 starts from 0.
        host.Engine.App.QualityLevel = level == 2 ? 0 : 2;

        // The second press shows that choosing the current level again keeps it, rather than
        // toggling it off.
        for (var press = 0; press < 2; press++)
        {
            // Handlers are found by name, so renaming one breaks this at run time, not at compile
            // time.
            typeof(MainMenu).GetMethod(handler)!.Invoke(m, null);

            Assert.Equal(level, host.Engine.App.QualityLevel);
            PickerAssert.Shows(m.QualityPicker, level);
        }
        // The choice lives in App.QualityLevel and is not written to the preferences under this
        // key.
        Assert.False(host.Prefs.Ints.ContainsKey("QualityLevel"));
    }

    [Theory]
    [InlineData("ControlButton", 1)]
    [InlineData("ControlSteering", 2)]
    [InlineData("ControlTouch", 3)]
    public void ControlChoiceStoresItsCodeAndHighlightsOnlyItsImage(string handler, int code)
    {
        using var host = OpenSettings();
        var m = host.Menu;

        // The switch binds tighter than the plus, so it picks only the last part of the path.
        // ControlTouch is reached through the button named Tilt.
        host.PressPath("Canvas/SettingPanel/Box/" + handler switch
        {
            "ControlButton" => "Buttons",
            "ControlSteering" => "Steering",
            _ => "Tilt",
        });

        Assert.Equal(code, host.Prefs.GetInt("ControlButton"));
        // Code 2, steering, is option 1 in the picker.
        PickerAssert.Shows(m.ControlPicker, code - 1);
    }

    [Fact]
    public void PicturesOfTheSixImagesAreAllDistinct()
    {
        using var host = MenuHost.AtMenu();
        var m = host.Menu;
        // Two pickers of three options, each with a chosen and a plain picture, give the 12
        // expected below.
        Picture?[] all = m.QualityPicker.Options.Concat(m.ControlPicker.Options).SelectMany(o => new[] { o.Chosen, o.Plain }).ToArray();
        Assert.Equal(12, all.Length);
        Assert.All(all, Assert.NotNull);
        Assert.Equal(all.Length, all.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SlidersDriveTheVolumesOnlyWhileThePanelIsOpen(bool open)
    {
        using var host = MenuHost.AtMenu(p =>
        {
            p.SetFloat("First", 0.5f);
            p.SetFloat("Music", 0.2f);
            p.SetFloat("Sfx", 0.6f);
        });
        var m = host.Menu;
        // With the panel closed, the effects volume is compared with what it was before the
        // sliders moved, not with the stored 0.6.
        var sfxBefore = m.Sfx.Volume;
        if (open) m.Setting();

        m.MusicSlider.Value = 0.8f;
        m.GameSlider.Value = 0.1f;
        // Slider values reach the volumes and the preferences in a frame, and only if the panel is
        // open: the closed case keeps 0.2 and 0.6 stored.
        host.Step();

        Assert.Equal(open ? 0.8f : 0.2f, m.Music.Volume);
        Assert.Equal(open ? 0.1f : sfxBefore, m.Sfx.Volume);
        Assert.Equal(open ? 0.8f : 0.2f, host.Prefs.GetFloat("Music"));
        Assert.Equal(open ? 0.1f : 0.6f, host.Prefs.GetFloat("Sfx"));
    }

    [Fact]
    public void StepButtonsMoveTheSlidersForKeyboardPlayersAndSaveKeepsTheLastPositions()
    {
        using var host = OpenSettings();
        var m = host.Menu;

        host.PressPath("Canvas/SettingPanel/Box/MusicUp");
        host.PressPath("Canvas/SettingPanel/Box/MusicUp");
        host.PressPath("Canvas/SettingPanel/Box/SoundDown");
        host.Step();
        Assert.Equal(0.7f, m.MusicSlider.Value, 5);
        Assert.Equal(0.4f, m.GameSlider.Value, 5);
        Assert.Equal(0.7f, m.Music.Volume, 5);

        // More presses than 0.4 needs, so the slider has to stop at its lower end; the exact
        // comparison with 0 allows no overshoot.
        for (var i = 0; i < 8; i++)
        {
            host.PressPath("Canvas/SettingPanel/Box/SoundDown");
            host.Step();
        }
        Assert.Equal(0f, m.GameSlider.Value);

        host.PressPath("Canvas/SettingPanel/Box/Save");
        Assert.False(m.SettingPanel.ActiveSelf);
        Assert.True(m.menuPanel.ActiveSelf);
        // A frame runs with the panel already closed, to show that nothing overwrites the saved
        // positions afterwards.
        host.Step();
        Assert.Equal(0.7f, host.Prefs.GetFloat("Music"), 5);
        Assert.Equal(0f, host.Prefs.GetFloat("Sfx"));
    }

    [Fact]
    public void AfterALoadThePanelShowsTheStoredChoicesNotTheAuthoredOnes()
    {
        using var host = OpenSettings();
        host.Menu.LowGraphics();
        host.Menu.ControlTouch();
        host.Load("MainMenu");
        host.Step();
        // Fetched again after the load, because the earlier menu belonged to the scene that was
        // replaced.
        var m = host.Menu;
        m.Setting();
        host.Step();
        // The quality chosen before stays in force, and the panel says so.
        Assert.Equal(0, host.Engine.App.QualityLevel);
        PickerAssert.Shows(m.QualityPicker, 0);
        PickerAssert.Shows(m.ControlPicker, 2);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    // A save from before any choice, or with a code no mode has, shows the buttons the overlay starts in.
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void OpeningHighlightsTheStoredControlMode(int stored, int shown)
    {
        using var host = OpenSettings(p => p.SetInt("ControlButton", stored));
        PickerAssert.Shows(host.Menu.ControlPicker, shown);
        // Showing a fallback does not repair the save: a stored 7 highlights option 0 but stays 7.
        Assert.Equal(stored, host.Prefs.GetInt("ControlButton"));
    }
}
