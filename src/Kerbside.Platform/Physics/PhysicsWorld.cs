using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Physics;

/// <summary>
/// The simulation: Jitter2 for the dynamics, our own exact box tests for trigger overlaps (deterministic and
/// indifferent to sleeping bodies and to objects moved by code).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly ErrorSink _errors;
    private readonly World _world;
    private readonly List<ShapeCollider> _colliders = new();
    private readonly List<ShapeCollider> _triggers = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly SceneVersions _versions;
    // The static bodies are brought to their objects in the first step and after each static move.
    private int _staticMovesSeen = -1;

    internal PhysicsWorld(ErrorSink errors, SceneVersions versions)
    {
        _errors = errors;
        _versions = versions;
        _world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = false,
        };
        // The tree's upkeep reinserts leaves every step to speed up its queries; a city placed once and one bus
        // gain nothing from it that pays for its cost (the pairs it finds do not depend on the tree's shape).
        _world.DynamicTree.EnableAutomaticOptimization = false;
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
        SortColliders();
        // Static bodies are looked at only after one of them moved, not each of thousands every step.
        var staticMoved = _versions.StaticMoves != _staticMovesSeen;
        for (var i = 0; staticMoved && i < _staticBodied.Count; i++)
        {
            var c = _staticBodied[i];
            if (c.StaticBody != null && c.StaticVersion != c.Transform.Version && c is not MeshCollider)
            {
                c.StaticBody.Position = c.Transform.TransformPoint(c.Center);
                c.StaticBody.Orientation = c.Transform.Rotation;
                c.StaticVersion = c.Transform.Version;
            }
        }

        _staticMovesSeen = _versions.StaticMoves;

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

        var overlapStart = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateOverlaps();
        OverlapTicks += System.Diagnostics.Stopwatch.GetTimestamp() - overlapStart;
    }

    /// <summary>Stopwatch ticks the trigger pass took since the engine last reset it (once a frame).</summary>
    internal long OverlapTicks;

    public void Dispose()
    {
        _world.Dispose();
    }
}
