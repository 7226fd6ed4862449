/*
 * Runs a headless host at a chosen frame time and checks what its clock and physics make of it.
 * Game time advances by the frame time, capped at 0.1 s and multiplied by the time scale, and
 * physics takes one step for each 0.02 s of it. Real time is neither capped nor scaled. The tests
 * compare readings from before and after a run instead of relying on totals.
 */
using Kerbside.Platform.Scenes;
namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>Frame time, its cap, the time scale and the fixed physics step.</summary>
public class ClockTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public int Frames;
        protected internal override void OnPhysicsStep() => Steps++;
        protected internal override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData(1 / 60.0, 1f, 60, 50)]
    [InlineData(1 / 30.0, 1f, 30, 50)]
    [InlineData(0.1, 1f, 10, 50)]
    [InlineData(0.5, 1f, 10, 50)] // capped: ten frames of 0.5 s are one second of game time
    [InlineData(1 / 60.0, 0.5f, 60, 25)]
    [InlineData(1 / 60.0, 0f, 60, 0)]
    public void PhysicsStepsEveryFiftiethOfAGameSecond(double frameTime, float timeScale, int frames, int steps)
    {
        using var host = Kit.Host(frameTime);
        StepCounter c = null!;
        host.LoadScene("S", _ => c = host.Obj("A").AddComponent<StepCounter>());
        host.Step(); // the start frame
        host.Clock.TimeScale = timeScale;
        // The start frame may already have taken physics steps, so they are subtracted. Sixty
        // frames of 1/60 s at scale 0.5 then make 0.5 s of game time, hence 25 steps.
        var before = c.Steps;
        host.Step(frames);
        Assert.Equal(steps, c.Steps - before);
        // The start frame also ran OnFrame once, which is the one taken off.
        Assert.Equal(frames, c.Frames - 1);
    }

    [Theory]
    [InlineData(0.5, 1f, 0.1f, 0.5f)]
    [InlineData(0.02, 1f, 0.02f, 0.02f)]
    [InlineData(0.02, 0f, 0f, 0.02f)]
    [InlineData(0.02, 2f, 0.04f, 0.02f)]
    public void FrameTimeIsCappedAndScaledRealFrameTimeIsNeither(double frameTime, float timeScale, float delta, float realDelta)
    {
        using var host = Kit.Host(frameTime);
        host.Clock.TimeScale = timeScale;
        var start = host.Clock.FrameCount;
        host.Step();
        Assert.Equal(delta, host.Clock.DeltaTime, 1e-6f);
        Assert.Equal(realDelta, host.Clock.RealDeltaTime, 1e-6f);
        Assert.Equal(start + 1, host.Clock.FrameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    public void TimeScaleIsNeverBelowZero(float set, float expected)
    {
        using var host = Kit.Host();
        host.Clock.TimeScale = set;
        Assert.Equal(expected, host.Clock.TimeScale);
        // Game time accumulates, so a NaN scale that slipped through would spoil it from the first
        // of these frames on.
        host.Step(3);
        Assert.False(double.IsNaN(host.Clock.GameTime));
    }

    [Theory]
    [InlineData(1f, 2.0)]
    [InlineData(0.25f, 2.0)]
    [InlineData(0f, 2.0)]
    public void RunSecondsRunsThatMuchGameTimeWhateverTheScale(float timeScale, double seconds)
    {
        using var host = Kit.Host();
        host.Clock.TimeScale = timeScale;
        var game = host.Clock.GameTime;
        var real = host.Clock.RealTime;
        host.RunSeconds(seconds);
        // At scale 0.25, two game seconds take eight real ones. At scale 0 game time stands still
        // and could never reach the target, so real time is measured.
        if (timeScale > 0) Assert.Equal(seconds, host.Clock.GameTime - game, 1e-3);
        else Assert.Equal(seconds, host.Clock.RealTime - real, 1e-3); // paused: that much real time instead
    }
}
