using Kerbside.Desktop.Bench;

namespace Kerbside.Desktop.Tests;

/// <summary>The game's own benchmark: its figures, and a real run that drives and reports every stage.</summary>
public class BenchTests
{
    [Theory]
    [InlineData(50, 50)]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(0, 1)]
    [InlineData(0.5, 1)]
    public void Percentiles_are_nearest_rank_of_unsorted_values(double p, double expected)
    {
        var values = Enumerable.Range(1, 100).Select(i => (double)i).Reverse().ToArray();

        Assert.Equal(expected, BenchRecorder.Percentile(values, p));
    }

    [Fact]
    public void No_values_give_zero() => Assert.Equal(0, BenchRecorder.Percentile([], 99));

    [Fact]
    public void Summary_keeps_the_load_frame_out_of_the_settled_worst_and_names_the_hitch()
    {
        var bench = new BenchRecorder();
        // The scene's first frame builds it; then a second of steady frames with one hitch at frame 71.
        bench.Add(new FrameSample { FrameMs = 400, AllocatedBytes = 1_000_000, SceneSeconds = 0 });
        for (var i = 1; i <= 120; i++)
        {
            var hitch = i == 70;
            bench.Add(new FrameSample
            {
                FrameMs = hitch ? 60 : 10,
                SwapMs = hitch ? 45 : 6,
                AllocatedBytes = 0,
                SceneSeconds = i / 60.0,
                Driving = i > 60,
            });
        }

        var text = bench.Summary("test");

        Assert.Contains("121 frames", text);
        Assert.Contains("median 10.00 ms", text);
        Assert.Contains("worst 400.0 ms (frame 1)", text);
        Assert.Contains("worst after 1 s 60.0 ms (frame 71)", text);
        Assert.Contains("while driving: 60 frames", text);
        Assert.True(text.IndexOf("while driving", StringComparison.Ordinal) < text.IndexOf("all frames", StringComparison.Ordinal), "the driving figure comes first");
        Assert.Contains("0 after 1 s", text);
        Assert.Contains("slow frame 71: 60.0 ms", text);
        Assert.Contains("swap 45.0", text);
    }

    // Three seconds of the clock, not a number of frames: the game's time follows the real one, and the bus must
    // have had time to pull away however fast the frames come.
    [WindowFact]
    public void A_bench_run_drives_the_bus_and_reports_each_stage()
    {
        // Long enough for the first frame (the city's light is baked then) and a few seconds of driving on a busy machine.
        var r = ProgramRunner.Run("--data-dir", ProgramRunner.TempDir(), "--free-drive", "--bench", "--seconds", "8", "--size", "640x360");

        Assert.Equal(0, r.ExitCode);
        foreach (var stage in new[] { "update", "physics", "triggers", "scene walk", "mirror 1", "mirror 2", "scene draw", "hud", "swap" })
            Assert.Matches($@"\n  {stage} +median", r.Output);
        Assert.Contains("while driving:", r.Output);
        Assert.Matches(@"first frame of 'FreeDrive' \d+ ms after the process started", r.Output);
        Assert.Matches(@"peak resident \d+ MB", r.Output);
        var driven = System.Text.RegularExpressions.Regex.Match(r.Output, @"drive: (\d+) m driven");
        Assert.True(driven.Success, r.Output);
        Assert.True(int.Parse(driven.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, $"The bench's bus hardly moved: {driven.Value}");
        // The drive uses no pointer: the on-screen controls stay out of the way.
        var covered = System.Text.RegularExpressions.Regex.Match(r.Output, @"widgets cover (\d+\.\d) %");
        Assert.True(covered.Success, r.Output);
        Assert.True(double.Parse(covered.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) <= 12, r.Output);
    }

    [WindowFact]
    public void From_the_menu_the_bench_goes_through_to_a_level_and_times_its_loading()
    {
        var r = ProgramRunner.Run("--data-dir", ProgramRunner.TempDir(), "--bench", "--seconds", "12", "--size", "640x360");

        Assert.Equal(0, r.ExitCode);
        Assert.Matches(@"first frame of 'MainMenu' \d+ ms after the process started \(frame \d+\), resident \d+ MB", r.Output);
        Assert.Matches(@"first frame of 'GamePlay' \d+ ms after the level's button", r.Output);
    }

    [WindowFact]
    public void On_the_autopilot_s_career_the_bench_times_each_level_from_its_button()
    {
        // Stopped long before the career's end, which the autopilot reports as a failed run: only the figures count.
        var r = ProgramRunner.Run("--data-dir", ProgramRunner.TempDir(), "--autoplay", "--career", "--bench", "--seconds", "12", "--size", "640x360");

        Assert.Matches(@"first frame of 'GamePlay' \d+ ms after the level's button", r.Output);
    }
}
