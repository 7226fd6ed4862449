using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Scenes;

/// <summary>
/// Game code attached to a scene object. The engine raises its events in scene order (depth first, creation order).
/// </summary>
// Operations are found by name (buttons, calls later) and frame events by override: a trimmed build keeps every
// method of every behaviour for that.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;

    public Clock Time => Engine.Clock;
    public PreferencesStore Prefs => Engine.Prefs;
    public AppServices App => Engine.App;
    public SceneManager Scenes => Engine.Scenes;
    public GameRandom Random => Engine.Random;
    public InputState Input => Engine.Input;

    /// <summary>Writes one plain line to the game log.</summary>
    public void Log(string line) => Engine.Log.GameLine(line);

    /// <summary>Once, the first time the object is active (whether or not this behaviour is enabled).</summary>
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, before the behaviour's first frame, while it is enabled and active.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a sequence; its first step runs inside this call.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Scheduler.Start(this, routine);

    public void StopAllSequences() => Engine.Scheduler.StopAll(this);

    /// <summary>Stops one sequence of this behaviour; null or an ended sequence does nothing.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this) sequence.Stop();
    }

    /// <summary>Calls a parameterless operation of this behaviour once, after that many seconds of game time.</summary>
    public void CallLater(string operation, double seconds)
    {
        var method = FindOperation(GetType(), operation)
                     ?? throw new ArgumentException($"{GetType().Name} has no operation '{operation}' to call later.", nameof(operation));
        Engine.Scheduler.CallLater(this, method, seconds);
    }

    public void CancelCallLater(string? operation = null) => Engine.Scheduler.CancelCalls(this, operation);

    [UnconditionalSuppressMessage("Trimming", "IL2114", Justification = "Kept by the annotation on Behaviour, but never called by reflection.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are behaviours, whose methods the annotation on Behaviour keeps, and then Component and object.")]
    internal static MethodInfo? FindOperation([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }

    internal override void LiveChanged(bool live)
    {
        if (live)
        {
            // Queued first, so a fault in the enabled event does not cost the start.
            Engine.Lifecycle.QueueStart(this);
            OnEnabled();
        }
        else
        {
            OnDisabled();
        }
    }
}
