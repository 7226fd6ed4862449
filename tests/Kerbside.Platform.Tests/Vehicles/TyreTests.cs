using System.Numerics;
using Xunit.Abstractions;

namespace Kerbside.Platform.Tests.Vehicles;

/// <summary>Tyres: shorter stops on a dry road than a wet one, and a body that leans with the load.</summary>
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
}
