using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Levels;

/// <summary>Two stops, two passengers each: the first points to the second, the second to the terminal.</summary>
public class TwoStopsScript : LevelScript
{
    public const string GoodJobOtherStop = "Good Job, Now  Drive towards Other Buss Stop.";
    public const string WellDoneTerminal = "Well Done, now drop them at Buss terminal.";

    public override bool HasSecondStop => true;

    public override IEnumerator? FirstStop(IMissionSteps steps, SceneObject zone) => First(steps, zone);

    public override IEnumerator? SecondStop(IMissionSteps steps, SceneObject zone) => Second(steps, zone);

    /// <summary>How long the second passenger of the first stop takes to board.</summary>
    protected virtual double FirstStopLastWalk => 5.5;

    private IEnumerator First(IMissionSteps steps, SceneObject zone)
    {
        yield return steps.BoardFirstPair(FirstStopLastWalk);
        steps.DoorClose();
        yield return Wait.Seconds(2.5);
        steps.ShowArrow(Arrow.StopC, true);
        yield return Wait.Seconds(1.5);
        steps.Release(zone);
        steps.ShowObjective(GoodJobOtherStop);
        yield return Wait.Seconds(0.3);
        steps.ShowGotItButton();
        AfterFirstStop(steps);
    }

    protected virtual void AfterFirstStop(IMissionSteps steps)
    {
    }

    /// <summary>Z and A board at the second stop; 14 s from the contact in all.</summary>
    private IEnumerator Second(IMissionSteps steps, SceneObject zone)
    {
        yield return steps.BoardSecondPair();
        yield return Wait.Seconds(5);
        steps.DoorClose();
        yield return Wait.Seconds(2.5);
        BeforeLeavingSecondStop(steps);
        yield return Wait.Seconds(1.5);
        steps.Release(zone);
        AfterSecondStop(steps);
    }

    protected virtual void BeforeLeavingSecondStop(IMissionSteps steps) => steps.ShowArrow(Arrow.TwoStopsTerminal, true);

    protected virtual void AfterSecondStop(IMissionSteps steps) => steps.ShowObjectiveWithOk(WellDoneTerminal);
}

/// <summary>The two stops in the rain: the guide arrows between them differ, and the terminal gets its own.</summary>
public sealed class RainStopsScript : TwoStopsScript
{
    protected override double FirstStopLastWalk => 6;

    protected override void AfterFirstStop(IMissionSteps steps)
    {
        steps.ShowArrow(Arrow.StopCGuide, true);
        steps.ShowArrow(Arrow.StopG, false);
    }

    protected override void BeforeLeavingSecondStop(IMissionSteps steps) => steps.ShowArrow(Arrow.StopCGuide, false);

    protected override void AfterSecondStop(IMissionSteps steps)
    {
        steps.ShowArrow(Arrow.RainTerminal, true);
        steps.ShowObjective(WellDoneTerminal);
    }
}
