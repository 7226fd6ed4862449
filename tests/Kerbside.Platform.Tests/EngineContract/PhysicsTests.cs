/*
 * Checks drag, resting contact and ray casts against a headless host. Each test builds a small
 * scene in the LoadScene callback and keeps the created objects in locals; the callback has run by
 * the time LoadScene returns, so velocities can be set straight after it. The test then steps the
 * host and compares speed, height or hit distance with a value worked out from the scene's
 * geometry or the drag formula.
 */
using System.Numerics;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>Linear drag after each step, resting on static colliders, ray casts.</summary>
public class PhysicsTests
{
    /// <summary>
    /// The zero row leaves the divisor at 1, so the speed must stay at 10; the 0.01 row catches
    /// drag that is lost when it is very small.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.0)]
    [InlineData(10f, 0.52)]
    [InlineData(3.5f, 1.0)]
    [InlineData(0.01f, 1.0)]
    [InlineData(0f, 1.0)]
    public void LinearDragSlowsByOnePlusDtTimesDragEveryStep(float drag, double seconds)
    {
        using var host = Kit.Host(Clock.FixedStep);
        RigidBody rb = null!;
        host.LoadScene("S", _ => rb = host.Obj("Bus").AddComponent<RigidBody>(b =>
        {
            // With gravity off, drag is the only thing that can change the speed.
            b.UseGravity = false;
            b.Drag = drag;
            // The expected value below has no mass term, so a heavy body must slow exactly like a
            // light one.
            b.Mass = 12000;
        }));
        rb.Velocity = new Vector3(10, 0, 0);
        // Rounding keeps a quotient that lands just under a whole number from losing a step, which
        // would shift the exponent below.
        var steps = (int)Math.Round(seconds / Clock.FixedStep);
        host.Step(steps);

        // Each step divides the speed by 1 + dt * drag, so n steps divide it by the nth power;
        // this is not the continuous exponential. The tolerance adds 1e-5 to the relative part
        // because strong drag leaves an expected speed so small that a purely relative margin
        // would be below float noise.
        var expected = 10 / Math.Pow(1 + Clock.FixedStep * drag, steps);
        Assert.Equal(expected, rb.Velocity.Length(), expected * 1e-3 + 1e-5);
    }

    [Fact]
    public void DragOfTenHaltsAMovingBodyWellUnderASecond()
    {
        using var host = Kit.Host();
        RigidBody rb = null!;
        host.LoadScene("S", _ => rb = host.Obj("Bus").AddComponent<RigidBody>(b => b.UseGravity = false));
        rb.Velocity = new Vector3(0, 0, -15);
        host.RunSeconds(1);
        // A second at 15 m/s covers up to 15 units, so passing -10 proves the body was really
        // moving before the drag is raised.
        Assert.True(rb.Transform.Position.Z < -10);
        rb.Drag = 10;
        host.RunSeconds(0.6);
        // The limit is 0.3375 m/s. For scale, continuous decay at drag 10 over 0.6 s leaves 15 *
        // e^-6, about 0.04 m/s.
        Assert.True(rb.Velocity.Length() < 0.15f * 0.15f * 15, $"still at {rb.Velocity.Length()} m/s");
    }

    [Fact]
    public void BodyFallsAndRestsOnAStaticCollider()
    {
        using var host = Kit.Host();
        SceneObject box = null!;
        host.LoadScene("S", _ =>
        {
            // The slab is 1 high and centred at -0.5, so its top lies at y = 0 and a unit box
            // rests with its centre at 0.5.
            var ground = host.Obj("Ground", at: new Vector3(0, -0.5f, 0));
            ground.IsStatic = true;
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
            box = host.Obj("Box", at: new Vector3(0, 3, 0));
            box.AddComponent<RigidBody>();
            box.Box();
        });
        host.RunSeconds(3);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// The first two cases take the collider away from a body already at rest; the trigger case
    /// never offers a solid collider at all.
    /// </summary>
    [Theory]
    [InlineData("disable the collider")]
    [InlineData("deactivate the collider's object")]
    [InlineData("only a trigger")]
    public void BodyWithoutALiveSolidColliderTouchesNothing(string how)
    {
        using var host = Kit.Host();
        SceneObject box = null!;
        BoxCollider shell = null!;
        host.LoadScene("S", _ =>
        {
            var ground = host.Obj("Ground", at: new Vector3(0, -0.5f, 0));
            ground.IsStatic = true;
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
            box = host.Obj("Box", at: new Vector3(0, 0.5f, 0));
            box.AddComponent<RigidBody>();
            // The collider sits on a child, so it can be switched off without touching the body's
            // own object. The body must still be held up by it.
            shell = host.Obj("Shell", box).Box(1, trigger: how == "only a trigger");
        });
        host.RunSeconds(0.5);
        // A trigger gives no support from the start, so this case has no resting phase to check
        // and ends here.
        if (how == "only a trigger")
        {
            Assert.True(box.Transform.Position.Y < -0.5f);
            return;
        }
        // Proves the contact existed first; otherwise the later fall would say nothing about the
        // switch.
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        if (how == "disable the collider") shell.Enabled = false;
        else shell.SceneObject.SetActive(false);
        host.RunSeconds(0.5);
        // From 0.5 this takes a fall of more than one unit, far beyond the 0.05 allowed for
        // settling.
        Assert.True(box.Transform.Position.Y < -0.5f, $"still at {box.Transform.Position.Y}");
    }

    /// <summary>
    /// The ground is centred at the origin here, so its top is at 0.5 and a ray from y = 5 travels
    /// 4.5. The wall's near face is at 2 + 0.5, so a ray from x = 5 travels 2.5. Distances are in
    /// world units whatever the length of the direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 20f, "Ground", 4.5f)]
    [InlineData(0f, 5f, 0f, 0f, -3f, 0f, 20f, "Ground", 4.5f)] // the direction need not be unit length
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 4f, null, 0f)] // too short
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, 20f, null, 0f)] // away from everything
    [InlineData(5f, 1f, 0f, -1f, 0f, 0f, 20f, "Wall", 2.5f)]
    public void RayCastFindsTheNearestSolidColliderNeverATrigger(float ox, float oy, float oz, float dx, float dy, float dz, float max, string? hitName, float distance)
    {
        using var host = Kit.Host();
        host.LoadScene("S", _ =>
        {
            var ground = host.Obj("Ground");
            ground.IsStatic = true;
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
            var wall = host.Obj("Wall", at: new Vector3(2, 1, 0));
            wall.IsStatic = true;
            wall.Box();
            // The zone spans y = 1 to 3, so the downward rays cross it before they reach the
            // ground; reporting it would give a distance of 2 instead of 4.5.
            var zone = host.Obj("Zone", at: new Vector3(0, 2, 0));
            zone.IsStatic = true;
            zone.Box(2, trigger: true);
        });
        host.Step();
        var found = host.Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), max, out var hit);
        Assert.Equal(hitName != null, found);
        if (hitName == null) return;
        Assert.Equal(hitName, hit.Collider.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
    }

    [Fact]
    public void RayCastCanSkipTheCastersOwnBody()
    {
        using var host = Kit.Host();
        RigidBody bus = null!;
        host.LoadScene("S", _ =>
        {
            var ground = host.Obj("Ground");
            ground.IsStatic = true;
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
            var b = host.Obj("Bus", at: new Vector3(0, 3, 0));
            // Without gravity the bus stays at y = 3 during the step, which keeps the ray's origin
            // at its centre.
            bus = b.AddComponent<RigidBody>(r => r.UseGravity = false);
            b.Box(2);
        });
        host.Step();
        // The ray starts inside the bus's own collider, which must still count as a hit when no
        // body is excluded.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, 10, out var own));
        Assert.Equal("Bus", own.Collider.SceneObject.Name);
        // Passing the body skips its collider even though that sits on the same object; the ray
        // then goes on to the ground's top, 3 - 0.5 = 2.5 away.
        Assert.True(host.Engine.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, 10, out var ground, bus));
        Assert.Equal("Ground", ground.Collider.SceneObject.Name);
        Assert.Equal(2.5f, ground.Distance, 1e-3f);
    }
}
