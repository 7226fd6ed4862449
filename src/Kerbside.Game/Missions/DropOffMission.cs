using System.Collections;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>The terminal ("Finish"): the bus stops, the passengers get off one by one, and the level completes.</summary>
public sealed class DropOffMission : ZoneMission
{
    public const double DropInterval = 0.3;

    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        bus.Drag = 10;
        yield return Wait.Seconds(1);

        var game = bus.Game;
        zone.GetComponent<SpriteRenderer>()!.Enabled = false;
        zone.GetChild(0).SetActive(true);
        zone.GetChild(1).SetActive(false);
        game.MainCamera.SetActive(false);
        bus.StopPlayerEngine();
        game.Controls.SetActive(false);
        bus.DoorOpen();
        bus.X.SetActive(false);
        bus.Y.SetActive(false);

        bus.r = DrawDropPassenger(bus);
        yield return Wait.Seconds(DropInterval);
        bus.DropWalk(bus.DropPassengers[bus.r]);
        bus.T = DrawDropPassenger(bus);
        yield return Wait.Seconds(DropInterval);
        bus.DropWalk(bus.DropPassengers[bus.T]);
        bus.U = DrawDropPassenger(bus);
        yield return Wait.Seconds(DropInterval);
        bus.DropWalk(bus.DropPassengers[bus.U]);
        bus.V = DrawDropPassenger(bus);
        yield return Wait.Seconds(DropInterval);
        bus.DropWalk(bus.DropPassengers[bus.V]);
        bus.W = DrawDropPassenger(bus);
        yield return Wait.Seconds(DropInterval);
        bus.DropWalk(bus.DropPassengers[bus.W]);
        bus.M = DrawDropPassenger(bus);
        yield return Wait.Seconds(DropInterval);
        bus.DropWalk(bus.DropPassengers[bus.M]);
        bus.S = DrawDropPassenger(bus);
        yield return Wait.Seconds(DropInterval);
        bus.DropWalk(bus.DropPassengers[bus.S]);
        yield return Wait.Seconds(5);

        bus.Complete();
    }

    /// <summary>Shows one drop passenger, drawn from all but the last (the last one is never drawn).</summary>
    private static int DrawDropPassenger(MissionRouter bus)
    {
        var i = bus.Random.Range(0, bus.DropPassengers.Length - 1);
        bus.DropPassengers[i].SetActive(true);
        return i;
    }
}
