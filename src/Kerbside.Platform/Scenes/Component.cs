namespace Kerbside.Platform.Scenes;

/// <summary>Something attached to a scene object. It is live while it is enabled and its object is active.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner != null && _owner.ActiveInHierarchy) SceneObject.Engine.Lifecycle.SetLive(this, value);
        }
    }

    public bool IsLive => _enabled && _owner != null && _owner.ActiveInHierarchy && !_owner.IsDestroyed;

    internal bool WasLive { get; set; }

    internal bool IsAttached => _owner != null;

    internal void Bind(SceneObject owner) => _owner = owner;

    /// <summary>Called by the engine when the component becomes live or stops being live.</summary>
    internal virtual void LiveChanged(bool live) { }

    /// <summary>Moves the counters of whatever walks the scene for this kind of component (canvases, drawn things).</summary>
    internal virtual void CountLiveChange(SceneVersions versions) { }

    /// <summary>Called once when the object is destroyed.</summary>
    internal virtual void Removed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
}
