/*
 * Drives a simulated bus through engine starts and stops, lamp changes, engine sound and wheel
 * movement, and checks the state the car shows afterwards. Each test builds its own BusRig, sets
 * inputs on the car, then advances the host by frames or seconds, because timed effects show only
 * as the clock moves. Lamps, sounds and wheel meshes are made in the rig's `extra` callback and
 * then attached to the car, which writes to them as it runs. The sound tests share a helper that
 * hands back a rig already idling.
 */
using System.Numerics;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Platform.Tests.Vehicles;

public class EngineAndLightsTests
{
    [Fact]
    public void StartRunsTheEngineOnlyAfterTheStartUpDelay()
    {
        using var rig = new BusRig();
        var t0 = rig.Host.Clock.GameTime;
        rig.Car.StartEngine();
        Assert.True(rig.Car.IsStarting);
        Assert.False(rig.Car.EngineRunning);
        rig.Host.RunUntil(() => rig.Car.EngineRunning, 200);
        var took = rig.Host.Clock.GameTime - t0;
        // Time moves in whole frames, so the engine may come on a little after the delay, never
        // before it. The margin of 1.5 / 60 is 0.025 s, one and a half frames at 60 a second.
        Assert.InRange(took, rig.Car.StartUpDelay, rig.Car.StartUpDelay + 1.5 / 60);
        Assert.False(rig.Car.IsStarting);
    }

    [Fact]
    public void StartWhileRunningOrStartingChangesNothing()
    {
        using var rig = new BusRig();
        rig.Car.StartEngine();
        rig.Host.RunSeconds(0.5);
        rig.Car.StartEngine(); // must not push the start back
        // This is 1.05 s after the first call but only 0.55 s after the second, so the engine is
        // running here only if the first call's delay still counts.
        rig.Host.RunSeconds(0.55);
        Assert.True(rig.Car.EngineRunning);
        rig.Car.StartEngine();
        Assert.False(rig.Car.IsStarting);
        Assert.True(rig.Car.EngineRunning);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("toggle")]
    [InlineData("flag")]
    public void StoppingDuringTheStartCancelsIt(string how)
    {
        using var rig = new BusRig();
        rig.Car.StartEngine();
        rig.Host.RunSeconds(0.5);
        switch (how)
        {
            case "stop": rig.Car.StopEngine(); break;
            case "toggle": rig.Car.ToggleEngine(); rig.Car.StopEngine(); break;
            // The flag already reads false during a start, so assigning false must cancel the
            // pending start and not be skipped as no change.
            default: rig.Car.EngineRunning = false; break;
        }
        // Long enough to outlast the start-up delay, so a start that was still pending would show
        // up as a running engine.
        rig.Host.RunSeconds(2);
        Assert.False(rig.Car.EngineRunning);
        Assert.False(rig.Car.IsStarting);
    }

    [Fact]
    public void ToggleStartsAStoppedEngineAndStopsARunningOne()
    {
        using var rig = new BusRig();
        rig.Car.ToggleEngine();
        Assert.True(rig.Car.IsStarting);
        rig.Host.RunSeconds(1.1);
        Assert.True(rig.Car.EngineRunning);
        rig.Car.ToggleEngine();
        Assert.False(rig.Car.EngineRunning);
    }

    [Fact]
    public void RestartAfterTheGameZeroedTheFuelDrivesAgain()
    {
        using var rig = new BusRig(0.01f);
        rig.StartEngine();
        // What the game's engine button does to stop the bus.
        rig.Car.Fuel = 0;
        // The test never sets Fuel back itself. With no fuel the throttle does not move the bus,
        // so passing 10 km/h shows that the restart made it drivable again.
        rig.Car.EngineRunning = false;
        rig.StartEngine();
        rig.Car.ThrottleInput = 1;
        rig.Host.RunSeconds(3);
        Assert.True(rig.Kmh > 10, $"speed {rig.Kmh}");
    }

    [Fact]
    public void OnlyAPlayerVehicleBecomesTheActivePlayerAndLeavesItWhenHidden()
    {
        CarController? traffic = null;
        using var rig = new BusRig(extra: e =>
        {
            var o = new SceneObject(e, "Traffic");
            o.AddComponent<RigidBody>(r => r.Mass = 1000);
            traffic = o.AddComponent<CarController>(c => c.IsPlayerVehicle = false);
        });
        Assert.Same(rig.Car, rig.Engine.Vehicles().ActivePlayer);
        Assert.NotNull(traffic);
        rig.Car.SceneObject.SetActive(false);
        // No frame is stepped between hiding the bus and this check, so the change must happen
        // within SetActive. The traffic car is still in the scene and must not take the empty
        // place.
        Assert.Null(rig.Engine.Vehicles().ActivePlayer);
        rig.Car.SceneObject.SetActive(true);
        Assert.Same(rig.Car, rig.Engine.Vehicles().ActivePlayer);
    }

    private static MeshRenderer Lamp(Engine e, string name)
    {
        var o = new SceneObject(e, name);
        return o.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void LampsFollowTheLightsAndIndicatorsBlinkAtAboutOneAndAHalfHertz()
    {
        // These are filled by the `extra` callback, which runs while the rig is being built, so
        // they are set by the time the car's lists need them.
        MeshRenderer head = null!, brake = null!, left = null!, right = null!;
        SoundSource tick = null!;
        using var rig = new BusRig(extra: e =>
        {
            head = Lamp(e, "Head");
            brake = Lamp(e, "Brake");
            left = Lamp(e, "Left");
            right = Lamp(e, "Right");
            tick = new SceneObject(e, "Tick").AddComponent<SoundSource>(s => s.Clip = new AudioClip("tick", 8000, new float[80]));
        });
        rig.Car.HeadLamps.Add(head);
        rig.Car.BrakeLamps.Add(brake);
        rig.Car.LeftIndicatorLamps.Add(left);
        rig.Car.RightIndicatorLamps.Add(right);
        rig.Car.IndicatorSound = tick;

        rig.Host.Step();
        Assert.False(head.Emissive);
        rig.Car.LowBeam = true;
        rig.Car.ThrottleInput = -1;
        rig.Host.Step(2);
        Assert.True(head.Emissive);
        Assert.True(brake.Emissive);
        rig.Car.ThrottleInput = 0;

        rig.Car.LeftIndicator = true;
        var edges = 0;
        var was = left.Emissive;
        // Four seconds at 60 frames a second. At 1.5 Hz that gives 6 changes from dark to lit, and
        // the range of 5 to 7 allows for where in the cycle the count begins.
        for (var i = 0; i < 60 * 4; i++)
        {
            rig.Host.Step();
            if (left.Emissive && !was) edges++;
            was = left.Emissive;
            Assert.False(right.Emissive);
        }
        Assert.InRange(edges, 5, 7);
        // The sound plays once per blink. Playing on both the lit and the dark change would give
        // about 12.
        Assert.InRange(tick.OneShotCount, 5, 7);

        rig.Car.LeftIndicator = false;
        rig.Car.Hazard = true;
        var bothSeen = false;
        // One second is longer than a blink period of about 0.67 s, so a lit phase must fall
        // inside it. Without `bothSeen`, two lamps that stayed dark would pass the equality check.
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Step();
            Assert.Equal(left.Emissive, right.Emissive);
            bothSeen |= left.Emissive;
        }
        Assert.True(bothSeen);
    }

    [Fact]
    public void EngineLoopRunsWithTheEngineAndItsPitchRisesWithTheRevs()
    {
        SoundSource loop = null!;
        using var rig = new BusRig(0.01f, extra: e =>
            loop = new SceneObject(e, "EngineLoop").AddComponent<SoundSource>(s => s.Clip = new AudioClip("engine", 8000, new float[8000])));
        rig.Car.EngineSound = loop;
        rig.Host.Step();
        Assert.False(loop.IsPlaying);
        rig.StartEngine();
        rig.Host.Step();
        Assert.True(loop.IsPlaying);
        var idle = loop.Pitch;
        rig.Car.ThrottleInput = 1;
        rig.Host.RunSeconds(2);
        Assert.True(loop.Pitch > idle + 0.1f, $"{idle} -> {loop.Pitch}");
        rig.Car.StopEngine();
        rig.Host.Step();
        // It winds down with the revs rather than cutting off, then stops.
        Assert.True(loop.IsPlaying);
        rig.Host.RunSeconds(2.5);
        Assert.False(loop.IsPlaying);
    }

    /// <summary>
    /// Returns a rig whose engine has run for half a second, so pitch and level have settled at
    /// idle. The frame time is set before the start so that the whole run uses it. The caller owns
    /// the rig and must dispose of it.
    /// </summary>
    private static (BusRig Rig, SoundSource Loop) EngineSoundRig(double frameTime = 1.0 / 60)
    {
        SoundSource loop = null!;
        var rig = new BusRig(0.01f, extra: e =>
            loop = new SceneObject(e, "EngineLoop").AddComponent<SoundSource>(s => s.Clip = new AudioClip("engine", 8000, new float[8000])));
        rig.Host.FrameTime = frameTime;
        rig.Car.EngineSound = loop;
        rig.StartEngine();
        rig.Host.RunSeconds(0.5);
        return (rig, loop);
    }

    /// <summary>
    /// The second case uses frames of 0.1 s, six times longer, where a glide has far fewer steps in
    /// which to cover the same change.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    public void EngineSoundIdlesAtTheLoopsOwnPitchAndGlidesThroughGasAndGears(double frameTime)
    {
        var (rig, loop) = EngineSoundRig(frameTime);
        using var _ = rig;
        Assert.Equal(1f, loop.Pitch, 0.01f);
        var idleLevel = loop.Level;
        var idleTone = loop.Tone;

        // Slam the gas, drive through the gears, lift off: no frame moves the pitch by a semitone.
        var most = 0.0;
        var gears = new HashSet<int>();
        var last = loop.Pitch;
        var loaded = false;
        for (var t = 0.0; t < 14; t += frameTime)
        {
            rig.Car.ThrottleInput = t < 10 ? 1 : 0;
            rig.Host.Step();
            // Twelve times the base-2 logarithm of the pitch ratio is the step in semitones. A
            // frame going from 1.00 to 1.05 counts as 0.84 and passes; 1.00 to 1.06 counts as 1.01
            // and fails.
            most = Math.Max(most, Math.Abs(12 * Math.Log2(loop.Pitch / last)));
            last = loop.Pitch;
            gears.Add(rig.Car.Gear);
            // Level and tone must both be up in the same frame, at some point between 1 and 1.5 s
            // into full throttle.
            if (t is > 1 and < 1.5 && loop.Level > idleLevel + 0.2f && loop.Tone > idleTone + 0.3f) loaded = true;
        }
        // Guards the pitch check: without gear changes in the run, a smooth pitch would say
        // nothing about shifting.
        Assert.True(gears.Count >= 3, "the run should change gear");
        Assert.True(loaded, "under load the engine should sound louder and brighter");
        Assert.True(most < 1.0, $"a step of {most:0.00} semitones");
    }

    [Fact]
    public void EngineSoundWindsDownFromWhereverItWasWhenTheEngineStops()
    {
        var (rig, loop) = EngineSoundRig();
        using var _ = rig;
        rig.Car.ThrottleInput = 1;
        rig.Host.RunSeconds(3);
        var running = (loop.Pitch, loop.Level);
        rig.Car.ThrottleInput = 0;
        rig.Car.StopEngine();
        // Early enough to catch the sound on its way down: still playing, but already lower in
        // both pitch and level than under throttle.
        rig.Host.RunSeconds(0.3);
        Assert.True(loop.IsPlaying);
        Assert.True(loop.Pitch < running.Pitch && loop.Level < running.Level, $"{running} -> {(loop.Pitch, loop.Level)}");
        rig.Host.RunSeconds(2.5);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void WheelMeshesFollowSuspensionAndSteering()
    {
        Transform wheel = null!;
        using var rig = new BusRig(0.01f, extra: e =>
        {
            var o = new SceneObject(e, "WheelFL");
            o.Transform.LocalPosition = new Vector3(-1.05f, 0.5f, -3.3f);
            wheel = o.Transform;
        });
        rig.Car.WheelVisuals.Add(wheel);
        rig.Car.SteerInput = 1;
        rig.Host.RunSeconds(1);
        Assert.True(rig.Car.SteerAngle > 20);
        // Forward is negative Z, so this is the way the wheel faces, and positive X is to the
        // right. A turn of 20 degrees gives X = 0.34, just over the limit below.
        var turned = Vector3.Transform(-Vector3.UnitZ, wheel.LocalRotation);
        Assert.True(turned.X > 0.3f, $"front wheel faces {turned}");
        // The mesh began at a height of 0.5, so the suspension may move it by 0.2 m either way.
        Assert.InRange(wheel.LocalPosition.Y, 0.3f, 0.7f);
    }
}
