using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Sounds;
using Kerbside.Game;
using Kerbside.Game.Frontend;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

using static Kerbside.Content.Scenes.MainMenuBusChoice;
using static Kerbside.Content.Scenes.MainMenuPlaza;
using static Kerbside.Content.Scenes.MainMenuSettings;
namespace Kerbside.Content.Scenes;

/// <summary>
/// The menu scene: a title screen over a small plaza with the buses on show, the bus choice, the mode and level
/// lists, settings, the exit question and the loading screen that starts a level.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    /// <summary>Where the buses stand on show, on top of the turntable.</summary>
    public static readonly Vector3 DisplaySpot = new(0, 0.3f, 0);

    /// <summary>The buses on sale, in the one order every bus list uses. The city's catalogue can take this place.</summary>
    public static IReadOnlyList<BusModel> Buses => BusCatalog.Models;

    /// <summary>The four values the bus panel's bars show, in the first bus's order.</summary>
    public static float[] BarValues => [Buses[0].Speed, Buses[0].Handling, Buses[0].Brakes, Buses[0].Capacity];

    public static SceneDefinition Definition { get; } =
        new(Name, (scene, prepared) => Build(scene, prepared as MenuAssets ?? Prepare(_ => { })), p => Prepare(p));

    /// <summary>Everything the menu needs that no engine object owns: meshes, sounds and the web addresses.</summary>
    public sealed class MenuAssets
    {
        public required MenuLinks Links { get; init; }
        /// <summary>Problems met reading the menu's data, logged once the scene is built.</summary>
        public List<string> Problems { get; init; } = new();
        public required MeshData Plaza { get; init; }
        public required MeshData Turntable { get; init; }
        public required MeshData[] Buses { get; init; }
        public required Lazy<AudioClip> Music { get; init; }
        public required AudioClip Click { get; init; }
    }

    /// <summary>Makes the menu's assets; the data files are read from the paths given, else next to the program.</summary>
    public static MenuAssets Prepare(Action<float> progress, string? linksPath = null, string? plazaPath = null)
    {
        var problems = new List<string>();
        var links = MenuLinks.LoadOrBuiltIn(linksPath ?? MenuLinks.DefaultPath, problems);
        progress(0.1f);
        var buses = new MeshData[Buses.Count];
        for (var i = 0; i < buses.Length; i++) buses[i] = BusCatalog.BodyMesh(i);
        progress(0.3f);
        var plaza = PlazaMesh(PlazaLayout.LoadOrBuiltIn(plazaPath ?? PlazaLayout.DefaultPath, problems));
        var turntable = TurntableMesh();
        progress(0.5f);
        // Waited for only where clips may not come late (headless); a window shows the menu without it.
        var music = SoundBank.MenuMusicToCome;
        progress(0.95f);
        return new MenuAssets
        {
            Links = links,
            Problems = problems,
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
        public MainMenu Menu { get; set; } = null!;
        public VehicleSelection Vehicles { get; set; } = null!;
        public LevelLoader Loader { get; set; } = null!;
        public SceneObject Canvas { get; set; } = null!;
    }

    public static MenuObjects Build(Scene scene, MenuAssets assets)
    {
        var e = scene.Engine;
        foreach (var problem in assets.Problems) e.Log.Line("Menu data: " + problem);
        scene.Environment.FogStart = 90f;
        scene.Environment.FogEnd = 300f;

        var (spot, dust) = BuildPlaza(e, assets);
        var vehicles = BuildDisplayBuses(e, assets.Buses.Length);

        var (cameras, menuCamera, busCamera) = BuildCameras(e);

        // The controller and its sound sources.
        var controller = new SceneObject(e, "MainMenu");
        var music = new SceneObject(e, "Music", controller).AddComponent<SoundSource>(s =>
        {
            s.SetClip(assets.Music, e.Audio.ClipsMayComeLate);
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
        // The city a level is built in is made while the player picks the bus and the level.
        controller.AddComponent<PrepareAheadOnShow>();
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
        BuildCareerPanel(canvas, menu);
        var loader = BuildLoadingPanel(canvas, menu);
        BuildAdLoadingPanel(canvas, menu);
        BuildNotice(canvas, menu);

        menu.menuPanel = menuPanel;
        menu.VehicleSelectionPanel = vehiclePanel;
        menu.ModePanel = modePanel;
        menu.LevelSelectionPanel = levelPanel;
        AddHouseAds(controller, menu);

        // Every other button clicks too; the vehicle panel's buttons click through their own handlers.
        canvas.Walk(o =>
        {
            if (o.GetComponent<Button>() is { } b && !IsUnder(o, vehiclePanel)) b.OnClick(() => sfx.PlayOneShot());
        });

        return new MenuObjects { Menu = menu, Vehicles = selection, Loader = loader, Canvas = canvas };
    }

    /// <summary>The plaza and the turntable with the display spot, and the dust a bus change raises there.</summary>
    private static (SceneObject Spot, ParticleEffect Dust) BuildPlaza(Engine e, MenuAssets assets)
    {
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
        return (spot, dust);
    }

    /// <summary>The buses on show: only the first one starts active; each turns slowly on the spot.</summary>
    private static SceneObject[] BuildDisplayBuses(Engine e, int count)
    {
        var busRoot = new SceneObject(e, "DisplayBuses");
        var vehicles = new SceneObject[count];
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
        return vehicles;
    }

    /// <summary>The menu camera looks over the plaza with the bus to the right of the menu; w frames the bus alone.</summary>
    private static (SceneObject Cameras, SceneObject Menu, SceneObject Bus) BuildCameras(Engine e)
    {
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
        return (cameras, menuCamera, busCamera);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
