using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Desktop;

/// <summary>What the command line asked for, checked.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means the option was not given, which Check must be able to tell from a number:
    /// --autoplay, --at and --replay all depend on whether a level was named. Counted from 1.
    /// </summary>
    public int? Level { get; init; }
    public int? Bus { get; init; }
    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Stays null in the object Parse first builds; Check sets it once ParseSize has accepted the
    /// text.
    /// </summary>
    public (int Width, int Height)? Size { get; init; }
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }

    /// <summary>The game's own log lines reach the terminal too, not only the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Graphics quality to start with, 0 (low) to 2 (high); the settings can change it later.</summary>
    public int? Quality { get; init; }
    public bool DriveTest { get; init; }
    public bool FreeDrive { get; init; }

    /// <summary>The driving view every level and free drive starts in (the view key changes it as usual).</summary>
    public CameraMode? View { get; init; }

    /// <summary>With free driving: the named place of the city map to start at (GasStation, StopA, Terminal1, ...).</summary>
    public string? At { get; init; }

    /// <summary>The game plays itself: the level given, or with <see cref="Career"/> all fifteen from the menu.</summary>
    public bool Autoplay { get; init; }
    /// <summary>
    /// Valid only together with Autoplay, and then in place of Level; Check refuses the other
    /// combinations.
    /// </summary>
    public bool Career { get; init; }

    /// <summary>With a career: how many to play in a row (0: until a stop or the end of the run).</summary>
    public int Careers { get; init; } = 1;

    /// <summary>Where to write a replay of this session, and a replay to play back.</summary>
    public string? Record { get; init; }
    public string? Replay { get; init; }

    /// <summary>Starts in a scene by name (hidden: for tests and development).</summary>
    public string? Scene { get; init; }

    /// <summary>A scripted pointer click in window pixels at a frame (hidden: for the window tests).</summary>
    public (Vector2 Position, int Frame)? Click { get; init; }

    /// <summary>Every scripted click, in order; several are given as X,Y@FRAME;X,Y@FRAME (hidden).</summary>
    public IReadOnlyList<(Vector2 Position, int Frame)> Clicks { get; init; } = [];

    /// <summary>Activates scene objects by path at a frame, to look at a panel: PATH@FRAME;PATH@FRAME (hidden: for screenshots).</summary>
    public IReadOnlyList<(string Path, int Frame)> Show { get; init; } = [];

    /// <summary>Writes the game's icon as PNG files of several sizes into this folder and exits (hidden: for packaging).</summary>
    public string? WriteIcons { get; init; }

    /// <summary>Frames a screenshot run draws before it saves, when no stop is given.</summary>
    public const int DefaultScreenshotFrames = 5;

    /// <summary>A bench run's length unless given: long enough that driving outweighs the intro and briefing.</summary>
    public const double DefaultBenchSeconds = 60;
}

/// <summary>The outcome of reading the command line: options to run with, or an exit code and what to print.</summary>
public sealed record ParsedCommandLine(LaunchOptions? Options, int ExitCode, string? Error, string Usage, bool HelpShown)
{
    /// <summary>--version was asked for: print <see cref="BuildInfo.VersionLine"/> and exit.</summary>
    public bool VersionShown { get; init; }
}

public static class CommandLine
{
    public const int UsageExitCode = 2;

    // Levels and buses are counted from 1 on the command line, as the player sees them.
    private const int LevelCount = LevelCatalog.Count;
    private static int BusCount => Kerbside.Content.Prefabs.BusCatalog.Models.Count;

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Where preferences, the log and screenshots live", HelpName = "DIR" };
        var level = new Option<int>("--level") { Description = $"Start a game at this level (1 to {LevelCount})", HelpName = "N" };
        var bus = new Option<int>("--bus") { Description = "Start a game with this bus (1 to 5)", HelpName = "N" };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen" };
        var size = new Option<string>("--size") { Description = "Window size in pixels", HelpName = "WxH" };
        var headless = new Option<bool>("--headless") { Description = "Run the game without a window" };
        var seconds = new Option<double>("--seconds") { Description = "Stop after this many seconds", HelpName = "S" };
        var frames = new Option<int>("--frames") { Description = "Stop after this many frames", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the window to a PNG after the frames given, then quit", HelpName = "FILE" };
        var bench = new Option<bool>("--bench") { Description = "Drive a fixed tour and print frame-time figures at exit" };
        var quality = new Option<int>("--quality") { Description = "Graphics quality: 0 (low), 1 (medium) or 2 (high)", HelpName = "Q" };
        var driveTest = new Option<bool>("--drive-test") { Description = "Start in the driving test ground" };
        var freeDrive = new Option<bool>("--free-drive") { Description = "Start in free driving (with --level N: that level's content shown)" };
        var startAt = new Option<string>("--at") { Description = "With --free-drive or --level: start at a place of the city map, e.g. GasStation, StopA, Terminal1, Check1, StopSignals", HelpName = "PLACE" };
        var autoplay = new Option<bool>("--autoplay") { Description = "The game plays itself (with --level N, or --career)" };
        var career = new Option<bool>("--career") { Description = "With --autoplay: all fifteen levels in a row from a fresh profile, through the menu" };
        var careers = new Option<int>("--careers") { Description = "With --career: play N careers in a row (0: until stopped)", HelpName = "N" };
        var record = new Option<string>("--record") { Description = "Write a replay of the session to FILE", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play a recorded session back and check it ends the same way", HelpName = "FILE" };
        var scene = new Option<string>("--scene") { Hidden = true };
        var click = new Option<string>("--click") { Hidden = true };
        var show = new Option<string>("--show") { Hidden = true };
        var writeIcons = new Option<string>("--write-icons") { Hidden = true };
        var version = new Option<bool>("--version") { Description = "Print the version and exit" };
        var view = new Option<string>("--view") { Description = "The driving view to start in: chase, cockpit or top", HelpName = "VIEW" };
        var verbose = new Option<bool>("--verbose") { Description = "Show the game's own log lines in the terminal too (they always go to the log file)" };

        var root = new RootCommand("Kerbside: drive a city bus through fifteen levels.")
        {
            dataDir, level, bus, windowed, fullscreen, size, headless, seconds, frames, screenshot, bench, quality, driveTest, freeDrive,
            startAt, view, autoplay, career, careers, record, replay, verbose, scene, click, show,
        };
        // Our own --version, so it reads like the rest of the options and exits through Main like them.
        foreach (var v in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(v);
        root.Options.Add(version);
        root.Options.Add(writeIcons);
        var usage = Usage(root);
        // No response files: an argument starting with @ would otherwise be read as a file of further arguments.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        if (result.Action is HelpAction) return new ParsedCommandLine(null, 0, null, usage, true);
        var error = result.Errors.Count > 0 ? Plain(result.Errors[0].Message) : null;
        if (error != null) return new ParsedCommandLine(null, UsageExitCode, error, usage, false);
        if (result.GetValue(version)) return new ParsedCommandLine(null, 0, null, usage, false) { VersionShown = true };

        var options = new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Level = result.GetResult(level) != null ? result.GetValue(level) : null,
            Bus = result.GetResult(bus) != null ? result.GetValue(bus) : null,
            Windowed = result.GetValue(windowed),
            Fullscreen = result.GetValue(fullscreen),
            Headless = result.GetValue(headless),
            Seconds = result.GetResult(seconds) != null ? result.GetValue(seconds)
                : result.GetValue(bench) && result.GetResult(frames) == null ? LaunchOptions.DefaultBenchSeconds : null,
            Frames = result.GetResult(frames) != null ? result.GetValue(frames) : null,
            Screenshot = result.GetValue(screenshot),
            Bench = result.GetValue(bench),
            Quality = result.GetResult(quality) != null ? result.GetValue(quality) : null,
            DriveTest = result.GetValue(driveTest),
            FreeDrive = result.GetValue(freeDrive),
            At = result.GetValue(startAt),
            Scene = result.GetValue(scene),
            Autoplay = result.GetValue(autoplay),
            Career = result.GetValue(career),
            Careers = result.GetResult(careers) != null ? result.GetValue(careers) : 1,
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            WriteIcons = result.GetValue(writeIcons),
            Verbose = result.GetValue(verbose),
        };
        error = Check(options, result.GetValue(size), result.GetValue(click), out options);
        if (error == null && result.GetValue(view) is { } named)
        {
            if (ViewNamed(named) is { } mode) options = options with { View = mode };
            else error = $"--view must be chase, cockpit or top, not '{named}'.";
        }
        if (error == null && result.GetValue(show) is { } shown)
        {
            var list = new List<(string, int)>();
            foreach (var one in shown.Split(';'))
            {
                var at = one.LastIndexOf('@');
                if (at <= 0 || !int.TryParse(one[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                {
                    error = $"--show must look like PATH@FRAME, not '{shown}'.";
                    break;
                }
                list.Add((one[..at], frame));
            }
            options = options with { Show = list };
        }
        return error != null
            ? new ParsedCommandLine(null, UsageExitCode, error, usage, false)
            : new ParsedCommandLine(options, 0, null, usage, false);
    }

    private static CameraMode? ViewNamed(string name) => name.ToLowerInvariant() switch
    {
        "chase" => CameraMode.ThirdPerson,
        "cockpit" => CameraMode.Cockpit,
        "top" => CameraMode.Top,
        _ => null,
    };

    // The parser names .NET types in its messages; say what a player would understand instead.
    private static string Plain(string message)
    {
        // Relies on the parser's exact English wording. A message in any other form is returned
        // unchanged, so a change of wording costs only the friendlier text. For "--level abc" the
        // result is "--level needs a whole number, not 'abc'."
        var m = System.Text.RegularExpressions.Regex.Match(message, "^Cannot parse argument '(.*)' for option '(.*)' as expected type '(.*)'\\.?$");
        if (!m.Success) return message;
        var kind = m.Groups[3].Value.Contains("Int32", StringComparison.Ordinal) ? "a whole number" : "a number";
        return $"{m.Groups[2].Value} needs {kind}, not '{m.Groups[1].Value}'.";
    }

    private static string? Check(LaunchOptions o, string? size, string? click, out LaunchOptions checkedOptions)
    {
        checkedOptions = o;
        if (o.Level is < 1 or > LevelCount) return $"--level must be from 1 to {LevelCount}, not {o.Level}.";
        if (o.Bus is < 1 || o.Bus > BusCount) return $"--bus must be from 1 to {BusCount}, not {o.Bus}.";
        if (o.Windowed && o.Fullscreen) return "--windowed and --fullscreen cannot be used together.";
        if (o.DriveTest && o.FreeDrive) return "--drive-test and --free-drive cannot be used together.";
        if (o.At != null && !o.FreeDrive && o.Level == null) return "--at goes with --free-drive or --level.";
        if (o.Seconds is { } s && (!(s > 0) || double.IsInfinity(s))) return $"--seconds must be a positive number, not {s.ToString(CultureInfo.InvariantCulture)}.";
        if (o.Quality is < 0 or > 2) return $"--quality must be 0, 1 or 2, not {o.Quality}.";
        if (o.Frames is <= 0) return $"--frames must be a positive whole number, not {o.Frames}.";
        if (o.Screenshot != null)
        {
            if (o.Headless) return "--screenshot needs a window; it cannot be used with --headless.";
            if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot needs a file name ending in .png, not '{o.Screenshot}'.";
        }
        if (o.Headless && o.Fullscreen) return "--headless and --fullscreen cannot be used together.";
        if (o.Career && !o.Autoplay) return "--career goes with --autoplay.";
        if (o.Careers != 1 && !o.Career) return "--careers goes with --career.";
        if (o.Careers < 0) return $"--careers must be 0 (no end) or more, not {o.Careers}.";
        if (o.Autoplay && o.Career == (o.Level != null)) return "--autoplay needs either --level N or --career.";
        if (o.Autoplay && (o.FreeDrive || o.DriveTest)) return "--autoplay plays career levels; it cannot be used with --free-drive or --drive-test.";
        if (o.Record is { Length: 0 } || o.Replay is { Length: 0 }) return "--record and --replay need a file.";
        if (o.Replay != null && (o.Record != null || o.Autoplay || o.Level != null || o.Bus != null || o.FreeDrive || o.DriveTest || o.Scene != null))
            return "--replay plays a recorded session as it was; only window and stop options go with it.";
        if (size != null)
        {
            if (ParseSize(size) is not { } wh) return $"--size must look like 1280x720 (each side 64 to 16384 pixels), not '{size}'.";
            checkedOptions = checkedOptions with { Size = wh };
        }
        if (click != null)
        {
            var clicks = new List<(Vector2, int)>();
            foreach (var one in click.Split(';'))
            {
                if (ParseClick(one) is not { } c) return $"--click must look like X,Y or X,Y@FRAME, not '{click}'.";
                clicks.Add(c);
            }
            checkedOptions = checkedOptions with { Click = clicks[0], Clicks = clicks };
        }
        return null;
    }

    internal static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (!Kerbside.Platform.Prefs.DisplaySettings.IsUsableSize(w, h)) return null;
        return (w, h);
    }

    /// <summary>
    /// Reads one click, with frame 2 when none is named: "10,20" gives (10, 20) at frame 2 and
    /// "10,20@7" the same point at frame 7. The @ part is cut off first, so that only the
    /// coordinates are split at the comma.
    /// </summary>
    private static (Vector2, int)? ParseClick(string text)
    {
        var frame = 2;
        var at = text.IndexOf('@');
        if (at >= 0)
        {
            if (!int.TryParse(text[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1) return null;
            text = text[..at];
        }
        var xy = text.Split(',');
        if (xy.Length != 2) return null;
        // The invariant culture keeps the point as decimal sign whatever the system language; a
        // decimal comma would clash with the separator. Signs and fractions are accepted, as in
        // "-3.5,20".
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)) return null;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return null;
        return (new Vector2(x, y), frame);
    }

    /// <summary>
    /// Lets the library write its own help by running --help against the finished command, with the
    /// output caught in a string instead of going to the console. The player's arguments play no
    /// part in it.
    /// </summary>
    private static string Usage(RootCommand root)
    {
        using var w = new StringWriter();
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = w });
        return w.ToString().TrimEnd();
    }
}
