/*
 * Checks that the settings panel's master slider starts at 1 on a fresh save, and that its down
 * button lowers both the stored preference and the engine's overall volume without touching the
 * music and effects keys.
 */
using Kerbside.Game.Progress;

namespace Kerbside.Game.Tests.Frontend;

public class MasterVolumeTests
{
    [Fact]
    public void The_menus_master_slider_starts_full_on_a_fresh_save_and_its_steps_turn_the_whole_mix_down()
    {
        using var host = MenuHost.AtMenu();
        host.Menu.Setting();
        host.Step();
        var slider = host.FindPath("Canvas/SettingPanel/Box/MasterSlider").GetComponent<Kerbside.Platform.Ui.Slider>()!;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, host.Engine.Audio.MasterVolume);

        host.PressPath("Canvas/SettingPanel/Box/MasterDown");
        host.PressPath("Canvas/SettingPanel/Box/MasterDown");
        host.Step();
        // Two presses take 1 to 0.8; the tolerance allows for float rounding in the steps.
        Assert.Equal(0.8f, host.Prefs.Get(PrefKeys.Master), 1e-5f);
        Assert.Equal(0.8f, host.Engine.Audio.MasterVolume, 1e-5f);
        // The two sliders of the description keep their own keys.
        Assert.Equal(0.5f, host.Prefs.GetFloat("Music"));
        Assert.Equal(0.5f, host.Prefs.GetFloat("Sfx"));
    }
}
