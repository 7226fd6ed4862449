using System.Numerics;
using Kerbside.Platform.App;

namespace Kerbside.Platform.Vehicles;

// Steering: the front wheels turn about a point on the line of the rear axle, the inner wheel more than the outer.
public sealed partial class CarController
{
    /// <summary>
    /// Help for keys and on-screen buttons, which are only ever full left, full right or straight: the wheel winds
    /// on more slowly the faster the bus goes, so a tap at speed is a nudge, not a swerve.
    /// Off, the keys turn the wheel at the same rate at any speed (analogue steering is never changed by it).
    /// </summary>
    public bool SteeringAssist = true;

    /// <summary>Speed (m/s) at which the steering winds on at half its parked rate; power steering feels heavier on the move.</summary>
    public float SteerEaseSpeed = 15f;

    /// <summary>With the assist, the speed (m/s) at which keys wind the wheel on at half the plain rate.</summary>
    public float AssistEaseSpeed = 12f;

    /// <summary>
    /// With the assist, keys lose lock above this speed (m/s), and have half of it left this much (m/s) faster:
    /// held at 40 km/h they draw a wide, steady curve; at turning pace they still reach the full lock.
    /// </summary>
    public float AssistLockSpeed = 5.5f;
    public float AssistLockEase = 6f;

    /// <summary>True while the steering comes from keys or on-screen buttons rather than the wheel or tilt.</summary>
    public bool SteeringByKeys { get; private set; }

    /// <summary>The front-left and front-right wheel angles in degrees (positive: right), inner wheel the larger.</summary>
    public float LeftWheelAngle { get; private set; }
    public float RightWheelAngle { get; private set; }

    /// <summary>Length of the body (m), for the chase camera; 0 when unknown.</summary>
    public float BodyLength;

    private float WheelBase => MathF.Abs(RearAxle - FrontAxle);

    /// <summary>The wheel winds towards the input at a rate that eases with speed (and more, with the assist, for keys).</summary>
    private void TurnWheel(float speed, float dt)
    {
        var target = Math.Clamp(SteerInput, -1f, 1f);
        var returning = MathF.Abs(target) < MathF.Abs(_steer) || MathF.Sign(target) != MathF.Sign(_steer);
        var v = MathF.Abs(speed);
        var rate = returning ? SteerReturnSpeed : SteerSpeed / (1f + v / SteerEaseSpeed);
        var assisted = SteeringAssist && SteeringByKeys;
        if (assisted && !returning) rate /= 1f + v / AssistEaseSpeed;
        _steer = Maths.MoveTowards(_steer, target, rate * dt);

        // The lock eases with speed too, keeping the side pull of a full-lock turn below what tips a bus over.
        var v2 = speed * speed;
        var limit = v2 < 1e-3f ? MaxSteerAngle : MathF.Min(MaxSteerAngle, MathF.Atan(WheelBase * MaxLateralAccel / v2) * Maths.Rad2Deg);
        if (assisted) limit /= 1f + MathF.Max(0, v - AssistLockSpeed) / AssistLockEase;
        SteerAngle = _steer * limit;
        (LeftWheelAngle, RightWheelAngle) = Ackermann(SteerAngle);
    }

    /// <summary>
    /// The two front wheels' angles for a steering angle (the angle of an imagined wheel midway between them):
    /// each points square to the line from the turn's centre, which lies on the line of the rear axle.
    /// </summary>
    private (float Left, float Right) Ackermann(float angle)
    {
        if (MathF.Abs(angle) < 0.01f) return (angle, angle);
        var wb = WheelBase;
        var radius = wb / MathF.Tan(MathF.Abs(angle) * Maths.Deg2Rad);
        var inner = MathF.Atan(wb / MathF.Max(0.1f, radius - TrackWidth / 2)) * Maths.Rad2Deg;
        var outer = MathF.Atan(wb / (radius + TrackWidth / 2)) * Maths.Rad2Deg;
        return angle > 0 ? (outer, inner) : (-inner, -outer);
    }

    /// <summary>The angle of a wheel: the front ones as steered, the rear ones straight.</summary>
    private float WheelAngle(int i) => !_wheels[i].Front ? 0 : _wheels[i].Mount.X < 0 ? LeftWheelAngle : RightWheelAngle;

    /// <summary>Reads whether the overlay's steering comes from its keys or buttons this step.</summary>
    private void NoteSteeringSource(DrivingControls controls) =>
        SteeringByKeys = controls.SteerLeft?.IsPressed == true || controls.SteerRight?.IsPressed == true || controls.Mode == ControlMode.Buttons;

    private static Vector3 Turned(Vector3 v, Vector3 up, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(up, -degrees * Maths.Deg2Rad));
}
