/*
 * Tests the route to the goal at two depths. StreetRoute is first asked directly for routes
 * between the goals of each level, with no game running; the other tests then play levels through
 * LevelRun and read RouteGuide, which supplies the goal, the route and the distance that the
 * minimap and full map show. One test steers the bus by that route alone, so a line that cannot be
 * driven fails even if it lies on streets. AssertOnStreets is shared by the direct and the played
 * checks. In played levels a step must follow each change before the guide is read.
 */
using System.Numerics;
using Kerbside.Content.Autopilot;
using Kerbside.Content.City;
using Kerbside.Content.Guide;
using Kerbside.Content.Prefabs;
using Kerbside.Content.Routes;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Tests.Levels;

/// <summary>The minimap's route, its goal and distance, and the full map, in the real city.</summary>
public sealed class RouteGuideTests
{
    private static RouteGuide Guide(LevelRun r) => r.Host.FindPath("HUD/RouteGuide").GetComponent<RouteGuide>()!;

    /// <summary>Every metre of the route lies on a street cell.</summary>
    private static void AssertOnStreets(CityMap map, IReadOnlyList<Vector3> route, Vector3 from, string what)
    {
        // Starting from the given point includes the leg up to the first route point. An empty
        // route asserts nothing, so the sweep over levels tests the count first.
        var prev = from;
        foreach (var p in route)
        {
            // Samples are from one to just under two metres apart on longer legs: 7.6 m gives 7
            // steps of about 1.09 m. The minimum of 1 avoids dividing by zero when two points
            // coincide.
            var steps = Math.Max(1, (int)Vector3.Distance(prev, p));
            for (var s = 0; s <= steps; s++)
            {
                var at = Vector3.Lerp(prev, p, s / (float)steps);
                Assert.True(map.IsStreet(StreetRoute.CellAt(at)), $"{what}: the route leaves the streets at {at}.");
            }
            prev = p;
        }
    }

    /// <summary>
    /// Covers levels 0 to 14 by a fixed bound, so a level numbered 15 or more is driven here once
    /// the bound is raised.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < 15; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void Route_from_each_levels_start_to_each_goal_in_order_keeps_to_the_streets_and_reaches_the_goal()
    {
        var layout = CityLayout.Prepare();
        var map = layout.Map;
        var routes = new StreetRoute(map);
        var depot = map.Places["Depot"];
        foreach (var level in layout.Levels)
        {
            // Goals are lined up as zones, then coins, then the convoy's finish. Zones carry the
            // direction the bus must face on arrival; coins and the finish carry null, so they may
            // be reached from any side.
            var goals = new List<(string What, Vector3 Point, Vector3? Heading)>();
            foreach (var z in level.Zones)
            {
                var p = map.Places[z.Place];
                goals.Add(($"{z.Tag} at {z.Place}", Grid.LanePoint(p), Grid.Forward(p.Dir)));
            }
            if (level.Coins != null) foreach (var c in level.Coins.Route) goals.Add(($"coin cell {c}", Grid.Center(c), null));
            if (level.Convoy != null) goals.Add(($"convoy end {level.Convoy.Finish}", Grid.LanePoint(map.Places[level.Convoy.Finish]), null));

            var from = Grid.LanePoint(depot);
            // Each level's chain of routes begins at the depot, facing the way of its lane.
            var heading = Grid.Forward(depot.Dir);
            foreach (var (what, point, goalHeading) in goals)
            {
                // A level may start with the bus on its first goal (the depot stop).
                if (Vector3.Distance(from, point) < 1) continue;
                var route = routes.Find(from, heading, point, goalHeading);
                var name = $"Level {level.Index}, {what}";
                Assert.True(route.Count > 0, $"{name}: no route.");
                AssertOnStreets(map, route, from, name);
                // With a heading the goal is met one point before the run-on past it.
                var met = goalHeading != null ? route[^2] : route[^1];
                // Height is left out of the comparison, so the 3 m allowance is a distance on the
                // ground.
                Assert.True(Vector3.Distance(met with { Y = 0 }, point with { Y = 0 }) < 3, $"{name}: the route ends {Vector3.Distance(met, point):F1} m from the goal.");
                // The next search sets off from where this route ended, in the direction of its
                // last leg, as a bus that had driven it would. A route of one point has no leg, so
                // the former heading stands.
                heading = route.Count > 1 ? route[^1] - route[^2] : heading;
                from = route[^1];
            }
        }
    }

    /// <summary>
    /// Drives the line the minimap shows, on the overlay's pedals and steer buttons, re-reading it every frame, until
    /// the level's first goal takes the bus (the game holds it, or the goal moves on); the distance shown falls all
    /// the way. The level that starts with the bus on its stop drives to the goal after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Driving_the_route_the_minimap_shows_reaches_the_first_goal(int level)
    {
        using var r = new LevelRun(level);
        // Here the bus is already at its stop, so the test waits for the stop to take hold (Drag
        // above 1) and for the panel after boarding, and drives from there to the next goal.
        if (level == 2)
        {
            r.Until(() => r.Drag > 1, 12, "the depot stop");
            r.Until(() => r.PanelShown, 25, "the objective after boarding");
            r.Continue();
        }
        else r.Brief();
        var guide = Guide(r);
        r.Host.Step();
        // Kept for the whole drive, because a change of its Zone is one of the signs of arrival.
        var first = guide.Goal;
        Assert.True(first != null, $"Level {level}: no goal shown.");
        Assert.True(guide.Route.Count > 0, $"Level {level}: no route shown.");
        var mini = r.Host.FindPath("HUD/Minimap/MinimapFrame/MinimapView").GetComponent<MapView>()!;
        Assert.True(mini.Route.Count > 1 && mini.SceneObject.ActiveInHierarchy);

        var startLeft = guide.MetresLeft;
        var lastLeft = startLeft;
        var recomputed = guide.Recomputed;
        var next = 0;
        void Hold(string name, bool on) => r.Host.Hold("HUD/Controls/" + name, on);
        // Any one of these ends the drive: the stop holding the bus, the level being completed, or
        // the guide turning to another goal.
        bool Reached() => r.Drag > 1 || r.Completed || guide.Goal?.Zone != first.Value.Zone;
        try
        {
            r.Until(() =>
            {
                // Must come before the distance is read. Once the goal has moved on, the metres
                // left belong to another goal and may rightly be larger.
                if (Reached()) return true;
                var left = guide.MetresLeft;
                // On an unchanged route the distance may rise by up to 1.5 m between frames: after
                // 120.0, 121.2 passes and 121.6 fails. A recomputed route may be longer, and its
                // points are new, so the index starts over.
                if (guide.Recomputed == recomputed)
                    Assert.True(left <= lastLeft + 1.5f, $"Level {level}: the distance shown rose from {lastLeft:F1} to {left:F1} m on one route.");
                else next = 0;
                recomputed = guide.Recomputed;
                lastLeft = left;
                var route = guide.Route;
                // The aim is the first route point at least 9 m away, searching onward from the
                // previous aim, or the last point when none is left beyond it. Points already
                // passed are thus not steered back to.
                var pos = r.Bus.Transform.Position with { Y = 0 };
                while (next < route.Count - 1 && Vector3.Distance(pos, route[next]) < 9) next++;
                var forward = Vector3.Normalize(r.Bus.Transform.Forward with { Y = 0 });
                var to = route[next] - pos;
                var right = Vector3.Cross(forward, Vector3.UnitY);
                // Signed angle to the aim point, positive to the right. A point 10 m ahead and 10
                // m to the right gives 45, which holds SteerRight and lowers the speed cap to 14.
                // The vector needs no normalising, as Atan2 depends on the ratio.
                var angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * Maths.Rad2Deg;
                // Within 3 degrees of straight ahead neither button is held, which spares the bus
                // constant weaving.
                Hold("SteerRight", angle > 3);
                Hold("SteerLeft", angle < -3);
                var cap = MathF.Abs(angle) > 15 ? 14f : 28f;
                Hold("Gas", r.Car.SpeedKmh < cap);
                // Between the cap and 6 above it the bus coasts with neither pedal held. On a
                // straight that is 28 to 34 km/h; in a sharp turn braking starts above 20.
                Hold("Brake", r.Car.SpeedKmh > cap + 6);
                return false;
            }, 240, $"the first goal along the shown route (speed {r.Car.SpeedKmh:F1}, scale {r.Host.Clock.TimeScale}, map {guide.FullMapOpen}, route {guide.Route.Count}, engine {r.Car.EngineRunning}, driving {r.Driving})");
        }
        finally
        {
            // Runs even when a check inside the drive throws, so no button stays held.
            foreach (var name in new[] { "SteerRight", "SteerLeft", "Gas", "Brake" }) Hold(name, false);
        }
        Assert.False(r.Failed, $"Level {level}: failed on the way.");
        // The last distance is taken while still under way, so this also fails if the goal counted
        // as reached before the bus had come any closer.
        Assert.True(lastLeft < startLeft, $"Level {level}: the distance shown went from {startLeft:F0} to {lastLeft:F0} m.");
    }

    [Fact]
    public void The_full_map_opens_on_M_over_a_paused_game_and_closes_on_M_Escape_or_its_button_letting_the_game_go_on()
    {
        using var r = new LevelRun(0);
        r.Brief();
        var guide = Guide(r);
        // A step after the press lets the game see the key go down, and one after the release lets
        // the next tap count as a new press. These steps work at time scale 0 too, or the map
        // could not be closed by key.
        void Tap(Key key)
        {
            r.Host.SetKey(key, true);
            r.Host.Step();
            r.Host.SetKey(key, false);
            r.Host.Step();
        }

        // The time scale tells whether the game is stopped: 0 with the map open, 1 once it is
        // closed. The minimap has to give way in the meantime.
        Tap(Key.M);
        Assert.True(guide.FullMapOpen);
        Assert.Equal(0, r.Host.Clock.TimeScale);
        Assert.False(guide.MiniRoot.ActiveSelf);
        var full = r.Host.FindPath("Panels/FullMap/FullMapBox/FullMapView").GetComponent<MapView>()!;
        Assert.True(full.ShowNames && full.Route.Count > 1);
        Assert.Contains(full.Sheet!.Names, n => n.Text == "Gas station");
        Tap(Key.M);
        Assert.False(guide.FullMapOpen);
        Assert.Equal(1, r.Host.Clock.TimeScale);

        // The minimap is the map's button too; the close button ends it as M does.
        r.Host.PressPath("HUD/Minimap/MinimapFrame");
        r.Host.Step();
        Assert.True(guide.FullMapOpen);
        r.Host.PressPath("Panels/FullMap/CloseMap");
        r.Host.Step();
        Assert.False(guide.FullMapOpen);
        Assert.Equal(1, r.Host.Clock.TimeScale);

        // Escape closes the map, not opening the pause panel behind it.
        Tap(Key.M);
        Assert.True(guide.FullMapOpen);
        Tap(Key.Escape);
        Assert.False(guide.FullMapOpen);
        Assert.False(r.Game.PausePanel.ActiveSelf);
        Assert.Equal(1, r.Host.Clock.TimeScale);

        // The pause panel opened over the map takes its place, and the game stays stopped.
        Tap(Key.M);
        r.Host.Press("PauseBT");
        r.Host.Step();
        Assert.False(guide.FullMapOpen);
        Assert.True(r.Game.PausePanel.ActiveSelf);
        Assert.Equal(0, r.Host.Clock.TimeScale);
        // Resume must bring the scale back to 1, which shows that the map closed by the pause
        // panel left no stop of its own behind.
        r.Host.Press("Resume");
        r.Host.Step();
        Assert.Equal(1, r.Host.Clock.TimeScale);

        // Over the pause panel it stays shut, and does not unpause the game.
        r.Host.Press("PauseBT");
        r.Host.Step();
        Tap(Key.M);
        Assert.False(guide.FullMapOpen);
        Assert.Equal(0, r.Host.Clock.TimeScale);
    }

    [Fact]
    public void The_goal_moves_on_in_playing_order_and_the_route_is_found_again_when_the_bus_leaves_it()
    {
        using var r = new LevelRun(1);
        r.Brief();
        var guide = Guide(r);
        r.Host.Step();
        Assert.Equal("Stop A", guide.Goal?.Name);
        Assert.Equal("Stop A", r.Host.FindPath("HUD/Minimap/GoalPlate/GoalName").GetComponent<Text>()!.Value);
        // Only the unit is compared, as the number depends on where the bus stands.
        Assert.EndsWith(" m", r.Host.FindPath("HUD/Minimap/GoalPlate/Distance").GetComponent<Text>()!.Value, StringComparison.Ordinal);

        // Set down far off the line: a new route from there.
        var before = guide.Recomputed;
        r.Before("Terminal1", 40);
        r.Host.Step();
        Assert.True(guide.Recomputed > before);
        AssertOnStreets(r.Map, guide.Route, r.Bus.Transform.Position with { Y = 0 }, "after leaving the route");

        // Serving the first stop is what should move the goal on; coming near it is not enough for
        // this check.
        r.Stop("StopA", boarding: 3);
        r.Host.Step();
        Assert.Equal("Terminal 1", guide.Goal?.Name);
    }

    [Fact]
    public void On_the_coin_run_the_goal_is_the_nearest_coin_then_the_next_along_the_trail()
    {
        using var r = new LevelRun(4);
        r.Brief();
        var guide = Guide(r);
        r.Host.Step();
        var coins = r.LevelRoot.Find("Coins")!;
        // The children's order under Coins is taken as the order of the trail, which the expected
        // next coin depends on.
        var order = Enumerable.Range(0, coins.ChildCount).Select(coins.GetChild).ToList();
        var bus = r.Bus.Transform.Position with { Y = 0 };
        // Measured on the ground, so a coin's height above the road does not affect which one is
        // nearest.
        var nearest = order.MinBy(c => Vector3.Distance(c.Transform.Position with { Y = 0 }, bus));
        Assert.Equal("Gold coin", guide.Goal?.Name);
        Assert.Same(nearest, guide.Goal?.Zone);

        var coin = nearest!;
        // Wraps round at the end: with 12 coins, the one after index 11 is index 0.
        var next = order[(order.IndexOf(coin) + 1) % order.Count];
        var along = Vector3.Normalize((next.Transform.Position - coin.Transform.Position) with { Y = 0 });
        // Come in from the far side, so the coin after this one is not touched on the way.
        r.Place(coin.Transform.Position with { Y = 0 } + along * 8, Maths.LookRotation(-along, Vector3.UnitY));
        // Waiting for any rise in the count, not for a fixed total, ends the drive at the first
        // coin picked up. Two steps then let the guide choose anew.
        var before = r.Mission.CoinsCollected;
        r.DriveUntil(() => r.Mission.CoinsCollected > before, 6, "the first coin");
        r.Host.Step(2);
        // Compares the object itself, so another coin with the same name does not pass.
        Assert.Same(next, guide.Goal?.Zone);
    }

    [Fact]
    public void The_display_page_turns_the_minimap_square_and_north_up_and_back()
    {
        using var r = new LevelRun(0);
        r.Brief();
        var guide = Guide(r);
        r.Host.Step();
        var heading = RouteGuide.HeadingOf(r.Bus.Transform.Forward);
        Assert.True(guide.Mini.Round);
        Assert.Equal(heading, guide.Mini.Heading, 0.5f);
        // With the bus facing north, a map turned by heading and one fixed to north would both
        // stand at 0, and the later check for 0 would prove nothing.
        Assert.True(MathF.Abs(heading) > 10, "the check needs a bus that does not face north");

        var page = r.Host.FindPath("Panels/DisplayPage");
        page.SetActive(true);
        // Looks the label up afresh on each call, so the same helper serves before and after the
        // buttons are pressed.
        Text Label(string button) => r.Host.FindPath($"Panels/DisplayPage/Box/{button}/Label").GetComponent<Text>()!;
        Assert.Equal(("ROUND", "HEADING UP"), (Label("MinimapShape").Value, Label("MinimapTurn").Value));
        r.Host.PressPath("Panels/DisplayPage/Box/MinimapShape");
        r.Host.PressPath("Panels/DisplayPage/Box/MinimapTurn");
        r.Host.Step();
        Assert.Equal(("SQUARE", "NORTH UP"), (Label("MinimapShape").Value, Label("MinimapTurn").Value));
        // Both choices are stored as 1 when they differ from the round, heading-up map the test
        // began with.
        Assert.Equal((1, 1), (r.Host.Prefs.GetInt("MinimapSquare"), r.Host.Prefs.GetInt("MinimapNorthUp")));
        page.SetActive(false);
        // The page is closed and a step run before the minimap is read, so the check is of the map
        // as it appears while driving.
        r.Host.Step();
        Assert.False(guide.Mini.Round);
        Assert.Equal(0, guide.Mini.Heading);

        // A second press of each button has to undo the first, not merely leave the setting
        // changed.
        page.SetActive(true);
        r.Host.PressPath("Panels/DisplayPage/Box/MinimapShape");
        r.Host.PressPath("Panels/DisplayPage/Box/MinimapTurn");
        r.Host.Step();
        page.SetActive(false);
        r.Host.Step();
        Assert.True(guide.Mini.Round);
        // The heading is taken again from the bus, which may have turned slightly since the start;
        // half a degree of difference is allowed.
        Assert.Equal(RouteGuide.HeadingOf(r.Bus.Transform.Forward), guide.Mini.Heading, 0.5f);
    }
}
