/*
 * Drives a BusRig with its follow camera and measures where the view ends up relative to the bus.
 * The theory steers fully to either side and keeps the worst angles seen on the way through a
 * right angle, so a single bad frame fails it. The fact checks the following distance and which
 * way is up in the top view. Both need the rig built with camera: true, since its Camera is null
 * otherwise.
 */
using System.Numerics;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Platform.Tests.Vehicles;

/// <summary>The chase view through a turn: it keeps up with the bus's heading and keeps its tail in sight.</summary>
public class ChaseInATurnTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_right_angle_turn_at_thirty_leaves_the_view_less_than_twenty_degrees_behind(float steer)
    {
        using var rig = new BusRig(0.01f, camera: true);
        rig.StartEngine();
        // Brings the bus to a steady speed before its heading is taken as the reference for the
        // turn.
        rig.HoldSpeed(30, 8);
        var start = rig.Car.Transform.Forward;
        var worst = 0f;
        var tailOff = 0f;
        var turned = 0f;
        // Stops at a right angle, or after 1800 passes if the bus never gets there, which the
        // first assertion below then reports.
        for (var i = 0; i < 60 * 30 && turned < 90; i++)
        {
            rig.HoldSpeed(30, 1.0 / 60, steer);
            var f = rig.Car.Transform.Forward;
            // Rounding can push the dot product just past 1, where Acos gives NaN, hence the
            // clamp. The angle has no sign, so it serves both steering directions.
            turned = MathF.Acos(Math.Clamp(Vector3.Dot(f, start), -1f, 1f)) * 180 / MathF.PI;
            worst = MathF.Max(worst, MathF.Abs(rig.Camera!.HeadingLag(rig.Car.Transform)));
            // The tail, seen from the view: how far off its forward axis, across.
            var eye = rig.Camera.Transform;
            var tail = rig.Car.Transform.TransformPoint(new Vector3(0, 1.5f, 6f)) - eye.Position;
            // Height is left out. A tail 2 m to the right and 10 m ahead gives Atan2(2, 10), about
            // 11 degrees; one behind the eye would give more than 90.
            tailOff = MathF.Max(tailOff, MathF.Abs(MathF.Atan2(Vector3.Dot(tail, eye.Right), Vector3.Dot(tail, eye.Forward))) * 180 / MathF.PI);
        }
        output.WriteLine($"steer {steer}: turned {turned:F0} degrees, worst lag {worst:F1} degrees, tail at most {tailOff:F1} degrees off the view's axis");
        Assert.True(turned >= 90, $"the bus turned only {turned:F0} degrees");
        Assert.True(worst < 20, $"the view lagged {worst:F1} degrees");
        Assert.True(tailOff < 25, $"the tail was {tailOff:F1} degrees off the middle of the view");
    }

    [Fact]
    public void A_longer_bus_is_followed_farther_back_and_the_top_view_can_keep_north_up()
    {
        using var rig = new BusRig(camera: true);
        rig.Car.BodyLength = 15f;
        rig.Host.RunSeconds(2);
        // Only the distance along the bus's heading, positive when the camera is behind.
        var back = Vector3.Dot(rig.Position - rig.Camera!.Transform.Position, rig.Car.Transform.Forward);
        output.WriteLine($"15 m bus followed {back:F1} m back");
        // The distance grows with the length: 14 m for 12 m of bus becomes 17.5 m for 15 m, give
        // or take 0.3 m.
        Assert.InRange(back, 14 * 15 / 12f - 0.3f, 14 * 15 / 12f + 0.3f);

        // Turned to face east: the top view turns with it, or with north up keeps looking north.
        rig.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        rig.Body.Halt();
        rig.Camera.Mode = CameraMode.Top;
        rig.Host.Step();
        // The quarter turn takes forward from -Z to +X, so a view that turns with the bus has +X
        // up after a single frame.
        Assert.True(Vector3.Dot(rig.Camera.Transform.Up, Vector3.UnitX) > 0.9f, $"heading up: {rig.Camera.Transform.Up}");
        rig.Camera.TopNorthUp = true;
        rig.Host.Step();
        Assert.True(Vector3.Dot(rig.Camera.Transform.Up, -Vector3.UnitZ) > 0.9f, $"north up: {rig.Camera.Transform.Up}");
    }
}
