/*
 * Pins down when behaviours hear that they are created, enabled, started, disabled or destroyed,
 * and in which order frame events reach them. Most tests build a scene in LoadScene's callback,
 * attach Recorder behaviours that write "label:event" lines to a shared list, step the host and
 * compare the list with the expected sequence. Created and enabled wait until that callback is
 * done, but come at once for an object made during play; start waits for the next step in both
 * cases.
 */
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>Created, enabled, started, frame and destroyed events: when they come and in which order.</summary>
public class LifecycleTests
{
    /// <summary>
    /// Sets the recorder up inside AddComponent's callback, not after the call: on a live object
    /// created and enabled are logged before AddComponent returns, so a sink or label set later
    /// would miss them.
    /// </summary>
    private static Recorder Rec(SceneObject o, List<string> sink, string? label = null, bool frames = false) =>
        o.AddComponent<Recorder>(r =>
        {
            r.Sink = sink;
            r.Label = label ?? o.Name;
            r.Frames = frames;
        });

    /// <summary>Root1 { Child1 { Grand1 }, Child2 }, Root2, made in a jumbled order.</summary>
    private static void Tree(HeadlessHost host, List<string> log, bool frames = false)
    {
        var root1 = host.Obj("Root1");
        var child1 = host.Obj("Child1", root1);
        var root2 = host.Obj("Root2");
        // Recorders go on in an order unlike the hierarchy, Root2 first and Root1 last, so a log
        // that matches SceneOrder can't simply reflect the order of creation.
        Rec(root2, log, frames: frames);
        var grand1 = host.Obj("Grand1", child1);
        var child2 = host.Obj("Child2", root1);
        Rec(child2, log, frames: frames);
        Rec(grand1, log, frames: frames);
        Rec(child1, log, frames: frames);
        Rec(root1, log, "Root1a", frames);
        Rec(root1, log, "Root1b", frames);
    }

    /// <summary>
    /// The order Tree must produce: a parent before its children, a child's whole branch before the
    /// next sibling, and two recorders on one object in the order they were added. It must change
    /// along with Tree.
    /// </summary>
    private static readonly string[] SceneOrder = ["Root1a", "Root1b", "Child1", "Grand1", "Child2", "Root2"];

    /// <summary>
    /// Picks the lines of one event and cuts each at its first colon, so "Root1a:start" becomes
    /// "Root1a". The order of the log is kept; a label with a colon in it would be cut short.
    /// </summary>
    private static List<string> Only(List<string> log, string ev) =>
        log.Where(l => l.EndsWith(":" + ev, StringComparison.Ordinal)).Select(l => l[..l.IndexOf(':')]).ToList();

    /// <summary>
    /// Holds all three counters but overrides only the physics step. Each derived class adds one
    /// more event, so a counter left at zero shows an event its type doesn't have.
    /// </summary>
    private class StepCounter : Behaviour
    {
        public int Steps, Frames, Lates;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    private sealed class LateToo : StepCounter
    {
        protected internal override void OnLateFrame() => Lates++;
    }

    private sealed class FramesOnly : StepCounter
    {
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>Each frame event goes only to the types that have it, an override made in a base class included.</summary>
    [Fact]
    public void FrameEventsReachOverridesMadeInABaseClass()
    {
        // A frame as long as the fixed step gives one physics step per frame, so three frames
        // should count three of each event.
        using var host = Kit.Host(Kerbside.Platform.Time.Clock.FixedStep);
        LateToo late = null!;
        FramesOnly frames = null!;
        host.LoadScene("S", _ =>
        {
            var o = host.Obj("O");
            late = o.AddComponent<LateToo>();
            frames = o.AddComponent<FramesOnly>();
        });
        host.Step(3);
        Assert.Equal((3, 0, 3), (late.Steps, late.Frames, late.Lates));
        Assert.Equal((3, 3, 0), (frames.Steps, frames.Frames, frames.Lates));
    }

    [Fact]
    public void EventsFollowSceneOrderDepthFirst()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        host.LoadScene("S", _ => Tree(host, log, frames: true));
        host.Step(2);

        Assert.Equal(SceneOrder, Only(log, "created"));
        Assert.Equal(SceneOrder, Only(log, "start"));
        // The first step runs both start and frame, so two steps log the full order twice.
        Assert.Equal(SceneOrder.Concat(SceneOrder), Only(log, "frame"));
        // Every start comes before the first frame event.
        Assert.True(log.FindLastIndex(l => l.EndsWith(":start", StringComparison.Ordinal)) < log.FindIndex(l => l.EndsWith(":frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void StartOrderIsTheSameOnEveryLoad()
    {
        using var host = Kit.Host();
        var first = new List<string>();
        var second = new List<string>();
        host.LoadScene("S", _ => Tree(host, first));
        host.Step();
        host.LoadScene("S", _ => Tree(host, second));
        host.Step();
        Assert.Equal(Only(first, "start"), Only(second, "start"));
        // The second load took the first scene down, and the old recorders still wrote to their
        // own list, so the order of destruction can be read there.
        Assert.Equal(SceneOrder, Only(first, "destroyed"));
    }

    [Fact]
    public void InactiveObjectIsCreatedAndStartedOnItsFirstActivationOnly()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        SceneObject panel = null!;
        host.LoadScene("S", _ =>
        {
            panel = host.Obj("Panel");
            Rec(panel, log);
            // Hidden before the callback returns, so the object has not yet been created or
            // enabled in the sense of the events, and the log stays empty.
            panel.SetActive(false);
        });
        host.Step(3);
        Assert.Empty(log);

        panel.SetActive(true);
        host.Step();
        panel.SetActive(false);
        host.Step();
        panel.SetActive(true);
        host.Step();
        // The second activation adds only enabled: created and start are not repeated. No frame
        // lines appear because Rec leaves them off by default.
        Assert.Equal(["Panel:created", "Panel:enabled", "Panel:start", "Panel:disabled", "Panel:enabled"], log);
    }

    [Fact]
    public void DisabledBehaviourIsCreatedButStartsOnlyOnceEnabled()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        Recorder r = null!;
        host.LoadScene("S", _ =>
        {
            r = Rec(host.Obj("A"), log, frames: true);
            // Unlike a behaviour on an inactive object, one that is merely disabled still gets its
            // created event; enabled, start and frame wait for the switch.
            r.Enabled = false;
        });
        host.Step(3);
        Assert.Equal(["A:created"], log);

        r.Enabled = true;
        host.Step();
        Assert.Equal(["A:created", "A:enabled", "A:start", "A:frame"], log);
    }

    /// <summary>
    /// Asks once for its victim's destruction, then clears Victim so that later frames do nothing.
    /// The line is logged after Destroy returns, so a destruction carried out at once would appear
    /// before it.
    /// </summary>
    private sealed class Destroyer : Behaviour
    {
        public SceneObject? Victim;
        public List<string> Sink = new();

        protected internal override void OnFrame()
        {
            if (Victim == null) return;
            Engine.Destroy(Victim);
            Sink.Add("destroy asked");
            Victim = null;
        }
    }

    [Fact]
    public void DestroyRemovesTheObjectAtTheEndOfTheFrame()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        SceneObject parent = null!, victim = null!;
        host.LoadScene("S", _ =>
        {
            // Made before Parent so that its frame event comes before the victim's; the other way
            // round, the test couldn't show that a doomed object still gets its frame.
            var killer = host.Obj("Killer");
            parent = host.Obj("Parent");
            victim = host.Obj("Victim", parent);
            victim.Tag = "Gold";
            Rec(victim, log, frames: true);
            killer.AddComponent<Destroyer>(d =>
            {
                d.Sink = log;
                d.Victim = victim;
            });
        });
        host.Step();

        // Asked before the victim's frame event in the same frame: it still gets it, then goes.
        Assert.Equal(["Victim:created", "Victim:enabled", "Victim:start", "destroy asked", "Victim:frame", "Victim:disabled", "Victim:destroyed"], log);
        Assert.True(victim.IsDestroyed);
        Assert.Equal(0, parent.ChildCount);
        Assert.Null(host.Engine.FindWithTag("Gold"));
        host.Step(3);
        // The last line is unchanged after three more frames, so the victim receives no further
        // events.
        Assert.Equal("Victim:destroyed", log[^1]);
    }

    [Fact]
    public void FrameOrderFollowsTheHierarchyAfterItChanges()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        SceneObject x = null!, r2 = null!, z = null!;
        host.LoadScene("S", _ =>
        {
            var r1 = host.Obj("R1");
            x = host.Obj("X", r1);
            Rec(x, log, frames: true);
            r2 = host.Obj("R2");
            Rec(host.Obj("Y", r2), log, frames: true);
            z = host.Obj("Z");
            Rec(z, log, frames: true);
        });
        host.Step();
        // Drops the created, enabled and start lines, leaving the next step to log one plain
        // frame, X, Y, Z, as a base for comparison.
        log.Clear();
        host.Step();
        // X leaves R1 and becomes the last child of R2, so it now follows Y. Z moves behind the
        // scene's own objects because it is kept, and New, the latest root, comes before it: Y, X,
        // New, Z.
        x.SetParent(r2);
        host.Engine.Scenes.Keep(z);
        Rec(host.Obj("New"), log, "New", frames: true);
        host.Step();
        // Kept objects come after the scene's own.
        Assert.Equal(["X:frame", "Y:frame", "Z:frame", "New:created", "New:enabled", "Y:frame", "X:frame", "New:frame", "Z:frame"],
            log.Where(l => !l.EndsWith(":start", StringComparison.Ordinal)));
    }

    private sealed class HidesItsParentOnce : Behaviour
    {
        /// <summary>
        /// Without this flag the second activation of the panel would hide it again, and the latter
        /// half of the test could not run.
        /// </summary>
        private bool _done;

        protected internal override void OnEnabled()
        {
            if (_done) return;
            _done = true;
            SceneObject.Parent!.SetActive(false);
        }
    }

    [Fact]
    public void BehaviourThatHidesItsParentWhileBeingActivatedStopsTheRestOfTheActivation()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        SceneObject panel = null!, first = null!, second = null!;
        host.LoadScene("S", _ =>
        {
            panel = host.Obj("Panel");
            first = host.Obj("First", panel);
            // Must be added before the recorder on the same object. Each behaviour is created and
            // enabled before the next one's turn, so this one hides the panel before the recorder
            // hears anything, and the log stays empty.
            first.AddComponent<HidesItsParentOnce>();
            Rec(first, log);
            second = host.Obj("Second", panel);
            Rec(second, log);
        });
        Assert.False(panel.ActiveSelf);
        Assert.False(first.ActiveInHierarchy);
        Assert.False(second.ActiveInHierarchy);
        Assert.Empty(log);

        // This time nothing hides the panel, so the activation runs to its end. The behaviours
        // skipped earlier get their created events now, exactly once.
        panel.SetActive(true);
        host.Step();
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(["First:created", "First:enabled", "Second:created", "Second:enabled", "First:start", "Second:start"], log);
    }

    [Fact]
    public void FindWithTagReturnsAnActiveObjectOnly()
    {
        using var host = Kit.Host();
        SceneObject first = null!, second = null!;
        host.LoadScene("S", _ =>
        {
            var holder = host.Obj("Holder");
            first = host.Obj("First", holder);
            first.Tag = "Finish";
            second = host.Obj("Second");
            second.Tag = "Finish";
        });
        // Both objects carry the tag; First wins because its branch comes earlier in the scene.
        Assert.Same(first, host.Engine.FindWithTag("Finish"));
        // Hides Holder, not First itself: the search has to respect an inactive ancestor, not only
        // the object's own setting.
        first.Parent!.SetActive(false);
        Assert.Same(second, host.Engine.FindWithTag("Finish"));
        second.SetActive(false);
        Assert.Null(host.Engine.FindWithTag("Finish"));
    }

    [Fact]
    public void ObjectMadeWhilePlayingIsLiveAtOnce()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        host.LoadScene("S", _ => { });
        host.Step();
        var o = host.Obj("Late");
        Rec(o, log, frames: true);
        // Checked before any step, which separates the events raised at once from start and frame,
        // which need one.
        Assert.Equal(["Late:created", "Late:enabled"], log);
        host.Step();
        Assert.Equal(["Late:created", "Late:enabled", "Late:start", "Late:frame"], log);
    }

    private sealed class Faulty : Behaviour
    {
        protected internal override void OnStart() => throw new InvalidOperationException("broken start");
        protected internal override void OnFrame() => throw new InvalidOperationException("broken frame");
    }

    [Fact]
    public void FaultInOneBehaviourIsLoggedAndTheOthersPlayOn()
    {
        using var host = Kit.Host();
        // With rethrowing off, an exception is logged and collected, and the step carries on with
        // the other behaviours.
        host.Engine.RethrowErrors = false;
        var log = new List<string>();
        host.LoadScene("S", _ =>
        {
            host.Obj("Bad").AddComponent<Faulty>();
            Rec(host.Obj("Good"), log, frames: true);
        });
        host.Step(2);
        Assert.Equal(["Good:created", "Good:enabled", "Good:start", "Good:frame", "Good:frame"], log);
        // One broken start and a broken frame in each of the two steps make three; a failed start
        // doesn't keep frame events away.
        Assert.Equal(3, host.Engine.Errors.Count);
        Assert.Contains("Error in Faulty on 'Bad' (Start): InvalidOperationException: broken start", host.Log.Lines);
    }
}
