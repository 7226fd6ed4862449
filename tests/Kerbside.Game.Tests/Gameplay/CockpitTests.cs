/*
 * Checks the driving overlay: door, dashboard, mirrors, hazard lights, music, camera, engine,
 * headlights and control mode. Tests start from Driving, apart from the last one, and many then
 * put a step number on s.Game, call the handler on Cockpit and compare the new number with the
 * clips, sounds, pictures and objects it should have changed. The step numbers are kept on s.Game,
 * so a test can enter a cycle at any point without pressing its way there. The door, dashboard,
 * mirror, hazard and music rows each include a number the handler does not act on, for which
 * everything must stay as it was.
 */
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Tests.Gameplay;

public class CockpitTests
{
    /// <summary>
    /// The briefing has to be over before the confirm. The engine is still off at that point, so
    /// Controls is hidden, and tests that need it call StartEngineBtn or activate it themselves.
    /// The caller disposes the scene.
    /// </summary>
    private static GameScene Driving()
    {
        var s = GameScene.Start(0);
        s.SkipBriefing(0);
        s.Game.GotitButton();
        return s;
    }

    /// <summary>
    /// Finds the door's clip player by position, as the first child of the first child of the
    /// selected bus, so the order of children in the bus matters here.
    /// </summary>
    private static ClipPlayer BusDoor(GameScene s) => s.Game.Buses[s.Game.SelectedBusIndex].GetChild(0).GetChild(0).GetComponent<ClipPlayer>()!;

    /// <summary>
    /// State 0 opens the door and becomes 4, and 4 closes it and becomes 0. State 2 plays neither
    /// clip nor sound and stays 2.
    /// </summary>
    [Theory]
    [InlineData(0, "DoorBtnOpen", "BussDoorOpen", 4)]
    [InlineData(4, "BtnDoorClose", "BussDoorClose", 0)]
    [InlineData(2, null, null, 2)]
    public void DoorButton(int door, string? buttonClip, string? busClip, int after)
    {
        using var s = Driving();
        // Counted beforehand so that only sounds caused by this press are compared.
        var sounds = s.Game.DoorSound.PlayCount;
        s.Game.DoorState = door;
        s.Game.Cockpit!.DoorBTn();
        Assert.Equal(buttonClip, s.Game.DoorButton.GetComponent<ClipPlayer>()!.LastPlayed);
        Assert.Equal(busClip, BusDoor(s).LastPlayed);
        Assert.Equal(sounds + (busClip == null ? 0 : 1), s.Game.DoorSound.PlayCount);
        Assert.Equal(after, s.Game.DoorState);
    }

    /// <summary>
    /// State 1 plays DashboardDown, shows the up arrow and moves to 2; state 2 does the opposite
    /// and returns to 1. State 0 logs nothing and leaves picture and camera alone.
    /// </summary>
    [Theory]
    [InlineData(1, "Position174", "DashboardDown", true, 2)]
    [InlineData(2, "Position-20", "DashBoardUp", false, 1)]
    [InlineData(0, null, null, false, 0)]
    public void DashboardToggle(int dashboard, string? line, string? clip, bool arrowUp, int after)
    {
        using var s = Driving();
        // Starts away from 14, the distance both directions end on, so that the change can be
        // seen.
        s.Game.FollowCam.Distance = 9;
        var before = s.Game.DashboardImage.Picture;
        s.Game.DashboardState = dashboard;
        s.Game.Cockpit!.DashBoardOnBTn();
        Assert.Equal(after, s.Game.DashboardState);
        Assert.Equal(clip, s.Game.DashboardBtn.GetComponent<ClipPlayer>()!.LastPlayed);
        if (line == null)
        {
            Assert.DoesNotContain(s.Host.Log.Lines, l => l.StartsWith("Position", StringComparison.Ordinal));
            Assert.Equal(9, s.Game.FollowCam.Distance);
            Assert.Same(before, s.Game.DashboardImage.Picture);
            return;
        }
        Assert.Equal(1, s.Host.Log.Count(line));
        Assert.Same(arrowUp ? s.Game.ArrowUp : s.Game.ArrowDown, s.Game.DashboardImage.Picture);
        Assert.Equal(14, s.Game.FollowCam.Distance);
    }

    /// <summary>
    /// The steps run 0, 1, 3 and back to 0: first the left mirror, then both, then neither.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, 1)]
    [InlineData(1, false, true, 3)]
    [InlineData(3, false, false, 0)]
    [InlineData(2, null, null, 2)]
    public void MirrorButton(int n, bool? left, bool? right, int after)
    {
        using var s = Driving();
        // Recreates by hand what the earlier presses would have left on, since the test jumps
        // straight to step n.
        if (n == 1)
        {
            s.Game.LeftMirror.SetActive(true);
            s.Mission.LeftMirrorCamera.SetActive(true);
        }
        if (n == 3)
        {
            s.Game.LeftMirror.SetActive(true);
            s.Game.RightMirror.SetActive(true);
            s.Mission.RightMirrorCamera.SetActive(true);
            s.Mission.LeftMirrorCamera.SetActive(true);
        }
        var leftBefore = s.Game.LeftMirror.ActiveSelf;
        var rightBefore = s.Game.RightMirror.ActiveSelf;
        s.Game.MirrorStep = n;
        s.Game.Cockpit!.Mirror();
        Assert.Equal(after, s.Game.MirrorStep);
        // The left value of a row is not always the final state. In step 1 it is false, yet the
        // second half gives true, because the left mirror stays on while the right one joins it.
        // In step 3 both halves are false, and in step 2 the null keeps the state from before the
        // press.
        var expectLeft = left == true || (left == null ? leftBefore : n == 1);
        var expectRight = right ?? rightBefore;
        Assert.Equal(expectLeft, s.Game.LeftMirror.ActiveSelf);
        // Each mirror and its camera must agree, so a mirror is never shown without its camera
        // running.
        Assert.Equal(expectLeft, s.Mission.LeftMirrorCamera.ActiveSelf);
        Assert.Equal(expectRight, s.Game.RightMirror.ActiveSelf);
        Assert.Equal(expectRight, s.Mission.RightMirrorCamera.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(5, null, 5)]
    public void HazardButton(int park, bool? ticking, int after)
    {
        using var s = Driving();
        // State 1 stands for hazard lights already on, so the tick has to be playing for the press
        // to have something to stop.
        if (park == 1) s.Game.IndicatorTickSound.Play();
        var picture = s.Game.HazardImage.Picture;
        s.Game.ParkState = park;
        s.Game.Cockpit!.Parking();
        Assert.Equal(after, s.Game.ParkState);
        if (ticking == null)
        {
            Assert.Same(picture, s.Game.HazardImage.Picture);
            return;
        }
        Assert.Equal(ticking, s.Game.IndicatorTickSound.IsPlaying);
        Assert.Same(ticking == true ? s.Game.HazardOrange : s.Game.HazardBlue, s.Game.HazardImage.Picture);
    }

    /// <summary>
    /// Step 0 plays track 1 and goes to 1, step 1 plays track 2 and goes to 3, step 3 plays track 3
    /// and goes to 0. A playing value of 0 means that no track is touched.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(3, 3, 0)]
    [InlineData(2, 0, 2)]
    public void MusicButton(int m, int playing, int after)
    {
        using var s = Driving();
        var tracks = new[] { s.Game.Music1, s.Game.Music2, s.Game.Music3 };
        // With all three playing, the test can see the other two being stopped as well as the
        // chosen one being restarted.
        foreach (var t in tracks) t.Play();
        var restarts = tracks.Select(t => t.PlayCount).ToArray();
        s.Game.MusicStep = m;
        s.Game.Cockpit!.MusicButton();
        Assert.Equal(after, s.Game.MusicStep);
        for (var i = 0; i < 3; i++)
        {
            var expected = playing == 0 || playing == i + 1;
            Assert.Equal(expected, tracks[i].IsPlaying);
        }
        // The chosen track starts again from its beginning, even when it was playing.
        if (playing > 0) Assert.Equal(restarts[playing - 1] + 1, tracks[playing - 1].PlayCount);
    }

    [Theory]
    [InlineData(CameraMode.ThirdPerson, false, "DashboardDown")]
    [InlineData(CameraMode.Cockpit, true, null)]
    [InlineData(CameraMode.Top, true, null)]
    public void CameraCompanionFollowsTheModeItReads(CameraMode mode, bool driver, string? clip)
    {
        using var s = Driving();
        s.Game.FollowCam.Mode = mode;
        // Set to the opposite of the expected result, so the handler must really change it.
        s.Mission.Driver.SetActive(!driver);
        s.Game.Cockpit!.CameraChanger();
        Assert.Equal(driver, s.Mission.Driver.ActiveSelf);
        Assert.Equal(clip, s.Game.DashboardBtn.GetComponent<ClipPlayer>()!.LastPlayed);
        // Stays at 1 even in third person, where DashboardDown plays; the dashboard button would
        // have moved it to 2 with the same clip.
        Assert.Equal(1, s.Game.DashboardState);
    }

    [Fact]
    public void CameraButtonReadsTheModeBeforeTheOverlayChangesIt()
    {
        using var s = Driving();
        // Starting the engine brings up Controls, which holds the camera button.
        s.Game.Cockpit!.StartEngineBtn();
        s.Host.PressPath("HUD/Controls/CameraBtn");
        // The driver is hidden although the mode is Cockpit after this press: the handler still
        // read third person, and the mode changed afterwards. The second press reads Cockpit and
        // shows the driver.
        Assert.False(s.Mission.Driver.ActiveSelf);
        Assert.Equal(CameraMode.Cockpit, s.Game.FollowCam.Mode);
        s.Host.PressPath("HUD/Controls/CameraBtn");
        Assert.True(s.Mission.Driver.ActiveSelf);
    }

    [Fact]
    public void EngineButtonStartsThenStops()
    {
        using var s = Driving();
        var button = s.Game.EngineStartBtn;
        s.Host.Press(nameof(CockpitButtons.StartEngineBtn));
        Assert.True(s.Car.IsStarting);
        Assert.True(s.Game.Controls.ActiveSelf);
        Assert.Same(s.Game.EngineOnPicture, button.GetComponent<Image>()!.Picture);
        Assert.True(button.GetComponent<Animator>()!.Enabled);
        Assert.Equal(1, s.Game.StartEngineSound.PlayCount);
        Assert.Equal(1, s.Game.EngineState);
        // Starting moves the button under Controls, so from here on it is visible only while
        // Controls is.
        Assert.Same(s.Game.Controls, button.Parent);
        Assert.True(button.ActiveInHierarchy);

        // Waits out the start-up delay, so that the second press meets a running engine and not
        // one that is still starting.
        s.Run(s.Car.StartUpDelay + 0.1);
        Assert.True(s.Car.EngineRunning);
        s.Host.Press(nameof(CockpitButtons.StartEngineBtn));
        Assert.False(s.Car.EngineRunning);
        // Stopping also empties the fuel, while Controls stays open.
        Assert.Equal(0f, s.Car.Fuel);
        Assert.Same(s.Game.EngineOffPicture, button.GetComponent<Image>()!.Picture);
        Assert.Equal(1, s.Game.KillEngineSound.PlayCount);
        Assert.True(s.Game.Controls.ActiveSelf);

        // Starting again re-parents under the same overlay: nothing changes.
        s.Game.Cockpit!.StartEngineBtn();
        Assert.Same(s.Game.Controls, button.Parent);
        Assert.Equal(2, s.Game.StartEngineSound.PlayCount);
    }

    [Fact]
    public void EngineButtonComesAndGoesWithTheControlsOnceStarted()
    {
        using var s = Driving();
        s.Game.Cockpit!.StartEngineBtn();
        // Hides only the parent. The button's own flag is not touched, which is why
        // ActiveInHierarchy is the value to check.
        s.Game.Controls.SetActive(false);
        Assert.False(s.Game.EngineStartBtn.ActiveInHierarchy);
        s.Game.Controls.SetActive(true);
        Assert.True(s.Game.EngineStartBtn.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EngineDashboardHookShowsRunningWhicheverWayItToggled(bool running)
    {
        using var s = Driving();
        s.Game.Controls.SetActive(true);
        s.Car.EngineRunning = running;
        // Hidden just before the press, so finding Controls active afterwards shows that the hook
        // opened it.
        s.Game.Controls.SetActive(false);
        s.Driving.PressDashboard(DashboardButtonKind.Engine);
        // A stopped engine begins to start and a running one is switched off, so EngineRunning is
        // false in both rows. The picture, animator and sound nevertheless show a start each time.
        Assert.Equal(!running, s.Car.IsStarting);
        Assert.False(s.Car.EngineRunning);
        Assert.True(s.Game.Controls.ActiveSelf);
        Assert.Same(s.Game.EngineOnPicture, s.Game.EngineStartBtn.GetComponent<Image>()!.Picture);
        Assert.True(s.Game.EngineStartBtn.GetComponent<Animator>()!.Enabled);
        Assert.Equal(1, s.Game.StartEngineSound.PlayCount);
    }

    [Fact]
    public void HeadlightHookShowsTheCycle()
    {
        using var s = Driving();
        s.Game.Cockpit!.StartEngineBtn();
        // Presses once and returns the picture then shown. Three presses go round the cycle:
        // orange with low beam, blue with high beam, white with both off.
        Picture? Press()
        {
            s.Host.PressPath("HUD/Controls/Dashboard/Headlights");
            return s.Game.HeadlightImage.Picture;
        }
        Assert.Same(s.Game.Orange, Press());
        Assert.True(s.Car.LowBeam);
        Assert.Same(s.Game.Blue, Press());
        Assert.True(s.Car.HighBeam);
        Assert.Same(s.Game.White, Press());
        Assert.False(s.Car.LowBeam || s.Car.HighBeam);
    }

    /// <summary>
    /// Codes 1 to 3 each have a mode of their own. The other rows, just below and just above that
    /// range, must end on the steering wheel.
    /// </summary>
    [Theory]
    [InlineData(1, ControlMode.Buttons)]
    [InlineData(2, ControlMode.SteeringWheel)]
    [InlineData(3, ControlMode.Tilt)]
    [InlineData(0, ControlMode.SteeringWheel)]
    [InlineData(4, ControlMode.SteeringWheel)]
    [InlineData(-1, ControlMode.SteeringWheel)]
    public void ControlModeFollowsTheStoredCode(int code, ControlMode expected)
    {
        using var s = Driving();
        s.Driving.SetMode(2);
        s.Prefs.SetInt("ControlButton", code);
        s.Game.ControlsSet();
        Assert.Equal(expected, s.Driving.Mode);
    }

    /// <summary>
    /// The code is stored before the scene starts and ControlsSet is not called here, so the start
    /// itself has to apply it.
    /// </summary>
    [Fact]
    public void SceneStartAppliesTheStoredMode()
    {
        using var s = GameScene.Start(0, prefs: p => p.SetInt("ControlButton", 3));
        Assert.Equal(ControlMode.Tilt, s.Driving.Mode);
    }
}
