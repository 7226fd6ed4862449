using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>Shows a lock on a button while it is not interactable (a level not yet open); its number stays, dimmed.</summary>
public sealed class LockOverlay : Behaviour
{
    /// <summary>How much of the number's colour a locked level keeps: readable, yet plainly not open.</summary>
    public const float LockedAlpha = 0.45f;

    private Rgba _openColor;
    private bool _colorKept;

    public Button Button { get; set; } = null!;
    public SceneObject Lock { get; set; } = null!;
    public Text? Label { get; set; }

    protected override void OnLateFrame() => Sync();

    protected override void OnStart() => Sync();

    private void Sync()
    {
        Lock.SetActive(!Button.Interactable);
        if (Label == null) return;
        if (!_colorKept)
        {
            _openColor = Label.Color;
            _colorKept = true;
        }
        Label.SceneObject.SetActive(true);
        Label.Color = Button.Interactable ? _openColor : _openColor.WithAlpha(_openColor.A * LockedAlpha);
    }
}
