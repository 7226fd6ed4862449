using Kerbside.Platform.Input;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Platform.Tests.Vehicles;

/// <summary>The steering help for keys: a tap at speed is a nudge, the wheel centres on release, and it can be off.</summary>
public class SteeringAssistTests(ITestOutputHelper output)
{
    /// <summary>Heading change (degrees) over two seconds after a tap of the right key of some frames at a speed.</summary>
    private static (float Turned, float WheelAfterRelease) Tap(bool assist, float kmh, int frames)
    {
        using var rig = new BusRig(0.01f, overlay: true);
        rig.Car.SteeringAssist = assist;
        rig.StartEngine();
        rig.Host.Devices = input => input.SetKey(Key.W, true);
        while (rig.Kmh < kmh) rig.Host.Step();
        rig.Host.Devices = null;
        rig.Host.Step();
        rig.Body.Velocity = rig.Car.Transform.Forward * (kmh / 3.6f);
        var start = rig.Car.Transform.Forward;
        rig.StepWithKeys(frames, Key.D);
        rig.Host.RunSeconds(0.5);
        var wheel = rig.Car.SteerAngle;
        rig.Host.RunSeconds(1.5);
        var f = rig.Car.Transform.Forward;
        var turned = MathF.Atan2(-(f.X * start.Z - f.Z * start.X), f.X * start.X + f.Z * start.Z) * 180 / MathF.PI;
        return (MathF.Abs(turned), wheel);
    }

    [Fact]
    public void A_tap_at_forty_is_a_nudge_with_the_help_and_more_without()
    {
        var (helped, wheel) = Tap(assist: true, 40, 12);
        var (plain, _) = Tap(assist: false, 40, 12);
        output.WriteLine($"a fifth of a second on the key at 40 km/h: {helped:F1} degrees with the help, {plain:F1} without; wheel {wheel:F2} degrees half a second after");
        Assert.InRange(helped, 0.2f, 4f);
        Assert.True(plain > helped * 1.5f, $"without the help {plain:F1}, with {helped:F1}");
        // Let go, the wheel is back in the middle within half a second.
        Assert.InRange(wheel, -0.5f, 0.5f);
    }

    [Fact]
    public void Parked_the_keys_still_turn_the_wheel_to_full_lock()
    {
        using var rig = new BusRig(0.01f, overlay: true);
        rig.StartEngine();
        rig.Host.Devices = input => input.SetKey(Key.D, true);
        rig.Host.RunSeconds(1.5);
        Assert.True(rig.Car.SteeringByKeys);
        Assert.Equal(rig.Car.MaxSteerAngle, rig.Car.SteerAngle, 0.5f);
    }

    /// <summary>The steering angle after a second and a half of full right at a steady speed, from the key or an analogue input.</summary>
    private static float HeldLock(bool assist, float kmh, bool keys)
    {
        using var rig = new BusRig(0.01f, overlay: keys);
        rig.Car.SteeringAssist = assist;
        rig.StartEngine();
        if (keys) rig.Host.Devices = input => input.SetKey(Key.D, true);
        for (var i = 0; i < 90; i++)
        {
            rig.Car.SteerInput = 1;
            rig.Body.Velocity = rig.Car.Transform.Forward * (kmh / 3.6f);
            rig.Host.Step();
        }
        Assert.Equal(keys, rig.Car.SteeringByKeys);
        return rig.Car.SteerAngle;
    }

    // With the help, keys held at speed get less lock than without it; at turning pace, and for an analogue input
    // (the wheel, tilt), the help changes nothing.
    [Theory]
    [InlineData(40f, true, 0.4f, 0.7f)]
    [InlineData(30f, true, 0.5f, 0.85f)]
    [InlineData(15f, true, 0.97f, 1.03f)]
    [InlineData(40f, false, 0.97f, 1.03f)]
    public void The_help_narrows_the_lock_of_keys_with_speed(float kmh, bool keys, float least, float most)
    {
        var helped = HeldLock(assist: true, kmh, keys);
        var plain = HeldLock(assist: false, kmh, keys);
        output.WriteLine($"{(keys ? "keys" : "analogue")} at {kmh} km/h: {helped:F1} degrees with the help, {plain:F1} without");
        Assert.InRange(helped / plain, least, most);
    }
}
