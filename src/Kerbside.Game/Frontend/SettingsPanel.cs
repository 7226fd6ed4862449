/*
 * Links the settings widgets to Prefs and to the running GamePlay. OnStart loads the stored
 * volumes into the sliders, and OnFrame copies the sliders to the sound sources and back to Prefs
 * while the game's settings panel is showing. Quality buttons act at once, whereas control buttons
 * only store a code and recolour the icons. SettingSaveButn then reads Prefs, closes the panel and
 * has GamePlay.ControlsSet apply the code.
 */
using Kerbside.Game.Gameplay;
using Kerbside.Game.Progress;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// The in-game settings: graphics quality, driving-control mode and the two volume sliders. Volumes follow the
/// sliders live while the panel is open; saving re-applies them to every source and applies the control mode.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Picture? yellowSteering;
    public Picture? YellowButton;
    public Picture? YellowTouch;
    public Picture? YellowHD;
    public Picture? YellowBlance;
    public Picture? YellowLow;
    public Image Steering = null!;
    public Image button = null!;
    public Image Touch = null!;
    public Image HD = null!;
    public Image Blance = null!;
    public Image Low = null!;
    public Slider MusicSlider = null!;
    public Slider GameSlider = null!;
    public Picture? BlueSttering;
    public Picture? BlueButon;
    public Picture? BlueTouch;
    public Picture? BlueHd;
    public Picture? BlueBlance;
    public Picture? BlueLow;

    public static SettingsPanel? Instance;

    protected override void OnStart()
    {
        Instance = this;
        // The sliders must hold the stored volumes before OnFrame copies them back, or their
        // authored positions would overwrite the player's settings.
        MusicSlider.Value = Prefs.Get(PrefKeys.Music);
        GameSlider.Value = Prefs.Get(PrefKeys.Sfx);
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it still points here, so a newer panel that has already
        // registered itself is kept.
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        var game = GamePlay.Instance;
        // Leaves volumes and Prefs untouched when no game is running or the panel is hidden.
        if (game == null || !game.SettingPanel.ActiveInHierarchy) return;
        game.Music1.Volume = MusicSlider.Value;
        game.Music2.Volume = MusicSlider.Value;
        game.Music3.Volume = MusicSlider.Value;
        // Only this one effects source follows the slider live; the SFX array gets its volume on
        // saving.
        game.SFXs.Volume = GameSlider.Value;
        Prefs.Set(PrefKeys.Music, MusicSlider.Value);
        Prefs.Set(PrefKeys.Sfx, GameSlider.Value);
    }

    public void LowGraphics()
    {
        Low.Picture = YellowLow;
        Blance.Picture = BlueBlance;
        HD.Picture = BlueHd;
        // Takes effect immediately and is not written to Prefs here. The three handlers use 0, 1
        // and 2 for low, medium and high.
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
        // The codes are 1 for buttons, 2 for steering and 3 for touch, the same ones
        // GamePlay.ControlsSet accepts. Driving keeps its present mode until that method runs.
        Prefs.Set(PrefKeys.ControlButton, 1);
        button.Picture = YellowButton;
        Steering.Picture = BlueSttering;
        Touch.Picture = BlueTouch;
    }

    public void ControlSteering()
    {
        Prefs.Set(PrefKeys.ControlButton, 2);
        Steering.Picture = yellowSteering;
        button.Picture = BlueButon;
        Touch.Picture = BlueTouch;
    }

    public void ControlTouch()
    {
        Prefs.Set(PrefKeys.ControlButton, 3);
        Touch.Picture = YellowTouch;
        button.Picture = BlueButon;
        Steering.Picture = BlueSttering;
    }

    public void SettingSaveButn()
    {
        // Needs a live GamePlay, unlike OnFrame, which checks for one.
        var game = GamePlay.Instance!;
        // Comes from Prefs rather than the slider; OnFrame keeps the two in step while the panel
        // is open.
        var music = Prefs.Get(PrefKeys.Music);
        game.Music1.Volume = music;
        game.Music2.Volume = music;
        game.Music3.Volume = music;
        var sfx = Prefs.Get(PrefKeys.Sfx);
        foreach (var s in game.SFX) s.Volume = sfx;
        game.SettingPanel.SetActive(false);
        game.ControlsSet();
    }
}
