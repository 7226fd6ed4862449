/*
 * Builds one inactive scene root per catalogue level and fills it from the level's plan in the
 * city layout. BuildLevels drives the work, BuildLevel places one plan's contents, and the
 * ZonePrefabs table picks a builder for each zone tag, with PlainZone for tags it lacks. A
 * LevelBuild carries the state those builders share: the next outfit, the drop-off passengers and
 * the first X and Y riders, which are read back once the zones are done. Results go into the
 * GameWorld, whose level lists run in parallel by level index. The buses must already be in the
 * world, because each level's daylight takes its clocks from their cockpits.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Content.Prefabs;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

using static Kerbside.Content.World.GameWorldBuilder;
namespace Kerbside.Content.World;

/// <summary>The fifteen level roots: each level's zones by tag, its passengers and the wrecks it shows.</summary>
internal static class LevelContentBuilder
{
    // ---- Levels ----

    internal static void BuildLevels(Engine engine, CityLayout layout, GameWorld world)
    {
        // Each pass adds one entry to Levels, DropPassengers and DefaultPassengers, even when the
        // layout has no plan for that level, so one index reads all three. Skipping an entry would
        // shift the later levels.
        var root = new SceneObject(engine, "Levels");
        for (var i = 0; i < LevelCatalog.Count; i++)
        {
            var level = new SceneObject(engine, $"Level{i}", root);
            level.SetActive(false);
            world.Levels.Add(level);
            var drops = new List<SceneObject>();
            world.DropPassengers.Add(drops);
            var plan = layout.Level(i);
            level.AddComponent<DayTimeLight>(d =>
            {
                d.When = plan?.Time ?? DayTime.Noon;
                // Buses without a CockpitInterior drop out here, since OfType also discards nulls.
                d.Clocks.AddRange(world.Buses.Select(b => b.Cockpit).OfType<CockpitInterior>());
            });
            SceneObject? x = null, y = null;
            if (plan != null) BuildLevel(engine, layout, world, plan, level, drops, ref x, ref y);
            // A level without a plan counts as having no finish, so its default passengers stay a
            // pair of nulls.
            var hasFinish = plan?.Zones.Any(z => z.Tag == "Finish") ?? false;
            if (hasFinish && (x == null || y == null))
            {
                // Riders already aboard when a level starts at its drop-off: hidden, only hidden again there.
                x ??= Rider(engine, level, "RiderX");
                y ??= Rider(engine, level, "RiderY");
            }
            world.DefaultPassengers.Add((x, y));
        }
    }

    /// <summary>
    /// Makes a bare, inactive object with no tag, figure or animator. It only gives a drop-off
    /// level something non-null to hold as X or Y when none of its stops supplied that rider.
    /// </summary>
    internal static SceneObject Rider(Engine engine, SceneObject level, string name)
    {
        var r = new SceneObject(engine, name, level);
        r.SetActive(false);
        return r;
    }

    /// <summary>
    /// Zones are created in plan order after the coins, convoy and signals, and SceneValidator
    /// compares the resulting scene order with the catalogue. Reordering these steps can therefore
    /// make a level fail validation.
    /// </summary>
    internal static void BuildLevel(Engine engine, CityLayout layout, GameWorld world, LevelLayout plan, SceneObject level,
        List<SceneObject> drops, ref SceneObject? x, ref SceneObject? y)
    {
        var map = layout.Map;
        // The mission's own zones come first in scene order; any terminal listed after them ends the level.
        if (plan.Coins is { } coins) Coins(engine, level, coins);
        if (plan.Convoy is { } convoy) Convoy(engine, layout, world, level, convoy);
        foreach (var cell in plan.Signals)
        {
            var signal = Zones.SignalCrossing(engine, level, map, cell);
            // Only the first crossing built across the levels is kept as the world's signal; later
            // ones still exist in their own level.
            world.TrafficSignal ??= signal;
        }
        // Starting at three times the level index gives levels different first outfits: level 2
        // begins at outfit 6, wrapped by the number of outfits. X and Y are copied in here and
        // copied back after the loop, because the zone builders cannot reach the ref parameters.
        var build = new LevelBuild(engine, layout, world, plan, level, drops) { X = x, Y = y, Outfit = plan.Index * 3 };
        foreach (var z in plan.Zones)
        {
            var p = map.Places[z.Place];
            if (ZonePrefabs.TryGetValue(z.Tag, out var prefab)) prefab(build, z, p);
            else PlainZone(build, z, p);
        }
        x = build.X;
        y = build.Y;

        // A police place that the map does not know leaves the figure out without an error.
        if (plan.Police != null && map.Places.TryGetValue(plan.Police, out var post))
        {
            var f = Grid.Forward(post.Dir);
            var r = Grid.Right(post.Dir);
            var police = People.Figure(engine, "Police", level, People.Police, cap: true);
            // Stands 0.6 beyond the left edge of the road and 4 ahead of the place, raised to kerb
            // height. The rotation below turns the figure back against the direction of travel, to
            // face whoever drives up.
            police.Transform.Position = Grid.Center(post.Cell) - r * (Grid.RoadWidth / 2 + 0.6f) + f * 4 + new Vector3(0, Grid.KerbHeight, 0);
            police.Transform.Rotation = Maths.LookRotation(-f, Vector3.UnitY);
            // Plain assignment, unlike the first-wins fields, so the last level with a police
            // place supplies this figure.
            world.Police = police;
        }
        var t = 0;
        // The city's traffic is built afresh under each planned level, so it is switched on and
        // off with that level's root.
        foreach (var traffic in layout.Traffic) Traffic(engine, level, traffic, t++, plan.Index);
    }

    /// <summary>What one level's zones are built into, and what they leave for the level to keep.</summary>
    internal sealed class LevelBuild(Engine engine, CityLayout layout, GameWorld world, LevelLayout level, SceneObject root, List<SceneObject> drops)
    {
        public Engine Engine { get; } = engine;
        public CityMap Map { get; } = layout.Map;
        public GameWorld World { get; } = world;
        public LevelLayout Level { get; } = level;
        public SceneObject Root { get; } = root;
        public List<SceneObject> Drops { get; } = drops;
        public SceneObject? X { get; set; }
        public SceneObject? Y { get; set; }
        public int Outfit { get; set; }

        /// <summary>
        /// Hands out outfits in turn and wraps at the end of the table. Waiting and drop-off
        /// passengers draw from the same counter, so adding one changes the clothes of those built
        /// after it in the level.
        /// </summary>
        public Outfit NextOutfit() => People.Outfits[Outfit++ % People.Outfits.Length];
    }

    /// <summary>The prefab of each zone kind; a kind without one is a plain box.</summary>
    internal static readonly Dictionary<string, Action<LevelBuild, ZoneLayout, Place>> ZonePrefabs = new()
    {
        [ZoneKinds.PassengerStop.Tag] = StopZone,
        [ZoneKinds.SecondStop.Tag] = StopZone,
        [ZoneKinds.Finish.Tag] = (b, z, p) =>
        {
            Zones.Finish(b.Engine, b.Root, p, Signs.Terminal);
            // The index d sets each passenger's place in the row and names its path, so each one
            // gets a path of its own, as SceneValidator requires.
            for (var d = 0; d < z.Drops; d++) b.Drops.Add(DropPassenger(b.Engine, b.Map, b.Root, p, d, b.NextOutfit()));
        },
        [ZoneKinds.FuelStation.Tag] = (b, _, p) => Zones.FuelStation(b.Engine, b.Root, p),
        [ZoneKinds.CameraSnap.Tag] = (b, _, p) => Zones.CameraSnap(b.Engine, b.Root, p),
        [ZoneKinds.Trip.Tag] = (b, _, p) => Zones.Trip(b.Engine, b.Root, p, Signs.Landmark, LotCentre(b.Map, p)),
        [ZoneKinds.ChekPost.Tag] = (b, _, p) => Zones.ChekPost(b.Engine, b.Root, p),
        [ZoneKinds.Gold.Tag] = (b, _, p) => Zones.GoldCoin(b.Engine, b.Root, $"Gold_{p.Name}", Grid.LanePoint(p)),
        [ZoneKinds.SquadFinish.Tag] = (b, _, p) => Zones.SquadFinish(b.Engine, b.Root, p),
        [ZoneKinds.BrakeFail.Tag] = (b, _, p) =>
        {
            Zones.BrakeFail(b.Engine, b.Root, p);
            // The first brake-failure zone built supplies the world's end view. It stands 40 ahead
            // of the place and 5 up on the kerb side, looking back at the lane 20 ahead.
            b.World.BrakeFailEndView ??= Zones.View(b.Engine, "BrakeFailEndView", b.Root, Grid.KerbPoint(p, 3f) + Grid.Forward(p.Dir) * 40 + new Vector3(0, 5, 0), Grid.LanePoint(p) + Grid.Forward(p.Dir) * 20);
        },
    };

    internal static void StopZone(LevelBuild b, ZoneLayout z, Place p)
    {
        var zone = Zones.Stop(b.Engine, b.Root, z.Tag, p);
        if (z.StartsInactive) zone.SetActive(false);
        // Only the first pick-up in a level marked HasHiddenStop is remembered. SceneValidator
        // expects it to be in level 2 and inactive, so its plan entry needs StartsInactive as
        // well.
        if (LevelCatalog.Get(b.Level.Index).HasHiddenStop && z.Tag == "PassangerPickUp") b.World.HiddenStop ??= zone;
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        var k = 0;
        foreach (var letter in z.Passengers)
        {
            // The row is centred on the place with 1.3 between neighbours, and odd positions stand
            // 0.6 further from the kerb edge. Four passengers land at -1.95, -0.65, 0.65 and 1.95
            // along the road; a single one lands at 0.
            var spot = Grid.KerbPoint(p, 1.3f + (k % 2) * 0.6f) + f * ((k - (z.Passengers.Length - 1) / 2f) * 1.3f) + new Vector3(0, Grid.KerbHeight, 0);
            var person = People.Passenger(b.Engine, $"Passanger{letter}", b.Root, "Passanger" + letter, b.NextOutfit());
            person.Transform.Position = spot;
            person.Transform.Rotation = Maths.LookRotation(-r, Vector3.UnitY);
            // The first X and Y met in the level become its default passengers; a later stop with
            // the same letter does not replace them.
            if (letter == 'X') b.X ??= person;
            if (letter == 'Y') b.Y ??= person;
            k++;
        }
        if (z.BrokenBus) BrokenBus(b.Engine, b.Root, p, z.Crashed);
    }

    /// <summary>A tag placed singly that has no prefab of its own ("Squad", "RedSignal"): a plain box.</summary>
    internal static void PlainZone(LevelBuild b, ZoneLayout z, Place p)
    {
        var plain = new SceneObject(b.Engine, z.Tag, b.Root) { Tag = z.Tag };
        plain.Transform.Position = Grid.LanePoint(p);
        plain.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 1.5f, 0);
            c.Size = new Vector3(5, 3, 4);
        });
    }

    /// <summary>The centre of the lot on the right of a place (a landmark's block).</summary>
    public static Vector3 LotCentre(CityMap map, Place p)
    {
        // Flood-fills from the cell to the right of the place through neighbours with the same map
        // character, then averages the cell centres. A two-by-two lot gives the corner its four
        // cells share.
        var start = p.Cell.Step(Grid.RightOf(p.Dir));
        var ch = map.At(start);
        var cells = new List<Cell>();
        var queue = new Queue<Cell>();
        var seen = new HashSet<Cell> { start };
        queue.Enqueue(start);
        // The fill stops at 16 cells. On a larger area the result is the middle of the cells
        // nearest the start, not of the whole area.
        while (queue.Count > 0 && cells.Count < 16)
        {
            var c = queue.Dequeue();
            cells.Add(c);
            for (var d = 0; d < 4; d++)
            {
                var n = c.Step((Dir)d);
                // Marking a cell as seen when it is queued, not when it is taken out, keeps it
                // from being queued twice and weighing double in the average.
                if (map.At(n) == ch && seen.Add(n)) queue.Enqueue(n);
            }
        }
        var sum = Vector3.Zero;
        foreach (var c in cells) sum += Grid.Center(c);
        return sum / cells.Count;
    }

    internal static SceneObject DropPassenger(Engine engine, CityMap map, SceneObject level, Place p, int index, Outfit outfit)
    {
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        // Centres a row of four: indexes 0 to 3 give -2.1, -0.7, 0.7 and 2.1. Further indexes
        // continue the row forwards.
        var along = (index - 1.5f) * 1.4f;
        var lift = new Vector3(0, Grid.KerbHeight, 0);
        var path = new SceneObject(engine, $"DropPath{index}", level);
        // Into the terminal's forecourt where there is one; elsewhere away along the pavement.
        var openLot = "TPD.".IndexOf(map.At(p.Cell.Step(Grid.RightOf(p.Dir)))) >= 0;
        // Nodes are listed in walking order. The growing factor on along fans the paths out: on an
        // open lot, index 0 ends at about -2.1 along the road and index 3 at about 12.1, so the
        // walkers spread as they leave.
        var nodes = openLot ? new[]
        {
            Grid.KerbPoint(p, 0.8f) + f * along + lift,
            Grid.KerbPoint(p, 3.5f) + f * (along * 1.6f) + lift,
            Grid.KerbPoint(p, 7f) + f * (along * 2.4f + 2) + lift,
            Grid.KerbPoint(p, 12f) + f * (along * 3f + 4) + lift,
            Grid.KerbPoint(p, 17f) + f * (along * 3.4f + 5) + lift,
        } : new[]
        {
            Grid.KerbPoint(p, 0.8f) + f * along + lift,
            Grid.KerbPoint(p, 2.6f) + f * (along * 1.6f + 2) + lift,
            Grid.KerbPoint(p, 3f) + f * (along * 2f + 9) + lift,
            Grid.KerbPoint(p, 3f) + f * (along * 2f + 18) + lift,
        };
        for (var n = 0; n < nodes.Length; n++)
        {
            var node = new SceneObject(engine, $"Node{n}", path);
            node.Transform.Position = nodes[n];
        }
        var editorPath = path.AddComponent<EditorPath>(e => e.rayColor = new Rgba(1f, 0.6f, 0.2f));
        // Runs after the nodes are in place and before the path is handed to the passenger that
        // will follow it.
        editorPath.Rebuild();
        var person = People.DropPassenger(engine, $"DropPassanger{index}", level, outfit, editorPath);
        // They step down from the bus door on the street side of the kerb.
        person.Transform.Position = Grid.LanePoint(p) + r * 1.9f + f * along;
        person.Transform.Rotation = Maths.LookRotation(r, Vector3.UnitY);
        return person;
    }

    internal static void BrokenBus(Engine engine, SceneObject level, Place p, bool crashed)
    {
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        var bus = BusCatalog.BuildDisplayModel(engine, crashed ? 1 : 0, level);
        bus.Name = crashed ? "CrashedBus" : "BrokenBus";
        var rot = Grid.Rotation(p.Dir);
        // The wreck stands 10 beyond the stop in the lane; a crashed one is also pushed 1.5 to the
        // right, lifted and tilted.
        var pos = Grid.LanePoint(p) + f * 10;
        if (crashed)
        {
            pos += r * 1.5f + new Vector3(0, 0.3f, 0);
            rot = Quaternion.Normalize(rot * Maths.Euler(0, 28, 9));
        }
        bus.Transform.Position = pos;
        bus.Transform.Rotation = rot;
        foreach (var k in new[] { -1, 1 })
        {
            var hazard = new SceneObject(engine, k < 0 ? "HazardL" : "HazardR", bus);
            hazard.Transform.LocalPosition = new Vector3(k * 1.1f, 0.75f, 5.55f);
            hazard.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = HazardMesh.Value;
                m.Emissive = true;
                m.Tint = new Rgba(1f, 0.55f, 0.1f);
            });
            hazard.AddComponent<Animator>(a =>
            {
                var blink = new AnimationClip("Blink") { Loop = true, Length = 1f };
                // Scale stands in for on and off: full size for the first half second, a hundredth
                // of it for the second. The keys at 0.49 and 0.5 keep the change almost instant;
                // without the first, the lamp would shrink slowly.
                blink.Track("", TrackProperty.LocalScale).Key(0, Vector3.One).Key(0.49f, Vector3.One).Key(0.5f, new Vector3(0.01f)).Key(1f, new Vector3(0.01f));
                a.States["Blink"] = blink;
                a.DefaultState = "Blink";
            });
        }
        // A warning triangle behind it.
        var tri = new SceneObject(engine, "WarningTriangle", level);
        // Measured back from the wreck, this puts the triangle 2 behind the stop's lane point for
        // a broken bus and 6 ahead of it for a crashed one.
        tri.Transform.Position = pos - f * (crashed ? 4 : 12) + new Vector3(0, 0.01f, 0);
        tri.Transform.Rotation = Maths.LookRotation(-f, Vector3.UnitY);
        tri.AddComponent<MeshRenderer>(m => m.Mesh = Triangle.Value);
    }

    /// <summary>
    /// Built on first use and then shared by all hazard lamps, so changes to the mesh data would
    /// show on each of them.
    /// </summary>
    internal static readonly Lazy<MeshData> HazardMesh = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(Vector3.Zero, new Vector3(0.3f, 0.2f, 0.08f), Rgba.White);
        return s.Build("hazard");
    });

    internal static readonly Lazy<MeshData> Triangle = new(() =>
    {
        var s = new MeshBuilder();
        s.Triangle(new Vector3(-0.35f, 0, 0), new Vector3(0.35f, 0, 0), new Vector3(0, 0.6f, 0), Palette.Red);
        // The same triangle with its winding reversed, so the sign shows from behind too when back
        // faces are culled.
        s.Triangle(new Vector3(0.35f, 0, 0), new Vector3(-0.35f, 0, 0), new Vector3(0, 0.6f, 0), Palette.Red);
        return s.Build("warningTriangle");
    });
}
