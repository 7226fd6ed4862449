using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>Nudges a slider from buttons, so keyboard players can set it too.</summary>
public sealed class SliderStepper : Behaviour
{
    public Slider Slider { get; set; } = null!;
    public float Step { get; set; } = 0.1f;

    public void Down() => Slider.Value = MathF.Round((Slider.Value - Step) / Step) * Step;

    public void Up() => Slider.Value = MathF.Round((Slider.Value + Step) / Step) * Step;
}
