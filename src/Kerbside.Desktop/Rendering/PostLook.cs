using System.Numerics;
using Kerbside.Content.City;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The final pass's exposure and colour grade. The lit shader already tints the light of each time of day; this
/// is the film look on top: how bright, how contrasty and how colourful, with a colour in the shadows (lift) and
/// one in the highlights (gain).
/// </summary>
public readonly record struct PostLook(float Exposure, float Contrast, float Saturation, Vector3 Lift, Vector3 Gain)
{
    /// <summary>No grade at all: only the tone curve's shoulder.</summary>
    public static readonly PostLook Neutral = new(1f, 1f, 1f, Vector3.Zero, Vector3.One);

    public static PostLook For(DayTime? time) => time switch
    {
        // Crisp: cool shadows under a warm low sun.
        DayTime.Morning => new(1.03f, 1.05f, 1.06f, new Vector3(0f, 0.008f, 0.03f), new Vector3(1.03f, 1f, 0.96f)),
        // Bright and colourful.
        DayTime.Noon => new(1f, 1.08f, 1.12f, Vector3.Zero, Vector3.One),
        // Golden highlights.
        DayTime.Afternoon => new(1f, 1.05f, 1.05f, new Vector3(0.006f, 0.003f, 0f), new Vector3(1.03f, 1f, 0.95f)),
        // Orange light over purple shadows.
        DayTime.Dusk => new(1.12f, 1.04f, 1.02f, new Vector3(0.02f, 0f, 0.04f), new Vector3(1.06f, 0.97f, 0.9f)),
        // Opened up so the streets read, colour drained as the eye sees it, moonlit blue in the shadows.
        DayTime.Night => new(1.22f, 1.08f, 0.88f, new Vector3(0f, 0.01f, 0.035f), new Vector3(0.97f, 1f, 1.05f)),
        _ => Neutral,
    };
}
