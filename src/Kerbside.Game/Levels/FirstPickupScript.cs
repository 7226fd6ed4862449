using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Levels;

/// <summary>The first pickup: three board, and the controls come straight back instead of an objective.</summary>
public sealed class FirstPickupScript : LevelScript
{
    public override IEnumerator? FirstStop(IMissionSteps steps, SceneObject zone) => Run(steps, zone);

    private static IEnumerator Run(IMissionSteps steps, SceneObject zone)
    {
        yield return steps.BoardAll(withFourth: false, lastWalk: 7);
        steps.DoorClose();
        steps.ShowArrow(Arrow.StopA, false);
        steps.ShowArrow(Arrow.Terminal1, true);
        yield return Wait.Seconds(1.5);
        steps.HandBack(zone);
    }
}
