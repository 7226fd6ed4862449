/*
 * Takes one small scene through loading, the first frame, a timed sequence and a trigger being
 * entered and left. Probe sits beside the trigger box and notes each callback in Events, which the
 * test reads between steps of the host. The order matters, as each check builds on the events and
 * positions before it.
 */
using System.Collections;
using System.Numerics;
using Kerbside.Platform;

namespace Kerbside.Platform.Tests;

public class SmokeTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Events = new();
        protected internal override void OnCreated() => Events.Add("created");
        protected internal override void OnEnabled() => Events.Add("enabled");
        protected internal override void OnStart()
        {
            Events.Add("start");
            StartSequence(Run());
        }
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.SceneObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.SceneObject.Name);

        /// <summary>
        /// Notes one entry on each side of the wait, so seq1 shows that the sequence resumed.
        /// </summary>
        private IEnumerator Run()
        {
            Events.Add("seq0");
            yield return Wait.Seconds(1);
            Events.Add("seq1");
        }
    }

    [Fact]
    public void SceneSequenceAndTriggerBasics()
    {
        using var host = new HeadlessHost();
        Probe? probe = null;
        SceneObject? mover = null;
        host.LoadScene("T", s =>
        {
            var a = new SceneObject(host.Engine, "A");
            a.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2); });
            probe = a.AddComponent<Probe>();
            mover = new SceneObject(host.Engine, "M");
            mover.Transform.Position = new Vector3(10, 0, 0);
            mover.AddComponent<BoxCollider>();
        });
        // Creation and enabling happen during the load, while start waits for the first step. The
        // sequence then runs up to its wait in that same step.
        Assert.Equal(["created", "enabled"], probe!.Events);
        host.Step();
        Assert.Equal(["created", "enabled", "start", "seq0"], probe.Events);
        host.RunSeconds(1.0);
        Assert.Contains("seq1", probe.Events);
        // The trigger reaches 1 unit each way from the origin, so the mover at x = 10 began
        // outside and now sits in its centre.
        mover!.Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.Contains("enter:M", probe.Events);
        mover.Transform.Position = new Vector3(10, 0, 0);
        host.Step(3);
        Assert.Contains("exit:M", probe.Events);
    }
}
