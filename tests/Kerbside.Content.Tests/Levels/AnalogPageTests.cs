using Kerbside.Content.Tests.Kit;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Input;

namespace Kerbside.Content.Tests.Levels;

/// <summary>The Analog page of a level's settings: an axis chosen by moving it, shaped, kept and driving at once.</summary>
public sealed class AnalogPageTests
{
    [Fact]
    public void A_pedal_moved_the_other_way_is_bound_inverted_and_drives_the_gas()
    {
        using var run = new LevelRun(0);
        run.Brief();
        var host = run.Host;
        var page = host.FindPath("Panels/AnalogPage");
        page.SetActive(true);
        host.Step();
        var analog = page.GetComponent<AnalogPage>()!;

        host.Press(nameof(AnalogPage.ChooseAxis));
        Assert.True(analog.IsWaiting);
        host.Step();
        host.SetPadAxis(GamepadAxis.LeftY, -0.9f);
        host.Step(2);
        Assert.False(analog.IsWaiting);
        // The first row is the steering: a stick moved either way is bound as it is.
        Assert.Equal(new AxisBinding(GamepadAxis.LeftY, Invert: false, DeadZone: 0.15f), host.Engine.Bindings.Axes[AnalogControl.Steer]);

        host.SetPadAxis(GamepadAxis.LeftY, 0);
        host.Step(2);
        analog.ChooseAxis((int)AnalogControl.Gas);
        host.Step(2);
        host.SetPadAxis(GamepadAxis.RightY, -1f);
        host.Step(2);
        var gas = host.Engine.Bindings.Axes[AnalogControl.Gas];
        Assert.Equal((GamepadAxis.RightY, true), (gas.Axis, gas.Invert));
        analog.DeadZoneUp((int)AnalogControl.Gas);
        Assert.Equal(0.1f, host.Engine.Bindings.Axes[AnalogControl.Gas].DeadZone, 3);
        Assert.Equal((int)GamepadAxis.RightY, host.Prefs.GetInt("Axis.Gas.Axis") - 1);

        page.SetActive(false);
        host.Step();
        Assert.True(run.Game.GasButton!.GetComponent<Kerbside.Platform.Ui.HoldButton>()!.IsPressed);
    }
}
