using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Frontend;

// The career page, opened from the medal count beside the coins.
public sealed partial class MainMenu
{
    public SceneObject? CareerPanel { get; set; }

    public void CareerSummary()
    {
        if (CareerPanel == null) return;
        CareerPanel.SetActive(true);
        menuPanel.SetActive(false);
    }

    public void CareerBack()
    {
        CareerPanel?.SetActive(false);
        menuPanel.SetActive(true);
    }
}
