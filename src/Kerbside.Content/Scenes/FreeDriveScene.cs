using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Content.World;
using Kerbside.Game.World;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Scenes;

/// <summary>The city with one bus to drive around freely, for looking at the world.</summary>
public static class FreeDriveScene
{
    public const string Name = "FreeDrive";

    /// <summary>
    /// The scene for this engine: the city prepared off the main thread, then built on it. The bus starts at the
    /// depot, or at a named place of the map; a level's content (its zones, people and traffic) may be shown too,
    /// without its missions.
    /// </summary>
    public static SceneDefinition Definition(Engine engine, int busIndex = 0, Action<Scene, GameWorld>? built = null,
        string? startAt = null, int? showLevel = null) =>
        new(Name, (scene, prepared) => Build(engine, scene, prepared as CityLayout, busIndex, built, startAt, showLevel), GameWorldBuilder.Prepare);

    public static GameWorld Build(Engine engine, Scene scene, CityLayout? prepared, int busIndex = 0,
        Action<Scene, GameWorld>? built = null, string? startAt = null, int? showLevel = null)
    {
        var layout = prepared ?? CityLayout.Prepare();
        var world = GameWorldBuilder.Build(engine, scene, layout);
        world.Environment.SetActive(true);
        if (showLevel is { } level && level >= 0 && level < world.Levels.Count) world.Levels[level].SetActive(true);
        var bus = world.Buses[Math.Clamp(busIndex, 0, world.Buses.Count - 1)];
        if (startAt != null)
        {
            if (layout.Map.Places.TryGetValue(startAt, out var place))
            {
                var (pos, rot) = Zones.DockPose(place);
                bus.Root.Transform.Position = pos - Grid.Forward(place.Dir) * 12;
                bus.Root.Transform.Rotation = rot;
            }
            else engine.Log.Line($"Free drive: no place '{startAt}' on the map; starting at the depot.");
        }
        bus.Root.SetActive(true);
        bus.Controller.EngineRunning = true;
        world.Cam.Target = bus.Root.Transform;
        // The level's HUD without a level: the driving overlay with its readout and key hint, the fuel and the maps.
        var hud = UiKit.Canvas(engine, "HUD", sortOrder: 0, keyboardNavigation: false);
        hud.GetComponent<Canvas>()!.MinLayoutSize = DrivingControls.LayoutSize;
        var driving = DrivingControls.Build(engine, hud);
        GamePlayCockpit.DressOverlay(driving);
        // Nothing burns fuel away from a level: the tank reads full.
        var fuel = GamePlayHud.BuildFuelPlate(hud);
        GamePlayHud.HideInCockpit(hud, fuel, driving.Readout?.Plate);
        if (world.Map != null)
        {
            var panels = UiKit.Canvas(engine, "Panels", sortOrder: 10, keyboardNavigation: true);
            GamePlayMaps.BuildMaps(hud, panels, world.Map).FreeBus = bus.Root;
        }
        built?.Invoke(scene, world);
        return world;
    }
}
