/*
 * Answers spatial queries on demand: a ray cast searches the simulation's tree and maps the shape
 * it hits back to a collider through _shapeOwners, while the box query tests each registered
 * collider directly, which is why it also sees triggers.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Kerbside.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Platform.Physics;

/// <summary>Ray casts and box overlap queries.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<Shape, ShapeCollider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    /// <summary>
    /// Set only while a cast runs, because the shared filter takes no such argument; casts must not
    /// overlap.
    /// </summary>
    private JBody? _rayIgnore;

    /// <summary>The nearest solid collider along a ray (triggers are never hit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, RigidBody? ignore = null)
    {
        hit = default;
        // Directions shorter than 1e-6 count as a miss, as normalizing zero gives NaN.
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        _rayIgnore = ignore?.Body;
        var found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not Shape shape || !_shapeOwners.TryGetValue(shape, out var owner)) return false;
        // Since dir has unit length, lambda is the distance: direction (0,0,5) towards a wall 10
        // away gives 10, not 2.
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
            // Appends without clearing, so a reused list keeps its earlier entries.
            if (Obb.Overlaps(box, w)) into.Add(c);
        }
    }
}
