using System.Numerics;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Vehicles;

// Walls and buildings: a bus that meets one at a slant slides along it instead of sticking to it.
public sealed partial class CarController
{
    /// <summary>Friction of the body against anything fixed: low, so a wall met at a slant lets the body slide along it.</summary>
    public float WallFriction = 0.05f;

    /// <summary>
    /// Share of side grip the tyres of the end that presses on a wall keep. The wall then turns the bus along itself,
    /// as a real bus's tyres would scrub sideways, instead of the grip holding it pinned nose-first.
    /// </summary>
    public float WallScrubGrip = 0.2f;

    /// <summary>True while the body touches a wall, a building or anything else fixed.</summary>
    public bool TouchingWall { get; private set; }

    /// <summary>Sideways speed (m/s) at which a pinned nose is eased along the wall, towards the steering.</summary>
    public float WallEaseSpeed = 3f;

    private float _frontWallGrip = 1f;
    private float _rearWallGrip = 1f;
    private bool _frontOnWall;
    private float _wallSide;
    private float _pinnedTime;
    private float _sinceFrontOnWall = float.MaxValue;

    /// <summary>Looks at the body's contacts from the last step: lowers their friction and notes which end presses.</summary>
    private void TuneWallContacts(RigidBody rb)
    {
        _frontWallGrip = _rearWallGrip = 1f;
        TouchingWall = false;
        _frontOnWall = false;
        _wallSide = 0;
        var body = rb.Body;
        if (body == null) return;
        Vector3 com = body.Position;
        foreach (var arbiter in body.Contacts)
        {
            var first = arbiter.Body1 == body;
            var other = first ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != Jitter2.Dynamics.MotionType.Static) continue;
            ref var data = ref arbiter.Handle.Data;
            data.Friction = WallFriction;
            var mask = data.UsageMask & Jitter2.Dynamics.ContactData.MaskContactAll;
            for (var slot = 0; slot < 4; slot++)
            {
                if ((mask & (1u << slot)) == 0) continue;
                ref var contact = ref Slot(ref data, slot);
                Vector3 normal = contact.Normal;
                // The road and kerb tops carry the wheels; only upright faces count as walls.
                if (MathF.Abs(normal.Y) > 0.6f) continue;
                TouchingWall = true;
                Vector3 offset = first ? contact.RelativePosition1 : contact.RelativePosition2;
                var along = Vector3.Dot(com + offset - Transform.Position, Transform.Forward);
                if (along > 0)
                {
                    _frontWallGrip = WallScrubGrip;
                    _frontOnWall = true;
                    // The way the wall pushes the bus across: the contact normal pushes the second body along it, the first against it.
                    _wallSide += Vector3.Dot(first ? -normal : normal, Transform.Right);
                }
                else _rearWallGrip = WallScrubGrip;
            }
        }
    }

    /// <summary>
    /// A nose held against a wall or a corner with the gas down would stay there: a square corner meets the flat
    /// front with nothing to push it aside. After a moment pinned, the nose is eased sideways, the way the wheel
    /// points (or the way the wall pushes), until it comes clear and the bus drives on.
    /// </summary>
    private void EaseOffWall(RigidBody rb, float speed, float drivePedal, float dt)
    {
        // Contact comes and goes as the nose is eased along: it counts for a moment after it was last seen.
        _sinceFrontOnWall = _frontOnWall ? 0 : _sinceFrontOnWall + dt;
        var pinned = _sinceFrontOnWall < 0.3f && Gear > 0 && drivePedal > 0.3f && MathF.Abs(speed) < 1f;
        _pinnedTime = pinned ? _pinnedTime + dt : 0;
        if (_pinnedTime < 0.15f) return;
        var side = MathF.Abs(_steer) > 0.1f ? MathF.Sign(_steer) : MathF.Sign(_wallSide);
        if (side == 0) return;
        _frontWallGrip = 0;
        var right = Transform.Right;
        var nose = Transform.TransformPoint(new Vector3(0, MountHeight, FrontAxle));
        var lateral = Vector3.Dot(rb.PointVelocity(nose), right);
        var want = side * WallEaseSpeed;
        if (MathF.Abs(lateral) >= MathF.Abs(want) && MathF.Sign(lateral) == side) return;
        var com = rb.SimulatedCenterOfMass;
        var push = Math.Clamp((want - lateral) * EffectiveMass(rb, nose - com, right, Mass), -0.5f * Mass * 9.81f * dt, 0.5f * Mass * 9.81f * dt);
        rb.ApplyImpulse(right * push, nose);
    }

    private static ref Jitter2.Dynamics.ContactData.Contact Slot(ref Jitter2.Dynamics.ContactData data, int slot)
    {
        switch (slot)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
