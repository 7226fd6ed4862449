using System.Numerics;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Xunit.Abstractions;

namespace Kerbside.Platform.Tests.Vehicles;

/// <summary>
/// A kerb across the bus's path is struck and slows it; a ramp of the same height is driven up; the pavement beyond
/// a kerb drags at the bus until it comes down off it.
/// </summary>
public class KerbTests(ITestOutputHelper output)
{
    // What lies 15 m ahead: a kerb step of 15 cm, a ramp rising past the same height, or nothing.
    [Theory]
    [InlineData("kerb", 40f, true)]
    [InlineData("kerb", 90f, true)]
    [InlineData("ramp", 40f, false)]
    [InlineData("ramp", 90f, false)]
    [InlineData("flat", 90f, false)]
    public void A_step_up_is_struck_and_slows_the_bus_and_a_ramp_is_not(string ground, float kmh, bool struck)
    {
        using var rig = new BusRig(0.01f, extra: e =>
        {
            if (ground == "flat") return;
            var o = new SceneObject(e, "Ground") { IsStatic = true };
            if (ground == "kerb")
            {
                o.Transform.Position = new Vector3(0, 0.075f, -45);
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 0.15f, 60));
            }
            else
            {
                // A 3 degree slope coming out of the ground 15 m ahead, past the kerb's height 3 m on.
                o.Transform.Position = new Vector3(0, -0.192f, -40);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 3 * MathF.PI / 180);
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 3, 60));
            }
        });
        rig.StartEngine();
        rig.Launch(kmh);
        var slowest = float.MaxValue;
        for (var i = 0; i < 90; i++)
        {
            rig.Car.ThrottleInput = 1;
            rig.Host.Step();
            slowest = MathF.Min(slowest, rig.Kmh);
        }
        Assert.Equal(struck, rig.Car.KerbHits > 0);
        // A kerb takes the bus down to walking pace, or to less than half its speed: never to a dead stop.
        if (struck) Assert.InRange(slowest, 8, MathF.Max(12, kmh * 0.5f));
        else Assert.True(slowest > kmh * 0.85f, $"the bus slowed to {slowest:F0} km/h");
        Assert.True(rig.Uprightness > 0.9f);
        if (ground != "flat") Assert.True(rig.Position.Y > 0.05f, $"the bus never got up onto the {ground}");
    }

    [Fact]
    public void Driving_off_a_kerb_jolts_and_costs_some_speed()
    {
        using var rig = new BusRig(0.01f, extra: e =>
        {
            // A pavement the bus stands on, ending 15 m ahead.
            var o = new SceneObject(e, "Pavement") { IsStatic = true };
            o.Transform.Position = new Vector3(0, 0.075f, 15);
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 0.15f, 60));
        });
        rig.Car.Transform.Position = new Vector3(0, 0.2f, 0);
        rig.Host.RunSeconds(1);
        rig.StartEngine();
        var struck = new List<float>();
        rig.Car.KerbStruck += struck.Add;
        rig.Launch(40);
        var slowest = float.MaxValue;
        for (var i = 0; i < 150; i++)
        {
            rig.Host.Step();
            slowest = MathF.Min(slowest, rig.Kmh);
        }
        // Once for the front wheels, once for the back.
        Assert.Equal(2, struck.Count);
        Assert.InRange(slowest, 20, 37);
        Assert.True(rig.Position.Y < 0.05f, "the bus came down onto the road");
    }

    /// <summary>
    /// Up onto a pavement (or along the road) at walking pace, then five seconds at full throttle: the speed then,
    /// the wheels up on the pavement then, and those still up once the bus has driven off the far end.
    /// </summary>
    private static (float Kmh, int Up, int UpAfter) FullThrottleFromWalkingPace(bool pavement)
    {
        using var rig = new BusRig(0.01f, extra: e =>
        {
            if (!pavement) return;
            // 120 m of pavement, its kerb 10 m ahead of the bus's nose.
            var o = new SceneObject(e, "Pavement") { IsStatic = true };
            o.Transform.Position = new Vector3(0, 0.075f, -76);
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 0.15f, 120));
        });
        rig.StartEngine();
        // Far enough for the rear wheels to be up too.
        rig.HoldSpeed(10, 9);
        var struck = rig.Car.KerbHits;
        rig.Car.ThrottleInput = 1;
        rig.Host.RunSeconds(5);
        var kmh = rig.Kmh;
        var up = rig.Car.WheelsOnPavement;
        Assert.Equal(struck, rig.Car.KerbHits);
        rig.Host.RunUntil(() => rig.Position.Z < -150, 60 * 30);
        return (kmh, up, rig.Car.WheelsOnPavement);
    }

    [Fact]
    public void The_same_throttle_gives_a_much_lower_speed_on_the_pavement_than_on_the_road()
    {
        var road = FullThrottleFromWalkingPace(pavement: false);
        var kerbed = FullThrottleFromWalkingPace(pavement: true);
        output.WriteLine($"10 km/h and then 5 s of full throttle: road {road.Kmh:F1} km/h, pavement {kerbed.Kmh:F1} km/h");
        Assert.Equal((0, 0), (road.Up, road.UpAfter));
        Assert.Equal(4, kerbed.Up);
        Assert.True(kerbed.Kmh < road.Kmh * 0.75f, $"pavement {kerbed.Kmh:F1} km/h, road {road.Kmh:F1} km/h");
        // Back down on the road, nothing drags any more.
        Assert.Equal(0, kerbed.UpAfter);
    }
}
