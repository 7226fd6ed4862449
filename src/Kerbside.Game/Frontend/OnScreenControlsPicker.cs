using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// The choice of when the on-screen driving controls show: with the pointer (auto), always or never. It applies at
/// once, is kept with the display settings, and the stored choice is the one lit.
/// </summary>
public sealed class OnScreenControlsPicker : Behaviour
{
    /// <summary>In <see cref="OnScreenControls"/> order: auto, always, never.</summary>
    public Image[] Faces { get; set; } = [];
    public Rgba Chosen { get; set; } = new(1f, 0.76f, 0.12f);
    public Rgba Plain { get; set; } = new(0.13f, 0.42f, 0.86f);

    public void AutoBtn() => Choose(OnScreenControls.Auto);

    public void AlwaysBtn() => Choose(OnScreenControls.Always);

    public void NeverBtn() => Choose(OnScreenControls.Never);

    private void Choose(OnScreenControls choice)
    {
        Engine.Display.OnScreenControls = choice;
        Engine.Display.Save(Prefs);
    }

    protected override void OnFrame()
    {
        var chosen = (int)Engine.Display.OnScreenControls;
        for (var i = 0; i < Faces.Length; i++) Faces[i].Color = i == chosen ? Chosen : Plain;
    }
}
