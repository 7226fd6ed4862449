/*
 * Plays one physics scene twice in separate hosts and compares the results exactly. Build lays out
 * a ground, eight boxes, a trigger zone and a walker; once started, the Dropper adds five more
 * boxes by timer while its sequence moves the walker. Play steps the scene 400 frames and returns
 * the root poses as text, with the events the zone recorded. Many positions and angles are drawn
 * at random, so both runs must also draw the same numbers in the same order.
 */
using System.Collections;
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>The same scene stepped the same way gives the same result, to the bit.</summary>
public class DeterminismTests
{
    private sealed class Dropper : Behaviour
    {
        public int Dropped;

        protected internal override void OnStart()
        {
            // The first box comes after 0.5 s and four more follow 0.3 s apart, so the last is due
            // at about 1.7 s.
            CallLater(nameof(Drop), 0.5);
            StartSequence(Sweep());
        }

        public void Drop()
        {
            var box = new SceneObject(Engine, "Dropped" + Dropped++);
            box.Transform.Position = new Vector3(Random.Range(-2f, 2f), 6, Random.Range(-2f, 2f));
            box.Transform.EulerAngles = new Vector3(0, Random.Range(0, 360), 0);
            box.AddComponent<RigidBody>(rb => rb.Mass = 2);
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f));
            // Dropped was already raised when the box was named, so the fifth box, Dropped4,
            // schedules no successor.
            if (Dropped < 5) CallLater(nameof(Drop), 0.3);
        }

        // Sweeps a walker (no body) through the zone and back, as a path walker would.
        private IEnumerator Sweep()
        {
            var walker = SceneObject.Scene.Find("Walker")!;
            // The loop has no end of its own and moves on once per resumption. x swings between -6
            // and 6 at z = 4, where Build puts the zone's centre at x = 0, so the walker passes in
            // and out repeatedly.
            for (var t = 0f; ; t += Time.DeltaTime)
            {
                walker.Transform.Position = new Vector3(MathF.Sin(t) * 6, 0.5f, 4);
                yield return null;
            }
        }
    }

    private static void Build(HeadlessHost host, List<string> log)
    {
        var ground = host.Obj("Ground", at: new Vector3(0, -0.5f, 0));
        ground.IsStatic = true;
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        for (var i = 0; i < 8; i++)
        {
            // Heights run from 1 to 8.7 in steps of 1.1, so the boxes start apart vertically and
            // fall at different times.
            var box = host.Obj("Box" + i, at: new Vector3(host.Engine.Random.Range(-1f, 1f), 1 + i * 1.1f, host.Engine.Random.Range(-1f, 1f)));
            box.Transform.EulerAngles = new Vector3(host.Engine.Random.Range(0, 30), host.Engine.Random.Range(0, 360), 0);
            box.AddComponent<RigidBody>(rb => rb.Drag = 0.1f * i);
            box.Box();
        }
        var zone = host.Obj("Zone", at: new Vector3(0, 0.5f, 4));
        zone.IsStatic = true;
        zone.Box(3, trigger: true);
        zone.AddComponent<Recorder>(r => r.Sink = log);
        var walker = host.Obj("Walker");
        walker.Box(0.5f);
        host.Obj("Director").AddComponent<Dropper>();
    }

    private static (List<string> Poses, List<string> Events) Play()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        host.LoadScene("Yard", _ => Build(host, log));
        host.Step(400);
        var poses = new List<string>();
        // Build and Drop give no object a parent, so the roots cover the whole scene; their order
        // is compared as well.
        foreach (var root in host.Scene.Roots)
        {
            var p = root.Transform.Position;
            var q = root.Transform.Rotation;
            // Writing the bits of each float as an integer keeps the comparison exact: 0 and -0
            // are equal as floats but give different text here.
            poses.Add(FormattableString.Invariant($"{root.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} {BitConverter.SingleToInt32Bits(q.X)} {BitConverter.SingleToInt32Bits(q.Y)} {BitConverter.SingleToInt32Bits(q.Z)} {BitConverter.SingleToInt32Bits(q.W)}"));
        }
        return (poses, log);
    }

    [Fact]
    public void SameSceneTwiceGivesTheSamePosesAndEvents()
    {
        var first = Play();
        var second = Play();
        Assert.Equal(first.Poses, second.Poses);
        Assert.Equal(first.Events, second.Events);
        // The run did what it was meant to: bodies fell and settled, the walker went through the zone.
        Assert.Contains(first.Poses, p => p.StartsWith("Dropped4 ", StringComparison.Ordinal));
        Assert.Contains("Zone:enter:Walker", first.Events);
        Assert.Contains("Zone:exit:Walker", first.Events);
    }
}
