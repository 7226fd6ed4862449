using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Audio;

/// <summary>
/// The master volume's slider in a settings panel: it shows the stored volume whenever its panel opens and stores
/// each change at once, so the whole mix follows the slider while the player moves it.
/// </summary>
public sealed class MasterVolumeSlider : Behaviour
{
    public Slider Slider = null!;

    protected internal override void OnEnabled()
    {
        if (Slider != null) Slider.Value = AudioMixer.StoredMaster(Prefs);
    }

    protected internal override void OnFrame()
    {
        var v = Slider.Value;
        if (!Prefs.Floats.TryGetValue(AudioMixer.MasterKey, out var stored) || !stored.Equals(v)) Prefs.SetFloat(AudioMixer.MasterKey, v);
    }
}
