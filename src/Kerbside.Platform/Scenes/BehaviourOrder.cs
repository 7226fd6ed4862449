using Kerbside.Platform.App;

namespace Kerbside.Platform.Scenes;

/// <summary>
/// The live behaviours in scene order (depth first, creation order), for the frame events. The order is kept
/// between frames and rebuilt only after something went live, stopped being live or moved in the hierarchy.
/// </summary>
public sealed class BehaviourOrder
{
    private readonly ErrorSink _errors;
    private readonly Action<List<SceneObject>> _collectRoots;
    private readonly List<SceneObject> _rootBuffer = new();
    private readonly List<Behaviour> _callBuffer = new();
    private bool _dirty = true;
    private int _callDepth;

    /// <param name="collectRoots">Adds the roots to walk, in order.</param>
    internal BehaviourOrder(ErrorSink errors, Action<List<SceneObject>> collectRoots)
    {
        _errors = errors;
        _collectRoots = collectRoots;
    }

    /// <summary>The live behaviours changed or moved: the list is rebuilt before the next event.</summary>
    internal void MarkDirty() => _dirty = true;

    /// <summary>
    /// Calls an event on every live behaviour; a behaviour that goes live during the pass gets the event from
    /// the next pass on. A fault in one is reported and the others still get theirs.
    /// </summary>
    internal void ForEachLive(Action<Behaviour> call)
    {
        var list = _callBuffer;
        if (_dirty)
        {
            if (_callDepth > 0) list = new List<Behaviour>(); // never rebuild a list that is being walked
            else _dirty = false;
            list.Clear();
            _rootBuffer.Clear();
            _collectRoots(_rootBuffer);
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
            catch (Exception ex) when (!_errors.Rethrow)
            {
                _errors.Report($"{b.GetType().Name} on '{b.SceneObject.Path}'", ex);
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
}
