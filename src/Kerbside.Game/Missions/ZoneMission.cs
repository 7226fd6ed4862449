using System.Collections;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Missions;

/// <summary>
/// What one kind of zone does to the bus's mission: when the bus enters it, at every physics step while it stays
/// inside, and when it leaves. It keeps no state of its own: the mission on the bus holds it.
/// </summary>
public abstract class ZoneMission
{
    public abstract IEnumerator Enter(MissionRouter bus, SceneObject zone);

    public virtual void Stay(MissionRouter bus, SceneObject zone)
    {
    }

    public virtual IEnumerator? Exit(MissionRouter bus, SceneObject zone) => null;
}
