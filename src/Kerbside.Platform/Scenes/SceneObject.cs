using System.Numerics;

namespace Kerbside.Platform.Scenes;

/// <summary>
/// A node of a scene: name, tag, own active flag, parent and ordered children, a transform and components.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = Untagged;

    /// <summary>Creates an object at the root of the host's current scene.</summary>
    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.Scene ?? engine.Scenes.ActiveScene;
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            Scene.AddRoot(this);
        }
        // Made while playing (not while a scene is built): it is live at once.
        engine.Lifecycle.RefreshActivation(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public Scene Scene { get; internal set; }

    /// <summary>Static objects never move: the physics and trigger passes skip pairs of two static objects.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            Engine.Versions.HierarchyChanged();
        }
    }

    private bool _isStatic;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Child i; an index out of range throws, as it would in any list.</summary>
    public SceneObject GetChild(int index) => _children[index];

    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>A descendant by a slash-separated path of names ("Panel/Ok").</summary>
    public SceneObject? Find(string path)
    {
        // Walks the path without cutting it into strings: clips look their targets up every frame.
        var node = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            var children = node._children;
            for (var i = 0; i < children.Count; i++)
            {
                if (part.SequenceEqual(children[i].Name.AsSpan()))
                {
                    next = children[i];
                    break;
                }
            }
            if (next == null) return null;
            if (slash < 0) return next;
            node = next;
            rest = rest[(slash + 1)..];
        }
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Engine.Lifecycle.RefreshActivation(this);
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal bool ParentActiveInHierarchy => Parent == null ? Scene.IsLoaded : Parent.ActiveInHierarchy;

    /// <summary>Moves the object under a new parent (null: the scene root), keeping its world pose by default.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");

        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);

        Parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (newParent.Scene != Scene) MoveToScene(newParent.Scene);
        }
        else
        {
            Scene.AddRoot(this);
        }

        Transform.ForceStale();
        Engine.MarkOrderDirty();
        Engine.Versions.HierarchyChanged();
        if (keepWorldPose)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var parentScale = newParent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = worldScale / parentScale;
        }
        Engine.Lifecycle.RefreshActivation(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component and lets the caller fill its fields before any engine event reaches it.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        AttachComponent(c);
        return c;
    }

    public void AttachComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object.");
        component.Bind(this);
        _components.Add(component);
        _behaviours = null;
        Engine.Versions.ComponentAdded();
        Engine.Lifecycle.ComponentAdded(component);
    }

    private Behaviour[]? _behaviours;

    /// <summary>What the widget system keeps of this object's components (they are only ever added to).</summary>
    internal object? UiParts;

    /// <summary>The behaviours among the components, in their order (the trigger pass asks for them every step).</summary>
    internal Behaviour[] Behaviours
    {
        get
        {
            if (_behaviours != null) return _behaviours;
            var n = 0;
            for (var i = 0; i < _components.Count; i++)
                if (_components[i] is Behaviour) n++;
            var list = n == 0 ? [] : new Behaviour[n];
            n = 0;
            for (var i = 0; i < _components.Count; i++)
                if (_components[i] is Behaviour b) list[n++] = b;
            return _behaviours = list;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Parent != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c.ActiveSelf) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first walk of this object and its descendants, the object itself first.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (var i = 0; i < _children.Count; i++) _children[i].Walk(visit);
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = null;
    }

    public override string ToString() => Path;
}
