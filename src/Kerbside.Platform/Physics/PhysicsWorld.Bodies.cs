using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Physics;

/// <summary>Bodies and solid colliders entering and leaving the simulation.</summary>
public sealed partial class PhysicsWorld
{
    internal void Add(ShapeCollider c)
    {
        if (_colliders.Contains(c)) return;
        _colliders.Add(c);
        c.ListedAsTrigger = c.IsTrigger;
        c.BoxVersion = -1;
        if (c.IsTrigger) _triggers.Add(c);
        else AttachSolid(c);
        _listsDirty = true;
    }

    internal void Remove(ShapeCollider c)
    {
        if (!_colliders.Remove(c)) return;
        if (c.ListedAsTrigger) _triggers.Remove(c);
        DetachSolid(c);
        DropPairsOf(c);
        _listsDirty = true;
    }

    internal void Add(RigidBody rb)
    {
        if (_bodies.Contains(rb)) return;
        _bodies.Add(rb);
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        body.MotionType = rb.IsKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        if (rb.ContinuousCollision) body.EnableCcd = true;
        body.Damping = (0f, Math.Clamp(rb.AngularDrag, 0f, 1f) * 0.02f);
        PushPose(rb);
        // Solid colliders already live in this subtree join the body.
        foreach (var c in _colliders.ToArray())
        {
            if (c.IsTrigger || c.AttachedBody != null) continue;
            if (c.SceneObject.GetComponentInParent<RigidBody>() == rb)
            {
                DetachSolid(c);
                AttachSolid(c);
            }
        }
        // A body with no solid collider keeps no shape at all: it moves but touches nothing.
        body.SetMassInertia(Math.Max(0.001f, rb.Mass));
    }

    internal void Remove(RigidBody rb)
    {
        if (!_bodies.Remove(rb)) return;
        foreach (var c in rb.Colliders.ToArray())
        {
            c.AttachedBody = null;
            if (c.Shape != null) _shapeOwners.Remove(c.Shape);
            c.Shape = null;
        }
        rb.Colliders.Clear();
        if (rb.Body != null) _world.Remove(rb.Body);
        rb.Body = null;
        // Its colliders that stay live become overlap-only or static.
        foreach (var c in _colliders.ToArray())
            if (!c.IsTrigger && c.Shape == null && c.StaticBody == null) AttachSolid(c);
    }

    private void AttachSolid(ShapeCollider c)
    {
        var rb = c.SceneObject.GetComponentInParent<RigidBody>();
        if (rb != null && rb.Body != null && rb.IsLive)
        {
            // Shape placed relative to the body's origin, with the collider's scale baked in.
            var t = c.Transform;
            var rel = Quaternion.Inverse(rb.Transform.Rotation);
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - rb.Transform.Position, rel) - rb.CenterOfMass;
            var orient = rel * t.Rotation;
            var inner = c.CreateShape(t.LossyScale);
            var shape = new TransformedShape(inner, offset, JMatrix.CreateFromQuaternion(orient));
            c.Shape = shape;
            c.AttachedBody = rb;
            rb.Colliders.Add(c);
            _shapeOwners[shape] = c;
            var body = rb.Body;
            body.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(Math.Max(0.001f, rb.Mass));
            return;
        }
        if (rb != null) return; // waits for its body to go live
        if (!IsStaticObject(c.SceneObject)) return; // overlap-only
        var sb = _world.CreateRigidBody();
        sb.Tag = c;
        sb.Friction = c.Friction;
        if (c is MeshCollider mc && mc.Mesh != null && mc.Mesh.TriangleCount > 0)
        {
            foreach (var tri in mc.CreateTriangles(c.Transform.LocalToWorld))
            {
                sb.AddShape(tri, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                _shapeOwners[tri] = c;
            }
            sb.MotionType = Jitter2.Dynamics.MotionType.Static;
        }
        else
        {
            var shape = c.CreateShape(c.Transform.LossyScale);
            sb.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape] = c;
            sb.Position = c.Transform.TransformPoint(c.Center);
            sb.Orientation = c.Transform.Rotation;
            sb.MotionType = Jitter2.Dynamics.MotionType.Static;
        }
        c.StaticBody = sb;
        c.StaticVersion = c.Transform.Version;
        c.Transform.HoldsStaticBody = true;
        // A new body starts awake, and with deactivation off a static one would stay so: its shapes' boxes would
        // be refreshed and its tree entries updated every step, for nothing. Asleep, it still stops what moves.
        _world.ForceSleepIsland(sb.Island);
        _listsDirty = true;
    }

    private void DetachSolid(ShapeCollider c)
    {
        if (c.StaticBody != null)
        {
            foreach (var s in c.StaticBody.Shapes) _shapeOwners.Remove(s);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        if (c.AttachedBody != null)
        {
            var rb = c.AttachedBody;
            // The last shape goes too: a disabled collider must stop touching things.
            if (rb.Body != null && c.Shape != null && rb.Body.Shapes.Contains(c.Shape))
            {
                rb.Body.RemoveShape(c.Shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                rb.Body.SetMassInertia(Math.Max(0.001f, rb.Mass));
            }
            rb.Colliders.Remove(c);
            if (c.Shape != null) _shapeOwners.Remove(c.Shape);
            c.Shape = null;
            c.AttachedBody = null;
        }
    }

    private static bool IsStaticObject(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.IsStatic) return true;
        return false;
    }
}
