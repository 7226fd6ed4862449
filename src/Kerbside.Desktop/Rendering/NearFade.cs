namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Things hung in the view (signs over the road) fade out as the camera comes up to them, so a camera passing
/// through one never shows it cut open by the near plane.
/// </summary>
public static class NearFade
{
    /// <summary>
    /// Opacity 0..1 of a thing of a size (m) at a distance from the eye: solid from twice its size, gone within it.
    /// Small things count as 0.4 m, so even they are gone before the near plane (0.3 m) reaches them.
    /// </summary>
    public static float Alpha(float distance, float size)
    {
        var s = MathF.Max(0.4f, size);
        return Math.Clamp((distance - s) / s, 0f, 1f);
    }
}
