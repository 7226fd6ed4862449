using System.Globalization;
using System.Numerics;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Xunit.Abstractions;

namespace Kerbside.Platform.Tests.Vehicles;

/// <summary>The bus's driving figures on flat road, each measured by one manoeuvre.</summary>
public static class Manoeuvres
{
    /// <summary>Seconds from rest to 50 km/h at full throttle.</summary>
    public static double TimeTo50(float drag)
    {
        using var rig = new BusRig(drag);
        rig.StartEngine();
        var t0 = rig.Host.Clock.GameTime;
        for (var i = 0; i < 60 * 30; i++)
        {
            rig.Car.ThrottleInput = 1;
            rig.Host.Step();
            if (rig.Kmh >= 50) return rig.Host.Clock.GameTime - t0;
        }
        return double.PositiveInfinity;
    }

    /// <summary>Top speed after a minute at full throttle, in km/h, and the speed gained over the last 10 s.</summary>
    public static (double Top, double LastGain) TopSpeed(float drag)
    {
        using var rig = new BusRig(drag);
        rig.StartEngine();
        float at50 = 0;
        for (var i = 0; i < 60 * 60; i++)
        {
            rig.Car.ThrottleInput = 1;
            rig.Host.Step();
            if (i == 60 * 50) at50 = rig.Kmh;
        }
        return (rig.Kmh, rig.Kmh - at50);
    }

    /// <summary>Seconds from 50 km/h to a standstill under full braking.</summary>
    public static double BrakeFrom50()
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.HoldSpeed(50, 1);
        rig.Launch(50);
        var t0 = rig.Host.Clock.GameTime;
        rig.Car.ThrottleInput = -1;
        rig.Host.RunUntil(() => rig.Kmh < 0.5f, 60 * 10);
        return rig.Host.Clock.GameTime - t0;
    }

    /// <summary>Diameter of the circle the bus drives at full lock and 15 km/h, and the least uprightness seen.</summary>
    public static (double Diameter, double MinUp) FullLockCircle()
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.HoldSpeed(15, 8);
        var points = new List<Vector2>();
        var minUp = 1f;
        var turned = 0f;
        var last = rig.Car.Transform.Forward;
        var guard = 60 * 90;
        while (turned < 2.2f * MathF.PI && guard-- > 0)
        {
            rig.HoldSpeed(15, 1.0 / 60, steer: 1);
            var f = rig.Car.Transform.Forward;
            turned += MathF.Abs(MathF.Atan2(Vector3.Cross(last, f).Y, Vector3.Dot(last, f)));
            last = f;
            // Once the steering has wound on, the path is the circle.
            if (turned > MathF.PI / 3) points.Add(new Vector2(rig.Position.X, rig.Position.Z));
            minUp = MathF.Min(minUp, rig.Uprightness);
        }
        float d = 0;
        for (var i = 0; i < points.Count; i += 4)
            for (var j = i + 1; j < points.Count; j += 4)
                d = MathF.Max(d, Vector2.Distance(points[i], points[j]));
        return (d, minUp);
    }

    /// <summary>Least uprightness while throwing the wheel to full lock at 80 km/h with the throttle held.</summary>
    public static double FullLockAtSpeed()
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.Launch(80);
        var minUp = 1f;
        for (var i = 0; i < 60 * 10; i++)
        {
            rig.Car.ThrottleInput = 1;
            rig.Car.SteerInput = i < 300 ? 1 : -1;
            rig.Host.Step();
            minUp = MathF.Min(minUp, rig.Uprightness);
        }
        return minUp;
    }

    /// <summary>
    /// Drives into a static wall at top speed: how far the front got past the wall's face (negative: stopped
    /// short), the least uprightness, and how far the bus got back away from the wall afterwards.
    /// </summary>
    public static (double PastFace, double MinUp, double DrivenAway) WallAtTopSpeed(bool hideFirst = false)
    {
        const float wallZ = -80f, thickness = 0.1f;
        using var rig = new BusRig(0.01f, extra: e =>
        {
            var wall = new SceneObject(e, "Wall") { IsStatic = true };
            wall.Transform.Position = new Vector3(0, 3, wallZ);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 6, thickness));
        });
        rig.StartEngine();
        if (hideFirst)
        {
            // Shown again, the bus has a new body: it must be swept like the first.
            rig.Car.SceneObject.SetActive(false);
            rig.Host.Step();
            rig.Car.SceneObject.SetActive(true);
            rig.Host.Step();
        }
        rig.Launch(95);
        var deepest = float.MinValue;
        var minUp = 1f;
        for (var i = 0; i < 60 * 4; i++)
        {
            rig.Car.ThrottleInput = 1;
            rig.Host.Step();
            var front = rig.Car.Transform.TransformPoint(new Vector3(0, 1.9f, -6f)).Z;
            deepest = MathF.Max(deepest, (wallZ + thickness / 2) - front);
            minUp = MathF.Min(minUp, rig.Uprightness);
        }
        var atWall = rig.Position;
        rig.Car.ThrottleInput = -1;
        rig.Host.RunSeconds(6);
        rig.Car.ThrottleInput = 0.5f;
        rig.Car.SteerInput = 1;
        rig.Host.RunSeconds(6);
        return (deepest, minUp, Vector3.Distance(atWall, rig.Position));
    }

    /// <summary>Speed one second after the drag is raised on a bus at 50 km/h with the throttle held full.</summary>
    public static double SpeedAfterDrag(float drag)
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.HoldSpeed(50, 15);
        rig.Body.Drag = drag;
        rig.Car.ThrottleInput = 1;
        rig.Host.RunSeconds(1);
        return rig.Kmh;
    }

    /// <summary>Seconds the bus takes to roll to a stop from 40 km/h with the engine off and no input.</summary>
    public static double EngineOffRollOut()
    {
        using var rig = new BusRig(0.01f);
        rig.Launch(40);
        rig.Host.RunUntil(() => rig.Kmh < 0.1f, 60 * 200);
        return rig.Host.Clock.GameTime;
    }

    /// <summary>Speed after 5 s of full throttle with the engine running but no fuel input.</summary>
    public static double NoFuelThrottle()
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.Car.Fuel = 0;
        rig.Car.ThrottleInput = 1;
        rig.Host.RunSeconds(5);
        return rig.Kmh;
    }

    /// <summary>Speed after 5 s of full throttle with the engine off.</summary>
    public static double EngineOffThrottle()
    {
        using var rig = new BusRig(0.01f);
        rig.Car.ThrottleInput = 1;
        rig.Host.RunSeconds(5);
        return rig.Kmh;
    }

    /// <summary>The figure of a manoeuvre by name.</summary>
    public static double Measure(string name) => name switch
    {
        "time to 50 km/h, s" => TimeTo50(0.01f),
        "time to 50 km/h without drag, s" => TimeTo50(0f),
        "top speed, km/h" => TopSpeed(0.01f).Top,
        "top speed without drag, km/h" => TopSpeed(0f).Top,
        "top speed still rising (last 10 s), km/h" => TopSpeed(0.01f).LastGain,
        "full braking 50 km/h to 0, s" => BrakeFrom50(),
        "full-lock circle at 15 km/h, m" => FullLockCircle().Diameter,
        "uprightness in the full-lock circle" => FullLockCircle().MinUp,
        "uprightness at full lock from 80 km/h" => FullLockAtSpeed(),
        "front past the wall face, m" => WallAtTopSpeed().PastFace,
        "front past the wall face after hiding the bus, m" => WallAtTopSpeed(hideFirst: true).PastFace,
        "uprightness at the wall" => WallAtTopSpeed().MinUp,
        "driven away from the wall, m" => WallAtTopSpeed().DrivenAway,
        "speed 1 s after drag 10 at full throttle, km/h" => SpeedAfterDrag(10f),
        "speed 1 s after drag 0.01 at full throttle, km/h" => SpeedAfterDrag(0.01f),
        "engine off: roll-out from 40 km/h, s" => EngineOffRollOut(),
        "fuel 0: speed after 5 s full throttle, km/h" => NoFuelThrottle(),
        "engine off: speed after 5 s full throttle, km/h" => EngineOffThrottle(),
        _ => throw new ArgumentException(name),
    };
}

public class DrivingFiguresTests(ITestOutputHelper output)
{
    public static TheoryData<string, double, double> Figures => new()
    {
        { "time to 50 km/h, s", 6, 12 },
        { "time to 50 km/h without drag, s", 6, 12 },
        { "top speed, km/h", 80, 110 },
        { "top speed without drag, km/h", 80, 110 },
        { "top speed still rising (last 10 s), km/h", -0.5, 1.5 },
        { "full braking 50 km/h to 0, s", 0.8, 4 },
        { "full-lock circle at 15 km/h, m", 18, 30 },
        { "uprightness in the full-lock circle", 0.98, 1 },
        { "uprightness at full lock from 80 km/h", 0.95, 1 },
        { "front past the wall face, m", -1, 0.2 },
        { "front past the wall face after hiding the bus, m", -1, 0.2 },
        { "uprightness at the wall", 0.9, 1 },
        { "driven away from the wall, m", 10, 200 },
        { "speed 1 s after drag 10 at full throttle, km/h", -5, 5 },
        { "speed 1 s after drag 0.01 at full throttle, km/h", 50, 60 },
        { "engine off: roll-out from 40 km/h, s", 5, 150 },
        { "fuel 0: speed after 5 s full throttle, km/h", -0.5, 0.5 },
        { "engine off: speed after 5 s full throttle, km/h", -0.5, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void ManoeuvreFigureIsInRange(string figure, double min, double max)
    {
        var value = Manoeuvres.Measure(figure);
        output.WriteLine($"{figure}: {value.ToString("F2", CultureInfo.InvariantCulture)} (allowed {min} to {max})");
        Assert.InRange(value, min, max);
    }

    [Fact]
    public void DragOfOneHundredthLeavesAccelerationAsItWas()
    {
        var free = Manoeuvres.TimeTo50(0f);
        var light = Manoeuvres.TimeTo50(0.01f);
        Assert.InRange(light / free, 1.0, 1.15);
    }
}
