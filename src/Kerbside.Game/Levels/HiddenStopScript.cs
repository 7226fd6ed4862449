using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Levels;

/// <summary>The stop the briefing shows from its intro camera: four board, then the view goes back to the bus.</summary>
public sealed class HiddenStopScript : LevelScript
{
    public const string DropAtOtherTerminal = "Drive The Buss and Drop Passanger to Other Terminal.";

    public override IEnumerator? FirstStop(IMissionSteps steps, SceneObject zone) => Run(steps, zone);

    private static IEnumerator Run(IMissionSteps steps, SceneObject zone)
    {
        yield return steps.BoardAll(withFourth: true, lastWalk: 7);
        steps.DoorClose();
        yield return Wait.Seconds(2.5);
        // The briefing of this level left its intro camera on.
        steps.ShowIntroCamera(IntroCamera.Depot, false);
        steps.ShowArrow(Arrow.StopA, false);
        steps.ShowArrow(Arrow.Terminal1, true);
        steps.ShowDrivingCamera();
        steps.ShowArrow(Arrow.DepotGuide, true);
        yield return Wait.Seconds(1.5);
        steps.Release(zone);
        steps.ShowObjective(DropAtOtherTerminal);
    }
}
