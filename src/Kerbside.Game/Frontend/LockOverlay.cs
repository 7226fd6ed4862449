using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>Shows a lock over a button while it is not interactable (a level not yet open).</summary>
public sealed class LockOverlay : Behaviour
{
    public Button Button { get; set; } = null!;
    public SceneObject Lock { get; set; } = null!;
    public Text? Label { get; set; }

    protected override void OnLateFrame() => Sync();

    protected override void OnStart() => Sync();

    private void Sync()
    {
        Lock.SetActive(!Button.Interactable);
        if (Label != null) Label.SceneObject.SetActive(Button.Interactable);
    }
}
