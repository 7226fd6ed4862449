using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Vehicles;

/// <summary>The driving camera: chases its target in third person, sits in the cockpit, or looks from above.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 14f;
    public float Height = 5f;

    /// <summary>The driver's seat: the cockpit view sits here and looks where it looks.</summary>
    public Transform? CockpitAnchor;

    /// <summary>Seat offset in the target's frame, used when there is no anchor.</summary>
    public Vector3 CockpitOffset = new(-0.7f, 2.3f, -5.3f);

    /// <summary>A wider view from the seat (degrees, 0 keeps the camera's own), so the dash and mirrors fit in.</summary>
    public float CockpitFieldOfView;

    /// <summary>Height of the top view above the target.</summary>
    public float TopHeight = 30f;

    /// <summary>How quickly the chase position and heading catch up (per second); higher is stiffer.</summary>
    public float PositionDamping = 6f;
    public float HeadingDamping = 4f;

    /// <summary>Point on the target the chase looks at, above its origin.</summary>
    public float LookHeight = 1.8f;

    /// <summary>Pull the view in front of walls between it and the target.</summary>
    public bool AvoidWalls = true;

    /// <summary>
    /// Seconds of the bus's turning the chase looks ahead by: in a turn the view swings into it, so the road ahead
    /// and the bus's tail both stay in sight, instead of trailing outside the turn and seeing the bus side-on.
    /// </summary>
    public float LookAheadTime = 0.35f;

    /// <summary>The most the chase looks ahead into a turn, in degrees.</summary>
    public float MaxLookAhead = 12f;

    /// <summary>The length the chase distance and height are set for; a longer bus is followed farther back and higher.</summary>
    public float ReferenceLength = 12f;

    /// <summary>The top view keeps north up instead of turning with the bus.</summary>
    public bool TopNorthUp;

    private bool _placed;
    private Vector3 _smoothTarget;
    private float _heading;
    private float _lastTargetHeading;
    private float _lead;
    private float _pull = 1f;
    private bool _widened;
    private float _ownFieldOfView;
    private bool _startModeTaken;

    public CameraMode Mode { get; set; } = CameraMode.ThirdPerson;

    public void NextMode()
    {
        Mode = Mode switch
        {
            CameraMode.ThirdPerson => CameraMode.Cockpit,
            CameraMode.Cockpit => CameraMode.Top,
            _ => CameraMode.ThirdPerson,
        };
        _placed = false;
    }

    /// <summary>Places the camera at once (after a teleport of the target), with no chase.</summary>
    public void Snap() => _placed = false;

    protected internal override void OnEnabled()
    {
        Engine.Vehicles().Camera = this;
        _placed = false;
        if (!_startModeTaken && Engine.Vehicles().StartMode is { } start) Mode = start;
        _startModeTaken = true;
    }

    protected internal override void OnDestroyed()
    {
        if (Engine.Vehicles().Camera == this) Engine.Vehicles().Camera = null;
    }

    /// <summary>How far the view keeps from any wall round it: more than the near plane's half width.</summary>
    public float WallClearance = 0.5f;

    /// <summary>
    /// Moves the view away from walls beside it or slanting past it, which the ray from the bus misses or meets at
    /// a glancing angle: with the view that close the near plane would cut into the wall and show its inside.
    /// </summary>
    private Vector3 KeepClear(Vector3 eye, Vector3 look)
    {
        var ignore = Engine.Vehicles().ActivePlayer?.Body;
        var back = eye - look;
        back.Y = 0;
        if (back.LengthSquared() < 1e-6f) return eye;
        back = Vector3.Normalize(back);
        var side = Vector3.Cross(back, Vector3.UnitY);
        for (var pass = 0; pass < 2; pass++)
            foreach (var dir in (ReadOnlySpan<Vector3>)[side, -side, back])
                if (Engine.Physics.Raycast(eye, dir, WallClearance, out var hit, ignore))
                    eye -= dir * (WallClearance - hit.Distance);
        return eye;
    }

    /// <summary>The chase distance and height for the target's length: what suits a 12 m bus, scaled to it.</summary>
    private (float Distance, float Height) ChaseFor(Transform target)
    {
        var length = target.SceneObject.GetComponentInParent<CarController>()?.BodyLength ?? 0;
        if (length <= 0) return (Distance, Height);
        var scale = Math.Clamp(length / ReferenceLength, 0.7f, 1.4f);
        return (Distance * scale, Height * scale);
    }

    /// <summary>How far the view's heading trails the target's (degrees, positive: behind the turn).</summary>
    public float HeadingLag(Transform target)
    {
        var f = target.Forward;
        var bus = HeadingOf(new Vector3(f.X, 0, f.Z));
        var view = Transform.Forward;
        var seen = HeadingOf(new Vector3(view.X, 0, view.Z));
        return MathF.IEEERemainder(bus - seen, 2 * MathF.PI) * Maths.Rad2Deg;
    }

    private static float HeadingOf(Vector3 forward) => MathF.Atan2(-forward.X, -forward.Z);

    private static Vector3 Ahead(float heading) => new(-MathF.Sin(heading), 0, -MathF.Cos(heading));

    protected internal override void OnLateFrame()
    {
        var target = Target ?? Engine.Vehicles().ActivePlayer?.Transform;
        if (target == null) return;
        // The bus's blended pose first, so camera and bus move together.
        target.SceneObject.GetComponentInParent<CarController>()?.ApplyDisplayPose();
        var dt = Time.DeltaTime;
        var pos = target.Position;
        var fwd = target.Forward;
        var heading = HeadingOf(new Vector3(fwd.X, 0, fwd.Z));
        if (!_placed || Vector3.DistanceSquared(pos, _smoothTarget) > 60f * 60f)
        {
            _smoothTarget = pos;
            _heading = heading;
            _lastTargetHeading = heading;
            _lead = 0;
            _pull = 1f;
            _placed = true;
        }
        else
        {
            // Exponential chase: the same smoothing at any frame rate. The heading also follows the bus's own
            // turning at once, so a steady turn leaves no lag behind it; only a change in the turn is smoothed.
            _smoothTarget = Vector3.Lerp(_smoothTarget, pos, 1f - MathF.Exp(-PositionDamping * dt));
            var turned = MathF.IEEERemainder(heading - _lastTargetHeading, 2 * MathF.PI);
            _heading += turned;
            var dh = MathF.IEEERemainder(heading - _heading, 2 * MathF.PI);
            _heading += dh * (1f - MathF.Exp(-HeadingDamping * dt));
            var yawRate = dt > 1e-5f ? turned / dt : 0;
            var lead = Math.Clamp(yawRate * LookAheadTime, -MaxLookAhead * Maths.Deg2Rad, MaxLookAhead * Maths.Deg2Rad);
            _lead += (lead - _lead) * (1f - MathF.Exp(-2f * dt));
        }
        _lastTargetHeading = heading;

        if (GetComponent<Camera>() is { } lens && CockpitFieldOfView > 0)
        {
            if (Mode == CameraMode.Cockpit && !_widened) (_ownFieldOfView, lens.FieldOfView, _widened) = (lens.FieldOfView, CockpitFieldOfView, true);
            else if (Mode != CameraMode.Cockpit && _widened) (lens.FieldOfView, _widened) = (_ownFieldOfView, false);
        }

        switch (Mode)
        {
            case CameraMode.Cockpit:
                if (CockpitAnchor != null)
                    Transform.SetPositionAndRotation(CockpitAnchor.Position, CockpitAnchor.Rotation);
                else
                    Transform.SetPositionAndRotation(target.TransformPoint(CockpitOffset), target.Rotation);
                break;
            case CameraMode.Top:
                {
                    // From above the bus is turned with at once, or north stays up.
                    var ahead = TopNorthUp ? -Vector3.UnitZ : Ahead(heading);
                    Transform.Position = _smoothTarget - ahead * 6f + Vector3.UnitY * TopHeight;
                    Transform.Rotation = Maths.LookRotation(_smoothTarget + ahead * 4f - Transform.Position, ahead);
                    break;
                }
            default:
                {
                    var ahead = Ahead(_heading + _lead);
                    var look = _smoothTarget + Vector3.UnitY * LookHeight;
                    var (distance, height) = ChaseFor(target);
                    var want = _smoothTarget - ahead * distance + Vector3.UnitY * height;
                    var pull = 1f;
                    if (AvoidWalls)
                    {
                        var to = want - look;
                        var len = to.Length();
                        var ignore = Engine.Vehicles().ActivePlayer?.Body;
                        if (len > 0.1f && Engine.Physics.Raycast(look, to, len, out var hit, ignore))
                            pull = Math.Clamp((hit.Distance - 0.4f) / len, 0.15f, 1f);
                    }
                    // Pull in at once in front of a wall, ease back out behind it.
                    _pull = pull < _pull ? pull : _pull + (pull - _pull) * (1f - MathF.Exp(-2f * dt));
                    var eye = look + (want - look) * _pull;
                    if (AvoidWalls) eye = KeepClear(eye, look);
                    Transform.Position = eye;
                    Transform.LookAt(look);
                    break;
                }
        }
    }
}
