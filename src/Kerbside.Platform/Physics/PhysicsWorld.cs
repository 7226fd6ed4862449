using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Platform.Physics;

/// <summary>
/// The simulation: Jitter2 for the dynamics, our own exact box tests for trigger overlaps (deterministic and
/// indifferent to sleeping bodies and to objects moved by code).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<RigidBody> _bodies = new();
    private HashSet<long> _overlaps = new();
    private HashSet<long> _current = new();
    private readonly Dictionary<long, (Collider A, Collider B)> _pairs = new();
    private readonly List<long> _pairKeys = new();
    private readonly List<long> _ended = new();
    private readonly List<long> _dropped = new();
    private readonly List<Collider> _movers = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly Dictionary<Shape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private JBody? _rayIgnore;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = false,
        };
        // One delegate for every ray cast: a method group would allocate a new one per cast.
        _rayPre = RayPre;
    }

    /// <summary>Called in every physics step after the physics-step events, before the simulation (vehicle forces).</summary>
    public event Action<float>? BeforeSimulate;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public int ColliderCount => _colliders.Count;
    public int TriggerCount => _triggers.Count;

    internal World World => _world;

    internal void Add(Collider c)
    {
        if (_colliders.Contains(c)) return;
        _colliders.Add(c);
        c.ListedAsTrigger = c.IsTrigger;
        c.BoxVersion = -1;
        if (c.IsTrigger) _triggers.Add(c);
        else AttachSolid(c);
    }

    internal void Remove(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        if (c.ListedAsTrigger) _triggers.Remove(c);
        DetachSolid(c);
        DropPairsOf(c);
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

    private void AttachSolid(Collider c)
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
    }

    private void DetachSolid(Collider c)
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

    private static void PushPose(RigidBody rb)
    {
        var body = rb.Body!;
        body.Position = rb.Transform.Position + Vector3.Transform(rb.CenterOfMass, rb.Transform.Rotation);
        body.Orientation = rb.Transform.Rotation;
        rb.SyncedVersion = rb.Transform.Version;
    }

    /// <summary>One fixed step: forces, simulation, drag, poses back to transforms, then trigger events.</summary>
    internal void Step(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body == null) continue;
            if (rb.SyncedVersion != rb.Transform.Version) PushPose(rb);
            var kinematic = rb.IsKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
            if (rb.Body.MotionType != kinematic) rb.Body.MotionType = kinematic;
            rb.Body.AffectedByGravity = rb.UseGravity;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody != null && c.StaticVersion != c.Transform.Version && c is not MeshCollider)
            {
                c.StaticBody.Position = c.Transform.TransformPoint(c.Center);
                c.StaticBody.Orientation = c.Transform.Rotation;
                c.StaticVersion = c.Transform.Version;
            }
        }

        BeforeSimulate?.Invoke(dt);
        if (_bodies.Count > 0) _world.Step(dt, false);

        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null || rb.IsKinematic) continue;
            if (rb.Drag > 0) body.Velocity = (Vector3)body.Velocity / (1f + dt * rb.Drag);
            var rot = (Quaternion)body.Orientation;
            rb.Transform.Rotation = rot;
            rb.Transform.Position = (Vector3)body.Position - Vector3.Transform(rb.CenterOfMass, rot);
            rb.SyncedVersion = rb.Transform.Version;
        }

        UpdateOverlaps();
    }

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void UpdateOverlaps()
    {
        if (_triggers.Count == 0 && _overlaps.Count == 0) return;
        // Two static volumes never meet, so a static trigger (a mission zone) only looks at what can move.
        _movers.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.RefreshWorldBox();
            c.OnStaticObject = IsStaticObject(c.SceneObject);
            if (!c.OnStaticObject) _movers.Add(c);
        }

        _current.Clear();
        _pairKeys.Clear();
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            var trigBody = trig.AttachedRigidBody;
            var candidates = trig.OnStaticObject ? _movers : _colliders;
            for (var i = 0; i < candidates.Count; i++)
            {
                var other = candidates[i];
                if (other == trig || other.SceneObject == trig.SceneObject) continue;
                if (other.ListedAsTrigger && other.Id < trig.Id) continue; // pair seen from the other side
                if (!trig.WorldBox.AabbOverlaps(other.WorldBox)) continue;
                if (trig.OnStaticObject && other.OnStaticObject) continue;
                if (trigBody != null && other.AttachedRigidBody == trigBody) continue;
                if (!Obb.Overlaps(trig.WorldBox, other.WorldBox)) continue;
                var key = Key(trig, other);
                if (_current.Add(key))
                {
                    _pairKeys.Add(key);
                    if (!_pairs.ContainsKey(key)) _pairs[key] = (trig, other);
                }
            }
        }

        // Enters, then stays (new ones included), then exits. A handler may switch off a collider of a pair
        // still to come: that pair is dropped on the spot and raises nothing more.
        for (var k = 0; k < _pairKeys.Count; k++)
        {
            var key = _pairKeys[k];
            if (_overlaps.Contains(key)) continue;
            if (!_current.Contains(key) || !_pairs.TryGetValue(key, out var p)) continue;
            Dispatch(p.A, p.B, TriggerEvent.Enter);
        }
        for (var k = 0; k < _pairKeys.Count; k++)
        {
            var key = _pairKeys[k];
            if (!_current.Contains(key) || !_pairs.TryGetValue(key, out var p)) continue;
            if (!p.A.IsLive || !p.B.IsLive) continue;
            Dispatch(p.A, p.B, TriggerEvent.Stay);
        }
        _ended.Clear();
        foreach (var key in _overlaps)
            if (!_current.Contains(key)) _ended.Add(key);
        _ended.Sort();
        for (var k = 0; k < _ended.Count; k++)
        {
            var key = _ended[k];
            if (!_pairs.TryGetValue(key, out var p)) continue;
            _pairs.Remove(key);
            if (p.A.IsLive && p.B.IsLive) Dispatch(p.A, p.B, TriggerEvent.Exit);
        }
        (_overlaps, _current) = (_current, _overlaps);
    }

    private void DropPairsOf(Collider c)
    {
        if (_pairs.Count == 0) return;
        // Its own list: this runs inside trigger handlers, while the exit loop walks _ended.
        _dropped.Clear();
        foreach (var (key, p) in _pairs)
            if (p.A == c || p.B == c) _dropped.Add(key);
        foreach (var key in _dropped)
        {
            _pairs.Remove(key);
            _overlaps.Remove(key);
            _current.Remove(key);
        }
    }

    private enum TriggerEvent { Enter, Stay, Exit }

    private void Dispatch(Collider a, Collider b, TriggerEvent kind)
    {
        _receivers.Clear();
        Collect(a, b);
        var countA = _receivers.Count;
        Collect(b, a);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (!r.IsLive || !r.Started) continue;
            var other = i < countA ? b : a;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: r.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: r.OnTriggerStay(other); break;
                    default: r.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!_engine.RethrowErrors)
            {
                _engine.ReportError($"{r.GetType().Name} trigger event on '{r.SceneObject.Path}'", ex);
            }
        }
    }

    private void Collect(Collider self, Collider _)
    {
        AddBehaviours(self.SceneObject);
        // A body hears about the contacts of its parts, unless a part says otherwise (a seat inside the bus would
        // otherwise report every zone to the bus a second time).
        if (!self.ReportToBody) return;
        var body = self.AttachedRigidBody;
        if (body != null && body.SceneObject != self.SceneObject) AddBehaviours(body.SceneObject);
    }

    private void AddBehaviours(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Enabled) _receivers.Add(b);
    }

    /// <summary>The nearest solid collider along a ray (triggers are never hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, RigidBody? ignore = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        _rayIgnore = ignore?.Body;
        var found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not Shape shape || !_shapeOwners.TryGetValue(shape, out var owner)) return false;
        hit = new RayHit(owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is not RigidBodyShape s || _rayIgnore == null || s.RigidBody != _rayIgnore;

    /// <summary>Colliders whose volume overlaps a box (triggers included).</summary>
    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> into)
    {
        var box = new Obb(center, rotation, halfExtents);
        foreach (var c in _colliders)
        {
            var w = c.ComputeWorldBox();
            if (Obb.Overlaps(box, w)) into.Add(c);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
    }
}
