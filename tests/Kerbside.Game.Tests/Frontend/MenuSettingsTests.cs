/*
 * Drives the menu's settings panel on a headless MenuHost and checks what a choice changes: the
 * engine's quality level, the stored preferences, the volumes and the highlighted pictures.
 * OpenSettings takes a host to the menu, opens the panel and runs one frame; the slider test
 * begins at MenuHost.AtMenu instead, because it also needs the panel closed. Choices go through a
 * handler on the menu or through a button's scene path, which covers the button's wiring as well.
 * Each test owns its host and disposes it.
 */
using Kerbside.Game.Frontend;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Rendering;

namespace Kerbside.Game.Tests.Frontend;

public class MenuSettingsTests
{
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
        // Start from a level the handler has to change: 0 when 2 is expected, otherwise 2. A
        // handler that does nothing then fails at the first press.
        host.Engine.App.QualityLevel = level == 2 ? 0 : 2;

        // The second press chooses the level already in force, which must leave the level and the
        // highlight as they are rather than toggle them.
        for (var press = 0; press < 2; press++)
        {
            typeof(MainMenu).GetMethod(handler)!.Invoke(m, null);

            Assert.Equal(level, host.Engine.App.QualityLevel);
            Assert.Same(level == 0 ? m.YellowLow : m.BlueLow, m.Low.Picture);
            Assert.Same(level == 1 ? m.YellowBlance : m.BlueBlance, m.Blance.Picture);
            Assert.Same(level == 2 ? m.YellowHD : m.BlueHd, m.HD.Picture);
        }
        // The level is applied to the engine only; no preference of this name may appear.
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

        host.PressPath("Canvas/SettingPanel/Box/" + handler switch
        {
            "ControlButton" => "Buttons",
            "ControlSteering" => "Steering",
            _ => "Tilt",
        });

        // The three choices share one preference, whose key equals the name of the first handler,
        // so choosing Steering leaves 2 under "ControlButton".
        Assert.Equal(code, host.Prefs.GetInt("ControlButton"));
        Assert.Same(code == 1 ? m.YellowButton : m.BlueButon, m.buton.Picture);
        Assert.Same(code == 2 ? m.yellowSteering : m.BlueSttering, m.Steering.Picture);
        Assert.Same(code == 3 ? m.YellowTouch : m.BlueTouch, m.Touch.Picture);
    }

    [Fact]
    public void PicturesOfTheSixImagesAreAllDistinct()
    {
        using var host = MenuHost.AtMenu();
        var m = host.Menu;
        // The highlight tests compare references, so they prove something only while these twelve
        // pictures differ. Two slots sharing a picture would let a wrong highlight pass.
        Picture?[] all =
        [
            m.yellowSteering, m.YellowButton, m.YellowTouch, m.YellowHD, m.YellowBlance, m.YellowLow,
            m.BlueSttering, m.BlueButon, m.BlueTouch, m.BlueHd, m.BlueBlance, m.BlueLow,
        ];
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
        // With the panel closed the effects volume is compared with what it was before the sliders
        // moved, not with the stored 0.6.
        var sfxBefore = m.Sfx.Volume;
        if (open) m.Setting();

        m.MusicSlider.Value = 0.8f;
        m.GameSlider.Value = 0.1f;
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

        for (var i = 0; i < 8; i++)
        {
            host.PressPath("Canvas/SettingPanel/Box/SoundDown");
            host.Step();
        }
        // The comparison is exact: repeated steps down must end at 0 itself, with no rounding
        // remainder and nothing below zero.
        Assert.Equal(0f, m.GameSlider.Value);

        host.PressPath("Canvas/SettingPanel/Box/Save");
        Assert.False(m.SettingPanel.ActiveSelf);
        Assert.True(m.menuPanel.ActiveSelf);
        // One more frame after closing shows that the stored volumes outlast the panel.
        host.Step();
        Assert.Equal(0.7f, host.Prefs.GetFloat("Music"), 5);
        Assert.Equal(0f, host.Prefs.GetFloat("Sfx"));
    }

    [Fact]
    public void HighlightsShowTheirAuthoredStateAfterALoad()
    {
        using var host = OpenSettings();
        host.Menu.LowGraphics();
        host.Menu.ControlTouch();
        host.Load("MainMenu");
        host.Step();
        // Fetch the menu after the load, since the pictures to check belong to the newly loaded
        // scene. Low and Touch were chosen, yet HD and Button are highlighted again.
        var m = host.Menu;
        Assert.Same(m.YellowHD, m.HD.Picture);
        Assert.Same(m.YellowButton, m.buton.Picture);
        // The quality chosen before stays in force.
        Assert.Equal(0, host.Engine.App.QualityLevel);
    }
}
