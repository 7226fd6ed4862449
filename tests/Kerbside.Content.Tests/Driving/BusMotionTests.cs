using System.Numerics;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Scenes;
using Kerbside.Game.World;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Driving;

/// <summary>What is drawn of a moving bus: wheels that roll and steer, a body that leans while the wheels stay down.</summary>
public sealed class BusMotionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BusParts _bus;
    private CarController Car => _bus.Controller;
    private VehicleMotion Motion => _bus.Root.GetComponent<VehicleMotion>()!;

    public BusMotionTests()
    {
        _host.Engine.RethrowErrors = true;
        DriveTestScene.Parts parts = null!;
        _host.LoadScene(DriveTestScene.Name, s => parts = DriveTestScene.Build(s.Engine));
        parts.Bus.SetActive(false);
        parts.Controls.SceneObject.SetActive(false);
        _bus = BusCatalog.Build(_host.Engine, 0, null, new Vector3(0, 0.05f, 100), Quaternion.Identity);
        _bus.Root.SetActive(true);
        _host.Step();
        Car.StartEngine();
        _host.RunUntil(() => Car.EngineRunning, 600);
    }

    public void Dispose() => _host.Dispose();

    private void Drive(float kmh, float steer, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Car.ThrottleInput = Math.Clamp((kmh - Car.SpeedKmh) * 0.3f, -1f, 1f);
            Car.BrakeInput = Car.SpeedKmh > kmh + 3 ? 1 : 0;
            Car.SteerInput = steer;
            _host.Step();
        }
    }

    /// <summary>The body's up in the bus's own space: +X leans right, -Z leans forwards.</summary>
    private Vector3 BodyUp() => Vector3.Transform(Vector3.UnitY, _bus.Root.FindChild("Body")!.Transform.LocalRotation);

    [Fact]
    public void A_wheel_turns_by_the_distance_driven_over_its_radius()
    {
        Drive(20, 0, 120);
        var wheel = Car.WheelVisuals[2];
        var start = _bus.Root.Transform.Position;
        var turned = 0f;
        var last = wheel.LocalRotation;
        for (var i = 0; i < 60; i++)
        {
            Drive(20, 0, 1);
            // The step's turn about the axle, signed forwards: a frame is far under half a turn.
            var step = Quaternion.Inverse(last) * wheel.LocalRotation;
            turned += 2 * MathF.Atan2(-step.X, step.W);
            last = wheel.LocalRotation;
        }
        var driven = Vector3.Distance(start, _bus.Root.Transform.Position);
        Assert.True(driven > 3, $"drove {driven} m");
        Assert.Equal(driven / BusCatalog.WheelRadius, turned, driven / BusCatalog.WheelRadius * 0.05);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Front_wheels_follow_the_steering_and_the_rear_ones_stay_straight(float steer)
    {
        Drive(10, steer, 90);
        // The drawn heading of each wheel, degrees to the right of the bus's nose, read off its axle (which the roll leaves).
        float Heading(int i)
        {
            var axle = Vector3.Transform(Vector3.UnitX, Car.WheelVisuals[i].LocalRotation);
            return MathF.Atan2(axle.Z, axle.X) * 180 / MathF.PI;
        }
        Assert.True(MathF.Abs(Car.LeftWheelAngle) > 5, $"steering at {Car.LeftWheelAngle}");
        Assert.Equal(Car.LeftWheelAngle, Heading(0), 1);
        Assert.Equal(Car.RightWheelAngle, Heading(1), 1);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(Heading(0)));
        Assert.Equal(0, Heading(2), 1);
        Assert.Equal(0, Heading(3), 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_body_leans_out_of_a_turn_and_the_wheels_stay_on_the_road(float steer)
    {
        var wheelsGroup = Car.WheelVisuals[0].Parent!;
        var before = _bus.Root.Transform.InverseTransformPoint(wheelsGroup.Position);
        Drive(30, 0, 200);
        Drive(30, steer, 90);
        // A right turn throws the body out to the left, and the other way.
        Assert.Equal(-MathF.Sign(steer), MathF.Sign(Motion.Roll));
        Assert.Equal(-MathF.Sign(steer), MathF.Sign(BodyUp().X));
        Assert.True(MathF.Abs(Motion.Roll) > 0.5f, $"roll {Motion.Roll}");
        var now = _bus.Root.Transform.InverseTransformPoint(wheelsGroup.Position);
        Assert.True(Vector3.Distance(before, now) < 0.01f, $"wheels moved from {before} to {now}");
        var groupUp = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(_bus.Root.Transform.Rotation) * wheelsGroup.Rotation);
        Assert.True(groupUp.Y > 0.9999f, $"wheels tipped to {groupUp}");
    }

    [Fact]
    public void The_nose_lifts_pulling_away_and_dips_under_braking()
    {
        Drive(40, 0, 40);
        Assert.True(Motion.Pitch < 0, $"pulling away, pitch {Motion.Pitch}");
        Assert.True(BodyUp().Z > 0, "the nose is up: the body's up leans back");
        Drive(40, 0, 300);
        for (var i = 0; i < 30; i++)
        {
            Car.ThrottleInput = 0;
            Car.BrakeInput = 1;
            _host.Step();
        }
        Assert.True(Motion.Pitch > 0, $"braking, pitch {Motion.Pitch}");
        Assert.True(BodyUp().Z < 0, "the nose is down: the body's up leans forwards");
    }
}

/// <summary>A car with no springs of its own (traffic on a path) leans from how it moves.</summary>
public sealed class TrafficLeanTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_car_going_round_a_bend_leans_out_of_it_and_steers_its_front_wheels_into_it(float right)
    {
        using var host = new HeadlessHost();
        host.Engine.RethrowErrors = true;
        SceneObject car = null!;
        VehicleMotion motion = null!;
        host.LoadScene("Bend", s =>
        {
            car = new SceneObject(s.Engine, "Car");
            var body = new SceneObject(s.Engine, "Body", car);
            var steer = new SceneObject(s.Engine, "FrontSteer", car);
            motion = car.AddComponent<VehicleMotion>(m => (m.Body, m.Steer, m.Wheelbase) = (body.Transform, steer.Transform, 2.8f));
        });
        // Round a circle of 20 m at 10 m/s, clockwise seen from above when turning right.
        var heading = 0f;
        var pos = Vector3.Zero;
        for (var i = 0; i < 120; i++)
        {
            heading += right * 0.5f * (float)host.FrameTime;
            var forward = new Vector3(MathF.Sin(heading), 0, -MathF.Cos(heading));
            pos += forward * 10 * (float)host.FrameTime;
            car.Transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading));
            host.Step();
        }
        Assert.Equal(-MathF.Sign(right), MathF.Sign(motion.Roll));
        Assert.InRange(MathF.Abs(motion.Roll), 1f, motion.MaxLean);
        // A 20 m circle on a 2.8 m wheelbase: the front wheels turn atan(2.8 / 20), about 8 degrees, into the bend.
        Assert.Equal(-MathF.Sign(right), MathF.Sign(motion.SteerAngle));
        Assert.InRange(MathF.Abs(motion.SteerAngle), 6f, 10f);
        var yaw = Vector3.Transform(-Vector3.UnitZ, car.FindChild("FrontSteer")!.Transform.LocalRotation);
        Assert.Equal(MathF.Sign(right), MathF.Sign(yaw.X));
    }
}
