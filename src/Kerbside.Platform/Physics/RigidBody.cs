using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.LinearMath;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Physics;

/// <summary>
/// A simulated body. Its solid colliders (on its object and descendants) make its shape. After each physics step
/// the linear drag slows it: v := v / (1 + dt * drag).
/// </summary>
public sealed class RigidBody : Component
{
    internal override void CountLiveChange(SceneVersions versions) => versions.RenderChanged();

    public float Mass = 1f;

    /// <summary>Linear drag; 10 halts a bus within a second, 0.01 is free driving.</summary>
    public float Drag;

    public float AngularDrag = 0.05f;
    public bool IsKinematic;
    public bool UseGravity = true;

    /// <summary>Centre of mass relative to the object's origin, applied by shifting the shapes.</summary>
    public Vector3 CenterOfMass;

    internal Jitter2.Dynamics.RigidBody? Body;
    private bool _continuousCollision;
    internal int SyncedVersion = -1;
    internal readonly List<ShapeCollider> Colliders = new();

    public bool IsSimulated => Body != null;

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (Body != null && Body.MotionType != Jitter2.Dynamics.MotionType.Static) Body.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (Body != null && Body.MotionType != Jitter2.Dynamics.MotionType.Static) Body.AngularVelocity = value;
        }
    }

    /// <summary>
    /// Sweeps the body's motion within a step, so a fast body cannot pass through a wall; kept for a body made
    /// anew (the object hidden and shown again).
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body != null) Body.EnableCcd = value;
        }
    }

    /// <summary>The simulated centre of mass in the world (the object's pose may be a display blend).</summary>
    public Vector3 SimulatedCenterOfMass => Body != null ? Body.Position : Transform.TransformPoint(CenterOfMass);

    /// <summary>The object's pose as the simulation holds it.</summary>
    public (Vector3 Position, Quaternion Rotation) SimulatedPose
    {
        get
        {
            if (Body == null) return (Transform.Position, Transform.Rotation);
            Quaternion rot = Body.Orientation;
            return ((Vector3)Body.Position - Vector3.Transform(CenterOfMass, rot), rot);
        }
    }

    /// <summary>The world inverse inertia applied to a vector (an angular impulse to the turn it gives).</summary>
    public Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Body == null) return Vector3.Zero;
        Jitter2.LinearMath.JVector j = v;
        return Jitter2.LinearMath.JVector.Transform(j, Body.Data.InverseInertiaWorld);
    }

    /// <summary>Velocity of a world point of the body, angular motion included.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        Vector3 com = Body.Position;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - com);
    }

    /// <summary>An impulse at a world point, acting at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body == null || IsKinematic) return;
        JVector i = impulse;
        JVector p = worldPoint;
        if (_heldImpulses) AddImpulse(i, p, true);
        else Body.ApplyImpulse(i, p, true);
    }

    public void ApplyImpulse(Vector3 impulse)
    {
        if (Body == null || IsKinematic) return;
        JVector i = impulse;
        if (_heldImpulses) AddImpulse(i, default, false);
        else Body.ApplyImpulse(i, true);
    }

    // A swept body moves its shapes in the broadphase tree on every impulse; a vehicle gives dozens a step, so
    // between HoldImpulses and ReleaseImpulses they change the velocities alone (the same sums the library does)
    // and the tree is brought up to date once.
    private bool _heldImpulses;
    private bool _broadphaseStale;

    internal void HoldImpulses() => _heldImpulses = Body != null;

    internal void ReleaseImpulses()
    {
        _heldImpulses = false;
        if (!_broadphaseStale) return;
        _broadphaseStale = false;
        if (Body != null && JitterInternals.NeedsCcdBounds(Body.World, Body)) JitterInternals.UpdateBroadphase(Body);
    }

    private void AddImpulse(in JVector impulse, in JVector position, bool atPoint)
    {
        var body = Body!;
        if (body.Data.MotionType != Jitter2.Dynamics.MotionType.Dynamic || MathHelper.CloseToZero(impulse, 1e-16f)) return;
        JitterInternals.ActivateBodyNextStep(body.World, body, false);
        ref var data = ref body.Data;
        var previousVelocity = data.Velocity;
        var previousAngular = data.AngularVelocity;
        if (atPoint)
        {
            JVector.Subtract(position, data.Position, out var angularImpulse);
            JVector.Cross(angularImpulse, impulse, out angularImpulse);
            data.Velocity += JVector.Multiply(impulse, data.InverseMassVector);
            data.AngularVelocity += JVector.Transform(angularImpulse, data.InverseInertiaWorld);
        }
        else data.Velocity += JVector.Multiply(impulse, data.InverseMassVector);
        if (previousVelocity != data.Velocity || previousAngular != data.AngularVelocity) _broadphaseStale = true;
    }

    /// <summary>Stops all motion.</summary>
    public void Halt()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    internal override void LiveChanged(bool live)
    {
        if (live) Engine.Physics.Add(this);
        else Engine.Physics.Remove(this);
    }

    internal override void Removed() => Engine.Physics.Remove(this);
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RayHit(ShapeCollider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>Members the library keeps to itself that the held impulses above need (the package version is pinned).</summary>
internal static class JitterInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateBroadphase")]
    public static extern void UpdateBroadphase(Jitter2.Dynamics.RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "NeedsCcdBounds")]
    public static extern bool NeedsCcdBounds(World world, Jitter2.Dynamics.RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    public static extern void ActivateBodyNextStep(World world, Jitter2.Dynamics.RigidBody body, bool now);
}
