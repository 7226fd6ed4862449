/*
 * Checks the change between forward and reverse, which the tests bring about through ThrottleInput
 * alone. Held negative, it brakes the bus and engages reverse after a pause at standstill;
 * positive input undoes this. Kmh is signed and goes below zero when the bus backs up.
 */
using Xunit.Abstractions;

namespace Kerbside.Platform.Tests.Vehicles;

/// <summary>Reverse: only from a standstill, never straight after braking to a stop, and at a walking pace.</summary>
public class GearTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(30f)]
    [InlineData(8f)]
    public void BrakingToAStopWaitsBeforeReverse(float fromKmh)
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.HoldSpeed(fromKmh, 6);
        // NaN marks a moment that hasn't come yet. If reverse never engages, the wait is NaN too,
        // and the range check fails.
        var stoppedAt = double.NaN;
        var reverseAt = double.NaN;
        for (var i = 0; i < 60 * 8 && double.IsNaN(reverseAt); i++)
        {
            rig.Car.ThrottleInput = -1;
            rig.Host.Step();
            var now = rig.Host.Clock.GameTime;
            // Keeps only the first frame below 1 km/h, and comes before the reverse check so that
            // the assertion there sees this frame's stop.
            if (double.IsNaN(stoppedAt) && MathF.Abs(rig.Kmh) < 1f) stoppedAt = now;
            if (rig.Car.IsReversing)
            {
                reverseAt = now;
                Assert.False(double.IsNaN(stoppedAt), $"reverse engaged at {rig.Kmh:F1} km/h, still moving");
            }
        }
        var wait = reverseAt - stoppedAt;
        output.WriteLine($"from {fromKmh} km/h: reverse {wait:F2} s after the stop");
        Assert.InRange(wait, 0.5, 1.5);
    }

    /// <summary>A bus standing on the brake until reverse engages.</summary>
    private static BusRig InReverse()
    {
        // The caller owns the rig and must dispose it. The throttle is still at -1 on return, so
        // the bus goes on backing up with no further input.
        var rig = new BusRig(0.01f);
        rig.StartEngine();
        rig.Car.ThrottleInput = -1;
        rig.Host.RunUntil(() => rig.Car.IsReversing, 60 * 3);
        Assert.True(rig.Car.IsReversing);
        return rig;
    }

    [Fact]
    public void ReverseIsCappedAtAWalkingPace()
    {
        using var rig = InReverse();
        var fastest = 0f;
        for (var i = 0; i < 60 * 15; i++)
        {
            rig.Host.Step();
            // Backing speeds are negative, so the minimum is the fastest: -12 here is reported as
            // 12.
            fastest = MathF.Min(fastest, rig.Kmh);
        }
        output.WriteLine($"fastest in reverse {-fastest:F1} km/h");
        Assert.InRange(-fastest, 10, 15);
    }

    [Fact]
    public void GasFromReverseDrivesOnAfterTheUsualMoment()
    {
        using var rig = InReverse();
        // Builds up real backward speed, so that the gas has a moving bus to stop before it can
        // drive on.
        rig.Host.RunSeconds(2);
        Assert.True(rig.Kmh < -5, $"backing at {rig.Kmh:F1} km/h");
        rig.Car.ThrottleInput = 1;
        rig.Host.RunUntil(() => !rig.Car.IsReversing, 60 * 4);
        Assert.False(rig.Car.IsReversing);
        rig.Host.RunSeconds(3);
        Assert.True(rig.Kmh > 5, $"driving on at {rig.Kmh:F1} km/h");
    }
}
