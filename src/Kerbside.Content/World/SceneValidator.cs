/*
 * Checks a finished GameWorld against what the gameplay code looks up by child index, tag, clip
 * name and list position. Validate gathers problems in one list, passing it through the shared
 * objects, then each level, then each bus. Failed checks add a line and carry on, so one run can
 * report many faults, and nothing in the scene is changed. ValidateLevel hands zones and
 * passengers to their own checks, and ValidateBus ends with a geometric test of the walk-in path.
 * The small helpers at the end turn missing children into null, so a broken hierarchy is reported
 * as a failed check.
 */
using Kerbside.Content.Prefabs;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.World;

/// <summary>
/// Checks everything the game's behaviours assume of the scene data: children by index, tags, clip and state names,
/// list sizes, the bus door hierarchy, seats and walk-in paths. Returns one line per problem; none means sound.
/// </summary>
public static class SceneValidator
{
    /// <summary>
    /// Taken from the enum, so adding an intro camera or arrow name raises the minimum without a
    /// change here.
    /// </summary>
    public static readonly int MinIntroCameras = Enum.GetValues<IntroCamera>().Length;
    public static readonly int MinArrows = Enum.GetValues<Arrow>().Length;
    public const int MinCoins = 30;

    /// <summary>
    /// The spelling is part of the contract: LevelContentBuilder forms these tags as "Passanger"
    /// plus the stop's letter, and the lookups here compare them exactly.
    /// </summary>
    public static readonly string[] PassengerTags = ["PassangerX", "PassangerY", "PassangerZ", "PassangerA"];

    public static List<string> Validate(GameWorld world)
    {
        var problems = new List<string>();
        ValidateShared(world, problems);
        for (var i = 0; i < LevelCatalog.Count; i++) ValidateLevel(world, i, problems);
        for (var i = 0; i < world.Buses.Count; i++) ValidateBus(world, i, problems);
        return problems;
    }

    public static void ValidateShared(GameWorld world, List<string> problems)
    {
        // Records the message only when the condition fails. The text is built before the call
        // either way, so an interpolated message must not read through something that may be null.
        void Check(bool ok, string what)
        {
            if (!ok) problems.Add(what);
        }

        Check(world.Environment != null, "Environment is missing.");
        if (world.Environment != null) Check(!world.Environment.ActiveSelf, "Environment must start inactive (the gameplay controller activates it).");
        var cam = world.MainCamera;
        Check(cam != null, "MainCamera is missing.");
        if (cam != null)
        {
            Check(cam.GetComponent<Camera>() != null, "MainCamera has no Camera.");
            Check(cam.GetComponent<FollowCamera>() != null && world.Cam != null, "MainCamera has no FollowCamera.");
            // Child accepts null and returns null, so a break at any of the three depths ends in
            // the one message below.
            var rain = Child(Child(Child(cam, 0), 0), 0);
            Check(rain != null, "MainCamera's first child's first child has no first child (the rain effect).");
            if (rain != null) Check(!rain.ActiveSelf, "The rain effect under MainCamera must start inactive.");
        }

        Check(world.IntroCameras.Count >= MinIntroCameras, $"IntroCameras holds {world.IntroCameras.Count}, needs at least {MinIntroCameras}.");
        for (var i = 0; i < world.IntroCameras.Count; i++)
        {
            var c = world.IntroCameras[i];
            Check(!c.ActiveSelf, $"Intro camera {i} must start inactive.");
            Check(c.GetComponent<Camera>() != null, $"Intro camera {i} has no Camera.");
            var an = c.GetComponent<Animator>();
            var clips = c.GetComponent<ClipPlayer>();
            // Either source of movement will do: an animator whose default state exists, has
            // tracks and lasts longer than zero, or a clip player holding at least one clip.
            var moves = (an?.DefaultState != null && an.States.TryGetValue(an.DefaultState, out var clip) && clip.Tracks.Count > 0 && clip.Length > 0)
                        || (clips != null && clips.Clips.Count > 0);
            Check(moves, $"Intro camera {i} has no authored move (an animator with a default state, or a clip player).");
        }

        Check(world.Arrows.Count >= MinArrows, $"Arrows holds {world.Arrows.Count}, needs at least {MinArrows}.");
        for (var i = 0; i < world.Arrows.Count; i++)
        {
            Check(!world.Arrows[i].ActiveSelf, $"Arrow {i} must start inactive.");
            // An arrow left at the world origin has height 0 and fails here, which shows up a goal
            // that was never placed.
            Check(world.Arrows[i].Transform.Position.Y > 1, $"Arrow {i} has no goal to stand over.");
        }

        // The level lists are read by the same index, so the root count must match the catalogue
        // exactly and the two passenger lists must match the roots.
        Check(world.Levels.Count == LevelCatalog.Count, $"Levels holds {world.Levels.Count} roots, needs {LevelCatalog.Count}.");
        foreach (var l in world.Levels) Check(!l.ActiveSelf, $"Level root '{l.Name}' must start inactive.");
        Check(world.DropPassengers.Count == world.Levels.Count, "DropPassangers needs one list per level.");
        Check(world.DefaultPassengers.Count == world.Levels.Count, "DefaultPassengers needs one entry per level.");

        Check(world.Buses.Count == BusCatalog.Models.Count, $"Busses holds {world.Buses.Count}, the catalogue {BusCatalog.Models.Count}.");
        Check(world.WalkInPaths.Count == world.Buses.Count, $"PassangerPickPoints holds {world.WalkInPaths.Count} paths for {world.Buses.Count} buses.");

        Check(world.HiddenStop != null, "Level3PickPoint is missing.");
        if (world.HiddenStop is { } pick)
        {
            Check(pick.Tag == "PassangerPickUp", "Level3PickPoint is not a \"PassangerPickUp\" stop.");
            Check(!pick.ActiveSelf, "Level3PickPoint must start inactive (the level-2 briefing activates it).");
            // The count is tested first so that a short level list gives a problem line instead of
            // an index exception.
            Check(world.Levels.Count > 2 && IsUnder(pick, world.Levels[2]), "Level3PickPoint must belong to level 2.");
        }

        // Comparing with true folds three failures into one message: no police object, no
        // animator, or no such state.
        Check(world.Police?.GetComponent<Animator>()?.HasState("HandUp") == true, "Police needs an animator with the state \"HandUp\".");
        foreach (var (name, o, needsAnimator) in new[] { ("Squad", world.Squad, false), ("SquadCar1", world.SquadCar1, true), ("SquadCar2", world.SquadCar2, true) })
        {
            var walker = o?.GetComponent<PathWalker>();
            // The pattern fails for a missing object, a missing walker, a walker with no path and
            // a path with no nodes alike.
            Check(walker?.PathFollow is { path_objs.Count: > 0 }, $"{name} needs a path walker with a path.");
            if (needsAnimator) Check(o?.GetComponent<Animator>() != null, $"{name} needs an animator.");
        }
        if (world.Squad != null)
        {
            // The zone is searched for beneath Squad itself, because a zone placed elsewhere in
            // the level would not move with it.
            var zone = FindTagged(world.Squad, "Squad");
            Check(zone != null && zone.ChildCount >= 1, "The squad's zone (tag \"Squad\", with a child 0 docking pose) must travel with Squad.");
        }
    }

    public static void ValidateLevel(GameWorld world, int index, List<string> problems)
    {
        // A missing root is skipped without a message because ValidateShared already reports the
        // wrong number of roots.
        if (index >= world.Levels.Count) return;
        var root = world.Levels[index];
        var where = $"Level {index}";
        var zones = new List<SceneObject>();
        // Zones are collected in walk order, which the order check below relies on. The root is
        // left out even if it carries a zone tag.
        root.Walk(o =>
        {
            if (o != root && ZoneKinds.Of(o.Tag) != null) zones.Add(o);
        });
        foreach (var z in zones) ValidateZone(z, $"{where} zone '{z.Path}'", problems);

        // Playing order: the tags in scene order, repeats collapsed.
        var order = new List<string>();
        // Only neighbouring repeats collapse: Gold, Gold, Finish becomes Gold, Finish, while a tag
        // that returns after another one is listed again.
        foreach (var z in zones)
            if (order.Count == 0 || order[^1] != z.Tag) order.Add(z.Tag);
        var expected = LevelCatalog.Get(index).Zones;
        if (!order.SequenceEqual(expected))
        {
            // Extra completing triggers are allowed after the mission's own (levels 13 and 14 end at a terminal).
            var prefix = order.Take(expected.Count).SequenceEqual(expected) && order.Skip(expected.Count).All(t => t == "Finish");
            if (!prefix) problems.Add($"{where}: zones in order [{string.Join(", ", order)}], expected [{string.Join(", ", expected)}].");
        }

        var coins = zones.Count(z => z.Tag == "Gold");
        // Coins are counted one by one, since the order check sees a whole trail as a single Gold
        // entry.
        if (expected.Contains("Gold") && coins < MinCoins) problems.Add($"{where}: {coins} coins, needs at least {MinCoins}.");

        var hasFinish = zones.Any(z => z.Tag == "Finish");
        // An absent list is treated as empty, so a level with a finish reports 0 drop passengers
        // instead of throwing.
        var drops = index < world.DropPassengers.Count ? world.DropPassengers[index] : new List<SceneObject>();
        if (hasFinish)
        {
            if (drops.Count < 2) problems.Add($"{where}: {drops.Count} drop passengers, needs at least 2.");
            // Holds the paths already claimed in this level; a second passenger using one of them
            // is a fault.
            var paths = new HashSet<EditorPath>();
            foreach (var d in drops)
            {
                if (d.GetComponent<Animator>()?.HasState("Walk") != true) problems.Add($"{where}: drop passenger '{d.Name}' needs an animator with \"Walk\".");
                var w = d.GetComponent<PathWalker>();
                if (w?.PathFollow is not { path_objs.Count: > 0 } path) problems.Add($"{where}: drop passenger '{d.Name}' needs a path walker with a path.");
                else if (!paths.Add(path)) problems.Add($"{where}: drop passenger '{d.Name}' shares its path; each needs its own.");
                if (d.ActiveSelf) problems.Add($"{where}: drop passenger '{d.Name}' must start hidden.");
            }
            var (x, y) = index < world.DefaultPassengers.Count ? world.DefaultPassengers[index] : (null, null);
            if (x == null || y == null) problems.Add($"{where}: a level with a drop-off needs default passengers X and Y.");
        }

        var seen = new Dictionary<string, SceneObject>();
        root.Walk(o =>
        {
            if (Array.IndexOf(PassengerTags, o.Tag) < 0) return;
            // The first holder of a tag stays in the dictionary and each further one is reported.
            // Duplicates are still checked as passengers below.
            if (!seen.TryAdd(o.Tag, o)) problems.Add($"{where}: two objects carry the tag \"{o.Tag}\"; a stop finds exactly one.");
            ValidatePassenger(o, $"{where} passenger '{o.Name}'", problems);
        });
        var stops = zones.Where(z => z.Tag is "PassangerPickUp" or "PickPoint2").ToList();
        // Levels 0, 4, 12, 13 and 14 are exempt from the full set of waiting passengers. Among the
        // rest, level 1 needs X, Y and Z, and the others need A as well. Changing the level order
        // means revisiting these indexes.
        if (stops.Count > 0 && index is not (0 or 4 or 12 or 13 or 14))
        {
            var needed = index is 1 ? "XYZ" : "XYZA";
            foreach (var ch in needed)
                if (!seen.ContainsKey("Passanger" + ch)) problems.Add($"{where}: no passenger tagged \"Passanger{ch}\" for its stop script.");
        }

        foreach (var o in Descendants(root))
        {
            // Traffic is recognised by tag alone, so a vehicle given another tag in the layout
            // gets none of the checks below.
            if (o.Tag is not ("Car2" or "Traffic")) continue;
            var w = o.GetComponent<PathWalker>();
            if (w?.PathFollow is not { path_objs.Count: > 0 }) problems.Add($"{where}: traffic '{o.Name}' needs a path walker with a path.");
            var an = o.GetComponent<Animator>();
            if (an?.DefaultState == null) problems.Add($"{where}: traffic '{o.Name}' needs an animator with a looping default state.");
            if (o.GetComponent<BoxCollider>() == null) problems.Add($"{where}: traffic '{o.Name}' needs a box collider.");
        }
    }

    private static void ValidateZone(SceneObject z, string where, List<string> problems)
    {
        void Check(bool ok, string what)
        {
            if (!ok) problems.Add($"{where}: {what}.");
        }

        // True only if the child exists, carries a Camera and is inactive. A missing child makes
        // the second comparison null == false, which is false, so no separate count is needed to
        // avoid an exception.
        bool ViewAt(int i) => Child(z, i)?.GetComponent<Camera>() != null && Child(z, i)?.ActiveSelf == false;

        var box = z.GetComponent<BoxCollider>();
        Check(box != null, "no box collider");
        if (box != null) Check(!box.IsTrigger, "its box collider must be solid (the bus's volume is the trigger)");
        // Climbs from the zone to the top of the scene, because a static ancestor is a fault just
        // as a static zone is. The same message can appear once for each static object on the way.
        for (var p = z; p != null; p = p.Parent) Check(!p.IsStatic, "a zone must not be static");
        switch (z.Tag)
        {
            case "Finish":
                Check(z.GetComponent<SpriteRenderer>() != null, "a terminal needs a sprite renderer");
                Check(z.ChildCount >= 2, "a terminal needs children 0 and 1");
                Check(ViewAt(0), "child 0 must be an inactive view camera");
                break;
            case "PassangerPickUp":
            case "PickPoint2":
                // The child numbers here and in the other cases are fixed positions in the prefab.
                // Inserting a child ahead of the view camera moves the camera to another index and
                // fails the check.
                Check(z.ChildCount >= 3, "a stop needs children 0, 1 and 2");
                Check(ViewAt(1), "child 1 must be an inactive view camera");
                break;
            case "FuelStation":
                Check(z.ChildCount >= 6, "a gas station needs children 0 to 5");
                Check(ViewAt(1), "child 1 must be an inactive view camera");
                break;
            case "CameraSnap":
                Check(z.ChildCount >= 1 && ViewAt(0), "child 0 must be an inactive view camera");
                break;
            case "Trip":
                Check(z.GetComponent<SpriteRenderer>() != null, "a trip place needs a sprite renderer");
                Check(z.ChildCount >= 1 && ViewAt(0), "child 0 must be an inactive view camera");
                break;
            case "ChekPost":
                var clips = z.GetComponent<ClipPlayer>();
                Check(clips != null && clips.Has("ChekPostOpen") && clips.Has("ChekPostClose"), "needs a clip player with \"ChekPostOpen\" and \"ChekPostClose\"");
                if (clips != null)
                    foreach (var c in clips.Clips)
                        foreach (var t in c.Tracks)
                            Check(z.Find(t.Path) != null, $"clip \"{c.Name}\" moves '{t.Path}', which is missing");
                Check(z.ChildCount >= 4 && ViewAt(3), "child 3 must be an inactive view camera");
                break;
            case "Squad":
                Check(z.ChildCount >= 1, "the squad zone needs a child 0 docking pose");
                break;
            case "RedSignal":
                // The signal's animator sits two levels above the zone. A missing parent,
                // grandparent or animator gives null and fails the check.
                var cycle = z.Parent?.Parent?.GetComponent<Animator>();
                // The default state must loop and last 30 seconds, within a hundredth. The null
                // test comes first because the later terms use the state's name as a key.
                Check(cycle?.DefaultState != null && cycle.States[cycle.DefaultState].Loop && Math.Abs(cycle.States[cycle.DefaultState].Length - 30) < 0.01f,
                    "a red signal needs its crossing's looping 30 s signal cycle");
                break;
        }
    }

    private static void ValidatePassenger(SceneObject p, string where, List<string> problems)
    {
        var an = p.GetComponent<Animator>();
        if (an == null || !an.HasState("Walk") || !an.HasState("Sitting")) problems.Add($"{where}: needs an animator with \"Walk\" and \"Sitting\".");
        var w = p.GetComponent<PathWalker>();
        // A walker that is enabled from the start is a fault, so building a passenger has to
        // include switching its walker off.
        if (w == null) problems.Add($"{where}: needs a path walker.");
        else if (w.Enabled) problems.Add($"{where}: its path walker must wait disabled until the stop calls it.");
        var box = p.GetComponent<BoxCollider>();
        if (box == null || box.IsTrigger) problems.Add($"{where}: needs a solid box collider.");
    }

    public static void ValidateBus(GameWorld world, int index, List<string> problems)
    {
        // There is no range guard here, unlike in ValidateLevel: the index must lie within
        // world.Buses, as it does when called from Validate.
        var bus = world.Buses[index];
        var where = $"Bus {index}";
        void Check(bool ok, string what)
        {
            if (!ok) problems.Add($"{where}: {what}.");
        }

        var root = bus.Root;
        Check(!root.ActiveSelf, "must start inactive");
        // Having a body on the root is not enough; it must be the very one the bus record refers
        // to. The controller and the door clips are held to the same rule.
        Check(root.GetComponent<RigidBody>() is { } rb && rb == bus.Body && rb.Mass > 1000, "needs its rigid body");
        Check(root.GetComponent<CarController>() is { } cc && cc == bus.Controller, "needs a car controller");
        var boxes = new List<BoxCollider>();
        root.GetComponents(boxes);
        // The root needs two kinds of box: a trigger volume, which detects zones, and a solid one
        // for the body. One box cannot satisfy both checks.
        Check(boxes.Any(b => b.IsTrigger), "needs a trigger box volume on its root");
        Check(boxes.Any(b => !b.IsTrigger), "needs a solid box body");
        // The door is found by position, the first child of the root's first child, so anything
        // inserted ahead of either breaks the lookup.
        var door = Child(Child(root, 0), 0);
        var clips = door?.GetComponent<ClipPlayer>();
        Check(clips != null && clips == bus.DoorClips && clips.Has("BussDoorOpen") && clips.Has("BussDoorClose"),
            "child 0 of child 0 needs a clip player with \"BussDoorOpen\" and \"BussDoorClose\"");
        if (clips != null && door != null)
            foreach (var c in clips.Clips)
            {
                Check(c.Tracks.Count > 0 && c.Length > 0, $"door clip \"{c.Name}\" moves nothing");
                foreach (var t in c.Tracks) Check(door.Find(t.Path) != null, $"door clip \"{c.Name}\" moves '{t.Path}', which is missing");
            }
        Check(bus.Seats.Count > 0, "has no seats");
        foreach (var seat in bus.Seats)
        {
            var box = seat.GetComponent<BoxCollider>();
            // A seat with no box fails both this check and the next, so one missing collider
            // produces two lines.
            Check(box is { IsTrigger: true }, $"seat '{seat.Name}' needs a trigger box collider");
            Check(box is { ReportToBody: false }, $"seat '{seat.Name}' must not report zones to the bus");
            Check(seat.ChildCount >= 1, $"seat '{seat.Name}' needs a first child (the seated pose)");
            Check(seat.GetComponent<PassengerSeating>() != null, $"seat '{seat.Name}' needs its boarding behaviour");
            Check(IsUnder(seat, root), $"seat '{seat.Name}' must ride with the bus");
        }
        Check(bus.Driver != null && IsUnder(bus.Driver, root), "needs a driver figure");
        foreach (var (name, cam, tex) in new[] { ("right", bus.RightMirrorCamera, bus.RightMirrorTexture), ("left", bus.LeftMirrorCamera, bus.LeftMirrorTexture) })
        {
            // The camera must draw into the same texture the bus record holds; the null test keeps
            // two missing textures from passing as a match.
            Check(cam?.GetComponent<Camera>() is { } c && c.Target != null && c.Target == tex, $"the {name} mirror needs a camera rendering into its texture");
            Check(cam is { ActiveSelf: false }, $"the {name} mirror camera must start inactive");
        }
        foreach (var (name, o) in new[] { ("B", bus.B), ("C", bus.C), ("D", bus.D) })
            Check(o is { ActiveSelf: false }, $"{name} must exist and start inactive");
        Check(bus.C?.GetComponent<Camera>() != null, "C (the brake-failure end view) needs a camera");
        Check(bus.Gold != null, "needs the coin sparkle");
        var car = bus.Controller;
        // A null controller has already been reported by the root check, so its details are just
        // skipped.
        if (car != null)
        {
            Check(car.WheelVisuals.Count == 4 && car.WheelVisuals.All(w => IsUnder(w.SceneObject, root)), "the car controller needs its four wheels (FL, FR, RL, RR)");
            Check(car.HeadLamps.Count > 0 && car.BrakeLamps.Count > 0 && car.LeftIndicatorLamps.Count > 0 && car.RightIndicatorLamps.Count > 0,
                "the car controller needs its head, brake and indicator lamps");
            Check(car.EngineSound != null && car.HornSound != null, "the car controller needs its engine and horn sounds");
        }

        // Passing the local Check along gives the path's messages the same "Bus n" prefix as the
        // others.
        ValidateWalkInPath(world, index, Check);
    }

    /// <summary>The bus's walk-in path: it rides with the bus and runs through every seat's trigger volume.</summary>
    private static void ValidateWalkInPath(GameWorld world, int index, Action<bool, string> check)
    {
        var bus = world.Buses[index];
        var root = bus.Root;
        // Returns early because each later check reads the path at this index.
        if (index >= world.WalkInPaths.Count)
        {
            check(false, "has no walk-in path");
            return;
        }
        var path = world.WalkInPaths[index];
        check(path.path_objs.Count > 0, "its walk-in path has no nodes");
        check(IsUnder(path.SceneObject, root), "its walk-in path must ride with it");
        // The path must run through every seat's trigger volume, so each walking passenger finds a seat.
        foreach (var seat in bus.Seats)
        {
            var box = seat.GetComponent<BoxCollider>();
            // The missing box was already reported with the seats, and without it there is no
            // volume to test.
            if (box == null) continue;
            var centre = seat.Transform.TransformPoint(box.Center);
            // This half size is later compared along the bus's own axes without rotation or
            // scaling, so the test fits seats that are aligned with the bus and unscaled.
            var half = box.Size * 0.5f;
            var reached = false;
            // Starts at 1 because each segment joins a node to the one before it. A path with a
            // single node has no segments and misses every seat.
            for (var i = 1; i < path.path_objs.Count && !reached; i++)
            {
                // Nodes and seat centre are brought into the bus's space, so the result does not
                // depend on where the bus stands or which way it faces.
                var a = root.Transform.InverseTransformPoint(path.path_objs[i - 1].Position);
                var b = root.Transform.InverseTransformPoint(path.path_objs[i].Position);
                var c = root.Transform.InverseTransformPoint(centre);
                // Tests 21 points per segment, both ends included. A segment 2 long is sampled
                // every 0.1, but one 20 long only every 1, so a long segment can step over a small
                // seat box; extra nodes make the test finer.
                for (var s = 0; s <= 20 && !reached; s++)
                {
                    // The path's nodes are raised by 0.9 before the comparison, so a seat's box
                    // has to reach that height above the path, not the path itself.
                    var q = a + (b - a) * (s / 20f) + new System.Numerics.Vector3(0, 0.9f, 0);
                    var d = System.Numerics.Vector3.Abs(q - c);
                    reached = d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
                }
            }
            check(reached, $"its walk-in path misses seat '{seat.Name}'");
        }
    }

    /// <summary>
    /// Guards against a null object and an index past the end, but not a negative index.
    /// </summary>
    private static SceneObject? Child(SceneObject? o, int i) => o != null && i < o.ChildCount ? o.GetChild(i) : null;

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        // The climb starts at the object itself, so an object counts as being under itself.
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static SceneObject? FindTagged(SceneObject root, string tag)
    {
        SceneObject? found = null;
        root.Walk(o =>
        {
            // Keeps the first match in walk order. The walk cannot be stopped early, so the null
            // test is what prevents a later match from replacing it.
            if (found == null && o.Tag == tag) found = o;
        });
        return found;
    }

    private static List<SceneObject> Descendants(SceneObject root)
    {
        // Copies the walk into a list, in the same order, so the caller can use an ordinary loop
        // with continue.
        var list = new List<SceneObject>();
        root.Walk(list.Add);
        return list;
    }
}
