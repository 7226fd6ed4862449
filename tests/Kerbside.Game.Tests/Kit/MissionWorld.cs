using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Kit;

/// <summary>
/// Mission zones, passengers and vehicles made on the spot in a running gameplay scene. The scene runs at one
/// physics step per frame, so a zone moved onto the bus is touched in the very next frame.
/// </summary>
internal static class MissionWorld
{
    public const double Frame = 0.02;

    /// <summary>Where zones wait until a test moves them onto the bus: well away from everything.</summary>
    public static readonly Vector3 Aside = new(80, 0, 80);

    /// <summary>The docking pose of a zone's child 0, relative to the zone.</summary>
    public static readonly Vector3 DockOffset = new(0.6f, 0, -1.2f);

    public const float DockYaw = 12f;

    /// <summary>Starts a level with the given bus and runs its briefing through.</summary>
    public static GameScene Level(int level, int bus = 0)
    {
        var s = GameScene.Start(level, bus, frameTime: Frame);
        s.SkipBriefing(level);
        return s;
    }

    /// <summary>
    /// Brings an object made after the scene has loaded into play. A root made at run time is not active in the
    /// hierarchy until its active flag changes, so it is switched off and on again.
    /// </summary>
    public static SceneObject Spawn(this SceneObject root)
    {
        root.SetActive(false);
        root.SetActive(true);
        return root;
    }

    public static SceneObject Bus(this GameScene s) => s.Game.Buses[s.Game.SelectedBusIndex];

    /// <summary>
    /// A zone with a tag, a box collider, a sign and numbered children (all active). Child 0 is a docking pose beside
    /// the zone's centre; the zone is big enough that the docked bus stays inside it.
    /// </summary>
    public static SceneObject Zone(this GameScene s, string tag, int children = 3)
    {
        var engine = s.Host.Engine;
        var zone = new SceneObject(engine, tag + "Zone") { Tag = tag };
        zone.Transform.Position = Aside;
        zone.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(10, 4, 16);
            c.Center = new Vector3(0, 2, 0);
        });
        zone.AddComponent<SpriteRenderer>();
        for (var i = 0; i < children; i++)
        {
            var child = new SceneObject(engine, $"Child{i}", zone);
            if (i == 0)
            {
                child.Transform.LocalPosition = DockOffset;
                child.Transform.LocalRotation = Maths.Euler(0, DockYaw, 0);
            }
        }
        return zone.Spawn();
    }

    /// <summary>Moves the zone onto the bus and runs the frame in which the bus touches it; returns that frame's game time.</summary>
    public static double Touch(this GameScene s, SceneObject zone)
    {
        var bus = s.Bus().Transform.Position;
        zone.Transform.Position = new Vector3(bus.X, 0, bus.Z);
        s.Host.Step();
        return s.Now;
    }

    /// <summary>Moves the zone away from the bus and runs the frame in which it is left.</summary>
    public static double Leave(this GameScene s, SceneObject zone)
    {
        zone.Transform.Position = Aside;
        s.Host.Step();
        return s.Now;
    }

    /// <summary>Runs until that much game time has passed since <paramref name="from"/>.</summary>
    public static void RunTo(this GameScene s, double from, double seconds)
    {
        while (s.Now - from < seconds - 1e-4) s.Host.Step();
    }

    /// <summary>A waiting passenger with one of the four passenger tags, away from the bus.</summary>
    public static SceneObject Passenger(this GameScene s, char letter)
    {
        var p = new SceneObject(s.Host.Engine, "Waiting" + letter) { Tag = "Passanger" + letter };
        p.Transform.Position = Aside + new Vector3(3, 0, 3 * (letter - 'A'));
        var walk = new AnimationClip("Walk") { Loop = true };
        walk.Track("", TrackProperty.LocalScale).Key(0, Vector3.One).Key(0.5f, Vector3.One);
        p.AddComponent<Animator>(a => a.States["Walk"] = walk);
        p.AddComponent<PathWalker>(m =>
        {
            m.speed = 1.4f;
            m.Enabled = false;
        });
        return p.Spawn();
    }

    /// <summary>A vehicle on a path with an animator, walking; a trigger volume when it carries its own sensing.</summary>
    public static SceneObject Vehicle(this GameScene s, string name, string tag, Vector3 at, bool trigger = false)
    {
        var engine = s.Host.Engine;
        var v = new SceneObject(engine, name) { Tag = tag };
        v.Transform.Position = at;
        v.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = trigger;
            c.Size = new Vector3(2, 1.6f, 4.4f);
            c.Center = new Vector3(0, 0.8f, 0);
        });
        var drive = new AnimationClip("Drive") { Loop = true };
        drive.Track("", TrackProperty.LocalScale).Key(0, Vector3.One).Key(1, Vector3.One);
        v.AddComponent<Animator>(a =>
        {
            a.States["Drive"] = drive;
            a.DefaultState = "Drive";
        });
        v.AddComponent<PathWalker>();
        return v.Spawn();
    }

    public static bool Moving(this SceneObject vehicle) =>
        vehicle.GetComponent<PathWalker>()!.Enabled && vehicle.GetComponent<Animator>()!.Enabled;

    public static bool Walking(this SceneObject passenger) => passenger.GetComponent<PathWalker>()!.Enabled;

    public static string? LastDoorClip(this GameScene s) =>
        s.Bus().GetChild(0).GetChild(0).GetComponent<ClipPlayer>()!.LastPlayed;
}
