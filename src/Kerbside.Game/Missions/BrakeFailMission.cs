using System.Collections;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Missions;

/// <summary>The brakes give way ("BrakeFail"): no throttle, little drag, the engine off; the run ends by itself.</summary>
public sealed class BrakeFailMission : ZoneMission
{
    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        var vehicles = bus.Engine.Vehicles();
        vehicles.ActivePlayer!.ThrottleInput = 0;
        bus.SelectedBus.GetComponent<RigidBody>()!.Drag = BusDrag.BrakesGone;
        bus.StopPlayerEngine();
        // The run goes on by itself; this contact is done.
        bus.StartSequence(bus.Wait());
        yield break;
    }
}
