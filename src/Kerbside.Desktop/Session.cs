using Kerbside.Content.Autopilot;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;

namespace Kerbside.Desktop;

/// <summary>
/// What a run adds around the game: the autopilot that plays it (<c>--autoplay</c>), the recorder that tapes it
/// (<c>--record</c>), and what the run prints and returns at its end.
/// </summary>
internal sealed class Session : IDisposable
{
    private readonly GameEngine _engine;
    private readonly LaunchOptions _options;
    private readonly Autopilot? _observer;

    public Session(GameEngine engine, LaunchOptions options, IReadOnlyList<string> args, double frameTime)
    {
        _engine = engine;
        _options = options;
        engine.Log.EchoGameLines = options.Verbose;
        if (options.Autoplay) Pilot = new Autopilot(engine, options.Career) { Careers = options.Careers };
        // A recorded session the player drives still notes each level's end, for the replay to compare.
        else if (options.Record != null) _observer = new Autopilot(engine, observeOnly: true);
        if (options.Record != null) Recorder = new ReplayRecorder(engine, engine.Options.RandomSeed, GameArgs(args), frameTime, Pilot?.Hands);
        engine.FrameEnding += StopWhenDone;
    }

    public Autopilot? Pilot { get; }
    public ReplayRecorder? Recorder { get; }
    public ISessionTape? Tape => Recorder;

    /// <summary>The engine set up for this run: an autoplay keeps to a fresh profile in memory unless given a data directory.</summary>
    public static EngineOptions EngineOptions(LaunchOptions options, string dataDir, bool headless) => new()
    {
        DataDirectory = options.Autoplay && options.DataDir == null ? null : dataDir,
        EchoLogToConsole = true,
        LogHeader = BuildInfo.LogHeader,
        // Scenes prepared inline keep a recorded session frame-exact.
        PrepareScenesOnMainThread = headless || options.Record != null,
    };

    private void StopWhenDone()
    {
        // A run that takes a screenshot goes on to its frame, so the picture can show how a level ended.
        if (Pilot is { Finished: true } && _options.Screenshot == null) _engine.App.Quit();
    }

    /// <summary>Writes the replay, and returns the run's exit status: an autoplay succeeds only when every level was completed.</summary>
    public int Finish(int hostStatus)
    {
        if (Recorder != null && _options.Record != null)
        {
            var outcomes = (Pilot ?? _observer)?.Outcomes.Select(o => o.ToString()) ?? [];
            try
            {
                Recorder.Finish(_options.Record, outcomes);
                _engine.Log.Line($"Replay written to {_options.Record}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Line($"Could not write the replay {_options.Record}: {ex.Message}");
                if (hostStatus == 0) hostStatus = 1;
            }
        }
        if (Pilot == null || hostStatus != 0) return hostStatus;
        return Pilot.AllCompleted ? 0 : 1;
    }

    /// <summary>The command line without the recording itself: what a replay needs to start the same game.</summary>
    private static List<string> GameArgs(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--record") i++;
            else if (!args[i].StartsWith("--record=", StringComparison.Ordinal)) kept.Add(args[i]);
        }
        return kept;
    }

    public void Dispose()
    {
        _engine.FrameEnding -= StopWhenDone;
        Recorder?.Dispose();
        Pilot?.Dispose();
        _observer?.Dispose();
    }

    /// <summary>Plays a recorded session back, windowed or headless, and says whether it ended as it did when taped.</summary>
    /// <remarks><paramref name="started"/> sees the engine before the first frame (tests hang faults on it).</remarks>
    public static int RunReplay(LaunchOptions options, string dataDir, Lifetime.CrashGuard guard, Action<GameEngine>? started = null)
    {
        var file = options.Replay!;
        var replay = Replay.Load(file, out var error);
        if (replay == null)
        {
            Console.Error.WriteLine($"kerbside: {error}");
            return CommandLine.UsageExitCode;
        }
        if (replay.Version != Replay.GameVersion)
        {
            Console.Error.WriteLine($"kerbside: {file} was recorded by Kerbside {replay.Version}; this is {Replay.GameVersion}, which cannot play it back.");
            return 1;
        }
        if (CommandLine.Parse(replay.Args).Options is not { } recorded)
        {
            Console.Error.WriteLine($"kerbside: {file} holds a command line this version does not accept: {string.Join(' ', replay.Args)}");
            return CommandLine.UsageExitCode;
        }
        var playable = ReplayLength.Playable(replay, recorded.Frames);
        if (playable < replay.Frames)
        {
            Console.Error.WriteLine($"kerbside: {file} ends at frame {replay.Frames}, far past its input; it is played to frame {playable} only.");
            replay.Frames = playable;
        }
        // Played in memory: a replay never touches the saved game.
        var engineOptions = new EngineOptions { DataDirectory = null, EchoLogToConsole = true, RandomSeed = replay.Seed, PrepareScenesOnMainThread = true };
        var game = recorded with { Autoplay = false, Career = false, Record = null };

        if (options.Headless)
        {
            using var host = new TapedHeadlessHost(engineOptions) { FrameTime = replay.FrameTime };
            guard.Watch(host.Engine);
            started?.Invoke(host.Engine);
            return Play(host.Engine, replay, game, file, player =>
            {
                host.Tape = player;
                while (!host.Engine.App.QuitRequested)
                {
                    host.FrameTime = player.FrameTime(host.Engine.Clock.FrameCount + 1, replay.FrameTime);
                    host.Step();
                }
                return 0;
            });
        }
        if (DesktopHost.NoDisplayReason() is { } reason)
        {
            Console.Error.WriteLine($"kerbside: {reason}.");
            return 1;
        }
        using var window = new DesktopHost(engineOptions, options, dataDir);
        guard.Watch(window.Engine);
        return Play(window.Engine, replay, game, file, player =>
        {
            window.Tape = player;
            return window.Run();
        });
    }

    private static int Play(GameEngine engine, Replay replay, LaunchOptions game, string file, Func<ReplayPlayer, int> run)
    {
        ReplayPlayer.RestorePrefs(engine, replay);
        if (!Program.Start(engine, game)) return 1;
        using var observer = new Autopilot(engine, observeOnly: true);
        using var player = new ReplayPlayer(engine, replay);
        void StopAtEnd()
        {
            if (player.Done) engine.App.Quit();
        }
        engine.FrameEnding += StopAtEnd;
        var status = run(player);
        engine.FrameEnding -= StopAtEnd;
        if (status != 0) return status;
        if (!player.Done)
        {
            engine.Log.Line($"Replay of {file} stopped after {engine.Clock.FrameCount} of {replay.Frames} frames.");
            return 1;
        }
        var differs = player.Compare([.. observer.Outcomes.Select(o => o.ToString())]);
        engine.Log.Line(differs == null
            ? $"Replay of {file}: {replay.Frames} frames, the same outcome and the same final bus pose as recorded."
            : $"Replay of {file} differs from the recording: {differs}.");
        return differs == null ? 0 : 1;
    }
}

/// <summary>The headless host with a tape in front of its input.</summary>
internal sealed class TapedHeadlessHost(EngineOptions options) : HeadlessHost(options)
{
    private bool _focused = true;

    public ISessionTape? Tape { get; set; }

    protected override void ReadInput(InputState input)
    {
        base.ReadInput(input);
        if (Tape == null) return;
        var frame = Engine.Clock.FrameCount + 1;
        var focused = Tape.Focus(frame, _focused);
        if (focused != _focused)
        {
            _focused = focused;
            Engine.App.SetForeground(focused);
        }
        Tape.Input(frame, input);
    }
}
