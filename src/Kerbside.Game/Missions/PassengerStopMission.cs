using System.Collections;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Missions;

/// <summary>
/// A passenger stop ("PassangerPickUp"): the bus halts and docks, the door opens, and the level's script boards the
/// waiting passengers and points to the next goal.
/// </summary>
public sealed class PassengerStopMission : ZoneMission
{
    public override IEnumerator Enter(MissionRouter bus, SceneObject zone) => Run(bus, zone);

    private static IEnumerator Run(MissionRouter bus, SceneObject zone)
    {
        yield return bus.Arrive(zone);
        if (bus.Session.Level.Script.FirstStop(bus, zone) is { } first) yield return first;
    }
}
