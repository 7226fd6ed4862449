/*
 * Checks the cockpit view on each bus of the catalogue by running the free-drive scene on a
 * headless host. Start builds a new host for each case and returns it with the world, the chosen
 * bus and its cockpit; the test that receives the host must dispose it. One test switches the
 * camera mode and compares eye point, body mesh and interior, while the other drives the
 * controller by hand and reads the wheel and needle rotations back as angles.
 */
using System.Numerics;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>The cockpit view of every bus: seated at the driver's eye, with a live dashboard and wheel.</summary>
public sealed class CockpitViewTests
{
    public static TheoryData<int> AllBusses() => [.. Enumerable.Range(0, BusCatalog.Models.Count)];

    private static (HeadlessHost Host, GameWorld World, BusParts Bus, CockpitInterior Cockpit) Start(int bus)
    {
        var host = new HeadlessHost();
        GameWorld? world = null;
        // The scene hands its world out through this callback, so the variable is null until the
        // scene has been built; it is read only after the load and the ten frames below.
        host.Engine.Scenes.Register(FreeDriveScene.Definition(host.Engine, bus, (_, w) => world = w));
        host.Load(FreeDriveScene.Name);
        host.Step(10);
        var b = world!.Buses[bus];
        return (host, world, b, b.Root.FindChild("Cockpit")!.GetComponent<CockpitInterior>()!);
    }

    /// <summary>
    /// Gives the turn about Z in degrees, from -180 to 180. For the quaternion (0, 0, 0.7071,
    /// 0.7071) it takes atan2(1, 0), which is 90. Dial angles count clockwise, so the needle checks
    /// negate it.
    /// </summary>
    private static float TurnDegrees(Quaternion q) =>
        MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * Maths.Rad2Deg;

    [Theory]
    [MemberData(nameof(AllBusses))]
    public void The_cockpit_view_sits_at_the_driver_s_eye_and_shows_the_interior_only_there(int bus)
    {
        var (host, world, b, cockpit) = Start(bus);
        using var _ = host;
        var body = b.Root.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        // The mesh seen from outside is remembered, since the cockpit view swaps in another and
        // must give this same one back.
        var outside = body.Mesh;
        Assert.False(cockpit.Interior!.ActiveSelf);

        world.Cam.Mode = CameraMode.Cockpit;
        host.Step(2);

        Assert.True(cockpit.Interior.ActiveInHierarchy);
        Assert.NotSame(outside, body.Mesh);
        var eye = b.Root.Transform.InverseTransformPoint(world.MainCamera.Transform.Position);
        Assert.True(Vector3.Distance(eye, BusCatalog.EyePoint(bus)) < 0.05f, $"the view sits at {eye}");
        var (l, h, _) = BusCatalog.Shape(bus);
        Assert.InRange(eye.Y, 1.5f, h - 0.5f);
        // The front of the bus lies at -l / 2, so for a length of 12 the eye must be between -5.4
        // and -4.
        Assert.InRange(eye.Z, -l / 2 + 0.6f, -l / 2 + 2f);
        // Looking ahead and a little down, over the dash.
        Assert.True(Vector3.Dot(world.MainCamera.Transform.Forward, b.Root.Transform.Forward) > 0.98f);
        Assert.True(world.MainCamera.GetComponent<Camera>()!.FieldOfView > 60);

        world.Cam.Mode = CameraMode.ThirdPerson;
        host.Step(2);
        Assert.False(cockpit.Interior.ActiveSelf);
        Assert.Same(outside, body.Mesh);
        Assert.Equal(60, world.MainCamera.GetComponent<Camera>()!.FieldOfView);
    }

    [Theory]
    [MemberData(nameof(AllBusses))]
    public void The_wheel_turns_with_the_steering_and_the_needles_follow_the_bus(int bus)
    {
        var (host, world, b, cockpit) = Start(bus);
        using var _ = host;
        world.Cam.Mode = CameraMode.Cockpit;
        // The bus driven by hand: the overlay hidden, so it leaves the controller's inputs alone.
        host.Engine.Vehicles().Controls!.SceneObject.SetActive(false);
        host.Step();
        var car = b.Controller;

        car.SteerInput = 1;
        host.RunSeconds(1);
        var right = TurnDegrees(cockpit.Wheel!.LocalRotation);
        car.SteerInput = -1;
        // The wheel starts from the right here and has further to travel, so it gets half a second
        // more.
        host.RunSeconds(1.5);
        var left = TurnDegrees(cockpit.Wheel.LocalRotation);
        car.SteerInput = 0;
        // Seen from the seat a right turn is clockwise: negative about the wheel's axis towards the driver.
        Assert.InRange(right, -200, -90);
        Assert.InRange(left, 90, 200);

        car.ThrottleInput = 1;
        host.RunSeconds(6);
        car.ThrottleInput = 0;
        host.Step();
        var kmh = car.SpeedKmh;
        Assert.True(kmh > 15, $"the bus got to only {kmh:F0} km/h");
        // The expected angle comes from the cockpit's own mapping, so the check holds whatever top
        // speed the bus's dial has.
        Assert.Equal(cockpit.SpeedNeedleDegrees(kmh), -TurnDegrees(cockpit.SpeedNeedle!.LocalRotation), 1.5f);
        Assert.True(car.EngineRpm > car.IdleRpm, $"the engine turns at only {car.EngineRpm:F0} rpm");
        Assert.Equal(cockpit.RevNeedleDegrees(car.EngineRpm), -TurnDegrees(cockpit.RevNeedle!.LocalRotation), 1.5f);

        // With the engine off the rev counter falls to nought.
        car.EngineRunning = false;
        host.Step(2);
        // Zero rpm sits at -120 degrees on the dial, and the needle must drop there even while the
        // bus still rolls.
        Assert.Equal(-120, -TurnDegrees(cockpit.RevNeedle.LocalRotation), 0.5f);
    }
}
