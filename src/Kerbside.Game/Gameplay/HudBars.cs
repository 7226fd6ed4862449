using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// Draws a display-only slider's value as a bar of its own that turns from the full colour towards the empty one
/// as the value runs low (fuel, coins).
/// </summary>
public sealed class BarFollower : Behaviour
{
    public Slider? Slider { get; set; }
    public Image? Fill { get; set; }
    public Rgba Full { get; set; }
    public Rgba Empty { get; set; }

    protected override void OnFrame() => Follow();

    protected override void OnEnabled() => Follow();

    private void Follow()
    {
        if (Slider == null || Fill == null) return;
        var v = Math.Clamp(Slider.NormalizedValue, 0f, 1f);
        Fill.FillAmount = v;
        // Full colour down to a third, then towards the empty colour.
        var t = Math.Clamp((0.35f - v) / 0.35f, 0f, 1f);
        Fill.Color = Rgba.Lerp(Full, Empty, t);
    }
}

/// <summary>Writes a slider's value as "n / max" beside it.</summary>
public sealed class SliderReadout : Behaviour
{
    public Slider? Slider { get; set; }
    public Text? Text { get; set; }
    private int _shown = -1;

    protected override void OnFrame()
    {
        if (Slider == null || Text == null) return;
        var v = (int)MathF.Round(Slider.Value);
        if (v == _shown) return;
        _shown = v;
        Text.Value = $"{v} / {(int)Slider.MaxValue}";
    }
}
