/*
 * Exercises the settings panel as opened from a running level: what it shows on opening, what its
 * sliders change at once, and what waits for the save button. Open prepares stored volumes,
 * presses the button and returns the scene with its panel. Control modes are stored as 1 to 3,
 * while the pickers count from 0, so a stored code always highlights the entry one below it.
 */
using Kerbside.Game.Frontend;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Tests.Gameplay;

public class SettingsPanelTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it, which the tests do with a using on
    /// the discarded name.
    /// </summary>
    private static (GameScene, SettingsPanel) Open(float music = 0.2f, float sfx = 0.4f)
    {
        var s = GameScene.Start(0, prefs: p =>
        {
            p.SetFloat("Music", music);
            p.SetFloat("Sfx", sfx);
        });
        s.Host.Press("SettingBtn");
        // The panel fills in its values when it becomes active, so a frame is run before anything
        // is read.
        s.Host.Step();
        return (s, s.Game.SettingPanel.GetComponent<SettingsPanel>()!);
    }

    [Fact]
    public void OpeningHighlightsTheQualityInForceAndTheStoredControlMode()
    {
        using var s = GameScene.Start(0, prefs: p => p.SetInt("ControlButton", 3));
        // Quality comes from the running app, not from the prefs, so it is set there.
        s.Host.Engine.App.QualityLevel = 1;
        s.Host.Press("SettingBtn");
        s.Host.Step();
        var panel = s.Game.SettingPanel.GetComponent<SettingsPanel>()!;
        PickerAssert.Shows(panel.QualityPicker, 1);
        PickerAssert.Shows(panel.ControlPicker, 2);

        // Chosen while closed elsewhere (the menu), the next opening shows the new choice.
        s.Host.Press(nameof(SettingsPanel.SettingSaveButn));
        s.Prefs.SetInt("ControlButton", 2);
        s.Host.Engine.App.QualityLevel = 0;
        s.Host.Press("SettingBtn");
        // The panel object is the same as before; reopening has to refresh both pickers from the
        // changed values.
        s.Host.Step();
        PickerAssert.Shows(panel.QualityPicker, 0);
        PickerAssert.Shows(panel.ControlPicker, 1);
    }

    [Fact]
    public void OpeningShowsTheStoredVolumesAndChangesNothing()
    {
        var (s, panel) = Open();
        using var _ = s;
        Assert.Same(s.Game.Session, panel.Session);
        Assert.Equal(0.2f, panel.MusicSlider.Value);
        Assert.Equal(0.4f, panel.GameSlider.Value);
        Assert.Equal(0.2f, s.Game.Music2.Volume);
        // Opening sets the sliders, and this must not write a different value back to the prefs.
        Assert.Equal(0.2f, s.Prefs.GetFloat("Music"));
    }

    [Fact]
    public void SlidersDriveTheVolumesLiveAndSaveAppliesThemEverywhere()
    {
        var (s, panel) = Open();
        using var _ = s;
        s.Host.SetSlider("Panels/SettingPanel/MusicSlider", 0.8f);
        s.Host.SetSlider("Panels/SettingPanel/GameSlider", 0.9f);
        // The slider values reach the sources and the prefs in the course of a frame.
        s.Host.Step();
        Assert.All(new[] { s.Game.Music1, s.Game.Music2, s.Game.Music3 }, m => Assert.Equal(0.8f, m.Volume));
        Assert.Equal(0.9f, s.Game.ClickSound.Volume);
        // Before saving, only the click sound among these two follows the effects slider; the win
        // sound keeps the 0.4 it started with. Saving then brings every effect source to 0.9.
        Assert.Equal(0.4f, s.Game.WinSound.Volume);
        Assert.Equal(0.8f, s.Prefs.GetFloat("Music"));
        Assert.Equal(0.9f, s.Prefs.GetFloat("Sfx"));

        s.Host.Press(nameof(SettingsPanel.ControlTouch));
        s.Host.Press(nameof(SettingsPanel.SettingSaveButn));
        Assert.False(s.Game.SettingPanel.ActiveSelf);
        Assert.All(s.Game.EffectSources, m => Assert.Equal(0.9f, m.Volume));
        Assert.Equal(3, s.Prefs.GetInt("ControlButton"));
        // ControlTouch stores code 3, which the driving controls treat as tilt mode.
        Assert.Equal(ControlMode.Tilt, s.Game.Controls.GetComponent<DrivingControls>()!.Mode);

        // Closed, the sliders no longer write.
        panel.MusicSlider.Value = 0.1f;
        s.Host.Step();
        Assert.Equal(0.8f, s.Prefs.GetFloat("Music"));
    }

    [Theory]
    [InlineData(nameof(SettingsPanel.LowGraphics), 0)]
    [InlineData(nameof(SettingsPanel.MediumGraphics), 1)]
    [InlineData(nameof(SettingsPanel.HighGraphics), 2)]
    public void QualityIsAppliedAtOnceAndHighlighted(string operation, int level)
    {
        var (s, panel) = Open();
        using var _ = s;
        s.Host.Press(operation);
        // Pressing a second time must keep the same level and highlight, not toggle it off.
        s.Host.Press(operation);
        Assert.Equal(level, s.Host.Engine.App.QualityLevel);
        PickerAssert.Shows(panel.QualityPicker, level);
        // The panel changes the quality through the app and leaves no "Quality" entry of its own
        // in the prefs.
        Assert.False(s.Prefs.Ints.ContainsKey("Quality"));
    }

    [Theory]
    [InlineData(nameof(SettingsPanel.ControlButton), 1)]
    [InlineData(nameof(SettingsPanel.ControlSteering), 2)]
    [InlineData(nameof(SettingsPanel.ControlTouch), 3)]
    public void ControlChoiceIsStoredAndHighlighted(string operation, int code)
    {
        var (s, panel) = Open();
        using var _ = s;
        s.Host.Press(operation);
        Assert.Equal(code, s.Prefs.GetInt("ControlButton"));
        // Code 1 highlights entry 0, code 2 entry 1 and code 3 entry 2.
        PickerAssert.Shows(panel.ControlPicker, code - 1);
    }
}
