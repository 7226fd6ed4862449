using System.Collections;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>The terminal ("Finish"): the bus stops, the passengers get off one by one, and the level completes.</summary>
public sealed class DropOffMission : ZoneMission
{
    public const double DropInterval = 0.3;

    /// <summary>Seven walk off, drawn at random, so one passenger may walk twice.</summary>
    public const int Walks = 7;

    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        bus.Drag = BusDrag.Halted;
        yield return Wait.Seconds(1);

        var game = bus.Game;
        zone.GetComponent<SpriteRenderer>()!.Enabled = false;
        zone.GetChild(0).SetActive(true);
        zone.GetChild(1).SetActive(false);
        game.MainCamera.SetActive(false);
        bus.StopPlayerEngine();
        game.Controls.SetActive(false);
        bus.DoorOpen();
        bus.PassengerX.SetActive(false);
        bus.PassengerY.SetActive(false);

        for (var k = 0; k < Walks; k++)
        {
            var drawn = DrawDropPassenger(bus);
            bus.DroppedPassengers[k] = drawn;
            yield return Wait.Seconds(DropInterval);
            bus.DropWalk(bus.DropPassengers[drawn]);
        }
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
