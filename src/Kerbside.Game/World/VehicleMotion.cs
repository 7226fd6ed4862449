using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.World;

/// <summary>
/// The drawn body leans in turns, dips its nose under braking and lifts it pulling away. Only what is drawn moves: the colliders sit on the vehicle's root and the body is a child of it, so the
/// driving stays exactly as simulated. A vehicle with a car controller takes its lean from the springs; one without
/// (traffic on a path) has it worked out from how its root moved this frame.
/// </summary>
public sealed class VehicleMotion : Behaviour
{
    /// <summary>The drawn body that leans.</summary>
    public Transform? Body { get; set; }

    /// <summary>A group under the body that must stay on the road (the bus's wheels): it is turned back by the lean.</summary>
    public Transform? Grounded { get; set; }

    /// <summary>The point (in the root's space) the body leans about: about the axles' height, as on springs.</summary>
    public Vector3 Pivot { get; set; }

    /// <summary>The springs' lean reads too little at a chase camera's distance; shown a little larger.</summary>
    public float LeanScale { get; set; } = 1.6f;

    /// <summary>Degrees of lean per m/s² for a vehicle without springs of its own (traffic).</summary>
    public float LeanPerAccel { get; set; } = 0.6f;

    public float MaxLean { get; set; } = 6f;

    /// <summary>How fast the shown lean follows (1/s): the body swings over, it does not snap.</summary>
    public float Response { get; set; } = 8f;

    /// <summary>Shown roll in degrees, positive leaning to the right.</summary>
    public float Roll { get; private set; }

    /// <summary>Shown pitch in degrees, positive nose down.</summary>
    public float Pitch { get; private set; }

    /// <summary>For a vehicle without a car controller: the front wheels' pivot, turned into its turns.</summary>
    public Transform? Steer { get; set; }

    /// <summary>Metres between the axles: with the turn rate and the speed, how far the front wheels turn.</summary>
    public float Wheelbase { get; set; } = 2.6f;

    public float MaxSteer { get; set; } = 35f;

    /// <summary>Shown steering of the front wheels in degrees, positive to the left.</summary>
    public float SteerAngle { get; private set; }

    private float _steerTarget;

    private CarController? _car;
    private bool _measured;
    private Vector3 _lastPos;
    private Vector3 _lastForward;
    private float _lastSpeed;
    private Vector3 _bodyHome;
    private Quaternion _bodyHomeRot = Quaternion.Identity;
    private Vector3 _groundedHome;
    private Quaternion _groundedHomeRot = Quaternion.Identity;
    private bool _homesKept;

    protected override void OnStart() => _car = GetComponent<CarController>();

    protected override void OnLateFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        KeepHomes();
        float roll, pitch;
        if (_car != null)
        {
            roll = _car.BodyRoll * LeanScale;
            pitch = _car.BodyPitch * LeanScale;
        }
        else (roll, pitch) = Measure(dt);
        var ease = 1f - MathF.Exp(-Response * dt);
        Roll += (Math.Clamp(roll, -MaxLean, MaxLean) - Roll) * ease;
        Pitch += (Math.Clamp(pitch, -MaxLean, MaxLean) - Pitch) * ease;
        SteerAngle += (Math.Clamp(_steerTarget, -MaxSteer, MaxSteer) - SteerAngle) * ease;
        Pose();
        if (Steer != null && _car == null) Steer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Maths.Deg2Rad);
    }

    private void KeepHomes()
    {
        if (_homesKept) return;
        _homesKept = true;
        if (Body != null) (_bodyHome, _bodyHomeRot) = (Body.LocalPosition, Body.LocalRotation);
        if (Grounded != null) (_groundedHome, _groundedHomeRot) = (Grounded.LocalPosition, Grounded.LocalRotation);
    }

    /// <summary>Lean from this frame's move: across from the turn's pull (speed times turn rate), along from the change of speed.</summary>
    private (float Roll, float Pitch) Measure(float dt)
    {
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        if (!_measured)
        {
            (_measured, _lastPos, _lastForward) = (true, pos, fwd);
            return (0, 0);
        }
        var flatFwd = new Vector3(fwd.X, 0, fwd.Z);
        var flatLast = new Vector3(_lastForward.X, 0, _lastForward.Z);
        var travelled = Vector3.Dot(pos - _lastPos, fwd);
        var speed = travelled / dt;
        // Turning right is clockwise seen from above: the cross product of last and now points down.
        var turn = flatFwd.LengthSquared() > 1e-6f && flatLast.LengthSquared() > 1e-6f
            ? MathF.Asin(Math.Clamp(Vector3.Cross(Vector3.Normalize(flatLast), Vector3.Normalize(flatFwd)).Y, -1f, 1f)) / dt
            : 0f;
        var accel = (speed - _lastSpeed) / dt;
        (_lastPos, _lastForward, _lastSpeed) = (pos, fwd, speed);
        // The wheels' angle for this turn on this wheelbase; held still when the car all but stops.
        if (MathF.Abs(speed) > 0.5f) _steerTarget = MathF.Atan(Wheelbase * turn / speed) * Maths.Rad2Deg;
        // A turn to the right (turn < 0) throws the body out to the left (roll < 0); braking dips the nose.
        return (speed * turn * LeanPerAccel, -accel * LeanPerAccel);
    }

    /// <summary>The shown lean as a turn about <see cref="Pivot"/> in the root's space, or a share of it.</summary>
    public Quaternion Tilt(float share = 1f) =>
        // Leaning right tips the body's up towards +X; nose down tips it towards the front (-Z).
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Roll * share * Maths.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Pitch * share * Maths.Deg2Rad);

    private void Pose()
    {
        if (Body == null) return;
        var tilt = Tilt();
        var bodyPos = Pivot + Vector3.Transform(_bodyHome - Pivot, tilt);
        var bodyRot = tilt * _bodyHomeRot;
        Body.LocalPosition = bodyPos;
        Body.LocalRotation = bodyRot;
        if (Grounded == null) return;
        // Where the group sat under the unleaned body, put back in the leaned body's space.
        var undo = Quaternion.Inverse(bodyRot);
        var rootPos = _bodyHome + Vector3.Transform(_groundedHome, _bodyHomeRot);
        Grounded.LocalPosition = Vector3.Transform(rootPos - bodyPos, undo);
        Grounded.LocalRotation = undo * _bodyHomeRot * _groundedHomeRot;
    }
}
