using System.Numerics;

namespace Kerbside.Platform.Scenes;

/// <summary>
/// A collision volume on a scene object, as a behaviour's trigger events report it. Its shape and its part in the
/// simulation are the physics', whose colliders (box, sphere, mesh) derive from it. A trigger only reports overlaps.
/// </summary>
public abstract class Collider : Component
{
    // Only the physics' own shapes are colliders.
    private protected Collider() { }

    public bool IsTrigger;

    /// <summary>Offset of the volume from the object's origin, in local units.</summary>
    public Vector3 Center;

    public float Friction = 0.6f;

    /// <summary>
    /// Whether this trigger's overlaps also reach the behaviours on its rigid body's object. A seat inside a bus
    /// turns it off, so the bus does not see every zone twice (once through its own volume, once through a seat).
    /// </summary>
    public bool ReportToBody = true;

    /// <summary>
    /// An object this trigger works for (a look-ahead volume in front of a vehicle that has no rigid body): its
    /// overlaps also reach that object's behaviours, and it never meets that object's own colliders.
    /// </summary>
    public SceneObject? ReportTo;
}
