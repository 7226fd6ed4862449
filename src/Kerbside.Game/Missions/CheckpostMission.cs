using System.Collections;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>A checkpost ("ChekPost"): the bus waits for the policeman's hand and the barrier; once left, it is spent.</summary>
public sealed class CheckpostMission : ZoneMission
{
    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        var game = bus.Game;
        bus.Drag = BusDrag.Halted;
        game.Controls.SetActive(false);
        yield return Wait.Seconds(3);
        game.Police.GetComponent<Animator>()!.Play("HandUp");
        yield return Wait.Seconds(2);
        zone.GetComponent<ClipPlayer>()!.Play("ChekPostOpen");
        bus.Drag = BusDrag.Free;
        zone.GetChild(3).SetActive(true);
        game.MainCamera.SetActive(false);
        game.Controls.SetActive(true);
    }

    public override IEnumerator? Exit(MissionRouter bus, SceneObject zone) => Leave(bus, zone);

    private static IEnumerator Leave(MissionRouter bus, SceneObject zone)
    {
        var game = bus.Game;
        zone.GetComponent<ClipPlayer>()!.Play("ChekPostClose");
        zone.GetChild(3).SetActive(false);
        game.MainCamera.SetActive(true);
        game.Controls.SetActive(true);
        yield return Wait.Seconds(1);
        // Passed: the checkpost reacts to nothing any more.
        zone.Tag = SceneObject.Untagged;
    }
}
