using Kerbside.Content.Autopilot;

namespace Kerbside.Content.Tests.Autopilot;

/// <summary>An edited end line cannot keep a replay running: it plays to its input and an hour past it at most.</summary>
public class ReplayLengthTests
{
    private const long Hour = ReplayLength.MaxIdleFrames;

    public static TheoryData<long, long[], int?, long> Cases() => new()
    {
        // A taped session plays whole.
        { 600, [1, 40, 300], null, 600 },
        { 600, [], null, 600 },
        // A huge end stops an hour past the last input, or at the --frames it was taped with.
        { long.MaxValue, [1, 40, 300], null, 300 + Hour },
        { long.MaxValue, [], null, Hour },
        { long.MaxValue, [1, 40], 30, 30 },
        // Input far out beyond a long gap is not input the session reached.
        { long.MaxValue, [1, 50, long.MaxValue - 5], null, 50 + Hour },
        { long.MaxValue, [1, 50, 50 + Hour + 1], null, 50 + Hour },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_replay_plays_to_its_end_but_never_far_past_its_input(long end, long[] eventFrames, int? recordedFrames, long playable)
    {
        var replay = new Replay { Frames = end };
        foreach (var f in eventFrames) replay.Events.Add((f, "key W 1"));

        Assert.Equal(playable, ReplayLength.Playable(replay, recordedFrames));
    }
}
