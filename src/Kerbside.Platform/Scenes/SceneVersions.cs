namespace Kerbside.Platform.Scenes;

/// <summary>
/// Counters that grow when the scene changes in a way that matters to what walks it: the widget system for its
/// canvases, the renderers for what they draw, the physics for which colliders can move. Each walks again only
/// after its counters have moved, not every frame.
/// </summary>
public sealed class SceneVersions
{
    /// <summary>An object moved in the hierarchy (a new parent, a scene kept) or changed its static flag.</summary>
    public int Hierarchy { get; private set; }

    /// <summary>A canvas started or stopped being live.</summary>
    public int Canvas { get; private set; }

    /// <summary>Something a renderer draws (a mesh, sprite, particles, camera or body) started or stopped being live.</summary>
    public int Render { get; private set; }

    /// <summary>A component was added to some object.</summary>
    public int Components { get; private set; }

    /// <summary>A transform holding a static body changed: the physics brings those bodies to their objects.</summary>
    public int StaticMoves { get; private set; }

    internal void HierarchyChanged() => Hierarchy++;

    internal void StaticMoved() => StaticMoves++;

    internal void ComponentAdded() => Components++;

    internal void CanvasChanged() => Canvas++;

    internal void RenderChanged() => Render++;
}
