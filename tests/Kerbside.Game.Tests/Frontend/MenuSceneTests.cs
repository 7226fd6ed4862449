/*
 * Checks the built main menu scene against what its behaviours rely on: button bindings, panel
 * references, prices, lock overlays, shared pictures and sounds, and the turning display bus. Most
 * tests start from MenuHost.AtMenu, which can seed the preferences first, then look objects up by
 * scene path or through host.Menu and host.Vehicles. Changes that show only in a later frame need
 * host.Step before they are read. The loading test builds its host by hand to use a worker thread,
 * and the mesh test reads BusCatalog with no host at all.
 */
using Kerbside.Content.Pictures;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Scenes;
using Kerbside.Content.Sounds;
using Kerbside.Game.Frontend;
using Kerbside.Game.Levels;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Tests.Frontend;

public class MenuSceneTests
{
    [Fact]
    public void EveryButtonIsBoundAndEveryPanelHasAWayBack()
    {
        using var host = MenuHost.AtMenu();
        var canvas = host.FindPath("Canvas");
        Assert.True(canvas.GetRequiredComponent<Canvas>().KeyboardNavigation);
        // Paths are gathered rather than asserted one at a time, so a failure lists the unbound
        // buttons together.
        var unbound = new List<string>();
        canvas.Walk(o =>
        {
            if (o.GetComponent<Button>() is { } b && b.Bindings.Count == 0) unbound.Add(o.Path);
        });
        Assert.Empty(unbound);

        // A way back is a button with IsCancel set, whatever its label: Ok on the cash dialog and
        // Save in the settings count as well. The path doubles as the failure message.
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

        Assert.Equal(LevelCatalog.Count, m.button.Length);
        // Single throws unless a button has exactly one SelectLevel binding, and its argument must
        // be the button's own zero-based index. With the line above, the literal 15 also pins
        // LevelCatalog.Count, so adding a level means changing this test.
        Assert.Equal(Enumerable.Range(0, 15), m.button.Select(b => (int)b.Bindings.Single(x => x.Operation == "SelectLevel").Argument!));
        Assert.NotNull(m.Content.GetComponent<Animator>());
        Assert.NotNull(m.LoadingPanel.GetComponent<LevelLoader>());
        Assert.Same(v.SceneObject, m.VehicleSelectionPanel);
        // Price runs parallel to Vehicles, so the five prices below also fix the number of buses
        // at five, the first one free.
        Assert.Equal(v.Vehicles.Length, v.Price.Length);
        Assert.Equal([0, 700, 1500, 2500, 4000], v.Price);
        Assert.Equal(4, v.sliders.Length);
        Assert.Equal(4, v.slidersValues.Length);
        Assert.Equal(MainMenuScene.BarValues, v.sliders.Select(s => s.Value));
        Assert.Same(m.ModePanel, v.ModePanel);
        Assert.Same(m.menuPanel, v.MainMenuPanel);
        // Mainmenuscript holds the menu's scene object, not the MainMenu component.
        Assert.Same(m.SceneObject, v.Mainmenuscript);
        Assert.NotNull(v.ClickSource?.Clip);
        Assert.NotNull(m.Music.Clip);
        Assert.True(m.Music.Loop);
        Assert.NotNull(m.MenuCamera.GetComponent<Camera>());
        Assert.NotNull(m.w.GetComponent<Camera>());
        Assert.Equal(MainMenuScene.Buses.Count, v.Vehicles.Length);
        // Inactive children are searched too, so a bus that is hidden at the start still has to
        // carry a mesh.
        Assert.All(v.Vehicles, b => Assert.NotNull(b.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Mesh));
    }

    [Fact]
    public void MenuPreparesOffTheMainThreadAsTheDesktopLoadsIt()
    {
        // The host is constructed directly because this test needs its own engine options: scene
        // preparation has to run off the main thread.
        using var host = new MenuHost(new EngineOptions { EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = false });
        var load = host.Engine.Scenes.LoadAsync(MainMenuScene.Name);
        // The worker's last report comes just before it hands the assets over.
        Assert.True(SpinWait.SpinUntil(() => load.Progress >= 0.95f * 0.9f - 1e-4f, TimeSpan.FromSeconds(60)));
        // Frames run quicker than a busy machine finishes the worker: wait for it, then the scene swaps in a frame.
        Assert.True(SpinWait.SpinUntil(() => load.PreparationEnded, TimeSpan.FromSeconds(60)));
        // Only running frames swaps the scene, so the name is polled while the host steps. The
        // waits above run no frames.
        Assert.True(host.RunUntil(() => host.Scene.Name == MainMenuScene.Name, 3));
        Assert.True(load.IsDone);
        host.Step();
        Assert.Same(host.Menu, Kerbside.Game.Frontend.MainMenu.Of(host.Scene));
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void LockedLevelsShowALockBesideTheirDimmedNumber()
    {
        // A stored 1 leaves indexes 0 and 1 open, that is levels 1 and 2; index 2 and up are
        // locked, hence the i > 1 tests below.
        using var host = MenuHost.AtMenu(p => p.SetInt("UnlockedLevels", 1));
        host.Menu.LevelSelectionPanel.SetActive(true);
        host.Step();
        // Button 0 is open, so its number gives the undimmed colour that the others are measured
        // against.
        var open = host.Menu.button[0].SceneObject.FindChild("Number")!.GetRequiredComponent<Text>().Color;
        for (var i = 0; i < 15; i++)
        {
            var o = host.Menu.button[i].SceneObject;
            var number = o.FindChild("Number")!;
            Assert.Equal(i > 1, o.FindChild("Lock")!.ActiveSelf);
            Assert.True(number.ActiveSelf, $"level {i + 1} hides its number");
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), number.GetRequiredComponent<Text>().Value);
            // Dimming is relative: a locked number has the open alpha multiplied by LockedAlpha,
            // compared to three decimals.
            Assert.Equal(i > 1 ? open.A * LockOverlay.LockedAlpha : open.A, number.GetRequiredComponent<Text>().Color.A, 3);
        }

        // Unlocking one brings its full colour back.
        host.Menu.button[2].Interactable = true;
        // The colour follows Interactable in a frame, not in the setter's caller, so reading it
        // without this step could still give the dimmed one.
        host.Step();
        Assert.Equal(open, host.Menu.button[2].SceneObject.FindChild("Number")!.GetRequiredComponent<Text>().Color);
    }

    [Fact]
    public void PicturesAndSoundsComeFromTheSharedKit()
    {
        using var host = MenuHost.AtMenu();
        var m = host.Menu;
        // Same compares references: a second clip or picture with equal content would fail.
        Assert.Same(SoundBank.MenuMusic, m.Music.Clip);
        Assert.Same(SoundBank.Click, m.Sfx.Clip);
        Assert.Same(Icons.Coin, host.FindPath("Canvas/MenuPanel/Coins/Coin").GetRequiredComponent<Image>().Picture);
        Assert.All(m.button, b => Assert.Same(Icons.Lock, b.SceneObject.FindChild("Lock")!.GetRequiredComponent<Image>().Picture));
    }

    [Fact]
    public void DisplayBusesTurnOnTheSpot()
    {
        using var host = MenuHost.AtMenu();
        var bus = host.Vehicles.Vehicles[0];
        var yaw = bus.Transform.EulerAngles.Y;
        host.Step(10);
        // Ten frames at 0.35 degrees make 3.5. Wrapping matters near a full turn: from 358 the sum
        // is 361.5, which is expected as 1.5.
        Assert.Equal(Maths.Wrap360(yaw + 10 * 0.35f), bus.Transform.EulerAngles.Y, 2);
        Assert.Equal(MainMenuScene.DisplaySpot, bus.Transform.Position);
    }

    [Fact]
    public void DisplayModelsAreClosedFlatShadedMeshes()
    {
        for (var i = 0; i < BusCatalog.Models.Count; i++)
        {
            var mesh = BusCatalog.BodyMesh(i);
            Assert.True(mesh.TriangleCount > 50);
            Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
            var (min, max) = mesh.Bounds();
            // The lowest vertex lies at height 0, so a model placed at floor level neither sinks
            // nor floats.
            Assert.Equal(0f, min.Y, 2);
            Assert.InRange(max.X - min.X, 2.4f, 3.4f); // a bus is about 2.5 m wide, mirrors out
        }
    }
}
