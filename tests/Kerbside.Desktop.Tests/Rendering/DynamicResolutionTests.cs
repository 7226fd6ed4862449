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
        for (var i = 0; i < DynamicResolution.Window * 10; i++) c.Frame(i % DynamicResolution.Window == 3 ? 500 : 14.2);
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

    // Climbs on fast frames until the scale stops changing, and says how many windows that took.
    private static int ClimbUntilStill(DynamicResolution c, int limitWindows)
    {
        for (var w = 1; w <= limitWindows; w++)
        {
            var before = c.Scale;
            Feed(c, 8, DynamicResolution.Window);
            if (c.Scale == before) return w;
        }
        return limitWindows;
    }

    [Fact]
    public void A_full_picture_that_needs_no_pass_is_left_when_too_slow_and_tried_again_only_after_a_wait_that_doubles()
    {
        var c = new DynamicResolution { BudgetMs = 15, MaxScale = 1f, FullIsPassFree = true };
        Feed(c, 20, DynamicResolution.Window);
        Assert.True(c.Scale < 1f, $"scale {c.Scale} after slow full frames");

        // Fast frames bring it just under the full picture, and it waits there before trying the full one.
        ClimbUntilStill(c, 100);
        Assert.Equal(1f - DynamicResolution.BelowFull, c.Scale, 3);
        var waited = 0;
        while (c.Scale < 1f && waited < DynamicResolution.LongestRetry * 2)
        {
            Feed(c, 8, DynamicResolution.Window);
            waited++;
        }
        Assert.Equal(1f, c.Scale);
        Assert.InRange(waited, DynamicResolution.RetryWindows - 1, DynamicResolution.RetryWindows + 1);

        // Still too slow at full: down again, and the next try waits twice as long.
        Feed(c, 20, DynamicResolution.Window);
        Assert.True(c.Scale < 1f);
        ClimbUntilStill(c, 100);
        waited = 0;
        while (c.Scale < 1f && waited < DynamicResolution.LongestRetry * 2)
        {
            Feed(c, 8, DynamicResolution.Window);
            waited++;
        }
        Assert.InRange(waited, 2 * DynamicResolution.RetryWindows - 1, 2 * DynamicResolution.RetryWindows + 1);
    }

    [Fact]
    public void A_full_picture_fast_enough_is_never_left_and_a_new_scene_starts_at_it_again()
    {
        var c = new DynamicResolution { BudgetMs = 15, MaxScale = 1f, FullIsPassFree = true };
        Feed(c, 12, DynamicResolution.Window * 50);
        Assert.Equal(1f, c.Scale);
        Feed(c, 20, DynamicResolution.Window * 3);
        Assert.True(c.Scale < 1f);
        c.Reset();
        Assert.Equal(1f, c.Scale);
        // After a reset the full picture is not held back: the first slow stretch starts the waits afresh.
        Feed(c, 20, DynamicResolution.Window);
        ClimbUntilStill(c, 100);
        var waited = 0;
        while (c.Scale < 1f && waited < DynamicResolution.LongestRetry * 2)
        {
            Feed(c, 8, DynamicResolution.Window);
            waited++;
        }
        Assert.InRange(waited, DynamicResolution.RetryWindows - 1, DynamicResolution.RetryWindows + 1);
    }

    // A frame with a part that does not grow with the pixels (the game's own work, the final pass): 9 ms of it and
    // 10 ms of fill at full size, against a 15 ms budget. The scale that fits is about 0.72.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_with_a_large_fixed_part_settles_near_the_scale_that_fits_and_is_not_ratcheted_down_by_hitches(bool hitches)
    {
        var c = new DynamicResolution { BudgetMs = 15, MaxScale = 1f };
        double Cost(float scale) => 9 + 10 * scale * scale;
        var lowest = 1f;
        for (var w = 0; w < 400; w++)
        {
            // Every seventh window, if asked, a stretch of slow frames (a busy corner of the city).
            var extra = hitches && w % 7 == 3 ? 1.3 : 1.0;
            Feed(c, Cost(c.Scale) * extra, DynamicResolution.Window);
            if (w > 100) lowest = MathF.Min(lowest, c.Scale);
        }
        Assert.InRange(c.Scale, 0.62f, 0.76f);
        Assert.InRange(lowest, 0.55f, 0.76f);
        Assert.True(Cost(c.Scale) <= 15, $"{Cost(c.Scale):F2} ms at scale {c.Scale:F2}");
    }
}
