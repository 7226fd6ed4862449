using Kerbside.Content.Tests.Levels;

namespace Kerbside.Content.Tests.Autopilot;

/// <summary>The autopilot plays each level from its start, through the player's controls alone.</summary>
[Collection(OneLevelAtATime.Name)]
public sealed class AutopilotLevelTests
{
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(0, 15)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_is_driven_from_its_start_to_its_completion(int level)
    {
        using var run = new AutopilotRun(level);
        var outcome = run.Play();
        Assert.True(outcome.IsCompleted, $"{outcome} (bus at {run.Bus.Transform.Position})");
        Assert.Empty(run.Watch.HandMoves);
        Assert.True(run.Watch.Travelled > 50, $"the bus drove only {run.Watch.Travelled:F0} m");
        Assert.Equal(level == 6 ? 1000 : 1350, run.Host.Prefs.GetInt("Coins"));
        Assert.Empty(run.Host.Engine.Errors);
    }
}
