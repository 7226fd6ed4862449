using System.Collections;
using Kerbside.Game.World;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>
/// The squad ("Squad"): the first touch joins the escort and sets the convoy's speed; while the bus keeps with it
/// the away countdown is hidden; leaving it starts the countdown, and coming back stops it again.
/// </summary>
public sealed class JoinSquadMission : ZoneMission
{
    public const string DoNotLeaveSquad = "Do not Leave the Squad.";
    public const float ConvoySpeed = 10f;
    public const float AwayFromSquadAgain = 10f;

    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        var game = bus.Game;
        if (bus.SquadState == 0)
        {
            bus.Dock(zone);
            game.FadeImage.SetActive(true);
            bus.Drag = BusDrag.Halted;
            game.Controls.SetActive(false);
            yield return Wait.Seconds(2);
            bus.ShowObjective(DoNotLeaveSquad);
            bus.SquadState = 2;
            yield return Wait.Seconds(10);
            // The convoy gets its speed whether or not the objective has been confirmed yet.
            game.Squad.GetComponent<PathWalker>()!.speed = ConvoySpeed;
            game.SquadCar1.GetComponent<PathWalker>()!.speed = ConvoySpeed;
            game.SquadCar2.GetComponent<PathWalker>()!.speed = ConvoySpeed;
        }
        if (!bus.LeftSquad) yield break;
        // Back with the squad: the countdown stops, ready to run again from 10.
        bus.Countdown.SecondsLeft = AwayFromSquadAgain;
        bus.Countdown.Enabled = false;
    }

    public override void Stay(MissionRouter bus, SceneObject zone) => bus.Game.AwayCountdown.SetActive(false);

    public override IEnumerator? Exit(MissionRouter bus, SceneObject zone)
    {
        bus.App.Vibrate();
        bus.Game.AwayCountdown.SetActive(true);
        bus.Countdown.Enabled = true;
        bus.LeftSquad = true;
        return null;
    }
}
