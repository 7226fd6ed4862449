using Kerbside.Content.Tests.Kit;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>
/// A level that runs allocates nothing frame by frame on the main thread: no garbage for the collector to come
/// round to in play, so no pause of its making. The bus stands with its engine on while the level's traffic,
/// people, guide, tape and HUD go on; what a drive allocates now and then (a route found again, a distance
/// written) comes with what happens, not with the frame.
/// </summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void A_frame_of_a_running_level_allocates_nothing()
    {
        using var run = new LevelRun(0);
        run.Brief();
        run.Until(() => run.Driving, 5, "the driving controls");
        // A real clock's frames are never quite a sixtieth: each one's length goes on the level's tape.
        run.Host.FrameTime = 1.0 / 57;
        // Warmed up: the level's first seconds make what it keeps (lists grown, texts laid out).
        run.Host.Step(60 * 5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Step(60 * 10);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(run.Completed || run.Failed, "the level ended while measured");
        Assert.Equal(0, bytes);
    }
}
