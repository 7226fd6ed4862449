using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Content.Tests.Driving;

/// <summary>
/// Every bus driven into the shipped city's walls and building corners, at a slant, with the gas held and the wheel
/// turned away: it glances off and drives on, never pinned and never rolling back.
/// </summary>
public sealed class WallSlideTests(ITestOutputHelper output)
{
    public enum Target
    {
        BuildingFace,
        BuildingCorner,
        RoadWall,
    }

    public static TheoryData<int, Target, float, float> Glances()
    {
        var data = new TheoryData<int, Target, float, float>();
        for (var bus = 0; bus < BusCatalog.Models.Count; bus++)
            foreach (var target in Enum.GetValues<Target>())
                foreach (var kmh in new[] { 10f, 20f, 40f })
                    foreach (var angle in new[] { 10f, 30f, 55f, 80f })
                    {
                        // A bus slanted 10 degrees to a building cannot stand on the pavement before it: the kerb
                        // under its back wheels turns it along the face before it touches. The road wall has that angle.
                        if (target == Target.BuildingFace && angle < 15) continue;
                        data.Add(bus, target, kmh, angle);
                    }
        return data;
    }

    /// <summary>Where the test aims: a point on a face and the face's outward normal, found by a ray from the street.</summary>
    private static (Vector3 Point, Vector3 Normal) Aim(Engine engine, Target target)
    {
        var (from, dir) = target switch
        {
            Target.RoadWall => (Grid.Center(new Cell(22, 9)), Vector3.UnitX),
            _ => (Grid.Center(new Cell(8, 7)), Vector3.UnitZ),
        };
        from.Y = 1.5f;
        Assert.True(engine.Physics.Raycast(from, dir, 60, out var hit), $"nothing {dir} of {from}");
        var normal = Vector3.Normalize(hit.Normal with { Y = 0 });
        if (target != Target.BuildingCorner) return (hit.Point, normal);
        // Walk west along the face of the block at 8,8 until it ends: its north-west corner.
        var corner = hit.Point;
        for (var step = 0; step < 200; step++)
        {
            var probe = from + new Vector3(-0.1f * step, 0, 0);
            if (!engine.Physics.Raycast(probe, dir, 30, out var h) || h.Distance > hit.Distance + 0.5f) break;
            corner = h.Point;
        }
        return (corner, normal);
    }

    [Theory]
    [MemberData(nameof(Glances))]
    public void A_bus_glancing_off_a_wall_drives_on_within_two_seconds(int bus, Target target, float kmh, float angle)
    {
        using var host = new HeadlessHost();
        GameWorld world = null!;
        host.Engine.Scenes.Register(FreeDriveScene.Definition(host.Engine, bus, (_, w) => world = w));
        host.Load(FreeDriveScene.Name);
        host.Step();
        var parts = world.Buses[bus];
        var car = parts.Controller;
        var (length, _, _) = BusCatalog.Shape(bus);
        var (point, normal) = Aim(host.Engine, target);

        // The heading meets the face at the angle; the wheel turns towards the face's run, away from the wall.
        var tangent = Vector3.Cross(normal, Vector3.UnitY);
        var a = angle * MathF.PI / 180;
        var heading = -normal * MathF.Sin(a) + tangent * MathF.Cos(a);
        var towardWall = Vector3.Normalize(-normal - Vector3.Dot(-normal, heading) * heading);
        var half = new Vector2(BusCatalog.Width / 2, length / 2);
        Vector3 start;
        if (target == Target.BuildingCorner)
        {
            // The corner meets the front face, just inside the side towards the building.
            var tangentAway = Vector3.Dot(tangent, point - Grid.Center(new Cell(8, 8))) > 0 ? tangent : -tangent;
            heading = -normal * MathF.Sin(a) - tangentAway * MathF.Cos(a);
            towardWall = Vector3.Normalize(tangentAway - Vector3.Dot(tangentAway, heading) * heading);
            start = point - towardWall * (half.X - 0.8f) - heading * (half.Y + 6f);
        }
        else
        {
            // Nearest corner just off the face, so it meets the wall at once.
            var off = 0.05f + half.Y * MathF.Sin(a) + half.X * MathF.Cos(a);
            start = point + normal * off - tangent * (off / MathF.Tan(a));
        }
        var right = Vector3.Cross(heading, Vector3.UnitY);
        var steerAway = Vector3.Dot(right, towardWall) > 0 ? -1f : 1f;

        parts.Root.Transform.Position = start with { Y = 0.05f };
        parts.Root.Transform.Rotation = Maths.LookRotation(heading, Vector3.UnitY);
        parts.Body.Halt();
        host.Step();
        Assert.False(car.TouchingWall, "the bus starts clear of the wall");
        parts.Body.Velocity = heading * (kmh / 3.6f);

        var controls = host.Engine.Vehicles().Controls!;
        controls.Gas!.Forced = true;
        var hitAt = -1.0;
        var hitPlace = Vector3.Zero;
        var freeAfter = double.PositiveInfinity;
        var slowest = float.MaxValue;
        for (var i = 0; i < 60 * 12 && double.IsInfinity(freeAfter); i++)
        {
            // The wheel is held away once the bus meets the wall, as a driver would.
            controls.SteerRight!.Forced = hitAt >= 0 && steerAway > 0;
            controls.SteerLeft!.Forced = hitAt >= 0 && steerAway < 0;
            host.Step();
            var now = host.Clock.GameTime;
            var at = parts.Root.Transform.Position;
            if (hitAt < 0 && car.TouchingWall) (hitAt, hitPlace) = (now, at);
            Assert.True(car.Gear > 0, $"the bus went into reverse {now - hitAt:F2} s after the hit");
            if (hitAt < 0) continue;
            // A bounce off the wall is not reversing; backing away from it would be.
            var back = Vector3.Dot(hitPlace - at, heading);
            Assert.True(back < 0.5f, $"the bus backed {back:F2} m away from the wall");
            slowest = MathF.Min(slowest, car.SpeedKmh);
            // Moving again: a metre on from where it met the wall, along it or away from it.
            if (Vector3.Distance(at with { Y = 0 }, hitPlace with { Y = 0 }) >= 1f) freeAfter = now - hitAt;
        }
        Assert.True(hitAt >= 0, $"the bus never reached the wall at {point} from {start}; it is at {parts.Root.Transform.Position}");
        output.WriteLine($"bus {bus} {target} {kmh} km/h at {angle} degrees: slowest {slowest:F1} km/h, a metre on after {freeAfter:F2} s");
        Assert.True(freeAfter <= 2.0, $"still pinned {freeAfter:F2} s after the hit");
    }
}
