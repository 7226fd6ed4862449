using System.Numerics;
using Kerbside.Content.Autopilot;
using Kerbside.Content.Guide;
using Kerbside.Content.Routes;
using Kerbside.Content.Tests.Levels;
using Kerbside.Game.Levels;

namespace Kerbside.Content.Tests.Autopilot;

/// <summary>The autopilot, playing only through the player's controls, drives the route the minimap shows.</summary>
public sealed class AutopilotRouteTests
{
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(0, LevelCatalog.Count)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_keeps_to_the_route_the_minimap_shows_until_the_first_goal_is_reached(int level)
    {
        using var run = new AutopilotRun(level);
        var guide = run.Host.FindPath("HUD/RouteGuide").GetComponent<RouteGuide>()!;
        // Until the game hands over the bus, there is no route to keep to.
        Assert.True(run.Host.RunUntil(() => run.Game.Controls.ActiveInHierarchy && guide.Goal != null && guide.Route.Count > 0, 60 * 40), $"Level {level + 1}: no route shown.");
        var first = guide.Goal!.Value;
        var found = guide.Recomputed;
        // The shown line starts where the bus stood when the route was found; the bus has not moved since.
        var from = run.Bus.Transform.Position with { Y = 0 };
        var worst = 0f;
        var reached = run.Host.RunUntil(() =>
        {
            if (run.Completed || guide.Goal?.Zone != first.Zone || run.Game.Buses[run.Game.SelectedBusIndex].GetComponent<Kerbside.Platform.Physics.RigidBody>()!.Drag > 1) return true;
            // While the goal stays, the bus never leaves the line shown (which would make the guide find another).
            Assert.True(guide.Recomputed == found, $"Level {level + 1}: the bus left the shown route for {first.Name} at {run.Bus.Transform.Position}.");
            worst = MathF.Max(worst, DistanceToLine(from, guide.Route, run.Bus.Transform.Position with { Y = 0 }));
            return false;
        }, 60 * 240);
        Assert.True(reached, $"Level {level + 1}: {first.Name} not reached.");
        Assert.False(run.Failed, $"Level {level + 1}: failed on the way to {first.Name}.");
        Assert.True(worst < RouteGuide.OffRouteMetres, $"Level {level + 1}: {worst:F1} m off the shown route.");
    }

    private static float DistanceToLine(Vector3 from, IReadOnlyList<Vector3> route, Vector3 p)
    {
        var best = StreetRoute.DistanceToSegment(p, from, route[0]);
        for (var i = 1; i < route.Count; i++) best = MathF.Min(best, StreetRoute.DistanceToSegment(p, route[i - 1], route[i]));
        return best;
    }
}
