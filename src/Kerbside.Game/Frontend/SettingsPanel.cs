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
public sealed class SettingsPanel : Behaviour, IPlaySessionPart
{
    public Picture? yellowSteering { get; set; }
    public Picture? YellowButton { get; set; }
    public Picture? YellowTouch { get; set; }
    public Picture? YellowHD { get; set; }
    public Picture? YellowBlance { get; set; }
    public Picture? YellowLow { get; set; }
    public Image Steering { get; set; } = null!;
    public Image button { get; set; } = null!;
    public Image Touch { get; set; } = null!;
    public Image HD { get; set; } = null!;
    public Image Blance { get; set; } = null!;
    public Image Low { get; set; } = null!;
    public Slider MusicSlider { get; set; } = null!;
    public Slider GameSlider { get; set; } = null!;
    public Picture? BlueSttering { get; set; }
    public Picture? BlueButon { get; set; }
    public Picture? BlueTouch { get; set; }
    public Picture? BlueHd { get; set; }
    public Picture? BlueBlance { get; set; }
    public Picture? BlueLow { get; set; }

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    protected override void OnStart()
    {
        MusicSlider.Value = Prefs.Get(PrefKeys.Music);
        GameSlider.Value = Prefs.Get(PrefKeys.Sfx);
    }

    protected override void OnFrame()
    {
        var game = Session?.Controller;
        if (game is not { IsStarted: true } || !game.SettingPanel.ActiveInHierarchy) return;
        game.Music1.Volume = MusicSlider.Value;
        game.Music2.Volume = MusicSlider.Value;
        game.Music3.Volume = MusicSlider.Value;
        game.ClickSound.Volume = GameSlider.Value;
        Prefs.Set(PrefKeys.Music, MusicSlider.Value);
        Prefs.Set(PrefKeys.Sfx, GameSlider.Value);
    }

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
        var game = Session.Controller;
        var music = Prefs.Get(PrefKeys.Music);
        game.Music1.Volume = music;
        game.Music2.Volume = music;
        game.Music3.Volume = music;
        var sfx = Prefs.Get(PrefKeys.Sfx);
        foreach (var s in game.EffectSources) s.Volume = sfx;
        game.SettingPanel.SetActive(false);
        game.ControlsSet();
    }
}
