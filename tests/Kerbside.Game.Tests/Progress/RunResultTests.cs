/*
 * Checks two things a run is rated by: the medal that RunResult.Judge gives a tally against its
 * level's marks, and the comfort level that ComfortMeter keeps during the ride. The medal tests
 * are tables around one set of marks, with rows placed on or just beside a limit. The meter tests
 * feed accelerations in small fixed steps through Ride, add kerbs and knocks directly, and then
 * read Level or Average.
 */
using Kerbside.Game.Gameplay;
using Kerbside.Game.Progress;

namespace Kerbside.Game.Tests.Progress;

/// <summary>How a completed run is judged against its level's marks, and how the comfort meter reads a ride.</summary>
public sealed class RunResultTests
{
    /// <summary>
    /// Times are upper limits and comforts are lower ones, and both include the mark itself: 100
    /// seconds with comfort 60 is still silver, 80 with 85 is gold.
    /// </summary>
    private static readonly LevelMarks Marks = new(SilverSeconds: 100, GoldSeconds: 80, SilverComfort: 60, GoldComfort: 85);

    /// <summary>
    /// The lowest mark decides: gold time with comfort 84 is one short of 85 and gives silver. A
    /// hit bars gold but not silver, unless GoldDamageFree is off. Without marks, even 5000 seconds
    /// and nine kerbs earn gold.
    /// </summary>
    public static TheoryData<string, RunTally, LevelMarks, Medal> Runs() => new()
    {
        { "slow", new RunTally { Seconds = 120, Comfort = 95 }, Marks, Medal.Bronze },
        { "fast but rough", new RunTally { Seconds = 70, Comfort = 40 }, Marks, Medal.Bronze },
        { "silver time and comfort", new RunTally { Seconds = 100, Comfort = 60 }, Marks, Medal.Silver },
        { "gold time, silver comfort", new RunTally { Seconds = 70, Comfort = 84 }, Marks, Medal.Silver },
        { "gold on every mark", new RunTally { Seconds = 80, Comfort = 85 }, Marks, Medal.Gold },
        { "gold marks with one kerb", new RunTally { Seconds = 70, Comfort = 95, KerbHits = 1 }, Marks, Medal.Silver },
        { "gold marks with one car", new RunTally { Seconds = 70, Comfort = 95, CarHits = 1 }, Marks, Medal.Silver },
        { "a level that lets gold knock", new RunTally { Seconds = 70, Comfort = 95, WallHits = 3 }, Marks with { GoldDamageFree = false }, Medal.Gold },
        { "nobody aboard: comfort does not count", new RunTally { Seconds = 70, Comfort = null }, Marks, Medal.Gold },
        { "no marks set", new RunTally { Seconds = 5000, Comfort = 0, KerbHits = 9 }, LevelMarks.None, Medal.Gold },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_earns_the_best_medal_whose_marks_it_meets(string run, RunTally tally, LevelMarks marks, Medal expected) =>
        Assert.True(RunResult.Judge(tally, marks).Medal == expected, $"{run}: {RunResult.Judge(tally, marks).Medal}, expected {expected}");

    /// <summary>
    /// Rounding to tenths must carry: 59.96 becomes 1:00.0, not 0:60.0. Minutes run on past the
    /// hour, so 3723.44 seconds, 62 × 60 + 3.44, reads 62:03.4.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(29.34, "0:29.3")]
    [InlineData(59.96, "1:00.0")]
    [InlineData(3723.44, "62:03.4")]
    [InlineData(-1, "-")]
    [InlineData(double.NaN, "-")]
    public void Times_read_as_minutes_seconds_and_tenths(double seconds, string shown) => Assert.Equal(shown, RunResult.Clock(seconds));

    /// <summary>
    /// A null problem means the marks are accepted; otherwise the text is a fragment the message
    /// must contain. The second row asks 100 seconds for gold but 80 for silver, which would make
    /// gold the easier one.
    /// </summary>
    [Theory]
    [InlineData(80, 100, 60, 85, null)]
    [InlineData(100, 80, 60, 85, "gold's time")]
    [InlineData(80, 100, 90, 85, "gold's comfort")]
    [InlineData(0, 100, 60, 85, "positive")]
    [InlineData(80, 100, 60, 120, "0 to 100")]
    public void Marks_where_gold_is_easier_than_silver_are_refused(double gold, double silver, int silverComfort, int goldComfort, string? problem)
    {
        // The record takes silver before gold, while the rows above list gold's time first;
        // swapping the two here would turn each time case round.
        var found = new LevelMarks(silver, gold, silverComfort, goldComfort).Problem();
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}

public sealed class ComfortMeterTests
{
    /// <summary>
    /// Fifty steps a second, so a two-second ride is about a hundred steps.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>Rides a steady acceleration for some seconds; what comfort is left.</summary>
    private static float Ride(ComfortMeter m, float seconds, float along, float across = 0, bool aboard = true)
    {
        for (var t = 0f; t < seconds; t += Dt) m.Step(Dt, along, across, aboard);
        return m.Level;
    }

    /// <summary>
    /// Negative along is braking, positive is pulling away. The rows put the braking limit between
    /// 1.2 and 2.5, the pulling limit between 1.8 and 3 and the cornering limit between 1.2 and 3.
    /// </summary>
    [Theory]
    [InlineData(-7f, 0f, true)] // the full brake
    [InlineData(-2.5f, 0f, true)]
    [InlineData(-1.2f, 0f, false)] // a gentle stop
    [InlineData(1.8f, 0f, false)] // pulling away on a light pedal
    [InlineData(3f, 0f, true)] // flooring it
    [InlineData(0f, 1.2f, false)] // a corner taken easily
    [InlineData(0f, -3f, true)] // a corner taken fast, either way
    public void Only_a_pull_beyond_the_standing_passengers_limits_costs_comfort(float along, float across, bool costs)
    {
        // Two seconds is long enough for a pull over the limit to cost more than one point; a pull
        // within it must leave the level exactly full.
        var level = Ride(new ComfortMeter(), 2, along, across);
        if (costs) Assert.True(level < ComfortMeter.Full - 1, $"{level}");
        else Assert.Equal(ComfortMeter.Full, level);
    }

    [Fact]
    public void A_hard_stop_shows_for_a_while_and_smooth_riding_wins_it_back_slowly()
    {
        var m = new ComfortMeter();
        var after = Ride(m, 2, -7);
        Assert.True(after < 80, $"{after}");
        var soon = Ride(m, 5, 0);
        // Recovery is slow but not absent: five smooth seconds win back between one and ten
        // points, and two minutes fill the meter without overshooting it.
        Assert.InRange(soon, after + 1, after + 10);
        Ride(m, 120, 0);
        Assert.Equal(ComfortMeter.Full, m.Level);
    }

    [Fact]
    public void An_empty_bus_upsets_nobody_and_counts_no_comfort()
    {
        var m = new ComfortMeter();
        // The same hard braking that costs comfort with people aboard. Average stays null rather
        // than full, the value for which the medal table leaves comfort out.
        Ride(m, 3, -7, aboard: false);
        m.Kerb(40, aboard: false);
        m.Knock(5, aboard: false);
        Assert.Equal(ComfortMeter.Full, m.Level);
        Assert.Null(m.Average);
    }

    [Fact]
    public void Kerbs_and_knocks_jolt_harder_the_harder_they_are_and_the_run_reads_the_comfort_over_the_ride()
    {
        var slow = new ComfortMeter();
        var fast = new ComfortMeter();
        slow.Kerb(5, aboard: true);
        fast.Kerb(40, aboard: true);
        Assert.True(fast.Level < slow.Level && slow.Level < ComfortMeter.Full);
        var knock = new ComfortMeter();
        knock.Knock(6, aboard: true);
        // A knock of 6 must take at least 15 points at one blow.
        Assert.True(knock.Level <= ComfortMeter.Full - 15, $"{knock.Level}");

        // Half the ride smooth at full comfort, half after a jolt: the run reads between the two.
        var m = new ComfortMeter();
        Ride(m, 10, 0);
        m.Knock(20, aboard: true);
        // Read right after the knock, at the lowest point of the ride. The average must lie from
        // there up to 99, so it can be neither a full score nor something below the worst moment.
        var low = m.Level;
        Ride(m, 10, 0);
        Assert.InRange(m.Average!.Value, (int)low, 99);
    }
}
