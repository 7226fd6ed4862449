using System.Collections;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Missions;

/// <summary>The second stop of the two-stop levels ("PickPoint2"); elsewhere it does nothing.</summary>
public sealed class SecondStopMission : ZoneMission
{
    public override IEnumerator Enter(MissionRouter bus, SceneObject zone) => Run(bus, zone);

    private static IEnumerator Run(MissionRouter bus, SceneObject zone)
    {
        if (!bus.Session.Level.Script.HasSecondStop) yield break;
        yield return bus.Arrive(zone);
        if (bus.Session.Level.Script.SecondStop(bus, zone) is { } second) yield return second;
    }
}
