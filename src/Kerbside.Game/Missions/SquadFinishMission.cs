using System.Collections;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>The end of the escort ("SquadFinish"): the whole convoy halts where it is, and the level completes 3 s later.</summary>
public sealed class SquadFinishMission : ZoneMission
{
    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        var game = bus.Game;
        game.Squad.GetComponent<PathWalker>()!.Enabled = false;
        game.SquadCar1.GetComponent<PathWalker>()!.Enabled = false;
        game.SquadCar1.GetComponent<Animator>()!.Enabled = false;
        game.SquadCar2.GetComponent<PathWalker>()!.Enabled = false;
        game.SquadCar2.GetComponent<Animator>()!.Enabled = false;
        bus.Drag = BusDrag.Halted;
        zone.SetActive(false);
        yield return Wait.Seconds(3);
        bus.Complete();
    }
}
