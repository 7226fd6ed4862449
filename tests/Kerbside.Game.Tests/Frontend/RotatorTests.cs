/*
 * Checks how Rotator turns an object: each frame it adds the curve's value times the speed to the
 * yaw and sets pitch and roll to zero. The curve is read at the rotator's own time, which follows
 * game time, while the turn itself is counted per frame. Spin builds one such object in a headless
 * host and hands back host, object and component; the caller steps the frames and disposes the
 * host.
 */
using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Frontend;

public class RotatorTests
{
    private static (HeadlessHost Host, SceneObject Spinner, Rotator Rotator) Spin(FloatCurve curve, float speed, Vector3 euler)
    {
        var host = new HeadlessHost();
        host.Engine.RethrowErrors = true;
        // Both are assigned inside the scene callback, so they are usable only once LoadScene has
        // run it.
        SceneObject spinner = null!;
        Rotator rotator = null!;
        host.LoadScene("Spin", s =>
        {
            spinner = new SceneObject(s.Engine, "Spinner");
            spinner.Transform.EulerAngles = euler;
            rotator = spinner.AddComponent<Rotator>(r =>
            {
                r.curve = curve;
                r.speed = speed;
            });
        });
        return (host, spinner, rotator);
    }

    [Fact]
    public void AZeroCurveFlattensPitchAndRollOnTheFirstFrameAndKeepsTheYaw()
    {
        var (host, spinner, _) = Spin(FloatCurve.Constant(0), 5, new Vector3(20, 70, 10));
        using var _ = host;
        host.Step();
        var e = spinner.Transform.EulerAngles;
        Assert.Equal(0, e.X, 3);
        Assert.Equal(70, e.Y, 3);
        Assert.Equal(0, e.Z, 3);
        host.Step(20);
        Assert.Equal(70, spinner.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void YawGrowsPerFrameByTheCurveTimesTheSpeedAndTheCurveFollowsGameTime()
    {
        // The curve ramps from 0 to 1 over one second of game time.
        var (host, spinner, rotator) = Spin(new FloatCurve((0f, 0f), (1f, 1f)), 2, Vector3.Zero);
        using var _ = host;
        host.Step(30);
        // Thirty frames at 60 a second make 0.5 s, where the ramp gives 0.5, so a frame now turns
        // by 0.5 * 2 = 1 degree.
        Assert.Equal(30 / 60.0, rotator.time, 4);

        // Paused: the time stands still, the yaw still grows each frame by the value it has reached.
        host.Clock.TimeScale = 0;
        var value = rotator.curve!.Evaluate(rotator.time);
        var yaw = spinner.Transform.EulerAngles.Y;
        host.Step(10);
        Assert.Equal(30 / 60.0, rotator.time, 4);
        // Ten paused frames add about 10 degrees. The expected sum is wrapped in case it passes a
        // full turn.
        Assert.Equal(Maths.Wrap360(yaw + 10 * value * 2), spinner.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void TheSpinWrapsPastAFullTurn()
    {
        var (host, spinner, _) = Spin(FloatCurve.Constant(1), 30, new Vector3(0, 350, 0));
        using var _ = host;
        host.Step();
        // 350 + 1 * 30 = 380, which reads back as 20.
        Assert.Equal(20, spinner.Transform.EulerAngles.Y, 2);
    }
}
