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
    /// <summary>Graphics quality: low, medium, high.</summary>
    public ChoicePicker QualityPicker { get; set; } = null!;

    /// <summary>Driving controls: buttons, wheel, tilt.</summary>
    public ChoicePicker ControlPicker { get; set; } = null!;

    public Slider MusicSlider { get; set; } = null!;
    public Slider GameSlider { get; set; } = null!;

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

    public void LowGraphics() => QualityPicker.Choose(0);

    public void MediumGraphics() => QualityPicker.Choose(1);

    public void HighGraphics() => QualityPicker.Choose(2);

    public void ControlButton() => ControlPicker.Choose(0);

    public void ControlSteering() => ControlPicker.Choose(1);

    public void ControlTouch() => ControlPicker.Choose(2);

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
