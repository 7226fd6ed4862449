/*
 * Runs the real program and ends it from outside, starts it twice on one folder, or gives it a
 * display or screenshot path it cannot use. StartPlaying launches a long run and returns once
 * prefs.json exists, so a signal reaches a game that is already playing. Signals builds the table
 * of stop signals from what this machine and test runner allow. Each test then checks the exit
 * code, the messages and the files left in the data folder.
 */
namespace Kerbside.Desktop.Tests.Lifetime;

/// <summary>The real program stopped from outside, run twice on one folder, and sent where it cannot go.</summary>
[Collection("Window")]
public class ProgramStopTests
{
    private const int SigHup = 1, SigInt = 2, SigKill = 9, SigTerm = 15;

    private static string Prefs(string dir) => Path.Combine(dir, "prefs.json");

    /// <summary>A long run on level 3; the saved game appears once the first frame has run.</summary>
    private static ProgramRunner.Running StartPlaying(string dir, bool headless)
    {
        // Without --headless the run opens a small window, which needs a display; Signals adds
        // such a row only where there is one.
        string[] args = ["--data-dir", dir, "--level", "3", .. headless ? new[] { "--headless" } : ["--size", "640x360"]];
        var running = ProgramRunner.Start(args);
        Assert.True(running.WaitForFile(Prefs(dir)), "the game ended before it saved anything");
        return running;
    }

    // SIGINT and SIGHUP are each left out of this table when the test runner itself ignores it (a background job
    // ignores SIGINT, a run under nohup SIGHUP): the program inherits that, and rightly keeps ignoring it.
    public static TheoryData<int, string, bool> Signals()
    {
        // SIGTERM is in the table unconditionally, so the theory has at least one row.
        var data = new TheoryData<int, string, bool> { { SigTerm, "SIGTERM", true } };
        if (!Ignored(SigHup)) data.Add(SigHup, "SIGHUP", true);
        if (!Ignored(SigInt)) data.Add(SigInt, "SIGINT", true);
        if (DesktopHost.NoDisplayReason() == null) data.Add(SigTerm, "SIGTERM", false);
        return data;
    }

    private static bool Ignored(int signal)
    {
        // Other systems have no such status file, so there a signal counts as not ignored and its
        // row stays in.
        if (!OperatingSystem.IsLinux()) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // The seven characters skipped are 'SigIgn:', and the rest is a hexadecimal mask in which
        // signal n is bit n - 1. For SIGINT, 2, that is 1 << 1 = 2, so a mask ending in 2 means
        // ignored, while one ending in 1 is SIGHUP only.
        return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_stop_signal_saves_cleans_up_and_exits_0(int signal, string name, bool headless)
    {
        var dir = ProgramRunner.TempDir();
        using var game = StartPlaying(dir, headless);
        game.Signal(signal);
        var r = game.Finish();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains($"{name} received: saving and closing.", r.Output, StringComparison.Ordinal);
        // The run was on level 3, which is saved counting from zero as 2.
        Assert.Matches("\"SelectedLevel\"\\s*:\\s*2", File.ReadAllText(Prefs(dir)));
        // A leftover .tmp would mean that a save was cut off before it was finished.
        Assert.False(File.Exists(Prefs(dir) + ".tmp"));
        var scratch = Path.Combine(dir, "scratch");
        // The parent folder may be gone or still there, as long as nothing is left inside it.
        Assert.True(!Directory.Exists(scratch) || Directory.GetFileSystemEntries(scratch).Length == 0, "a scratch folder is left behind");
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), $"kerbside-{game.Id}")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_exits_1_and_a_killed_copy_blocks_nothing()
    {
        var dir = ProgramRunner.TempDir();
        using (var first = StartPlaying(dir, headless: true))
        {
            var before = File.ReadAllText(Prefs(dir));
            // The second copy asks for level 9, so if it wrote to the save before noticing the
            // first, the text would differ from the one read above.
            var second = ProgramRunner.Run("--data-dir", dir, "--headless", "--frames", "3", "--level", "9");

            Assert.Equal(1, second.ExitCode);
            var line = Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("another copy", line, StringComparison.Ordinal);
            Assert.Contains(dir, line, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllText(Prefs(dir)));

            // SIGKILL cannot be handled, so the first copy gets no chance to clean up. The next
            // run must start all the same, and its level 9, saved as 8, shows that it could write
            // too.
            first.Signal(SigKill);
            first.Finish();
        }
        var after = ProgramRunner.Run("--data-dir", dir, "--headless", "--frames", "3", "--level", "9");
        Assert.True(after.ExitCode == 0, $"exit {after.ExitCode}: {after.Error}");
        Assert.Matches("\"SelectedLevel\"\\s*:\\s*8", File.ReadAllText(Prefs(dir)));
    }

    [Theory]
    [InlineData(":977", null)]
    [InlineData(null, "wayland-0")]
    public void A_display_that_cannot_be_opened_gives_one_line_and_exit_1(string? display, string? wayland)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // There is no --headless here, so the program has to open a display; one row names a
        // display that is not there, the other has only Wayland.
        var r = ProgramRunner.RunWith(env, "--data-dir", ProgramRunner.TempDir(), "--frames", "2");

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kerbside: ", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_screenshot_into_a_folder_that_cannot_be_made_gives_one_line_and_exit_1()
    {
        var dir = ProgramRunner.TempDir();
        File.WriteAllText(Path.Combine(dir, "file"), "a file where the folder would go");
        var png = Path.Combine(dir, "file", "shots", "shot.png");

        var r = ProgramRunner.Run("--data-dir", dir, "--size", "320x180", "--screenshot", png, "--frames", "2");

        Assert.Equal(1, r.ExitCode);
        // Other lines on the error output are let through, since a windowed run may bring messages
        // from libraries; just one may be the program's own.
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("kerbside: ", StringComparison.Ordinal));
        Assert.Contains(png, line, StringComparison.Ordinal);
        // .NET begins its report of an exception nobody caught with this word, so its absence
        // shows that the failure was handled.
        Assert.DoesNotContain("Unhandled", r.Error, StringComparison.Ordinal);
        Assert.Contains($"Could not save a screenshot to {png}", r.Output, StringComparison.Ordinal);
    }
}
