using Kerbside.Platform.Input;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Tests.Frontend;

/// <summary>The arrows and the pad in the real menu: the Controls grid by row and column, the bus choice sideways.</summary>
public class MenuNavigationTests
{
    private static string? Focused(MenuHost host) => host.Engine.Ui.Selected?.SceneObject.Name;

    [Fact]
    public void The_controls_grid_moves_by_row_and_column()
    {
        using var host = MenuHost.AtMenu();
        host.Menu.Setting();
        host.Step();
        host.PressPath("Canvas/SettingPanel/Box/ControlsBtn");
        host.Step();
        var perColumn = (InputBindings.Actions.Count + 1) / 2;
        host.Engine.Ui.Select(host.FindPath("Canvas/ControlsPage/Box/Key0").GetComponent<Button>());

        // Across a row: key, pad, then the next column's key and pad; down a column; back up and left again.
        (Key Key, string Cell)[] walk =
        [
            (Key.Right, "Pad0"), (Key.Right, $"Key{perColumn}"), (Key.Down, $"Key{perColumn + 1}"), (Key.Left, "Pad1"),
            (Key.Left, "Key1"), (Key.Up, "Key0"), (Key.Up, "Key0"),
        ];
        foreach (var (key, cell) in walk)
        {
            host.Tap(key);
            Assert.Equal(cell, Focused(host));
        }

        // Down the last row leaves the grid for the page's own buttons, not the settings panel under it.
        for (var i = 0; i < perColumn; i++) host.Tap(Key.Down);
        Assert.Contains(Focused(host), new[] { "Defaults", "Back" });
    }

    [Fact]
    public void Left_Right_and_the_bumpers_browse_the_buses()
    {
        using var host = MenuHost.AtMenu(p => p.SetInt("Coins", 800));
        host.Menu.Play();
        host.Step();
        var buses = host.Vehicles;
        var count = buses.Vehicles.Length;
        (Action Press, int Bus)[] presses =
        [
            (() => host.Tap(Key.Right), 1), (() => host.Tap(GamepadButton.RightBumper), 2), (() => host.Tap(Key.Left), 1),
            (() => host.Tap(GamepadButton.LeftBumper), 0), (() => host.Tap(GamepadButton.DpadLeft), count - 1),
        ];
        foreach (var (press, bus) in presses)
        {
            press();
            Assert.Equal(bus, buses.ActiveIndex);
        }

        // The not-enough-coins dialog keeps the arrows to itself.
        buses.InsufficientCashDialoge.SetActive(true);
        host.Step();
        host.Tap(Key.Right);
        host.Tap(GamepadButton.RightBumper);
        Assert.Equal(count - 1, buses.ActiveIndex);
    }
}
