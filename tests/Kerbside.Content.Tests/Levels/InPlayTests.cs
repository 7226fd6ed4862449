/*
 * Runs single behaviours of the shipped levels in the built city: queueing traffic, the typed
 * objective, the spawn point, the completion camera and the policeman. Each test starts its own
 * LevelRun, sets objects down where the behaviour must act, runs frames or seconds, and measures
 * positions, angles or text. Distances are in metres, and the tolerances leave room for the frame
 * in which a change falls.
 */
using System.Numerics;
using Kerbside.Content.Scenes;
using Kerbside.Game.Gameplay;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Tests.Levels;

/// <summary>The behaviours the shipped level carries, doing their job in the real city.</summary>
public sealed class InPlayTests
{
    /// <summary>Two cars of one "Traffic" loop, set down one behind the other on a straight stretch of their path.</summary>
    private static (SceneObject Front, SceneObject Behind, Vector3 From, Vector3 Dir) TwoCarsInLine(LevelRun run)
    {
        // Gathers cars in the order of the walk through the level; the first two are used, and Put
        // checks that both follow the same path.
        var cars = new List<SceneObject>();
        run.LevelRoot.Walk(o =>
        {
            if (o.Tag == "Traffic" && o.GetComponent<PathWalker>() != null) cars.Add(o);
        });
        Assert.True(cars.Count >= 2, "a traffic loop with two cars");
        var walker = cars[0].GetComponent<PathWalker>()!;
        var nodes = walker.PathFollow!.path_objs;
        // The longest side of the loop.
        var (from, to, next) = Enumerable.Range(0, nodes.Count)
            .Select(i => (nodes[i].Position, nodes[(i + 1) % nodes.Count].Position, (i + 1) % nodes.Count))
            .MaxBy(s => Vector3.Distance(s.Item1, s.Item2));
        var dir = Vector3.Normalize(to - from);
        var rot = Maths.LookRotation(dir, Vector3.UnitY);
        void Put(SceneObject car, float metres)
        {
            Assert.Same(walker.PathFollow, car.GetComponent<PathWalker>()!.PathFollow);
            car.Transform.Position = from + dir * metres;
            car.Transform.Rotation = rot;
            // The walker must aim at the end of this side; with its former waypoint it would turn
            // off towards another part of the loop.
            car.GetComponent<PathWalker>()!.currentWayPointID = next;
        }
        // The centres start 10 m apart, both clear of the corner behind them.
        Put(cars[0], 14);
        Put(cars[1], 4);
        return (cars[0], cars[1], from, dir);
    }

    /// <summary>
    /// A car counts as moving only while both its walker and its animator run, so a halt of both
    /// cars is a stop with either one off.
    /// </summary>
    private static bool Moving(SceneObject car) =>
        car.GetComponent<PathWalker>()!.Enabled && car.GetComponent<Animator>()!.Enabled;

    [Fact]
    public void Traffic_queues_behind_a_standing_bus_honks_and_drives_on_once_it_has_gone()
    {
        using var run = new LevelRun(1);
        run.Brief();
        var (front, behind, from, dir) = TwoCarsInLine(run);
        var horn = run.Game.TrafficHorn;
        // The bus stands in the lane ahead of both cars.
        run.Place(from + dir * 36, Maths.LookRotation(dir, Vector3.UnitY));

        // The bus stands at 36 m and the front car at 14 m, so it has 22 m between centres in
        // which to notice the bus and halt.
        run.Until(() => !Moving(front) && !Moving(behind), 6, "both cars halting");
        Assert.True(horn.IsPlaying);
        var bus = run.Bus.Transform.Position;
        var length = front.GetComponent<Platform.Physics.BoxCollider>()!.Size.Z;
        // Measured from the car's nose to the middle of the bus: with a car 4 m long and 8 m
        // between centres it would be 6 m.
        var reach = Vector3.Distance(front.Transform.Position, bus) - length / 2;
        Assert.InRange(reach, 5.5f, 7.5f); // just behind the bus's tail, not in it
        // Taking one car length off the distance between centres leaves the space from bumper to
        // bumper.
        var gap = Vector3.Distance(front.Transform.Position, behind.Transform.Position) - length;
        Assert.InRange(gap, 0.5f, GamePlayScene.TrafficGap + 0.1f); // a car's length and a little more behind the first

        // Held for as long as the bus stands there.
        run.Host.RunSeconds(2);
        Assert.False(Moving(front) || Moving(behind));

        // The bus leaves the road: the queue drives off, the horn goes quiet.
        run.Place(bus + Vector3.Cross(dir, Vector3.UnitY) * 40, run.Bus.Transform.Rotation);
        run.Until(() => Moving(front) && Moving(behind), 2, "the queue driving on");
        // One more frame lets the horn follow the cars' start.
        run.Host.Step();
        Assert.False(horn.IsPlaying);
        var frontAt = front.Transform.Position;
        run.Host.RunSeconds(1);
        Assert.True(Vector3.Distance(frontAt, front.Transform.Position) > 3, "the front car drives away");
    }

    [Fact]
    public void The_objective_of_level_1_types_out_letter_by_letter()
    {
        using var run = new LevelRun(1);
        run.Until(() => run.PanelShown, 20, "the objective panel");
        var objective = run.Game.ObjText.Value;
        Assert.False(string.IsNullOrEmpty(objective));
        // ObjText holds the whole text from the start, while its child Typed holds the part
        // written so far, which must be a beginning of it.
        var typed = run.Game.ObjText.SceneObject.FindChild("Typed")!.GetComponent<Platform.Ui.Text>()!;
        Assert.True(typed.Value.Length < objective.Length, "not all at once");
        Assert.StartsWith(typed.Value, objective, StringComparison.Ordinal);

        // A letter a tenth of a second, paused or not.
        run.Host.Clock.TimeScale = 0;
        var before = typed.Value.Length;
        run.Host.Step(30);
        // Thirty frames are half a second, so five letters; one more or less depends on where the
        // first frame falls.
        Assert.InRange(typed.Value.Length - before, 4, 6);
        run.Host.Step((int)(objective.Length * 0.1 * LevelRun.Fps) + 2);
        Assert.Equal(objective, typed.Value);
    }

    [Fact]
    public void The_bus_starts_at_its_level_s_spawn_point_even_if_moved_before_it_acts()
    {
        using var run = new LevelRun(3);
        var spawn = run.LevelRoot.FindChild("BusSpawn")!;
        Assert.NotNull(spawn.GetComponent<BusSpawnPoint>());
        run.Bus.Transform.Position += new Vector3(30, 0, 0);
        // Runs just past the delay, so the spawn point has acted but the bus has had hardly any
        // time to move.
        run.Host.RunSeconds(BusSpawnPoint.Delay + 0.05);
        Assert.True(Vector3.Distance(spawn.Transform.Position, run.Bus.Transform.Position) < 0.1f);
    }

    [Fact]
    public void Behind_the_completion_panel_a_camera_circles_where_the_bus_stopped()
    {
        using var run = new LevelRun(0);
        run.Brief();
        var centre = run.Bus.Transform.Position;
        run.Game.LevelComplete();
        run.Host.Step();
        var camera = run.Host.FindPath("CompletionCamera");
        Assert.True(camera.ActiveSelf);
        Assert.False(run.Game.MainCamera.ActiveSelf);

        // Height is dropped, so only the circle around the bus is measured.
        Vector3 Flat(Vector3 v) => v with { Y = 0 };
        var from = Flat(camera.Transform.Position - centre);
        run.Host.RunSeconds(1);
        var to = Flat(camera.Transform.Position - centre);
        Assert.Equal(from.Length(), to.Length(), 0.05f);
        // Rounding can push the dot product slightly past 1, where Acos gives NaN; the clamp
        // prevents that.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1, 1)) * Maths.Rad2Deg;
        Assert.InRange(turned, 10, 14); // 12 degrees a second
    }

    [Fact]
    public void The_checkpost_policeman_turns_to_watch_the_bus()
    {
        using var run = new LevelRun(9); // the checkpost level
        var police = LevelRun.Find(run.LevelRoot, o => o.Name == "Police")!;
        // Moves the bus well to the side, so that facing it takes a turn.
        run.Bus.Transform.Position = police.Transform.Position + new Vector3(25, 0, 10);
        run.Host.Step(2);
        var to = Vector3.Normalize((run.Bus.Transform.Position - police.Transform.Position) with { Y = 0 });
        var facing = Vector3.Normalize(police.Transform.Forward with { Y = 0 });
        // A dot product of 0.99 allows about 8 degrees between the two directions.
        Assert.True(Vector3.Dot(to, facing) > 0.99f, $"facing {facing}, bus towards {to}");
    }
}
