/*
 * Completes a level headless with a data folder of its own, then hands the best-run tape found
 * there to a second run, which must reach the same end.
 */
namespace Kerbside.Desktop.Tests;

/// <summary>A completed level's best run, as the program keeps it in the data folder and plays it back.</summary>
public sealed class BestRunProgramTests
{
    [Fact]
    public void The_best_run_a_completed_level_keeps_plays_back_with_replay_to_the_same_end()
    {
        // The folder is new, so a tape found in it can only come from this run, not from an
        // earlier best.
        var dir = ProgramRunner.TempDir();
        var played = ProgramRunner.Run("--headless", "--autoplay", "--level", "2", "--data-dir", dir);
        Assert.True(played.ExitCode == 0, played.Output + played.Error);
        var best = Path.Combine(dir, "best-runs", "level-02.replay");
        Assert.True(File.Exists(best), "no best run was kept");
        Assert.Contains("Best run of level 2: ", File.ReadAllText(Path.Combine(dir, "kerbside.log")), StringComparison.Ordinal);

        // The tape is passed by its path alone, without the data folder it was kept in.
        var replayed = ProgramRunner.Run("--headless", "--replay", best);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Error);
        Assert.Contains("the same outcome and the same final bus pose as recorded", replayed.Output, StringComparison.Ordinal);
        Assert.Contains("Autoplay level 2: completed", replayed.Output, StringComparison.Ordinal);
    }
}
