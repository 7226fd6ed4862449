/*
 * Runs the program with command-line options through ProgramRunner and judges it by exit code and
 * printed text. The replay tests work in two stages: a first run records a tape into a new
 * temporary folder, then a second run plays it back and compares outcome and final bus pose with
 * what the tape holds. The damage test edits the tape between the two stages.
 */
namespace Kerbside.Desktop.Tests;

/// <summary>The program playing itself, and taping and replaying what it played.</summary>
public sealed class AutoplayProgramTests
{
    [Fact]
    public void A_headless_career_plays_all_fifteen_levels_through_the_menu()
    {
        var r = ProgramRunner.Run("--headless", "--autoplay", "--career");
        // Keeps the program's one result line per level, in the order played, so the count, the
        // wording and the last level can be checked separately.
        var lines = r.Output.Split('\n').Where(l => l.StartsWith("Autoplay level", StringComparison.Ordinal)).ToList();
        // Checked before the count so that a failed run shows its whole output instead of just a
        // wrong number of lines.
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Equal(15, lines.Count);
        Assert.All(lines, l => Assert.Contains(": completed in ", l, StringComparison.Ordinal));
        Assert.StartsWith("Autoplay level 15:", lines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain("Error in", r.Output, StringComparison.Ordinal);
        // What the game's behaviours note as they play stays out of the terminal.
        foreach (var gameLine in new[] { "UnlockedLevels1", "X", "Y", "Position174" })
            Assert.DoesNotContain(gameLine, r.Output.Split('\n').Select(l => l.Trim()));
    }

    [Fact]
    public void A_recorded_autoplay_level_replays_to_the_same_end()
    {
        var dir = ProgramRunner.TempDir();
        var tape = Path.Combine(dir, "level3.replay");
        var recorded = ProgramRunner.Run("--headless", "--autoplay", "--level", "3", "--record", tape);
        Assert.True(recorded.ExitCode == 0, recorded.Output + recorded.Error);

        var replayed = ProgramRunner.Run("--headless", "--replay", tape);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Error);
        Assert.Contains("the same outcome and the same final bus pose as recorded", replayed.Output, StringComparison.Ordinal);
        Assert.Contains("Autoplay level 3: completed", replayed.Output, StringComparison.Ordinal);
    }

    /// <summary>A windowed session runs frames of uneven length; its tape keeps them, so a headless replay ends the same.</summary>
    [WindowFact]
    public void A_windowed_session_replays_headless_to_the_same_end()
    {
        var dir = ProgramRunner.TempDir();
        var tape = Path.Combine(dir, "window.replay");
        // Stopped after a set number of frames, mid-level: the autoplay reports it unfinished.
        var recorded = ProgramRunner.Run("--autoplay", "--level", "2", "--size", "480x270", "--frames", "420", "--record", tape);
        // Exit code 1 is the expected result here, while the replay below must give 0: a replay
        // succeeds by ending as recorded, even if the level was left unfinished.
        Assert.True(recorded.ExitCode == 1, recorded.Output + recorded.Error);
        // Lines with " dt " carry the frame lengths. Without them the headless run could not
        // repeat the window's uneven timing.
        Assert.Contains(File.ReadLines(tape), l => l.Contains(" dt ", StringComparison.Ordinal));

        var replayed = ProgramRunner.Run("--headless", "--replay", tape);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Error);
        Assert.Contains("420 frames, the same outcome and the same final bus pose", replayed.Output, StringComparison.Ordinal);
    }

    /// <summary>A tape changed after the fact: each change is caught, in one line.</summary>
    public static TheoryData<string, int, string> DamagedTapes() => new()
    {
        { "pose", 1, "differs from the recording" },
        { "version", 1, "cannot play it back" },
        { "end", 2, "cut short" },
        { "header", 2, "is not a Kerbside replay" },
        { "click", 1, "differs from the recording" },
    };

    /// <summary>
    /// Exit code 1 goes with a tape that is recognised but cannot be matched or played by this
    /// version, 2 with one that is incomplete or no tape at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedTapes))]
    public void A_damaged_or_foreign_tape_is_reported(string damage, int status, string says)
    {
        var dir = ProgramRunner.TempDir();
        var tape = Path.Combine(dir, "level1.replay");
        // Each case records its own sound tape first, so the failure that follows comes from the
        // edit alone.
        Assert.Equal(0, ProgramRunner.Run("--headless", "--autoplay", "--level", "1", "--record", tape).ExitCode);
        var lines = File.ReadAllLines(tape).ToList();
        switch (damage)
        {
            // If no line starts with "pose ", FindIndex gives -1 and the assignment throws, so a
            // changed tape format fails here rather than leaving the tape undamaged. The version
            // case works the same way.
            case "pose": lines[lines.FindIndex(l => l.StartsWith("pose ", StringComparison.Ordinal))] = "pose 00000000 00000000 00000000 00000000 00000000 00000000 3f800000"; break;
            case "version": lines[lines.FindIndex(l => l.StartsWith("version ", StringComparison.Ordinal))] = "version 0.0.1"; break;
            // Keeps the first half, rounded down: a tape of 101 lines is left with 50 and loses
            // its ending.
            case "end": lines = lines.Take(lines.Count / 2).ToList(); break;
            case "header": lines[0] = "something else"; break;
            // Without the engine start the bus never moves: the level cannot end as recorded.
            case "click": lines.RemoveAll(l => l.EndsWith("click HUD/Controls/EngineStartBtn", StringComparison.Ordinal) || l.Contains("EngineStartBtn", StringComparison.Ordinal)); break;
        }
        File.WriteAllLines(tape, lines);
        var r = ProgramRunner.Run("--headless", "--replay", tape);
        Assert.Equal(status, r.ExitCode);
        // Both streams are searched together, so the test does not depend on which one carries the
        // message.
        Assert.Contains(says, r.Output + r.Error, StringComparison.Ordinal);
    }
}
