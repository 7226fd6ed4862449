/*
 * Applies the settings panel's choices at once. Quality and control mode are each a group of three
 * pictures, in which the chosen one turns yellow and the other two blue. Quality goes to
 * App.QualityLevel as 0 to 2, while the control mode is stored in the preferences as 1 to 3.
 */
using Kerbside.Game.Progress;

namespace Kerbside.Game.Frontend;

/// <summary>The menu's settings panel: graphics quality, control mode, live volumes and save.</summary>
public sealed partial class MainMenu
{
    /// <summary>
    /// All three pictures are set on each choice, because the previous choice is not tracked and
    /// its highlight must be cleared.
    /// </summary>
    public void LowGraphics()
    {
        Low.Picture = YellowLow;
        Blance.Picture = BlueBlance;
        HD.Picture = BlueHd;
        App.QualityLevel = 0;
    }

    public void MediumGraphics()
    {
        Blance.Picture = YellowBlance;
        HD.Picture = BlueHd;
        Low.Picture = BlueLow;
        App.QualityLevel = 1;
    }

    public void HighGraphics()
    {
        HD.Picture = YellowHD;
        Low.Picture = BlueLow;
        Blance.Picture = BlueBlance;
        App.QualityLevel = 2;
    }

    public void ControlButton()
    {
        Prefs.Set(PrefKeys.ControlButton, 1);
        buton.Picture = YellowButton;
        Steering.Picture = BlueSttering;
        Touch.Picture = BlueTouch;
    }

    public void ControlSteering()
    {
        Prefs.Set(PrefKeys.ControlButton, 2);
        Steering.Picture = yellowSteering;
        buton.Picture = BlueButon;
        Touch.Picture = BlueTouch;
    }

    public void ControlTouch()
    {
        Prefs.Set(PrefKeys.ControlButton, 3);
        Touch.Picture = YellowTouch;
        buton.Picture = BlueButon;
        Steering.Picture = BlueSttering;
    }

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
