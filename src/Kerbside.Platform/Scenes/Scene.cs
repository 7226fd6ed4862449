using Kerbside.Platform.App;
namespace Kerbside.Platform.Scenes;

/// <summary>Sun, ambient light, fog and sky of a scene, read by the renderer.</summary>
public sealed class SceneEnvironment
{
    public System.Numerics.Vector3 SunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, -0.3f));
    public Rgba SunColor = new(1f, 0.96f, 0.88f);
    public Rgba AmbientColor = new(0.45f, 0.5f, 0.6f);
    public Rgba FogColor = new(0.72f, 0.82f, 0.92f);
    public float FogStart = 120f;
    public float FogEnd = 420f;
    public Rgba SkyTop = new(0.35f, 0.6f, 0.92f);
    public Rgba SkyHorizon = new(0.78f, 0.87f, 0.96f);
    /// <summary>Rain or snow drawn over the view when set (level 11).</summary>
    public bool Rain;

    /// <summary>How wet the ground looks, 0 dry to 1 soaked: darker, with a sheen of the sky at a low angle.</summary>
    public float Wetness;

    /// <summary>How dark it is, 0 by day to 1 at night: street lamps, lit windows and headlights show as it grows.</summary>
    public float Darkness;

    /// <summary>The colour grade the picture is multiplied by (white: none).</summary>
    public Rgba Grade = Rgba.White;

    /// <summary>Where the static world's lamps hang, for the renderer's light pools at dusk and night.</summary>
    public IReadOnlyList<System.Numerics.Vector3>? Lamps;

    /// <summary>The static world's heights, for the renderer to bake sun shadows and occlusion from (none: unbaked).</summary>
    public Rendering.HeightField? Heights;

    /// <summary>Static things too thin for the heights (posts, trees, signs), cast into the renderer's sun shadow map.</summary>
    public IReadOnlyList<Rendering.MeshData>? ShadowCasters;

    /// <summary>A copy of this weather, to put back later with <see cref="CopyFrom"/>.</summary>
    public SceneEnvironment Clone() => (SceneEnvironment)MemberwiseClone();

    public void CopyFrom(SceneEnvironment other)
    {
        SunDirection = other.SunDirection;
        SunColor = other.SunColor;
        AmbientColor = other.AmbientColor;
        FogColor = other.FogColor;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        SkyTop = other.SkyTop;
        SkyHorizon = other.SkyHorizon;
        Rain = other.Rain;
        Wetness = other.Wetness;
        Darkness = other.Darkness;
        Grade = other.Grade;
    }
}

/// <summary>One loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>The engine the scene runs in, so a scene builder needs nothing but the scene.</summary>
    public Engine Engine { get; internal set; } = null!;

    public SceneEnvironment Environment { get; } = new();

    /// <summary>False while the scene is being built: no engine event reaches its objects until it is loaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>A root or descendant by path ("Canvas/PausePanel/Resume").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>How a scene is made: optional preparation off the main thread, then building on it.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene, object?> build, Func<Action<float>, object?>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    /// <summary>Work that needs no engine object (meshes, sounds, the city layout). Reports progress 0..1.</summary>
    public Func<Action<float>, object?>? Prepare { get; }

    /// <summary>Builds the scene graph on the main thread, with what preparation returned.</summary>
    public Action<Scene, object?> Build { get; }
}
