using System.Numerics;
using Kerbside.Content.Autopilot;
using Kerbside.Content.City;
using Kerbside.Content.Routes;

namespace Kerbside.Content.Tests.Autopilot;

public sealed class StreetRouteTests
{
    // A ring of streets round one block, a spur off its east side, and a street no road reaches.
    //   col 0 1 2 3 4
    //       # # # # .
    //       # B B # #
    //       # # # # .
    //       . . . . .
    //       # # . . .
    private static readonly StreetRoute Ring = new(new CityMap(
        [.. new[] { "####.", "#BB##", "####.", ".....", "##..." }.Select(r => r.ToCharArray())], []));

    private static Vector3 Lane(int col, int row, Dir dir) => Grid.Center(new Cell(col, row)) + Grid.Right(dir) * Grid.LaneOffset;

    /// <summary>From a lane heading east to a goal in the lane that faces the goal's way.</summary>
    private static List<Vector3> EastFrom(Vector3 from, Vector3 goal, Dir? goalDir)
    {
        var route = Ring.Find(from, Grid.Forward(Dir.E), goal, goalDir is { } d ? Grid.Forward(d) : null);
        Assert.NotEmpty(route);
        return route;
    }

    [Fact]
    public void A_straight_street_is_driven_in_its_right_hand_lane()
    {
        var goal = Lane(3, 0, Dir.E);
        var route = EastFrom(Lane(0, 0, Dir.E), goal, Dir.E);
        // Heading east, the right-hand lane is the south one.
        Assert.All(route, p => Assert.Equal(Grid.Center(new Cell(0, 0)).Z + Grid.LaneOffset, p.Z, 3));
        Assert.Equal(goal.X + StreetRoute.RunOn, route[^1].X, 3);
    }

    [Fact]
    public void A_goal_behind_is_reached_round_the_block_without_turning_back()
    {
        var from = Lane(2, 0, Dir.E);
        var route = EastFrom(from, Lane(1, 0, Dir.E), Dir.E);
        Assert.True(route[0].X > from.X, "the route starts by going back");
        // Round the block: down the east side, along the bottom, up the west side.
        Assert.Contains(route, p => p.Z > Grid.Center(new Cell(0, 2)).Z - 5);
        Assert.True(route.Count >= 8, $"{route.Count} points");
    }

    [Fact]
    public void A_dead_end_turns_back_only_when_there_is_no_other_way()
    {
        var from = Lane(4, 1, Dir.E);
        var route = EastFrom(from, Lane(3, 2, Dir.S), null);
        Assert.True(route[0].X < from.X, "the spur's only way out is back");
    }

    [Fact]
    public void A_goal_no_street_reaches_gives_no_route()
    {
        var route = Ring.Find(Lane(0, 0, Dir.E), Grid.Forward(Dir.E), Lane(1, 4, Dir.E), null);
        Assert.Empty(route);
    }

    [Fact]
    public void Without_a_heading_the_route_ends_on_the_goal_itself()
    {
        var goal = Grid.Center(new Cell(3, 2));
        Assert.Equal(goal, EastFrom(Lane(0, 2, Dir.E), goal, null)[^1]);
    }

    [Fact]
    public void The_shipped_city_routes_every_place_to_every_other()
    {
        var city = StreetRoute.City;
        var places = city.Map.Places.Values.ToList();
        foreach (var a in places)
            foreach (var b in places)
            {
                if (a == b) continue;
                var route = city.Find(Grid.LanePoint(a), Grid.Forward(a.Dir), Grid.LanePoint(b), Grid.Forward(b.Dir));
                Assert.True(route.Count > 0, $"no route from {a.Name} to {b.Name}");
            }
    }
}
