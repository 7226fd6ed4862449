/*
 * Checks the three switches of the Driving page in a running level. One test presses the page's
 * buttons and compares the saved value and the lit colour; the other switches rows through the
 * component and reads the result from the active bus and its camera. Rows are addressed by number,
 * in the order of the test data.
 */
using Kerbside.Content.Tests.Kit;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Levels;

/// <summary>The Driving page of a level's settings: each switch is kept in the saved game and counts at once.</summary>
public sealed class DrivingPageTests
{
    /// <summary>
    /// The key names the state stored as 1, so the numbers turn around: steering help switched on
    /// stores 0 under SteeringAssistOff, while north-up switched on stores 1 under TopViewNorthUp.
    /// </summary>
    [Theory]
    [InlineData(0, "SteeringAssistOff", 0, 1)]
    [InlineData(1, "TopViewNorthUp", 1, 0)]
    [InlineData(2, "GhostOff", 0, 1)]
    public void A_switch_stores_its_choice_and_lights_the_stored_face(int row, string key, int storedOn, int storedOff)
    {
        using var run = new LevelRun(0);
        run.Brief();
        var host = run.Host;
        host.FindPath("Panels/ControlsPage").SetActive(true);
        host.Step();
        host.PressPath("Panels/ControlsPage/Box/DrivingBtn");
        host.Step();
        var page = host.FindPath("Panels/DrivingPage");
        Assert.True(page.ActiveInHierarchy);
        var driving = page.GetComponent<DrivingPage>()!;

        // Off is pressed first and On second, so the second half begins from a known state.
        host.PressPath($"Panels/DrivingPage/Box/Off{row}");
        host.Step();
        Assert.Equal(storedOff, host.Prefs.GetInt(key));
        Assert.False(driving.IsOn(row));
        Assert.Equal(driving.Chosen, host.FindPath($"Panels/DrivingPage/Box/Off{row}").GetComponent<Kerbside.Platform.Ui.Image>()!.Color);

        host.PressPath($"Panels/DrivingPage/Box/On{row}");
        host.Step();
        Assert.Equal(storedOn, host.Prefs.GetInt(key));
        Assert.True(driving.IsOn(row));
        Assert.Equal(driving.Chosen, host.FindPath($"Panels/DrivingPage/Box/On{row}").GetComponent<Kerbside.Platform.Ui.Image>()!.Color);
    }

    [Fact]
    public void Steering_help_and_north_up_reach_the_bus_and_the_camera_at_once()
    {
        using var run = new LevelRun(0);
        run.Brief();
        var host = run.Host;
        var driving = host.FindPath("Panels/DrivingPage").GetComponent<DrivingPage>()!;
        // The page is not opened here, so the change has to reach the bus and camera without its
        // being shown.
        driving.TurnOff(0);
        driving.TurnOn(1);
        host.Step(2);
        var vehicles = host.Engine.Vehicles();
        Assert.False(vehicles.ActivePlayer!.SteeringAssist);
        Assert.True(vehicles.Camera!.TopNorthUp);

        driving.TurnOn(0);
        driving.TurnOff(1);
        host.Step(2);
        Assert.True(vehicles.ActivePlayer!.SteeringAssist);
        Assert.False(vehicles.Camera!.TopNorthUp);
    }
}
