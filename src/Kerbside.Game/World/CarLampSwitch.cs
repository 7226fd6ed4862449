using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>
/// Lights a path-driven car's lamps by <see cref="CarLampRules"/>: one glowing renderer whose mesh is swapped for
/// the lamps lit, only when that changes. The unlit lamps are part of the body. Looks only: it reads the car's
/// path walker and moves nothing.
/// </summary>
public sealed class CarLampSwitch : Behaviour
{
    /// <summary>The glowing renderer, given the mesh of the lamps lit (none when no lamp is).</summary>
    public MeshRenderer? Renderer { get; set; }

    /// <summary>A mesh for each combination of lamps, indexed by its <see cref="CarLamps"/> value.</summary>
    public IReadOnlyList<MeshData?> Meshes { get; set; } = [];

    /// <summary>The lamps lit in this frame.</summary>
    public CarLamps Lit { get; private set; }

    /// <summary>The side the car signals now, blinking or not: -1 left, 1 right, 0 none.</summary>
    public int Signalling { get; private set; }

    private readonly CarLampRules _rules = new();
    private PathWalker? _walker;
    private bool _shown;

    protected override void OnStart() => _walker = GetComponent<PathWalker>();

    protected override void OnLateFrame()
    {
        var darkness = SceneObject.Scene.Environment.Darkness;
        var walker = _walker;
        CarLamps lit;
        if (walker == null)
        {
            // A car that is not driven shows only its running lamps.
            Signalling = 0;
            lit = CarLampRules.RunningIn(darkness);
        }
        else
        {
            Signalling = Turn(walker);
            var speed = walker.Enabled ? walker.speed : 0f;
            lit = _rules.Step(speed, Time.DeltaTime, darkness, Signalling, Time.GameTime);
        }
        if (_shown && lit == Lit) return;
        (_shown, Lit) = (true, lit);
        if (Renderer == null) return;
        var i = (int)lit;
        Renderer.Mesh = i < Meshes.Count ? Meshes[i] : null;
    }

    private int Turn(PathWalker walker)
    {
        var nodes = walker.PathFollow?.path_objs;
        if (nodes == null || nodes.Count < 2) return 0;
        var i = walker.currentWayPointID;
        if (i < 0 || i >= nodes.Count) return 0;
        return CarLampRules.TurnSide(Transform.Position, Transform.Forward, nodes[i].Position, nodes[(i + 1) % nodes.Count].Position);
    }
}
