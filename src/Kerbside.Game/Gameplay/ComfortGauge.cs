using System.Globalization;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Gameplay;

/// <summary>The small comfort gauge of the HUD: up while anyone rides, turning amber and red as the ride gets rough.</summary>
public sealed class ComfortGauge : Behaviour, IPlaySessionPart
{
    public PlaySession Session { get; set; } = null!;

    /// <summary>The gauge's own plate, shown and hidden by this behaviour (which sits on an object that stays active).</summary>
    public SceneObject Plate { get; set; } = null!;
    public Slider Bar { get; set; } = null!;
    public Text Percent { get; set; } = null!;

    private int _shown = -1;

    protected override void OnStart() => Plate.SetActive(false);

    protected override void OnFrame()
    {
        var run = Session?.Run;
        var aboard = run is { Aboard: > 0 } && run.SceneObject.ActiveInHierarchy && !Session!.Controller.LevelCompletePanel.ActiveInHierarchy;
        if (Plate.ActiveSelf != aboard) Plate.SetActive(aboard);
        if (!aboard) return;
        var level = (int)MathF.Round(run!.Comfort.Level);
        Bar.Value = level;
        if (level == _shown) return;
        _shown = level;
        Percent.Value = level.ToString(CultureInfo.InvariantCulture) + "%";
        Percent.Color = level >= 70 ? Rgba.White : level >= 40 ? new Rgba(1f, 0.76f, 0.12f) : new Rgba(0.95f, 0.3f, 0.2f);
    }
}
