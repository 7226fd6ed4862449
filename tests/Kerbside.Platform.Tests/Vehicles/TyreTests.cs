using System.Numerics;
using Xunit.Abstractions;

namespace Kerbside.Platform.Tests.Vehicles;

/// <summary>Tyres: shorter stops and tighter lines on a dry road than a wet one, and a body that leans with the load.</summary>
public class TyreTests(ITestOutputHelper output)
{
    /// <summary>Metres from 50 km/h to a standstill under full braking, on a road of some wetness.</summary>
    private static float BrakingDistance(float wetness)
    {
        using var rig = new BusRig(0.01f);
        rig.Car.SceneObject.Scene.Environment.Wetness = wetness;
        rig.StartEngine();
        rig.HoldSpeed(50, 12);
        var start = rig.Position;
        rig.Car.ThrottleInput = -1;
        rig.Host.RunUntil(() => rig.Kmh < 0.5f, 60 * 15);
        return Vector3.Distance(start, rig.Position);
    }

    [Fact]
    public void BrakingIsLongerInTheRain()
    {
        var dry = BrakingDistance(0);
        var damp = BrakingDistance(0.5f);
        var wet = BrakingDistance(1);
        output.WriteLine($"50 km/h to 0: dry {dry:F1} m, damp {damp:F1} m, wet {wet:F1} m");
        Assert.InRange(dry, 10, 25);
        Assert.True(damp >= dry, $"damp {damp:F1} m, dry {dry:F1} m");
        Assert.True(wet > dry * 1.3f, $"wet {wet:F1} m, dry {dry:F1} m");
    }

    [Fact]
    public void TheBodyLeansOutOfATurnAndPitchesUnderBraking()
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.HoldSpeed(30, 8);
        rig.HoldSpeed(30, 3, steer: 1);
        var roll = rig.Car.BodyRoll;
        rig.HoldSpeed(30, 4);
        rig.Car.ThrottleInput = -1;
        rig.Host.RunSeconds(0.6);
        var pitch = rig.Car.BodyPitch;
        output.WriteLine($"roll in a right turn {roll:F2} degrees, pitch braking {pitch:F2} degrees");
        // A right turn throws the load to the left: the body leans left.
        Assert.True(roll < -0.3f, $"roll {roll:F2}");
        Assert.True(pitch > 0.2f, $"pitch {pitch:F2}");
    }

    [Theory]
    [InlineData(0f, 0.97f, 1.05f)]  // dry: the bus goes where it is steered
    [InlineData(1f, 1.1f, 2.0f)]    // soaked: the front tyres slide and it runs wide
    public void Full_lock_at_fifty_holds_its_line_when_dry_and_runs_wide_in_the_rain(float wetness, float least, float most)
    {
        using var rig = new BusRig(0.01f);
        rig.Car.SceneObject.Scene.Environment.Wetness = wetness;
        rig.StartEngine();
        rig.HoldSpeed(50, 15);
        var yaw = 0f;
        var n = 0;
        for (var i = 0; i < 180; i++)
        {
            rig.HoldSpeed(50, 1.0 / 60, steer: 1);
            if (i < 90) continue;
            yaw += MathF.Abs(rig.Body.AngularVelocity.Y);
            n++;
        }
        var driven = rig.Body.Velocity.Length() / (yaw / n);
        // The circle the steered wheels point round (the rig's wheelbase is 6 m).
        var steered = 6f / MathF.Tan(rig.Car.SteerAngle * MathF.PI / 180);
        output.WriteLine($"wetness {wetness}: driven radius {driven:F1} m, steered {steered:F1} m");
        Assert.InRange(driven / steered, least, most);
    }
}
