using Kerbside.Desktop.Lifetime;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Desktop.Tests.Lifetime;

/// <summary>The program's own guards, in process: the scratch folder, the data-folder lock, the display check, the crash net.</summary>
public class LifetimeTests
{
    [Fact]
    public void Scratch_folder_is_new_private_to_the_data_folder_and_survives_being_removed()
    {
        var data = ProgramRunner.TempDir();
        var a = ScratchFolder.Create(data, clearLeftovers: true)!;
        // Both folders are open at once in one process, so a name built from the process id alone
        // would not be enough to keep them apart.
        var b = ScratchFolder.Create(data, clearLeftovers: false)!;

        Assert.NotEqual(a.Path, b.Path);
        // The separator at the end makes the parent a whole folder name; without it a sibling
        // whose name merely begins with ParentName would pass too.
        Assert.StartsWith(Path.Combine(data, ScratchFolder.ParentName) + Path.DirectorySeparatorChar, a.Path, StringComparison.Ordinal);
        Assert.True(Directory.Exists(a.Path));

        // What raylib drops there goes; a folder that someone removed meanwhile is no fault.
        File.WriteAllText(Path.Combine(a.Path, "screenshot000.png"), "x");
        a.Empty();
        // Empty clears the contents but keeps the folder and its marker file, so the marker is the
        // one name left.
        Assert.Equal([ScratchFolder.MarkerName], Directory.GetFiles(a.Path).Select(Path.GetFileName));
        Directory.Delete(a.Path, true);
        // Neither this call nor Dispose has an assertion: an exception from either, with the
        // folder already gone, fails the test.
        a.Empty();
        a.Dispose();

        b.Dispose();
        Assert.False(Directory.Exists(b.Path));
    }

    /// <summary>
    /// The two flags are opposites: a holder (true) must remove the leftover, so it no longer
    /// exists (false), and a run without the data folder must leave it, as its owner may still be
    /// running.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Folders_left_by_a_killed_run_are_cleared_only_by_the_holder_of_the_data_folder(bool holder, bool leftoverStays)
    {
        var data = ProgramRunner.TempDir();
        // Made and never disposed, as by a run that was killed.
        var leftover = ScratchFolder.Create(data, clearLeftovers: false)!.Path;
        // With a file beside the marker, clearing has to cope with a folder that is not empty.
        File.WriteAllText(Path.Combine(leftover, "screenshot000.png"), "x");

        // The flag alone says who holds the data folder; no lock is taken in this test.
        using var fresh = ScratchFolder.Create(data, clearLeftovers: holder)!;

        Assert.Equal(leftoverStays, Directory.Exists(leftover));
        Assert.NotEqual(leftover, fresh.Path);
    }

    [Fact]
    public void Scratch_folder_falls_back_to_a_private_temp_folder_when_the_data_folder_cannot_hold_one()
    {
        var data = ProgramRunner.TempDir();
        // A file under the parent's name makes creating that folder fail whatever rights the user
        // has, which a read-only folder would not do for root.
        File.WriteAllText(Path.Combine(data, ScratchFolder.ParentName), "a file where the folder would go");
        // The name an earlier build used: a folder someone else made under it must be left alone.
        var existing = Path.Combine(Path.GetTempPath(), $"kerbside-{Environment.ProcessId}");
        // This is the name a fallback made from the process id alone would pick, so the test puts
        // a foreign folder exactly there.
        Directory.CreateDirectory(existing);
        File.WriteAllText(Path.Combine(existing, "keep.txt"), "not ours");

        using var scratch = ScratchFolder.Create(data, clearLeftovers: true)!;

        Assert.True(Directory.Exists(scratch.Path));
        Assert.StartsWith("kerbside-", Path.GetFileName(scratch.Path), StringComparison.Ordinal);
        // The prefix is shared with the foreign folder, but the full name must differ; the file
        // checked next shows that the folder was not emptied either.
        Assert.NotEqual($"kerbside-{Environment.ProcessId}", Path.GetFileName(scratch.Path));
        Assert.True(File.Exists(Path.Combine(existing, "keep.txt")), "a folder that was there before was touched");
        Directory.Delete(existing, true);
        // The mode must equal 700 exactly, so group and others get nothing in the shared temp
        // folder. The call is not supported on Windows, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(scratch.Path));
    }

    [Fact]
    public void Data_folder_lock_is_taken_once_and_free_again_when_let_go()
    {
        var data = ProgramRunner.TempDir();
        using (var first = DataFolderLock.Take(data))
        {
            Assert.True(first.Held);
            // The second attempt comes from the same process, so the lock has to exclude a second
            // taker there as well as in another process.
            using var second = DataFolderLock.Take(data);
            Assert.False(second.Held);
            Assert.True(second.TakenByAnother);
        }
        // The block above has disposed first by now, and with it the lock; taking it again shows
        // that nothing keeps the folder blocked.
        using var third = DataFolderLock.Take(data);
        Assert.True(third.Held);
    }

    [Fact]
    public void Data_folder_that_cannot_be_made_is_neither_held_nor_taken()
    {
        var data = ProgramRunner.TempDir();
        File.WriteAllText(Path.Combine(data, "file"), "x");

        // The path runs through a regular file, so the folder cannot be created. Both flags must
        // be false: TakenByAnother is not just the opposite of Held, or the user would be told of
        // another copy that does not exist.
        using var l = DataFolderLock.Take(Path.Combine(data, "file", "kerbside"));

        Assert.False(l.Held);
        Assert.False(l.TakenByAnother);
    }

    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", true, "only WAYLAND_DISPLAY")]
    [InlineData(":977", null, false, "':977'")]
    [InlineData(":0", "wayland-0", false, "':0'")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", null, true, "has no GLX")]
    [InlineData(":0", null, true, "offers an OpenGL older than 3.3")]
    public void Display_check_names_what_is_missing(string? display, string? wayland, bool answers, string? mentions)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // In the last two rows the expected text is also the input: it is what the third probe
        // reports as lacking. In the other rows that probe returns null, and the problem has to
        // come from the variables or from the display not answering.
        var lacks = mentions is "has no GLX" or "offers an OpenGL older than 3.3" ? mentions : null;

        // The lookup yields null for a name that is absent as well as for one set to null. Row
        // three, for example, has DISPLAY ':977' and a probe that answers false, so the message
        // must quote ':977'.
        var problem = DisplayCheck.Problem(k => env.GetValueOrDefault(k), _ => answers, _ => lacks);

        if (mentions == null) Assert.Null(problem);
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(mentions, problem, StringComparison.Ordinal);
            Assert.Contains("--headless", problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Display_that_is_not_there_does_not_answer()
    {
        if (!OperatingSystem.IsLinux()) return;
        // This goes through the real attempt to open a display, where the theory above passes a
        // probe in; it counts on no server running under that number.
        Assert.False(DisplayCheck.TryOpen(":977"));
    }

    [Theory]
    [InlineData("\"NaN\"", "was not a finite number")]
    [InlineData("\"Infinity\"", "was not a finite number")]
    [InlineData("5", "5 is outside 0 to 1")]
    [InlineData("-1", "-1 is outside 0 to 1")]
    public void A_volume_no_slider_can_show_is_put_back_at_the_start(string music, string what)
    {
        var data = ProgramRunner.TempDir();
        // Doubled braces come out as single ones, and the music text goes in as it stands. NaN and
        // Infinity carry their own quotes because JSON has no such number literals.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"ints\": {{\"Coins\": 700}}, \"floats\": {{\"First\": 0.5, \"Music\": {music}, \"Sfx\": 0.25}}}}");
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = data, EchoLogToConsole = false, PrepareScenesOnMainThread = true });

        Assert.True(Program.Start(host.Engine, new LaunchOptions()));

        // Only the bad value is replaced, by 0.5; the neighbouring volume and the coins must come
        // through the repair as they were.
        Assert.Equal(0.5f, host.Prefs.GetFloat("Music"));
        Assert.Equal(0.25f, host.Prefs.GetFloat("Sfx"));
        Assert.Equal(700, host.Prefs.GetInt("Coins"));
        // Exactly one log line may match, and it must give both the reason and the value used
        // instead, such as '5 is outside 0 to 1' for a stored 5.
        Assert.Single(host.Log.Lines, l => l.Contains($"\"Music\" {what}", StringComparison.Ordinal) && l.EndsWith("0.5 is used instead.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Where the exception is thrown: in a scene's builder, in a FrameEnding handler, or as the
    /// host is disposed. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Fault { SceneBuild, FrameLoop, Shutdown }

    [Theory]
    [InlineData(Fault.SceneBuild)]
    [InlineData(Fault.FrameLoop)]
    [InlineData(Fault.Shutdown)]
    public void Unexpected_exception_is_logged_with_its_stack_said_in_one_line_saved_and_gives_70(Fault fault)
    {
        var data = ProgramRunner.TempDir();
        var stderr = new StringWriter();
        var guard = new CrashGuard(data, stderr);

        // The host is created and disposed inside the guarded call. In the Shutdown case the
        // frames run and 0 is about to be returned when Dispose throws, so the guard's code has to
        // win over that 0.
        var code = guard.Run(() =>
        {
            using var host = new FaultyHost(data, fault == Fault.Shutdown);
            guard.Watch(host.Engine);
            // Nothing in the test saves this. The 1050 must reach prefs.json on the way out, after
            // the failure.
            host.Engine.Prefs.SetInt("Coins", 1050);
            if (fault == Fault.FrameLoop) host.Engine.FrameEnding += () => throw new InvalidOperationException("the frame went wrong.");
            if (fault == Fault.SceneBuild) host.LoadScene("Broken", _ => throw new FormatException("the scene went wrong."));
            host.Step(2);
            return 0;
        });

        Assert.Equal(CrashGuard.ExitCode, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kerbside: unexpected error: ", line, StringComparison.Ordinal);
        Assert.Contains("went wrong", line, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(data, "kerbside.log"), line, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(data, "kerbside.log"));
        Assert.Contains("Unexpected error: ", log, StringComparison.Ordinal);
        Assert.Contains(" at ", log, StringComparison.Ordinal); // the stack
        // A lambda's name in a stack trace contains the method it stands in, so finding this name
        // shows that the trace reaches back to the guarded call.
        Assert.Contains(nameof(Unexpected_exception_is_logged_with_its_stack_said_in_one_line_saved_and_gives_70), log, StringComparison.Ordinal);
        Assert.Matches("\"Coins\"\\s*:\\s*1050", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void An_unexpected_exception_while_a_replay_plays_goes_through_the_same_crash_net()
    {
        var data = ProgramRunner.TempDir();
        var tape = Path.Combine(data, "session.replay");
        var replay = new Kerbside.Content.Autopilot.Replay { Seed = 1, Frames = 20 };
        replay.Args.AddRange(["--headless", "--level", "1"]);
        replay.Save(tape);
        var stderr = new StringWriter();
        var guard = new CrashGuard(data, stderr);

        // The last argument attaches a handler to the replay's engine. It throws at frame 5 of the
        // 20 on the tape, well before the replay would end by itself.
        var code = guard.Run(() => Session.RunReplay(new LaunchOptions { Replay = tape, Headless = true }, data, guard,
            engine => engine.FrameEnding += () =>
            {
                if (engine.Clock.FrameCount == 5) throw new InvalidOperationException("the replay went wrong.");
            }));

        Assert.Equal(CrashGuard.ExitCode, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The whole line is pinned: the type without its namespace, and the message without its
        // full stop so that the bracket can follow. The log keeps both, as checked below.
        Assert.Equal($"kerbside: unexpected error: InvalidOperationException: the replay went wrong (details in {Path.Combine(data, "kerbside.log")})", line);
        var log = File.ReadAllText(Path.Combine(data, "kerbside.log"));
        Assert.Contains("Unexpected error: System.InvalidOperationException: the replay went wrong.", log, StringComparison.Ordinal);
        Assert.Contains(nameof(An_unexpected_exception_while_a_replay_plays_goes_through_the_same_crash_net), log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Throws only after the base class has closed everything, so the failure comes at the very end
    /// of a session that was otherwise sound.
    /// </summary>
    private sealed class FaultyHost(string data, bool failOnDispose) : HeadlessHost(new EngineOptions
    {
        DataDirectory = data,
        EchoLogToConsole = false,
        PrepareScenesOnMainThread = true,
    })
    {
        public override void Dispose()
        {
            base.Dispose();
            if (failOnDispose) throw new IOException("closing went wrong.");
        }
    }
}
