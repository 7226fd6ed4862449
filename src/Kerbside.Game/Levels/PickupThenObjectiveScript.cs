using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Levels;

/// <summary>Four board at a long stop; then the level's next objective and its arrows, or the rescue's arrows.</summary>
public class PickupThenObjectiveScript(string? objective, params Arrow[] arrows) : LevelScript
{
    public override IEnumerator? FirstStop(IMissionSteps steps, SceneObject zone) => Run(steps, zone);

    private IEnumerator Run(IMissionSteps steps, SceneObject zone)
    {
        yield return steps.BoardAll(withFourth: true, lastWalk: 9);
        steps.DoorClose();
        yield return Wait.Seconds(2.5);
        steps.ShowDrivingCamera();
        yield return Wait.Seconds(1.5);
        steps.Release(zone);
        Next(steps);
    }

    protected virtual void Next(IMissionSteps steps)
    {
        if (objective != null) steps.ShowObjective(objective);
        foreach (var arrow in arrows) steps.ShowArrow(arrow, true);
    }
}

/// <summary>The accident: no objective after the stop, the controls come back and the arrow turns to the terminal.</summary>
public sealed class RescueScript() : PickupThenObjectiveScript(null)
{
    protected override void Next(IMissionSteps steps)
    {
        steps.EnableControls();
        steps.ShowArrow(Arrow.Accident, false);
        steps.ShowArrow(Arrow.RescueTerminal, true);
    }
}
