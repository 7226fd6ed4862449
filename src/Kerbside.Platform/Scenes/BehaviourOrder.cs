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
    private readonly List<Behaviour>[] _eventBuffers = [new(), new(), new()];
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
    /// Calls an event on every live behaviour that has it; a behaviour that goes live during the pass gets the
    /// event from the next pass on. A fault in one is reported and the others still get theirs.
    /// </summary>
    internal void ForEachLive(FrameEvent which, Action<Behaviour> call)
    {
        var lists = _eventBuffers;
        if (_dirty)
        {
            // never rebuild a list that is being walked
            if (_callDepth > 0) lists = [new(), new(), new()];
            else _dirty = false;
            _callBuffer.Clear();
            _rootBuffer.Clear();
            _collectRoots(_rootBuffer);
            for (var i = 0; i < _rootBuffer.Count; i++) CollectLive(_rootBuffer[i], _callBuffer);
            for (var e = 0; e < lists.Length; e++)
            {
                lists[e].Clear();
                for (var i = 0; i < _callBuffer.Count; i++)
                    if (Handles(_callBuffer[i].GetType(), (FrameEvent)e)) lists[e].Add(_callBuffer[i]);
            }
            _callBuffer.Clear();
        }
        _callDepth++;
        try
        {
            CallEach(lists[(int)which], call);
        }
        finally
        {
            _callDepth--;
        }
    }

    // Most behaviours leave most frame events empty; calling those for thousands of objects each step is the
    // largest part of a headless frame, so a type is asked once which of them it overrides.
    private static readonly Dictionary<Type, int> Overrides = new();

    private static bool Handles([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, FrameEvent which)
    {
        int mask;
        lock (Overrides)
        {
            if (!Overrides.TryGetValue(type, out mask))
            {
                mask = 0;
                string[] names = [nameof(Behaviour.OnFrame), nameof(Behaviour.OnPhysicsStep), nameof(Behaviour.OnLateFrame)];
                for (var e = 0; e < names.Length; e++)
                {
                    var m = type.GetMethod(names[e], System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
                    if (m == null || m.DeclaringType != typeof(Behaviour)) mask |= 1 << e;
                }
                Overrides[type] = mask;
            }
        }
        return (mask & (1 << (int)which)) != 0;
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

/// <summary>The events called on every live behaviour each frame or step.</summary>
internal enum FrameEvent { Frame, PhysicsStep, LateFrame }
