/*
 * Plays the refuelling stop as one timed sequence, 13 s from contact to completion (0.5 + 1.5 + 3
 * + 8). Nothing here frees the drag or restores the controls, because the level ends with it.
 */
using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>The gas station ("FuelStation"): the bus docks, the fuel gauge fills, and the level completes.</summary>
public sealed class FuelStationMission : ZoneMission
{
    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        var game = bus.Game;
        zone.GetChild(4).SetActive(false);
        zone.GetChild(5).SetActive(false);
        game.Controls.SetActive(false);
        game.EngineStartBtn.SetActive(true);
        bus.Drag = BusDrag.Halted;
        yield return Wait.Seconds(0.5);
        // Dock overwrites position and rotation with those of the zone's child 0, so the halting
        // drag gets half a second first.
        bus.Dock(zone);
        yield return Wait.Seconds(1.5);
        zone.GetChild(1).SetActive(true);
        game.MainCamera.SetActive(false);
        yield return Wait.Seconds(3);
        game.FuelGage.SetActive(true);
        yield return Wait.Seconds(8);
        bus.Complete();
    }
}
