using System.Numerics;
using System.Text.Json;
using Kerbside.Content.Meshes;
using Kerbside.Content.Pictures;
using Kerbside.Content.Sounds;
using Kerbside.Content.World;
using Kerbside.Game.Frontend;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

/// <summary>
/// The menu scene: a title screen over a small plaza with the buses on show, the bus choice, the mode and level
/// lists, settings, the exit question and the loading screen that starts a level.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const int LevelCount = 15;

    /// <summary>Where the buses stand on show, on top of the turntable.</summary>
    public static readonly Vector3 DisplaySpot = new(0, 0.3f, 0);

    /// <summary>The buses on sale, in the one order every bus list uses. The city's catalogue can take this place.</summary>
    public static IReadOnlyList<BusSpec> Buses => BusCatalog.Specs;

    /// <summary>The four values the bus panel's bars show, in the first bus's order.</summary>
    public static float[] BarValues => [Buses[0].Speed, Buses[0].Handling, Buses[0].Brakes, Buses[0].Capacity];

    public static SceneDefinition Definition { get; } =
        new(Name, (scene, prepared) => Build(scene, prepared as MenuAssets ?? Prepare(_ => { })), p => Prepare(p));

    /// <summary>Everything the menu needs that no engine object owns: meshes, sounds and the web addresses.</summary>
    public sealed class MenuAssets
    {
        public required MenuLinks Links { get; init; }
        public required MeshData Plaza { get; init; }
        public required MeshData Turntable { get; init; }
        public required MeshData[] Buses { get; init; }
        public required AudioClip Music { get; init; }
        public required AudioClip Click { get; init; }
    }

    public static MenuAssets Prepare(Action<float> progress)
    {
        var links = MenuLinks.Load(MenuLinks.DefaultPath);
        progress(0.1f);
        var buses = new MeshData[Buses.Count];
        for (var i = 0; i < buses.Length; i++) buses[i] = BusCatalog.BodyMesh(i);
        progress(0.3f);
        var plaza = PlazaMesh();
        var turntable = TurntableMesh();
        progress(0.5f);
        var music = SoundBank.MenuMusic;
        progress(0.95f);
        return new MenuAssets
        {
            Links = links,
            Plaza = plaza,
            Turntable = turntable,
            Buses = buses,
            Music = music,
            Click = SoundBank.Click,
        };
    }

    /// <summary>What the builder made, for tests and tools that look inside the scene.</summary>
    public sealed class MenuObjects
    {
        public MainMenu Menu = null!;
        public VehicleSelection Vehicles = null!;
        public LoadingScript Loader = null!;
        public SceneObject Canvas = null!;
    }

    public static MenuObjects Build(Scene scene, MenuAssets assets)
    {
        var e = scene.Engine;
        scene.Environment.FogStart = 90f;
        scene.Environment.FogEnd = 300f;

        // The plaza and the turntable with the display spot.
        var world = new SceneObject(e, "World") { IsStatic = true };
        new SceneObject(e, "Plaza", world) { IsStatic = true }.AddComponent<MeshRenderer>(r => r.Mesh = assets.Plaza);
        var spot = new SceneObject(e, "BusPosition", world);
        spot.Transform.Position = DisplaySpot;
        new SceneObject(e, "Turntable", world).AddComponent<MeshRenderer>(r => r.Mesh = assets.Turntable);
        var dustObject = new SceneObject(e, "Dust", spot);
        dustObject.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var dust = dustObject.AddComponent<ParticleEffect>(p =>
        {
            p.Color = new Rgba(0.82f, 0.74f, 0.6f);
            p.Count = 48;
            p.Lifetime = 1.1f;
            p.Speed = 4.5f;
            p.Size = 0.35f;
            p.Gravity = 1.5f;
        });

        // The buses on show: only the first one starts active; each turns slowly on the spot.
        var busRoot = new SceneObject(e, "DisplayBuses");
        var vehicles = new SceneObject[assets.Buses.Length];
        for (var i = 0; i < vehicles.Length; i++)
        {
            var bus = new SceneObject(e, "Bus" + i, busRoot);
            bus.Transform.Position = DisplaySpot;
            bus.Transform.EulerAngles = new Vector3(0, 35, 0);
            BusCatalog.BuildDisplayModel(e, i, bus);
            bus.AddComponent<Rotator>(r =>
            {
                r.curve = FloatCurve.Constant(1f);
                r.speed = 0.35f;
            });
            if (i != 0) bus.SetActive(false);
            vehicles[i] = bus;
        }

        // The menu camera looks over the plaza with the bus to the right of the menu; w frames the bus alone.
        var cameras = new SceneObject(e, "Cameras");
        var menuCamera = new SceneObject(e, "MenuCamera", cameras);
        menuCamera.Transform.Position = new Vector3(13.5f, 5f, 16.5f);
        menuCamera.Transform.LookAt(new Vector3(-4f, 1.9f, 3.4f));
        menuCamera.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var busCamera = new SceneObject(e, "w", cameras);
        busCamera.Transform.Position = new Vector3(11f, 4.4f, -12f);
        busCamera.Transform.LookAt(new Vector3(0, 0.9f, 0));
        busCamera.AddComponent<Camera>(c => c.FieldOfView = 50f);
        busCamera.SetActive(false);

        // The controller and its sound sources.
        var controller = new SceneObject(e, "MainMenu");
        var music = new SceneObject(e, "Music", controller).AddComponent<SoundSource>(s =>
        {
            s.Clip = assets.Music;
            s.Loop = true;
            s.PlayOnEnable = true;
            s.Volume = 0.5f;
        });
        var sfx = new SceneObject(e, "Sfx", controller).AddComponent<SoundSource>(s =>
        {
            s.Clip = assets.Click;
            s.Volume = 0.5f;
        });
        var menu = controller.AddComponent<MainMenu>(m =>
        {
            m.PrivacyPolicyUrl = assets.Links.PrivacyPolicy;
            m.DeveloperPageUrl = assets.Links.DeveloperPage;
            m.StorePageUrl = assets.Links.StorePage;
        });
        menu.Music = music;
        menu.Sfx = sfx;
        menu.BusPosition = spot;
        menu.CameraSystems = cameras;
        menu.MenuCamera = menuCamera;
        menu.w = busCamera;
        menu.Particles = dust;

        var canvas = UiKit.Canvas(e, "Canvas");
        var menuPanel = BuildMenuPanel(canvas, menu);
        var (vehiclePanel, selection) = BuildVehiclePanel(canvas, menu, controller, menuPanel, vehicles, spot, dust, sfx);
        var modePanel = BuildModePanel(canvas, menu);
        selection.ModePanel = modePanel;
        var levelPanel = BuildLevelPanel(canvas, menu);
        BuildSettingsPanel(canvas, menu);
        BuildExitPanel(canvas, menu);
        var loader = BuildLoadingPanel(canvas, menu);
        BuildAdLoadingPanel(canvas, menu);

        menu.menuPanel = menuPanel;
        menu.VehicleSelectionPanel = vehiclePanel;
        menu.ModePanel = modePanel;
        menu.LevelSelectionPanel = levelPanel;

        // Every other button clicks too; the vehicle panel's buttons click through their own handlers.
        canvas.Walk(o =>
        {
            if (o.GetComponent<Button>() is { } b && !IsUnder(o, vehiclePanel)) b.OnClick(() => sfx.PlayOneShot());
        });

        return new MenuObjects { Menu = menu, Vehicles = selection, Loader = loader, Canvas = canvas };
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static SceneObject BuildMenuPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Fill(canvas, "MenuPanel");
        UiKit.Label(panel, "Title", "KERBSIDE", 132, UiKit.TopLeft, new Vector2(90, 50), new Vector2(1000, 150), UiKit.AccentColor, TextAlign.Left, bold: true);
        UiKit.Label(panel, "Subtitle", "CITY BUS DRIVER", 44, UiKit.TopLeft, new Vector2(98, 190), new Vector2(900, 56), align: TextAlign.Left);

        var column = UiKit.Panel(panel, "Buttons", new Vector2(560, 780), anchor: UiKit.Left, position: new Vector2(90, 130));
        var play = UiKit.Button(column, "Play", "PLAY", UiKit.Top, new Vector2(0, 34), new Vector2(480, 120), menu, nameof(MainMenu.Play), color: UiKit.GoodColor, fontSize: 64);
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [play]);
        (string Name, string Label, string Op)[] items =
        [
            ("Settings", "SETTINGS", nameof(MainMenu.Setting)),
            ("MoreGames", "MORE GAMES", nameof(MainMenu.MoreGames)),
            ("RateUs", "RATE US", nameof(MainMenu.RateUs)),
            ("Share", "SHARE", nameof(MainMenu.Share)),
            ("PrivacyPolicy", "PRIVACY POLICY", nameof(MainMenu.PrivacyPolicy)),
        ];
        for (var i = 0; i < items.Length; i++)
            UiKit.Button(column, items[i].Name, items[i].Label, UiKit.Top, new Vector2(0, 172 + i * 98), new Vector2(480, 84), menu, items[i].Op, fontSize: 40);
        var exit = UiKit.Button(column, "Exit", "EXIT", UiKit.Top, new Vector2(0, 172 + items.Length * 98), new Vector2(480, 84), menu, nameof(MainMenu.MenuExit), color: UiKit.DangerColor, fontSize: 40);
        exit.IsCancel = true;

        menu.CoinText = CoinBadge(panel, "Coins", "0");
        var hint = UiKit.Node(panel, "Hint", UiKit.BottomRight, new Vector2(-50, -36), new Vector2(880, 56));
        hint.AddComponent<Image>(i =>
        {
            i.Color = UiKit.PanelColor;
            i.CornerRadius = 28;
        });
        UiKit.Label(hint, "Text", "Tab / arrows to move  -  Enter to choose  -  Esc to go back", 28, UiKit.Center, Vector2.Zero,
            new Vector2(840, 44), UiKit.TextColor.WithAlpha(0.85f));
        return panel;
    }

    /// <summary>A coin count in the top-right corner.</summary>
    private static Text CoinBadge(SceneObject parent, string name, string value)
    {
        var badge = UiKit.Node(parent, name, UiKit.TopRight, new Vector2(-50, 50), new Vector2(330, 96));
        badge.AddComponent<Image>(i =>
        {
            i.Color = UiKit.PanelColor;
            i.CornerRadius = 48;
        });
        UiKit.Picture(badge, "Coin", Icons.Coin, UiKit.Left, new Vector2(14, 0), new Vector2(72, 72));
        var t = UiKit.Label(badge, "Value", value, 52, UiKit.Right, new Vector2(-30, 0), new Vector2(210, 80), UiKit.AccentColor, TextAlign.Right, bold: true);
        t.Wrap = false;
        return t;
    }

    private static (SceneObject, VehicleSelection) BuildVehiclePanel(SceneObject canvas, MainMenu menu, SceneObject controller, SceneObject menuPanel,
        SceneObject[] vehicles, SceneObject spot, ParticleEffect dust, SoundSource click)
    {
        var panel = UiKit.Fill(canvas, "VehicleSelectionPanel");
        panel.SetActive(false);
        var hidePanel = panel.AddComponent<PanelToggle>(t => t.Target = panel);

        UiKit.Label(panel, "Title", "CHOOSE YOUR BUS", 72, UiKit.Top, new Vector2(0, 40), new Vector2(1100, 90), UiKit.AccentColor, bold: true);
        var name = UiKit.Label(panel, "BusName", Buses[0].Name.ToUpperInvariant(), 50, UiKit.Top, new Vector2(0, 132), new Vector2(1100, 70));

        var back = UiKit.Button(panel, "Back", "BACK", UiKit.TopLeft, new Vector2(50, 50), new Vector2(240, 96), fontSize: 40);
        back.IsCancel = true;
        var earning = CoinBadge(panel, "Coins", "$0");

        var left = UiKit.Button(panel, "LeftBtn", null, UiKit.Left, new Vector2(60, -60), new Vector2(150, 150), icon: Icons.ChevronLeft);
        var right = UiKit.Button(panel, "RightBtn", null, UiKit.Right, new Vector2(-60, -60), new Vector2(150, 150), icon: Icons.ChevronRight);

        // The strip at the bottom: four bars, and the select or buy button.
        var strip = UiKit.Panel(panel, "Specs", new Vector2(1640, 250), anchor: UiKit.Bottom, position: new Vector2(0, -40));
        string[] barNames = ["SPEED", "HANDLING", "BRAKES", "CAPACITY"];
        var bars = new Slider[4];
        var values = BarValues;
        for (var k = 0; k < 4; k++)
        {
            var col = k / 2;
            var row = k % 2;
            var x = 50 + col * 600;
            var y = 50 + row * 95;
            UiKit.Label(strip, barNames[k] + "Label", barNames[k], 34, UiKit.TopLeft, new Vector2(x, y), new Vector2(220, 50), align: TextAlign.Left, bold: true);
            var bar = UiKit.Slider(strip, barNames[k] + "Bar", UiKit.TopLeft, new Vector2(x + 230, y + 10), new Vector2(330, 30), values[k]);
            // Display only: not draggable. Drawn dimmed as any inactive slider, so its fill starts brighter.
            bar.Interactable = false;
            bar.ShowHandle = false;
            bar.FillColor = new Rgba(1.6f, 1.25f, 0.2f, 1.43f);
            bars[k] = bar;
        }

        var select = UiKit.Button(strip, "SelectBtn", "SELECT", UiKit.Right, new Vector2(-50, 0), new Vector2(360, 150), color: UiKit.GoodColor, fontSize: 56);
        var buy = UiKit.Button(strip, "BuyBtn", null, UiKit.Right, new Vector2(-50, 0), new Vector2(360, 150), color: UiKit.AccentColor);
        UiKit.Label(buy.SceneObject, "Caption", "UNLOCK", 36, UiKit.Top, new Vector2(0, 18), new Vector2(320, 46), UiKit.PanelColor, bold: true);
        var price = UiKit.Label(buy.SceneObject, "Price", "$0", 56, UiKit.Bottom, new Vector2(0, -18), new Vector2(320, 70), UiKit.PanelColor, bold: true);
        price.Wrap = false;
        buy.SceneObject.SetActive(false);

        // The dialog for a bus the coins do not reach yet.
        var dialog = UiKit.Dimmer(panel, "InsufficientCashDialoge", 0.6f);
        dialog.SetActive(false);
        var hideDialog = dialog.AddComponent<PanelToggle>(t => t.Target = dialog);
        var box = UiKit.Panel(dialog, "Box", new Vector2(900, 480), "NOT ENOUGH COINS");
        UiKit.Label(box, "Message", "Finish levels to earn coins: each completed level pays 350. You can still drive the bus you have.", 38,
            UiKit.Center, new Vector2(0, -20), new Vector2(780, 150));
        var drive = UiKit.Button(box, "DriveMyBus", "DRIVE MY BUS", UiKit.Bottom, new Vector2(-200, -44), new Vector2(370, 100), fontSize: 38);
        var ok = UiKit.Button(box, "Ok", "OK", UiKit.Bottom, new Vector2(200, -44), new Vector2(300, 100), color: UiKit.GoodColor);
        ok.IsCancel = true;
        dialog.AddComponent<FocusOnShow>(f => f.Candidates = [ok]);
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [select, buy]);

        var selection = panel.AddComponent<VehicleSelection>(v =>
        {
            v.InsufficientCashDialoge = dialog;
            v.VehicleselectionPanel = panel;
            v.BuusSpwan = spot;
            v.sliders = bars;
            v.slidersValues = values;
            v.LeftBtn = left.SceneObject;
            v.RightBtn = right.SceneObject;
            v.Vehicles = vehicles;
            v.Price = Buses.Select(s => s.Price).ToArray();
            v.SelectBtn = select.SceneObject;
            v.BuyBtn = buy.SceneObject;
            v.PriceInBuyBtn = price;
            v.EarningTxt = earning;
            v.dust = dust;
            v.MainMenuPanel = menuPanel;
            v.Mainmenuscript = controller;
            v.ClickSource = click;
        });
        panel.AddComponent<VehicleNameLabel>(l =>
        {
            l.Selection = selection;
            l.Names = Buses.Select(s => s.Name.ToUpperInvariant()).ToArray();
            l.Label = name;
        });

        back.Bind(selection, nameof(VehicleSelection.BackFunc));
        left.Bind(selection, nameof(VehicleSelection.LeftFunc));
        right.Bind(selection, nameof(VehicleSelection.RightFunc));
        // Moving on closes the bus view, so the mode and level lists stand alone over the plaza.
        select.Bind(selection, nameof(VehicleSelection.SelectFunc)).Bind(hidePanel, nameof(PanelToggle.Hide));
        buy.Bind(selection, nameof(VehicleSelection.BuyBtnFunc));
        ok.Bind(selection, nameof(VehicleSelection.InsufficientCashOk));
        drive.Bind(selection, nameof(VehicleSelection.UnlockFuncNO)).Bind(hideDialog, nameof(PanelToggle.Hide)).Bind(hidePanel, nameof(PanelToggle.Hide));

        menu.sliders = bars;
        menu.slidersValues = values;
        menu.PriceText = price;
        menu.notEnoughPanel = dialog;
        return (panel, selection);
    }

    private static SceneObject BuildModePanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "ModePanel", 0.45f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(1000, 640), "GAME MODE");
        var career = UiKit.Button(box, "Career", null, UiKit.Center, new Vector2(0, -10), new Vector2(560, 280), menu, nameof(MainMenu.CareerMode), color: UiKit.GoodColor);
        UiKit.Label(career.SceneObject, "Label", "CAREER", 72, UiKit.Center, new Vector2(0, -34), new Vector2(520, 90), bold: true);
        UiKit.Label(career.SceneObject, "Caption", "15 levels across the city", 34, UiKit.Center, new Vector2(0, 56), new Vector2(520, 50));
        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(0, -40), new Vector2(300, 96), menu, nameof(MainMenu.ModeBackBtn), fontSize: 40);
        back.IsCancel = true;
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [career]);
        return panel;
    }

    private static SceneObject BuildLevelPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "LevelSelectionPanel", 0.45f);
        panel.SetActive(false);
        var hidePanel = panel.AddComponent<PanelToggle>(t => t.Target = panel);
        var box = UiKit.Panel(panel, "Box", new Vector2(1440, 900), "SELECT LEVEL");

        // The grid slides in when the list first opens; its animator is switched off once that has played.
        var content = UiKit.Node(box, "Content", UiKit.Center, new Vector2(0, 10), new Vector2(1240, 580));
        var intro = new AnimationClip("Intro");
        intro.Track("", TrackProperty.AnchoredPosition).Key(0, 1500, 10).Key(0.45f, -24, 10).Key(0.6f, 0, 10);
        content.AddComponent<Animator>(a =>
        {
            a.States["Intro"] = intro;
            a.DefaultState = "Intro";
        });

        var buttons = new Button[LevelCount];
        for (var i = 0; i < LevelCount; i++)
        {
            var col = i % 5;
            var row = i / 5;
            var b = UiKit.Button(content, "Level" + (i + 1), null, UiKit.TopLeft, new Vector2(col * 256, row * 210), new Vector2(216, 160), menu, null);
            b.Bind(menu, nameof(MainMenu.SelectLevel), i).Bind(hidePanel, nameof(PanelToggle.Hide));
            // Only the first level is open as authored; the menu opens the rest as they are unlocked.
            b.Interactable = i == 0;
            var o = b.SceneObject;
            var number = UiKit.Label(o, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 72, UiKit.Center, new Vector2(0, 14), new Vector2(200, 90), bold: true);
            UiKit.Label(o, "Caption", "LEVEL", 28, UiKit.Top, new Vector2(0, 12), new Vector2(200, 36), UiKit.TextColor.WithAlpha(0.8f));
            var lockIcon = UiKit.Picture(o, "Lock", Icons.Lock, UiKit.Center, new Vector2(0, 14), new Vector2(84, 84));
            lockIcon.RaycastTarget = false;
            o.AddComponent<LockOverlay>(l =>
            {
                l.Button = b;
                l.Lock = lockIcon.SceneObject;
                l.Label = number;
            });
            buttons[i] = b;
        }
        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(0, -40), new Vector2(300, 96), menu, nameof(MainMenu.LevelBack), fontSize: 40);
        back.IsCancel = true;
        // The newest open level is the likely next one.
        panel.AddComponent<FocusOnShow>(f =>
        {
            f.Candidates = buttons;
            f.PreferLast = true;
        });

        menu.button = buttons;
        menu.Content = content;
        return panel;
    }

    private static void BuildSettingsPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "SettingPanel", 0.55f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(1320, 920), "SETTINGS");

        Image Choice(string name, string label, int index, float y, Picture? picture, string operation)
        {
            var o = UiKit.Node(box, name, UiKit.TopLeft, new Vector2(90 + index * 390, y), new Vector2(360, 100));
            var image = o.AddComponent<Image>(i => i.Picture = picture);
            o.AddComponent<Button>().Bind(menu, operation);
            var t = UiKit.Label(o, "Label", label, 40, UiKit.Center, Vector2.Zero, new Vector2(340, 90), UiKit.PanelColor, bold: true);
            t.Wrap = false;
            return image;
        }

        UiKit.Label(box, "Graphics", "GRAPHICS", 38, UiKit.TopLeft, new Vector2(90, 140), new Vector2(500, 50), UiKit.AccentColor, TextAlign.Left, bold: true);
        menu.Low = Choice("Low", "LOW", 0, 200, Unchosen("BlueLow"), nameof(MainMenu.LowGraphics));
        menu.Blance = Choice("Medium", "MEDIUM", 1, 200, Unchosen("BlueBlance"), nameof(MainMenu.MediumGraphics));
        menu.HD = Choice("High", "HIGH", 2, 200, Chosen("YellowHD"), nameof(MainMenu.HighGraphics));

        UiKit.Label(box, "Controls", "DRIVING CONTROLS", 38, UiKit.TopLeft, new Vector2(90, 340), new Vector2(600, 50), UiKit.AccentColor, TextAlign.Left, bold: true);
        menu.buton = Choice("Buttons", "BUTTONS", 0, 400, Chosen("YellowButton"), nameof(MainMenu.ControlButton));
        menu.Steering = Choice("Steering", "STEERING", 1, 400, Unchosen("BlueSttering"), nameof(MainMenu.ControlSteering));
        menu.Touch = Choice("Tilt", "TILT", 2, 400, Unchosen("BlueTouch"), nameof(MainMenu.ControlTouch));

        Slider Volume(string name, string label, float y)
        {
            UiKit.Label(box, name + "Label", label, 38, UiKit.TopLeft, new Vector2(90, y), new Vector2(260, 80), UiKit.AccentColor, TextAlign.Left, bold: true);
            var slider = UiKit.Slider(box, name + "Slider", UiKit.TopLeft, new Vector2(470, y + 24), new Vector2(620, 34), 0.5f);
            var stepper = slider.SceneObject.AddComponent<SliderStepper>(s => s.Slider = slider);
            UiKit.Button(box, name + "Down", "-", UiKit.TopLeft, new Vector2(360, y), new Vector2(84, 80), stepper, nameof(SliderStepper.Down), fontSize: 56);
            UiKit.Button(box, name + "Up", "+", UiKit.TopLeft, new Vector2(1116, y), new Vector2(84, 80), stepper, nameof(SliderStepper.Up), fontSize: 56);
            return slider;
        }

        menu.MusicSlider = Volume("Music", "MUSIC", 550);
        menu.GameSlider = Volume("Sound", "SOUND", 660);

        var save = UiKit.Button(box, "Save", "SAVE", UiKit.Bottom, new Vector2(0, -40), new Vector2(360, 100), menu, nameof(MainMenu.SettingSaveBtn), color: UiKit.GoodColor);
        save.IsCancel = true;
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [save]);

        menu.SettingPanel = panel;
        menu.yellowSteering = Chosen("YellowSteering");
        menu.YellowButton = Chosen("YellowButton");
        menu.YellowTouch = Chosen("YellowTouch");
        menu.YellowHD = Chosen("YellowHD");
        menu.YellowBlance = Chosen("YellowBlance");
        menu.YellowLow = Chosen("YellowLow");
        menu.BlueSttering = Unchosen("BlueSttering");
        menu.BlueButon = Unchosen("BlueButon");
        menu.BlueTouch = Unchosen("BlueTouch");
        menu.BlueHd = Unchosen("BlueHd");
        menu.BlueBlance = Unchosen("BlueBlance");
        menu.BlueLow = Unchosen("BlueLow");
    }

    // The settings choices' plates: yellow for the one in use, light blue for the others, dark labels on both.
    private static Picture Chosen(string name) => Faces.Face(name, 288, 80, Faces.Yellow, place: Faces.IconPlace.None);
    private static Picture Unchosen(string name) => Faces.Face(name, 288, 80, Faces.Sky, place: Faces.IconPlace.None);

    private static void BuildExitPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "ExitPanel", 0.6f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(860, 440), "LEAVE KERBSIDE?");
        UiKit.Label(box, "Message", "Your coins and levels are saved.", 40, UiKit.Center, new Vector2(0, -10), new Vector2(760, 80));
        UiKit.Button(box, "Yes", "YES", UiKit.Bottom, new Vector2(-190, -44), new Vector2(320, 100), menu, nameof(MainMenu.yessBtn), color: UiKit.DangerColor);
        var no = UiKit.Button(box, "No", "NO", UiKit.Bottom, new Vector2(190, -44), new Vector2(320, 100), menu, nameof(MainMenu.NoBtn), color: UiKit.GoodColor);
        no.IsCancel = true;
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [no]);
        menu.ExitPanel = panel;
    }

    private static LoadingScript BuildLoadingPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Fill(canvas, "LoadingPanel");
        panel.SetActive(false);
        panel.AddComponent<Image>(i => i.Color = new Rgba(0.05f, 0.07f, 0.12f));
        UiKit.Label(panel, "Title", "KERBSIDE", 140, UiKit.Center, new Vector2(0, -230), new Vector2(1200, 170), UiKit.AccentColor, bold: true);
        UiKit.Label(panel, "Tip", "Tip: stop with the doors inside the bus stop, and the passengers will walk in.", 36, UiKit.Center,
            new Vector2(0, -70), new Vector2(1300, 60), UiKit.TextColor.WithAlpha(0.85f));
        var bar = UiKit.Node(panel, "Bar", UiKit.Center, new Vector2(0, 90), new Vector2(1100, 46));
        bar.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.16f, 0.19f, 0.27f);
            i.CornerRadius = 23;
        });
        var fillObject = UiKit.Fill(bar, "Fill", 6);
        var fill = fillObject.AddComponent<Image>(i =>
        {
            i.Color = UiKit.AccentColor;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0;
            i.CornerRadius = 17;
        });
        var percent = UiKit.Label(panel, "Percent", "0.0%", 56, UiKit.Center, new Vector2(0, 180), new Vector2(400, 80), bold: true);
        var coin = UiKit.Picture(panel, "Coin", Icons.Coin, UiKit.Center, new Vector2(0, 300), new Vector2(110, 110)).SceneObject;
        var loader = panel.AddComponent<LoadingScript>(l =>
        {
            l.fill = fill;
            l.My_text = percent;
            l.coin = coin;
        });
        menu.LoadingPanel = panel;
        return loader;
    }

    private static void BuildAdLoadingPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "AdLoadingPanel", 0.75f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(860, 420), "ONE MOMENT");
        UiKit.Label(box, "Message", "Getting your bus ready...", 42, UiKit.Center, new Vector2(0, -10), new Vector2(760, 80));
        var go = UiKit.Button(box, "Continue", "CONTINUE", UiKit.Bottom, new Vector2(0, -44), new Vector2(360, 100), menu, nameof(MainMenu.AdLoad), color: UiKit.GoodColor);
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [go]);
        menu.AdLoadingPanel = panel;
    }

    private static MeshData PlazaMesh()
    {
        var m = new MeshBuilder();
        var grass = new Rgba(0.42f, 0.66f, 0.33f);
        var paving = new Rgba(0.8f, 0.77f, 0.71f);
        var asphalt = new Rgba(0.22f, 0.23f, 0.26f);
        var kerb = new Rgba(0.62f, 0.62f, 0.64f);
        var white = new Rgba(0.94f, 0.94f, 0.9f);

        m.Box(new Vector3(0, -0.1f, 0), new Vector3(240, 0.2f, 240), grass);
        m.Box(new Vector3(0, 0.01f, 0), new Vector3(46, 0.02f, 46), paving);
        for (var k = -20; k <= 20; k += 5)
        {
            m.Box(new Vector3(k, 0.025f, 0), new Vector3(0.12f, 0.01f, 46), paving.Scale(0.9f));
            m.Box(new Vector3(0, 0.025f, k), new Vector3(46, 0.01f, 0.12f), paving.Scale(0.9f));
        }

        // Roads round the plaza, with kerbs and lane marks.
        foreach (var s in new[] { -1f, 1f })
        {
            m.Box(new Vector3(0, 0.015f, s * 29), new Vector3(240, 0.03f, 10), asphalt);
            m.Box(new Vector3(s * 29, 0.016f, 0), new Vector3(10, 0.03f, 240), asphalt);
            m.Box(new Vector3(0, 0.09f, s * 23.8f), new Vector3(48, 0.18f, 0.4f), kerb);
            m.Box(new Vector3(s * 23.8f, 0.09f, 0), new Vector3(0.4f, 0.18f, 48), kerb);
            for (var x = -110f; x <= 110f; x += 6f)
            {
                if (MathF.Abs(x) < 35) continue;
                m.Box(new Vector3(x, 0.035f, s * 29), new Vector3(3f, 0.01f, 0.25f), white);
                m.Box(new Vector3(s * 29, 0.035f, x), new Vector3(0.25f, 0.01f, 3f), white);
            }
        }

        // Buildings beyond the roads: blocks with window bands and a roof edge.
        (float X, float Z, float W, float D, float H, string Color)[] blocks =
        [
            (-44, -48, 18, 14, 26, "#d9a066"), (-22, -50, 16, 16, 38, "#a7c4d9"), (-2, -47, 14, 12, 20, "#e6d3b3"),
            (16, -50, 16, 16, 32, "#c97b63"), (36, -48, 18, 14, 24, "#9fb8a0"), (58, -50, 16, 16, 44, "#b9b2d6"),
            (-48, -24, 14, 18, 22, "#e0c27a"), (-50, -2, 16, 16, 34, "#8fb3c7"), (-47, 20, 14, 16, 18, "#d98f8f"),
            (-50, 42, 16, 18, 28, "#c2d4a5"), (50, -22, 14, 18, 16, "#e8b88a"), (52, 4, 16, 14, 26, "#a0a8c8"),
            (-74, -70, 20, 20, 52, "#b5c7d3"), (6, -76, 24, 18, 60, "#cbb89a"), (-80, 12, 18, 22, 40, "#c7a9b8"),
        ];
        var glass = new Rgba(0.2f, 0.27f, 0.36f);
        foreach (var b in blocks)
        {
            var color = Rgba.FromHex(b.Color);
            m.Box(new Vector3(b.X, b.H / 2, b.Z), new Vector3(b.W, b.H, b.D), color);
            for (var y = 3.2f; y < b.H - 2f; y += 3.4f)
                m.Box(new Vector3(b.X, y + 0.7f, b.Z), new Vector3(b.W + 0.1f, 1.3f, b.D + 0.1f), glass);
            m.Box(new Vector3(b.X, b.H + 0.3f, b.Z), new Vector3(b.W + 0.6f, 0.6f, b.D + 0.6f), color.Scale(0.85f));
            m.Box(new Vector3(b.X, 1.6f, b.Z), new Vector3(b.W + 0.2f, 3.2f, b.D + 0.2f), color.Scale(0.8f));
        }

        // Trees and lamps on the plaza.
        var trunk = new Rgba(0.45f, 0.32f, 0.22f);
        var leaves = new Rgba(0.3f, 0.58f, 0.3f);
        foreach (var (x, z) in new[] { (-19f, -19f), (19f, -19f), (-19f, 19f), (19f, 19f), (-19f, 0f), (0f, -19f), (19f, 0f), (-9f, -19f), (9f, -19f) })
        {
            m.Box(new Vector3(x, 1.2f, z), new Vector3(0.45f, 2.4f, 0.45f), trunk);
            m.Box(new Vector3(x, 3.4f, z), new Vector3(2.8f, 2.4f, 2.8f), leaves, Maths.Euler(0, 45, 0));
            m.Box(new Vector3(x, 4.9f, z), new Vector3(1.7f, 1.2f, 1.7f), leaves.Scale(1.1f), Maths.Euler(0, 20, 0));
            m.Box(new Vector3(x, 0.12f, z), new Vector3(2.2f, 0.24f, 2.2f), kerb);
        }
        // None stands between the menu camera and the turntable.
        foreach (var (x, z) in new[] { (-13f, -13f), (13f, -13f), (-13f, 13f), (16f, -2f) })
        {
            m.Cylinder(new Vector3(x, 2.6f, z), 0.1f, 5.2f, new Rgba(0.25f, 0.27f, 0.3f), 8);
            m.Box(new Vector3(x, 5.3f, z), new Vector3(0.7f, 0.25f, 0.7f), new Rgba(1f, 0.93f, 0.7f));
        }

        // A bus shelter by the road.
        var frame = new Rgba(0.3f, 0.34f, 0.4f);
        m.Box(new Vector3(-8, 2.6f, -22.6f), new Vector3(6, 0.15f, 2.2f), frame);
        m.Box(new Vector3(-8, 1.3f, -23.6f), new Vector3(6, 2.6f, 0.08f), new Rgba(0.6f, 0.75f, 0.85f));
        m.Box(new Vector3(-10.9f, 1.3f, -22.6f), new Vector3(0.12f, 2.6f, 2.2f), frame);
        m.Box(new Vector3(-5.1f, 1.3f, -22.6f), new Vector3(0.12f, 2.6f, 2.2f), frame);
        m.Box(new Vector3(-8, 0.5f, -23.2f), new Vector3(4, 0.12f, 0.6f), trunk);
        return m.Build("MenuPlaza");
    }

    private static MeshData TurntableMesh()
    {
        var m = new MeshBuilder();
        // Each ring stands a little higher than the one around it, so no two tops share a plane.
        m.Cylinder(new Vector3(0, 0.1f, 0), 8f, 0.2f, new Rgba(0.2f, 0.22f, 0.27f), 32);
        m.Cylinder(new Vector3(0, 0.22f, 0), 7.4f, 0.08f, new Rgba(0.55f, 0.6f, 0.68f), 32);
        m.Cylinder(new Vector3(0, 0.24f, 0), 6.6f, 0.08f, new Rgba(0.95f, 0.72f, 0.15f), 32);
        m.Cylinder(new Vector3(0, 0.27f, 0), 6.2f, 0.06f, new Rgba(0.58f, 0.63f, 0.7f), 32);
        return m.Build("MenuTurntable");
    }
}

/// <summary>The menu's web addresses, read from the content data.</summary>
public sealed record MenuLinks(string PrivacyPolicy, string DeveloperPage, string StorePage)
{
    public const string FileName = "links.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    /// <summary>Reads the three addresses; a missing file, entry or a non-web address fails naming the file and entry.</summary>
    public static MenuLinks Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({ex.Message}).", ex);
        }
        return Parse(text, path);
    }

    public static MenuLinks Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({ex.Message}).", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{source}: expected an object with the entries privacyPolicy, developerPage and storePage.");
            string Address(string entry)
            {
                if (!doc.RootElement.TryGetProperty(entry, out var v))
                    throw new InvalidDataException($"{source}: entry '{entry}' is missing.");
                if (v.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"{source}: entry '{entry}' must be a text, not {v.ValueKind}.");
                var url = v.GetString()!;
                if (!AppServices.IsWebAddress(url))
                    throw new InvalidDataException($"{source}: entry '{entry}' is '{url}', which is not an http or https address.");
                return url;
            }
            return new MenuLinks(Address("privacyPolicy"), Address("developerPage"), Address("storePage"));
        }
    }
}
