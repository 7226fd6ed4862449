/*
 * Plays the built game world on a headless host and checks what its authored content does over
 * simulated time. A typical test takes a fresh host and world from the shared city layout,
 * switches on the level or object under test, and places or starts things. It then advances the
 * clock with Step or RunSeconds and asserts on positions, parents, tags or animator states.
 * Contacts are gathered by a probe behaviour added to the bus, and road positions are judged
 * against the same layout the world was built from. Activation comes before stepping, because the
 * checks read what the running scripts and physics have produced by then.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Content.World;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Tests.Behaviours;

/// <summary>The authored moves really happen: doors, barriers, signals, walkers and boarding, played headless.</summary>
public sealed class WorldBehaviourTests
{
    /// <summary>
    /// Prepared once and handed to each fresh world; OnCarriageway reads its map too, so positions
    /// are checked against the very streets the world was built on.
    /// </summary>
    private static readonly CityLayout Layout = CityLayout.Prepare();

    public static TheoryData<int, int> BussesAtStops()
    {
        // Crosses each bus with levels 1 and 9, then adds two single pairs: with five models that
        // makes 5 x 2 + 2 = 12 cases.
        var data = new TheoryData<int, int>();
        for (var bus = 0; bus < BusCatalog.Models.Count; bus++)
            foreach (var level in new[] { 1, 9 })
                data.Add(bus, level);
        data.Add(2, 11);
        data.Add(4, 2);
        return data;
    }

    /// <summary>True on the driven part of a street (not its pavements, not a lot).</summary>
    private static bool OnCarriageway(Vector3 p)
    {
        var map = Layout.Map;
        // Floor rather than a plain cast, which truncates towards zero: a point just west of the
        // map at X = -0.5 must fall in column -1, not in column 0.
        var cell = new Cell((int)MathF.Floor(p.X / Grid.CellSize), (int)MathF.Floor(p.Z / Grid.CellSize));
        if (!map.IsStreet(cell)) return false;
        var c = Grid.Center(cell);
        var dx = MathF.Abs(p.X - c.X);
        var dz = MathF.Abs(p.Z - c.Z);
        var half = Grid.RoadWidth / 2;
        // The street's direction is inferred from its neighbours. With streets on both axes, a
        // crossing or a corner, the driven area is a full plus shape, so either offset may be
        // within half the road width. On a straight street only the offset across it counts, and a
        // street cell with no street neighbour is treated as running north to south.
        var ew = map.IsStreet(cell.Step(Dir.E)) || map.IsStreet(cell.Step(Dir.W));
        var ns = map.IsStreet(cell.Step(Dir.N)) || map.IsStreet(cell.Step(Dir.S));
        if (ew && ns) return dx <= half || dz <= half;
        return ew ? dz <= half : dx <= half;
    }

    /// <summary>
    /// Throws when the level has no stop among its direct children, so a caller fails at once
    /// instead of testing nothing.
    /// </summary>
    private static SceneObject FirstStop(SceneObject level) =>
        level.Children.First(c => c.Tag == "PassangerPickUp");

    [Theory]
    [MemberData(nameof(BussesAtStops))]
    public void Passengers_walk_from_the_stop_into_the_docked_bus_and_each_takes_a_seat(int bus, int level)
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Environment.SetActive(true);
        world.Levels[level].SetActive(true);
        var stop = FirstStop(world.Levels[level]);
        stop.SetActive(true);
        var b = world.Buses[bus];
        // The stop's first child marks the docking pose; the bus takes both its position and its
        // rotation so that its door lines up with the authored walk-in path.
        b.Root.Transform.Position = stop.GetChild(0).Transform.Position;
        b.Root.Transform.Rotation = stop.GetChild(0).Transform.Rotation;
        // Heavy drag damps any drift, keeping the bus at the dock while the passengers walk to it.
        b.Body.Drag = 10;
        b.Root.SetActive(true);
        host.Step(5);

        // The stop's passengers, as the stop script finds them: by tag, walking the selected bus's path 1 s apart.
        var passengers = new List<SceneObject>();
        // The tag lookup covers the whole engine, so the distance limit of 30 drops a passenger of
        // the same tag who stands at some other stop.
        foreach (var tag in SceneValidator.PassengerTags)
            if (host.Engine.FindWithTag(tag) is { } p && Vector3.Distance(p.Transform.Position, stop.Transform.Position) < 30)
                passengers.Add(p);
        Assert.True(passengers.Count >= 2);
        foreach (var p in passengers)
        {
            // The animation and the walker are separate: Play only sets the pose cycle, while
            // enabling the walker and giving it this bus's path makes the passenger move.
            p.GetComponent<Animator>()!.Play("Walk");
            var walker = p.GetComponent<PathWalker>()!;
            walker.Enabled = true;
            walker.PathFollow = world.WalkInPaths[bus];
            host.RunSeconds(1);
        }
        // Counted from their own start, the last passenger gets 13 s to arrive and the first of
        // two gets 14 s.
        host.RunSeconds(12);

        // Boarding reparents a passenger to a seat, so the parent tells which one was taken.
        // Comparing the distinct count with the passenger count catches two people sharing a seat.
        var seats = passengers.Select(p => p.Parent).ToList();
        Assert.All(seats, s => Assert.Contains(s!, b.Seats));
        Assert.Equal(passengers.Count, seats.Distinct().Count());
        Assert.All(passengers, p => Assert.Equal("Sitting", p.GetComponent<Animator>()!.CurrentState));
        // The seat's first child marks the sitting point, so being parented is not enough: the
        // passenger must also be placed there.
        Assert.All(passengers, p => Assert.True(Vector3.Distance(p.Transform.Position, p.Parent!.GetChild(0).Transform.Position) < 0.01f));
    }

    /// <summary>
    /// Keeps the tag of every trigger entry in order, repeats included, so a test can tell one
    /// contact from several.
    /// </summary>
    private sealed class ContactProbe : Behaviour
    {
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.SceneObject.Tag);
    }

    [Theory]
    [InlineData(1, "Finish")]
    [InlineData(0, "FuelStation")]
    [InlineData(9, "ChekPost")]
    [InlineData(7, "CameraSnap")]
    public void A_zone_reaches_the_bus_once_though_its_seats_overlap_it_too(int level, string tag)
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Environment.SetActive(true);
        world.Levels[level].SetActive(true);
        var zone = world.Levels[level].Children.First(c => c.Tag == tag);
        var b = world.Buses[0];
        var probe = b.Root.AddComponent<ContactProbe>();
        var box = zone.GetComponent<BoxCollider>()!;
        // The collider's centre is local to the zone and may be offset from its origin, so it is
        // converted to world space before the bus is put there; the height is then overridden to
        // sit just above the ground.
        b.Root.Transform.Position = zone.Transform.TransformPoint(box.Center) with { Y = 0.5f };
        b.Root.Transform.Rotation = zone.Transform.Rotation;
        b.Body.Drag = 10;
        b.Root.SetActive(true);
        host.Step(10);

        // Exactly one: zero would mean the zone never reached the bus, two or more that
        // overlapping child colliders were reported separately.
        Assert.Equal(1, probe.Entered.Count(t => t == tag));
    }

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(0, LevelCatalog.Count)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Nothing_touches_the_bus_where_a_level_starts(int level)
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Environment.SetActive(true);
        world.Levels[level].SetActive(true);
        var b = world.Buses[4];
        var probe = b.Root.AddComponent<ContactProbe>();
        b.Root.SetActive(true);
        host.RunSeconds(1);

        // Other tags may be touched freely; what counts is a mission zone, meaning any tag
        // ZoneKinds recognises, or a traffic car.
        var touched = probe.Entered.Where(t => ZoneKinds.Of(t) != null || t is "Car2" or "Traffic").ToList();
        Assert.Empty(touched);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_level_two_stop_reaches_the_bus_waiting_at_the_depot(int bus)
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Environment.SetActive(true);
        world.Levels[2].SetActive(true);
        var b = world.Buses[bus];
        var probe = b.Root.AddComponent<ContactProbe>();
        b.Root.SetActive(true);
        host.RunSeconds(1);
        // Proves that the contact is absent beforehand, so the one found below must come from
        // showing the stop around a bus that is already standing there.
        Assert.DoesNotContain("PassangerPickUp", probe.Entered);

        world.HiddenStop!.SetActive(true);
        host.Step(3);
        Assert.Equal(["PassangerPickUp"], probe.Entered.Where(t => t == "PassangerPickUp"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(14)]
    public void Drop_passengers_step_off_and_walk_away_from_the_road(int level)
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Levels[level].SetActive(true);
        var drops = world.DropPassengers[level];
        foreach (var d in drops)
        {
            d.SetActive(true);
            d.GetComponent<Animator>()!.Play("Walk");
            d.GetComponent<PathWalker>()!.Enabled = true;
        }
        host.RunSeconds(8);

        foreach (var d in drops)
        {
            var p = d.Transform.Position;
            // Pavements and lots both pass, since OnCarriageway is true only on the driven strip.
            // The state check below also requires the walk cycle to be still playing after 8 s.
            Assert.False(OnCarriageway(p), $"{d.Name} of level {level} is still on the carriageway at {p}");
            Assert.Equal("Walk", d.GetComponent<Animator>()!.CurrentState);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_door_clips_open_and_close_the_door_panel(int bus)
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        var b = world.Buses[bus];
        b.Root.SetActive(true);
        var panel = b.DoorClips.SceneObject.GetChild(0);
        // Measured in the bus's frame: the bus itself may roll or settle meanwhile.
        Vector3 Local() => b.Root.Transform.InverseTransformPoint(panel.Transform.Position);
        // Local() is evaluated afresh at each call, so this stores the resting place that both the
        // open and the closed position are compared with.
        var closed = Local();

        b.DoorClips.Play("BussDoorOpen");
        host.RunSeconds(1.2);
        Assert.True(Vector3.Distance(Local(), closed) > 1f, "the open door has slid clear of the doorway");
        Assert.True(Local().X > closed.X + 0.1f, "the open door stands out from the side");

        b.DoorClips.Play("BussDoorClose");
        host.RunSeconds(1.2);
        Assert.True(Vector3.Distance(Local(), closed) < 0.05f, "the closed door is back in the doorway");
    }

    [Fact]
    public void The_checkpost_clips_raise_and_lower_the_barrier()
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Levels[9].SetActive(true);
        host.Step();
        var post = world.Levels[9].Children.First(c => c.Tag == "ChekPost");
        var arm = post.Find("Barrier/Arm")!;
        // Follows the height of a point 9 along the arm. For an arm that lies level when down, a
        // rise of 6 needs sin(a) > 6/9, an angle of about 42 degrees or more.
        var tip = () => arm.Transform.TransformPoint(new Vector3(9, 0, 0)).Y;
        var down = tip();

        post.GetComponent<ClipPlayer>()!.Play("ChekPostOpen");
        host.RunSeconds(1.5);
        Assert.True(tip() > down + 6, "the open barrier points up");

        post.GetComponent<ClipPlayer>()!.Play("ChekPostClose");
        host.RunSeconds(1.5);
        Assert.True(MathF.Abs(tip() - down) < 0.05f, "the closed barrier lies across the road again");
    }

    [Fact]
    public void Red_signal_zones_are_live_only_while_red_on_a_thirty_second_cycle()
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Levels[13].SetActive(true);
        // The zones are collected up front because they are switched off later; the kept
        // references still allow their state to be read then.
        var zones = new List<SceneObject>();
        world.Levels[13].Walk(o =>
        {
            if (o.Tag == "RedSignal") zones.Add(o);
        });
        Assert.True(zones.Count >= 8);

        // The samples at 1, 15.5 and 30.5 s sit at least half a second past each expected change,
        // so a small timing difference does not matter.
        host.RunSeconds(1);
        Assert.All(zones, z => Assert.True(z.ActiveInHierarchy));
        host.RunSeconds(14.5); // 15.5 s: green
        Assert.All(zones, z => Assert.False(z.ActiveInHierarchy));
        host.RunSeconds(15); // 30.5 s: red again
        Assert.All(zones, z => Assert.True(z.ActiveInHierarchy));
    }

    [Fact]
    public void Traffic_drives_its_loops_and_stays_on_the_streets()
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Levels[1].SetActive(true);
        var cars = new List<SceneObject>();
        world.Levels[1].Walk(o =>
        {
            if (o.Tag is "Car2" or "Traffic") cars.Add(o);
        });
        var start = cars.Select(c => c.Transform.Position).ToList();
        // Runs 40 s in all and samples each car every 2 s.
        for (var t = 0; t < 20; t++)
        {
            host.RunSeconds(2);
            foreach (var c in cars)
            {
                var p = c.Transform.Position;
                Assert.True(OnCarriageway(p), $"{c.Name} left the carriageway at {p}");
            }
        }
        // Compares the end position with the start, so a new duration or loop length must not
        // bring a car back to within 5 of where it began.
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.Transform.Position, start[cars.IndexOf(c)]) > 5, $"{c.Name} did not drive"));
    }

    [Fact]
    public void The_convoy_drives_its_route_in_line_with_its_zone_behind_it()
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        world.Levels[12].SetActive(true);
        host.Step();
        var convoy = new[] { world.SquadCar1!, world.Squad!, world.SquadCar2! };
        foreach (var v in convoy)
        {
            v.GetComponent<PathWalker>()!.Enabled = true;
            // One common speed for all three vehicles is what lets the spacing checks at the end
            // hold.
            v.GetComponent<PathWalker>()!.speed = 10;
            if (v.GetComponent<Animator>() is { } a) a.Enabled = true;
        }
        var zone = world.Squad!.Children.First(c => c.Tag == "Squad");
        var start = world.Squad.Transform.Position;
        for (var t = 0; t < 30; t++)
        {
            host.RunSeconds(1);
            foreach (var v in convoy) Assert.True(OnCarriageway(v.Transform.Position), $"{v.Name} left the carriageway at {v.Transform.Position}");
            // The zone trails the squad vehicle.
            var back = world.Squad.Transform.InverseTransformPoint(zone.Transform.Position);
            // Forward is -Z here, so a positive local Z lies behind the vehicle, whichever way the
            // route has turned it.
            Assert.True(back.Z > 10);
        }
        Assert.True(Vector3.Distance(start, world.Squad.Transform.Position) > 30);
        // Still in line: neighbours keep roughly their spacing.
        Assert.InRange(Vector3.Distance(world.SquadCar1!.Transform.Position, world.Squad.Transform.Position), 6, 14);
        Assert.InRange(Vector3.Distance(world.SquadCar2!.Transform.Position, world.Squad.Transform.Position), 6, 14);
    }

    [Fact]
    public void An_intro_camera_moves_once_shown()
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        var cam = world.IntroCameras[3];
        cam.SetActive(true);
        host.Step();
        var first = cam.Transform.Position;
        // Taken on the first shown frame, so the downward check concerns the opening view: Y below
        // -0.2 is a tilt of more than about 11 degrees.
        var look = cam.Transform.Forward;
        host.RunSeconds(5);
        Assert.True(Vector3.Distance(first, cam.Transform.Position) > 5);
        Assert.True(look.Y < -0.2f, "it looks down at the level's area");
    }

    [Fact]
    public void The_rain_effect_turns_the_weather_wet_while_shown()
    {
        var (host, world) = WorldFixture.Fresh(Layout);
        using var _ = host;
        // Reached by child index, so reordering the children under the main camera would make this
        // pick another object.
        var rain = world.MainCamera.GetChild(0).GetChild(0).GetChild(0);
        var env = host.Scene.Environment;
        // The effect changes the environment in place, so a snapshot is needed both for the
        // comparisons and for the check that everything is restored.
        var dry = env.Clone();
        static float Light(Kerbside.Platform.App.Rgba c) => c.R + c.G + c.B;
        // Blue above the mean of red and green: (0.3, 0.5, 0.9) gives 0.5, and any pure grey gives
        // 0.
        static float Blue(Kerbside.Platform.App.Rgba c) => c.B - (c.R + c.G) / 2;
        Assert.False(env.Rain);
        rain.SetActive(true);
        // No step runs in between, so the switch must take effect within SetActive itself.
        Assert.True(env.Rain);
        // Rain falls from an overcast sky: grey, not blue, under a dimmer sun and on a wet road.
        Assert.True(Blue(env.SkyTop) < 0.1f && Blue(env.SkyTop) < Blue(dry.SkyTop) / 2, $"the sky stays blue: {env.SkyTop}");
        Assert.True(Light(env.SunColor) < Light(dry.SunColor) * 0.5f);
        Assert.True(env.FogEnd < dry.FogEnd);
        Assert.Equal(1f, env.Wetness);
        rain.SetActive(false);
        Assert.False(env.Rain);
        // Exact equality: hiding the rain must put back the stored values, not fade to something
        // close.
        Assert.Equal((dry.SkyTop, dry.SkyHorizon, dry.SunColor, dry.AmbientColor, dry.FogColor, dry.FogEnd, dry.Wetness),
            (env.SkyTop, env.SkyHorizon, env.SunColor, env.AmbientColor, env.FogColor, env.FogEnd, env.Wetness));
    }

    [Fact]
    public void The_display_model_of_every_bus_has_no_physics()
    {
        var host = new HeadlessHost();
        using var _ = host;
        host.LoadScene("Menu", s =>
        {
            for (var i = 0; i < BusCatalog.Models.Count; i++) BusCatalog.BuildDisplayModel(host.Engine, i, null);
        });
        foreach (var root in host.Scene.Roots)
            root.Walk(o =>
            {
                Assert.Null(o.GetComponent<Collider>());
                Assert.Null(o.GetComponent<RigidBody>());
            });
        // One root per model also shows that the walk above really had objects to inspect.
        Assert.Equal(BusCatalog.Models.Count, host.Scene.Roots.Count);
        Assert.Equal([0, 700, 1500, 2500, 4000], BusCatalog.Models.Select(s => s.Price));
    }
}
