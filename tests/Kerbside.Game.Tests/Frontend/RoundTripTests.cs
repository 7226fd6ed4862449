using Kerbside.Content.Scenes;
using Kerbside.Game.Frontend;
using Kerbside.Platform;

namespace Kerbside.Game.Tests.Frontend;

public class RoundTripTests
{
    [Fact]
    public void BootMovesOnToTheMenuByItself()
    {
        using var host = new MenuHost();
        host.Load(BootScene.Name);
        Assert.Equal("Boot", host.Scene.Name);
        Assert.True(host.RunUntil(() => host.Scene.Name == MainMenuScene.Name, 5));
    }

    [Fact]
    public void FromBootToALevelAndBackToTheMenuWithTheCoinsAndTheNextLevel()
    {
        using var host = new MenuHost();
        host.Load(BootScene.Name);
        Assert.True(host.RunUntil(() => host.Scene.Name == MainMenuScene.Name, 5));
        host.Step();
        Assert.Equal("0", host.Menu.CoinText.Value);

        host.PressPath("Canvas/MenuPanel/Buttons/Play");
        host.Step();
        host.PressPath("Canvas/VehicleSelectionPanel/RightBtn");
        host.PressPath("Canvas/VehicleSelectionPanel/LeftBtn");
        host.PressPath("Canvas/VehicleSelectionPanel/Specs/SelectBtn");
        host.Step();
        Assert.False(host.Menu.VehicleSelectionPanel.ActiveSelf);
        Assert.True(host.Menu.MenuCamera.ActiveSelf);

        host.PressPath("Canvas/ModePanel/Box/Career");
        host.Step();
        Assert.Throws<InvalidOperationException>(() => host.PressPath("Canvas/LevelSelectionPanel/Box/Content/Level2"));
        host.PressPath("Canvas/LevelSelectionPanel/Box/Content/Level1");
        Assert.True(host.RunUntil(() => host.Scene.Name == "GamePlay", 10));
        host.Step();

        var game = host.FindPath("Game").GetRequiredComponent<StandInGamePlay>();
        Assert.Equal(0, game.Level);
        Assert.Equal(0, game.Bus);
        host.PressPath("Canvas/Complete");
        host.PressPath("Canvas/Home");
        Assert.True(host.RunUntil(() => host.Scene.Name == MainMenuScene.Name, 10));
        host.Step();

        var menu = host.Menu;
        Assert.Equal("350", menu.CoinText.Value);
        Assert.True(menu.button[1].Interactable);
        Assert.False(menu.button[2].Interactable);
        menu.Play();
        host.Step();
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
        string? Focused() => host.Engine.Ui.Selected?.SceneObject.Name;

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
        Assert.Equal("RightBtn", Focused());
        SelectByKeys(host, "BuyBtn");
        host.Tap(Key.Enter);
        SelectByKeys(host, "SelectBtn");
        host.Tap(Key.Enter);
        Assert.Equal(1, host.Prefs.GetInt("SelectedIndex"));
        Assert.True(menu.ModePanel.ActiveSelf);
        Assert.Equal("Career", Focused());

        host.Tap(Key.Enter);
        Assert.True(menu.LevelSelectionPanel.ActiveSelf);
        Assert.Equal("Level3", Focused());
        host.Tap(Key.Enter);
        Assert.Equal(2, host.Prefs.GetInt("SelectedLevel"));
        Assert.True(host.RunUntil(() => host.Scene.Name == "GamePlay", 10));
    }

    [Fact]
    public void MousePlayersGetNoFocusRing()
    {
        using var host = MenuHost.AtMenu();
        host.Click(host.FindPath("Canvas/MenuPanel/Buttons/Play"));
        Assert.True(host.Menu.VehicleSelectionPanel.ActiveSelf);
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
        host.Vehicles.BuyBtnFunc();
        host.Step();

        host.Tap(Key.Escape);
        Assert.False(host.Vehicles.InsufficientCashDialoge.ActiveSelf);
        Assert.True(menu.VehicleSelectionPanel.ActiveSelf);
        host.Tap(Key.Escape);
        Assert.True(menu.menuPanel.ActiveSelf);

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
        for (var i = 0; i < 40; i++)
        {
            if (host.Engine.Ui.Selected?.SceneObject.Name == name) return;
            host.Tap(Key.Tab);
        }
        Assert.Fail($"'{name}' cannot be reached with Tab.");
    }
}

public class MenuSceneTests
{
    [Fact]
    public void EveryButtonIsBoundAndEveryPanelHasAWayBack()
    {
        using var host = MenuHost.AtMenu();
        var canvas = host.FindPath("Canvas");
        Assert.True(canvas.GetRequiredComponent<Canvas>().KeyboardNavigation);
        var unbound = new List<string>();
        canvas.Walk(o =>
        {
            if (o.GetComponent<Button>() is { } b && b.Bindings.Count == 0) unbound.Add(o.Path);
        });
        Assert.Empty(unbound);

        string[] backs =
        [
            "Canvas/MenuPanel/Buttons/Exit", "Canvas/VehicleSelectionPanel/Back", "Canvas/VehicleSelectionPanel/InsufficientCashDialoge/Box/Ok",
            "Canvas/ModePanel/Box/Back", "Canvas/LevelSelectionPanel/Box/Back", "Canvas/SettingPanel/Box/Save", "Canvas/ExitPanel/Box/No",
        ];
        Assert.All(backs, p => Assert.True(host.FindPath(p).GetRequiredComponent<Button>().IsCancel, p));
    }

    [Fact]
    public void SceneDataMatchesWhatTheBehavioursNeed()
    {
        using var host = MenuHost.AtMenu();
        var m = host.Menu;
        var v = host.Vehicles;

        Assert.Equal(MainMenuScene.LevelCount, m.button.Length);
        Assert.Equal(Enumerable.Range(0, 15), m.button.Select(b => (int)b.Bindings.Single(x => x.Operation == "SelectLevel").Argument!));
        Assert.NotNull(m.Content.GetComponent<Animator>());
        Assert.NotNull(m.LoadingPanel.GetComponent<LoadingScript>());
        Assert.Same(v.SceneObject, m.VehicleSelectionPanel);
        Assert.Equal(v.Vehicles.Length, v.Price.Length);
        Assert.Equal([0, 700, 1500, 2500, 4000], v.Price);
        Assert.Equal(4, v.sliders.Length);
        Assert.Equal(4, v.slidersValues.Length);
        Assert.Equal(MainMenuScene.BarValues, v.sliders.Select(s => s.Value));
        Assert.Same(m.ModePanel, v.ModePanel);
        Assert.Same(m.menuPanel, v.MainMenuPanel);
        Assert.Same(m.SceneObject, v.Mainmenuscript);
        Assert.NotNull(v.ClickSource?.Clip);
        Assert.NotNull(m.Music.Clip);
        Assert.True(m.Music.Loop);
        Assert.NotNull(m.MenuCamera.GetComponent<Camera>());
        Assert.NotNull(m.w.GetComponent<Camera>());
        Assert.Equal(MainMenuScene.Buses.Count, v.Vehicles.Length);
        Assert.All(v.Vehicles, b => Assert.NotNull(b.GetComponent<MeshRenderer>()?.Mesh));
    }

    [Fact]
    public void MenuPreparesOffTheMainThreadAsTheDesktopLoadsIt()
    {
        using var host = new MenuHost(new EngineOptions { EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = false });
        var load = host.Engine.Scenes.LoadAsync(MainMenuScene.Name);
        // The worker's last report comes just before it hands the assets over.
        Assert.True(SpinWait.SpinUntil(() => load.Progress >= 0.95f * 0.9f - 1e-4f, TimeSpan.FromSeconds(60)));
        Assert.True(host.RunUntil(() => host.Scene.Name == MainMenuScene.Name));
        Assert.True(load.IsDone);
        host.Step();
        Assert.Same(host.Menu, Kerbside.Game.Frontend.MainMenu.instance);
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void LockedLevelsShowALockAndOpenOnesTheirNumber()
    {
        using var host = MenuHost.AtMenu(p => p.SetInt("UnlockedLevels", 1));
        host.Menu.LevelSelectionPanel.SetActive(true);
        host.Step();
        for (var i = 0; i < 15; i++)
        {
            var o = host.Menu.button[i].SceneObject;
            Assert.Equal(i > 1, o.FindChild("Lock")!.ActiveSelf);
            Assert.Equal(i <= 1, o.FindChild("Number")!.ActiveSelf);
        }
    }

    [Fact]
    public void DisplayBusesTurnOnTheSpot()
    {
        using var host = MenuHost.AtMenu();
        var bus = host.Vehicles.Vehicles[0];
        var yaw = bus.Transform.EulerAngles.Y;
        host.Step(10);
        Assert.Equal(Kerbside.Platform.Maths.Wrap360(yaw + 10 * 0.35f), bus.Transform.EulerAngles.Y, 2);
        Assert.Equal(MainMenuScene.DisplaySpot, bus.Transform.Position);
    }

    [Fact]
    public void DisplayModelsAreClosedFlatShadedMeshes()
    {
        for (var i = 0; i < MenuBuses.Specs.Count; i++)
        {
            var mesh = MenuBuses.Model(i);
            Assert.True(mesh.TriangleCount > 50);
            Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
            var (min, max) = mesh.Bounds();
            Assert.Equal(0f, min.Y, 2);
            Assert.InRange(max.X - min.X, 2.4f, 2.8f);
        }
    }
}
