namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Things hung in the view (signs over the road) fade out as the camera comes up to them, so a camera passing
/// through one never shows it cut open by the near plane.
/// </summary>
public static class NearFade
{
    /// <summary>Opacity 0..1 of a thing of a size (m) at a distance from the eye: clear from twice its size, gone inside it.</summary>
    public static float Alpha(float distance, float size)
    {
        var s = MathF.Max(0.1f, size);
        return Math.Clamp((distance - s) / s, 0f, 1f);
    }
}
