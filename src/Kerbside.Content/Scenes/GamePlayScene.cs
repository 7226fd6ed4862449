using System.Numerics;
using Kerbside.Content.Ui;
using Kerbside.Content.World;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Missions;
using Kerbside.Platform;
using Kerbside.Platform.Vehicles;
using Countdown = Kerbside.Game.Gameplay.Timer;

namespace Kerbside.Content.Scenes;

/// <summary>
/// The scene "GamePlay": one level. The world (ground, buses, level content, cameras, arrows, paths) comes from
/// the world builder; this adds the gameplay controller, the missions on every bus, the HUD and its panels, the
/// sounds and the countdown, and wires them all to the controller's fields.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>Fuel tank of the gauge: 0.005 per held control per frame gives about 5 minutes of held gas.</summary>
    public const float FuelCapacity = 100f;

    public const float CoinsTarget = 30f;

    /// <summary>The city's layout and meshes are prepared off the main thread while the loading screen runs.</summary>
    public static SceneDefinition Definition { get; } =
        new(Name, (scene, prepared) => Build(scene.Engine, scene, World(scene.Engine, scene, prepared)), GameWorldBuilder.Prepare);

    private static GameWorld World(Engine engine, Scene scene, object? prepared) =>
        GameWorldBuilder.Build(engine, scene, prepared as CityLayout);

    /// <summary>Builds the scene around any world that keeps the world contract.</summary>
    public static GamePlay Build(Engine engine, Scene scene, GameWorld world)
    {
        var level = Math.Clamp(engine.Prefs.GetInt("SelectedLevel"), 0, Math.Max(0, world.Levels.Count - 1));
        var bus = Math.Clamp(engine.Prefs.GetInt("SelectedIndex"), 0, Math.Max(0, world.Busses.Count - 1));

        var controllerObject = new SceneObject(engine, "GamePlay");
        var game = controllerObject.AddComponent<GamePlay>();
        var looks = new Looks();

        game.Envirment = world.Environment;
        game.MainCamera = world.MainCamera;
        game.Cam = world.Cam;
        game.Camera = world.IntroCameras.ToArray();
        game.Arrows = world.Arrows.ToArray();
        game.Level = world.Levels.ToArray();
        game.Busses = world.Busses.Select(b => b.Root).ToArray();
        game.PassangerPickPoints = world.PassangerPickPoints.ToArray();
        game.Level3PickPoint = world.Level3PickPoint!;
        game.Police = world.Police!;
        game.Squad = world.Squad!;
        game.SquadCar1 = world.SquadCar1!;
        game.SquadCar2 = world.SquadCar2!;

        AddMissions(world, level);
        BuildSounds(engine, game);
        BuildCountdown(engine, game, level);

        var hud = UiKit.Canvas(engine, "HUD", sortOrder: 0, keyboardNavigation: false);
        var panels = UiKit.Canvas(engine, "Panels", sortOrder: 10, keyboardNavigation: true);
        BuildHud(hud, game, looks, world.Busses.Count > 0 ? world.Busses[bus] : null, level);
        BuildPanels(panels, game, looks, level);
        return game;
    }

    /// <summary>Every bus carries the mission behaviour; only the selected one is ever activated.</summary>
    private static void AddMissions(GameWorld world, int level)
    {
        var drop = level < world.DropPassangers.Count ? world.DropPassangers[level].ToArray() : [];
        var (x, y) = level < world.DefaultPassengers.Count ? world.DefaultPassengers[level] : (null, null);
        foreach (var parts in world.Busses)
        {
            parts.Root.AddComponent<Collion>(c =>
            {
                c.X = x!;
                c.Y = y!;
                c.Camera1 = parts.RightMirrorCamera;
                c.Camera2 = parts.LeftMirrorCamera;
                c.Driver = parts.Driver;
                c.B = parts.B;
                c.C = parts.C;
                c.D = parts.D;
                c.DropPassanger = drop;
                c.Gold = parts.Gold;
            });
        }
    }

    private static void BuildSounds(Engine engine, GamePlay game)
    {
        // Placeholder tones until the sound bank lands; each source keeps its own clip.
        var root = new SceneObject(engine, "Sounds");
        SoundSource Source(string name, AudioClip clip, bool loop = false, bool playOnEnable = false)
        {
            var o = new SceneObject(engine, name, root);
            return o.AddComponent<SoundSource>(s =>
            {
                s.Clip = clip;
                s.Loop = loop;
                s.PlayOnEnable = playOnEnable;
            });
        }

        game.CoinExplosion = Source("CoinExplosion", Tones.Beep("Coin", 1320, 0.15f));
        game.SnpSound = Source("SnpSound", Tones.Beep("Snap", 2000, 0.08f));
        game.BussDoor = Source("BussDoor", Tones.Beep("Door", 180, 0.6f));
        game.StartEngineSound = Source("StartEngineSound", Tones.Beep("EngineStart", 90, 1.2f));
        game.KillEngineSound = Source("KillEngineSound", Tones.Beep("EngineStop", 70, 0.7f));
        game.indicatorsound = Source("indicatorsound", Tones.Beep("Tick", 900, 0.05f, period: 0.7f), loop: true);
        game.TrafficHorn = Source("TrafficHorn", Tones.Beep("Horn", 420, 0.8f), loop: true);
        game.Winsound = Source("Winsound", Tones.Arpeggio("Win", [523, 659, 784, 1047], 0.18f));
        game.losesound = Source("losesound", Tones.Arpeggio("Lose", [392, 330, 262], 0.25f));
        game.SFXs = Source("SFXs", Tones.Beep("Click", 700, 0.05f));
        game.Music1 = Source("Music1", Tones.Arpeggio("Music1", [262, 330, 392, 330, 294, 349, 440, 349], 0.5f), loop: true, playOnEnable: true);
        game.Music2 = Source("Music2", Tones.Arpeggio("Music2", [220, 262, 330, 262, 196, 247, 294, 247], 0.5f), loop: true);
        game.Music3 = Source("Music3", Tones.Arpeggio("Music3", [294, 370, 440, 370, 330, 415, 494, 415], 0.45f), loop: true);
        game.SFX =
        [
            game.CoinExplosion, game.SnpSound, game.BussDoor, game.StartEngineSound, game.KillEngineSound,
            game.indicatorsound, game.TrafficHorn, game.Winsound, game.losesound, game.SFXs,
        ];
    }

    private static void BuildCountdown(Engine engine, GamePlay game, int level)
    {
        var o = new SceneObject(engine, "Countdown");
        // Level 12 starts held (the escort switches it on); level 13 runs from the start; elsewhere it stays off.
        o.AddComponent<Countdown>(t =>
        {
            t.timr = level == 13 ? 15 : 20;
            t.Enabled = level == 13;
        });
        game.timer = o;
    }

    private static void BuildHud(SceneObject hud, GamePlay game, Looks looks, BusParts? bus, int level)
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
        BuildControls(hud, game, looks);
        BuildEngineButton(hud, game, looks);

        var pause = UiKit.Button(hud, "PauseBT", "II", UiKit.TopLeft, new Vector2(30, 30), new Vector2(120, 120), game, nameof(GamePlay.PauseBT), fontSize: 56);
        pause.IsCancel = true;
        UiKit.Label(hud, "LevelCaption", "LEVEL", 34, UiKit.TopLeft, new Vector2(170, 30), new Vector2(200, 44), UiKit.AccentColor, TextAlign.Left, bold: true);
        game.LevelText = UiKit.Label(hud, "LevelText", "1", 64, UiKit.TopLeft, new Vector2(170, 72), new Vector2(200, 80), align: TextAlign.Left, bold: true);

        var size = new Vector2(150, 110);
        UiKit.Button(hud, "Record", "GOAL", UiKit.TopRight, new Vector2(-30, 30), size, game, nameof(GamePlay.Record), fontSize: 32);
        UiKit.Button(hud, "MusicBtn", "MUSIC", UiKit.TopRight, new Vector2(-200, 30), size, game, nameof(GamePlay.MusicButton), fontSize: 32);
        UiKit.Button(hud, "SettingBtn", "SETUP", UiKit.TopRight, new Vector2(-370, 30), size, game, nameof(GamePlay.SettingBtn), fontSize: 32);

        UiKit.Label(hud, "FuelCaption", "FUEL", 30, UiKit.TopRight, new Vector2(-460, 165), new Vector2(120, 40), UiKit.AccentColor, TextAlign.Right, bold: true);
        game.fuel1 = FuelSlider(hud, "fuel1", UiKit.TopRight, new Vector2(-30, 165), new Vector2(420, 40));

        var gauge = UiKit.Panel(hud, "FuelGage", new Vector2(640, 150), anchor: UiKit.Top, position: new Vector2(0, 200));
        UiKit.Label(gauge, "Caption", "REFUELLING", 36, UiKit.Top, new Vector2(0, 14), new Vector2(600, 50), UiKit.AccentColor, bold: true);
        game.fuel2 = FuelSlider(gauge, "fuel2", UiKit.Bottom, new Vector2(0, -24), new Vector2(560, 50));
        gauge.SetActive(false);
        game.FuelGage = gauge;

        var coins = UiKit.Slider(hud, "CoinSlider", UiKit.Top, new Vector2(0, 170), new Vector2(520, 40), 0, 0, CoinsTarget);
        coins.Interactable = false;
        coins.ShowHandle = false;
        coins.FillColor = new Rgba(1f, 1f, 0.3f);
        coins.WholeNumbers = true;
        UiKit.Label(coins.SceneObject, "Caption", "GOLD COINS", 28, UiKit.Top, new Vector2(0, -40), new Vector2(520, 40), UiKit.AccentColor, bold: true);
        coins.SceneObject.SetActive(false);
        game.CoinSlider = coins;

        var counter = UiKit.Panel(hud, "CounterImge", new Vector2(240, 130), anchor: UiKit.Top, position: new Vector2(0, 30));
        game.CounterText = UiKit.Label(counter, "CounterText", "", 84, UiKit.Center, Vector2.Zero, new Vector2(220, 120), bold: true);
        counter.SetActive(false);
        game.CounterImge = counter;

        var signal = UiKit.Panel(hud, "Signal", new Vector2(200, 110), anchor: UiKit.Right, position: new Vector2(-40, 120));
        var signalText = UiKit.Label(signal, "SignalText", "15", 64, UiKit.Center, Vector2.Zero, new Vector2(180, 100), UiKit.DangerColor, bold: true);
        signal.SetActive(level == 13);
        game.timer.GetComponent<Countdown>()!.SignalText = signalText;

        // A round road sign: red ring, white face.
        var limit = UiKit.Picture(hud, "SpeedLimit", null, UiKit.Right, new Vector2(-40, -120), new Vector2(170, 170), UiKit.DangerColor);
        limit.CornerRadius = 85;
        var limitFace = UiKit.Picture(limit.SceneObject, "Face", null, UiKit.Center, Vector2.Zero, new Vector2(130, 130), Rgba.White);
        limitFace.CornerRadius = 65;
        UiKit.Label(limitFace.SceneObject, "Value", "50", 70, UiKit.Center, Vector2.Zero, new Vector2(130, 130), Rgba.Black, bold: true);
        limit.SceneObject.SetActive(false);
        game.SpeedLimit = limit.SceneObject;

        // Shown by a passenger stop with its objective: it confirms the objective like the panel's own button, and goes.
        var ok = UiKit.Button(hud, "OkBTn", "OK", UiKit.Bottom, new Vector2(0, -240), new Vector2(260, 110), game, nameof(GamePlay.GotitButton), color: UiKit.GoodColor);
        ok.OnClick(() => ok.SceneObject.SetActive(false));
        ok.SceneObject.SetActive(false);
        game.OkBTn = ok.SceneObject;
    }

    private static Slider FuelSlider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var s = UiKit.Slider(parent, name, anchor, position, size, FuelCapacity, 0, FuelCapacity);
        s.Interactable = false;
        s.ShowHandle = false;
        // Bright enough to read through the dimming of a gauge the player cannot drag.
        s.FillColor = new Rgba(0.45f, 1f, 0.55f);
        return s;
    }

    private static void BuildMirrors(SceneObject hud, GamePlay game, BusParts? bus)
    {
        SceneObject Mirror(string name, Vector2 position, RenderTarget? texture)
        {
            var frame = UiKit.Node(hud, name, UiKit.Top, position, new Vector2(380, 220));
            frame.AddComponent<Image>(i =>
            {
                i.Color = new Rgba(0.05f, 0.05f, 0.06f);
                i.CornerRadius = 20;
            });
            var view = UiKit.Node(frame, "View", UiKit.Center, Vector2.Zero, new Vector2(350, 190));
            view.AddComponent<Image>(i =>
            {
                i.Texture = texture;
                i.FlipX = true;
                i.RaycastTarget = false;
            });
            frame.SetActive(false);
            return frame;
        }

        game.LeftMirror = Mirror("LeftMirror", new Vector2(-500, 230), bus?.LeftMirrorTexture);
        game.RightMirror = Mirror("RightMirror", new Vector2(500, 230), bus?.RightMirrorTexture);
    }

    /// <summary>The driving overlay with the game's cockpit on it; hidden until the engine runs.</summary>
    private static void BuildControls(SceneObject hud, GamePlay game, Looks looks)
    {
        var driving = Overlay(hud);
        var controls = driving.SceneObject;
        game.Controls = controls;
        game.GassBTn = driving.Gas?.SceneObject;
        game.BrakeBTn = driving.Brake?.SceneObject;
        Cockpit(controls, driving, game, looks);
    }

    /// <summary>
    /// A plain driving overlay: pedals and steer buttons on W/S/A/D and the arrows. The vehicle package's own
    /// overlay builder takes its place once it is in.
    /// </summary>
    private static DrivingControls Overlay(SceneObject hud)
    {
        var controls = UiKit.Fill(hud, "Controls");
        var driving = controls.AddComponent<DrivingControls>();

        HoldButton Hold(string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, params Key[] keys)
        {
            var o = UiKit.Node(controls, name, anchor, position, size);
            o.AddComponent<Image>(i =>
            {
                i.Color = color;
                i.CornerRadius = 30;
            });
            UiKit.Label(o, "Label", label, 44, UiKit.Center, Vector2.Zero, size, bold: true);
            return o.AddComponent<HoldButton>(h => h.Keys = keys);
        }

        driving.SteerLeft = Hold("SteerLeft", "<", UiKit.BottomLeft, new Vector2(40, -40), new Vector2(200, 200), UiKit.ButtonColor, Key.A, Key.Left);
        driving.SteerRight = Hold("SteerRight", ">", UiKit.BottomLeft, new Vector2(260, -40), new Vector2(200, 200), UiKit.ButtonColor, Key.D, Key.Right);
        driving.Brake = Hold("Brake", "BRAKE", UiKit.BottomRight, new Vector2(-260, -40), new Vector2(200, 220), UiKit.DangerColor, Key.S, Key.Down);
        driving.Gas = Hold("Gas", "GAS", UiKit.BottomRight, new Vector2(-40, -40), new Vector2(200, 300), UiKit.GoodColor, Key.W, Key.Up);
        return driving;
    }

    /// <summary>The game's own cockpit on the overlay: the dashboard strip and the button column on the left edge.</summary>
    private static void Cockpit(SceneObject controls, DrivingControls driving, GamePlay game, Looks looks)
    {
        var dashboard = UiKit.Panel(controls, "Dashboard", new Vector2(560, 150), anchor: UiKit.Bottom, position: new Vector2(0, -20));
        UiKit.Label(dashboard, "Caption", "KERBSIDE LINE", 40, UiKit.Center, Vector2.Zero, new Vector2(520, 80), UiKit.AccentColor, bold: true);
        var down = new AnimationClip("DashboardDown");
        down.Track("", TrackProperty.AnchoredPosition).Key(0, 0, -20).Key(0.35f, 0, 110);
        var up = new AnimationClip("DashBoardUp");
        up.Track("", TrackProperty.AnchoredPosition).Key(0, 0, 110).Key(0.35f, 0, -20);
        dashboard.AddComponent<ClipPlayer>(p => p.Clips.AddRange([down, up]));
        game.DashboardBtn = dashboard;

        var size = new Vector2(170, 90);
        Button Column(string name, string label, int row, string? operation, Picture? picture)
        {
            var b = UiKit.Button(controls, name, label, UiKit.Left, new Vector2(30, -330 + row * 104), size, operation == null ? null : game, operation, fontSize: 30);
            var face = b.SceneObject.GetComponent<Image>()!;
            if (picture != null)
            {
                face.Picture = picture;
                face.Color = Rgba.White;
            }
            return b;
        }

        var door = Column("DorBTn", "DOOR", 0, nameof(GamePlay.DoorBTn), null);
        var doorOpen = new AnimationClip("DoorBtnOpen");
        doorOpen.Track("Label", TrackProperty.Color).Key(0, 1, 1, 1).Key(0.3f, 1, 0.8f, 0.2f);
        var doorClose = new AnimationClip("BtnDoorClose");
        doorClose.Track("Label", TrackProperty.Color).Key(0, 1, 0.8f, 0.2f).Key(0.3f, 1, 1, 1);
        door.SceneObject.AddComponent<ClipPlayer>(p => p.Clips.AddRange([doorOpen, doorClose]));
        game.DorBTn = door.SceneObject;

        game.DashbordBtn = Column("DashbordBtn", "DASH", 1, nameof(GamePlay.DashBoardOnBTn), looks.ArrowDown).SceneObject.GetComponent<Image>()!;
        Column("MirrorBtn", "MIRROR", 2, nameof(GamePlay.Mirror), null);
        // The companion reads the camera mode first, then the overlay changes it.
        Column("CameraBtn", "VIEW", 3, nameof(GamePlay.CameraChanger), null).OnClick(() => driving.PressDashboard(DashboardButtonKind.CameraChange));
        var hazard = Column("HazardBtn", "HAZARD", 4, nameof(GamePlay.Parking), looks.HazardBlue);
        hazard.OnClick(() => driving.PressDashboard(DashboardButtonKind.Hazard));
        game.Hazrad = hazard.SceneObject.GetComponent<Image>()!;
        var lights = Column("LightsBtn", "LIGHTS", 5, null, looks.LightsOff);
        lights.OnClick(() => driving.PressDashboard(DashboardButtonKind.Headlights));
        game.HedLight = lights.SceneObject.GetComponent<Image>()!;

        game.ArrowUp = looks.ArrowUp;
        game.ArrowDown = looks.ArrowDown;
        game.HazradBlue = looks.HazardBlue;
        game.HazradOrange = looks.HazardOrange;
        game.White = looks.LightsOff;
        game.Orange = looks.LowBeam;
        game.Blue = looks.HighBeam;
    }

    private static void BuildEngineButton(SceneObject hud, GamePlay game, Looks looks)
    {
        var engine = UiKit.Button(hud, "EngineStartBtn", "ENGINE", UiKit.Bottom, new Vector2(-375, -40), new Vector2(190, 130), game,
            nameof(GamePlay.StartEngineBtn), fontSize: 36);
        var face = engine.SceneObject.GetComponent<Image>()!;
        face.Picture = looks.EngineOff;
        face.Color = Rgba.White;
        var running = new AnimationClip("Running") { Loop = true };
        running.Track("Label", TrackProperty.Color).Key(0, 1, 1, 1).Key(0.6f, 1, 0.9f, 0.4f).Key(1.2f, 1, 1, 1);
        engine.SceneObject.AddComponent<Animator>(a =>
        {
            a.States["Running"] = running;
            a.DefaultState = "Running";
            a.Enabled = false;
        });
        engine.SceneObject.SetActive(false);
        game.EngineStartBtn = engine.SceneObject;
        game.StartEnginesprite = looks.EngineOn;
        game.OffEnginesprite = looks.EngineOff;
    }

    private static void BuildPanels(SceneObject canvas, GamePlay game, Looks looks, int level)
    {
        var wide = new Vector2(380, 110);

        var objective = UiKit.Panel(canvas, "ObjectivePanel", new Vector2(1100, 520), "OBJECTIVE");
        game.ObjText = UiKit.Label(objective, "ObjText", "", 44, UiKit.Center, new Vector2(0, -10), new Vector2(980, 260));
        var gotIt = UiKit.Button(objective, "GotItbuton", "GOT IT", UiKit.Bottom, new Vector2(0, -40), wide, game, nameof(GamePlay.GotitButton), color: UiKit.GoodColor);
        game.GotItbuton = gotIt.SceneObject;
        objective.SetActive(false);
        game.ObjectivePanel = objective;

        var pause = UiKit.Dimmer(canvas, "PausePanel");
        var pauseBox = UiKit.Panel(pause, "Box", new Vector2(640, 620), "PAUSED");
        var resume = UiKit.Button(pauseBox, "Resume", "RESUME", UiKit.Top, new Vector2(0, 160), wide, game, nameof(GamePlay.Resume), color: UiKit.GoodColor);
        resume.IsCancel = true;
        UiKit.Button(pauseBox, "Restart", "RESTART", UiKit.Top, new Vector2(0, 300), wide, game, nameof(GamePlay.Restart));
        UiKit.Button(pauseBox, "Home", "HOME", UiKit.Top, new Vector2(0, 440), wide, game, nameof(GamePlay.Home));
        pause.SetActive(false);
        game.PausePanel = pause;

        var complete = UiKit.Dimmer(canvas, "LevelCompletePanel");
        var completeBox = UiKit.Panel(complete, "Box", new Vector2(760, 600), "LEVEL COMPLETE");
        // Level 6 pays nothing.
        UiKit.Label(completeBox, "Coins", level == 6 ? "+0" : "+350", 96, UiKit.Top, new Vector2(0, 150), new Vector2(600, 120), UiKit.AccentColor, bold: true);
        UiKit.Label(completeBox, "CoinsCaption", "COINS", 36, UiKit.Top, new Vector2(0, 270), new Vector2(600, 50));
        // There is no level after the last one: its completion goes home by itself.
        if (level < 14)
            UiKit.Button(completeBox, "NextBtn", "NEXT", UiKit.Bottom, new Vector2(200, -50), new Vector2(300, 110), game, nameof(GamePlay.NextBtn), color: UiKit.GoodColor);
        UiKit.Button(completeBox, "Home", "HOME", UiKit.Bottom, new Vector2(level < 14 ? -200 : 0, -50), new Vector2(300, 110), game, nameof(GamePlay.Home));
        complete.SetActive(false);
        game.LevelCompletePanel = complete;

        var fail = UiKit.Dimmer(canvas, "LevelFailPanel");
        var failBox = UiKit.Panel(fail, "Box", new Vector2(760, 460), "LEVEL FAILED");
        UiKit.Button(failBox, "Restart", "RESTART", UiKit.Bottom, new Vector2(-200, -60), new Vector2(300, 110), game, nameof(GamePlay.Restart), color: UiKit.DangerColor);
        UiKit.Button(failBox, "Home", "HOME", UiKit.Bottom, new Vector2(200, -60), new Vector2(300, 110), game, nameof(GamePlay.Home));
        fail.SetActive(false);
        game.LevelFailPanel = fail;

        game.SettingPanel = BuildSettings(canvas, game, looks);

        var ad = UiKit.Dimmer(canvas, "AdLoadingPanel", 0.8f);
        UiKit.Label(ad, "Text", "Loading ad...", 56, UiKit.Center, new Vector2(0, -60), new Vector2(800, 100));
        UiKit.Button(ad, "Close", "CLOSE", UiKit.Center, new Vector2(0, 90), new Vector2(300, 100), game, nameof(GamePlay.AdLoad));
        ad.SetActive(false);
        game.AdLoadingPanel = ad;

        var loading = UiKit.Fill(canvas, "LoadingPanel");
        loading.AddComponent<Image>(i => i.Color = new Rgba(0.05f, 0.07f, 0.12f));
        UiKit.Label(loading, "Title", "KERBSIDE", 110, UiKit.Center, new Vector2(0, -120), new Vector2(1200, 140), UiKit.AccentColor, bold: true);
        UiKit.Label(loading, "Text", "Loading...", 48, UiKit.Center, new Vector2(0, 40), new Vector2(900, 80));
        var bar = UiKit.Node(loading, "Bar", UiKit.Center, new Vector2(0, 140), new Vector2(900, 40));
        bar.AddComponent<Image>(i => { i.Color = new Rgba(0.16f, 0.19f, 0.27f); i.CornerRadius = 20; });
        var fill = UiKit.Fill(bar, "Fill", 5).AddComponent<Image>(i => { i.Color = UiKit.AccentColor; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.CornerRadius = 15; });
        var percent = UiKit.Label(loading, "Percent", "0.0%", 52, UiKit.Center, new Vector2(0, 220), new Vector2(400, 70), bold: true);
        loading.AddComponent<LoadingScript1>(l => { l.fill = fill; l.My_text = percent; });
        loading.SetActive(false);
        game.LoadingPanel = loading;
    }

    private static SceneObject BuildSettings(SceneObject canvas, GamePlay game, Looks looks)
    {
        var panel = UiKit.Panel(canvas, "SettingPanel", new Vector2(1200, 820), "SETTINGS");
        var settings = panel.AddComponent<SettingsPanel>();
        var size = new Vector2(300, 100);

        Image Option(string name, string label, float x, float y, string operation, Picture? picture)
        {
            var b = UiKit.Button(panel, name, label, UiKit.Top, new Vector2(x, y), size, settings, operation, fontSize: 36);
            var face = b.SceneObject.GetComponent<Image>()!;
            face.Picture = picture;
            face.Color = Rgba.White;
            return face;
        }

        UiKit.Label(panel, "GraphicsCaption", "GRAPHICS", 34, UiKit.Top, new Vector2(0, 120), new Vector2(600, 44), bold: true);
        settings.Low = Option("Low", "LOW", -340, 170, nameof(SettingsPanel.LowGraphics), looks.Plain);
        settings.Blance = Option("Medium", "MEDIUM", 0, 170, nameof(SettingsPanel.MediumGraphics), looks.Plain);
        settings.HD = Option("High", "HIGH", 340, 170, nameof(SettingsPanel.HighGraphics), looks.Chosen);

        UiKit.Label(panel, "ControlsCaption", "CONTROLS", 34, UiKit.Top, new Vector2(0, 300), new Vector2(600, 44), bold: true);
        settings.button = Option("Buttons", "BUTTONS", -340, 350, nameof(SettingsPanel.ControlButton), looks.Chosen);
        settings.Steering = Option("Steering", "WHEEL", 0, 350, nameof(SettingsPanel.ControlSteering), looks.Plain);
        settings.Touch = Option("Tilt", "TILT", 340, 350, nameof(SettingsPanel.ControlTouch), looks.Plain);

        UiKit.Label(panel, "MusicCaption", "MUSIC", 34, UiKit.Top, new Vector2(-380, 500), new Vector2(240, 44), align: TextAlign.Left, bold: true);
        settings.MusicSlider = UiKit.Slider(panel, "MusicSlider", UiKit.Top, new Vector2(110, 500), new Vector2(700, 44));
        UiKit.Label(panel, "SoundCaption", "SOUND", 34, UiKit.Top, new Vector2(-380, 580), new Vector2(240, 44), align: TextAlign.Left, bold: true);
        settings.GameSlider = UiKit.Slider(panel, "GameSlider", UiKit.Top, new Vector2(110, 580), new Vector2(700, 44));

        var save = UiKit.Button(panel, "SettingSaveButn", "SAVE", UiKit.Bottom, new Vector2(0, -40), new Vector2(340, 110), settings,
            nameof(SettingsPanel.SettingSaveButn), color: UiKit.GoodColor);
        save.IsCancel = true;

        settings.YellowLow = settings.YellowBlance = settings.YellowHD = looks.Chosen;
        settings.YellowButton = settings.yellowSteering = settings.YellowTouch = looks.Chosen;
        settings.BlueLow = settings.BlueBlance = settings.BlueHd = looks.Plain;
        settings.BlueButon = settings.BlueSttering = settings.BlueTouch = looks.Plain;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Plain-colour pictures until the icon painter lands.</summary>
    private sealed class Looks
    {
        public readonly Picture EngineOn = Swatch("EngineOn", new Rgba(0.2f, 0.72f, 0.32f));
        public readonly Picture EngineOff = Swatch("EngineOff", new Rgba(0.78f, 0.2f, 0.18f));
        public readonly Picture ArrowUp = Swatch("ArrowUp", new Rgba(0.3f, 0.55f, 0.9f));
        public readonly Picture ArrowDown = Swatch("ArrowDown", new Rgba(0.13f, 0.42f, 0.86f));
        public readonly Picture HazardBlue = Swatch("HazradBlue", new Rgba(0.13f, 0.42f, 0.86f));
        public readonly Picture HazardOrange = Swatch("HazradOrange", new Rgba(1f, 0.55f, 0.1f));
        public readonly Picture LightsOff = Swatch("White", new Rgba(0.75f, 0.75f, 0.78f));
        public readonly Picture LowBeam = Swatch("Orange", new Rgba(1f, 0.6f, 0.15f));
        public readonly Picture HighBeam = Swatch("Blue", new Rgba(0.25f, 0.55f, 1f));
        public readonly Picture Chosen = Swatch("Yellow", new Rgba(1f, 0.76f, 0.12f));
        public readonly Picture Plain = Swatch("PlainBlue", new Rgba(0.13f, 0.42f, 0.86f));

        /// <summary>A rounded button face of one colour, lighter at the top.</summary>
        private static Picture Swatch(string name, Rgba color)
        {
            const int w = 96, h = 56, radius = 14;
            var pixels = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var dx = Math.Max(0, Math.Max(radius - x, x - (w - 1 - radius)));
                    var dy = Math.Max(0, Math.Max(radius - y, y - (h - 1 - radius)));
                    var inside = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    var shade = 1.12f - 0.24f * y / h;
                    var i = (y * w + x) * 4;
                    pixels[i] = (byte)(Math.Min(1f, color.R * shade) * 255);
                    pixels[i + 1] = (byte)(Math.Min(1f, color.G * shade) * 255);
                    pixels[i + 2] = (byte)(Math.Min(1f, color.B * shade) * 255);
                    pixels[i + 3] = (byte)(inside * color.A * 255);
                }
            return new Picture(name, w, h, pixels);
        }
    }

    /// <summary>Short synthesised placeholder sounds.</summary>
    private static class Tones
    {
        private const int Rate = 22050;

        public static AudioClip Beep(string name, float hz, float seconds, float period = 0)
        {
            var length = Math.Max(seconds, period);
            var samples = new float[(int)(Rate * length)];
            var n = (int)(Rate * seconds);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                var envelope = MathF.Min(1, t * 80) * (1 - t / seconds);
                samples[i] = 0.35f * envelope * MathF.Sin(2 * MathF.PI * hz * t);
            }
            return new AudioClip(name, Rate, samples);
        }

        public static AudioClip Arpeggio(string name, float[] notes, float noteSeconds)
        {
            var per = (int)(Rate * noteSeconds);
            var samples = new float[per * notes.Length];
            for (var k = 0; k < notes.Length; k++)
                for (var i = 0; i < per; i++)
                {
                    var t = i / (float)Rate;
                    var envelope = MathF.Min(1, t * 60) * MathF.Exp(-3 * t / noteSeconds);
                    samples[k * per + i] = 0.22f * envelope * MathF.Sin(2 * MathF.PI * notes[k] * t);
                }
            return new AudioClip(name, Rate, samples);
        }
    }
}
