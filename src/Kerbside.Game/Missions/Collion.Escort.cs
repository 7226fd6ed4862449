using System.Collections;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Timer = Kerbside.Game.Gameplay.Timer;

namespace Kerbside.Game.Missions;

/// <summary>
/// Zones that matter while the bus is inside them and when it leaves: checkposts, the squad escort and city traffic.
/// </summary>
public sealed partial class Collion
{
    public const string DoNotLeaveSquad = "Do not Leave the Squad.";
    public const float ConvoySpeed = 10f;
    public const float AwayFromSquadAgain = 10f;

    private IEnumerator CheckPost(SceneObject zone)
    {
        var game = Game;
        Drag = 10;
        game.Controls.SetActive(false);
        yield return Seconds(3);
        game.Police.GetComponent<Animator>()!.Play("HandUp");
        yield return Seconds(2);
        zone.GetComponent<ClipPlayer>()!.Play("ChekPostOpen");
        Drag = 0.01f;
        zone.GetChild(3).SetActive(true);
        game.MainCamera.SetActive(false);
        game.Controls.SetActive(true);
    }

    private IEnumerator CheckPostExit(SceneObject zone)
    {
        var game = Game;
        zone.GetComponent<ClipPlayer>()!.Play("ChekPostClose");
        zone.GetChild(3).SetActive(false);
        game.MainCamera.SetActive(true);
        game.Controls.SetActive(true);
        yield return Seconds(1);
        // Passed: the checkpost reacts to nothing any more.
        zone.Tag = SceneObject.Untagged;
    }

    private IEnumerator JoinSquad(SceneObject zone)
    {
        var game = Game;
        if (sqad == 0)
        {
            Dock(zone);
            game.FadeImage.SetActive(true);
            Drag = 10;
            game.Controls.SetActive(false);
            yield return Seconds(2);
            ShowObjective(DoNotLeaveSquad);
            sqad = 2;
            yield return Seconds(10);
            // The convoy gets its speed whether or not the objective has been confirmed yet.
            game.Squad.GetComponent<MovePathScript1>()!.speed = ConvoySpeed;
            game.SquadCar1.GetComponent<MovePathScript1>()!.speed = ConvoySpeed;
            game.SquadCar2.GetComponent<MovePathScript1>()!.speed = ConvoySpeed;
        }
        if (!start) yield break;
        // Back with the squad: the countdown stops, ready to run again from 10.
        Countdown.timr = AwayFromSquadAgain;
        Countdown.Enabled = false;
    }

    private IEnumerator SquadFinish(SceneObject zone)
    {
        var game = Game;
        game.Squad.GetComponent<MovePathScript1>()!.Enabled = false;
        game.SquadCar1.GetComponent<MovePathScript1>()!.Enabled = false;
        game.SquadCar1.GetComponent<Animator>()!.Enabled = false;
        game.SquadCar2.GetComponent<MovePathScript1>()!.Enabled = false;
        game.SquadCar2.GetComponent<Animator>()!.Enabled = false;
        Drag = 10;
        zone.SetActive(false);
        yield return Seconds(3);
        Complete();
    }

    protected override void OnTriggerStay(Collider other)
    {
        var touching = other.SceneObject;
        if (touching.Tag == "Squad") Game.CounterImge.SetActive(false);
        if (touching.Tag == "Car2") SetMoving(touching, false);
        if (touching.Tag == "Traffic")
        {
            SetMoving(touching, false);
            // Asked again at every step; the horn is one source shared by all traffic.
            Game.TrafficHorn.Play();
        }
    }

    protected override void OnTriggerExit(Collider other) => StartSequence(Leave(other));

    /// <summary>The exit sequence for a collider that left the trigger volume; the checks run in this order.</summary>
    public IEnumerator Leave(Collider other)
    {
        var zone = other.SceneObject;
        if (zone.Tag == "ChekPost") yield return CheckPostExit(zone);
        if (zone.Tag == "Squad")
        {
            App.Vibrate();
            Game.CounterImge.SetActive(true);
            Countdown.Enabled = true;
            start = true;
        }
        if (zone.Tag == "Car2") SetMoving(zone, true);
        if (zone.Tag == "Traffic")
        {
            SetMoving(zone, true);
            Game.TrafficHorn.Stop();
        }
    }

    /// <summary>Halts or restarts a traffic vehicle: its path walker and its animator together.</summary>
    private static void SetMoving(SceneObject vehicle, bool moving)
    {
        if (vehicle.GetComponent<MovePathScript1>() is { } walker) walker.Enabled = moving;
        if (vehicle.GetComponent<Animator>() is { } animator) animator.Enabled = moving;
    }

    /// <summary>The countdown component of this scene.</summary>
    private Timer Countdown => Session.Countdown ?? Game.timer.GetComponent<Timer>()!;
}
