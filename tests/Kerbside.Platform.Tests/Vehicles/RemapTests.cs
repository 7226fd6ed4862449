using Kerbside.Platform.Input;

namespace Kerbside.Platform.Tests.Vehicles;

/// <summary>Keys and pad buttons chosen by the player drive the bus at once; the old ones no longer do.</summary>
public class RemapTests
{
    [Fact]
    public void A_remapped_gas_key_drives_the_bus_and_the_old_key_does_not()
    {
        using var rig = new BusRig(0.01f, overlay: true, camera: true);
        rig.StartEngine();
        rig.Engine.Bindings.SetKey(InputAction.Gas, Key.T, out var swapped);
        Assert.Null(swapped);

        rig.StepWithKeys(60, Key.W);
        Assert.InRange(rig.Kmh, -0.3f, 0.3f);

        rig.StepWithKeys(90, Key.T);
        Assert.True(rig.Kmh > 3, $"T should drive the bus; it goes {rig.Kmh:F1} km/h");

        // The fixed arrow still works beside the chosen key.
        Assert.Contains(Key.Up, rig.Controls!.Gas!.Keys);
    }

    [Fact]
    public void A_remapped_dashboard_button_follows_its_new_key_and_pad_button()
    {
        using var rig = new BusRig(0.01f, overlay: true, camera: true);
        rig.StartEngine();
        rig.Engine.Bindings.SetKey(InputAction.Headlights, Key.J, out _);
        rig.Engine.Bindings.SetPad(InputAction.Headlights, GamepadButton.RightStickUp, out _);

        rig.StepWithKeys(1, Key.L);
        Assert.False(rig.Car.LowBeam);
        rig.StepWithKeys(1, Key.J);
        Assert.True(rig.Car.LowBeam);

        // The right stick flicked up is a button too; the headlights go on through their cycle.
        var high = rig.Car.HighBeam;
        rig.Host.Devices = s => s.SetAxis(GamepadAxis.RightY, -1f);
        rig.Host.Step(3);
        rig.Host.Devices = s => s.SetAxis(GamepadAxis.RightY, 0f);
        rig.Host.Step();
        Assert.NotEqual(high, rig.Car.HighBeam);
    }
}
