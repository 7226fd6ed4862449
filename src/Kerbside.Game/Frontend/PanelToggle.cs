using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Frontend;

/// <summary>Shows or hides one object from a button, so a scene can close a panel as it moves on.</summary>
public sealed class PanelToggle : Behaviour
{
    public SceneObject Target { get; set; } = null!;

    public void Show() => Target.SetActive(true);

    public void Hide() => Target.SetActive(false);
}
