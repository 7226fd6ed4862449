/*
 * Checks how sequences advance, wait, nest, stop and fail, and how delayed calls by name fall due.
 * Test behaviours record frame numbers, counts or text lines, and the tests step the host a known
 * number of frames and compare. Unless a test sets another frame time, a frame is 1/60 s, so half
 * a second is 30 frames. A sequence runs its first step inside the StartSequence call and later
 * steps once per frame as its waits end, and many of the expected counts rest on that.
 */
using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>Sequences, their waits against the time scale and the frame cap, and delayed calls by name.</summary>
public class SequenceTests
{
    /// <summary>
    /// Theory rows can hold only constants, so the kind travels as text. The seconds matter only
    /// for "game" and "real".
    /// </summary>
    private static WaitInstruction? MakeWait(string kind, double seconds) => kind switch
    {
        "game" => Wait.Seconds(seconds),
        "real" => Wait.RealSeconds(seconds),
        "frame" => Wait.Frame,
        _ => null, // yield return null: one frame
    };

    /// <summary>
    /// The two marks enclose one wait, so their difference is its length in frames.
    /// </summary>
    private static IEnumerator MarkWaitMark(Runner r, WaitInstruction? wait)
    {
        r.Mark();
        yield return wait;
        r.Mark();
    }

    /// <summary>
    /// At time scale 0.5 a frame adds 1/120 s, so 0.5 s takes 60 frames. With 0.25 s frames game
    /// time gains 0.1 s each, giving 5, while real time needs only 2. A zero wait still costs one
    /// frame. The 0.3 s row must end at 18, not slip to 19 through rounding in the summed time.
    /// </summary>
    [Theory]
    [InlineData("game", 0.5, 1f, 1 / 60.0, 30)]
    [InlineData("game", 0.3, 1f, 1 / 60.0, 18)]
    [InlineData("game", 0.5, 0.5f, 1 / 60.0, 60)]
    [InlineData("game", 0.5, 2f, 1 / 60.0, 15)]
    [InlineData("game", 0.0, 1f, 1 / 60.0, 1)]
    [InlineData("game", 0.5, 1f, 0.25, 5)] // a frame counts at most 0.1 s of game time
    [InlineData("real", 0.5, 1f, 1 / 60.0, 30)]
    [InlineData("real", 0.5, 0f, 1 / 60.0, 30)]
    [InlineData("real", 0.5, 1f, 0.25, 2)] // real time is not capped
    [InlineData("real", 0.0, 0f, 1 / 60.0, 1)]
    [InlineData("frame", 0.0, 0f, 1 / 60.0, 1)]
    [InlineData("null", 0.0, 1f, 1 / 60.0, 1)]
    public void WaitEndsInTheFirstLaterFrameItsTimeHasPassed(string kind, double seconds, float timeScale, double frameTime, int frames)
    {
        using var host = Kit.Host(frameTime);
        host.Clock.TimeScale = timeScale;
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").Run(x => MarkWaitMark(x, MakeWait(kind, seconds))));

        // The frame limit makes a wait that never ends fail the test instead of hanging it.
        Assert.True(host.RunUntil(() => r.Marks.Count == 2, 1000));
        Assert.Equal(frames, r.Marks[1] - r.Marks[0]);
    }

    [Fact]
    public void GameTimeWaitBegunDuringAPauseCountsFromTheFrozenTime()
    {
        using var host = Kit.Host();
        host.Clock.TimeScale = 0;
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").Run(x => MarkWaitMark(x, Wait.Seconds(0.5))));

        host.Step(300);
        // Only the mark before the wait exists: 300 frames at time scale 0 bring the wait no
        // closer to its end.
        Assert.Single(r.Marks);

        host.Clock.TimeScale = 1;
        // This is the last paused frame, so the count below starts with the first frame in which
        // time moves again.
        var unpaused = host.Clock.FrameCount;
        Assert.True(host.RunUntil(() => r.Marks.Count == 2, 100));
        Assert.Equal(30, r.Marks[1] - unpaused);
    }

    [Fact]
    public void PauseInTheMiddleOfAWaitDelaysItByThePause()
    {
        using var host = Kit.Host();
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").Run(x => MarkWaitMark(x, Wait.Seconds(0.5))));
        host.Step(16); // frame 16: 15 frames of the wait have passed
        host.Clock.TimeScale = 0;
        host.Step(100);
        host.Clock.TimeScale = 1;
        Assert.True(host.RunUntil(() => r.Marks.Count == 2, 100));
        // 15 frames before the pause, 100 during it and 15 after it.
        Assert.Equal(130, r.Marks[1] - r.Marks[0]);
    }

    private sealed class StartsInStart : Behaviour
    {
        public readonly List<string> Steps = new();

        protected internal override void OnStart()
        {
            StartSequence(Run());
            Steps.Add("start returned");
        }

        private IEnumerator Run()
        {
            Steps.Add("step 0");
            yield return Wait.Frame;
            Steps.Add("step 1");
        }
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        using var host = Kit.Host();
        StartsInStart b = null!;
        host.LoadScene("S", _ => b = host.Obj("A").AddComponent<StartsInStart>());
        host.Step();
        // The sequence's code up to its first yield runs before StartSequence returns, so it can
        // be relied on by the line after the call.
        Assert.Equal(["step 0", "start returned"], b.Steps);
        host.Step();
        Assert.Equal(["step 0", "start returned", "step 1"], b.Steps);
    }

    /// <summary>
    /// Writes two lines per step, so a switch to another sequence in the middle of a step would
    /// show as a split pair.
    /// </summary>
    private static IEnumerator Writes(List<string> log, string name, int count, WaitInstruction between)
    {
        for (var i = 0; i < count; i++)
        {
            log.Add(name + i);
            log.Add(name + i + "'");
            yield return between;
        }
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("o0");
        // Yields another routine instead of a wait, which makes the outer one stand still until
        // the inner one has ended.
        yield return Inner(log);
        log.Add("o1");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("i0");
        yield return Wait.Frame;
        log.Add("i1");
    }

    [Fact]
    public void SequencesInterleaveOnlyAtTheirWaits()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").Run(_ => Writes(log, "a", 3, Wait.Frame)));
        host.Step();
        // Started between frames, so b0 is written at once, right after the first step of "a".
        // From then on both advance once a frame, in the order they were started.
        r.StartSequence(Writes(log, "b", 2, Wait.Frame));
        host.Step(5);
        Assert.Equal(["a0", "a0'", "b0", "b0'", "a1", "a1'", "b1", "b1'", "a2", "a2'"], log);
    }

    [Fact]
    public void YieldedRoutineRunsToItsEndBeforeTheOuterGoesOn()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        host.LoadScene("S", _ => host.Obj("A").Run(_ => Outer(log)));
        host.Step();
        Assert.Equal(["o0", "i0"], log);
        host.Step();
        // i1 and o1 come in the same frame: returning from the inner routine costs no extra frame.
        Assert.Equal(["o0", "i0", "i1", "o1"], log);
    }

    /// <summary>
    /// Never ends by itself, so Pings equals the number of frames in which the sequence was allowed
    /// to run.
    /// </summary>
    private static IEnumerator CountFrames(Runner r)
    {
        while (true)
        {
            r.Pings++;
            yield return Wait.Frame;
        }
    }

    [Theory]
    [InlineData("deactivate object", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("destroy object", true)]
    [InlineData("disable behaviour", false)]
    public void DeactivationStopsSequencesForGoodDisablingDoesNot(string how, bool stops)
    {
        using var host = Kit.Host();
        SceneObject parent = null!, child = null!;
        Runner r = null!;
        host.LoadScene("S", _ =>
        {
            parent = host.Obj("P");
            child = host.Obj("C", parent);
            r = child.Run(CountFrames);
        });
        host.Step(5);
        Assert.Equal(5, r.Pings);

        Action off = how switch
        {
            "deactivate object" => () => child.SetActive(false),
            "deactivate parent" => () => parent.SetActive(false),
            "destroy object" => () => host.Engine.Destroy(child),
            _ => () => r.Enabled = false,
        };
        off();
        host.Step(5);
        // A destroyed object goes at the end of the frame: its sequence still runs in that frame.
        var frozen = how == "destroy object" ? 6 : 5;
        // Disabling the behaviour leaves the sequence running, so its count goes from 5 to 10 in
        // these frames.
        Assert.Equal(stops ? frozen : 10, r.Pings);

        // Switching back on does not bring a stopped sequence back.
        child.SetActive(true);
        parent.SetActive(true);
        // In the destroy case this behaviour's object is already gone, and setting the flag must
        // not throw.
        r.Enabled = true;
        host.Step(5);
        Assert.Equal(stops ? frozen : 15, r.Pings);
    }

    [Fact]
    public void SequenceCannotStartOnAnInactiveObject()
    {
        using var host = Kit.Host();
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").AddComponent<Runner>());
        host.Step();
        r.SceneObject.SetActive(false);
        // The call still returns a sequence object, but one that is not running, and even the
        // first step is left out: Pings stays at 0.
        var seq = r.StartSequence(CountFrames(r));
        Assert.False(seq.IsRunning);
        Assert.Equal(0, r.Pings);
    }

    [Fact]
    public void FaultInAStepEndsThatSequenceOnly()
    {
        using var host = Kit.Host();
        // The fault must be recorded, not thrown out of Step, for the other sequence's later
        // frames to be counted.
        host.Engine.RethrowErrors = false;
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").Run(CountFrames));
        host.Step();
        var bad = r.StartSequence(Faulty());
        host.Step(3);
        Assert.False(bad.IsRunning);
        // One ping from the first frame and three from the later ones: the healthy sequence loses
        // no frame to its neighbour's fault.
        Assert.Equal(4, r.Pings);
        Assert.Single(host.Engine.Errors);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Error in sequence of Runner on 'A'", StringComparison.Ordinal));

        // Yields once before throwing, so the fault arises in a later frame and not inside the
        // StartSequence call.
        static IEnumerator Faulty()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// The pairs 29/30 and 59/60 pin the exact frame: 0.5 s is 30 frames at full speed and 60 at
    /// half speed. At scale 0 the call does not come at all.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5, 29, false)]
    [InlineData(1f, 0.5, 30, true)]
    [InlineData(0f, 0.5, 600, false)]
    [InlineData(0.5f, 0.5, 59, false)]
    [InlineData(0.5f, 0.5, 60, true)]
    public void DelayedCallRunsOnceAfterThatMuchGameTime(float timeScale, double delay, int frames, bool called)
    {
        using var host = Kit.Host();
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").AddComponent<Runner>());
        host.Step();
        host.Clock.TimeScale = timeScale;
        r.CallLater(nameof(Runner.Ping), delay);
        host.Step(frames);
        Assert.Equal(called ? 1 : 0, r.Pings);
        host.Clock.TimeScale = 1;
        // Two more seconds at full speed: a call still pending must now arrive, and one already
        // made must not be repeated, so both cases end at 1.
        host.Step(120);
        Assert.Equal(1, r.Pings);
    }

    [Fact]
    public void DelayedCallToAnUnknownNameFailsAtOnce()
    {
        using var host = Kit.Host();
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").AddComponent<Runner>());
        // The name is checked when the call is scheduled, so a misspelling fails without a frame
        // being run.
        var ex = Assert.Throws<ArgumentException>(() => r.CallLater("Pnig", 1));
        Assert.Contains("Runner has no operation 'Pnig'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DelayedCallsDueInOneFrameRunInDueOrder()
    {
        // A frame of 0.1 s makes both delays, 0.05 and 0.06, fall due in the same frame.
        using var host = Kit.Host(0.1);
        Order o = null!;
        host.LoadScene("S", _ => o = host.Obj("A").AddComponent<Order>());
        host.Step();
        // Scheduled in the reverse of due order, so running calls in the order they were added
        // would fail the test.
        o.CallLater(nameof(Order.Second), 0.06);
        o.CallLater(nameof(Order.First), 0.05);
        host.Step();
        Assert.Equal(["first", "second"], o.Calls);
    }

    private sealed class Order : Behaviour
    {
        public readonly List<string> Calls = new();
        public void First() => Calls.Add("first");
        public void Second() => Calls.Add("second");
    }

    [Fact]
    public void DelayedCallOfADestroyedObjectIsDropped()
    {
        using var host = Kit.Host();
        Runner r = null!;
        host.LoadScene("S", _ => r = host.Obj("A").AddComponent<Runner>());
        r.CallLater(nameof(Runner.Ping), 0.1);
        host.Engine.Destroy(r.SceneObject);
        // 30 frames are 0.5 s, well past the 0.1 s delay.
        host.Step(30);
        Assert.Equal(0, r.Pings);
    }
}
