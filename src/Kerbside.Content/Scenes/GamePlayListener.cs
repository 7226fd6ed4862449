using Kerbside.Content.World;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Scenes;

// Where the player hears the city from: the camera on show, inside the cab in the driver's seat view.
internal static class GamePlayListener
{
    /// <summary>Seen from the chase camera the bus is some way off; its own sounds stay at full level out to here.</summary>
    internal const float OwnBusNear = 16f;

    internal static AudioListener AddListener(Engine engine, SceneObject root, GameWorld world)
    {
        var ears = new SceneObject(engine, "Listener", root);
        return ears.AddComponent<AudioListener>(l => l.Follow = () =>
        {
            var driving = world.MainCamera.ActiveInHierarchy;
            var camera = driving ? world.MainCamera : world.IntroCameras.Find(c => c.ActiveInHierarchy) ?? world.MainCamera;
            return (camera.Transform, driving && world.Cam.Mode == CameraMode.Cockpit);
        });
    }

    /// <summary>The bus's own engine and horn sound from the bus, so they have a side in the intro shots and the top view.</summary>
    internal static void PlaceOnBus(params SoundSource?[] sounds)
    {
        foreach (var s in sounds)
        {
            if (s == null) continue;
            s.Positional = true;
            s.NearDistance = OwnBusNear;
        }
    }
}
