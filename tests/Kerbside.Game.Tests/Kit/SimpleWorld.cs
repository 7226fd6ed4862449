/*
 * Assembles a complete GameWorld in code. Build creates the environment and main camera, then
 * fills the lists of levels, intro cameras, arrows, buses and walk-in paths in index order, so an
 * index stands for the same level or bus in each list. Single mission objects come last because
 * several are parented to levels that must already exist. Nearly everything is handed over
 * switched off, so the gameplay code decides what appears. Positions share one layout: the bus
 * starts at the origin facing -Z, and each terminal lies further down that axis.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Content.World;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Tests.Kit;

/// <summary>
/// A small stand-in world for the gameplay scene: a flat plain with a road, five buses at the start, and for every
/// level a terminal straight ahead of the bus. It carries every object the gameplay scene is wired to, so the
/// scene can be played and tested before the city exists.
/// </summary>
public static partial class SimpleWorld
{
    /// <summary>
    /// Build reaches for levels 2, 12 and 13 by number, so this cannot drop below 14 without an
    /// index error there.
    /// </summary>
    public const int LevelCount = 15;
    /// <summary>
    /// Sets the number of buses and of walk-in paths, which are paired by index.
    /// </summary>
    public const int BusCount = 5;
    public const int ArrowCount = 26;
    public const int DropPassengersPerLevel = 3;

    /// <summary>Where the bus starts: the origin, facing -Z.</summary>
    public static readonly Vector3 BusStart = Vector3.Zero;

    /// <summary>The centre of a level's terminal zone, straight down the road.</summary>
    public static Vector3 FinishPosition(int level) => new(0, 0, -(45 + 3 * level));

    /// <summary>
    /// Shared by the collider of every zone and by the terminal's floor marker, so the visible
    /// patch and the volume keep the same footprint. The first terminal, centred at z -45, reaches
    /// from -38 to -52.
    /// </summary>
    public static readonly Vector3 FinishSize = new(8, 4, 14);

    private static readonly Rgba[] BusColors =
    [
        new(0.95f, 0.75f, 0.15f), new(0.2f, 0.5f, 0.9f), new(0.85f, 0.25f, 0.2f), new(0.25f, 0.7f, 0.35f), new(0.9f, 0.9f, 0.92f),
    ];

    public static GameWorld Build(Engine engine, Scene scene)
    {
        // A small street grid, so the HUD carries its minimap as in the city.
        var w = new GameWorld { Map = new CityMap(["###".ToCharArray(), "#B#".ToCharArray(), "###".ToCharArray()], new()) };
        // The last terminal lies at z -87, 101 from the main camera's starting z of 14, so it is
        // still nearer than the start of the fog.
        scene.Environment.FogStart = 150;
        scene.Environment.FogEnd = 500;

        w.Environment = BuildEnvironment(engine);
        BuildMainCamera(engine, w);
        // BuildLevel also appends to w.DropPassengers and w.DefaultPassengers, so it has to run
        // once per level and in order for those lists to match w.Levels.
        for (var i = 0; i < LevelCount; i++) w.Levels.Add(BuildLevel(engine, w, i));
        for (var i = 0; i < LevelCount; i++) w.IntroCameras.Add(BuildIntroCamera(engine, i));
        for (var i = 0; i < ArrowCount; i++) w.Arrows.Add(BuildArrow(engine, i));
        for (var i = 0; i < BusCount; i++) w.Buses.Add(BuildBus(engine, i));
        for (var i = 0; i < BusCount; i++) w.WalkInPaths.Add(BuildWalkInPath(engine, i));

        // Spans x from 2 to 10, while the bus's trigger volume reaches only 1.45 from its centre,
        // so a bus driving straight down the middle passes without touching it.
        w.HiddenStop = Zone(engine, w.Levels[2], "PickPoint", "PassangerPickUp", new Vector3(6, 0, -25), new Rgba(0.2f, 0.8f, 1f));
        // Its own flag is off as well as that of its level root, so switching level 2 on does not
        // reveal the stop.
        w.HiddenStop.SetActive(false);
        w.Police = Figure(engine, "Police", null, new Vector3(7, 0, -30), new Rgba(0.15f, 0.2f, 0.5f));
        w.Police.SetActive(false);
        // One path serves the squad and both cars. It begins at z -80, well ahead of where they
        // wait at -30 and -24.
        var squadPath = Path(engine, w.Levels[12], "SquadPath", [new(0, 0, -80), new(0, 0, -160)]);
        w.Squad = Walker(engine, "Squad", w.Levels[12], new Vector3(0, 0, -30), squadPath, new Vector3(2.2f, 1.6f, 4.5f), new Rgba(0.1f, 0.1f, 0.12f), animated: false);
        w.SquadCar1 = Walker(engine, "SquadCar1", w.Levels[12], new Vector3(-3, 0, -24), squadPath, new Vector3(2, 1.5f, 4.2f), new Rgba(0.9f, 0.9f, 0.95f), animated: true, animatorOn: false);
        w.SquadCar2 = Walker(engine, "SquadCar2", w.Levels[12], new Vector3(3, 0, -24), squadPath, new Vector3(2, 1.5f, 4.2f), new Rgba(0.9f, 0.9f, 0.95f), animated: true, animatorOn: false);
        w.TrafficSignal = Solid(engine, "TrafficSignal", w.Levels[13], new Vector3(7, 2.5f, -30), new Vector3(0.6f, 5, 0.6f), new Rgba(0.8f, 0.15f, 0.1f), collide: false);
        // Has no parent, so its active flag alone decides whether it shows, whatever the state of
        // level 6, whose terminal it looks at.
        w.BrakeFailEndView = ViewCamera(engine, "BrakeFailEndView", null, new Vector3(10, 6, -40), FinishPosition(6));
        w.BrakeFailEndView.SetActive(false);
        return w;
    }

    private static SceneObject BuildEnvironment(Engine engine)
    {
        var env = new SceneObject(engine, "Environment");
        var ground = new SceneObject(engine, "Ground", env) { IsStatic = true };
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(600, 1, 600);
            // Puts the top face of the one-unit slab at height 0, the level on which buses and
            // zones stand.
            c.Center = new Vector3(0, -0.5f, 0);
        });
        ground.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(600, 1, 600), new Rgba(0.42f, 0.66f, 0.34f), new Vector3(0, -0.5f, 0)));
        var road = new SceneObject(engine, "Road", env);
        // Runs from z 30 to -250. Road and lines have no collider, so wheels rest on the ground
        // slab; the lines top out at 0.055 against the road's 0.04 and stay visible.
        road.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(12, 0.04f, 280), new Rgba(0.25f, 0.26f, 0.3f), new Vector3(0, 0.02f, -110)));
        for (var z = 0; z < 12; z++)
        {
            var line = new SceneObject(engine, $"Line{z}", road);
            line.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(0.25f, 0.05f, 4), Rgba.White, new Vector3(0, 0.03f, 10 - z * 20)));
        }
        var palette = new[] { new Rgba(0.85f, 0.6f, 0.45f), new Rgba(0.7f, 0.75f, 0.85f), new Rgba(0.95f, 0.85f, 0.6f), new Rgba(0.6f, 0.5f, 0.55f) };
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            // The remainder runs 0, 2, 4, 1, 3, giving heights of 8, 16, 24, 12 and 20 before
            // repeating.
            var height = 8 + (i * 7 % 5) * 4;
            var size = new Vector3(12, height, 14);
            // Integer division puts two buildings in each row, one per side, with rows 24 apart
            // from z 10 to -134. Their inner walls stand at 14 from the centre, clear of the road
            // edge at 6.
            Solid(engine, $"Building{i}", env, new Vector3(side * 20, height / 2f, 10 - (i / 2) * 24), size, palette[i % palette.Length], collide: true, isStatic: true);
        }
        env.SetActive(false);
        return env;
    }

    private static void BuildMainCamera(Engine engine, GameWorld w)
    {
        var cam = new SceneObject(engine, "MainCamera");
        // Behind and above the bus, which starts at the origin facing away from here.
        cam.Transform.Position = new Vector3(0, 5, 14);
        cam.AddComponent<Camera>(c => c.Depth = 0);
        // w.Cam is the follow component and w.MainCamera the object carrying it, so both refer to
        // the same camera.
        w.Cam = cam.AddComponent<FollowCamera>();
        var rig = new SceneObject(engine, "Rig", cam);
        var effects = new SceneObject(engine, "Effects", rig);
        var rain = new SceneObject(engine, "Rain", effects);
        rain.SetActive(false);
        w.MainCamera = cam;
    }

    private static SceneObject BuildLevel(Engine engine, GameWorld w, int level)
    {
        var root = new SceneObject(engine, $"Level{level}");
        var finish = FinishPosition(level);
        var zone = Zone(engine, root, "Terminal", "Finish", finish, new Rgba(1f, 0.8f, 0.15f));
        // The bus meets the zone with its nose and halts a little later, so its door ends up near here.
        var door = finish + new Vector3(2.2f, 0, 7.5f);
        var view = ViewCamera(engine, "DropView", zone, door + new Vector3(10, 4, 6), door + new Vector3(0, 1, 0));
        view.SetActive(false);
        var marker = new SceneObject(engine, "Marker", zone);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Box(new Vector3(FinishSize.X, 0.06f, FinishSize.Z), new Rgba(1f, 0.85f, 0.2f, 0.8f), new Vector3(0, 0.05f, 0));
            r.Emissive = true;
        });

        var passengers = new List<SceneObject>();
        for (var k = 0; k < DropPassengersPerLevel; k++)
        {
            // The three stand in a slanted row by the door: on level 0, where the door is at (2.2,
            // 0, -37.5), their z values are -38.7, -37.5 and -36.3.
            var at = door + new Vector3(0.3f * k, 0, -1.2f + k * 1.2f);
            // Every path first leads 4 away from the bus, then the second nodes fan out by -3, 0
            // and 3 in z so the walkers separate.
            var path = Path(engine, root, $"DropPath{k}", [at + new Vector3(4, 0, 0), at + new Vector3(9, 0, -3 + k * 3)]);
            var p = Walker(engine, $"DropPassanger{k}", root, at, path, new Vector3(0.5f, 1.7f, 0.4f), PassengerColor(level + k), animated: true, speed: 1.4f);
            p.SetActive(false);
            passengers.Add(p);
        }
        w.DropPassengers.Add(passengers);
        // Both seated figures hang under the level root, not the bus, so these coordinates fall
        // inside the bus only while it stands at its start. Offsets 5 and 6 wrap to the colours of
        // drop passengers 0 and 1.
        var x = Figure(engine, "SeatedX", root, new Vector3(1, 0.8f, -2), PassengerColor(level + 5));
        var y = Figure(engine, "SeatedY", root, new Vector3(-1, 0.8f, -3), PassengerColor(level + 6));
        x.SetActive(false);
        y.SetActive(false);
        w.DefaultPassengers.Add((x, y));
        // Comes on top of the flags above: switching the root on shows the terminal and its
        // marker, while the drop view, walkers and seated figures still wait for their own switch.
        root.SetActive(false);
        return root;
    }

    private static SceneObject BuildIntroCamera(Engine engine, int level)
    {
        var target = FinishPosition(Math.Min(level, LevelCount - 1));
        // From above the road behind the terminal, pushing slowly in while the shot lasts.
        var from = target + new Vector3(7, 16, -36);
        var to = target + new Vector3(5, 10, -22);
        var cam = ViewCamera(engine, $"IntroCamera{level}", null, from, target);
        var clips = cam.AddComponent<Animator>();
        var move = new AnimationClip("Intro");
        // The empty track name targets the camera object itself. Its keys are local, yet world
        // points fit because it has no parent. For level 0 it moves from (7, 16, -81) to (5, 10,
        // -67) in nine seconds; the rotation is not animated, but the move runs nearly along the
        // line of sight, so the terminal stays in view.
        move.Track("", TrackProperty.LocalPosition).Key(0, from).Key(9, to);
        clips.States["Intro"] = move;
        clips.DefaultState = "Intro";
        cam.SetActive(false);
        return cam;
    }

    // Which level's terminal each guide arrow points at.
    private static int ArrowLevel(int index) => index switch
    {
        0 => 0,
        1 => 1,
        4 => 3,
        7 => 5,
        9 => 6,
        10 => 7,
        12 => 8,
        16 => 9,
        18 => 10,
        20 => 11,
        23 => 13,
        24 => 14,
        _ => Math.Min(index / 2, LevelCount - 1),
    };

    private static SceneObject BuildArrow(Engine engine, int index)
    {
        // Arrow 4 is listed for level 3 and hangs at (0, 6, -54); arrow 5 is not listed, so half
        // its index puts it at level 2.
        var at = FinishPosition(ArrowLevel(index)) + new Vector3(0, 6, 0);
        var arrow = new SceneObject(engine, $"Arrow{index}");
        arrow.Transform.Position = at;
        arrow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Box(new Vector3(0.8f, 2.4f, 0.8f), new Rgba(1f, 0.9f, 0.1f), Vector3.Zero);
            r.Emissive = true;
        });
        var tip = new SceneObject(engine, "Tip", arrow);
        tip.AddComponent<MeshRenderer>(r =>
        {
            // The tip's top meets the shaft's lower end at -1.2 and its bottom lies at -1.8, so
            // the arrow ends at height 4.2, just over the zone's top at 4.
            r.Mesh = Box(new Vector3(1.8f, 0.6f, 1.8f), new Rgba(1f, 0.75f, 0.1f), new Vector3(0, -1.5f, 0));
            r.Emissive = true;
        });
        arrow.SetActive(false);
        return arrow;
    }

    private static BusParts BuildBus(Engine engine, int index)
    {
        var color = BusColors[index % BusColors.Length];
        var root = new SceneObject(engine, $"Bus{index}");
        root.Transform.Position = BusStart;
        var parts = new BusParts { Root = root };
        parts.Body = root.AddComponent<RigidBody>(b =>
        {
            b.Mass = 12000;
            b.Drag = 0.01f;
            b.CenterOfMass = new Vector3(0, 0.9f, 0);
        });
        root.AddComponent<BoxCollider>(c =>
        {
            // Covers heights 0.1 to 3.1, leaving a small gap to the ground below the body.
            c.Size = new Vector3(2.6f, 3f, 11f);
            c.Center = new Vector3(0, 1.6f, 0);
        });
        // The mission trigger volume, a little larger than the body.
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            // Reaches 5.7 forward against the body's 5.5, so a zone is met slightly before the
            // nose arrives.
            c.Size = new Vector3(2.9f, 3.3f, 11.4f);
            c.Center = new Vector3(0, 1.6f, 0);
        });
        parts.Controller = root.AddComponent<CarController>();

        // Body must stay the first child of the root and Door the first child of Body:
        // MissionWorld.LastDoorClip finds the clip player by those child indices.
        var body = new SceneObject(engine, "Body", root);
        body.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(2.6f, 2.8f, 11f), color, new Vector3(0, 1.7f, 0)));
        var door = new SceneObject(engine, "Door", body);
        var closed = new Vector3(1.32f, 1.4f, -3.6f);
        // Opening moves the door 0.25 outwards and 1.1 towards the rear. The closing clip swaps
        // the same two points, and as they are local they hold wherever the bus drives.
        var open = closed + new Vector3(0.25f, 0, 1.1f);
        door.Transform.LocalPosition = closed;
        door.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(0.08f, 2.2f, 1.1f), new Rgba(0.2f, 0.25f, 0.3f), Vector3.Zero));
        var doorOpen = new AnimationClip("BussDoorOpen");
        doorOpen.Track("", TrackProperty.LocalPosition).Key(0, closed).Key(0.6f, open);
        var doorClose = new AnimationClip("BussDoorClose");
        doorClose.Track("", TrackProperty.LocalPosition).Key(0, open).Key(0.6f, closed);
        parts.DoorClips = door.AddComponent<ClipPlayer>(p => p.Clips.AddRange([doorOpen, doorClose]));
        var windows = new SceneObject(engine, "Windows", body);
        // Slightly wider than the body, 2.64 against 2.6, so the glass shows 0.02 outside each
        // side.
        windows.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(2.64f, 0.9f, 9.6f), new Rgba(0.2f, 0.3f, 0.4f), new Vector3(0, 2.3f, 0.2f)));

        // Figure and ViewCamera take world positions; these work as offsets within the bus because
        // the root stands unrotated at the origin while it is built.
        parts.Driver = Figure(engine, "Driver", root, new Vector3(-0.7f, 1.1f, -4.4f), new Rgba(0.3f, 0.3f, 0.6f));
        // Each bus owns its two render targets, made before the cameras that draw into them.
        parts.RightMirrorTexture = new RenderTarget($"RightMirror{index}", 320, 240);
        parts.LeftMirrorTexture = new RenderTarget($"LeftMirror{index}", 320, 240);
        parts.RightMirrorCamera = MirrorCamera(engine, "RightMirrorCamera", root, new Vector3(1.5f, 2.6f, -5.4f), parts.RightMirrorTexture);
        parts.LeftMirrorCamera = MirrorCamera(engine, "LeftMirrorCamera", root, new Vector3(-1.5f, 2.6f, -5.4f), parts.LeftMirrorTexture);
        parts.B = new SceneObject(engine, "Aboard", root);
        parts.B.SetActive(false);
        parts.C = ViewCamera(engine, "EndView", root, new Vector3(8, 5, -12), Vector3.Zero);
        parts.C.SetActive(false);
        parts.D = new SceneObject(engine, "Spare", root);
        parts.D.SetActive(false);
        var sparkle = new SceneObject(engine, "Sparkle", root);
        sparkle.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
        parts.Gold = sparkle.AddComponent<ParticleEffect>();
        // All five buses stand on the same spot, so activating more than one there would put them
        // inside each other.
        root.SetActive(false);
        return parts;
    }

    /// <summary>
    /// Leads from 4 beside the bus to just outside the door at z -3.6, then through the side wall
    /// at 1.3 to a point inside, 0.4 up. The points are fixed in the world and fit a bus at
    /// BusStart.
    /// </summary>
    private static EditorPath BuildWalkInPath(Engine engine, int bus) =>
        Path(engine, null, $"PickPath{bus}", [new(4, 0, -4), new(2.2f, 0, -3.6f), new(1.2f, 0.4f, -3.6f)]);
}
