using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Input;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;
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

    /// <summary>Runs scene preparation inline instead of on a worker thread (tests, for exact repeatability).</summary>
    public bool PrepareScenesOnMainThread { get; init; }
}

/// <summary>
/// The one owner of the frame loop. A host (headless or desktop) feeds it input and real time, then draws.
/// Frame order: UI events, physics steps (physics-step events, forces, simulation, drag, triggers),
/// every-frame events, sequences and delayed calls, late frame, destruction and scene loads.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<SceneObject> _rootBuffer = new();
    private readonly List<Behaviour> _callBuffer = new();
    private bool _orderDirty = true;
    private int _callDepth;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new GameLog(Options.DataDirectory, Options.EchoLogToConsole);
        Prefs = Options.DataDirectory == null ? new PreferencesStore(Log) : new PreferencesStore(Log, Options.DataDirectory);
        Clock = new Clock();
        Scheduler = new Scheduler(this);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        App = new AppServices(Log);
        Random = new GameRandom(Options.RandomSeed);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioMixer();
    }

    public EngineOptions Options { get; }
    public GameLog Log { get; }
    public PreferencesStore Prefs { get; }
    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public AppServices App { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioMixer Audio { get; }

    /// <summary>Faults caught in behaviours and sequences; each is also logged.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Set by hosts whose tests want a fault in game code to fail loudly.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Raised after the late-frame events, before destruction and scene loads; hosts hook per-frame work here.</summary>
    public event Action? FrameEnding;

    public void Destroy(SceneObject o) => Lifecycle.QueueDestroy(o);

    public SceneObject? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>One frame of the game, given the real seconds since the last one.</summary>
    public void Tick(double realSeconds)
    {
        Clock.BeginFrame(realSeconds);
        Audio.Advance(Clock.RealDeltaTime);

        Lifecycle.RunPendingStarts();
        Ui.Process(Input);

        Lifecycle.RunPendingStarts();
        var steps = 0;
        while (Clock.PhysicsDebt + 1e-9 >= Clock.FixedStep && steps < 8)
        {
            Clock.PhysicsDebt -= Clock.FixedStep;
            steps++;
            ForEachLive(static b => b.OnPhysicsStep());
            Physics.Step(Clock.FixedStep);
        }
        if (steps == 8) Clock.PhysicsDebt = 0;

        Lifecycle.RunPendingStarts();
        ForEachLive(static b => b.OnFrame());
        Scheduler.Resume();
        Lifecycle.RunPendingStarts();
        ForEachLive(static b => b.OnLateFrame());
        Audio.Sync(this);
        FrameEnding?.Invoke();

        Lifecycle.RunPendingDestroys();
        Scenes.EndOfFrame();
        Prefs.Tick(Clock.RealTime);
    }

    /// <summary>The live behaviours changed or moved: the scene-order list is rebuilt before the next event.</summary>
    internal void MarkOrderDirty() => _orderDirty = true;

    /// <summary>
    /// Calls an event on every live behaviour, in scene order (depth first, creation order). The order is kept
    /// between frames and rebuilt only after something went live, stopped being live or moved in the hierarchy;
    /// a behaviour that goes live during the pass gets the event from the next pass on.
    /// </summary>
    internal void ForEachLive(Action<Behaviour> call)
    {
        var list = _callBuffer;
        if (_orderDirty)
        {
            if (_callDepth > 0) list = new List<Behaviour>(); // never rebuild a list that is being walked
            else _orderDirty = false;
            list.Clear();
            _rootBuffer.Clear();
            Scenes.CollectRoots(_rootBuffer);
            for (var i = 0; i < _rootBuffer.Count; i++) CollectLive(_rootBuffer[i], list);
        }
        _callDepth++;
        try
        {
            CallEach(list, call);
        }
        finally
        {
            _callDepth--;
        }
    }

    private void CallEach(List<Behaviour> list, Action<Behaviour> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.IsLive || !b.Started) continue;
            try
            {
                call(b);
            }
            catch (Exception ex) when (!RethrowErrors)
            {
                ReportError($"{b.GetType().Name} on '{b.SceneObject.Path}'", ex);
            }
        }
    }

    private static void CollectLive(SceneObject o, List<Behaviour> into)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Enabled) into.Add(b);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) CollectLive(children[i], into);
    }

    /// <summary>Calls a handler, logging a fault instead of letting it end the game.</summary>
    internal void Guard(string where, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (!RethrowErrors)
        {
            ReportError(where, ex);
        }
    }

    public void ReportError(string where, Exception ex)
    {
        var line = $"Error in {where}: {ex.GetType().Name}: {ex.Message}";
        Errors.Add(line + Environment.NewLine + ex.StackTrace);
        Log.Line(line);
        if (RethrowErrors) throw new InvalidOperationException(line, ex);
    }

    public void Dispose()
    {
        Prefs.Save();
        Physics.Dispose();
        Log.Dispose();
    }
}
