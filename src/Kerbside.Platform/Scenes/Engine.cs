using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Scenes;

/// <summary>
/// What every scene object and behaviour runs in: the log, preferences, clock, sequences, scene loading and the
/// object lifecycle. The subsystems built on top of it (physics, widgets, sound, vehicles, ads) are kept here as
/// services by the host that builds them, and each reaches its own through an accessor of its own folder.
/// </summary>
public abstract class Engine : IDisposable
{
    private readonly ErrorSink _errors;
    private readonly Dictionary<Type, object> _services = new();

    private protected Engine(string? dataDirectory, bool echoLogToConsole, string? logHeader, int randomSeed, bool prepareScenesOnMainThread)
    {
        Log = new GameLog(dataDirectory, echoLogToConsole);
        _errors = new ErrorSink(Log);
        if (logHeader != null) Log.FileOnly("INFO", logHeader);
        Prefs = dataDirectory == null ? new PreferencesStore(Log) : new PreferencesStore(Log, dataDirectory);
        Clock = new Clock();
        Scheduler = new Scheduler(Clock, _errors);
        // The order walks the scenes' roots, first in the first frame, when the scene manager below exists.
        Order = new BehaviourOrder(_errors, roots => Scenes!.CollectRoots(roots));
        Lifecycle = new Lifecycle(_errors, Scheduler, Order, Versions);
        Scenes = new SceneManager(Clock, Lifecycle, Scheduler, Order, _errors, prepareScenesOnMainThread,
            (name, buildIndex) => new Scene(name, buildIndex) { Engine = this }, Versions);
        App = new AppServices(Log);
        Random = new GameRandom(randomSeed);
        Input = new InputState();
        Bindings = new InputBindings();
        Bindings.Load(Prefs);
        Display = new DisplaySettings();
        Display.Load(Prefs, Log.Line);
    }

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

    /// <summary>Faults caught in behaviours and sequences; each is also logged.</summary>
    public List<string> Errors => _errors.Errors;

    /// <summary>Set by hosts whose tests want a fault in game code to fail loudly.</summary>
    public bool RethrowErrors
    {
        get => _errors.Rethrow;
        set => _errors.Rethrow = value;
    }

    /// <summary>Raised after the late-frame events, before destruction and scene loads; hosts hook per-frame work here.</summary>
    public event Action? FrameEnding;

    internal BehaviourOrder Order { get; }

    internal ErrorSink ErrorSink => _errors;

    public void Destroy(SceneObject o) => Lifecycle.QueueDestroy(o);

    public SceneObject? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>A subsystem the host put in; a missing one is a fault of the host.</summary>
    internal T Service<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"This engine has no {typeof(T).Name}.");

    /// <summary>A subsystem made the first time it is asked for.</summary>
    internal T Service<T>(Func<Engine, T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make(this);
        _services[typeof(T)] = made;
        return made;
    }

    private protected void Provide<T>(T service) where T : class => _services[typeof(T)] = service;

    private protected void RaiseFrameEnding() => FrameEnding?.Invoke();

    /// <summary>The live behaviours changed or moved: the scene-order list is rebuilt before the next event.</summary>
    internal void MarkOrderDirty() => Order.MarkDirty();

    /// <summary>Calls a handler, logging a fault instead of letting it end the game.</summary>
    internal void Guard(string where, Action action) => _errors.Guard(where, action);

    public void ReportError(string where, Exception ex) => _errors.Report(where, ex);

    public void Dispose()
    {
        Prefs.Save();
        DisposeSubsystems();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Between saving the preferences and closing the log.</summary>
    private protected virtual void DisposeSubsystems() { }
}
