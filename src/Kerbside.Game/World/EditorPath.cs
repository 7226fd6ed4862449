using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>
/// A route: its node objects in walking order. The list is built when the scene is authored and stored with it;
/// moving or adding nodes while playing does not rebuild it.
/// </summary>
public sealed class EditorPath : Behaviour
{
    public Rgba rayColor { get; set; } = Rgba.White;
    public List<Transform> path_objs { get; set; } = new();
    public Transform[]? theArray { get; set; }

    /// <summary>
    /// Rebuilds the node list from the path object's active descendants, depth first, the path object itself left
    /// out. Scene authoring calls it once the node objects exist.
    /// </summary>
    public void Rebuild()
    {
        var all = new List<Transform>();
        Collect(SceneObject, all, true);
        theArray = all.ToArray();
        path_objs.Clear();
        foreach (var t in theArray)
            if (t != Transform) path_objs.Add(t);
    }

    private static void Collect(SceneObject o, List<Transform> into, bool isRoot)
    {
        if (!isRoot && !o.ActiveSelf) return;
        into.Add(o.Transform);
        foreach (var c in o.Children) Collect(c, into, false);
    }

    /// <summary>The segments of the path for a debug overlay: node i - 1 to node i.</summary>
    public IEnumerable<(Vector3 From, Vector3 To)> Segments()
    {
        for (var i = 1; i < path_objs.Count; i++) yield return (path_objs[i - 1].Position, path_objs[i].Position);
    }
}
