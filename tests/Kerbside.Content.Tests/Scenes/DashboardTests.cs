/*
 * Checks what the cockpit's dashboard shows against the state of the bus, the clock and the game.
 * Most tests get a bus from FreeDrive, which has the cockpit view on and the driving overlay off;
 * they set controller inputs, step the host and read needles, lamp tints or glyph meshes back. The
 * host is theirs to dispose. The needle mapping is tested without a scene, and the HUD test plays
 * a real level, because there the fuel and door values come from the game.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Scenes;
using Kerbside.Content.Tests.Kit;
using Kerbside.Content.World;
using Kerbside.Game.Levels;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>The cockpit's instrument cluster: needles, tell-tales, gear and clock, and the HUD making room for it.</summary>
public sealed class DashboardTests
{
    /// <summary>
    /// Returns bus 0 ready to be driven by hand. The overlay is switched off after the scene has
    /// run ten frames, and two more frames let the cockpit view settle before a test reads it. A
    /// level index in showLevel makes the scene show that level, which the clock test uses to get a
    /// night start.
    /// </summary>
    private static (HeadlessHost Host, GameWorld World, BusParts Bus) FreeDrive(int? showLevel = null)
    {
        var host = new HeadlessHost();
        GameWorld? world = null;
        host.Engine.Scenes.Register(FreeDriveScene.Definition(host.Engine, 0, (_, w) => world = w, showLevel: showLevel));
        host.Load(FreeDriveScene.Name);
        host.Step(10);
        world!.Cam.Mode = CameraMode.Cockpit;
        // The bus driven by hand: the overlay hidden, so it leaves the controller's inputs alone.
        host.Engine.Vehicles().Controls!.SceneObject.SetActive(false);
        host.Step(2);
        return (host, world, world.Buses[0]);
    }

    /// <summary>
    /// Turn about Z in degrees, positive counter-clockwise. A needle pointing 60 degrees clockwise
    /// has the quaternion (0, 0, -0.5, 0.866), which gives atan2(-0.866, 0.5) = -60, so callers
    /// negate the result to compare it with a dial angle.
    /// </summary>
    private static float TurnDegrees(Quaternion q) =>
        MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * Maths.Rad2Deg;

    [Theory]
    // km/h, rpm and fuel share, and where each needle points (degrees clockwise from up).
    [InlineData(0f, 0f, 0f, -120f, -120f, -50f)]
    [InlineData(60f, 1500f, 0.5f, 0f, 0f, 0f)]
    [InlineData(120f, 3000f, 1f, 120f, 120f, 50f)]
    [InlineData(30f, 750f, 0.25f, -60f, -60f, -25f)]
    // Past the top the needles rest on their stops; reversing reads as speed.
    [InlineData(200f, 5000f, 1.4f, 120f, 120f, 50f)]
    [InlineData(-30f, -100f, -0.3f, -60f, -120f, -50f)]
    [InlineData(float.NaN, float.NaN, float.NaN, -120f, -120f, -50f)]
    public void Needles_sweep_their_dials_and_stop_at_the_ends(float kmh, float rpm, float fuel, float speedAt, float revAt, float fuelAt)
    {
        // The mapping needs no scene, just the two dial tops. Speed and revs sweep evenly over 240
        // degrees and fuel over 100: 30 of 120 km/h is a quarter, so -120 + 60 = -60, and a
        // quarter tank gives -50 + 25 = -25. Negative revs or fuel stay on the low stop, and NaN
        // must read as zero instead of reaching the needle's rotation.
        var cockpit = new CockpitInterior { DialTopKmh = 120, RevTopRpm = 3000 };

        Assert.Equal(speedAt, cockpit.SpeedNeedleDegrees(kmh), 0.01f);
        Assert.Equal(revAt, cockpit.RevNeedleDegrees(rpm), 0.01f);
        Assert.Equal(fuelAt, CockpitInterior.FuelNeedleDegrees(fuel), 0.01f);
    }

    /// <summary>
    /// Each row holds a name for failure messages, the change to make, the lamps that must be lit
    /// in every frame and those that must blink; a lamp in neither list must stay dark. High beam
    /// therefore expects the low beam lamp too, and hazard has a steady lamp of its own beside the
    /// two blinking indicators.
    /// </summary>
    public static TheoryData<string, Action<CarController, CockpitInterior>, TellTale[], TellTale[]> Lamps() => new()
    {
        { "nothing on", (_, _) => { }, [], [] },
        { "left indicator", (c, _) => c.LeftIndicator = true, [], [TellTale.IndicatorLeft] },
        { "right indicator", (c, _) => c.RightIndicator = true, [], [TellTale.IndicatorRight] },
        { "hazard", (c, _) => c.Hazard = true, [TellTale.Hazard], [TellTale.IndicatorLeft, TellTale.IndicatorRight] },
        { "low beam", (c, _) => c.LowBeam = true, [TellTale.LowBeam], [] },
        { "high beam", (c, _) => c.HighBeam = true, [TellTale.LowBeam, TellTale.HighBeam], [] },
        { "door open", (_, k) => k.DoorOpen = () => true, [TellTale.Door], [] },
        { "engine off", (c, _) => c.EngineRunning = false, [TellTale.Engine], [] },
        { "handbrake", (c, _) => c.Handbrake = true, [TellTale.Handbrake], [] },
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void Tell_tales_light_for_what_they_show_and_the_indicators_blink(string what, Action<CarController, CockpitInterior> set,
        TellTale[] steady, TellTale[] blinking)
    {
        var (host, _, bus) = FreeDrive();
        using var _ = host;
        var cockpit = bus.Cockpit!;
        // A tell-tale without a lamp would count zero lit frames below and pass as dark, so the
        // full set is required first.
        Assert.Equal(Enum.GetValues<TellTale>().Length, cockpit.TellTales.Count);
        set(bus.Controller, cockpit);

        var litFrames = Enum.GetValues<TellTale>().ToDictionary(t => t, _ => 0);
        const int frames = 90;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            foreach (var (lamp, r) in cockpit.TellTales)
            {
                // A lamp has just two permitted tints, its lit colour or LampOff; anything between
                // fails in the frame where it appears.
                if (r.Tint == CockpitInterior.LitColor(lamp)) litFrames[lamp]++;
                else Assert.Equal(CockpitInterior.LampOff, r.Tint);
            }
        }

        foreach (var (lamp, lit) in litFrames)
        {
            // Integer division makes the blinking bounds 22 and 67, both exclusive, so a blinking
            // lamp must be lit in 23 to 66 of the 90 frames.
            if (steady.Contains(lamp)) Assert.True(lit == frames, $"{what}: {lamp} lit in {lit} of {frames} frames, not all");
            else if (blinking.Contains(lamp)) Assert.True(lit is > frames / 4 and < frames * 3 / 4, $"{what}: {lamp} lit in {lit} of {frames} frames, not blinking");
            else Assert.True(lit == 0, $"{what}: {lamp} lit in {lit} frames");
        }
    }

    [Fact]
    public void The_gear_display_shows_drive_reverse_and_nothing_with_the_engine_off()
    {
        var (host, _, bus) = FreeDrive();
        using var _ = host;
        var cockpit = bus.Cockpit!;
        var car = bus.Controller;
        // Reads the display backwards, by finding for each cell the character whose glyph is the
        // mesh it shows. The space is in the list because a blank cell has to match as well; a
        // mesh that matches nothing makes First throw.
        string Shown() => new([.. cockpit.GearCells.Select(c => "0123456789-DR ".First(ch => cockpit.Glyph!(ch) == c.Mesh))]);

        Assert.Equal("D1", Shown());
        // Held on the brake at a standstill, then reverse engages.
        car.ThrottleInput = -1;
        host.RunSeconds(1);
        Assert.True(car.Gear < 0, "reverse did not engage");
        Assert.Equal("R ", Shown());
        car.ThrottleInput = 0;
        car.EngineRunning = false;
        host.Step(2);
        Assert.Equal("  ", Shown());
    }

    [Fact]
    public void The_clock_starts_at_the_level_s_time_of_day_and_runs_with_the_game_past_midnight()
    {
        var layout = CityLayout.Prepare();
        // Picks the first night level from the catalogue; indexes for which the layout has no
        // level are passed over, and First throws if there is no night level at all.
        var night = Enumerable.Range(0, LevelCatalog.Count).First(i => layout.Level(i)?.Time == DayTime.Night);
        var (host, _, bus) = FreeDrive(showLevel: night);
        using var _ = host;
        var cockpit = bus.Cockpit!;
        Assert.Equal(DayTimes.ClockMinutes(DayTime.Night), cockpit.ClockStartMinutes);
        string Shown() => new([.. cockpit.ClockCells.Select(c => "0123456789".First(ch => cockpit.Glyph!(ch) == c.Mesh))]);

        // One minute before midnight is minute 1439. The 61 seconds run below carry the clock past
        // 1440, where it must wrap to 00:00 and not show 24:00.
        cockpit.ClockStartMinutes = 23 * 60 + 59;
        host.Step();
        Assert.Equal("23:59", cockpit.ClockText);
        Assert.Equal("2359", Shown());
        host.RunSeconds(61);
        Assert.Equal("00:00", cockpit.ClockText);
        Assert.Equal("0000", Shown());
    }

    [Fact]
    public void From_the_seat_the_cab_leans_with_the_body_and_the_eye_takes_only_a_little_of_it()
    {
        var (host, world, bus) = FreeDrive();
        using var _ = host;
        var motion = bus.Root.GetComponent<VehicleMotion>()!;
        var car = bus.Controller;
        // The lean scale expected outside the cockpit, checked at the end to show that leaving the
        // seat restores it.
        var chaseLean = 1.6f;
        Assert.Equal(bus.Cockpit!.CabLeanScale, motion.LeanScale);

        car.ThrottleInput = 1;
        host.RunSeconds(5);
        car.SteerInput = 1;
        host.RunSeconds(2);
        // The seat is placed on the lean shown the frame before.
        var roll = motion.Roll;
        host.Step();
        // Without a real lean the comparisons below would set zero against zero and prove nothing.
        Assert.True(MathF.Abs(roll) > 0.2f, $"the body leans only {roll:F2} degrees in the turn");
        // The eye's roll about the bus's own forward axis: a share of the body's.
        var up = Vector3.Transform(world.MainCamera.Transform.Up, Quaternion.Inverse(bus.Root.Transform.Rotation));
        // In the bus's own frame an upright eye has up = (0, 1, 0), and a roll moves it towards X:
        // (0.0349, 0.9994) gives 2 degrees.
        var eyeRoll = MathF.Atan2(up.X, up.Y) * Maths.Rad2Deg;
        Assert.Equal(roll * bus.Cockpit!.HeadFollow, eyeRoll, MathF.Abs(roll) * 0.1f);
        var dash = Vector3.Transform(bus.Cockpit!.Interior!.Transform.Up, Quaternion.Inverse(bus.Root.Transform.Rotation));
        // The interior must take the body's whole roll. It is compared with the roll after the
        // step, while the eye is compared with the one from the frame before.
        Assert.Equal(motion.Roll, MathF.Atan2(dash.X, dash.Y) * Maths.Rad2Deg, MathF.Abs(roll) * 0.1f);

        world.Cam.Mode = CameraMode.ThirdPerson;
        host.Step();
        Assert.Equal(chaseLean, motion.LeanScale);
    }

    [Fact]
    public void A_driving_camera_starts_in_the_view_asked_for_and_changes_from_there()
    {
        using var host = new HeadlessHost();
        // Set before the scene is loaded, so that the camera finds it when it starts.
        host.Engine.Vehicles().StartMode = CameraMode.Cockpit;
        GameWorld? world = null;
        host.Engine.Scenes.Register(FreeDriveScene.Definition(host.Engine, 0, (_, w) => world = w));
        host.Load(FreeDriveScene.Name);
        host.Step(5);

        Assert.Equal(CameraMode.Cockpit, world!.Cam.Mode);
        Assert.True(world.Buses[0].Cockpit!.Interior!.ActiveInHierarchy);
        world.Cam.NextMode();
        host.Step(2);
        Assert.Equal(CameraMode.Top, world.Cam.Mode);
    }

    [Fact]
    public void In_a_level_the_hud_s_speed_gear_and_fuel_step_aside_in_the_cockpit_and_the_dash_reads_the_game()
    {
        using var run = new LevelRun(0);
        run.Brief();
        run.Until(() => run.Car.EngineRunning, 5, "the engine");
        var fuel = run.Host.FindPath("HUD/FuelPlate");
        var readout = run.Host.Engine.Vehicles().Controls!.Readout!.Plate!;
        var cockpit = run.Bus.GetComponent<CarController>()!.SceneObject.FindChild("Cockpit")!.GetComponent<CockpitInterior>()!;
        // Both plates must be up before the switch, or their absence afterwards would say nothing
        // about the cockpit view.
        Assert.True(fuel.ActiveSelf && readout.ActiveSelf);

        run.Game.FollowCam.Mode = CameraMode.Cockpit;
        run.Host.Step(2);
        Assert.False(fuel.ActiveSelf, "the fuel readout stays up in the cockpit");
        Assert.False(readout.ActiveSelf, "the speed and gear readout stays up in the cockpit");
        // Half a tank is a share of 0.5, which puts the needle upright at 0 degrees.
        run.Game.HudFuel.Value = run.Game.HudFuel.MaxValue / 2;
        // Here the door lamp has to follow the game's door state, where the lamp cases set the
        // cockpit's DoorOpen by hand.
        run.Game.DoorState = 4;
        run.Host.Step(2);
        Assert.Equal(0, -TurnDegrees(cockpit.FuelNeedle!.LocalRotation), 1f);
        Assert.Equal(CockpitInterior.LitColor(TellTale.Door), cockpit.TellTales[TellTale.Door].Tint);

        // Another outside view must bring both plates back, which ties their hiding to the cockpit
        // mode.
        run.Game.FollowCam.Mode = CameraMode.Top;
        run.Host.Step(2);
        Assert.True(fuel.ActiveSelf && readout.ActiveSelf);
    }
}
