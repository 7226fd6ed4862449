using System.Collections;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Missions;

/// <summary>
/// Missions carried by one kind of zone each: the gas station, gold coins, camera snaps and the speed camera,
/// tourist places, red signals and the brake failure.
/// </summary>
public sealed partial class Collion
{
    public const int CoinsToComplete = 30;
    public const float SpeedLimitKmh = 50f;
    public const string SecondTripPlace = "Good Job,now move towards second Place of Trip.";
    public const string LastTripPlace = "Drive towars last Trif.";

    private IEnumerator FuelStation(SceneObject zone)
    {
        // Children are addressed by position, so reordering them under the zone object breaks this
        // sequence. The waits add up to 13 s before completion.
        zone.GetChild(4).SetActive(false);
        zone.GetChild(5).SetActive(false);
        Game.Controls.SetActive(false);
        Game.EngineStartBtn.SetActive(true);
        Drag = 10;
        yield return Seconds(0.5);
        Dock(zone);
        yield return Seconds(1.5);
        zone.GetChild(1).SetActive(true);
        Game.MainCamera.SetActive(false);
        yield return Seconds(3);
        Game.FuelGage.SetActive(true);
        yield return Seconds(8);
        Complete();
    }

    private IEnumerator GoldCoin(SceneObject zone)
    {
        var game = Game;
        count++;
        game.CoinSlider.Value += 1;
        Gold.Play();
        game.CoinExplosion.Play();
        // Removing the coin keeps it from being counted twice; nothing after this point uses the
        // zone. The 29th coin stops at the next check and the 30th goes on to completion.
        Engine.Destroy(zone);
        if (count < CoinsToComplete) yield break;

        // Every coin from the thirtieth on starts its own wait; the first completion ends them all.
        game.Controls.SetActive(false);
        game.CoinSlider.SceneObject.SetActive(false);
        yield return Seconds(3);
        Drag = 3;
        Complete();
    }

    private IEnumerator CameraSnap(SceneObject zone)
    {
        var game = Game;
        if (!Session.Level.Script.SpeedCamera)
        {
            // A photo stop: it snaps once and never fails.
            game.SnpSound.Play();
            Drag = 3.5f;
            zone.GetChild(0).SetActive(true);
            game.MainCamera.SetActive(false);
            zone.GetComponent<BoxCollider>()!.Enabled = false;
            game.Controls.SetActive(false);
            yield return Seconds(2);
            Drag = 0.01f;
            game.MainCamera.SetActive(true);
            zone.GetChild(0).SetActive(false);
            game.Controls.SetActive(true);
            yield break;
        }

        // The speed camera stays armed: only a pass at the limit or above fails.
        if (SelectedBusSpeedKmh() < SpeedLimitKmh) yield break;
        game.SnpSound.Play();
        game.Controls.SetActive(false);
        Drag = 6;
        yield return Seconds(5);
        Fail();
    }

    private IEnumerator TripPlace(SceneObject zone)
    {
        var game = Game;
        Drag = 3.5f;
        zone.GetComponent<SpriteRenderer>()!.Enabled = false;
        yield return Seconds(0.5);
        zone.GetChild(0).SetActive(true);
        game.MainCamera.SetActive(false);
        yield return Seconds(6);
        Drag = 0.01f;
        game.MainCamera.SetActive(true);
        // Taken out so that one place cannot advance the trip counter twice.
        zone.SetActive(false);
        game.ObjectivePanel.SetActive(true);
        tower++;
        // The counter does not start from zero for this trip: a place that raises it from 5 to 6
        // points to the second stop, 7 to the last, and 8 completes the level. Other values only
        // bring up the panel with the text it already holds.
        switch (tower)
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
                game.ObjectivePanel.SetActive(false);
                game.ObjText.Value = "";
                yield return Seconds(3);
                Complete();
                break;
        }
    }

    /// <summary>
    /// The signal's state is not checked here, so once started this sequence ends in Fail after 3
    /// s.
    /// </summary>
    private IEnumerator RedSignal(SceneObject zone)
    {
        Drag = 8;
        Game.Controls.SetActive(false);
        yield return Seconds(3);
        Fail();
    }

    private IEnumerator BrakeFail(SceneObject zone)
    {
        var vehicles = Engine.Vehicles();
        // Clears the throttle so no held input keeps driving the bus, while the light drag lets it
        // coast rather than stop at once.
        vehicles.ActivePlayer!.ThrottleInput = 0;
        SelectedBusBody.Drag = 0.5f;
        StopPlayerEngine();
        // The run goes on by itself; this contact is done.
        StartSequence(Wait());
        yield break;
    }

    /// <summary>The end of the brake-failure run: the end view after 13 s, completion at 20 s.</summary>
    public IEnumerator Wait()
    {
        Log("Complt");
        Log("Complt ho rha ha");
        yield return Seconds(13);
        C.SetActive(true);
        Game.MainCamera.SetActive(false);
        yield return Seconds(7);
        Complete();
    }

    /// <summary>
    /// Looked up on each use, so it is only meaningful after the hub's OnStart has read the stored
    /// index. The bus must carry both a RigidBody and a CarController.
    /// </summary>
    private SceneObject SelectedBus => Game.Busses[Game.SelectedBuss];

    private RigidBody SelectedBusBody => SelectedBus.GetComponent<RigidBody>()!;

    private float SelectedBusSpeedKmh() => SelectedBus.GetComponent<CarController>()!.SpeedKmh;
}
