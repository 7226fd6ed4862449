namespace Kerbside.Game.Frontend;

// Where a house ad leads: straight to the bus choice or the level list, whichever panel was up.
public sealed partial class MainMenu
{
    public void OpenBusChoice()
    {
        HideAllPanels();
        VehicleSelectionPanel.SetActive(true);
    }

    public void OpenLevelList()
    {
        HideAllPanels();
        ModePanel.SetActive(true);
        CareerMode();
    }

    private void HideAllPanels()
    {
        foreach (var panel in new[] { menuPanel, VehicleSelectionPanel, ModePanel, LevelSelectionPanel, SettingPanel, ExitPanel })
            panel?.SetActive(false);
    }
}
