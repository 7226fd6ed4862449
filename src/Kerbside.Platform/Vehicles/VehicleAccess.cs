using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Vehicles;

public static class VehicleAccess
{
    /// <summary>Which vehicle the player drives, with its overlay and camera; one per engine.</summary>
    public static VehicleRegistry Vehicles(this Engine engine) => engine.Service(static _ => new VehicleRegistry());
}
