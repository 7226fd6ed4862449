using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>
/// Walks its object along a path: moves towards the current node at a fixed speed, turns towards it on the ground
/// plane, and moves on to the next node once within reach, wrapping after the last.
/// </summary>
public sealed class PathWalker : Behaviour
{
    public EditorPath? PathFollow { get; set; }
    public int currentWayPointID { get; set; }
    public float speed { get; set; }
    public float reachDisance { get; set; } = 0.055f;
    public float rotationSpeed { get; set; } = 5f;
    public string? pathName { get; set; }
    public Vector3 last_position { get; set; }
    public Vector3 current_position { get; set; }

    protected override void OnStart() => last_position = Transform.Position;

    protected override void OnFrame()
    {
        var path = PathFollow;
        if (path == null) return;
        var nodes = path.path_objs;
        var n = nodes.Count;
        var i = currentWayPointID;
        if (n == 0 || i < 0 || i >= n) return;

        var p = Transform.Position;
        var q = nodes[i].Position;
        var d = Vector3.Distance(q, p);

        p = Maths.MoveTowards(p, q, speed * Time.DeltaTime);
        Transform.Position = p;

        var flat = new Vector3(q.X - p.X, 0, q.Z - p.Z);
        if (flat.LengthSquared() > 1e-12f)
        {
            // Standing exactly on the node leaves the heading as it was.
            var target = Maths.LookRotation(flat, Vector3.UnitY);
            Transform.Rotation = Maths.Slerp(Transform.Rotation, target, Math.Min(1f, Time.DeltaTime * rotationSpeed));
        }

        if (d <= reachDisance) i++;
        if (i >= n) i = 0;
        currentWayPointID = i;
    }
}
