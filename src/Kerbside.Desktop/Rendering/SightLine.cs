using System.Numerics;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The chase camera keeps in front of walls, but a lamp post, a sign pole or a tree has no wall to keep in front
/// of: the city's own pieces are left out along a thin tube from the eye to the bus, so the bus is never hidden
/// behind one. The lit shader does the same sum per pixel; this is its rule, kept here to be tested.
/// </summary>
public static class SightLine
{
    /// <summary>How far round the line of sight (m) the city is left out: wider than a post or a trunk.</summary>
    public const float Radius = 0.8f;

    /// <summary>Left solid this close to the eye (m), so what brushes the near plane is not cut into view.</summary>
    public const float EyeMargin = 0.5f;

    /// <summary>
    /// Whether a point, given from the eye, lies in the tube to a target (also from the eye). Only the part
    /// between them counts: what is behind the eye or beyond the bus stays.
    /// </summary>
    public static bool Hides(Vector3 fromEye, Vector3 toTarget, float radius = Radius)
    {
        var length2 = toTarget.LengthSquared();
        if (radius <= 0 || length2 < 1e-6f) return false;
        var along = Vector3.Dot(fromEye, toTarget) / length2;
        var margin = EyeMargin / MathF.Sqrt(length2);
        if (along < margin || along > 1) return false;
        return Vector3.DistanceSquared(fromEye, toTarget * along) < radius * radius;
    }

    /// <summary>
    /// Whether the tube from an eye to a target (given from the eye) passes through a box, grown by the tube's
    /// radius: the pieces it misses are drawn without the cut, which a software renderer pays for per pixel.
    /// </summary>
    public static bool Crosses(Vector3 eye, Vector3 toTarget, Vector3 min, Vector3 max, float radius = Radius)
    {
        if (radius <= 0 || toTarget.LengthSquared() < 1e-6f) return false;
        var lo = min - new Vector3(radius);
        var hi = max + new Vector3(radius);
        float enter = 0, leave = 1;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = eye[axis];
            var d = toTarget[axis];
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo[axis] || o > hi[axis]) return false;
                continue;
            }
            var t1 = (lo[axis] - o) / d;
            var t2 = (hi[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        return true;
    }
}
