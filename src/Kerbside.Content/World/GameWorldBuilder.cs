/*
 * Turns a city layout into scene objects and returns a GameWorld that refers to them. Prepare does
 * the engine-free work, and Build takes its result or makes a layout itself. Build sets weather
 * and lighting data first, then passes one GameWorld through its steps, each adding what it makes.
 * Intro cameras, arrows and buses are appended in index order, so a list position equals the enum
 * value or catalogue index. Coins, Traffic and Convoy each fill a level root given to them, and
 * LaneLoop turns the traffic and convoy routes into the lane corners that vehicles follow.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Game.Levels;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

using static Kerbside.Content.World.LevelContentBuilder;
namespace Kerbside.Content.World;

/// <summary>
/// Builds the city and its people into the scene being built: the environment, the driving camera, the intro
/// cameras, the guide arrows, the fifteen level roots with their zones, passengers and traffic, and the buses.
///
/// Walk-in paths ride with their bus (each bus carries its own path from just outside its door, in, and down the
/// aisle past its seats), so boarding works at every stop wherever the bus docks; each stop's passengers wait on
/// the pavement beside the docking pose, a few steps from the door.
/// </summary>
public static partial class GameWorldBuilder
{
    /// <summary>Everything that needs no engine object, for a scene definition's preparation step.</summary>
    public static object Prepare(Action<float> progress)
    {
        var layout = CityLayout.Prepare(progress);
        // The height field the light is baked from: made here, the build on the main thread finds it made.
        CityHeights.Of(layout.Static!);
        // Returned as a plain object; cast it back to CityLayout to pass it to Build, which then
        // reuses its map, geometry and levels.
        return layout;
    }

    /// <summary>
    /// Builds the whole world into the scene. With no prepared layout the same preparation runs
    /// here, inside the call, so the caller waits for it. The GameWorld is created early because
    /// the later steps write into it.
    /// </summary>
    public static GameWorld Build(Engine engine, Scene scene, CityLayout? prepared = null)
    {
        var layout = prepared ?? CityLayout.Prepare();
        // Geometry is generated only when the layout has none yet. It must exist before the lines
        // below, since heights, lamps, shadow casters and the environment are all read from it.
        layout.Static ??= CityGeometry.Generate(layout.Map);
        // Data errors are logged and the build goes on. The camera, arrow and convoy steps look
        // places up with TryGetValue, so an unknown place name leads to a fallback or a skipped
        // object instead of an exception.
        foreach (var e in layout.Errors) engine.Log.Line("City data: " + e);

        SetWeather(scene.Environment);
        scene.Environment.Heights = CityHeights.Of(layout.Static);
        scene.Environment.Lamps = layout.Static.Lamps;
        scene.Environment.ShadowCasters = layout.Static.ShadowCasters;
        var world = new GameWorld { Map = layout.Map };
        // A level without marks gets no entry, so look levels up with TryGetValue rather than by
        // index.
        foreach (var level in layout.Levels)
            if (level.Marks is { } marks) world.Marks[level.Index] = marks;
        world.Environment = BuildEnvironment(engine, layout);
        world.Environment.SetActive(false);
        BuildMainCamera(engine, world);
        BuildIntroCameras(engine, layout, world);
        BuildArrows(engine, layout, world);
        BuildBuses(engine, layout, world);
        BuildLevels(engine, layout, world);
        return world;
    }

    private static void SetWeather(SceneEnvironment env)
    {
        // The direction in which the light travels, hence the negative Y. Normalizing gives about
        // (-0.39, -0.87, -0.30).
        env.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));
        env.SunColor = new Rgba(1f, 0.95f, 0.86f);
        env.AmbientColor = new Rgba(0.48f, 0.52f, 0.6f);
        env.FogColor = new Rgba(0.74f, 0.83f, 0.93f);
        env.FogStart = 140f;
        // Fog ends at 520, short of the main camera's far plane at 650, so distant buildings fade
        // into the fog before they would be clipped. Keep this order when changing either number.
        env.FogEnd = 520f;
        env.SkyTop = new Rgba(0.32f, 0.58f, 0.92f);
        env.SkyHorizon = new Rgba(0.8f, 0.88f, 0.97f);
        env.Rain = false;
    }

    /// <summary>The depot bay where every level starts: the bus waits in the lane in front of the depot.</summary>
    public static (Vector3 Pos, Quaternion Rot) StartPose(CityLayout layout)
    {
        // Without a place called "Depot" the first place of the map is used. A map with no places
        // at all makes First throw.
        var depot = layout.Map.Places.TryGetValue("Depot", out var p) ? p : layout.Map.Places.Values.First();
        return Zones.DockPose(depot);
    }

    // ---- City ----

    private static SceneObject BuildEnvironment(Engine engine, CityLayout layout)
    {
        // Two static branches hang below the root: Scenery holds one object per mesh, and
        // Collision holds the boxes, which do not depend on those meshes.
        var env = new SceneObject(engine, "Environment");
        var scenery = new SceneObject(engine, "Scenery", env) { IsStatic = true };
        foreach (var mesh in layout.Static!.Meshes)
        {
            var chunk = new SceneObject(engine, mesh.Name, scenery) { IsStatic = true };
            chunk.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.IsDetail = ChunkedShapes.IsDetailMesh(mesh);
            });
        }
        var collision = new SceneObject(engine, "Collision", env) { IsStatic = true };
        foreach (var box in layout.Static.Colliders)
        {
            // A collider is given only a centre and a size here, so a turned box needs an object
            // of its own to carry the rotation. Unturned boxes share the Collision object, which
            // stays at the origin, so their world centres serve as local centres.
            if (box.Yaw != 0)
            {
                var turned = new SceneObject(engine, "Box", collision) { IsStatic = true };
                turned.Transform.Position = box.Center;
                turned.Transform.Rotation = Maths.Euler(0, box.Yaw, 0);
                turned.AddComponent<BoxCollider>(c => c.Size = box.Size);
                continue;
            }
            collision.AddComponent<BoxCollider>(c =>
            {
                c.Center = box.Center;
                c.Size = box.Size;
            });
        }
        return env;
    }

    private static void BuildMainCamera(Engine engine, GameWorld world)
    {
        var (pos, rot) = (new Vector3(60, 6, 100), Quaternion.Identity);
        var cam = new SceneObject(engine, "MainCamera");
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60;
            c.Far = 650;
        });
        world.Cam = cam.AddComponent<FollowCamera>(f =>
        {
            f.Distance = 14;
            f.Height = 5;
            f.CockpitFieldOfView = 72;
        });
        // Sits on the camera object, so the player's settings are applied in the frames in which
        // this object runs.
        cam.AddComponent<DrivingPreferences>();
        // Child 0 / child 0 / child 0: the rain shown in the rain level.
        var effects = new SceneObject(engine, "Effects", cam);
        // The rain is reached by child position, so this nesting is fixed: putting another child
        // before Effects, Weather or Rain would make that path lead elsewhere.
        var weather = new SceneObject(engine, "Weather", effects);
        var rain = new SceneObject(engine, "Rain", weather);
        rain.AddComponent<RainEffect>();
        rain.AddComponent<ParticleEffect>(p =>
        {
            p.Color = new Rgba(0.75f, 0.82f, 0.95f, 0.6f);
            p.Count = 200;
            p.Lifetime = 1.2f;
            p.Speed = 1f;
            p.Gravity = 20f;
            p.Size = 0.05f;
        });
        // Starts switched off, in step with the scene's Rain flag, which SetWeather sets to false.
        rain.SetActive(false);
        world.MainCamera = cam;
    }

    /// <summary>
    /// Each intro camera glides down the street towards its level's first goal, looking at it, from when it is
    /// shown. Streets are open corridors, so nothing stands between the camera and the goal.
    /// </summary>
    private static void BuildIntroCameras(Engine engine, CityLayout layout, GameWorld world)
    {
        var root = new SceneObject(engine, "IntroCameras");
        var map = layout.Map;
        var count = Enum.GetValues<IntroCamera>().Length;
        for (var i = 0; i < count; i++)
        {
            // Matches by enum value, which relies on the names being numbered from 0 without gaps.
            // A name with no placement gives null and takes the high pass over the city below.
            var placed = layout.IntroCameras.Find(c => (int)c.Name == i);
            var cam = new SceneObject(engine, $"Camera{i}", root);
            cam.AddComponent<Camera>(c => c.FieldOfView = 55);
            var clip = new AnimationClip("Move");
            var pos = clip.Track("", TrackProperty.LocalPosition);
            var rot = clip.Track("", TrackProperty.LocalEuler);
            Vector3 target, from, to;
            if (placed != null && map.Places.TryGetValue(placed.Place, out var p))
            {
                target = Grid.LanePoint(p) + new Vector3(0, 1.5f, 0);
                var back = 0;
                // Counts the street cells straight behind the goal, three at most, stopping at the
                // first cell that is not street. This is the free run the camera has to glide
                // along.
                for (var c = p.Cell; back < 3 && map.IsStreet(c.Step(Grid.Opposite(p.Dir))); c = c.Step(Grid.Opposite(p.Dir))) back++;
                // The run is the counted cells plus 8, capped at 58. At the cap the camera starts
                // 58 behind the cell centre and 17 up, and ends 23.2 behind (40 percent), 1.5 to
                // the right and 9 up.
                var far = MathF.Min(58f, back * Grid.CellSize + 8f);
                var f = Grid.Forward(p.Dir);
                var centre = Grid.Center(p.Cell);
                from = centre - f * far + new Vector3(0, 17f, 0);
                to = centre - f * (far * 0.4f) + Grid.Right(p.Dir) * 1.5f + new Vector3(0, 9f, 0);
                if (back == 0)
                {
                    // A dead end: look down from above the rooftops instead.
                    from = target + new Vector3(-20, 62, 20);
                    to = target + new Vector3(-8, 48, 8);
                }
            }
            else
            {
                // No goal of its own: a high pass over the middle of the city.
                target = new Vector3(map.Width, 0, map.Height) * (Grid.CellSize / 2);
                // The target is half the map's width and height in cells times the cell size. The
                // camera comes closer and lower as it passes, from 110 up to 80.
                from = target + new Vector3(-160, 110, 160);
                to = target + new Vector3(-90, 80, 120);
            }
            var lastYaw = float.NaN;
            // Five keys at 0, 3, 6, 9 and 12 on the clip's time line. The fraction s is eased, so
            // k = 1 gives 0.156 instead of 0.25 and k = 3 gives 0.844: the move starts and stops
            // gently.
            for (var k = 0; k <= 4; k++)
            {
                var t = k * 3f;
                var s = k / 4f;
                s = s * s * (3 - 2 * s);
                var eye = Vector3.Lerp(from, to, s);
                var d = target - eye;
                // Yaw 0 looks along negative Z and positive yaw turns towards negative X, hence
                // both minus signs. Changing one of them would turn the camera away from its goal.
                var yaw = MathF.Atan2(-d.X, -d.Z) * Maths.Rad2Deg;
                // Keep the yaw continuous, so the move never spins the long way round.
                if (!float.IsNaN(lastYaw))
                {
                    while (yaw - lastYaw > 180) yaw -= 360;
                    while (yaw - lastYaw < -180) yaw += 360;
                }
                // Holds the corrected yaw, so each key is compared with the one before it as
                // written. After 170, a raw -175 becomes 185, a turn of 15 degrees instead of 345.
                // NaN marks that there is no earlier key.
                lastYaw = yaw;
                var pitch = MathF.Asin(d.Y / d.Length()) * Maths.Rad2Deg;
                pos.Key(t, eye);
                rot.Key(t, pitch, yaw, 0);
                // The first key is also set on the object itself, so the camera already stands at
                // the start of its move before the clip has played.
                if (k == 0)
                {
                    cam.Transform.LocalPosition = eye;
                    cam.Transform.LocalRotation = Maths.Euler(pitch, yaw, 0);
                }
            }
            cam.AddComponent<Animator>(an =>
            {
                an.States["Move"] = clip;
                an.DefaultState = "Move";
            });
            cam.SetActive(false);
            world.IntroCameras.Add(cam);
        }
    }

    private static void BuildArrows(Engine engine, CityLayout layout, GameWorld world)
    {
        var root = new SceneObject(engine, "Arrows");
        var count = Enum.GetValues<Arrow>().Length;
        for (var i = 0; i < count; i++)
        {
            // Each name gets an arrow, placed or not, so that list positions keep matching the
            // enum.
            var placed = layout.Arrows.Find(a => (int)a.Name == i);
            Vector3 pos;
            Vector3? along = null;
            if (placed != null && layout.Map.Places.TryGetValue(placed.Place, out var p))
            {
                if (placed.Toward != null && layout.Map.Places.TryGetValue(placed.Toward, out var goal))
                {
                    // An arrow with a known goal hangs 5.5 above the lane and points along the
                    // street. One without a goal, or with an unknown one, hangs at 11 and its
                    // direction stays null.
                    pos = Grid.LanePoint(p) + new Vector3(0, 5.5f, 0);
                    var to = Grid.LanePoint(goal) - Grid.LanePoint(p);
                    to.Y = 0;
                    // Height is dropped so the arrow lies level. When the goal is within 1 unit
                    // the place's own driving direction is used, because normalizing a zero vector
                    // gives NaN.
                    along = to.LengthSquared() > 1 ? Vector3.Normalize(to) : Grid.Forward(p.Dir);
                }
                else pos = Grid.LanePoint(p) + new Vector3(0, 11f, 0);
            }
            else pos = new Vector3(0, -50, 0);
            // An arrow whose place is missing is still made, 50 below zero height, to hold its
            // slot in the list.
            world.Arrows.Add(Zones.Arrow(engine, root, i, pos, along));
        }
    }

    private static void BuildBuses(Engine engine, CityLayout layout, GameWorld world)
    {
        var root = new SceneObject(engine, "Busses");
        // All buses are built at the same start pose, so they overlap and only one should be
        // active there at a time.
        var (pos, rot) = StartPose(layout);
        for (var i = 0; i < BusCatalog.Models.Count; i++)
        {
            var bus = BusCatalog.Build(engine, i, root, pos, rot);
            world.Buses.Add(bus);
            // Added together with the bus, so one index fits both lists.
            world.WalkInPaths.Add(bus.WalkInPath);
        }
    }

    /// <summary>Coins spaced evenly along a route of street cells, over the middle of the street.</summary>
    internal static void Coins(Engine engine, SceneObject level, CoinTrail coins)
    {
        var points = coins.Route.Select(Grid.Center).ToList();
        var total = 0f;
        for (var i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        // Coins sit at half a step, then one step apart: 4 coins on 40 units give a step of 10 and
        // coins at 5, 15, 25 and 35. With a count of 0 the loops below place nothing.
        var step = total / coins.Count;
        var parent = new SceneObject(engine, "Coins", level);
        var n = 0;
        for (var i = 1; i < points.Count && n < coins.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var len = Vector3.Distance(a, b);
            // Takes the next coin's distance along the whole route and subtracts the legs already
            // passed. With legs of 25 and 15 and a step of 10, the first leg gets coins at 5 and
            // 15, the second at 0 and 10. The check on n stops rounding from adding an extra coin.
            for (var d = (n + 0.5f) * step - Walked(points, i - 1); d < len && n < coins.Count; d += step)
            {
                var pos = a + (b - a) * (d / len);
                Zones.GoldCoin(engine, parent, $"Gold{n}", pos);
                n++;
            }
        }
    }

    /// <summary>
    /// Length of the route from its first point to point upTo; 0 for the first point.
    /// </summary>
    private static float Walked(List<Vector3> points, int upTo)
    {
        var s = 0f;
        for (var i = 1; i <= upTo; i++) s += Vector3.Distance(points[i - 1], points[i]);
        return s;
    }

    /// <summary>Right-hand lane corners of a looping route of street cells, in driving order starting after cell 0.</summary>
    public static List<Vector3> LaneLoop(List<Cell> route)
    {
        var nodes = new List<Vector3>();
        var n = route.Count;
        // Node i - 1 belongs to cell i % n, so four cells give the corners of cells 1, 2, 3 and 0.
        // The route must close on itself, with the last cell leading to the first, as the results
        // of TryDirection are not checked. An empty route gives an empty list.
        for (var i = 1; i <= n; i++)
        {
            var prev = route[i - 1];
            var here = route[i % n];
            var next = route[(i + 1) % n];
            Grid.TryDirection(prev, here, out var dIn);
            Grid.TryDirection(here, next, out var dOut);
            var o = Grid.LaneOffset;
            var c = Grid.Center(here);
            // On a straight, one offset to the right reaches the lane. At a turn the offsets of
            // both streets are added, which is where the two lanes cross. Adding both on a
            // straight would move the point two lane offsets out.
            nodes.Add(dIn == dOut ? c + Grid.Right(dIn) * o : c + Grid.Right(dIn) * o + Grid.Right(dOut) * o);
        }
        return nodes;
    }

    private static EditorPath Path(Engine engine, SceneObject parent, string name, List<Vector3> nodes, Rgba color)
    {
        var path = new SceneObject(engine, name, parent);
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = new SceneObject(engine, $"Node{i}", path);
            node.Transform.Position = nodes[i];
        }
        // The component is added and rebuilt only after the node objects exist as children, in
        // driving order.
        var p = path.AddComponent<EditorPath>(e => e.rayColor = color);
        p.Rebuild();
        return p;
    }

    internal static void Traffic(Engine engine, SceneObject level, TrafficRoute route, int index, int levelIndex)
    {
        var nodes = LaneLoop(route.Route);
        var path = Path(engine, level, $"TrafficPath{index}", nodes, new Rgba(0.8f, 0.8f, 1f));
        var look = route.Kind == "van" ? Cars.Look.Van : Cars.Look.Car;
        // Multiplying before dividing spreads the cars evenly: 4 cars on 10 corners start at 0, 2,
        // 5 and 7. With more cars than corners, some share a corner.
        for (var k = 0; k < route.Count; k++)
        {
            // Spread the cars round the loop: each starts on a corner, heading for the next one.
            var at = k * nodes.Count / route.Count;
            var next = (at + 1) % nodes.Count;
            var car = Cars.Traffic(engine, $"{route.Tag}{index}_{k}", level, route.Tag, look, index * 3 + k + levelIndex, path, next, route.Speed);
            car.Transform.Position = nodes[at];
            // Needs two different corners, since the heading is the difference between them.
            car.Transform.Rotation = Maths.LookRotation(nodes[next] - nodes[at], Vector3.UnitY);
        }
    }

    /// <summary>The escorted convoy: police car, squad vehicle and police car in a line, waiting to set off.</summary>
    internal static void Convoy(Engine engine, CityLayout layout, GameWorld world, SceneObject level, ConvoyRoute convoy)
    {
        // The path begins at the corner of cell 1 while the vehicles stand in cell 0, so its first
        // node lies ahead of them. The route needs at least two cells.
        var nodes = LaneLoop(convoy.Route);
        var path = Path(engine, level, "SquadPath", nodes, new Rgba(0.3f, 0.5f, 1f));
        Grid.TryDirection(convoy.Route[0], convoy.Route[1], out var dir);
        var f = Grid.Forward(dir);
        var start = Grid.Center(convoy.Route[0]) + Grid.Right(dir) * Grid.LaneOffset;
        var rot = Grid.Rotation(dir);

        // Builds one vehicle of the line on the shared path and at the shared speed. Its walker
        // and animator start disabled, so the vehicle stands still until both are enabled. The
        // Squad vehicle gets no animator, so check for one before using it.
        SceneObject Vehicle(string name, Cars.Look look, Vector3 pos, bool animator)
        {
            var (l, w, h, wr) = Cars.Size(look);
            var v = Cars.Model(engine, name, level, look, 0);
            v.Transform.Position = pos;
            v.Transform.Rotation = rot;
            v.AddComponent<BoxCollider>(c =>
            {
                c.Center = new Vector3(0, h / 2, 0);
                c.Size = new Vector3(w, h, l);
            });
            v.AddComponent<PathWalker>(m =>
            {
                m.PathFollow = path;
                m.speed = convoy.Speed;
                m.rotationSpeed = 3f;
                m.reachDisance = 0.2f;
                m.pathName = "SquadPath";
                m.Enabled = false;
            });
            if (animator)
                v.AddComponent<Animator>(a =>
                {
                    a.States["Drive"] = Cars.Roll(10, wr);
                    a.DefaultState = "Drive";
                    a.Enabled = false;
                });
            return v;
        }

        // The police cars stand 10 ahead of and 10 behind the squad vehicle, measured along the
        // street.
        world.SquadCar1 = Vehicle("SquadCar1", Cars.Look.Police, start + f * 10, true);
        world.Squad = Vehicle("Squad", Cars.Look.Escort, start, false);
        world.SquadCar2 = Vehicle("SquadCar2", Cars.Look.Police, start - f * 10, true);

        // The squad's zone rides with the squad: it covers the street behind the convoy, where the bus follows.
        var zone = new SceneObject(engine, "SquadZone", world.Squad) { Tag = "Squad" };
        // The box is 26 long around a centre 27 behind the squad, so it covers 14 to 40 behind it
        // and begins clear of the centre of the rear police car at 10. Changing the car spacing
        // means checking these numbers too.
        zone.Transform.LocalPosition = new Vector3(0, 0, 27);
        zone.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 1.5f, 0);
            c.Size = new Vector3(Grid.RoadWidth, 3, 26);
        });
        var dock = new SceneObject(engine, "Dock", zone);
        // Relative to the zone, so the dock point is 22 behind the squad, 5 nearer to the convoy
        // than the zone's centre.
        dock.Transform.LocalPosition = new Vector3(0, 0, -5);
        // Reads the zone's world position, so it must come after the zone has been moved into
        // place.
        Zones.Marker(engine, "Marker", zone, zone.Transform.Position, new Rgba(0.3f, 0.6f, 1f));

        // The finish zone is made only if the map knows the place; otherwise the convoy is built
        // without one.
        if (layout.Map.Places.TryGetValue(convoy.Finish, out var finish)) Zones.SquadFinish(engine, level, finish);
    }
}
