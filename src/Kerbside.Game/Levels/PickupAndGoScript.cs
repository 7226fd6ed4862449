using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Levels;

/// <summary>
/// A stop where four board and the bus drives on with no new objective: the stop's arrow goes, the next guide
/// arrows come (the broken-down bus, the brake failure).
/// </summary>
public sealed class PickupAndGoScript(Arrow done, Arrow next, Arrow? alsoAfterCamera = null) : LevelScript
{
    public override IEnumerator? FirstStop(IMissionSteps steps, SceneObject zone) => Run(steps, zone);

    private IEnumerator Run(IMissionSteps steps, SceneObject zone)
    {
        yield return steps.BoardAll(withFourth: true, lastWalk: 7);
        steps.DoorClose();
        yield return Wait.Seconds(2.5);
        steps.ShowIntroCamera(IntroCamera.Depot, false);
        steps.ShowArrow(done, false);
        steps.ShowArrow(next, true);
        steps.ShowDrivingCamera();
        if (alsoAfterCamera is { } guide) steps.ShowArrow(guide, true);
        yield return Wait.Seconds(1.5);
        steps.Release(zone);
        steps.EnableControls();
    }
}
