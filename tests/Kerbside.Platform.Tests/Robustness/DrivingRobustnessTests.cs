/*
 * Drives the bus rig with random or fixed inputs for a long stretch of simulated time and checks
 * limits on its motion, not an exact path. Inputs are set on the car, then the host is stepped and
 * the body read back.
 */
using System.Numerics;

namespace Kerbside.Platform.Tests.Robustness;

/// <summary>Wild driving on flat ground: the bus stays upright, on the road and finite.</summary>
public class DrivingRobustnessTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomInputsNeverTipOrLaunchTheBus(int seed)
    {
        // A fixed seed repeats the same drive, so a failing row can be run again.
        var random = new Random(seed);
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        var minUp = 1f;
        var maxLift = 0f;
        for (var second = 0; second < 90; second++)
        {
            // Inputs hold for a round of 60 frames: throttle is -1 one time in four, otherwise
            // between 0 and 1, and steering is -1, 0 or 1.
            rig.Car.ThrottleInput = random.Next(4) == 0 ? -1 : (float)random.NextDouble();
            rig.Car.SteerInput = random.Next(3) - 1;
            rig.Car.Handbrake = random.Next(6) == 0;
            // A changed drag lasts until a later round happens to change it again.
            if (random.Next(10) == 0) rig.Body.Drag = random.Next(2) == 0 ? 10 : 0.01f;
            for (var f = 0; f < 60; f++)
            {
                rig.Host.Step();
                // The worst values over all frames are kept, so a brief tip or hop between rounds
                // still counts.
                minUp = MathF.Min(minUp, rig.Uprightness);
                maxLift = MathF.Max(maxLift, MathF.Abs(rig.Position.Y));
                Assert.True(float.IsFinite(rig.Position.X) && float.IsFinite(rig.Body.Velocity.Length()));
            }
        }
        Assert.True(minUp > 0.93f, $"uprightness fell to {minUp}");
        Assert.True(maxLift < 0.4f, $"the bus left the road by {maxLift} m");
    }

    [Fact]
    public void ParkedOnItsBrakeTheBusStaysPut()
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.Car.BrakeInput = 1;
        var start = rig.Position;
        rig.Host.RunSeconds(20);
        Assert.True(Vector3.Distance(start, rig.Position) < 0.05f);
    }
}
