using Kerbside.Platform.Advertising;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Input;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;
namespace Kerbside.Platform.Hosting;

public sealed class EngineOptions
{
    /// <summary>Where prefs.json and kerbside.log live; null keeps both in memory.</summary>
    public string? DataDirectory { get; init; }
    public bool EchoLogToConsole { get; init; } = true;
    public int RandomSeed { get; init; } = Environment.TickCount;

    /// <summary>
    /// The data directory: the one given on the command line, else $XDG_DATA_HOME/kerbside, else
    /// ~/.local/share/kerbside.
    /// </summary>
    public static string ResolveDataDirectory(string? given = null)
    {
        if (!string.IsNullOrWhiteSpace(given)) return System.IO.Path.GetFullPath(given);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "kerbside");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "kerbside");
    }

    /// <summary>Written to the log file first thing in each run (the build's name and version), not echoed.</summary>
    public string? LogHeader { get; init; }

    /// <summary>Runs scene preparation inline instead of on a worker thread (tests, for exact repeatability).</summary>
    public bool PrepareScenesOnMainThread { get; init; }
}

/// <summary>Milliseconds of one engine tick: behaviours and the rest, the physics simulation, the trigger pass.</summary>
public readonly record struct FrameTimings(double UpdateMs, double PhysicsMs, double TriggersMs)
{
    internal static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
}

/// <summary>
/// The one owner of the frame loop. A host (headless or desktop) feeds it input and real time, then draws.
/// Frame order: UI events, physics steps (physics-step events, forces, simulation, drag, triggers),
/// every-frame events, sequences and delayed calls, late frame, destruction and scene loads.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly ErrorSink _errors;
    private readonly BehaviourOrder _order;
    private readonly VehicleRegistry _vehicles = new();
    private AdNetwork? _ads;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new GameLog(Options.DataDirectory, Options.EchoLogToConsole);
        _errors = new ErrorSink(Log);
        if (Options.LogHeader != null) Log.FileOnly("INFO", Options.LogHeader);
        Prefs = Options.DataDirectory == null ? new PreferencesStore(Log) : new PreferencesStore(Log, Options.DataDirectory);
        Clock = new Clock();
        Scheduler = new Scheduler(Clock, _errors);
        // The order walks the scenes' roots, first in the first frame, when the scene manager below exists.
        _order = new BehaviourOrder(_errors, roots => Scenes!.CollectRoots(roots));
        Lifecycle = new Lifecycle(_errors, Scheduler, _order, Versions);
        Scenes = new SceneManager(Clock, Lifecycle, Scheduler, _order, _errors, Options.PrepareScenesOnMainThread,
            (name, buildIndex) => new Scene(name, buildIndex) { Engine = this }, Versions);
        App = new AppServices(Log);
        Random = new GameRandom(Options.RandomSeed);
        Input = new InputState();
        Bindings = new InputBindings();
        Bindings.Load(Prefs);
        Display = new DisplaySettings();
        Display.Load(Prefs);
        Physics = new PhysicsWorld(_errors, Versions);
        Ui = new UiSystem(Scenes, Bindings, Versions);
        Audio = new AudioMixer();
    }

    public EngineOptions Options { get; }

    /// <summary>What changed in the scene, for whatever walks it to know when to walk it again.</summary>
    public SceneVersions Versions { get; } = new();
    public GameLog Log { get; }
    public PreferencesStore Prefs { get; }
    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public AppServices App { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }

    /// <summary>The player's keys and pad buttons for each action, from the preferences.</summary>
    public InputBindings Bindings { get; }

    /// <summary>Window, vsync, frame cap and UI scale, from the preferences; the desktop host applies them.</summary>
    public DisplaySettings Display { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioMixer Audio { get; }

    /// <summary>Which vehicle the player drives, with its overlay and camera.</summary>
    public VehicleRegistry Vehicles() => _vehicles;

    /// <summary>The house-ad network, made when first asked for (it hooks the frame and keeps an overlay).</summary>
    public AdNetwork Ads() => _ads ??= new AdNetwork(this);

    /// <summary>Faults caught in behaviours and sequences; each is also logged.</summary>
    public List<string> Errors => _errors.Errors;

    /// <summary>Set by hosts whose tests want a fault in game code to fail loudly.</summary>
    public bool RethrowErrors
    {
        get => _errors.Rethrow;
        set => _errors.Rethrow = value;
    }

    /// <summary>Where the last frame's simulation time went, for benchmarks.</summary>
    public FrameTimings Timings;

    /// <summary>Raised after the late-frame events, before destruction and scene loads; hosts hook per-frame work here.</summary>
    public event Action? FrameEnding;

    public void Destroy(SceneObject o) => Lifecycle.QueueDestroy(o);

    public SceneObject? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>One frame of the game, given the real seconds since the last one.</summary>
    public void Tick(double realSeconds)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Physics.OverlapTicks = 0;
        long physics = 0;
        Clock.BeginFrame(realSeconds);
        Audio.Advance(Clock.RealDeltaTime);

        Lifecycle.RunPendingStarts();
        Ui.Process(Input, Clock.RealTime, Display.OnScreenControls);

        Lifecycle.RunPendingStarts();
        var steps = 0;
        while (Clock.PhysicsDebt + 1e-9 >= Clock.FixedStep && steps < 8)
        {
            Clock.PhysicsDebt -= Clock.FixedStep;
            steps++;
            _order.ForEachLive(FrameEvent.PhysicsStep, static b => b.OnPhysicsStep());
            var before = System.Diagnostics.Stopwatch.GetTimestamp();
            Physics.Step(Clock.FixedStep);
            physics += System.Diagnostics.Stopwatch.GetTimestamp() - before;
        }
        if (steps == 8) Clock.PhysicsDebt = 0;

        Lifecycle.RunPendingStarts();
        _order.ForEachLive(FrameEvent.Frame, static b => b.OnFrame());
        Scheduler.Resume();
        Lifecycle.RunPendingStarts();
        _order.ForEachLive(FrameEvent.LateFrame, static b => b.OnLateFrame());
        Audio.Sync(this);
        FrameEnding?.Invoke();

        Lifecycle.RunPendingDestroys();
        Scenes.EndOfFrame();
        Prefs.Tick(Clock.RealTime);
        var total = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        Timings = new FrameTimings(
            FrameTimings.Ms(total - physics),
            FrameTimings.Ms(physics - Physics.OverlapTicks),
            FrameTimings.Ms(Physics.OverlapTicks));
    }

    /// <summary>The live behaviours changed or moved: the scene-order list is rebuilt before the next event.</summary>
    internal void MarkOrderDirty() => _order.MarkDirty();

    /// <summary>Calls a handler, logging a fault instead of letting it end the game.</summary>
    internal void Guard(string where, Action action) => _errors.Guard(where, action);

    public void ReportError(string where, Exception ex) => _errors.Report(where, ex);

    public void Dispose()
    {
        Prefs.Save();
        Physics.Dispose();
        Log.Dispose();
    }
}
