using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.World;

/// <summary>
/// Mission zone prefabs, one per tag, with the children each mission addresses by index. Zone colliders are solid
/// boxes on moving (non-static) objects, so only the bus's trigger volume reports them. Views are cameras that
/// look at the spot and stay inactive until a mission shows them.
/// </summary>
public static class Zones
{
    public const float SignLift = 4.2f;

    private static readonly Lazy<MeshData> Beam = new(() =>
    {
        var s = new MeshBuilder();
        s.Pillar(Vector3.Zero, 0.35f, 18f, Rgba.White, 8, caps: false);
        return s.Build("beam");
    });

    private static readonly Lazy<MeshData> Ring = new(() =>
    {
        var s = new MeshBuilder();
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            var p = new Vector3(MathF.Cos(a) * 3.2f, 0.06f, -MathF.Sin(a) * 3.2f);
            s.Block(p, new Vector3(0.9f, 0.04f, 0.35f), Rgba.White, a * Maths.Rad2Deg + 90);
        }
        return s.Build("ring");
    });

    private static readonly Lazy<MeshData> Coin = new(() =>
    {
        var s = new MeshBuilder();
        s.CylinderX(Vector3.Zero, 0.75f, 0.18f, new Rgba(1f, 0.8f, 0.15f), 16);
        s.CylinderX(Vector3.Zero, 0.5f, 0.22f, new Rgba(1f, 0.9f, 0.4f), 12);
        return s.Build("coin");
    });

    /// <summary>Ground marking and a light beam, seen from afar; a zone hides it when it is used.</summary>
    public static SceneObject Marker(Engine engine, string name, SceneObject parent, Vector3 worldPos, Rgba color)
    {
        var m = new SceneObject(engine, name, parent);
        m.Transform.Position = worldPos;
        var beam = new SceneObject(engine, "Beam", m);
        beam.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Beam.Value;
            r.Emissive = true;
            r.Tint = color.WithAlpha(0.35f);
            r.MinQuality = 0;
        });
        var ring = new SceneObject(engine, "Ring", m);
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Ring.Value;
            r.Emissive = true;
            r.Tint = color;
        });
        ring.AddComponent<Animator>(a =>
        {
            var spin = new AnimationClip("Spin") { Loop = true };
            spin.Track("", TrackProperty.LocalEuler).Key(0, 0, 0).Key(4, 0, -360);
            a.States["Spin"] = spin;
            a.DefaultState = "Spin";
        });
        return m;
    }

    /// <summary>A view camera at a world point looking at another.</summary>
    public static SceneObject View(Engine engine, string name, SceneObject parent, Vector3 from, Vector3 lookAt, float fov = 55)
    {
        var v = new SceneObject(engine, name, parent);
        v.Transform.Position = from;
        v.Transform.Rotation = Maths.LookRotation(lookAt - from, Vector3.UnitY);
        v.AddComponent<Camera>(c => c.FieldOfView = fov);
        v.SetActive(false);
        return v;
    }

    /// <summary>A pose object (position and facing) in world terms.</summary>
    public static SceneObject Pose(Engine engine, string name, SceneObject parent, Vector3 pos, Quaternion rot)
    {
        var p = new SceneObject(engine, name, parent);
        p.Transform.Position = pos;
        p.Transform.Rotation = rot;
        return p;
    }

    private static SceneObject Root(Engine engine, string tag, SceneObject parent, Vector3 pos, Quaternion rot, Vector3 boxCenter, Vector3 boxSize, string? name = null)
    {
        var z = new SceneObject(engine, name ?? tag, parent) { Tag = tag };
        z.Transform.Position = pos;
        z.Transform.Rotation = rot;
        z.AddComponent<BoxCollider>(c =>
        {
            c.Center = boxCenter;
            c.Size = boxSize;
        });
        return z;
    }

    private static Vector3 Up(float y) => new(0, y, 0);

    /// <summary>Where the bus stands when docked at a stop: in the lane, its door level with the shelter.</summary>
    public static (Vector3 Pos, Quaternion Rot) DockPose(Place p) =>
        (Grid.LanePoint(p) - Grid.Forward(p.Dir) * BusCatalog.DoorAhead, Grid.Rotation(p.Dir));

    /// <summary>Stop ("PassangerPickUp" or "PickPoint2"): 0 docking pose, 1 stop view, 2 marker.</summary>
    public static SceneObject Stop(Engine engine, SceneObject parent, string tag, Place p)
    {
        var (dock, rot) = DockPose(p);
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        // The box lies ahead of the docking pose, so the bus meets it about where it will be docked.
        // A bus already standing at the docking pose (the depot stop of level 2) reaches it too.
        // It spans both lanes, so a bus arriving on the wrong side still reaches it.
        var z = Root(engine, tag, parent, dock + r * 0.2f, rot, new Vector3(-Grid.LaneOffset - 0.2f, 1.5f, -7.5f), new Vector3(Grid.RoadWidth, 3, 9), tag);
        Pose(engine, "Dock", z, dock, rot);
        View(engine, "View", z, Grid.KerbPoint(p, 3f) + f * 12 + Up(3.2f), dock + Up(1.4f) - f * 2);
        Marker(engine, "Marker", z, Grid.LanePoint(p), new Rgba(0.25f, 0.85f, 1f));
        return z;
    }

    /// <summary>Terminal ("Finish"): a sprite sign, 0 view (shown while the driving camera is off), 1 marker.</summary>
    public static SceneObject Finish(Engine engine, SceneObject parent, Place p, Picture sign)
    {
        var f = Grid.Forward(p.Dir);
        var lane = Grid.LanePoint(p);
        var z = Root(engine, "Finish", parent, Grid.Center(p.Cell) + f * p.Along + Up(SignLift), Grid.Rotation(p.Dir),
            new Vector3(0, 1.5f - SignLift, 0), new Vector3(Grid.RoadWidth, 3, 5));
        z.AddComponent<SpriteRenderer>(s =>
        {
            s.Picture = sign;
            s.Size = new Vector2(2.6f, 2.6f);
        });
        View(engine, "View", z, Grid.KerbPoint(p, 4f) - f * 14 + Up(4f), lane + f * 2 + Up(1.2f));
        Marker(engine, "Marker", z, lane, new Rgba(0.3f, 1f, 0.4f));
        return z;
    }

    /// <summary>Gas station ("FuelStation"): 0 docking pose, 1 view, 2 and 3 pump lights, 4 marker, 5 ground arrow.</summary>
    public static SceneObject FuelStation(Engine engine, SceneObject parent, Place p)
    {
        var f = Grid.Forward(p.Dir);
        var r = Grid.Right(p.Dir);
        var (dock, rot) = (Grid.LanePoint(p), Grid.Rotation(p.Dir));
        var z = Root(engine, "FuelStation", parent, dock, rot, new Vector3(-Grid.LaneOffset, 1.5f, -9f), new Vector3(Grid.RoadWidth, 3, 6));
        Pose(engine, "Dock", z, dock, rot);
        // From across the street: the bus at the pump, the station behind it.
        View(engine, "View", z, dock - r * 10 - f * 9 + Up(6.5f), dock + r * 5 + Up(1.5f));
        for (var k = 0; k < 2; k++)
        {
            var lamp = new SceneObject(engine, $"PumpLight{k}", z);
            lamp.Transform.Position = Grid.KerbPoint(p, 2f) + f * (k * 6 - 3) + Up(2.4f);
            lamp.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Coin.Value;
                m.Emissive = true;
                m.Tint = new Rgba(0.2f, 1f, 0.4f);
            });
        }
        Marker(engine, "Marker", z, dock, new Rgba(1f, 0.45f, 0.15f));
        var mark = new SceneObject(engine, "GroundArrow", z);
        mark.Transform.Position = dock + Up(0.04f);
        mark.Transform.Rotation = rot;
        mark.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = GroundArrow.Value;
            m.Emissive = true;
            m.Tint = new Rgba(1f, 0.6f, 0.15f);
        });
        return z;
    }

    private static readonly Lazy<MeshData> GroundArrow = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(new Vector3(0, 0.01f, 1.2f), new Vector3(0.8f, 0.02f, 3f), Rgba.White);
        s.Triangle(new Vector3(-1.4f, 0.02f, -0.3f), new Vector3(1.4f, 0.02f, -0.3f), new Vector3(0, 0.02f, -2.2f), Rgba.White);
        return s.Build("groundArrow");
    });

    /// <summary>A gold coin ("Gold"), spinning over the street; it is destroyed when collected.</summary>
    public static SceneObject GoldCoin(Engine engine, SceneObject parent, string name, Vector3 pos)
    {
        var z = Root(engine, "Gold", parent, pos, Quaternion.Identity, new Vector3(0, 1.5f, 0), new Vector3(3.2f, 3, 3.2f), name);
        var coin = new SceneObject(engine, "Coin", z);
        coin.Transform.LocalPosition = Up(1.6f);
        coin.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Coin.Value;
            m.Emissive = true;
        });
        z.AddComponent<Animator>(a =>
        {
            var spin = new AnimationClip("Spin") { Loop = true };
            spin.Track("Coin", TrackProperty.LocalEuler).Key(0, 0, 0).Key(2, 0, 360);
            spin.Track("Coin", TrackProperty.LocalPosition).Key(0, 0, 1.5f).Key(1, 0, 1.9f).Key(2, 0, 1.5f);
            a.States["Spin"] = spin;
            a.DefaultState = "Spin";
        });
        return z;
    }

    private static readonly Lazy<MeshData> CameraPost = new(() =>
    {
        var s = new MeshBuilder();
        s.Pillar(Vector3.Zero, 0.12f, 4.4f, Palette.DarkMetal, 6);
        s.Block(new Vector3(0, 4.6f, 0), new Vector3(0.5f, 0.5f, 0.9f), new Rgba(0.95f, 0.8f, 0.15f));
        s.Block(new Vector3(0, 4.6f, -0.46f), new Vector3(0.3f, 0.3f, 0.04f), Rgba.Black);
        return s.Build("cameraPost");
    });

    /// <summary>Speed or photo camera ("CameraSnap"): 0 view from the camera post, 1 the post, across the whole street.</summary>
    public static SceneObject CameraSnap(Engine engine, SceneObject parent, Place p)
    {
        var f = Grid.Forward(p.Dir);
        var centre = Grid.Center(p.Cell) + f * p.Along;
        var z = Root(engine, "CameraSnap", parent, centre, Grid.Rotation(p.Dir), new Vector3(0, 1.5f, 0), new Vector3(Grid.RoadWidth, 3, 3));
        var post = Grid.KerbPoint(p, 1.2f) + f * 10;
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
        for (var k = 0; k < 10; k++)
            s.Block(new Vector3(0.55f + k * 1.0f, 0, 0), new Vector3(1.0f, 0.16f, 0.12f), k % 2 == 0 ? Palette.Red : Rgba.White);
        return s.Build("barrierArm");
    });

    private static readonly Lazy<MeshData> Booth = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(new Vector3(0, 1.3f, 0), new Vector3(2.2f, 2.6f, 2.2f), new Rgba(0.9f, 0.9f, 0.86f));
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
        var barrier = new SceneObject(engine, "Barrier", z);
        barrier.Transform.Position = centre - r * (Grid.RoadWidth / 2) + Up(1.1f);
        barrier.Transform.Rotation = Grid.Rotation(p.Dir);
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
            var open = new AnimationClip("ChekPostOpen");
            open.Track("Barrier/Arm", TrackProperty.LocalEuler).Key(0, 0, 0, 0).Key(1.2f, 0, 0, 82);
            var close = new AnimationClip("ChekPostClose");
            close.Track("Barrier/Arm", TrackProperty.LocalEuler).Key(0, 0, 0, 82).Key(1.2f, 0, 0, 0);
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
            var from = cell.Step(Grid.Opposite(dir));
            if (!map.IsStreet(from)) continue;
            var f = Grid.Forward(dir);
            var r = Grid.Right(dir);
            var approach = new SceneObject(engine, $"Approach{dir}", root);
            // The zone covers the right-hand lane just before the stop line.
            var zonePos = o - f * (Grid.RoadWidth / 2 + 2.2f) + r * Grid.LaneOffset;
            Root(engine, "RedSignal", approach, zonePos, Grid.Rotation(dir), new Vector3(0, 1.5f, 0), new Vector3(5f, 3, 3f), "RedSignal");
            var head = o - f * (Grid.RoadWidth / 2 + 0.8f) + r * (Grid.RoadWidth / 2 + 0.8f) + Up(Grid.KerbHeight + 4.4f);
            Lamp(engine, approach, "Red", head + Up(0.35f) - f * 0.28f, Palette.Red);
            Lamp(engine, approach, "Green", head - Up(0.35f) - f * 0.28f, new Rgba(0.2f, 1f, 0.35f));
            var path = $"Approach{dir}";
            clip.Track($"{path}/RedSignal", TrackProperty.Active).Key(0, 1).Key(15, 0).Key(30, 0);
            clip.Track($"{path}/Red", TrackProperty.Active).Key(0, 1).Key(15, 0).Key(30, 0);
            clip.Track($"{path}/Green", TrackProperty.Active).Key(0, 0).Key(15, 1).Key(30, 1);
        }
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
            clip.Track("Shape", TrackProperty.LocalPosition).Key(0, Vector3.Zero).Key(1, Vector3.Normalize(along) * 1.5f).Key(2, Vector3.Zero);
        }
        else
        {
            clip.Track("Shape", TrackProperty.LocalEuler).Key(0, 180, 0, 0).Key(3, 180, 360, 0);
            clip.Track("Shape", TrackProperty.LocalPosition).Key(0, 0, 0, 0).Key(1.5f, 0, 1.5f, 0).Key(3, 0, 0, 0);
        }
        clip.Length = clip.Tracks.Max(t => t.End);
        a.AddComponent<Animator>(an =>
        {
            an.States["Bob"] = clip;
            an.DefaultState = "Bob";
        });
        a.SetActive(false);
        return a;
    }
}
