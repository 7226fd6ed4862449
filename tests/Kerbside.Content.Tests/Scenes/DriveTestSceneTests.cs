/*
 * Drives the drive-test scene through its on-screen controls, as a player would. The engine is off
 * at first and is started with its button; then the buttons, wheel and tilt modes are tried in
 * turn on the same car, each of which must gain speed and steer left.
 */
using Kerbside.Content.Scenes;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Scenes;

public class DriveTestSceneTests
{
    [Fact]
    public void StartsShownWithTheEngineOffAndDrivesWithTheKeysInEveryMode()
    {
        using var host = new HeadlessHost();
        host.Engine.RethrowErrors = true;
        host.Engine.Scenes.Register(DriveTestScene.Definition);
        host.Load(DriveTestScene.Name);
        host.Step(30);
        var v = host.Engine.Vehicles();
        var car = v.ActivePlayer!;
        Assert.NotNull(car);
        Assert.False(car.EngineRunning);
        Assert.True(v.Controls!.IsLive);
        Assert.NotNull(v.Camera);
        host.Press(nameof(DrivingControls.EngineButton));
        host.RunSeconds(1.2);
        Assert.True(car.EngineRunning);
        foreach (var mode in new[] { nameof(DriveTestModes.ModeButtons), nameof(DriveTestModes.ModeWheel), nameof(DriveTestModes.ModeTilt) })
        {
            host.Press(mode);
            host.Hold("Canvas/Controls/Gas");
            host.Hold("Canvas/Controls/SteerLeft");
            host.RunSeconds(3);
            Assert.True(car.SpeedKmh > 5, $"{mode}: {car.SpeedKmh}");
            // Steering left gives a negative angle, so a value below -1 proves both the direction
            // and a real deflection.
            Assert.True(car.SteerAngle < -1, $"{mode}: steer {car.SteerAngle}");
            host.Release("Canvas/Controls/Gas");
            host.Release("Canvas/Controls/SteerLeft");
            host.Hold("Canvas/Controls/Brake");
            // Braking to a near standstill, within 600 frames, makes the next mode build up its
            // own speed instead of passing on what is left.
            host.RunUntil(() => car.SpeedKmh < 0.5f, 600);
            host.Release("Canvas/Controls/Brake");
            host.Step();
        }
        Assert.Empty(host.Engine.Errors);
    }
}
