/*
 * Covers handlers that deactivate objects in the middle of the trigger pass, when pairs found in
 * the same step are still waiting to be reported. A shared scene puts one trigger at the origin
 * and two solid boxes outside it; each test picks a victim, moves both boxes in one step and
 * counts the calls that got through.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Tests.Regression;

/// <summary>Trigger handlers that switch colliders off while the pass still has pairs to report.</summary>
public class TriggerHandlerTests
{
    /// <summary>
    /// Counts its calls and deactivates the chosen object from inside the callback; with a target
    /// left null it only counts.
    /// </summary>
    private sealed class SwitchOff : Behaviour
    {
        public SceneObject? OnEnter;
        public SceneObject? OnExit;
        public int Enters;
        public int Exits;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Enters++;
            OnEnter?.SetActive(false);
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            Exits++;
            OnExit?.SetActive(false);
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The first step has already run, with
    /// both boxes outside.
    /// </summary>
    private static (HeadlessHost Host, SwitchOff Handler, SceneObject A, SceneObject B) Scene()
    {
        var host = Kit.Host(Clock.FixedStep);
        SwitchOff handler = null!;
        SceneObject a = null!, b = null!;
        host.LoadScene("S", _ =>
        {
            var t = host.Obj("T");
            t.Box(2, trigger: true);
            handler = t.AddComponent<SwitchOff>();
            a = host.Obj("A", at: new Vector3(10, 0, 0));
            a.Box();
            b = host.Obj("B", at: new Vector3(10, 0, 0));
            b.Box();
        });
        host.Step();
        return (host, handler, a, b);
    }

    [Fact]
    public void EnterHandlerSwitchingOffAPairStillToComeDropsThatPair()
    {
        var (host, handler, a, b) = Scene();
        using var _ = host;
        handler.OnEnter = b;
        a.Transform.Position = Vector3.Zero;
        b.Transform.Position = Vector3.Zero;
        host.Step(2);
        // Both boxes come in during one step. A's enter switches B off before B's pair is
        // reported, so one enter is counted instead of two.
        Assert.Equal(1, handler.Enters);
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void ExitHandlerSwitchingOffAnotherColliderDoesNotBreakThePass()
    {
        var (host, handler, a, b) = Scene();
        using var _ = host;
        a.Transform.Position = Vector3.Zero;
        b.Transform.Position = Vector3.Zero;
        host.Step();
        // Set only after the enters are over, so B is still active when both boxes leave.
        handler.OnExit = b;
        a.Transform.Position = new Vector3(10, 0, 0);
        b.Transform.Position = new Vector3(-10, 0, 0);
        host.Step(2);
        // Both leave in the same step, and the first exit switches B off, so its own exit is never
        // delivered.
        Assert.Equal(1, handler.Exits);
    }
}
