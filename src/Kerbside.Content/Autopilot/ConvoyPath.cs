using System.Numerics;
using Kerbside.Content.Routes;
using Kerbside.Game.Gameplay;
using Kerbside.Game.World;

namespace Kerbside.Content.Autopilot;

/// <summary>Keeping with the convoy: the point on its path the bus steers for.</summary>
public static class ConvoyPath
{
    /// <summary>How far ahead along the convoy's path the bus steers for, in metres.</summary>
    private const float LaneLookAhead = 18f;

    /// <summary>
    /// Where to steer behind the convoy once it has set off: along its own path, in the lane, a little ahead of the
    /// bus. The point behind the convoy swings wide across a corner as the convoy turns, and steering at it took the
    /// bus onto the pavement.
    /// </summary>
    public static Vector3 Aim(GamePlay game, Vector3 dock, Vector3 pos)
    {
        if (game.Session.Mission is not { JoinedSquad: true } || game.SquadCar2.GetComponent<PathWalker>() is not { PathFollow: { } path } rear)
            return dock;
        var nodes = path.path_objs;
        var n = nodes.Count;
        if (n < 2 || Vector3.Distance(dock, pos) > 40) return dock;
        Vector3 Node(int i) => nodes[((i % n) + n) % n].Position with { Y = 0 };
        // The stretch of the path nearest the bus, among the few behind the rear car's next node.
        var best = float.MaxValue;
        var from = rear.currentWayPointID;
        for (var i = rear.currentWayPointID; i > rear.currentWayPointID - 4; i--)
        {
            var d = StreetRoute.DistanceToSegment(pos, Node(i - 1), Node(i));
            if (d < best)
            {
                best = d;
                from = i;
            }
        }
        var a = Node(from - 1);
        var b = Node(from);
        var ab = b - a;
        var t = ab.LengthSquared() > 1e-4f ? Math.Clamp(Vector3.Dot(pos - a, ab) / ab.LengthSquared(), 0, 1) : 1;
        var at = a + ab * t;
        // On along the path by the look-ahead, at most to the node after the rear car's next one.
        var left = LaneLookAhead;
        for (var i = from; i <= rear.currentWayPointID + 1; i++)
        {
            var next = Node(i);
            var step = Vector3.Distance(at, next);
            if (step >= left) return at + (next - at) * (left / step);
            left -= step;
            at = next;
        }
        return at;
    }
}
