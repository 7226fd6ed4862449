/*
 * Drives a simulated bus through its on-screen controls and checks the result on the car, the
 * camera and the widgets. Each test builds its own BusRig through Overlay and disposes it at the
 * end. Input arrives in two ways: the rig's Devices callback, which runs at the start of every
 * frame and so keeps a key or pointer held, or Forced on a hold control, which stays until
 * cleared. The host must then be stepped for the overlay to pass that input on to the car. Tests
 * that need the bus to move start the engine first.
 */
using System.Numerics;
using Kerbside.Platform.Input;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Platform.Tests.Vehicles;

public class DrivingControlsTests
{
    /// <summary>
    /// The camera is included because the camera button and key act on it, and several tests read
    /// its mode.
    /// </summary>
    private static BusRig Overlay(float drag = 0.01f) => new(drag, overlay: true, camera: true);

    [Fact]
    public void BuiltOverlayIsTheEnginesControlsWithEveryWidget()
    {
        using var rig = Overlay();
        var dc = rig.Controls!;
        Assert.Same(dc, rig.Engine.Vehicles().Controls);
        Assert.Equal("Canvas/Controls", dc.SceneObject.Path);
        // Two pedals, the handbrake, two steer buttons and the steering wheel, which is a hold
        // control too.
        Assert.Equal(6, dc.HoldControls.Count());
        Assert.Equal(Enum.GetValues<DashboardButtonKind>().Length, dc.DashboardButtons.Count);
        Assert.All(dc.DashboardButtons.Keys, k => Assert.True(dc.DashboardIcons.ContainsKey(k)));
        Assert.NotNull(dc.SpeedText);
        Assert.NotEmpty(dc.NeedleDots);
        Assert.NotNull(rig.Host.FindPath("Canvas/Controls/Dashboard/Engine").GetComponent<Button>());
    }

    /// <summary>
    /// The dashboard's 7 buttons, 2 pedals and the handbrake make 10 in all three modes. Mode 1
    /// adds two steer buttons and mode 2 adds the wheel.
    /// </summary>
    [Theory]
    [InlineData(1, 12)] // dashboard 7, pedals 2, handbrake, steer buttons 2
    [InlineData(2, 11)] // the wheel instead of the steer buttons
    [InlineData(3, 10)] // tilt has nothing to press
    public void PressableWidgetsSitOnScreenWithoutOverlapping(int mode, int count)
    {
        using var rig = Overlay();
        rig.Controls!.SetMode(mode);
        rig.Host.Step();
        // The type pattern is evaluated as a unit before the width test, so zero-width widgets are
        // dropped for both types. That is how the controls of the other modes stay out of the
        // count.
        var rects = rig.Engine.Ui.Widgets
            .Where(w => w.Widget is Button or HoldButton && w.Rect.Width > 0)
            .Select(w => (w.Widget.SceneObject.Name, w.Rect))
            .ToList();
        Assert.Equal(count, rects.Count);
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1920 && r.Y + r.Height <= 1080, $"{name} is off screen: {r}");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                // Two rects are apart if one ends before the other starts on either axis. Sharing
                // an edge counts as apart, because the comparisons allow equality.
                var apart = ra.X + ra.Width <= rb.X || rb.X + rb.Width <= ra.X || ra.Y + ra.Height <= rb.Y || rb.Y + rb.Height <= ra.Y;
                Assert.True(apart, $"{a} {ra} overlaps {b} {rb}");
            }
    }

    [Theory]
    [InlineData(1, ControlMode.Buttons, true)]
    [InlineData(2, ControlMode.SteeringWheel, true)]
    [InlineData(3, ControlMode.Tilt, true)]
    [InlineData(0, ControlMode.SteeringWheel, false)]
    [InlineData(4, ControlMode.SteeringWheel, false)]
    [InlineData(-1, ControlMode.SteeringWheel, false)]
    public void ModeCodesSelectTheirModeAndOthersChangeNothing(int code, ControlMode expected, bool accepted)
    {
        using var rig = Overlay();
        var dc = rig.Controls!;
        // Starts from a known mode, so a refused code such as 0, 4 or -1 can be seen to leave
        // SteeringWheel in place.
        dc.SetMode(2);
        Assert.Equal(accepted, dc.SetMode(code));
        Assert.Equal(expected, dc.Mode);
        Assert.Equal(expected == ControlMode.Buttons, dc.ButtonsGroup!.ActiveSelf);
        Assert.Equal(expected == ControlMode.SteeringWheel, dc.WheelGroup!.ActiveSelf);
        Assert.Equal(expected == ControlMode.Tilt, dc.TiltGroup!.ActiveSelf);
        // The steer buttons' keys steer in every mode, but the buttons sit on screen only in their own.
        var rect = rig.Engine.Ui.RectOf(dc.SteerLeft!.SceneObject);
        Assert.True(dc.SteerLeft.IsLive);
        Assert.Equal(expected == ControlMode.Buttons, rect.Width > 0 && rect.X >= 0);
    }

    [Fact]
    public void HeldKeysDriveThroughTheirHoldControls()
    {
        using var rig = Overlay();
        rig.StartEngine();
        var pressedDuring = false;
        rig.Host.Devices = input =>
        {
            input.SetKey(Key.W, true);
            input.SetKey(Key.D, true);
        };
        for (var i = 0; i < 120; i++)
        {
            rig.Host.Step();
            // Both controls must read pressed in the same frame, which ties W to Gas and D to
            // SteerRight rather than to the car directly.
            pressedDuring |= rig.Controls!.Gas!.IsPressed && rig.Controls.SteerRight!.IsPressed;
        }
        Assert.True(pressedDuring);
        Assert.Equal(1f, rig.Car.ThrottleInput);
        Assert.Equal(1f, rig.Car.SteerInput);
        Assert.True(rig.Kmh > 5);
    }

    /// <summary>Every way of giving input, each tried on an overlay that is hidden or switched off.</summary>
    public static TheoryData<string, bool> Inputs
    {
        // Ten inputs, each with the object hidden and with the component disabled, give 20 cases.
        // A name added here needs a matching case in Give, and an entry in the test's final switch
        // unless it makes the bus move.
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var input in new[] { "gas key", "gas touch", "brake key", "steer key", "handbrake key", "engine key", "lights key", "camera key", "pad gas", "pad stick" })
            {
                data.Add(input, true);
                data.Add(input, false);
            }
            return data;
        }
    }

    /// <summary>
    /// There are two ways to switch the overlay off: deactivating its scene object, or disabling
    /// just the controls component while its object stays active.
    /// </summary>
    private static void Show(BusRig rig, bool hideObject, bool shown)
    {
        if (hideObject) rig.Controls!.SceneObject.SetActive(shown);
        else rig.Controls!.Enabled = shown;
    }

    /// <summary>
    /// A touch is simulated by setting Forced once. The other inputs install a Devices callback
    /// that repeats them every frame, replacing whatever callback was there before.
    /// </summary>
    private static void Give(BusRig rig, string input)
    {
        var dc = rig.Controls!;
        switch (input)
        {
            case "gas touch": dc.Gas!.Forced = true; break;
            default:
                rig.Host.Devices = s =>
                {
                    switch (input)
                    {
                        case "gas key": s.SetKey(Key.W, true); break;
                        case "brake key": s.SetKey(Key.S, true); break;
                        case "steer key": s.SetKey(Key.A, true); break;
                        case "handbrake key": s.SetKey(Key.Space, true); break;
                        case "engine key": s.SetKey(Key.E, true); break;
                        case "lights key": s.SetKey(Key.L, true); break;
                        case "camera key": s.SetKey(Key.C, true); break;
                        case "pad gas": s.GamepadConnected = true; s.SetAxis(GamepadAxis.RightTrigger, 1); break;
                        case "pad stick": s.GamepadConnected = true; s.SetAxis(GamepadAxis.LeftX, -1); break;
                    }
                };
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void HiddenOverlayLetsNoInputDriveTheBus(string input, bool hideObject)
    {
        using var rig = Overlay();
        rig.StartEngine();
        var held = 0;
        rig.Controls!.ControlHeld += _ => held++;
        // The overlay goes off after the engine has started but before the input is given, so an
        // input that gets through must change one of the values checked below.
        Show(rig, hideObject, false);
        Give(rig, input);
        rig.Host.RunSeconds(2);
        Assert.Equal(0f, rig.Car.ThrottleInput);
        Assert.Equal(0f, rig.Car.SteerInput);
        Assert.False(rig.Car.Handbrake);
        Assert.InRange(rig.Kmh, -0.3f, 0.3f);
        // The engine was already running, so an engine key that got through would have switched it
        // off.
        Assert.True(rig.Car.EngineRunning);
        Assert.False(rig.Car.LowBeam);
        Assert.Equal(CameraMode.ThirdPerson, rig.Camera!.Mode);
        Assert.Equal(0, held);
        // Unpressed hold controls are required only when the object is inactive. With the
        // component merely disabled, the test asks nothing of them.
        if (hideObject) Assert.All(rig.Controls.HoldControls, h => Assert.False(h.IsPressed));

        // Shown again, the same input acts.
        rig.Host.Devices = s => s.ReleaseAll();
        // One frame with everything released makes the second Give a fresh press, which the
        // toggling keys for engine, lights and camera depend on.
        rig.Host.Step();
        Show(rig, hideObject, true);
        Give(rig, input);
        rig.Host.RunSeconds(1.5);
        // Each input is judged by its own effect. The engine key counts when the running engine
        // stops or is starting again; the gas inputs fall to the last arm and must bring the bus
        // above 2 km/h.
        var acted = input switch
        {
            "engine key" => !rig.Car.EngineRunning || rig.Car.IsStarting,
            "lights key" => rig.Car.LowBeam,
            "camera key" => rig.Camera.Mode != CameraMode.ThirdPerson,
            "steer key" or "pad stick" => rig.Car.SteerInput < 0,
            "handbrake key" => rig.Car.Handbrake,
            "brake key" => rig.Car.ThrottleInput < 0,
            _ => rig.Kmh > 2,
        };
        Assert.True(acted, input);
    }

    [Fact]
    public void HidingTheOverlayWhileDrivingZeroesTheInputsButGameCodeMayStillThrottle()
    {
        using var rig = Overlay();
        rig.StartEngine();
        rig.Controls!.Gas!.Forced = true;
        rig.Controls.SteerLeft!.Forced = true;
        rig.Host.RunSeconds(2);
        Assert.Equal(1f, rig.Car.ThrottleInput);
        // Both controls are still forced at this point, so the zeros that follow come from hiding
        // the overlay and not from letting go.
        rig.Controls.SceneObject.SetActive(false);
        rig.Host.Step();
        Assert.Equal(0f, rig.Car.ThrottleInput);
        Assert.Equal(0f, rig.Car.SteerInput);

        // Set once and still 1 after two seconds, which shows that a hidden overlay does not keep
        // writing zero over the throttle each frame.
        rig.Car.ThrottleInput = 1;
        var before = rig.Kmh;
        rig.Host.RunSeconds(2);
        Assert.Equal(1f, rig.Car.ThrottleInput);
        Assert.True(rig.Kmh > before + 3, $"{before} -> {rig.Kmh}");
    }

    [Fact]
    public void DashboardHookRunsAfterThePackagesOwnAction()
    {
        using var rig = Overlay();
        var seen = new List<string>();
        // The handler records the state at the moment it is called, so the expected strings prove
        // that the action came first: the first entry already has IsStarting true, the second
        // LowBeam true, and the third the Cockpit camera.
        rig.Controls!.DashboardPressed += kind => seen.Add($"{kind}:{rig.Car.IsStarting}:{rig.Car.LowBeam}:{rig.Camera!.Mode}");
        rig.Host.Press(nameof(DrivingControls.EngineButton));
        rig.Host.Press(nameof(DrivingControls.HeadlightsButton));
        rig.Host.Press(nameof(DrivingControls.CameraButton));
        Assert.Equal(["Engine:True:False:ThirdPerson", "Headlights:True:True:ThirdPerson", "CameraChange:True:True:Cockpit"], seen);
    }

    [Fact]
    public void EngineDashboardTogglesTheActivePlayersEngine()
    {
        using var rig = Overlay();
        rig.Tap(Key.E);
        // Starting takes time, so the test waits before it expects a running engine. Stopping is
        // checked straight after the press, with no wait.
        rig.Host.RunSeconds(1.1);
        Assert.True(rig.Car.EngineRunning);
        rig.Host.PressPath("Canvas/Controls/Dashboard/Engine");
        Assert.False(rig.Car.EngineRunning);
    }

    [Fact]
    public void HeadlightsCycleOffLowHighOff()
    {
        using var rig = Overlay();
        var states = new List<(bool, bool)>();
        // Four taps are needed to see the cycle wrap: low, low with high, off, then low again.
        // High beam is an addition, so LowBeam stays true with it.
        for (var i = 0; i < 4; i++)
        {
            rig.Tap(Key.L);
            states.Add((rig.Car.LowBeam, rig.Car.HighBeam));
        }
        Assert.Equal([(true, false), (true, true), (false, false), (true, false)], states);
    }

    [Fact]
    public void IndicatorsAreExclusiveAndHazardAndHornAreTheirOwn()
    {
        using var rig = Overlay();
        rig.Tap(Key.Z);
        Assert.True(rig.Car.LeftIndicator);
        rig.Tap(Key.X);
        Assert.False(rig.Car.LeftIndicator);
        Assert.True(rig.Car.RightIndicator);
        // A second tap of the same indicator switches it off, while a tap of the other side moves
        // the signal across.
        rig.Tap(Key.X);
        Assert.False(rig.Car.RightIndicator);
        rig.Tap(Key.K);
        Assert.True(rig.Car.Hazard);
        rig.Tap(Key.H);
        Assert.True(rig.Car.Horn);
        // The horn ends by itself within a second of the tap, whereas the lights and indicators
        // are toggles.
        rig.Host.RunSeconds(1);
        Assert.False(rig.Car.Horn);
    }

    [Fact]
    public void ControlHeldFiresOncePerFrameForEachPressedControl()
    {
        using var rig = Overlay();
        var log = new List<(long Frame, string Control)>();
        // Logging the frame number with each event lets the test count events per frame as well as
        // their order.
        rig.Controls!.ControlHeld += h => log.Add((rig.Host.Clock.FrameCount, h.SceneObject.Name));
        rig.Controls.Gas!.Forced = true;
        rig.Host.Devices = s => s.SetKey(Key.A, true);
        rig.Host.Step(10);
        rig.Host.Devices = s => s.SetKey(Key.A, false);
        // In this eleventh frame the key is up but the gas is still forced. The three frames after
        // Forced is cleared must log nothing, so 11 groups remain.
        rig.Host.Step();
        rig.Controls.Gas.Forced = false;
        rig.Host.Step(3);

        var byFrame = log.GroupBy(e => e.Frame).ToList();
        Assert.Equal(11, byFrame.Count);
        // The first ten frames: gas, then the steer button, in control order; the release frame only gas.
        Assert.All(byFrame.Take(10), g => Assert.Equal(["Gas", "SteerLeft"], g.Select(e => e.Control)));
        Assert.Equal(["Gas"], byFrame[10].Select(e => e.Control));
    }

    [Fact]
    public void WheelFollowsThePointerAroundItsCentreAndSpringsBack()
    {
        using var rig = Overlay();
        rig.StartEngine();
        var dc = rig.Controls!;
        dc.SetMode(2);
        rig.Host.Step();
        // Used directly as a pointer position, which holds as long as one canvas unit equals one
        // window pixel.
        var centre = rig.Engine.Ui.RectOf(dc.Wheel!.SceneObject).Center;
        var r = 150f;
        // Grab the rim at the top and drag a quarter turn clockwise.
        var path = new List<Vector2>();
        // Eleven points 9 degrees apart. Y grows downwards, so the path starts at (0, -150) from
        // the centre, the top of the rim, and ends at (150, 0), its right side.
        for (var i = 0; i <= 10; i++)
        {
            var a = MathF.PI / 2 * i / 10;
            path.Add(centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r);
        }
        var step = 0;
        // Advances one point per frame and then stays on the last one, so the twelfth frame holds
        // the pointer still at 90 degrees.
        rig.Host.Devices = s => s.SetPointer(path[Math.Min(step++, path.Count - 1)], true);
        rig.Host.Step(12);
        Assert.True(dc.Wheel.IsPressed);
        Assert.InRange(dc.WheelAngle, 80, 100);
        // A quarter turn gives about half of full steering.
        Assert.InRange(rig.Car.SteerInput, 0.4f, 0.6f);
        Assert.True(rig.Car.SteerAngle > 5);

        // The release needs a frame of its own at the final point before the callback is removed;
        // the wheel then has half a second to return to exactly zero.
        rig.Host.Devices = s => s.SetPointer(path[^1], false);
        rig.Host.Step();
        rig.Host.Devices = null;
        rig.Host.RunSeconds(0.5);
        Assert.Equal(0f, dc.WheelAngle);
        Assert.Equal(0f, rig.Car.SteerInput);
    }

    /// <summary>
    /// Tilt runs from -1 at the left edge to 1 at the right, with zero in the middle: (1440 - 960)
    /// / 960 = 0.5. The pointer is not pressed, so position alone steers.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(960f, 0f)]
    [InlineData(1440f, 0.5f)]
    public void TiltReadsThePointersPlaceAcrossTheWindow(float x, float expected)
    {
        using var rig = Overlay();
        rig.Controls!.SetMode(3);
        rig.Host.Devices = s => s.SetPointer(new Vector2(x, 300), false);
        rig.Host.Step(3);
        Assert.InRange(rig.Controls.Tilt, expected - 0.15f, expected + 0.15f);
        Assert.InRange(rig.Car.SteerInput, expected - 0.15f, expected + 0.15f);
    }

    [Fact]
    public void TiltTakesTheGamepadStickWhenItIsPushed()
    {
        using var rig = Overlay();
        rig.Controls!.SetMode(3);
        rig.Host.Devices = s =>
        {
            // The pointer alone would give a tilt near 1, so a result below -0.5 can come only
            // from the stick.
            s.SetPointer(new Vector2(1920, 300), false);
            s.GamepadConnected = true;
            s.SetAxis(GamepadAxis.LeftX, -0.6f);
        };
        rig.Host.Step(3);
        Assert.True(rig.Controls.Tilt < -0.5f, $"tilt {rig.Controls.Tilt}");
    }

    [Fact]
    public void SpeedometerShowsTheSpeedAndItsNeedleTurns()
    {
        using var rig = Overlay();
        rig.Host.Step();
        // The last needle dot is recorded before the bus moves, as the reference for how far the
        // needle has swung.
        var rest = rig.Controls!.NeedleDots[^1].AnchoredPosition;
        rig.StartEngine();
        rig.Controls.Gas!.Forced = true;
        rig.Host.RunSeconds(8);
        // The text must match the speed of the latest frame, rounded to a whole number, so no step
        // may come between running and comparing.
        Assert.Equal(((int)MathF.Round(rig.Kmh)).ToString(), rig.Controls.SpeedText!.Value);
        Assert.True(Vector2.Distance(rest, rig.Controls.NeedleDots[^1].AnchoredPosition) > 30);
        Assert.StartsWith("D", rig.Controls.GearText!.Value);
    }
}
