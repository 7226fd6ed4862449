using System.Numerics;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Content.Tests.Driving;

/// <summary>Each shipped bus on the drive test ground: how tightly it turns, and how its tail swings out.</summary>
public sealed class BusHandlingTests(ITestOutputHelper output)
{
    /// <summary>The drive test ground with one of the shipped buses on it instead of its own, engine running.</summary>
    private sealed class Ground : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly BusParts Bus;
        public CarController Car => Bus.Controller;

        public Ground(int index)
        {
            Host.Engine.RethrowErrors = true;
            DriveTestScene.Parts parts = null!;
            Host.LoadScene(DriveTestScene.Name, s => parts = DriveTestScene.Build(s.Engine));
            parts.Bus.SetActive(false);
            // The test drives the bus itself, not through the overlay.
            parts.Controls.SceneObject.SetActive(false);
            Bus = BusCatalog.Build(Host.Engine, index, null, new Vector3(0, 0.05f, 100), Quaternion.Identity);
            Bus.Root.SetActive(true);
            Host.Step();
            Car.StartEngine();
            Host.RunUntil(() => Car.EngineRunning, 600);
        }

        /// <summary>Steps a frame holding a crawl with the wheel at a setting.</summary>
        public void Crawl(float kmh, float steer)
        {
            Car.ThrottleInput = Math.Clamp((kmh - Car.SpeedKmh) * 0.3f, -1f, 1f);
            Car.SteerInput = steer;
            Host.Step();
        }

        public Vector2 Ground2(Vector3 local)
        {
            var p = Bus.Root.Transform.TransformPoint(local);
            return new Vector2(p.X, p.Z);
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<int> Buses()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < BusCatalog.Models.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Full_lock_turns_within_a_real_bus_turning_circle(int index)
    {
        using var g = new Ground(index);
        var (length, _, _) = BusCatalog.Shape(index);
        var (front, _) = BusCatalog.Axles(index);
        // Turning right, the outer tyre is the front left; kerb to kerb is the circle its outside edge draws.
        var outerTyre = new Vector3(-(BusCatalog.TrackWidth / 2 + BusCatalog.TyreHalfWidth), 0, front);
        var wound = 0f;
        var last = g.Bus.Root.Transform.Forward;
        var points = new List<Vector2>();
        for (var i = 0; i < 60 * 120 && wound < 2.3f * MathF.PI; i++)
        {
            g.Crawl(5, 1);
            var f = g.Bus.Root.Transform.Forward;
            wound += MathF.Abs(MathF.Atan2(Vector3.Cross(last, f).Y, Vector3.Dot(last, f)));
            last = f;
            // Once the wheel is at full lock the tyre is on its circle.
            if (wound > MathF.PI / 4) points.Add(g.Ground2(outerTyre));
        }
        var diameter = 0f;
        for (var i = 0; i < points.Count; i += 3)
            for (var j = i + 1; j < points.Count; j += 3)
                diameter = MathF.Max(diameter, Vector2.Distance(points[i], points[j]));
        output.WriteLine($"bus {index} ({length} m): kerb to kerb {diameter:F1} m, built for {BusCatalog.TurningCircle(index)} m, lock {BusCatalog.SteeringLock(index):F1} degrees");
        // Real buses turn in 1.75 to 2 times their length: a 12 m city bus in 21 to 24 m.
        Assert.InRange(diameter, 1.75f * length, 2.0f * length);
        Assert.InRange(diameter, BusCatalog.TurningCircle(index) - 0.6f, BusCatalog.TurningCircle(index) + 0.6f);
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void In_a_tight_turn_the_tail_swings_out_and_the_front_wheels_turn_unequally(int index)
    {
        using var g = new Ground(index);
        var (length, _, _) = BusCatalog.Shape(index);
        // Turning right from a straight line, the rear left corner swings out to the left of where it started.
        var corner = new Vector3(-BusCatalog.Width / 2, 0, length / 2);
        var startLeft = g.Bus.Root.Transform.Right * -1;
        var start = g.Bus.Root.Transform.TransformPoint(corner);
        var outward = 0f;
        for (var i = 0; i < 60 * 6; i++)
        {
            g.Crawl(6, 1);
            outward = MathF.Max(outward, Vector3.Dot(g.Bus.Root.Transform.TransformPoint(corner) - start, startLeft));
        }
        output.WriteLine($"bus {index}: tail out {outward:F2} m; wheels left {g.Car.LeftWheelAngle:F1}, right {g.Car.RightWheelAngle:F1} degrees");
        Assert.True(outward > 0.2f, $"the tail swung out only {outward:F2} m");
        // The inner (right) wheel turns more than the outer.
        Assert.True(g.Car.RightWheelAngle > g.Car.LeftWheelAngle + 3, $"inner {g.Car.RightWheelAngle:F1}, outer {g.Car.LeftWheelAngle:F1}");
    }
}
