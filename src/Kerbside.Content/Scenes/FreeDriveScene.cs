using Kerbside.Content.World;
using Kerbside.Platform;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Scenes;

/// <summary>The city with one bus to drive around freely, for looking at the world.</summary>
public static class FreeDriveScene
{
    public const string Name = "FreeDrive";

    /// <summary>The scene for this engine: the city prepared off the main thread, then built on it.</summary>
    public static SceneDefinition Definition(Engine engine, int busIndex = 0, Action<Scene, GameWorld>? built = null) =>
        new(Name, (scene, prepared) => Build(engine, scene, prepared as CityLayout, busIndex, built), GameWorldBuilder.Prepare);

    public static GameWorld Build(Engine engine, Scene scene, CityLayout? prepared, int busIndex = 0, Action<Scene, GameWorld>? built = null)
    {
        var world = GameWorldBuilder.Build(engine, scene, prepared);
        world.Environment.SetActive(true);
        var bus = world.Busses[Math.Clamp(busIndex, 0, world.Busses.Count - 1)];
        bus.Root.SetActive(true);
        bus.Controller.EngineRunning = true;
        world.Cam.Target = bus.Root.Transform;
        // The vehicle package's driving overlay: pedals, steering and dashboard.
        var canvas = new SceneObject(engine, "Canvas");
        canvas.AddComponent<Canvas>(c => c.KeyboardNavigation = false);
        DrivingControls.Build(engine, canvas);
        built?.Invoke(scene, world);
        return world;
    }
}
