/*
 * Starts the built program as a separate process with awkward arguments, files or tapes, and
 * checks its exit code, its output and what is left on disk. Most tests prepare a data folder
 * first, then read the result of ProgramRunner.Run. OneLine holds the error output to a single
 * line, so a stack trace would fail the test. The replay tests get their tape from Taped, which
 * records a real session of 30 frames and then edits the text.
 */
namespace Kerbside.Desktop.Tests.Lifetime;

/// <summary>The built program started the way a careless or hostile user would start it.</summary>
public class ProgramAttackTests
{
    /// <summary>
    /// Blank lines are dropped first, so the newline at the end does not count. The line is
    /// returned for the caller to check its wording.
    /// </summary>
    private static string OneLine(ProgramRunner.Result r) => Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void A_blank_data_dir_exits_2_with_one_line()
    {
        var home = ProgramRunner.TempDir();
        // HOME is an empty folder, so if the blank argument were taken as 'use the default place',
        // files would turn up there and the last assertion would fail.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

        var r = ProgramRunner.RunWith(env, "--data-dir", "   ", "--headless", "--frames", "2");

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--data-dir is blank", OneLine(r), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    [Fact]
    public void A_lock_that_is_a_folder_stops_the_start_with_the_reason()
    {
        var dir = ProgramRunner.TempDir();
        // A folder at the lock's path cannot be opened as a file, so locking fails though no other
        // copy is running.
        Directory.CreateDirectory(Path.Combine(dir, "kerbside.lock"));

        var r = ProgramRunner.Run("--data-dir", dir, "--headless", "--frames", "2");

        Assert.Equal(1, r.ExitCode);
        var line = OneLine(r);
        Assert.Contains("cannot be locked", line, StringComparison.Ordinal);
        Assert.Contains("kerbside.lock there is a folder", line, StringComparison.Ordinal);
        // No saved game means that the start stopped before anything was written.
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void Recording_over_the_saved_game_is_refused_and_the_save_kept()
    {
        var dir = ProgramRunner.TempDir();
        var prefs = Path.Combine(dir, "prefs.json");
        const string saved = "{\"version\": 1, \"ints\": {\"Coins\": 1400}, \"floats\": {}}";
        File.WriteAllText(prefs, saved);

        // The recording's path is the saved game itself. The refusal has to come before the file
        // is opened for writing, or the 1400 coins would be gone; the text is compared whole
        // afterwards.
        var r = ProgramRunner.Run("--data-dir", dir, "--headless", "--frames", "2", "--level", "1", "--record", prefs);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("one of the game's own files", OneLine(r), StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllText(prefs));
    }

    [Fact]
    public void A_log_that_links_out_of_the_data_dir_is_replaced_and_its_target_untouched()
    {
        var dir = ProgramRunner.TempDir();
        // The target lies in a second folder outside the data folder, so a log written through the
        // link would change a file that is not the game's.
        var target = Path.Combine(ProgramRunner.TempDir(), "elsewhere.txt");
        File.WriteAllText(target, "someone's file");
        File.CreateSymbolicLink(Path.Combine(dir, "kerbside.log"), target);

        var r = ProgramRunner.Run("--data-dir", dir, "--headless", "--frames", "2");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Equal("someone's file", File.ReadAllText(target));
        Assert.Contains("was a link to", OneLine(r), StringComparison.Ordinal);
        // A null LinkTarget means that the path is now an ordinary file and not a link; the next
        // line shows that the log went into it.
        Assert.Null(new FileInfo(Path.Combine(dir, "kerbside.log")).LinkTarget);
        Assert.Contains("started", File.ReadAllText(Path.Combine(dir, "kerbside.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_saved_game_that_is_a_pipe_is_set_aside_in_one_line_and_the_game_plays_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = ProgramRunner.TempDir();
        // The mode is octal 600, read and write for the owner. Opening a pipe to read blocks until
        // something writes to it, so a program that simply opened its save would hang here.
        Assert.Equal(0, MakeFifo(Path.Combine(dir, "prefs.json"), 0b110_000_000));

        var r = ProgramRunner.Run("--data-dir", dir, "--headless", "--frames", "3", "--level", "2");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Single(r.Output.Split('\n'), l => l.Contains("is not a regular file", StringComparison.Ordinal));
        // Level 2 is saved as 1, since SelectedLevel counts from zero. That it can be read at all
        // shows that a regular file has taken the pipe's place.
        Assert.Matches("\"SelectedLevel\"\\s*:\\s*1", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    /// <summary>
    /// Returns 0 on success, which the caller asserts. The path is passed as UTF-8, the form .NET
    /// uses for file names on Linux, so both sides mean the same file.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A short headless session taped, its tape then edited by <paramref name="edit"/>.</summary>
    private static (string Dir, string Tape) Taped(Func<string, string> edit)
    {
        var dir = ProgramRunner.TempDir();
        var tape = Path.Combine(dir, "session.replay");
        // The edits look for 'end 30' on a line of its own, which comes from the 30 frames asked
        // for here. Change the two together, or Replace finds nothing and the tape is played
        // unedited.
        var r = ProgramRunner.Run("--data-dir", dir, "--headless", "--frames", "30", "--level", "1", "--record", tape);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        File.WriteAllText(tape, edit(File.ReadAllText(tape)));
        return (dir, tape);
    }

    [Theory]
    [InlineData("5 axis 99 3f800000")]
    [InlineData("5 key 99999 1")]
    [InlineData("5 pad -3 1")]
    [InlineData("5 axis LeftX 7fc00000")]
    [InlineData("5 pointer 7f800000 7fc00000 1")]
    public void An_edited_replay_input_the_devices_cannot_give_is_passed_over(string line)
    {
        // The line goes in just before the end line. Having 30 frames with the same outcome shows
        // that it neither stopped the replay nor changed the session.
        var (dir, tape) = Taped(t => t.Replace("\nend 30\n", $"\n{line}\nend 30\n", StringComparison.Ordinal));

        var r = ProgramRunner.Run("--data-dir", dir, "--headless", "--replay", tape);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("30 frames, the same outcome", r.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_with_a_huge_end_stops_where_its_session_did_with_one_line()
    {
        // The number is the largest a long can hold, so it still parses, but a replay that
        // believed it would never finish.
        var (dir, tape) = Taped(t => t.Replace("\nend 30\n", "\nend 9223372036854775807\n", StringComparison.Ordinal));

        var r = ProgramRunner.Run("--data-dir", dir, "--headless", "--replay", tape);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("ends at frame 9223372036854775807, far past its input; it is played to frame 30 only.", OneLine(r), StringComparison.Ordinal);
        Assert.Contains("30 frames, the same outcome", r.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_frames_and_seconds_stop_at_whichever_comes_first()
    {
        var dir = ProgramRunner.TempDir();

        // The frame limit is the largest int, so the time limit has to stop the run: 0.1 s at 60
        // frames a second is 6 frames.
        var r = ProgramRunner.Run("--data-dir", dir, "--headless", "--frames", "2147483647", "--seconds", "0.1", "--level", "1", "--record", Path.Combine(dir, "tape"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        // 0.1 s at the headless host's 1/60 s frames.
        var end = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(dir, "tape")), "\nend (\\d+)\n");
        // A seventh frame is allowed because neither 0.1 nor 1/60 is exact in binary, so the sum
        // may fall just short after six. If the tape had no end line, the group would be empty and
        // the parse would fail the test.
        Assert.InRange(int.Parse(end.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 6, 7);
    }
}
