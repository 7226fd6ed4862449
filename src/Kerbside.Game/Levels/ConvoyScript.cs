namespace Kerbside.Game.Levels;

/// <summary>The escort: confirming the objective once the bus has joined the squad sets the convoy off.</summary>
public sealed class ConvoyScript : LevelScript
{
    public override void ObjectiveConfirmed(IMissionSteps steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (steps.JoinedSquad) steps.ReleaseSquad();
    }
}
