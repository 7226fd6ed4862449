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
}
