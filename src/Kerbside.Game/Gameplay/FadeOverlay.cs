using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// A dark overlay that dips in and fades to clear once shown and stays shown (clear), as the fade of an authored
/// animation would; nothing has to hide it again. It never goes fully black: a cut between two views should
/// soften the change, not blank the screen.
/// </summary>
public sealed class FadeOverlay : Behaviour
{
    public float Seconds { get; set; } = 1.2f;

    /// <summary>The darkest the overlay gets (its alpha), reached a moment after it is shown.</summary>
    public float Darkest { get; set; } = 0.6f;

    /// <summary>Seconds to reach the darkest, out of <see cref="Seconds"/>.</summary>
    public float DipSeconds { get; set; } = 0.15f;

    private float _age;

    protected override void OnEnabled()
    {
        _age = 0;
        Apply();
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        Apply();
    }

    /// <summary>The overlay's alpha at an age since it was shown.</summary>
    public float AlphaAt(float age)
    {
        var dip = Math.Clamp(DipSeconds, 0f, Seconds);
        var a = age < dip ? age / dip : 1f - (age - dip) / MathF.Max(1e-3f, Seconds - dip);
        return Math.Clamp(a, 0f, 1f) * Math.Clamp(Darkest, 0f, 1f);
    }

    private void Apply()
    {
        if (SceneObject.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(AlphaAt(_age));
    }
}
