/*
 * Builds the zone objects and guide arrows set along the streets. Builders that take a Place turn
 * its cell, direction and distance along into a street point, call Root there for the zone's box,
 * and add children such as views and markers, whose order is part of the zone's contract.
 * SignalCrossing works from a map cell instead, and Arrow from a bare position. Clips address
 * children by name path, so an object and its tracks have to be renamed together. Meshes are built
 * on first use and shared.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Prefabs;

/// <summary>Zones met along the road: speed cameras, sights, checkposts, the convoy's end, the brake failure, signal crossings and guide arrows.</summary>
public static partial class Zones
{
    private static readonly Lazy<MeshData> CameraPost = new(() =>
    {
        var s = new MeshBuilder();
        s.Pillar(Vector3.Zero, 0.12f, 4.4f, Palette.DarkMetal, 6);
        s.Block(new Vector3(0, 4.6f, 0), new Vector3(0.5f, 0.5f, 0.9f), new Rgba(0.95f, 0.8f, 0.15f));
        // The lens sits on the -Z face, so whatever places the post has to turn that side towards
        // the traffic.
        s.Block(new Vector3(0, 4.6f, -0.46f), new Vector3(0.3f, 0.3f, 0.04f), Rgba.Black);
        return s.Build("cameraPost");
    });

    /// <summary>Speed or photo camera ("CameraSnap"): 0 view from the camera post, 1 the post, across the whole street.</summary>
    public static SceneObject CameraSnap(Engine engine, SceneObject parent, Place p)
    {
        var f = Grid.Forward(p.Dir);
        var centre = Grid.Center(p.Cell) + f * p.Along;
        var z = Root(engine, "CameraSnap", parent, centre, Grid.Rotation(p.Dir), new Vector3(0, 1.5f, 0), new Vector3(Grid.RoadWidth, 3, 3));
        // The post stands 10 further along than the zone's centre, so the view looks back at the
        // bus from ahead.
        var post = Grid.KerbPoint(p, 1.2f) + f * 10;
        // Half a unit out from the post clears the lens face at 0.48, so the housing does not
        // block the view.
        View(engine, "View", z, post + Up(4.6f) - f * 0.5f, Grid.LanePoint(p) + Up(1.2f), 40);
        var mesh = new SceneObject(engine, "Post", z);
        mesh.Transform.Position = post + Up(Grid.KerbHeight);
        mesh.Transform.Rotation = Maths.LookRotation(-f, Vector3.UnitY);
        mesh.AddComponent<MeshRenderer>(m => m.Mesh = CameraPost.Value);
        return z;
    }

    /// <summary>Tourist place ("Trip"): a sprite sign over the street, 0 view of the landmark, 1 marker.</summary>
    public static SceneObject Trip(Engine engine, SceneObject parent, Place p, Picture sign, Vector3 landmark)
    {
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        var lane = Grid.LanePoint(p);
        // The root is lifted to carry the sprite, so the box is lowered by the same SignLift; its
        // centre ends up 1.5 above the street and its height of 3 reaches the ground.
        var z = Root(engine, "Trip", parent, Grid.Center(p.Cell) + f * p.Along + Up(SignLift), Grid.Rotation(p.Dir),
            new Vector3(0, 1.5f - SignLift, 0), new Vector3(Grid.RoadWidth, 3, 6), $"Trip_{p.Name}");
        z.AddComponent<SpriteRenderer>(s =>
        {
            s.Picture = sign;
            s.Size = new Vector2(3f, 3f);
        });
        View(engine, "View", z, lane - r * 4 + f * 22 + Up(9f), landmark + Up(10f), 60);
        Marker(engine, "Marker", z, lane, new Rgba(1f, 0.85f, 0.25f));
        return z;
    }

    private static readonly Lazy<MeshData> BarrierArm = new(() =>
    {
        var s = new MeshBuilder();
        // Ten blocks run from x = 0.05 to 10.05, red on even k. Starting at the origin makes that
        // end the hinge, so a Z rotation lifts the far end.
        for (var k = 0; k < 10; k++)
            s.Block(new Vector3(0.55f + k * 1.0f, 0, 0), new Vector3(1.0f, 0.16f, 0.12f), k % 2 == 0 ? Palette.Red : Rgba.White);
        return s.Build("barrierArm");
    });

    private static readonly Lazy<MeshData> Booth = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(new Vector3(0, 1.3f, 0), new Vector3(2.2f, 2.6f, 2.2f), new Rgba(0.9f, 0.9f, 0.86f));
        // Sticks out 0.02 beyond the walls on both X sides, so the glass shows instead of lying
        // hidden in the solid box.
        s.Block(new Vector3(0, 1.6f, 0), new Vector3(2.24f, 0.9f, 1.6f), Palette.GlassLight);
        s.Block(new Vector3(0, 2.75f, 0), new Vector3(2.6f, 0.3f, 2.6f), Palette.Red);
        s.Block(new Vector3(0, 0.55f, 0), new Vector3(0.5f, 1.1f, 0.5f), Palette.DarkMetal);
        return s.Build("booth");
    });

    /// <summary>
    /// Checkpost ("ChekPost"): a clip player whose clips raise and lower the barrier arm; 0 the barrier, 1 the
    /// booth, 2 the warning lamp, 3 the view shown while the bus drives through.
    /// </summary>
    public static SceneObject ChekPost(Engine engine, SceneObject parent, Place p)
    {
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        var centre = Grid.Center(p.Cell) + f * p.Along;
        // The box reaches back along the approach, so the bus halts before the arm.
        var z = Root(engine, "ChekPost", parent, centre, Grid.Rotation(p.Dir), new Vector3(0, 1.5f, 3f), new Vector3(Grid.RoadWidth, 3, 9), $"ChekPost_{p.Name}");
        // Barrier, Booth, Lamp and View are created in the order of the indexes above; a new child
        // belongs after them.
        var barrier = new SceneObject(engine, "Barrier", z);
        barrier.Transform.Position = centre - r * (Grid.RoadWidth / 2) + Up(1.1f);
        barrier.Transform.Rotation = Grid.Rotation(p.Dir);
        // Barrier carries the placement and Arm only the rotation, so the clips can write plain
        // local angles whichever way the street runs.
        var arm = new SceneObject(engine, "Arm", barrier);
        arm.AddComponent<MeshRenderer>(m => m.Mesh = BarrierArm.Value);
        var booth = new SceneObject(engine, "Booth", z);
        booth.Transform.Position = centre - r * (Grid.RoadWidth / 2 + 1.8f) + f * 2 + Up(Grid.KerbHeight);
        booth.AddComponent<MeshRenderer>(m => m.Mesh = Booth.Value);
        var lamp = new SceneObject(engine, "Lamp", z);
        lamp.Transform.Position = centre - r * (Grid.RoadWidth / 2 + 1.8f) + f * 2 + Up(3.2f);
        lamp.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Coin.Value;
            m.Emissive = true;
            m.Tint = Palette.Red;
        });
        View(engine, "View", z, centre + r * 4 - f * 12 + Up(3.5f), centre + f * 8 + Up(1f));
        z.AddComponent<ClipPlayer>(c =>
        {
            // Opening and closing mirror each other, 0 to 82 degrees and back in 1.2 s, so each
            // starts where the other ends and the arm does not jump.
            var open = new AnimationClip("ChekPostOpen");
            open.Track("Barrier/Arm", TrackProperty.LocalEuler).Key(0, 0, 0, 0).Key(1.2f, 0, 0, 82);
            var close = new AnimationClip("ChekPostClose");
            close.Track("Barrier/Arm", TrackProperty.LocalEuler).Key(0, 0, 0, 82).Key(1.2f, 0, 0, 0);
            // Open goes in first and close second; picking a clip by index depends on that order.
            c.Clips.Add(open);
            c.Clips.Add(close);
        });
        return z;
    }

    /// <summary>End of the escort ("SquadFinish"), across the street; 0 marker.</summary>
    public static SceneObject SquadFinish(Engine engine, SceneObject parent, Place p)
    {
        var f = Grid.Forward(p.Dir);
        var centre = Grid.Center(p.Cell) + f * p.Along;
        var z = Root(engine, "SquadFinish", parent, centre, Grid.Rotation(p.Dir), new Vector3(0, 1.5f, 0), new Vector3(Grid.RoadWidth, 3, 4));
        Marker(engine, "Marker", z, Grid.LanePoint(p), new Rgba(0.3f, 0.6f, 1f));
        return z;
    }

    /// <summary>The brakes give way here ("BrakeFail"): across the street, with a warning sign on the kerb.</summary>
    public static SceneObject BrakeFail(Engine engine, SceneObject parent, Place p)
    {
        var f = Grid.Forward(p.Dir);
        var centre = Grid.Center(p.Cell) + f * p.Along;
        var z = Root(engine, "BrakeFail", parent, centre, Grid.Rotation(p.Dir), new Vector3(0, 1.5f, 0), new Vector3(Grid.RoadWidth, 3, 4));
        Marker(engine, "Marker", z, Grid.LanePoint(p), new Rgba(1f, 0.3f, 0.2f));
        return z;
    }

    /// <summary>
    /// One signal crossing: an animator cycles red (0-15 s) and green (15-30 s) on every approach, and each
    /// approach's "RedSignal" zone is active only while its lamp shows red.
    /// </summary>
    public static SceneObject SignalCrossing(Engine engine, SceneObject parent, CityMap map, Cell cell)
    {
        var o = Grid.Center(cell);
        var root = new SceneObject(engine, $"Signal_{cell.Col}_{cell.Row}", parent);
        root.Transform.Position = o;
        var clip = new AnimationClip("Cycle") { Loop = true, Length = 30 };
        for (var d = 0; d < 4; d++)
        {
            var dir = (Dir)d;
            // dir is the way traffic travels, so it enters from the cell behind. Where that cell
            // is no street the approach is left out: a T-junction gets three.
            var from = cell.Step(Grid.Opposite(dir));
            if (!map.IsStreet(from)) continue;
            var f = Grid.Forward(dir);
            var r = Grid.Right(dir);
            var approach = new SceneObject(engine, $"Approach{dir}", root);
            // The zone covers the right-hand lane just before the stop line.
            var zonePos = o - f * (Grid.RoadWidth / 2 + 2.2f) + r * Grid.LaneOffset;
            // Centred 2.2 before the junction edge and 3 deep, the box covers 0.7 to 3.7 short of
            // that edge.
            Root(engine, "RedSignal", approach, zonePos, Grid.Rotation(dir), new Vector3(0, 1.5f, 0), new Vector3(5f, 3, 3f), "RedSignal");
            var head = o - f * (Grid.RoadWidth / 2 + 0.8f) + r * (Grid.RoadWidth / 2 + 0.8f) + Up(Grid.KerbHeight + 4.4f);
            Lamp(engine, approach, "Red", head + Up(0.35f) - f * 0.28f, Palette.Red);
            Lamp(engine, approach, "Green", head - Up(0.35f) - f * 0.28f, new Rgba(0.2f, 1f, 0.35f));
            var path = $"Approach{dir}";
            // Values are 1 for active and 0 for inactive. The zone and the red lamp share the same
            // keys so that they agree: at 20 s both are off and green is on. The keys at 30 repeat
            // those at 15, holding the phase until the loop restarts at red.
            clip.Track($"{path}/RedSignal", TrackProperty.Active).Key(0, 1).Key(15, 0).Key(30, 0);
            clip.Track($"{path}/Red", TrackProperty.Active).Key(0, 1).Key(15, 0).Key(30, 0);
            clip.Track($"{path}/Green", TrackProperty.Active).Key(0, 0).Key(15, 1).Key(30, 1);
        }
        // The animator sits on the root, which no track switches off, so it keeps running while it
        // deactivates the zones and lamps below. One clip also keeps the approaches in step.
        root.AddComponent<Animator>(a =>
        {
            a.States["Cycle"] = clip;
            a.DefaultState = "Cycle";
        });
        return root;
    }

    private static readonly Lazy<MeshData> LampMesh = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(Vector3.Zero, new Vector3(0.36f, 0.36f, 0.1f), Rgba.White);
        return s.Build("signalLamp");
    });

    private static SceneObject Lamp(Engine engine, SceneObject parent, string name, Vector3 pos, Rgba color)
    {
        var l = new SceneObject(engine, name, parent);
        l.Transform.Position = pos;
        l.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = LampMesh.Value;
            m.Emissive = true;
            m.Tint = color;
        });
        return l;
    }

    private static readonly Lazy<MeshData> ArrowMesh = new(() =>
    {
        // Built pointing up (+Y); the arrow object turns it to point at its goal.
        var s = new MeshBuilder();
        s.Block(new Vector3(0, -2.2f, 0), new Vector3(1.3f, 4.4f, 1.3f), Rgba.White);
        s.Pyramid(Vector3.Zero, 3.6f, 3.2f, Rgba.White);
        s.Block(new Vector3(0, -0.01f, 0), new Vector3(3.6f, 0.02f, 3.6f), Rgba.White);
        return s.Build("arrow");
    });

    /// <summary>
    /// Arrow picks by index modulo the length, so index 5 gets the first colour again; the index
    /// must not be negative.
    /// </summary>
    public static readonly Rgba[] ArrowColors =
    [
        new(1f, 0.45f, 0.1f), new(0.15f, 0.9f, 1f), new(0.3f, 1f, 0.35f), new(1f, 0.9f, 0.15f), new(1f, 0.3f, 0.7f),
    ];

    /// <summary>
    /// A guide arrow: hovering high over its goal and pointing down at it, or standing over a street and pointing
    /// along it towards the goal. It bobs and turns so it catches the eye from afar.
    /// </summary>
    public static SceneObject Arrow(Engine engine, SceneObject parent, int index, Vector3 pos, Vector3? pointAlong)
    {
        var a = new SceneObject(engine, $"Arrow{index}", parent);
        a.Transform.Position = pos;
        var shape = new SceneObject(engine, "Shape", a);
        // Pitching the upright mesh by -90 lays it along -Z and the yaw then turns it to the
        // direction: (0, 0, -1) gives 0, (1, 0, 0) gives -90. Without a direction, 180 about X
        // points it down. These angles match the clip's keys at time 0, so the start shows no
        // jump.
        shape.Transform.LocalRotation = pointAlong is { } dir0
            ? Maths.Euler(-90, MathF.Atan2(-dir0.X, -dir0.Z) * Maths.Rad2Deg, 0)
            : Maths.Euler(180, 0, 0);
        shape.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = ArrowMesh.Value;
            m.Emissive = true;
            m.Tint = ArrowColors[index % ArrowColors.Length];
        });
        var clip = new AnimationClip("Bob") { Loop = true };
        if (pointAlong is { } along)
        {
            var yaw = MathF.Atan2(-along.X, -along.Z) * Maths.Rad2Deg;
            clip.Track("Shape", TrackProperty.LocalEuler).Key(0, -90, yaw, 0);
            // Slides 1.5 forward and back in 2 s. The direction must not be zero, as Normalize
            // would then give NaN.
            clip.Track("Shape", TrackProperty.LocalPosition).Key(0, Vector3.Zero).Key(1, Vector3.Normalize(along) * 1.5f).Key(2, Vector3.Zero);
        }
        else
        {
            // A full turn every 3 s; 0 and 360 are the same heading, so the loop joins up.
            clip.Track("Shape", TrackProperty.LocalEuler).Key(0, 180, 0, 0).Key(3, 180, 360, 0);
            clip.Track("Shape", TrackProperty.LocalPosition).Key(0, 0, 0, 0).Key(1.5f, 0, 1.5f, 0).Key(3, 0, 0, 0);
        }
        // The length follows the latest key: 2 s when pointing along, 3 s when hovering. Max
        // throws on an empty sequence, so either branch has to add a track.
        clip.Length = clip.Tracks.Max(t => t.End);
        a.AddComponent<Animator>(an =>
        {
            an.States["Bob"] = clip;
            an.DefaultState = "Bob";
        });
        // Returned inactive, so it stays unseen until something activates it.
        a.SetActive(false);
        return a;
    }
}
