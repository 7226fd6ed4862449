using Kerbside.Platform.Input;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Platform.Tests.Ui;

/// <summary>Analog axes bound to steering and the pedals: the shaping, and the choice kept.</summary>
public class AxisBindingTests
{
    [Theory]
    [InlineData(0.05f, 0.1f, 1f, 1f, false, 0f)]     // inside the dead zone
    [InlineData(0.55f, 0.1f, 1f, 1f, false, 0.5f)]   // the rest of the travel maps onto 0..1
    [InlineData(-1f, 0.1f, 1f, 1f, false, -1f)]
    [InlineData(0.55f, 0.1f, 2f, 1f, false, 1f)]     // twice as sensitive: full at half travel
    [InlineData(0.55f, 0.1f, 1f, 2f, false, 0.25f)]  // a curve: finer near the middle
    [InlineData(0.55f, 0.1f, 1f, 1f, true, -0.5f)]   // inverted
    [InlineData(float.NaN, 0.1f, 1f, 1f, false, 0f)]
    public void AReadingIsShapedByDeadZoneSensitivityAndLinearity(float raw, float dead, float sens, float lin, bool invert, float shaped) =>
        Assert.Equal(shaped, new AxisBinding(GamepadAxis.LeftX, invert, dead, sens, lin).Shape(raw), 3);

    [Fact]
    public void TheChoiceIsKeptAndAHandEditedValueIsBroughtIntoRange()
    {
        using var host = Kit.Host();
        var bindings = host.Engine.Bindings;
        bindings.Axes[AnalogControl.Gas] = new AxisBinding(GamepadAxis.LeftY, Invert: true, DeadZone: 0.2f, Sensitivity: 1.5f, Linearity: 2f);
        bindings.Axes[AnalogControl.Brake] = new AxisBinding(null);
        bindings.Save(host.Prefs);
        host.Prefs.SetFloat("Axis.Steer.DeadZone", 5f);
        host.Prefs.SetInt("Axis.Steer.Axis", 1);

        var again = new InputBindings();
        again.Load(host.Prefs);
        Assert.Equal(new AxisBinding(GamepadAxis.LeftY, true, 0.2f, 1.5f, 2f), again.Axes[AnalogControl.Gas]);
        Assert.Null(again.Axes[AnalogControl.Brake].Axis);
        Assert.Equal(AxisBinding.MaxDeadZone, again.Axes[AnalogControl.Steer].DeadZone);
    }

    [Fact]
    public void AnAxisBoundToTheGasDrivesTheGasPedalWithItsShaping()
    {
        using var host = Kit.Host();
        DrivingControls controls = null!;
        host.LoadScene("Drive", _ =>
        {
            var canvas = host.Obj("Canvas");
            canvas.AddComponent<Canvas>();
            controls = DrivingControls.Build(host.Engine, canvas);
        });
        host.Step();
        host.Engine.Bindings.Axes[AnalogControl.Gas] = new AxisBinding(GamepadAxis.LeftY, Invert: true, DeadZone: 0.2f);

        host.SetPadAxis(GamepadAxis.LeftY, -0.6f);
        host.Step();
        Assert.Equal(0.5f, controls.Gas!.Amount, 3);
        // The trigger it had before no longer drives it; inside the dead zone nothing does.
        host.SetPadAxis(GamepadAxis.LeftY, -0.1f);
        host.SetPadAxis(GamepadAxis.RightTrigger, 1f);
        host.Step();
        Assert.False(controls.Gas.IsPressed);
    }
}
