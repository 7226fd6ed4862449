using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Tests.Frontend;

/// <summary>The render scale as stored and read back, kept in range.</summary>
public class RenderScaleTests
{
    // Stored value, what is read (0: none chosen), whether a line says why it was dropped.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(50, 50, false)]
    [InlineData(85, 85, false)]
    [InlineData(100, 100, false)]
    [InlineData(49, 0, true)]
    [InlineData(101, 0, true)]
    [InlineData(-20, 0, true)]
    [InlineData(int.MaxValue, 0, true)]
    public void A_stored_render_scale_outside_the_range_gives_the_quality_levels_own(int stored, int read, bool reported)
    {
        using var host = MenuHost.AtMenu();
        host.Prefs.SetInt(DisplaySettings.RenderScaleKey, stored);
        var lines = new List<string>();
        var d = new DisplaySettings();
        d.Load(host.Prefs, lines.Add);
        Assert.Equal(read, d.RenderScale);
        Assert.Equal(read == 0 ? DisplaySettings.DefaultRenderScale(1) : read, d.RenderScaleFor(1));
        Assert.Equal(reported, lines.Any(l => l.Contains("render scale", StringComparison.Ordinal)));
    }

    // Asked, kept: in steps of five, within 50 to 100; 0 hands the choice back to the quality level.
    [Theory]
    [InlineData(30, 50)]
    [InlineData(72, 70)]
    [InlineData(73, 75)]
    [InlineData(130, 100)]
    [InlineData(0, 0)]
    public void A_render_scale_set_is_kept_in_range_and_in_steps(int asked, int kept)
    {
        var d = new DisplaySettings { RenderScale = asked };
        Assert.Equal(kept, d.RenderScale);
    }
}
