/*
 * Carries components through creation, going live, start and destruction, working down the object
 * tree. Activation marks an object active, raises Created once per behaviour, then makes its
 * enabled components live through SetLive before going on to its children. Start is separate:
 * QueueStart collects behaviours and RunPendingStarts raises the event later. Destroys are queued
 * too, though DestroyNow can be called directly, as a scene change does for the old scene's roots.
 * Flags on components and objects (Created, WasLive, StartQueued, Started, IsDestroyed) keep an
 * event from repeating when handlers call back in here.
 */
using Kerbside.Platform.App;
using Kerbside.Platform.Time;
namespace Kerbside.Platform.Scenes;

/// <summary>
/// Activation, enabling, start and destruction of components, with the events each one raises.
/// </summary>
public sealed class Lifecycle
{
    private readonly ErrorSink _errors;
    private readonly Scheduler _scheduler;
    private readonly BehaviourOrder _order;
    private readonly List<Behaviour> _pendingStarts = new();
    /// <summary>
    /// Holds the batch being walked, so a handler can add to the pending list without disturbing
    /// the loop.
    /// </summary>
    private readonly List<Behaviour> _startBuffer = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<SceneObject> _destroyBuffer = new();

    internal Lifecycle(ErrorSink errors, Scheduler scheduler, BehaviourOrder order, SceneVersions versions)
    {
        _errors = errors;
        _scheduler = scheduler;
        _order = order;
        _versions = versions;
    }

    private readonly SceneVersions _versions;

    /// <summary>
    /// On an inactive object nothing happens yet; Activate raises Created and sets the component
    /// live when the object turns active.
    /// </summary>
    internal void ComponentAdded(Component c)
    {
        var o = c.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (c is Behaviour b && !b.Created)
        {
            b.Created = true;
            Raise(b, Event.Created);
        }
        // Checked again because the Created handler may have disabled the component or switched
        // off or destroyed its object.
        if (c.Enabled && o.ActiveInHierarchy && !o.IsDestroyed) SetLive(c, true);
    }

    internal void SetLive(Component c, bool live)
    {
        if (c.WasLive == live) return;
        // Set before LiveChanged, so a nested call with the same value returns at once and an
        // opposite one still counts as a change.
        c.WasLive = live;
        c.CountLiveChange(_versions);
        // Only behaviours get frame events: a lamp's renderer switching does not reorder anything.
        if (c is Behaviour) _order.MarkDirty();
        try
        {
            c.LiveChanged(live);
        }
        catch (Exception ex) when (!_errors.Rethrow)
        {
            _errors.Report($"{c.GetType().Name} on '{c.SceneObject.Path}' ({(live ? "enabled" : "disabled")})", ex);
        }
    }

    private enum Event { Created, Start, Destroyed }

    // A fault in one behaviour's event is logged and the others still get theirs, as in the frame events.
    private void Raise(Behaviour b, Event e)
    {
        try
        {
            switch (e)
            {
                case Event.Created: b.OnCreated(); break;
                case Event.Start: b.OnStart(); break;
                default: b.OnDestroyed(); break;
            }
        }
        catch (Exception ex) when (!_errors.Rethrow)
        {
            _errors.Report($"{b.GetType().Name} on '{b.SceneObject.Path}' ({e})", ex);
        }
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued) return;
        b.StartQueued = true;
        _pendingStarts.Add(b);
    }

    /// <summary>Runs the start event of every behaviour that became live since the last call, in queue order.</summary>
    internal void RunPendingStarts()
    {
        // Starts queued by a start handler run in this same call, in a further batch.
        while (_pendingStarts.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startBuffer)
            {
                // Cleared before the checks below, so a behaviour skipped because it is not live
                // can be queued again later.
                b.StartQueued = false;
                if (b.Started || !b.IsLive) continue;
                b.Started = true;
                Raise(b, Event.Start);
            }
        }
    }

    /// <summary>Recomputes the active-in-hierarchy state of an object and its subtree, raising the events.</summary>
    internal void RefreshActivation(SceneObject root)
    {
        var now = root.ActiveSelf && root.ParentActiveInHierarchy && !root.IsDestroyed;
        if (now == root.ActiveInHierarchy) return;
        if (now) Activate(root);
        else Deactivate(root);
    }

    private void Activate(SceneObject o)
    {
        // Children arrive here unchecked, so one switched off itself stays inactive along with its
        // subtree.
        if (!o.ActiveSelf || o.IsDestroyed || !o.ParentActiveInHierarchy) return;
        if (!o.ActiveInHierarchy)
        {
            o.SetActiveInHierarchy(true);
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.Created)
                {
                    b.Created = true;
                    Raise(b, Event.Created);
                }
                // An event may switch this object or an ancestor off again; the rest waits for the next activation.
                if (!o.ActiveInHierarchy) return;
                if (comps[i].Enabled) SetLive(comps[i], true);
                if (!o.ActiveInHierarchy) return;
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count && o.ActiveInHierarchy; i++) Activate(children[i]);
    }

    private void Deactivate(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        // Cleared before the components are told, so IsLive already reads false in their handlers.
        o.SetActiveInHierarchy(false);
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            SetLive(comps[i], false);
            if (comps[i] is Behaviour b) _scheduler.StopAll(b);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Deactivate(children[i]);
    }

    internal void QueueDestroy(SceneObject o)
    {
        if (!_pendingDestroy.Contains(o)) _pendingDestroy.Add(o);
    }

    /// <summary>
    /// A destroy queued by a handler during this loop waits for the next call, unlike starts. If a
    /// parent and its child are both queued, parent first, the child is already marked destroyed
    /// and its turn does nothing.
    /// </summary>
    internal void RunPendingDestroys()
    {
        if (_pendingDestroy.Count == 0) return;
        _destroyBuffer.Clear();
        _destroyBuffer.AddRange(_pendingDestroy);
        _pendingDestroy.Clear();
        foreach (var o in _destroyBuffer) DestroyNow(o);
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Must come before the marking, so components stop being live before Destroyed is raised.
        Deactivate(o);
        MarkDestroyed(o);
        o.DetachForDestroy();
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            if (c is Behaviour b)
            {
                _scheduler.StopAll(b);
                _scheduler.CancelCalls(b, null);
                // A behaviour whose object was never active had no Created event, so it gets no
                // Destroyed event either.
                if (b.Created) Raise(b, Event.Destroyed);
            }
            c.Removed();
        }
        foreach (var child in o.ChildList) MarkDestroyed(child);
    }
}
