/*
 * Runs the tour of tourist places, one Enter sequence for each contact. Progress lives in the
 * router's TripStage, because ZoneKinds holds a single TripMission for all trip zones. Each visit
 * shows the zone's own view, gives the driving view back, then raises the stage, which picks the
 * next arrow and text.
 */
using System.Collections;
using Kerbside.Game.Levels;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>A tourist place ("Trip"): a six-second view of it, then the next place; the third completes the level.</summary>
public sealed class TripMission : ZoneMission
{
    public const string SecondTripPlace = "Good Job,now move towards second Place of Trip.";
    public const string LastTripPlace = "Drive towars last Trif.";

    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        var game = bus.Game;
        bus.Drag = BusDrag.Sightseeing;
        zone.GetComponent<SpriteRenderer>()!.Enabled = false;
        yield return Wait.Seconds(0.5);
        zone.GetChild(0).SetActive(true);
        game.MainCamera.SetActive(false);
        yield return Wait.Seconds(6);
        bus.Drag = BusDrag.Free;
        game.MainCamera.SetActive(true);
        zone.SetActive(false);
        game.ObjectivePanel.SetActive(true);
        // The stage starts at 5, so the first visit makes it 6, the second 7 and the third 8. Any
        // other value matches no case and leaves the panel open with its previous text.
        bus.TripStage++;
        switch (bus.TripStage)
        {
            case 6:
                game.ArrowOf(Arrow.ClockTower).SetActive(true);
                game.ObjText.Value = SecondTripPlace;
                break;
            case 7:
                game.ArrowOf(Arrow.ClockTower).SetActive(false);
                game.ArrowOf(Arrow.DomedHall).SetActive(true);
                game.ObjText.Value = LastTripPlace;
                break;
            case 8:
                // The panel opened above closes again, and completion comes 9.5 s after contact
                // (0.5 + 6 + 3).
                game.ObjectivePanel.SetActive(false);
                game.ObjText.Value = "";
                yield return Wait.Seconds(3);
                bus.Complete();
                break;
        }
    }
}
