namespace Kerbside.Game.Gameplay;

/// <summary>The drive pauses when the window loses the focus (a display setting, on by default).</summary>
public sealed partial class GamePlay
{
    private void OnWindowFocus(bool focused)
    {
        if (focused || !Host.Display.PauseOnFocusLoss) return;
        // Only a drive in progress: the panels over play already hold the player, and a pause is a pause.
        if (!Controls.ActiveSelf || Time.TimeScale <= 0 || PausePanel.ActiveSelf) return;
        if (LevelCompletePanel.ActiveSelf || LevelFailPanel.ActiveSelf || SettingPanel.ActiveSelf) return;
        PauseBT();
    }
}
