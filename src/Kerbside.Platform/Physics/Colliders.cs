using System.Numerics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Physics;

/// <summary>
/// A collider with a shape. A solid one takes part in the simulation when it belongs to a rigid body (on its object
/// or an ancestor) or sits on a static object; any other solid collider (a walking passenger, a traffic car moved
/// along a path) only reports overlaps with triggers. Overlap events need at least one trigger in the pair.
/// </summary>
public abstract class ShapeCollider : Collider
{
    private static int _nextId;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal RigidBody? AttachedBody;
    internal Jitter2.Collision.Shapes.RigidBodyShape? Shape;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal int StaticVersion = -1;
    internal Obb WorldBox;
    internal int BoxVersion = -1;
    internal bool ListedAsTrigger;
    internal bool OnStaticObject;

    /// <summary>Marks the collider as already taken in one nearby query of the trigger pass.</summary>
    internal int QueryStamp;
    private Vector3 _boxCenter;
    private Vector3 _boxDims;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedRigidBody => AttachedBody ?? BodyAbove();

    private RigidBody? _bodyAbove;
    private int _bodyAboveHierarchy = -1;
    private int _bodyAboveComponents = -1;

    // The trigger pass asks for the body of every collider each step: the walk up the parents is made again only
    // after an object moved in the hierarchy or gained a component. A destroyed object is cut from its parents.
    private RigidBody? BodyAbove()
    {
        var o = SceneObject;
        if (o.IsDestroyed) return o.GetComponentInParent<RigidBody>();
        var versions = Engine.Versions;
        if (_bodyAboveHierarchy != versions.Hierarchy || _bodyAboveComponents != versions.Components)
        {
            _bodyAbove = o.GetComponentInParent<RigidBody>();
            _bodyAboveHierarchy = versions.Hierarchy;
            _bodyAboveComponents = versions.Components;
        }
        return _bodyAbove;
    }

    internal abstract Obb ComputeWorldBox();

    /// <summary>The collider's own size values, so a changed size refreshes the cached box.</summary>
    internal abstract Vector3 Dimensions { get; }

    /// <summary>Recomputes the world box only when the transform or the size changed since the last time.</summary>
    internal void RefreshWorldBox()
    {
        var dims = Dimensions;
        if (BoxVersion == Transform.Version && _boxCenter == Center && _boxDims == dims) return;
        WorldBox = ComputeWorldBox();
        // Read after computing: computing refreshes the world pose, and the version only grows on later changes.
        BoxVersion = Transform.Version;
        _boxCenter = Center;
        _boxDims = dims;
    }

    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreateShape(Vector3 scale);

    internal override void LiveChanged(bool live)
    {
        if (live) Engine.Physics.Add(this);
        else Engine.Physics.Remove(this);
    }

    internal override void Removed() => Engine.Physics.Remove(this);
}

public sealed class BoxCollider : ShapeCollider
{
    /// <summary>Full extents in local units.</summary>
    public Vector3 Size = Vector3.One;

    internal override Vector3 Dimensions => Size;

    internal override Obb ComputeWorldBox()
    {
        var t = Transform;
        return new Obb(t.TransformPoint(Center), t.Rotation, Size * 0.5f * Abs(t.LossyScale));
    }

    internal override Jitter2.Collision.Shapes.RigidBodyShape CreateShape(Vector3 scale) =>
        new Jitter2.Collision.Shapes.BoxShape(Vector3.Max(Size * Abs(scale), new Vector3(0.01f)));

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

public sealed class SphereCollider : ShapeCollider
{
    public float Radius = 0.5f;

    internal override Vector3 Dimensions => new(Radius, 0, 0);

    internal override Obb ComputeWorldBox()
    {
        var t = Transform;
        var s = t.LossyScale;
        var r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new Obb(t.TransformPoint(Center), Quaternion.Identity, new Vector3(r), sphere: true);
    }

    internal override Jitter2.Collision.Shapes.RigidBodyShape CreateShape(Vector3 scale) =>
        new Jitter2.Collision.Shapes.SphereShape(MathF.Max(0.01f, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))));
}

/// <summary>A static triangle mesh (kerbs, ramps). Overlap tests use its bounding box.</summary>
public sealed class MeshCollider : ShapeCollider
{
    public MeshData? Mesh;

    internal override Vector3 Dimensions => Mesh == null ? Vector3.Zero : new Vector3(Mesh.VertexCount, Mesh.Version, Mesh.GetHashCode());

    internal override Obb ComputeWorldBox()
    {
        var t = Transform;
        if (Mesh == null || Mesh.VertexCount == 0) return new Obb(t.Position, t.Rotation, Vector3.Zero);
        var (min, max) = Mesh.Bounds();
        return new Obb(t.TransformPoint((min + max) * 0.5f), t.Rotation, (max - min) * 0.5f * Vector3.Abs(t.LossyScale));
    }

    internal override Jitter2.Collision.Shapes.RigidBodyShape CreateShape(Vector3 scale) =>
        throw new NotSupportedException("Mesh colliders are added as triangle shapes.");

    internal IEnumerable<Jitter2.Collision.Shapes.TriangleShape> CreateTriangles(Matrix4x4 world)
    {
        var mesh = Mesh!;
        var verts = new Jitter2.LinearMath.JVector[mesh.VertexCount];
        for (var i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(mesh.Positions[i], world);
        var indices = new int[mesh.Indices.Length];
        for (var i = 0; i < indices.Length; i++) indices[i] = mesh.Indices[i];
        var jm = new Jitter2.Collision.Shapes.TriangleMesh(verts, indices, true);
        return Jitter2.Collision.Shapes.TriangleShape.CreateAllShapes(jm);
    }
}

/// <summary>An oriented box (or a sphere) in world space, for the overlap pass.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 Half;
    public readonly bool IsSphere;
    public readonly Vector3 AabbMin;
    public readonly Vector3 AabbMax;

    public Obb(Vector3 center, Quaternion rotation, Vector3 half, bool sphere = false)
    {
        Center = center;
        Rotation = rotation;
        Half = half;
        IsSphere = sphere;
        if (sphere)
        {
            AabbMin = center - half;
            AabbMax = center + half;
            return;
        }
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        AabbMin = center - ext;
        AabbMax = center + ext;
    }

    public bool AabbOverlaps(in Obb o) =>
        AabbMin.X <= o.AabbMax.X && AabbMax.X >= o.AabbMin.X &&
        AabbMin.Y <= o.AabbMax.Y && AabbMax.Y >= o.AabbMin.Y &&
        AabbMin.Z <= o.AabbMax.Z && AabbMax.Z >= o.AabbMin.Z;

    public static bool Overlaps(in Obb a, in Obb b)
    {
        if (!a.AabbOverlaps(b)) return false;
        if (a.IsSphere && b.IsSphere) return Vector3.DistanceSquared(a.Center, b.Center) <= (a.Half.X + b.Half.X) * (a.Half.X + b.Half.X);
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in Obb s, in Obb box)
    {
        var local = Vector3.Transform(s.Center - box.Center, Quaternion.Inverse(box.Rotation));
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.DistanceSquared(local, clamped) <= s.Half.X * s.Half.X;
    }

    // Separating-axis test of two oriented boxes.
    private static bool BoxBox(in Obb a, in Obb b)
    {
        Span<Vector3> au = stackalloc Vector3[3];
        Span<Vector3> bu = stackalloc Vector3[3];
        Axes(a.Rotation, au);
        Axes(b.Rotation, bu);
        Span<float> ah = stackalloc float[] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> bh = stackalloc float[] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-5f;
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(au[i], bu[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[] { Vector3.Dot(d, au[0]), Vector3.Dot(d, au[1]), Vector3.Dot(d, au[2]) };
        for (var i = 0; i < 3; i++)
        {
            var rb = bh[0] * absR[i * 3] + bh[1] * absR[i * 3 + 1] + bh[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ah[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ah[0] * absR[j] + ah[1] * absR[3 + j] + ah[2] * absR[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + bh[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ah[i1] * absR[i2 * 3 + j] + ah[i2] * absR[i1 * 3 + j];
                var rb = bh[j1] * absR[i * 3 + j2] + bh[j2] * absR[i * 3 + j1];
                var tt = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }
        return true;
    }

    private static void Axes(Quaternion q, Span<Vector3> into)
    {
        into[0] = Vector3.Transform(Vector3.UnitX, q);
        into[1] = Vector3.Transform(Vector3.UnitY, q);
        into[2] = Vector3.Transform(Vector3.UnitZ, q);
    }
}
