using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Content.Prefabs;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;
using static Kerbside.Content.Scenes.GamePlayCockpit;
using static Kerbside.Content.Scenes.GamePlayScene;
using static Kerbside.Content.Scenes.GamePlayWidgets;
namespace Kerbside.Content.Scenes;

// The HUD: pause, level, goal, music, setup, fuel, coins, counter, signal, speed limit and the engine button.
internal static class GamePlayHud
{
    internal static void BuildHud(SceneObject hud, GamePlay game, BusParts? bus)
    {
        var fade = UiKit.Fill(hud, "FadeImage");
        fade.AddComponent<Image>(i =>
        {
            i.Color = Rgba.Black;
            i.RaycastTarget = false;
        });
        fade.AddComponent<FadeOverlay>();
        fade.SetActive(false);
        game.FadeImage = fade;

        BuildMirrors(hud, game, bus);
        BuildControls(hud, game);
        BuildEngineButton(hud, game);

        // Top left: pause and the level number.
        var square = new Vector2(112, 112);
        var pause = FaceButton(hud, "PauseBT", null, UiKit.TopLeft, new Vector2(30, 30), square,
            Face("PauseFace", square, Faces.Blue, Icons.Pause, Faces.IconPlace.Centre), game, nameof(GamePlay.PauseBT));
        pause.IsCancel = true;
        pause.Shortcut = InputAction.Pause;
        var levelPlate = Plate(hud, "LevelPlate", UiKit.TopLeft, new Vector2(156, 30), new Vector2(150, 112));
        UiKit.Label(levelPlate, "LevelCaption", "LEVEL", 28, UiKit.Top, new Vector2(0, 10), new Vector2(140, 36), UiKit.AccentColor, bold: true);
        game.LevelText = UiKit.Label(levelPlate, "LevelText", "1", 60, UiKit.Bottom, new Vector2(0, -6), new Vector2(140, 70), bold: true);

        // Top right: goal, music, settings; the fuel readout under them.
        var tile = new Vector2(124, 112);
        var goal = FaceButton(hud, "Record", "GOAL", UiKit.TopRight, new Vector2(-30, 30), tile,
            Face("GoalFace", tile, Faces.Blue, Icons.Flag, Faces.IconPlace.Top), game, nameof(GamePlay.Record), 22, Faces.IconPlace.Top);
        goal.Shortcut = InputAction.Goal;
        var music = FaceButton(hud, "MusicBtn", "MUSIC", UiKit.TopRight, new Vector2(-168, 30), tile,
            Face("MusicFace", tile, Faces.Blue, Icons.Music, Faces.IconPlace.Top), game.Cockpit, nameof(CockpitButtons.MusicButton), 22, Faces.IconPlace.Top);
        music.Shortcut = InputAction.Music;
        var setup = FaceButton(hud, "SettingBtn", "SETUP", UiKit.TopRight, new Vector2(-306, 30), tile,
            Face("SetupFace", tile, Faces.Blue, Icons.Settings, Faces.IconPlace.Top), game, nameof(GamePlay.SettingBtn), 22, Faces.IconPlace.Top);
        setup.Shortcut = InputAction.Settings;
        // The keyboard has their keys: they show with the pointer, like the driving controls.
        foreach (var b in new[] { goal, music, setup }) b.SceneObject.AddComponent<PointerReveal>(r => r.KeptWhenNever = true);

        game.HudFuel = BuildFuelPlate(hud);
        HideInCockpit(hud, game.HudFuel, game.Controls.GetComponent<DrivingControls>()?.Readout?.Plate);

        var gauge = UiKit.Panel(hud, "FuelGage", new Vector2(600, 160), anchor: UiKit.Top, position: new Vector2(0, 272));
        UiKit.Picture(gauge, "Icon", Icons.Fuel, UiKit.Left, new Vector2(30, 0), new Vector2(90, 90), UiKit.AccentColor);
        UiKit.Label(gauge, "Caption", "REFUELLING", 36, UiKit.Top, new Vector2(50, 22), new Vector2(440, 50), UiKit.AccentColor, bold: true);
        game.GaugeFuel = FuelSlider(gauge, "fuel2", UiKit.Bottom, new Vector2(50, -34), new Vector2(420, 44));
        gauge.SetActive(false);
        game.FuelGage = gauge;

        BuildLevelExtras(hud, game);

        // Over the level's intro shot: jumps to the objective (Space or the pad's A too).
        var skipSize = new Vector2(240, 100);
        var skip = FaceButton(hud, "SkipBTn", "SKIP", UiKit.BottomRight, new Vector2(-40, -40), skipSize, Face("SkipFace", skipSize, Faces.Blue, Icons.Play),
            game, nameof(GamePlay.SkipIntro), 40);
        skip.Shortcut = InputAction.SkipIntro;
        skip.SceneObject.SetActive(false);
        game.SkipButton = skip.SceneObject;

        // Shown by a passenger stop with its objective: it confirms the objective like the panel's own button, and goes.
        var okSize = new Vector2(260, 110);
        var ok = FaceButton(hud, "OkBTn", "OK", UiKit.Bottom, new Vector2(0, -300), okSize, Face("OkFace", okSize, Faces.Green, Icons.Check), fontSize: 44);
        ok.Bind(game, nameof(GamePlay.GotitButton));
        ok.OnClick(() => ok.SceneObject.SetActive(false));
        ok.SceneObject.SetActive(false);
        game.OkButton = ok.SceneObject;
    }

    /// <summary>What only some levels show: the coin counter, the away countdown, the signal's seconds, the speed limit.</summary>
    private static void BuildLevelExtras(SceneObject hud, GamePlay game)
    {
        // The coin counter: a bar with its figure, under the countdown's place.
        var coins = UiKit.Slider(hud, "CoinSlider", UiKit.Top, new Vector2(0, 214), new Vector2(360, 28), 0, 0, CoinsTarget);
        coins.Interactable = false;
        coins.ShowHandle = false;
        coins.WholeNumbers = true;
        // Kept between the two mirror views, which can be up at the same time.
        Plate(coins.SceneObject, "Plate", UiKit.Center, new Vector2(26, -19), new Vector2(560, 80));
        Bar(coins, new Rgba(1f, 0.8f, 0.15f), new Rgba(1f, 0.8f, 0.15f));
        UiKit.Picture(coins.SceneObject, "CoinIcon", Icons.Coin, UiKit.Left, new Vector2(-62, 0), new Vector2(52, 52));
        UiKit.Label(coins.SceneObject, "Caption", "GOLD COINS", 26, UiKit.Top, new Vector2(0, -38), new Vector2(360, 34), UiKit.AccentColor, bold: true);
        var coinCount = UiKit.Label(coins.SceneObject, "Count", "0 / 30", 28, UiKit.Right, new Vector2(116, 0), new Vector2(100, 34), align: TextAlign.Left, bold: true);
        coins.SceneObject.AddComponent<SliderReadout>(r => { r.Slider = coins; r.Text = coinCount; });
        coins.SceneObject.SetActive(false);
        game.CoinSlider = coins;

        var counterSize = new Vector2(240, 130);
        var counter = UiKit.Node(hud, "CounterImge", UiKit.Top, new Vector2(0, 24), counterSize);
        counter.AddComponent<Image>(i =>
        {
            i.Picture = Face("CounterFace", counterSize, Faces.Slate, null, ring: true);
            i.RaycastTarget = false;
        });
        game.AwayCountdownText = UiKit.Label(counter, "CounterText", "", 84, UiKit.Center, new Vector2(0, -2), new Vector2(220, 120), UiKit.AccentColor, bold: true);
        counter.SetActive(false);
        game.AwayCountdown = counter;

        // The signal and the speed limit sit under the minimap.
        var signal = UiKit.Panel(hud, "Signal", new Vector2(200, 130), anchor: UiKit.Right, position: new Vector2(-240, 100));
        UiKit.Label(signal, "Caption", "SIGNAL", 24, UiKit.Top, new Vector2(0, 8), new Vector2(180, 30), UiKit.AccentColor, bold: true);
        var signalText = UiKit.Label(signal, "SignalText", "15", 64, UiKit.Bottom, new Vector2(0, -8), new Vector2(180, 84), UiKit.DangerColor, bold: true);
        signal.SetActive(game.Session.Level.Hud.HasFlag(HudExtras.SignalSeconds));
        game.CountdownObject.GetComponent<LevelCountdown>()!.SignalText = signalText;

        // A round road sign: red ring, white face, the limit in black.
        var limitSize = new Vector2(170, 170);
        var limit = UiKit.Picture(hud, "SpeedLimit", SpeedSign(), UiKit.Right, new Vector2(-40, 100), limitSize);
        UiKit.Label(limit.SceneObject, "Value", "50", 68, UiKit.Center, new Vector2(0, -8), new Vector2(120, 80), Rgba.Black, bold: true);
        UiKit.Label(limit.SceneObject, "Unit", "km/h", 22, UiKit.Center, new Vector2(0, 38), new Vector2(100, 28), Ink, bold: true);
        limit.SceneObject.SetActive(false);
        game.SpeedLimit = limit.SceneObject;
    }

    internal static Picture SpeedSign()
    {
        var p = new Painter(170, 170);
        p.FillCircle(new Vector2(85, 85), 84, new Rgba(0.2f, 0.2f, 0.22f));
        p.FillCircle(new Vector2(85, 85), 80, new Rgba(0.86f, 0.12f, 0.1f));
        p.FillCircle(new Vector2(85, 85), 62, Rgba.White);
        return p.ToPicture("SpeedLimitSign");
    }

    /// <summary>The fuel readout, top right under the goal, music and setup buttons.</summary>
    internal static Slider BuildFuelPlate(SceneObject hud)
    {
        var fuelPlate = Plate(hud, "FuelPlate", UiKit.TopRight, new Vector2(-30, 156), new Vector2(400, 60));
        UiKit.Picture(fuelPlate, "FuelIcon", Icons.Fuel, UiKit.Left, new Vector2(12, 0), new Vector2(44, 44), UiKit.AccentColor);
        return FuelSlider(fuelPlate, "fuel1", UiKit.Left, new Vector2(70, 0), new Vector2(310, 26));
    }

    /// <summary>The cab's own instruments show speed, gear and fuel: the HUD's step aside in the cockpit view.</summary>
    internal static void HideInCockpit(SceneObject hud, Slider fuel, SceneObject? readout)
    {
        var plate = fuel.SceneObject.Parent!;
        hud.AddComponent<CockpitHidesHud>(h => h.Hidden.AddRange(readout == null ? [plate] : [plate, readout]));
    }

    internal static Slider FuelSlider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var s = UiKit.Slider(parent, name, anchor, position, size, FuelCapacity, 0, FuelCapacity);
        s.Interactable = false;
        s.ShowHandle = false;
        // Green while there is plenty, amber, then red as the tank runs dry.
        Bar(s, new Rgba(0.35f, 0.9f, 0.4f), new Rgba(0.95f, 0.25f, 0.15f));
        return s;
    }

    internal static void BuildEngineButton(SceneObject hud, GamePlay game)
    {
        var size = new Vector2(250, 120);
        game.EngineOnPicture = Face("StartEngine", size, Faces.Green, Icons.Engine);
        game.EngineOffPicture = Face("OffEngine", size, Faces.Red, Icons.Engine);
        var engine = FaceButton(hud, "EngineStartBtn", "ENGINE", UiKit.Bottom, new Vector2(0, -24), size, game.EngineOffPicture, game.Cockpit,
            nameof(CockpitButtons.StartEngineBtn), 34);
        // E starts the engine from this button too, before the driving overlay is up.
        engine.Shortcut = InputAction.Engine;
        var running = new AnimationClip("Running") { Loop = true };
        running.Track("Label", TrackProperty.Color).Key(0, 1, 1, 1).Key(0.6f, 1, 0.9f, 0.4f).Key(1.2f, 1, 1, 1);
        engine.SceneObject.AddComponent<Animator>(a =>
        {
            a.States["Running"] = running;
            a.DefaultState = "Running";
            a.Enabled = false;
        });
        engine.SceneObject.AddComponent<PointerReveal>();
        engine.SceneObject.SetActive(false);
        game.EngineStartBtn = engine.SceneObject;
    }
}
