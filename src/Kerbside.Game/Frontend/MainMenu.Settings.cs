using Kerbside.Game.Progress;

namespace Kerbside.Game.Frontend;

/// <summary>The menu's settings panel: graphics quality, control mode, live volumes and save.</summary>
public sealed partial class MainMenu
{
    public void LowGraphics() => QualityPicker.Choose(0);

    public void MediumGraphics() => QualityPicker.Choose(1);

    public void HighGraphics() => QualityPicker.Choose(2);

    public void ControlButton() => ControlPicker.Choose(0);

    public void ControlSteering() => ControlPicker.Choose(1);

    public void ControlTouch() => ControlPicker.Choose(2);

    /// <summary>The volumes were stored while the panel was open; saving only closes it.</summary>
    public void SettingSaveBtn()
    {
        SettingPanel.SetActive(false);
        menuPanel.SetActive(true);
    }

    /// <summary>
    /// Slider values are used unscaled: a music slider at 0.4 plays at 0.4 and is stored as 0.4.
    /// </summary>
    private void VolumeStep()
    {
        Music.Volume = MusicSlider.Value;
        Sfx.Volume = GameSlider.Value;
        Prefs.Set(PrefKeys.Music, MusicSlider.Value);
        Prefs.Set(PrefKeys.Sfx, GameSlider.Value);
    }
}
