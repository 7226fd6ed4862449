/*
 * Runs tiny scenes in a headless host to check which trigger enters reach a behaviour. Box builds
 * the colliders, and Recorder notes the name of what enters and can switch it off at that moment.
 * Both tests place their objects already overlapping, step three times, and then read the recorded
 * names or the engine's errors.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Tests.Regression;

/// <summary>Regression checks for the two engine changes the city relies on.</summary>
public sealed class PhysicsFixTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Entered = new();
        public bool DisableOtherOnEnter;

        protected override void OnTriggerEnter(Collider other)
        {
            Entered.Add(other.SceneObject.Name);
            if (DisableOtherOnEnter) other.Enabled = false;
        }
    }

    private static SceneObject Box(Engine engine, string name, SceneObject? parent, Vector3 at, bool trigger, bool reportToBody = true)
    {
        var o = new SceneObject(engine, name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = trigger;
            c.ReportToBody = reportToBody;
        });
        return o;
    }

    [Fact]
    public void A_collider_taken_out_by_an_earlier_enter_in_the_same_step_raises_no_error()
    {
        var host = new HeadlessHost();
        using var _ = host;
        Recorder first = null!;
        host.LoadScene("T", s =>
        {
            // Two triggers overlapping one walker: the first to see it switches the walker's box off.
            var seatA = Box(host.Engine, "SeatA", null, Vector3.Zero, trigger: true);
            // The walker's centre is 0.52 from this seat and 0.53 from the other, so both meet it
            // in the same step.
            first = seatA.AddComponent<Recorder>(r => r.DisableOtherOnEnter = true);
            Box(host.Engine, "SeatB", null, new Vector3(1.05f, 0, 0), trigger: true).AddComponent<Recorder>();
            Box(host.Engine, "Walker", null, new Vector3(0.52f, 0, 0), trigger: false);
        });
        host.Step(3);

        Assert.Empty(host.Engine.Errors);
        // Exactly one entry shows that the enter did run, without which the empty error list would
        // prove nothing.
        Assert.Equal(["Walker"], first.Entered);
    }

    /// <summary>
    /// The bus's own box meets Zone once in both cases. With the flag set, the enter of the child
    /// Seat reaches the Recorder on the bus too, which makes 2.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_child_trigger_reports_to_its_body_only_when_asked(bool reportToBody, int entersOnTheBody)
    {
        var host = new HeadlessHost();
        using var _ = host;
        Recorder body = null!;
        host.LoadScene("T", s =>
        {
            var bus = new SceneObject(host.Engine, "Bus");
            bus.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(3, 3, 3);
            });
            bus.AddComponent<RigidBody>(r =>
            {
                r.UseGravity = false;
                r.Mass = 10;
            });
            body = bus.AddComponent<Recorder>();
            Box(host.Engine, "Seat", bus, Vector3.Zero, trigger: true, reportToBody: reportToBody);
            Box(host.Engine, "Zone", null, Vector3.Zero, trigger: false);
        });
        host.Step(3);

        // Counting by name keeps an enter from any other collider out of the result.
        Assert.Equal(entersOnTheBody, body.Entered.Count(n => n == "Zone"));
    }
}
