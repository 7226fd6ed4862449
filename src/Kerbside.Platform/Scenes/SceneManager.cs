using Kerbside.Platform.App;
using Kerbside.Platform.Time;
namespace Kerbside.Platform.Scenes;

/// <summary>A background scene load. Progress holds at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    private volatile float _prepared;

    internal SceneLoad(SceneDefinition definition, int buildIndex)
    {
        Definition = definition;
        BuildIndex = buildIndex;
    }

    public SceneDefinition Definition { get; }
    public int BuildIndex { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>True once the preparation has ended, well or badly; the next end of frame takes it up.</summary>
    public bool PreparationEnded => Ready || Error != null || Work is { IsCompleted: true };

    /// <summary>Set when preparation failed; such a load never activates.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>0 to 0.9 while preparing, 0.9 while waiting for activation, 1 once the scene is active.</summary>
    public float Progress => IsDone ? 1f : Math.Min(_prepared, 1f) * 0.9f;

    internal Task<object?>? Work;
    internal object? Result;
    internal bool Ready;

    internal void Report(float fraction) => _prepared = Math.Clamp(fraction, 0f, 1f);
}

/// <summary>Scenes in build order, the active scene, loads at the end of the frame and objects kept across loads.</summary>
public sealed class SceneManager
{
    private readonly Clock _clock;
    private readonly Lifecycle _lifecycle;
    private readonly Scheduler _scheduler;
    private readonly BehaviourOrder _order;
    private readonly ErrorSink _errors;
    private readonly bool _prepareOnMainThread;
    private readonly Func<string, int, Scene> _newScene;
    private readonly List<SceneDefinition> _build = new();
    private readonly Scene _kept;
    private readonly List<SceneLoad> _loads = new();
    private SceneLoad? _pending;
    private (SceneDefinition Definition, Task<object?> Work)? _ahead;
    private readonly SceneVersions _versions;

    /// <param name="prepareOnMainThread">Prepares scenes inline instead of on a worker thread.</param>
    /// <param name="newScene">Makes an empty scene of the given name and build index, owned by its engine.</param>
    internal SceneManager(Clock clock, Lifecycle lifecycle, Scheduler scheduler, BehaviourOrder order, ErrorSink errors,
        bool prepareOnMainThread, Func<string, int, Scene> newScene, SceneVersions versions)
    {
        _versions = versions;
        _clock = clock;
        _lifecycle = lifecycle;
        _scheduler = scheduler;
        _order = order;
        _errors = errors;
        _prepareOnMainThread = prepareOnMainThread;
        _newScene = newScene;
        _kept = newScene("(kept)", -1);
        _kept.IsLoaded = true;
        ActiveScene = newScene("(empty)", -1);
        ActiveScene.IsLoaded = true;
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene KeptScene => _kept;

    public IReadOnlyList<SceneDefinition> BuildOrder => _build;

    /// <summary>Raised on the main thread right after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0) throw new ArgumentException($"Scene '{definition.Name}' is registered twice.");
        _build.Add(definition);
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _build.Count; i++)
            if (_build[i].Name == name) return i;
        return -1;
    }

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(string name) => Load(RequireIndex(name));

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        _pending = new SceneLoad(_build[buildIndex], buildIndex);
    }

    /// <summary>
    /// Starts preparing, on a worker, a scene the player is likely to load next (a level, from the menu), so that
    /// its load need not wait for the preparation. The next load of that scene takes what it made; the
    /// activation of any other scene drops it. Where scenes are prepared on the main thread this does nothing: a
    /// preparation inline keeps a run frame-exact. A hint only: a scene not registered is not prepared.
    /// </summary>
    public void PrepareAhead(string name)
    {
        var index = IndexOf(name);
        if (index < 0) return;
        var definition = _build[index];
        if (_prepareOnMainThread || definition.Prepare is not { } prepare || _ahead?.Definition == definition) return;
        _ahead = (definition, Task.Run(() => prepare(static _ => { })));
    }

    /// <summary>True while a preparation started ahead waits for the load of that scene.</summary>
    public bool IsPreparedAhead(string name) => _ahead?.Definition.Name == name;

    // The preparation started ahead for this scene, if any; it is handed over once.
    private Task<object?>? TakeAhead(SceneDefinition definition)
    {
        if (_ahead is not { } ahead || ahead.Definition != definition) return null;
        _ahead = null;
        return ahead.Work;
    }

    /// <summary>Starts preparing a scene in the background; it activates at the end of a frame once allowed.</summary>
    public SceneLoad LoadAsync(string name) => LoadAsync(RequireIndex(name));

    public SceneLoad LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        var index = buildIndex;
        var load = new SceneLoad(_build[index], index);
        var prepare = load.Definition.Prepare;
        if (TakeAhead(load.Definition) is { } ahead)
        {
            load.Work = ahead;
        }
        else if (prepare == null)
        {
            load.Report(1f);
            load.Ready = true;
        }
        else if (_prepareOnMainThread)
        {
            try
            {
                load.Result = prepare(load.Report);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Reported and dropped as a failed background preparation is: the current scene plays on.
                load.Error = ex;
                _errors.Report($"preparing scene '{load.Definition.Name}'", ex);
                return load;
            }
            load.Report(1f);
            load.Ready = true;
        }
        else
        {
            load.Work = Task.Run(() => prepare(load.Report));
        }
        _loads.Add(load);
        return load;
    }

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public void Keep(SceneObject root)
    {
        if (root.Parent != null) root.SetParent(null);
        if (root.Scene == _kept) return;
        _order.MarkDirty();
        _versions.HierarchyChanged();
        root.Scene.RemoveRoot(root);
        root.MoveToScene(_kept);
        _kept.AddRoot(root);
    }

    /// <summary>The first active object with the tag, in the active scene then among kept objects.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        return FindIn(ActiveScene.RootList, tag) ?? FindIn(_kept.RootList, tag);
    }

    private static SceneObject? FindIn(List<SceneObject> list, string tag)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var found = FindTagged(list[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every root of the active scene and the kept objects, active scene first.</summary>
    internal void CollectRoots(List<SceneObject> into)
    {
        into.AddRange(ActiveScene.RootList);
        into.AddRange(_kept.RootList);
    }

    private int RequireIndex(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        return index;
    }

    /// <summary>End of frame: finishes background preparation and swaps in a scene that is due.</summary>
    internal void EndOfFrame()
    {
        for (var i = _loads.Count - 1; i >= 0; i--)
        {
            var load = _loads[i];
            if (!load.Ready && load.Work is { IsCompleted: true } work)
            {
                if (!work.IsCompletedSuccessfully)
                {
                    // A failed preparation is reported and dropped; the current scene plays on.
                    load.Error = work.Exception?.InnerException ?? new OperationCanceledException();
                    _loads.RemoveAt(i);
                    _errors.Report($"preparing scene '{load.Definition.Name}'", load.Error);
                    continue;
                }
                load.Result = work.GetAwaiter().GetResult();
                load.Report(1f);
                load.Ready = true;
            }
        }
        SceneLoad? due = _pending;
        _pending = null;
        if (due == null)
        {
            for (var i = 0; i < _loads.Count; i++)
            {
                var load = _loads[i];
                if (load.Ready && load.AllowSceneActivation)
                {
                    due = load;
                    break;
                }
            }
        }
        if (due == null) return;
        _loads.Remove(due);
        Activate(due);
    }

    // One that failed ahead is made again here, where a failure shows as it always did.
    private static object? AheadOrPrepare(Task<object?>? ahead, Func<Action<float>, object?> prepare)
    {
        if (ahead != null)
        {
            try
            {
                return ahead.GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Made again below.
            }
        }
        return prepare(_ => { });
    }

    private void Activate(SceneLoad load)
    {
        var old = ActiveScene;
        foreach (var root in old.RootList.ToArray()) _lifecycle.DestroyNow(root);
        _scheduler.Clear(b => b.SceneObject.Scene == old);
        // Loads started from the old scene that nobody let through are dropped with it.
        _loads.Clear();

        var scene = _newScene(load.Definition.Name, load.BuildIndex);
        ActiveScene = scene;
        var result = load.Result;
        // Loaded at once (the next level, a restart): what was prepared ahead is waited for rather than made again.
        var ahead = TakeAhead(load.Definition);
        _ahead = null;
        if (!load.Ready && load.Definition.Prepare != null) result = AheadOrPrepare(ahead, load.Definition.Prepare);
        try
        {
            load.Definition.Build(scene, result);
        }
        catch (Exception ex)
        {
            throw new InvalidOperationException($"Building scene '{load.Definition.Name}' failed: {ex.Message}", ex);
        }
        _clock.SceneStartGameTime = _clock.GameTime;
        scene.IsLoaded = true;
        foreach (var root in scene.RootList.ToArray()) _lifecycle.RefreshActivation(root);
        load.IsDone = true;
        SceneLoaded?.Invoke(scene);
    }
}
