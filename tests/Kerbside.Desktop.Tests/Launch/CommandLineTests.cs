/*
 * Checks how arguments turn into launch options or a refusal, and what the program then does with
 * them. Most tests call CommandLine.Parse directly and look at its result: a refusal has null
 * Options with an error and exit code 2, while a good line has Options filled in. The rest run the
 * whole program through ProgramRunner and read its exit code, its two outputs and the files it
 * leaves in a temporary data folder. StraightStartTests calls Program.Start on an engine it builds
 * itself, so that it can set preferences before the start and read them after it.
 */
namespace Kerbside.Desktop.Tests.Launch;

public class CommandLineTests
{
    /// <summary>
    /// Each row holds a refused argument list and the text its error must mention. The ranges show
    /// in the pairs: level 0 and 16, bus 6 and quality 3 are just outside or beyond what is taken.
    /// Where two options clash, the row also fixes which is blamed: --windowed with --fullscreen
    /// blames the second, --headless with --screenshot the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--level", "x" }, "--level")]
    [InlineData(new[] { "--level", "-1" }, "--level")]
    [InlineData(new[] { "--level", "0" }, "--level")]
    [InlineData(new[] { "--level", "16" }, "--level")]
    [InlineData(new[] { "--bus", "-3" }, "--bus")]
    [InlineData(new[] { "--bus", "6" }, "--bus")]
    [InlineData(new[] { "--size", "1280" }, "--size")]
    [InlineData(new[] { "--size", "0x720" }, "--size")]
    [InlineData(new[] { "--size", "1280x720x3" }, "--size")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--quality", "3" }, "--quality")]
    [InlineData(new[] { "--quality", "-1" }, "--quality")]
    [InlineData(new[] { "--quality", "high" }, "--quality")]
    [InlineData(new[] { "--seconds", "-2" }, "--seconds")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "--fullscreen")]
    [InlineData(new[] { "--drive-test", "--free-drive" }, "--free-drive")]
    [InlineData(new[] { "--at", "GasStation" }, "--at")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--headless")]
    [InlineData(new[] { "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--click", "10,20@5;oops" }, "--click")]
    [InlineData(new[] { "--show", "Panels/PausePanel" }, "--show")]
    [InlineData(new[] { "--show", "Panels/PausePanel@0" }, "--show")]
    [InlineData(new[] { "@." }, "@.")]
    [InlineData(new[] { "--bus", "2", "@/etc/hostname" }, "@/etc/hostname")]
    [InlineData(new[] { "--autoplay" }, "--autoplay")]
    [InlineData(new[] { "--career" }, "--career")]
    [InlineData(new[] { "--autoplay", "--career", "--level", "3" }, "--autoplay")]
    [InlineData(new[] { "--autoplay", "--level", "3", "--free-drive" }, "--free-drive")]
    [InlineData(new[] { "--replay", "a.replay", "--level", "3" }, "--replay")]
    [InlineData(new[] { "--replay", "a.replay", "--record", "b.replay" }, "--replay")]
    [InlineData(new[] { "--record" }, "--record")]
    [InlineData(new[] { "--view", "inside" }, "--view")]
    public void Bad_arguments_give_one_clear_line_and_status_2(string[] args, string mentions)
    {
        var parsed = CommandLine.Parse(args);

        Assert.Null(parsed.Options);
        Assert.Equal(2, parsed.ExitCode);
        Assert.NotNull(parsed.Error);
        // The program prints this error as its first line, so a line break inside it would split
        // the reason.
        Assert.DoesNotContain('\n', parsed.Error);
        Assert.Contains(mentions, parsed.Error);
        // A "System." here would mean that the type name of a .NET exception had leaked into the
        // player's message.
        Assert.DoesNotContain("System.", parsed.Error);
        // Usage is filled in on a refusal too, because the program prints it after the reason.
        Assert.Contains("--size", parsed.Usage);
    }

    [Fact]
    public void Good_arguments_are_read_into_options()
    {
        var parsed = CommandLine.Parse(["--level", "4", "--bus", "2", "--size", "1024x768", "--frames", "30", "--screenshot", "a.png", "--bench", "--windowed", "--quality", "0", "--view", "Cockpit"]);

        // IsType also fails on null, so a refused line stops here and not at the first property
        // read.
        var o = Assert.IsType<LaunchOptions>(parsed.Options);
        // Options keep the level and bus as typed, counted from 1; the preferences store them
        // counted from 0.
        Assert.Equal(4, o.Level);
        Assert.Equal(2, o.Bus);
        Assert.Equal((1024, 768), o.Size);
        Assert.Equal(30, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.True(o.Bench);
        Assert.True(o.Windowed);
        Assert.Equal(0, o.Quality);
        Assert.Equal(Kerbside.Platform.Vehicles.CameraMode.Cockpit, o.View);
        // --bench alone would set 60 seconds, but --frames 30 already says when to stop, so no
        // time limit is added.
        Assert.Null(o.Seconds);
    }

    /// <summary>
    /// The default of 60 seconds applies only when --bench comes with no other limit: --seconds 5
    /// replaces it, --frames 30 leaves it null, and a line without --bench never gets it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench" }, 60.0)]
    [InlineData(new[] { "--bench", "--seconds", "5" }, 5.0)]
    [InlineData(new[] { "--bench", "--frames", "30" }, null)]
    [InlineData(new[] { "--level", "2" }, null)]
    public void A_bench_runs_a_minute_unless_told_how_long(string[] args, double? seconds) =>
        Assert.Equal(seconds, Assert.IsType<LaunchOptions>(CommandLine.Parse(args).Options).Seconds);

    [Fact]
    public void Scripted_clicks_and_shown_panels_are_read_in_order()
    {
        var o = Assert.IsType<LaunchOptions>(CommandLine.Parse(["--click", "10,20@5;30.5,40@9", "--show", "HUD/A@7;Panels/B@8"]).Options);

        // Entries are split at the semicolon and each at its @, so "30.5,40@9" becomes the point
        // (30.5, 40) with the number 9. The order typed is the order kept.
        Assert.Equal([(new System.Numerics.Vector2(10, 20), 5), (new System.Numerics.Vector2(30.5f, 40), 9)], o.Clicks);
        // Click is the first entry of Clicks.
        Assert.Equal((new System.Numerics.Vector2(10, 20), 5), o.Click);
        Assert.Equal([("HUD/A", 7), ("Panels/B", 8)], o.Show);
    }

    [Fact]
    public void No_arguments_open_the_first_scene_in_a_window()
    {
        var o = Assert.IsType<LaunchOptions>(CommandLine.Parse([]).Options);

        Assert.False(o.Headless);
        // Null tells "not chosen" apart from a chosen number, so an empty line must not fill in a
        // level or a frame limit.
        Assert.Null(o.Level);
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
    }

    [Fact]
    public void Help_is_shown_with_status_0()
    {
        var parsed = CommandLine.Parse(["--help"]);

        Assert.True(parsed.HelpShown);
        Assert.Equal(0, parsed.ExitCode);
        Assert.Contains("--screenshot", parsed.Usage);
        // Parse accepts --click and --show, but the help leaves them out; a new scripting option
        // of that kind needs the same care in the usage text.
        Assert.DoesNotContain("--click", parsed.Usage);
        Assert.DoesNotContain("--show", parsed.Usage);
    }

    [Fact]
    public void Version_prints_the_build_version_and_nothing_else()
    {
        var r = ProgramRunner.Run("--version");

        Assert.Equal(0, r.ExitCode);
        // Trim takes off the final line break only at the ends, so an extra line of output would
        // break this equality.
        Assert.Equal($"Kerbside {BuildInfo.Version}", r.Output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildInfo.Version);
        // 1.0.0 is what the .NET SDK uses when a project sets no version, so seeing it would mean
        // the build had not been given its own.
        Assert.NotEqual("1.0.0", BuildInfo.Version);
        Assert.Contains("--version", CommandLine.Parse(["--help"]).Usage);
    }

    /// <summary>
    /// The option wins outright and is used as it is, while the other two sources get a kerbside
    /// folder appended. An empty or relative XDG_DATA_HOME counts as unset, so "relative/dir" ends
    /// at /home/u/.local/share/kerbside.
    /// </summary>
    [Theory]
    [InlineData("/tmp/custom", null, "/home/u", "/tmp/custom")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/kerbside")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/kerbside")]
    [InlineData(null, "relative/dir", "/home/u", "/home/u/.local/share/kerbside")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/kerbside")]
    public void Data_directory_follows_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        // The variables are handed over as a lookup, so the test neither reads nor changes the
        // environment of its own process.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, Kerbside.Desktop.Lifetime.DataFolder.Resolve(option, k => env.GetValueOrDefault(k), out _)!.Path);
    }

    [Fact]
    public void The_program_exits_with_2_and_prints_the_reason_first()
    {
        var r = ProgramRunner.Run("--level", "many");

        Assert.Equal(2, r.ExitCode);
        // The usage text follows on later lines, so only the first is searched for the reason.
        var first = r.Error.Split('\n')[0];
        Assert.StartsWith("kerbside: ", first);
        Assert.Contains("--level", first);
        Assert.Contains("Usage:", r.Error);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_1_unless_headless()
    {
        // Either variable could lead to a working display, so both are overridden.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var dir = ProgramRunner.TempDir();

        var windowed = ProgramRunner.RunWith(noDisplay, "--data-dir", dir, "--frames", "2");
        Assert.Equal(1, windowed.ExitCode);
        // Dropping empty pieces keeps the final line break from counting as a second line.
        var lines = windowed.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);

        // The same data folder is used again, so this also shows that the failed start did not
        // leave it unusable.
        var headless = ProgramRunner.RunWith(noDisplay, "--data-dir", dir, "--frames", "2", "--headless");
        Assert.Equal(0, headless.ExitCode);
    }

    [Fact]
    public void Headless_run_stores_the_chosen_level_and_bus()
    {
        var dir = ProgramRunner.TempDir();
        var r = ProgramRunner.Run("--headless", "--frames", "3", "--level", "7", "--bus", "2", "--data-dir", dir);

        Assert.Equal(0, r.ExitCode);
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        // Stored values count from 0: level 7 is written as 6 and bus 2 as 1. The pattern allows
        // any white space around the colon, so the JSON layout may change.
        Assert.Matches("\"SelectedLevel\"\\s*:\\s*6", prefs);
        Assert.Matches("\"SelectedIndex\"\\s*:\\s*1", prefs);
    }
}

/// <summary>
/// Covers the start that goes past the menu. The preference "First" decides: at 0 both volumes are
/// set to 0.5, and at 0.5 they stay as the player left them.
/// </summary>
public class StraightStartTests
{
    /// <summary>A start straight into a level skips the menu, but not the values a fresh profile starts with.</summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)] // fresh: the menu's first-start volumes
    [InlineData(0.5f, 0f, 0f)] // a player who turned the music off keeps it off
    public void A_straight_start_into_a_level_gets_the_first_start_values_once(float first, float music, float expected)
    {
        using var engine = new Kerbside.Platform.Hosting.GameEngine(new Kerbside.Platform.Hosting.EngineOptions { EchoLogToConsole = false, PrepareScenesOnMainThread = true });
        engine.Prefs.SetFloat("First", first);
        engine.Prefs.SetFloat("Music", music);
        // The one parameter seeds both volumes, so one expected value serves for both.
        engine.Prefs.SetFloat("Sfx", music);

        Assert.True(Program.Start(engine, new LaunchOptions { Level = 3, Headless = true }));

        Assert.Equal(expected, engine.Prefs.GetFloat("Music"));
        Assert.Equal(expected, engine.Prefs.GetFloat("Sfx"));
        // Both rows end with 0.5 here, and this value is what keeps a later start from setting the
        // volumes again.
        Assert.Equal(0.5f, engine.Prefs.GetFloat("First"));
        // Level 3 of the options is stored as 2, counted from 0.
        Assert.Equal(2, engine.Prefs.GetInt("SelectedLevel"));
    }
}
