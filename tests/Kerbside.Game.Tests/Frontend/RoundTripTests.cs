/*
 * Plays whole journeys through the front end: from boot to the menu, through vehicle, mode and
 * level selection into a level, and back with the reward. The same way is walked by scene path, by
 * keyboard, by gamepad and by mouse, because focus behaves differently for each. Scene changes
 * take several frames, so tests wait with RunUntil and a frame limit instead of stepping once.
 * State that must outlive a scene is checked through the preferences or the labels that show it.
 */
using Kerbside.Content.Scenes;
using Kerbside.Platform.Input;

namespace Kerbside.Game.Tests.Frontend;

public class RoundTripTests
{
    [Fact]
    public void BootMovesOnToTheMenuByItself()
    {
        using var host = new MenuHost();
        host.Load(BootScene.Name);
        Assert.Equal("Boot", host.Scene.Name);
        Assert.True(host.RunUntil(() => host.Scene.Name == MainMenuScene.Name, 120)); // the ad network takes a moment to start
    }

    [Fact]
    public void FromBootToALevelAndBackToTheMenuWithTheCoinsAndTheNextLevel()
    {
        using var host = new MenuHost();
        host.Load(BootScene.Name);
        Assert.True(host.RunUntil(() => host.Scene.Name == MainMenuScene.Name, 120)); // the ad network takes a moment to start
        host.Step();
        Assert.Equal("0", host.Menu.CoinText.Value);

        host.PressPath("Canvas/MenuPanel/Buttons/Play");
        host.Step();
        host.PressPath("Canvas/VehicleSelectionPanel/RightBtn");
        // Right and then left ends on bus 0 again, which can be selected without buying; the level
        // below must receive that index.
        host.PressPath("Canvas/VehicleSelectionPanel/LeftBtn");
        host.PressPath("Canvas/VehicleSelectionPanel/Figures/SelectBtn");
        host.Step();
        Assert.False(host.Menu.VehicleSelectionPanel.ActiveSelf);
        Assert.True(host.Menu.MenuCamera.ActiveSelf);

        host.PressPath("Canvas/ModePanel/Box/Career");
        host.Step();
        // Nothing has been completed yet, so the second level's button is locked and pressing it
        // throws.
        Assert.Throws<InvalidOperationException>(() => host.PressPath("Canvas/LevelSelectionPanel/Box/Content/Level2"));
        host.PressPath("Canvas/LevelSelectionPanel/Box/Content/Level1");
        Assert.True(host.RunUntil(() => host.Scene.Name == "GamePlay", 10));
        host.Step();

        var game = host.FindPath("Game").GetRequiredComponent<StandInGamePlay>();
        // Levels count from 0 while the buttons count from 1: the button Level1 starts level 0.
        Assert.Equal(0, game.Level);
        Assert.Equal(0, game.Bus);
        host.PressPath("Canvas/Complete");
        host.PressPath("Canvas/Home");
        Assert.True(host.RunUntil(() => host.Scene.Name == MainMenuScene.Name, 10));
        host.Step();

        var menu = host.Menu;
        // Completing the level has paid 350 coins and opened exactly one more level: button[1] is
        // usable, button[2] is still locked.
        Assert.Equal("350", menu.CoinText.Value);
        Assert.True(menu.button[1].Interactable);
        Assert.False(menu.button[2].Interactable);
        menu.Play();
        host.Step();
        // The selection panel reads the same balance but shows it with a dollar sign.
        Assert.Equal("$350", host.Vehicles.EarningTxt.Value);
    }

    [Fact]
    public void KeyboardAloneReachesALevelAndEachPanelOpensWithItsMainButtonFocused()
    {
        using var host = MenuHost.AtMenu(p =>
        {
            p.SetInt("Coins", 800);
            p.SetInt("UnlockedLevels", 2);
        });
        var menu = host.Menu;
        // Looks the selection up on each call, so it follows the focus; null means nothing is
        // selected.
        string? Focused() => host.Engine.Ui.Selected?.SceneObject.Name;

        // Nothing needs to be selected beforehand: the first Tab lands on the panel's main button.
        host.Tap(Key.Tab);
        Assert.Equal("Play", Focused());
        host.Tap(Key.Enter);
        Assert.True(menu.VehicleSelectionPanel.ActiveSelf);
        Assert.Equal("SelectBtn", Focused());

        // Escape goes back, with the focus on the way in again.
        host.Tap(Key.Escape);
        Assert.True(menu.menuPanel.ActiveSelf);
        Assert.False(menu.VehicleSelectionPanel.ActiveSelf);
        Assert.Equal("Play", Focused());
        host.Tap(Key.Enter);

        SelectByKeys(host, "RightBtn");
        host.Tap(Key.Enter);
        Assert.Equal(1, host.Vehicles.ActiveIndex);
        // Browsing leaves the focus on the arrow, so a player can press Enter again to go on to
        // the next bus.
        Assert.Equal("RightBtn", Focused());
        // 800 coins are enough for bus 1, so buying brings up SelectBtn. Without that the next
        // search would run out of presses and fail.
        SelectByKeys(host, "BuyBtn");
        host.Tap(Key.Enter);
        SelectByKeys(host, "SelectBtn");
        host.Tap(Key.Enter);
        Assert.Equal(1, host.Prefs.GetInt("SelectedIndex"));
        Assert.True(menu.ModePanel.ActiveSelf);
        Assert.Equal("Career", Focused());

        host.Tap(Key.Enter);
        Assert.True(menu.LevelSelectionPanel.ActiveSelf);
        // UnlockedLevels is 2, the index of the last open level counted from 0, so the focus goes
        // to Level3 and the stored choice below is 2.
        Assert.Equal("Level3", Focused());
        host.Tap(Key.Enter);
        Assert.Equal(2, host.Prefs.GetInt("SelectedLevel"));
        Assert.True(host.RunUntil(() => host.Scene.Name == "GamePlay", 10));
    }

    [Fact]
    public void ThePadAloneWalksTheMenusToALevel()
    {
        using var host = MenuHost.AtMenu(p => p.SetInt("Coins", 800));
        var menu = host.Menu;
        string? Focused() => host.Engine.Ui.Selected?.SceneObject.Name;

        var hint = host.FindPath("Canvas/MenuPanel/Hint/Text").GetComponent<Kerbside.Platform.Ui.Text>()!;
        // Until a pad is used, the hint names the keyboard.
        Assert.StartsWith("Tab", hint.Value);
        host.Tap(GamepadButton.DpadDown);
        Assert.Equal("Play", Focused());
        // With a pad in, the hint speaks of its buttons.
        Assert.StartsWith("D-pad", hint.Value);
        host.Tap(GamepadButton.South);
        Assert.True(menu.VehicleSelectionPanel.ActiveSelf);
        Assert.Equal("SelectBtn", Focused());

        // B goes back, A goes in again.
        host.Tap(GamepadButton.East);
        Assert.True(menu.menuPanel.ActiveSelf);
        Assert.False(menu.VehicleSelectionPanel.ActiveSelf);
        host.Tap(GamepadButton.South);
        Assert.True(menu.VehicleSelectionPanel.ActiveSelf);

        host.Tap(GamepadButton.South);
        Assert.True(menu.ModePanel.ActiveSelf);
        Assert.Equal("Career", Focused());
        host.Tap(GamepadButton.South);
        Assert.True(menu.LevelSelectionPanel.ActiveSelf);
        // No progress is stored here, so the focus falls on the first level, which is stored as 0.
        Assert.Equal("Level1", Focused());
        host.Tap(GamepadButton.South);
        Assert.Equal(0, host.Prefs.GetInt("SelectedLevel"));
        Assert.True(host.RunUntil(() => host.Scene.Name == "GamePlay", 10));
    }

    [Fact]
    public void MousePlayersGetNoFocusRing()
    {
        using var host = MenuHost.AtMenu();
        host.Click(host.FindPath("Canvas/MenuPanel/Buttons/Play"));
        Assert.True(host.Menu.VehicleSelectionPanel.ActiveSelf);
        // The click opened the panel, but unlike Tab or the pad it must not select the panel's
        // main button.
        Assert.Null(host.Engine.Ui.Selected);
    }

    [Fact]
    public void EscapeClosesTheTopmostDialogFirst()
    {
        using var host = MenuHost.AtMenu();
        var menu = host.Menu;
        menu.Play();
        host.Step();
        host.Vehicles.RightFunc();
        // There are no coins for bus 1, so this opens the cash dialog on top of the selection
        // panel. That gives Escape two layers to close, one per press.
        host.Vehicles.BuyBtnFunc();
        host.Step();

        host.Tap(Key.Escape);
        Assert.False(host.Vehicles.InsufficientCashDialoge.ActiveSelf);
        Assert.True(menu.VehicleSelectionPanel.ActiveSelf);
        host.Tap(Key.Escape);
        Assert.True(menu.menuPanel.ActiveSelf);

        // With no panel left to go back from, Escape asks about leaving. A second Escape withdraws
        // the question and must not count as a yes.
        host.Tap(Key.Escape);
        Assert.True(menu.ExitPanel.ActiveSelf);
        host.Tap(Key.Escape);
        Assert.True(menu.menuPanel.ActiveSelf);
        Assert.False(host.Engine.App.QuitRequested);
    }

    [Fact]
    public void TheMouseOpensTheSettingsAndCloses()
    {
        using var host = MenuHost.AtMenu();
        var menu = host.Menu;
        host.Click(host.FindPath("Canvas/MenuPanel/Buttons/Settings"));
        Assert.True(menu.SettingPanel.ActiveSelf);
        host.Click(host.FindPath("Canvas/SettingPanel/Box/Medium"));
        Assert.Equal(1, host.Engine.App.QualityLevel);
        host.Click(host.FindPath("Canvas/SettingPanel/Box/Save"));
        Assert.True(menu.menuPanel.ActiveSelf);
    }

    /// <summary>Tabs until the named button is selected; fails if it is not reachable.</summary>
    private static void SelectByKeys(MenuHost host, string name)
    {
        // The limit turns an unreachable button into a failure instead of an endless loop. The
        // name is checked before Tab is pressed, so a button that already has the focus is not
        // skipped.
        for (var i = 0; i < 40; i++)
        {
            if (host.Engine.Ui.Selected?.SceneObject.Name == name) return;
            host.Tap(Key.Tab);
        }
        Assert.Fail($"'{name}' cannot be reached with Tab.");
    }
}
