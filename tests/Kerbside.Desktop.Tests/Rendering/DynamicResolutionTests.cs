using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>Dynamic resolution's controller, fed frame times against a 15 ms budget.</summary>
public class DynamicResolutionTests
{
    private static DynamicResolution Controller(float max = 0.8f) => new() { BudgetMs = 15, MaxScale = max };

    private static void Feed(DynamicResolution c, double ms, int frames)
    {
        for (var i = 0; i < frames; i++) c.Frame(ms);
    }

    // Frame time, frames of it, where the scale ends: below the start, at it, or at the lowest.
    [Theory]
    [InlineData(20.0, DynamicResolution.Window, "down")]
    [InlineData(60.0, DynamicResolution.Window * 40, "lowest")]
    [InlineData(14.0, DynamicResolution.Window * 10, "held")]
    [InlineData(8.0, DynamicResolution.Window * 10, "held")]
    [InlineData(20.0, DynamicResolution.Window - 1, "held")]
    public void Slow_frames_bring_the_scale_down_and_fast_ones_never_take_it_past_the_chosen_one(double ms, int frames, string end)
    {
        var c = Controller();
        Feed(c, ms, frames);
        switch (end)
        {
            case "down":
                Assert.InRange(c.Scale, DynamicResolution.MinScale, 0.79f);
                break;
            case "lowest":
                Assert.Equal(DynamicResolution.MinScale, c.Scale);
                break;
            default:
                Assert.Equal(0.8f, c.Scale);
                break;
        }
    }

    [Fact]
    public void Once_the_frames_are_fast_again_the_scale_climbs_back_to_the_chosen_one()
    {
        var c = Controller();
        Feed(c, 40, DynamicResolution.Window * 20);
        var low = c.Scale;
        Assert.True(low < 0.6f, $"scale {low} after slow frames");
        Feed(c, 8, DynamicResolution.Window);
        Assert.InRange(c.Scale, low + 0.001f, 0.8f);
        Feed(c, 8, DynamicResolution.Window * 40);
        Assert.Equal(0.8f, c.Scale);
    }

    [Fact]
    public void One_hitch_among_fast_frames_moves_nothing_and_frames_near_the_budget_hold_the_scale()
    {
        var c = Controller();
        Feed(c, 40, DynamicResolution.Window * 2);
        var scale = c.Scale;
        // Just under the budget: neither room to grow nor a need to shrink.
        for (var i = 0; i < DynamicResolution.Window * 10; i++) c.Frame(i % DynamicResolution.Window == 3 ? 500 : 13.5);
        Assert.Equal(scale, c.Scale);
    }

    [Fact]
    public void A_new_chosen_scale_is_taken_at_once_and_bad_times_are_ignored()
    {
        var c = Controller();
        Feed(c, 40, DynamicResolution.Window * 5);
        c.MaxScale = 0.6f;
        Assert.Equal(0.6f, c.Scale);
        c.MaxScale = 2f;
        Assert.Equal(1f, c.Scale);
        Feed(c, double.NaN, DynamicResolution.Window * 3);
        Feed(c, -5, DynamicResolution.Window * 3);
        Assert.Equal(1f, c.Scale);
    }
}
