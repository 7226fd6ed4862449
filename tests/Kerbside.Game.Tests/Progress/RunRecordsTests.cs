/*
 * Checks what the saved game keeps between runs: best medal and best time per level, and career
 * totals of passengers, seconds and metres. Finished runs go in through Record and driving through
 * AddDriving, and the results are read back from the same RunRecords or from a second one over the
 * same store. Values that no run could have saved are written straight into the preferences to
 * show that reading treats them as absent and logs them once.
 */
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Tests.Progress;

/// <summary>Best medals, best times and the career's totals as the saved game keeps them.</summary>
public sealed class RunRecordsTests : IDisposable
{
    private readonly GameLog _log = new(null, echoToConsole: false);
    /// <summary>
    /// Store and log are shared by all readers within a test. xUnit builds the class anew for each
    /// test, so no record carries over to the next.
    /// </summary>
    private readonly PreferencesStore _prefs;
    private readonly RunRecords _records;

    public RunRecordsTests()
    {
        _prefs = new PreferencesStore(_log);
        _records = new RunRecords(_prefs, _log);
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The medal is handed in, not judged from the tally, so a test can pair any medal with any
    /// time.
    /// </summary>
    private static RunResult Run(Medal medal, double seconds, int passengers = 0) =>
        new(new RunTally { Seconds = seconds, Passengers = passengers }, medal, false, false);

    [Fact]
    public void A_better_medal_or_a_faster_time_replaces_the_stored_one_and_a_worse_one_does_not()
    {
        _records.Record(3, Run(Medal.Silver, 90, passengers: 4));
        // Medal and time are kept apart: this bronze run leaves the silver but lowers the time
        // from 90 to 70, and the gold run after it raises the medal without touching the 70.
        _records.Record(3, Run(Medal.Bronze, 70, passengers: 4));
        Assert.Equal(Medal.Silver, _records.MedalOf(3));
        Assert.Equal(70, _records.BestTimeOf(3)!.Value, 3);
        _records.Record(3, Run(Medal.Gold, 95));
        Assert.Equal(Medal.Gold, _records.MedalOf(3));
        Assert.Equal(70, _records.BestTimeOf(3)!.Value, 3);
        Assert.Equal(8, _records.TotalPassengers);
        // Other levels are untouched.
        Assert.Equal(Medal.None, _records.MedalOf(2));
        Assert.Null(_records.BestTimeOf(2));
        Assert.Equal((1, 0, 0), _records.MedalCounts(15));
    }

    [Fact]
    public void Driving_adds_up_over_runs()
    {
        _records.AddDriving(60, 500);
        _records.AddDriving(30.5, 250);
        // Negative seconds and NaN metres must add nothing. A single NaN in the sum would make
        // every later total NaN.
        _records.AddDriving(-5, double.NaN);
        Assert.Equal(90.5, _records.TotalSeconds, 3);
        Assert.Equal(750, _records.TotalMetres, 3);
    }

    /// <summary>
    /// One broken value per row, written as a whole number or a fraction; the other column is null
    /// and is skipped.
    /// </summary>
    public static TheoryData<string, int?, float?> Broken() => new()
    {
        { "Medal4", 7, null },
        { "Medal4", -1, null },
        { "BestTime4", null, -12f },
        { "DrivenSeconds", null, -3f },
        { "PassengersCarried", -20, null },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_value_no_run_could_leave_is_ignored_with_one_line(string key, int? whole, float? fraction)
    {
        if (whole is { } w) _prefs.SetInt(key, w);
        if (fraction is { } f) _prefs.SetFloat(key, f);
        // Read again and again, and by another reader as a second scene would: one line in all.
        foreach (var records in new[] { _records, _records, new RunRecords(_prefs, _log) })
        {
            Assert.Equal(Medal.None, records.MedalOf(4));
            Assert.Null(records.BestTimeOf(4));
            Assert.Equal(0, records.TotalSeconds);
            Assert.Equal(0, records.TotalPassengers);
        }
        // Looks for the key in double quotes. Single fails on no line as well as on two, so the
        // third reader, a new object, must not report the value again.
        Assert.Single(_log.Lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
        // A new run writes over the broken value.
        _records.Record(4, Run(Medal.Bronze, 50, passengers: 2));
        // The broken value counts as zero and not as a starting point: after -3 seconds the total
        // is 10, not 7, and after -20 passengers it is 2, not -18.
        _records.AddDriving(10, 10);
        Assert.Equal(Medal.Bronze, _records.MedalOf(4));
        Assert.Equal(50, _records.BestTimeOf(4)!.Value, 3);
        Assert.Equal(10, _records.TotalSeconds, 3);
        Assert.Equal(2, _records.TotalPassengers);
    }
}
