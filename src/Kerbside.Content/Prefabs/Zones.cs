using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Prefabs;

/// <summary>
/// Mission zone prefabs, one per tag, with the children each mission addresses by index. Zone colliders are solid
/// boxes on moving (non-static) objects, so only the bus's trigger volume reports them. Views are cameras that
/// look at the spot and stay inactive until a mission shows them.
/// </summary>
public static partial class Zones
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
}
