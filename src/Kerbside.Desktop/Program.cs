using Kerbside.Content;
using Kerbside.Content.Scenes;
using Kerbside.Desktop.Bench;
using Kerbside.Desktop.Lifetime;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        PlatformNumberFormat.Apply();
        var parsed = CommandLine.Parse(args);
        if (parsed.Options != null) Kerbside.Content.Sounds.SoundBank.PrepareInBackground();
        if (parsed.HelpShown)
        {
            Console.Out.WriteLine(parsed.Usage);
            return 0;
        }
        if (parsed.VersionShown)
        {
            Console.Out.WriteLine(BuildInfo.VersionLine);
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"kerbside: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(parsed.Usage);
            return parsed.ExitCode;
        }

        if (options.WriteIcons is { } iconDir)
        {
            if (AppIconImage.WritePngs(iconDir, out var iconError)) return 0;
            Console.Error.WriteLine($"kerbside: {iconError}.");
            return 1;
        }

        using var folder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable, out var folderError);
        if (folder == null)
        {
            Console.Error.WriteLine($"kerbside: {folderError}");
            return CommandLine.UsageExitCode;
        }
        var dataDir = folder.Path;
        if (options.Replay != null)
        {
            // Played in memory, but a crash is still reported into the folder's log.
            folder.Take(takeLock: false, Console.Error);
            var replayGuard = new CrashGuard(dataDir);
            return replayGuard.Run(() => Session.RunReplay(options, dataDir, replayGuard));
        }
        if (options.Record != null && folder.RefuseAsOutput(options.Record) is { } refused)
        {
            Console.Error.WriteLine($"kerbside: {refused}");
            return CommandLine.UsageExitCode;
        }
        if (!options.Headless && DesktopHost.NoDisplayReason() is { } reason)
        {
            Console.Error.WriteLine($"kerbside: {reason}.");
            return 1;
        }
        var engineOptions = Session.EngineOptions(options, dataDir, options.Headless);
        // Taken before the log and the saved game are opened, so a second copy touches neither. An autoplay run
        // without --data-dir keeps nothing on disk, so it needs no lock.
        if (folder.Take(takeLock: engineOptions.DataDirectory != null, Console.Error) is { } cannotTake)
        {
            Console.Error.WriteLine($"kerbside: {cannotTake}");
            return 1;
        }
        using var stop = StopSignals.Listen();
        var guard = new CrashGuard(dataDir);
        return guard.Run(() => options.Headless
            ? RunHeadless(options, engineOptions, args, guard, stop)
            : RunWindowed(options, engineOptions, dataDir, args, guard, stop, folder.Held));
    }

    private static int RunWindowed(LaunchOptions options, EngineOptions engineOptions, string dataDir, IReadOnlyList<string> args,
        CrashGuard guard, StopSignals stop, bool ownsDataDir)
    {
        using var host = new DesktopHost(engineOptions, options, dataDir)
        {
            Stop = stop,
            OwnsDataDirectory = ownsDataDir,
        };
        guard.Watch(host.Engine);
        if (!Start(host.Engine, options)) return 1;
        using var session = new Session(host.Engine, options, args, 1.0 / 60);
        host.Tape = session.Tape;
        return session.Finish(host.Run());
    }

    private static int RunHeadless(LaunchOptions options, EngineOptions engineOptions, IReadOnlyList<string> args,
        CrashGuard guard, StopSignals stop)
    {
        using var host = new TapedHeadlessHost(engineOptions);
        guard.Watch(host.Engine);
        if (!Start(host.Engine, options)) return 1;
        using var session = new Session(host.Engine, options, args, host.FrameTime);
        host.Tape = session.Tape;
        // Both given: whichever comes first, as in the window.
        var bySeconds = options.Seconds is { } s ? (int)Math.Min(int.MaxValue, Math.Ceiling(s / host.FrameTime)) : int.MaxValue;
        var frames = Math.Min(options.Frames ?? int.MaxValue, bySeconds);
        // Frame times are kept only when asked for: a long run (a soak) would otherwise hoard one per frame.
        var stats = options.Bench ? new FrameStats() : null;
        // The bench drives the same tour as in a window, so the simulation is measured with the bus at work.
        Bench.IBenchPilot? pilot = !options.Bench ? null : options.Autoplay ? new Bench.AutopilotWatch() : new Bench.ScriptedDrive();
        double update = 0, physics = 0, triggers = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames && !host.Engine.App.QuitRequested && !stop.Requested; i++)
        {
            var t0 = watch.Elapsed.TotalMilliseconds;
            pilot?.Steer(host.Engine);
            host.Step();
            stats?.Add(watch.Elapsed.TotalMilliseconds - t0);
            update += host.Engine.Timings.UpdateMs;
            physics += host.Engine.Timings.PhysicsMs;
            triggers += host.Engine.Timings.TriggersMs;
        }
        if (stats != null)
        {
            var wall = watch.Elapsed.TotalSeconds;
            var n = Math.Max(1, stats.Count);
            host.Log.Line(stats.Summary("Simulated frame time"));
            host.Log.Line(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Simulation: {host.Clock.GameTime / wall:F0} game seconds per wall second with the loading, {host.FrameTime * 1000 / Math.Max(1e-6, stats.Median):F0} at the median frame; a frame's mean: update {update / n:F3} ms, physics {physics / n:F3} ms, triggers {triggers / n:F3} ms; {pilot!.Report}"));
        }
        if (stop.StopLine is { } line) host.Log.Line(line);
        return session.Finish(0);
    }

    /// <summary>Registers the game's scenes, stores what the command line chose and loads the first scene.</summary>
    internal static bool Start(Engine engine, LaunchOptions options)
    {
        GameScenes.Register(engine, options.FreeDrive ? new FreeDriveStart(options.At, options.Level - 1, options.Bus - 1) : null, options.FreeDrive ? null : options.At);
        // The renderer's own test scene stays reachable whatever the game registers.
        if (options.Scene == TestScene.Name) TestScene.Register(engine);
        var scenes = engine.Scenes;
        if (scenes.BuildOrder.Count == 0)
        {
            Console.Error.WriteLine("kerbside: this build has no scenes.");
            return false;
        }
        // A hand-edited volume outside the sliders' range is put back to the first-run default.
        foreach (var volume in (FloatPref[])[PrefKeys.Music, PrefKeys.Sfx]) engine.Prefs.Limit(volume.Key, 0f, 1f, 0.5f);
        // Stored as the menu stores them: level and bus indices from 0. Free driving only shows the level.
        if (options.Level is { } level && !options.FreeDrive) engine.Prefs.Set(PrefKeys.SelectedLevel, level - 1);
        if (options.Bus is { } bus) engine.Prefs.Set(PrefKeys.SelectedIndex, bus - 1);
        engine.Vehicles().StartMode = options.View;

        var wanted = options.Scene
                     ?? (options.DriveTest ? "DriveTest" : options.FreeDrive ? "FreeDrive" : null)
                     ?? (options.Level != null || options.Bus != null ? "GamePlay" : null);
        var start = scenes.BuildOrder[0].Name;
        if (wanted != null)
        {
            if (scenes.IndexOf(wanted) >= 0) start = wanted;
            else engine.Log.Line($"Scene '{wanted}' is not part of this build; starting '{start}'.");
        }
        // Skipping the menu skips its first-start values too: a fresh profile would play silent.
        if (start == "GamePlay") FirstRun.Apply(engine.Prefs);
        scenes.Load(start);
        return true;
    }
}
