using Kerbside.Game.Progress;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.World;

/// <summary>
/// Applies the player's driving choices to the bus being driven and the driving camera every frame, so a change
/// in the settings counts at once: the steering help for keys and buttons, and the top view's north up.
/// </summary>
public sealed class DrivingPreferences : Behaviour
{
    protected override void OnFrame()
    {
        var vehicles = Engine.Vehicles();
        if (vehicles.ActivePlayer is { } car) car.SteeringAssist = Prefs.Get(PrefKeys.SteeringAssistOff) == 0;
        if (vehicles.Camera is { } camera) camera.TopNorthUp = Prefs.Get(PrefKeys.TopViewNorthUp) == 1;
    }
}
