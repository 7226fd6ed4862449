using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>A red signal crossed ("RedSignal"): the bus halts and the level fails 3 s later.</summary>
public sealed class RedSignalMission : ZoneMission
{
    public override IEnumerator Enter(MissionRouter bus, SceneObject zone)
    {
        bus.Drag = BusDrag.RedSignal;
        bus.Game.Controls.SetActive(false);
        yield return Wait.Seconds(3);
        bus.Fail();
    }
}
