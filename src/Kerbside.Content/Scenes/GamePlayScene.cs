using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Content.Sounds;
using Kerbside.Content.World;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Missions;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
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
        BuildSounds(engine, game, world);
        BuildCountdown(engine, game, level);

        var hud = UiKit.Canvas(engine, "HUD", sortOrder: 0, keyboardNavigation: false);
        var panels = UiKit.Canvas(engine, "Panels", sortOrder: 10, keyboardNavigation: true);
        BuildHud(hud, game, world.Busses.Count > 0 ? world.Busses[bus] : null, level);
        BuildPanels(panels, game, level);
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

    private static void BuildSounds(Engine engine, GamePlay game, GameWorld world)
    {
        var root = new SceneObject(engine, "Sounds");
        SoundSource Source(SceneObject parent, string name, AudioClip clip, bool loop = false, bool playOnEnable = false)
        {
            var o = new SceneObject(engine, name, parent);
            return o.AddComponent<SoundSource>(s =>
            {
                s.Clip = clip;
                s.Loop = loop;
                s.PlayOnEnable = playOnEnable;
            });
        }

        game.CoinExplosion = Source(root, "CoinExplosion", SoundBank.Coin);
        game.SnpSound = Source(root, "SnpSound", SoundBank.CameraSnap);
        game.BussDoor = Source(root, "BussDoor", SoundBank.Door);
        game.StartEngineSound = Source(root, "StartEngineSound", SoundBank.Starter);
        game.KillEngineSound = Source(root, "KillEngineSound", SoundBank.EngineStop);
        game.indicatorsound = Source(root, "indicatorsound", SoundBank.IndicatorLoop, loop: true);
        game.TrafficHorn = Source(root, "TrafficHorn", SoundBank.Horn, loop: true);
        game.Winsound = Source(root, "Winsound", SoundBank.Win);
        game.losesound = Source(root, "losesound", SoundBank.Lose);
        game.SFXs = Source(root, "SFXs", SoundBank.Click);
        game.Music1 = Source(root, "Music1", SoundBank.Music(0), loop: true, playOnEnable: true);
        game.Music2 = Source(root, "Music2", SoundBank.Music(1), loop: true);
        game.Music3 = Source(root, "Music3", SoundBank.Music(2), loop: true);

        var effects = new List<SoundSource>
        {
            game.CoinExplosion, game.SnpSound, game.BussDoor, game.StartEngineSound, game.KillEngineSound,
            game.indicatorsound, game.TrafficHorn, game.Winsound, game.losesound, game.SFXs,
        };

        // The bus itself: engine loop, horn and the indicator relay. The game plays its own starter sound, so the
        // controller gets none (it would sound twice).
        var guard = root.AddComponent<HazardTickGuard>(g => g.Loop = game.indicatorsound);
        foreach (var parts in world.Busses)
        {
            var car = parts.Controller;
            if (car == null) continue;
            var sounds = new SceneObject(engine, "BusSounds", parts.Root);
            car.EngineSound ??= Source(sounds, "EngineSound", SoundBank.EngineLoop, loop: true);
            car.HornSound ??= Source(sounds, "HornSound", SoundBank.Horn, loop: true);
            car.IndicatorSound ??= Source(sounds, "IndicatorSound", SoundBank.IndicatorTick);
            effects.AddRange([car.EngineSound, car.HornSound, car.IndicatorSound]);
            guard.Cars.Add((car, car.IndicatorSound));
        }
        game.SFX = effects.Distinct().ToArray();
    }

    /// <summary>
    /// The hazard button plays the game's own relay loop; while it runs the bus's per-blink tick stays quiet, so
    /// the hazard does not tick twice.
    /// </summary>
    private sealed class HazardTickGuard : Behaviour
    {
        public SoundSource? Loop;
        public readonly List<(CarController Car, SoundSource Tick)> Cars = new();

        protected override void OnFrame()
        {
            var quiet = Loop != null && Loop.IsPlaying;
            foreach (var (car, tick) in Cars) car.IndicatorSound = quiet ? null : tick;
        }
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

    private static readonly Rgba Ink = new(0.05f, 0.06f, 0.09f);
    private static readonly Rgba PlateColor = new(0.06f, 0.08f, 0.13f, 0.78f);

    /// <summary>A button whose face is a painted picture; the label sits right of the face's icon, under it, or centred.</summary>
    private static Button FaceButton(SceneObject parent, string name, string? label, Vector2 anchor, Vector2 position, Vector2 size,
        Picture face, Behaviour? target = null, string? operation = null, float fontSize = 30, Faces.IconPlace place = Faces.IconPlace.Left)
    {
        var b = UiKit.Button(parent, name, null, anchor, position, size, target, operation);
        var image = b.SceneObject.GetComponent<Image>()!;
        image.Picture = face;
        image.Color = Rgba.White;
        image.CornerRadius = 0;
        if (label == null) return b;
        var body = size.Y - 5;
        Text t = place switch
        {
            Faces.IconPlace.Left => UiKit.Label(b.SceneObject, "Label", label, fontSize, UiKit.Left, new Vector2(body * 0.92f, -2),
                new Vector2(size.X - body * 0.92f - 10, body), align: TextAlign.Left, bold: true),
            Faces.IconPlace.Top => UiKit.Label(b.SceneObject, "Label", label, fontSize, UiKit.Bottom, new Vector2(0, -10),
                new Vector2(size.X - 8, fontSize * 1.2f), bold: true),
            _ => UiKit.Label(b.SceneObject, "Label", label, fontSize, UiKit.Center, new Vector2(0, -2), new Vector2(size.X - 16, body), bold: true),
        };
        t.Wrap = false;
        return b;
    }

    private static Picture Face(string name, Vector2 size, Rgba color, Picture? icon, Faces.IconPlace place = Faces.IconPlace.Left, Rgba? tint = null, bool ring = false) =>
        Faces.Face(name, (int)size.X, (int)size.Y, color, icon, tint, place, ring);

    /// <summary>A dark rounded plate behind HUD readouts so they read over any street.</summary>
    private static SceneObject Plate(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = UiKit.Node(parent, name, anchor, position, size);
        o.AddComponent<Image>(i =>
        {
            i.Color = PlateColor;
            i.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
            i.RaycastTarget = false;
        });
        return o;
    }

    private static void BuildHud(SceneObject hud, GamePlay game, BusParts? bus, int level)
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
        var levelPlate = Plate(hud, "LevelPlate", UiKit.TopLeft, new Vector2(156, 30), new Vector2(150, 112));
        UiKit.Label(levelPlate, "LevelCaption", "LEVEL", 28, UiKit.Top, new Vector2(0, 10), new Vector2(140, 36), UiKit.AccentColor, bold: true);
        game.LevelText = UiKit.Label(levelPlate, "LevelText", "1", 60, UiKit.Bottom, new Vector2(0, -6), new Vector2(140, 70), bold: true);

        // Top right: goal, music, settings; the fuel readout under them.
        var tile = new Vector2(124, 112);
        FaceButton(hud, "Record", "GOAL", UiKit.TopRight, new Vector2(-30, 30), tile,
            Face("GoalFace", tile, Faces.Blue, Icons.Flag, Faces.IconPlace.Top), game, nameof(GamePlay.Record), 22, Faces.IconPlace.Top);
        FaceButton(hud, "MusicBtn", "MUSIC", UiKit.TopRight, new Vector2(-168, 30), tile,
            Face("MusicFace", tile, Faces.Blue, Icons.Music, Faces.IconPlace.Top), game, nameof(GamePlay.MusicButton), 22, Faces.IconPlace.Top);
        FaceButton(hud, "SettingBtn", "SETUP", UiKit.TopRight, new Vector2(-306, 30), tile,
            Face("SetupFace", tile, Faces.Blue, Icons.Settings, Faces.IconPlace.Top), game, nameof(GamePlay.SettingBtn), 22, Faces.IconPlace.Top);

        var fuelPlate = Plate(hud, "FuelPlate", UiKit.TopRight, new Vector2(-30, 156), new Vector2(400, 60));
        UiKit.Picture(fuelPlate, "FuelIcon", Icons.Fuel, UiKit.Left, new Vector2(12, 0), new Vector2(44, 44), UiKit.AccentColor);
        game.fuel1 = FuelSlider(fuelPlate, "fuel1", UiKit.Left, new Vector2(70, 0), new Vector2(310, 26));

        var gauge = UiKit.Panel(hud, "FuelGage", new Vector2(600, 160), anchor: UiKit.Top, position: new Vector2(0, 272));
        UiKit.Picture(gauge, "Icon", Icons.Fuel, UiKit.Left, new Vector2(30, 0), new Vector2(90, 90), UiKit.AccentColor);
        UiKit.Label(gauge, "Caption", "REFUELLING", 36, UiKit.Top, new Vector2(50, 22), new Vector2(440, 50), UiKit.AccentColor, bold: true);
        game.fuel2 = FuelSlider(gauge, "fuel2", UiKit.Bottom, new Vector2(50, -34), new Vector2(420, 44));
        gauge.SetActive(false);
        game.FuelGage = gauge;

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
        game.CounterText = UiKit.Label(counter, "CounterText", "", 84, UiKit.Center, new Vector2(0, -2), new Vector2(220, 120), UiKit.AccentColor, bold: true);
        counter.SetActive(false);
        game.CounterImge = counter;

        var signal = UiKit.Panel(hud, "Signal", new Vector2(200, 130), anchor: UiKit.Right, position: new Vector2(-40, 110));
        UiKit.Label(signal, "Caption", "SIGNAL", 24, UiKit.Top, new Vector2(0, 8), new Vector2(180, 30), UiKit.AccentColor, bold: true);
        var signalText = UiKit.Label(signal, "SignalText", "15", 64, UiKit.Bottom, new Vector2(0, -8), new Vector2(180, 84), UiKit.DangerColor, bold: true);
        signal.SetActive(level == 13);
        game.timer.GetComponent<Countdown>()!.SignalText = signalText;

        // A round road sign: red ring, white face, the limit in black.
        var limitSize = new Vector2(170, 170);
        var limit = UiKit.Picture(hud, "SpeedLimit", SpeedSign(), UiKit.Right, new Vector2(-40, -130), limitSize);
        UiKit.Label(limit.SceneObject, "Value", "50", 68, UiKit.Center, new Vector2(0, -8), new Vector2(120, 80), Rgba.Black, bold: true);
        UiKit.Label(limit.SceneObject, "Unit", "km/h", 22, UiKit.Center, new Vector2(0, 38), new Vector2(100, 28), Ink, bold: true);
        limit.SceneObject.SetActive(false);
        game.SpeedLimit = limit.SceneObject;

        // Shown by a passenger stop with its objective: it confirms the objective like the panel's own button, and goes.
        var okSize = new Vector2(260, 110);
        var ok = FaceButton(hud, "OkBTn", "OK", UiKit.Bottom, new Vector2(0, -300), okSize, Face("OkFace", okSize, Faces.Green, Icons.Check), fontSize: 44);
        ok.Bind(game, nameof(GamePlay.GotitButton));
        ok.OnClick(() => ok.SceneObject.SetActive(false));
        ok.SceneObject.SetActive(false);
        game.OkBTn = ok.SceneObject;
    }

    private static Picture SpeedSign()
    {
        var p = new Painter(170, 170);
        p.FillCircle(new Vector2(85, 85), 84, new Rgba(0.2f, 0.2f, 0.22f));
        p.FillCircle(new Vector2(85, 85), 80, new Rgba(0.86f, 0.12f, 0.1f));
        p.FillCircle(new Vector2(85, 85), 62, Rgba.White);
        return p.ToPicture("SpeedLimitSign");
    }

    private static Slider FuelSlider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var s = UiKit.Slider(parent, name, anchor, position, size, FuelCapacity, 0, FuelCapacity);
        s.Interactable = false;
        s.ShowHandle = false;
        // Green while there is plenty, amber, then red as the tank runs dry.
        Bar(s, new Rgba(0.35f, 0.9f, 0.4f), new Rgba(0.95f, 0.25f, 0.15f));
        return s;
    }

    /// <summary>
    /// Draws a display-only slider as a bright bar of our own (the slider itself is the value the game reads and
    /// stays invisible, since the renderer greys out sliders the player cannot drag).
    /// </summary>
    private static void Bar(Slider slider, Rgba full, Rgba empty)
    {
        slider.BackgroundColor = Rgba.Clear;
        slider.FillColor = Rgba.Clear;
        var o = slider.SceneObject;
        var height = o.GetComponent<RectTransform>()!.SizeDelta.Y;
        UiKit.Fill(o, "Track").AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.02f, 0.03f, 0.05f, 0.85f);
            i.CornerRadius = height / 2;
            i.RaycastTarget = false;
        });
        var fill = UiKit.Fill(o, "Fill", 3).AddComponent<Image>(i =>
        {
            i.Color = full;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 1;
            i.CornerRadius = height / 2 - 3;
            i.RaycastTarget = false;
        });
        o.AddComponent<BarFollower>(b =>
        {
            b.Slider = slider;
            b.Fill = fill;
            b.Full = full;
            b.Empty = empty;
        });
    }

    private sealed class BarFollower : Behaviour
    {
        public Slider? Slider;
        public Image? Fill;
        public Rgba Full;
        public Rgba Empty;

        protected override void OnFrame() => Follow();

        protected override void OnEnabled() => Follow();

        private void Follow()
        {
            if (Slider == null || Fill == null) return;
            var v = Math.Clamp(Slider.NormalizedValue, 0f, 1f);
            Fill.FillAmount = v;
            // Full colour down to a third, then towards the empty colour.
            var t = Math.Clamp((0.35f - v) / 0.35f, 0f, 1f);
            Fill.Color = Rgba.Lerp(Full, Empty, t);
        }
    }

    /// <summary>Writes a slider's value as "n / max" beside it.</summary>
    private sealed class SliderReadout : Behaviour
    {
        public Slider? Slider;
        public Text? Text;
        private int _shown = -1;

        protected override void OnFrame()
        {
            if (Slider == null || Text == null) return;
            var v = (int)MathF.Round(Slider.Value);
            if (v == _shown) return;
            _shown = v;
            Text.Value = $"{v} / {(int)Slider.MaxValue}";
        }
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

    /// <summary>The vehicle package's driving overlay with the game's cockpit on it; hidden until the engine runs.</summary>
    private static void BuildControls(SceneObject hud, GamePlay game)
    {
        var driving = DrivingControls.Build(hud.Engine, hud);
        var controls = driving.SceneObject;
        game.Controls = controls;
        game.GassBTn = driving.Gas?.SceneObject;
        game.BrakeBTn = driving.Brake?.SceneObject;
        DressOverlay(driving);
        Cockpit(controls, driving, game);
    }

    /// <summary>Icons on the package's pedals and steer buttons; the package keeps tinting their plates when pressed.</summary>
    private static void DressOverlay(DrivingControls driving)
    {
        void Dress(HoldButton? control, Picture icon, float iconSize, float iconY, string? caption)
        {
            if (control == null) return;
            var o = control.SceneObject;
            var label = o.FindChild("Label");
            if (caption == null) label?.SetActive(false);
            else if (label?.GetComponent<Text>() is { } t)
            {
                t.FontSize = 30;
                var rect = label.GetComponent<RectTransform>()!;
                rect.Anchor(UiKit.Bottom, new Vector2(0, -14), new Vector2(rect.SizeDelta.X, 40));
            }
            var image = UiKit.Picture(o, "Icon", icon, UiKit.Center, new Vector2(0, iconY), new Vector2(iconSize));
            image.RaycastTarget = false;
        }

        Dress(driving.Gas, Icons.Pedal, 120, -30, "GAS");
        Dress(driving.Brake, Icons.Brake, 110, -20, "BRAKE");
        Dress(driving.SteerLeft, Icons.ArrowLeft, 130, 0, null);
        Dress(driving.SteerRight, Icons.ArrowRight, 130, 0, null);
    }

    /// <summary>
    /// The game's own cockpit: the dashboard toggle slides the package's dashboard row, the column on the left
    /// edge holds door, dashboard, mirror, view and hazard. The view and hazard keys of the row move into the
    /// column (their keyboard keys with them), because the game adds its own step to each.
    /// </summary>
    private static void Cockpit(SceneObject controls, DrivingControls driving, GamePlay game)
    {
        var size = new Vector2(200, 84);
        Button Column(string name, string label, int row, string? operation, Picture face) =>
            FaceButton(controls, name, label, UiKit.TopLeft, new Vector2(30, 170 + row * 94), size, face,
                operation == null ? null : game, operation, 28);

        var door = Column("DorBTn", "DOOR", 0, nameof(GamePlay.DoorBTn), Face("DoorFace", size, Faces.Blue, Icons.Door));
        var doorOpen = new AnimationClip("DoorBtnOpen");
        doorOpen.Track("Label", TrackProperty.Color).Key(0, 1, 1, 1).Key(0.3f, 1, 0.8f, 0.2f);
        var doorClose = new AnimationClip("BtnDoorClose");
        doorClose.Track("Label", TrackProperty.Color).Key(0, 1, 0.8f, 0.2f).Key(0.3f, 1, 1, 1);
        door.SceneObject.AddComponent<ClipPlayer>(p => p.Clips.AddRange([doorOpen, doorClose]));
        game.DorBTn = door.SceneObject;

        game.ArrowUp = Face("ArrowUp", size, Faces.Blue, Icons.ArrowUp);
        game.ArrowDown = Face("ArrowDown", size, Faces.Blue, Icons.ArrowDown);
        game.DashbordBtn = Column("DashbordBtn", "DASH", 1, nameof(GamePlay.DashBoardOnBTn), game.ArrowDown).SceneObject.GetComponent<Image>()!;
        Column("MirrorBtn", "MIRROR", 2, nameof(GamePlay.Mirror), Face("MirrorFace", size, Faces.Blue, Icons.Mirror));
        // The companion reads the camera mode first, then the overlay changes it.
        var view = Column("CameraBtn", "VIEW", 3, nameof(GamePlay.CameraChanger), Face("CameraFace", size, Faces.Blue, Icons.Camera));
        view.OnClick(() => driving.PressDashboard(DashboardButtonKind.CameraChange));
        game.HazradBlue = Face("HazradBlue", size, Faces.Blue, Icons.Hazard);
        game.HazradOrange = Face("HazradOrange", size, Faces.Orange, Icons.Hazard);
        var hazard = Column("HazardBtn", "HAZARD", 4, nameof(GamePlay.Parking), game.HazradBlue);
        hazard.OnClick(() => driving.PressDashboard(DashboardButtonKind.Hazard));
        game.Hazrad = hazard.SceneObject.GetComponent<Image>()!;

        foreach (var (kind, moved) in new[] { (DashboardButtonKind.CameraChange, view), (DashboardButtonKind.Hazard, hazard) })
        {
            if (driving.DashboardButtons.TryGetValue(kind, out var old)) old.SceneObject.SetActive(false);
            driving.DashboardIcons.Remove(kind);
            driving.DashboardButtons[kind] = moved;
        }

        // The package's row: icons on its keys, the headlight key shows the game's pictures.
        const float key = 96, gap = 10;
        var keySize = new Vector2(key, key);
        game.White = Face("White", keySize, Faces.Slate, Icons.Lights, Faces.IconPlace.Top, Rgba.White);
        game.Orange = Face("Orange", keySize, Faces.Slate, Icons.Lights, Faces.IconPlace.Top, new Rgba(1f, 0.66f, 0.15f));
        game.Blue = Face("Blue", keySize, Faces.Slate, Icons.Lights, Faces.IconPlace.Top, new Rgba(0.4f, 0.7f, 1f));
        var row = driving.DashboardRoot!;
        var icons = new Dictionary<DashboardButtonKind, Picture>
        {
            [DashboardButtonKind.Engine] = Icons.Engine,
            [DashboardButtonKind.Headlights] = Icons.Lights,
            [DashboardButtonKind.LeftIndicator] = Icons.ArrowLeft,
            [DashboardButtonKind.RightIndicator] = Icons.ArrowRight,
            [DashboardButtonKind.Horn] = Icons.Horn,
        };
        var shown = row.Children.Where(c => c.ActiveSelf).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var o = shown[i];
            o.GetComponent<RectTransform>()!.Anchor(UiKit.Left, new Vector2(i * (key + gap), 0), keySize);
            var label = o.FindChild("Label");
            if (label?.GetComponent<Text>() is { } t)
            {
                t.FontSize = 18;
                t.Value = t.Value switch { "ENG" => "ENGINE", "LIGHT" => "LIGHTS", "<<" => "LEFT", ">>" => "RIGHT", var v => v };
                label.GetComponent<RectTransform>()!.Anchor(UiKit.Bottom, new Vector2(0, -8), new Vector2(key - 6, 24));
            }
            var kind = driving.DashboardButtons.First(p => p.Value.SceneObject == o).Key;
            if (kind == DashboardButtonKind.Headlights)
            {
                var img = o.GetComponent<Image>()!;
                img.Picture = game.White;
                img.Color = Rgba.White;
                img.CornerRadius = 0;
                game.HedLight = img;
            }
            else if (icons.TryGetValue(kind, out var icon))
            {
                var io = UiKit.Picture(o, "Icon", icon, UiKit.Top, new Vector2(0, 10), new Vector2(52, 52));
                io.RaycastTarget = false;
            }
        }
        var rowRect = row.GetComponent<RectTransform>()!;
        rowRect.Anchor(UiKit.Bottom, new Vector2(0, -160), new Vector2(shown.Count * (key + gap) - gap, key));

        var down = new AnimationClip("DashboardDown");
        down.Track("", TrackProperty.AnchoredPosition).Key(0, 0, -160).Key(0.35f, 0, 140);
        var up = new AnimationClip("DashBoardUp");
        up.Track("", TrackProperty.AnchoredPosition).Key(0, 0, 140).Key(0.35f, 0, -160);
        row.AddComponent<ClipPlayer>(p => p.Clips.AddRange([down, up]));
        game.DashboardBtn = row;
    }

    private static void BuildEngineButton(SceneObject hud, GamePlay game)
    {
        var size = new Vector2(250, 120);
        game.StartEnginesprite = Face("StartEngine", size, Faces.Green, Icons.Engine);
        game.OffEnginesprite = Face("OffEngine", size, Faces.Red, Icons.Engine);
        var engine = FaceButton(hud, "EngineStartBtn", "ENGINE", UiKit.Bottom, new Vector2(0, -24), size, game.OffEnginesprite, game,
            nameof(GamePlay.StartEngineBtn), 34);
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
    }

    /// <summary>A modal box: a dim over the whole window first (it blocks presses behind), then the box's own look.</summary>
    private static SceneObject ModalBox(SceneObject parent, string name, Vector2 size, string title, Picture? icon = null)
    {
        var box = UiKit.Panel(parent, name, size);
        var dim = UiKit.Node(box, "Dim", UiKit.Center, Vector2.Zero, new Vector2(8000, 8000));
        dim.AddComponent<Image>(i => i.Color = new Rgba(0, 0, 0, 0.5f));
        var face = UiKit.Fill(box, "Face");
        face.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.09f, 0.11f, 0.17f, 0.97f);
            i.CornerRadius = 28;
            i.RaycastTarget = false;
        });
        Decorate(box, size, title, icon);
        return box;
    }

    /// <summary>A box on a full-window dimmer, named "Box" under it.</summary>
    private static (SceneObject Dimmer, SceneObject Box) DimmedBox(SceneObject parent, string name, Vector2 size, string title, Picture? icon = null, Rgba? accent = null)
    {
        var dimmer = UiKit.Dimmer(parent, name, 0.55f);
        var box = UiKit.Panel(dimmer, "Box", size);
        box.GetComponent<Image>()!.Color = new Rgba(0.09f, 0.11f, 0.17f, 0.97f);
        Decorate(box, size, title, icon, accent);
        return (dimmer, box);
    }

    /// <summary>A coloured band along the top of a box with its title (and an icon before it).</summary>
    private static void Decorate(SceneObject box, Vector2 size, string title, Picture? icon, Rgba? accent = null)
    {
        var color = accent ?? UiKit.AccentColor;
        var band = UiKit.Node(box, "Band", UiKit.Top, new Vector2(0, 0), new Vector2(size.X - 56, 10));
        band.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 6;
            i.RaycastTarget = false;
        });
        var shift = icon != null ? 40 : 0;
        UiKit.Label(box, "Title", title, 62, UiKit.Top, new Vector2(shift, 34), new Vector2(size.X - 60 - shift * 2, 86), color, bold: true);
        if (icon != null)
        {
            var width = title.Length * 38f;
            UiKit.Picture(box, "TitleIcon", icon, UiKit.Top, new Vector2(-width / 2 - 20, 44), new Vector2(66, 66), color).RaycastTarget = false;
        }
    }

    private static void BuildPanels(SceneObject canvas, GamePlay game, int level)
    {
        var wide = new Vector2(400, 110);
        var half = new Vector2(320, 110);
        Button Action(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Rgba color, Picture icon,
            Behaviour target, string operation) =>
            FaceButton(parent, name, label, anchor, position, size, Face(name + label + "Face", size, color, icon), target, operation, 40);

        var objective = ModalBox(canvas, "ObjectivePanel", new Vector2(1100, 540), "OBJECTIVE", Icons.Flag);
        game.ObjText = UiKit.Label(objective, "ObjText", "", 44, UiKit.Center, new Vector2(0, -10), new Vector2(980, 260));
        var gotIt = Action(objective, "GotItbuton", "GOT IT", UiKit.Bottom, new Vector2(0, -44), wide, Faces.Green, Icons.Check, game, nameof(GamePlay.GotitButton));
        game.GotItbuton = gotIt.SceneObject;
        objective.SetActive(false);
        game.ObjectivePanel = objective;

        var (pause, pauseBox) = DimmedBox(canvas, "PausePanel", new Vector2(640, 640), "PAUSED", Icons.Pause);
        var resume = Action(pauseBox, "Resume", "RESUME", UiKit.Top, new Vector2(0, 170), wide, Faces.Green, Icons.Play, game, nameof(GamePlay.Resume));
        resume.IsCancel = true;
        Action(pauseBox, "Restart", "RESTART", UiKit.Top, new Vector2(0, 310), wide, Faces.Blue, Icons.Restart, game, nameof(GamePlay.Restart));
        Action(pauseBox, "Home", "HOME", UiKit.Top, new Vector2(0, 450), wide, Faces.Blue, Icons.Home, game, nameof(GamePlay.Home));
        pause.SetActive(false);
        game.PausePanel = pause;

        var (complete, completeBox) = DimmedBox(canvas, "LevelCompletePanel", new Vector2(800, 620), "LEVEL COMPLETE", accent: UiKit.GoodColor);
        var reward = Plate(completeBox, "Reward", UiKit.Top, new Vector2(0, 140), new Vector2(520, 200));
        UiKit.Picture(reward, "CoinIcon", Icons.Coin, UiKit.Left, new Vector2(40, -14), new Vector2(120, 120)).RaycastTarget = false;
        // Level 6 pays nothing.
        UiKit.Label(reward, "Coins", level == 6 ? "+0" : "+350", 100, UiKit.Left, new Vector2(180, -14), new Vector2(320, 120), UiKit.AccentColor, TextAlign.Left, bold: true);
        UiKit.Label(reward, "CoinsCaption", "COINS EARNED", 32, UiKit.Bottom, new Vector2(0, -14), new Vector2(480, 44), bold: true);
        // There is no level after the last one: its completion goes home by itself.
        if (level < 14)
            Action(completeBox, "NextBtn", "NEXT", UiKit.Bottom, new Vector2(180, -50), half, Faces.Green, Icons.Play, game, nameof(GamePlay.NextBtn));
        Action(completeBox, "Home", "HOME", UiKit.Bottom, new Vector2(level < 14 ? -180 : 0, -50), half, Faces.Blue, Icons.Home, game, nameof(GamePlay.Home));
        complete.SetActive(false);
        game.LevelCompletePanel = complete;

        var (fail, failBox) = DimmedBox(canvas, "LevelFailPanel", new Vector2(800, 500), "LEVEL FAILED", accent: UiKit.DangerColor);
        UiKit.Label(failBox, "Hint", "Have another go!", 40, UiKit.Top, new Vector2(0, 150), new Vector2(700, 60));
        Action(failBox, "Restart", "RESTART", UiKit.Bottom, new Vector2(-180, -60), half, Faces.Red, Icons.Restart, game, nameof(GamePlay.Restart));
        Action(failBox, "Home", "HOME", UiKit.Bottom, new Vector2(180, -60), half, Faces.Blue, Icons.Home, game, nameof(GamePlay.Home));
        fail.SetActive(false);
        game.LevelFailPanel = fail;

        game.SettingPanel = BuildSettings(canvas);

        var ad = UiKit.Dimmer(canvas, "AdLoadingPanel", 0.8f);
        UiKit.Label(ad, "Text", "Loading ad...", 56, UiKit.Center, new Vector2(0, -60), new Vector2(800, 100));
        var closeSize = new Vector2(300, 100);
        FaceButton(ad, "Close", "CLOSE", UiKit.Center, new Vector2(0, 90), closeSize, Face("AdCloseFace", closeSize, Faces.Blue, null), game,
            nameof(GamePlay.AdLoad), 40, Faces.IconPlace.None);
        ad.SetActive(false);
        game.AdLoadingPanel = ad;

        var loading = UiKit.Fill(canvas, "LoadingPanel");
        loading.AddComponent<Image>(i => i.Color = new Rgba(0.05f, 0.07f, 0.12f));
        UiKit.Picture(loading, "Icon", Icons.SteeringWheel, UiKit.Center, new Vector2(0, -290), new Vector2(140, 140), UiKit.AccentColor);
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

    private static SceneObject BuildSettings(SceneObject canvas)
    {
        var panel = ModalBox(canvas, "SettingPanel", new Vector2(1200, 840), "SETTINGS", Icons.Settings);
        var settings = panel.AddComponent<SettingsPanel>();
        var size = new Vector2(300, 100);
        var yellow = Face("Yellow", size, Faces.Yellow, null, Faces.IconPlace.None, ring: true);
        var blue = Face("PlainBlue", size, Faces.Blue, null, Faces.IconPlace.None);

        Image Option(string name, string label, float x, float y, string operation, Picture picture) =>
            FaceButton(panel, name, label, UiKit.Top, new Vector2(x, y), size, picture, settings, operation, 36, Faces.IconPlace.None)
                .SceneObject.GetComponent<Image>()!;

        void Caption(string name, string text, Picture icon, float y)
        {
            UiKit.Picture(panel, name + "Icon", icon, UiKit.Top, new Vector2(-150, y - 4), new Vector2(44, 44), UiKit.AccentColor).RaycastTarget = false;
            UiKit.Label(panel, name, text, 34, UiKit.Top, new Vector2(20, y), new Vector2(300, 44), bold: true);
        }

        Caption("GraphicsCaption", "GRAPHICS", Icons.Camera, 140);
        settings.Low = Option("Low", "LOW", -340, 192, nameof(SettingsPanel.LowGraphics), blue);
        settings.Blance = Option("Medium", "MEDIUM", 0, 192, nameof(SettingsPanel.MediumGraphics), blue);
        settings.HD = Option("High", "HIGH", 340, 192, nameof(SettingsPanel.HighGraphics), yellow);

        Caption("ControlsCaption", "CONTROLS", Icons.SteeringWheel, 320);
        settings.button = Option("Buttons", "BUTTONS", -340, 372, nameof(SettingsPanel.ControlButton), yellow);
        settings.Steering = Option("Steering", "WHEEL", 0, 372, nameof(SettingsPanel.ControlSteering), blue);
        settings.Touch = Option("Tilt", "TILT", 340, 372, nameof(SettingsPanel.ControlTouch), blue);

        UiKit.Picture(panel, "MusicIcon", Icons.Music, UiKit.Top, new Vector2(-470, 514), new Vector2(48, 48), UiKit.AccentColor).RaycastTarget = false;
        UiKit.Label(panel, "MusicCaption", "MUSIC", 34, UiKit.Top, new Vector2(-330, 518), new Vector2(200, 44), align: TextAlign.Left, bold: true);
        settings.MusicSlider = UiKit.Slider(panel, "MusicSlider", UiKit.Top, new Vector2(130, 518), new Vector2(660, 44));
        UiKit.Picture(panel, "SoundIcon", Icons.Horn, UiKit.Top, new Vector2(-470, 594), new Vector2(48, 48), UiKit.AccentColor).RaycastTarget = false;
        UiKit.Label(panel, "SoundCaption", "SOUND", 34, UiKit.Top, new Vector2(-330, 598), new Vector2(200, 44), align: TextAlign.Left, bold: true);
        settings.GameSlider = UiKit.Slider(panel, "GameSlider", UiKit.Top, new Vector2(130, 598), new Vector2(660, 44));

        var saveSize = new Vector2(340, 110);
        var save = FaceButton(panel, "SettingSaveButn", "SAVE", UiKit.Bottom, new Vector2(0, -40), saveSize, Face("SaveFace", saveSize, Faces.Green, Icons.Check),
            settings, nameof(SettingsPanel.SettingSaveButn), 40);
        save.IsCancel = true;

        settings.YellowLow = settings.YellowBlance = settings.YellowHD = yellow;
        settings.YellowButton = settings.yellowSteering = settings.YellowTouch = yellow;
        settings.BlueLow = settings.BlueBlance = settings.BlueHd = blue;
        settings.BlueButon = settings.BlueSttering = settings.BlueTouch = blue;
        panel.SetActive(false);
        return panel;
    }
}
