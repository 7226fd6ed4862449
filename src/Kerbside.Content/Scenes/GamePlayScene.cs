using Kerbside.Content.City;
using Kerbside.Content.World;
using Kerbside.Game;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.Progress;
using Kerbside.Game.World;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;
using static Kerbside.Content.Scenes.GamePlayHud;
using static Kerbside.Content.Scenes.GamePlayMaps;
using static Kerbside.Content.Scenes.GamePlaySounds;
namespace Kerbside.Content.Scenes;

/// <summary>
/// The scene "GamePlay": one level. The world (ground, buses, level content, cameras, arrows, paths) comes from
/// the world builder; this adds the gameplay controller, the missions on every bus, the HUD and its panels, the
/// sounds and the countdown, and wires them all to the controller's fields.
/// </summary>
public static partial class GamePlayScene
{
    public const string Name = SceneNames.GamePlay;

    /// <summary>Fuel tank of the gauge: 0.005 per held control per frame gives about 5 minutes of held gas.</summary>
    public const float FuelCapacity = 100f;

    public const float CoinsTarget = 30f;

    /// <summary>The city's layout and meshes are prepared off the main thread while the loading screen runs.</summary>
    public static SceneDefinition Definition { get; } =
        new(Name, (scene, prepared) => BuildShipped(scene.Engine, scene, World(scene.Engine, scene, prepared)), GameWorldBuilder.Prepare);

    private static GameWorld World(Engine engine, Scene scene, object? prepared) =>
        GameWorldBuilder.Build(engine, scene, prepared as CityLayout);

    /// <summary>Builds the scene around any world that keeps the world contract.</summary>
    public static GamePlay Build(Engine engine, Scene scene, GameWorld world)
    {
        var level = engine.Prefs.GetChoice(PrefKeys.SelectedLevel, world.Levels.Count, engine.Log);
        var buses = world.WalkInPaths.Count > 0 ? Math.Min(world.Buses.Count, world.WalkInPaths.Count) : world.Buses.Count;
        var bus = engine.Prefs.GetChoice(PrefKeys.SelectedIndex, buses, engine.Log);

        var controllerObject = new SceneObject(engine, "GamePlay");
        var game = controllerObject.AddComponent<GamePlay>();
        game.Cockpit = controllerObject.AddComponent<CockpitButtons>();
        var session = new PlaySession(game, LevelCatalog.Get(level));
        if (world.Marks.TryGetValue(level, out var marks)) session.Marks = marks;
        game.Session = session;

        game.CityRoot = world.Environment;
        game.MainCamera = world.MainCamera;
        game.FollowCam = world.Cam;
        game.IntroCameras = world.IntroCameras.ToArray();
        game.Arrows = world.Arrows.ToArray();
        game.LevelRoots = world.Levels.ToArray();
        game.Buses = world.Buses.Select(b => b.Root).ToArray();
        game.WalkInPaths = world.WalkInPaths.ToArray();
        game.HiddenStop = world.HiddenStop!;
        game.Police = world.Police!;
        game.Squad = world.Squad!;
        game.SquadCar1 = world.SquadCar1!;
        game.SquadCar2 = world.SquadCar2!;

        AddMissions(world, level);
        BuildSounds(engine, game, world);
        AddRunMeters(world);
        BuildCountdown(engine, session);

        var hud = UiKit.Canvas(engine, "HUD", sortOrder: 0, keyboardNavigation: false);
        hud.GetComponent<Canvas>()!.MinLayoutSize = DrivingControls.LayoutSize;
        var panels = UiKit.Canvas(engine, "Panels", sortOrder: 10, keyboardNavigation: true);
        BuildHud(hud, game, world.Buses.Count > 0 ? world.Buses[bus] : null);
        BuildComfortGauge(hud);
        // The dashboard reads the level's fuel and door, which live with the game, not the bus.
        foreach (var cockpit in world.Buses.Select(b => b.Cockpit).OfType<CockpitInterior>())
        {
            cockpit.FuelShare = () => game.HudFuel.NormalizedValue;
            cockpit.DoorOpen = () => game.DoorState == 4;
        }
        BuildPanels(panels, game, level);
        if (world.Map != null) BuildMaps(hud, panels, world.Map);
        session.HandTo(scene.Roots);
        return game;
    }

    /// <summary>Every bus carries the mission behaviour; only the selected one is ever activated.</summary>
    private static void AddMissions(GameWorld world, int level)
    {
        var drop = level < world.DropPassengers.Count ? world.DropPassengers[level].ToArray() : [];
        var (x, y) = level < world.DefaultPassengers.Count ? world.DefaultPassengers[level] : (null, null);
        foreach (var parts in world.Buses)
        {
            parts.Root.AddComponent<MissionRouter>(c =>
            {
                c.PassengerX = x!;
                c.PassengerY = y!;
                c.RightMirrorCamera = parts.RightMirrorCamera;
                c.LeftMirrorCamera = parts.LeftMirrorCamera;
                c.Driver = parts.Driver;
                c.DestinationBoard = parts.B;
                c.BrakeFailEndView = parts.C;
                c.HazardBeacon = parts.D;
                c.DropPassengers = drop;
                c.Gold = parts.Gold;
            });
        }
    }
}
