using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;
using static Kerbside.Content.Prefabs.BusCatalog;

namespace Kerbside.Content.Prefabs;

/// <summary>The buses as scene objects: the menu's display model and the drivable prefab with its lamps, mirrors and doors.</summary>
internal static class BusPrefab
{
    /// <summary>The menu's model of a bus: the same look, no physics.</summary>
    public static SceneObject BuildDisplayModel(Engine engine, int index, SceneObject? parent)
    {
        index = Math.Clamp(index, 0, Models.Count - 1);
        var root = new SceneObject(engine, $"DisplayBus{index}", parent);
        var body = new SceneObject(engine, "Body", root);
        body.AddComponent<MeshRenderer>(r => r.Mesh = BusMeshes.Body(index));
        var door = new SceneObject(engine, "Door", body);
        door.Transform.LocalPosition = DoorPoint(index);
        var panel = new SceneObject(engine, "Panel", door);
        panel.AddComponent<MeshRenderer>(r => r.Mesh = BusMeshes.Door(index));
        return root;
    }

    /// <summary>The four driven wheels, front left, front right, rear left, rear right.</summary>
    private static List<Transform> Wheels(Engine engine, SceneObject parent, int index)
    {
        var (front, rear) = Axles(index);
        var wheels = new SceneObject(engine, "Wheels", parent);
        var list = new List<Transform>();
        foreach (var (name, x, z) in new[] { ("WheelFL", -1, front), ("WheelFR", 1, front), ("WheelRL", -1, rear), ("WheelRR", 1, rear) })
        {
            var w = new SceneObject(engine, name, wheels);
            w.Transform.LocalPosition = new Vector3(x * TrackWidth / 2, WheelRadius, z);
            w.AddComponent<MeshRenderer>(r => r.Mesh = BusMeshes.Wheel.Value);
            list.Add(w.Transform);
        }
        return list;
    }

    private static MeshRenderer Lamp(Engine engine, SceneObject parent, string name, Vector3 at, Vector3 size, Rgba tint)
    {
        var o = new SceneObject(engine, name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size / 0.1f;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = BusMeshes.LampCube.Value;
            r.Emissive = true;
            r.Tint = tint;
        });
    }

    private static readonly Lazy<MeshData> BeamCone = new(() =>
    {
        // A flat wedge of light: narrow at the lamp, wide and low on the road 14 m ahead.
        var s = new MeshBuilder();
        var a = new Vector3(-0.15f, 0, 0);
        var b = new Vector3(0.15f, 0, 0);
        var c = new Vector3(2.2f, -0.7f, -14f);
        var d = new Vector3(-2.2f, -0.7f, -14f);
        s.Quad(a, b, c, d, Rgba.White);
        s.Quad(d, c, b, a, Rgba.White);
        return s.Build("beam_cone");
    });

    /// <summary>Kerbs struck at this speed or more shake the view.</summary>
    public const float KerbJoltKmh = 15f;

    /// <summary>The drivable bus with everything the game addresses on it. Built inactive.</summary>
    public static BusParts Build(Engine engine, int index, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        var root = new SceneObject(engine, $"Bus{index}", parent);
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var parts = new BusParts { Root = root };
        // The controller is filled as the lamps, wheels and sounds are made, and attached last.
        var car = new CarController { IsPlayerVehicle = true, StartUpDelay = 1f };
        // A kerb taken at speed is felt: the view shakes (and a gamepad rumbles).
        car.KerbStruck += kmh =>
        {
            if (kmh >= KerbJoltKmh) engine.App.Vibrate();
        };

        // Child 0: the body, whose child 0 is the door with its clips.
        var body = new SceneObject(engine, "Body", root);
        var bodyLook = body.AddComponent<MeshRenderer>(r => r.Mesh = BusMeshes.Chassis(index));
        AddDoor(engine, body, index, parts);
        var lamps = AddLamps(engine, body, index, car);
        car.WheelVisuals.AddRange(Wheels(engine, body, index));
        // The body leans on its springs; the wheels stay on the road.
        var motion = root.AddComponent<VehicleMotion>(m => (m.Body, m.Grounded, m.Pivot) = (body.Transform, car.WheelVisuals[0].Parent, new Vector3(0, BusCatalog.WheelRadius, 0)));
        AddBeams(engine, lamps, index, car);
        AddSounds(engine, root, car);
        AddSeats(engine, root, index, parts);

        // The driver, seated at the wheel on the left.
        var (l, _, _) = Shape(index);
        parts.Driver = People.Figure(engine, "Driver", root, People.DriverOutfit, defaultState: "Sitting");
        parts.Driver.Transform.LocalPosition = new Vector3(-0.65f, FloorHeight + 0.15f, -l / 2 + 1.5f);

        parts.Cockpit = BusCockpit.Build(engine, root, index, car, bodyLook, motion);

        // Mirror views, one per side, looking back along the bus into their own textures.
        (parts.RightMirrorCamera, parts.RightMirrorTexture) = Mirror(engine, root, index, +1);
        (parts.LeftMirrorCamera, parts.LeftMirrorTexture) = Mirror(engine, root, index, -1);

        AddMarkers(engine, root, index, parts);
        AddWalkInPath(engine, root, index, parts);
        AddPhysics(root, index, parts);
        var (front, rear) = Axles(index);
        car.WheelRadius = WheelRadius;
        car.TrackWidth = TrackWidth;
        car.FrontAxle = front;
        car.RearAxle = rear;
        SetSteering(car, index);
        car.BodyLength = l;
        root.AttachComponent(car);
        parts.Controller = car;
        return parts;
    }

    private static void AddDoor(Engine engine, SceneObject body, int index, BusParts parts)
    {
        var door = new SceneObject(engine, "Door", body);
        door.Transform.LocalPosition = DoorPoint(index);
        var panel = new SceneObject(engine, "Panel", door);
        panel.AddComponent<MeshRenderer>(r => r.Mesh = BusMeshes.Door(index));
        parts.DoorClips = door.AddComponent<ClipPlayer>(c =>
        {
            c.Clips.Add(DoorClip("BussDoorOpen", opening: true));
            c.Clips.Add(DoorClip("BussDoorClose", opening: false));
        });
    }

    /// <summary>Lamps the vehicle package switches: heads, brakes, reversing and indicators on every corner.</summary>
    private static SceneObject AddLamps(Engine engine, SceneObject body, int index, CarController car)
    {
        var (l, _, _) = Shape(index);
        var lamps = new SceneObject(engine, "Lamps", body);
        foreach (var k in new[] { -1, 1 })
        {
            var side = k < 0 ? "L" : "R";
            car.HeadLamps.Add(Lamp(engine, lamps, "Head" + side, new Vector3(k * (Width / 2 - 0.35f), 0.75f, -l / 2 - 0.06f), new Vector3(0.42f, 0.22f, 0.05f), new Rgba(0.55f, 0.55f, 0.52f)));
            car.BrakeLamps.Add(Lamp(engine, lamps, "Brake" + side, new Vector3(k * (Width / 2 - 0.3f), 0.95f, l / 2 + 0.06f), new Vector3(0.3f, 0.22f, 0.05f), new Rgba(0.4f, 0.06f, 0.05f)));
            car.ReverseLamps.Add(Lamp(engine, lamps, "Reverse" + side, new Vector3(k * (Width / 2 - 0.3f), 0.7f, l / 2 + 0.06f), new Vector3(0.2f, 0.12f, 0.05f), new Rgba(0.5f, 0.5f, 0.5f)));
            var indicators = k < 0 ? car.LeftIndicatorLamps : car.RightIndicatorLamps;
            indicators.Add(Lamp(engine, lamps, "IndicatorFront" + side, new Vector3(k * (Width / 2 - 0.1f), 0.95f, -l / 2 - 0.06f), new Vector3(0.16f, 0.12f, 0.05f), new Rgba(0.45f, 0.28f, 0.05f)));
            indicators.Add(Lamp(engine, lamps, "IndicatorRear" + side, new Vector3(k * (Width / 2 - 0.1f), 1.2f, l / 2 + 0.06f), new Vector3(0.16f, 0.12f, 0.05f), new Rgba(0.45f, 0.28f, 0.05f)));
        }
        foreach (var k in new[] { -1, 1 })
            car.HighBeamLamps.Add(Lamp(engine, lamps, k < 0 ? "HighBeamL" : "HighBeamR", new Vector3(k * (Width / 2 - 0.75f), 0.75f, -l / 2 - 0.06f), new Vector3(0.22f, 0.2f, 0.05f), new Rgba(0.55f, 0.55f, 0.52f)));
        return lamps;
    }

    /// <summary>Light cones on the road ahead, shown with the headlights.</summary>
    private static void AddBeams(Engine engine, SceneObject lamps, int index, CarController car)
    {
        var (l, _, _) = Shape(index);
        foreach (var k in new[] { -1, 1 })
        {
            var beam = new SceneObject(engine, k < 0 ? "BeamL" : "BeamR", lamps);
            beam.Transform.LocalPosition = new Vector3(k * (Width / 2 - 0.35f), 0.75f, -l / 2 - 0.1f);
            beam.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = BeamCone.Value;
                r.Emissive = true;
                r.Tint = new Rgba(1f, 0.95f, 0.75f, 0.25f);
                r.MinQuality = 1;
            });
            beam.SetActive(false);
            car.HeadlightBeams.Add(beam);
        }
    }

    private static void AddSounds(Engine engine, SceneObject root, CarController car)
    {
        var sounds = new SceneObject(engine, "Sounds", root);
        // The bus's own balance, kept under the player's effects volume. The starter sounds in free driving; in a
        // level the engine button plays the game's own and the level takes this one away.
        SoundSource Sound(AudioClip clip, float gain, bool loop = false) => sounds.AddComponent<SoundSource>(snd =>
        {
            snd.Clip = clip;
            snd.Gain = gain;
            snd.Loop = loop;
        });
        car.EngineSound = Sound(Sounds.SoundBank.EngineLoop, 0.9f, loop: true);
        car.HornSound = Sound(Sounds.SoundBank.Horn, 0.8f);
        car.IndicatorSound = Sound(Sounds.SoundBank.IndicatorTick, 0.6f);
        car.StartSound = Sound(Sounds.SoundBank.Starter, 0.8f);
    }

    /// <summary>Seats: trigger volume on the aisle, first child the seated pose (facing forward).</summary>
    private static void AddSeats(Engine engine, SceneObject root, int index, BusParts parts)
    {
        var seats = new SceneObject(engine, "Seats", root);
        var n = 0;
        foreach (var (seat, aisle) in SeatLayout(index))
        {
            var so = new SceneObject(engine, $"Seat{n++}", seats);
            so.Transform.LocalPosition = seat;
            so.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.ReportToBody = false;
                c.Center = aisle - seat + new Vector3(0, 0.8f, 0);
                c.Size = new Vector3(0.9f, 1.6f, 0.45f);
            });
            so.AddComponent<PassengerSeating>();
            var pose = new SceneObject(engine, "SeatedPose", so);
            pose.Transform.LocalPosition = new Vector3(0, 0, -0.15f);
            parts.Seats.Add(so);
        }
    }

    /// <summary>The lettered extras the missions switch on, and the gold sparkle.</summary>
    private static void AddMarkers(Engine engine, SceneObject root, int index, BusParts parts)
    {
        var (l, h, _) = Shape(index);
        // B: the lit destination board once passengers are aboard.
        parts.B = new SceneObject(engine, "B", root);
        parts.B.Transform.LocalPosition = new Vector3(0, h - 0.33f, -l / 2 - 0.09f);
        parts.B.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Board.Value;
            r.Emissive = true;
            r.Tint = new Rgba(0.3f, 1f, 0.45f);
        });
        parts.B.SetActive(false);
        // C: the view at the end of the brake-failure run, from ahead and to the side.
        parts.C = new SceneObject(engine, "C", root);
        parts.C.Transform.LocalPosition = new Vector3(9, 4.5f, -14);
        parts.C.Transform.LocalRotation = Maths.LookRotation(new Vector3(-9, -3, 14), Vector3.UnitY);
        parts.C.AddComponent<Camera>(c => c.FieldOfView = 50);
        parts.C.SetActive(false);
        // D: a hazard beacon on the roof, not used by the missions.
        parts.D = new SceneObject(engine, "D", root);
        parts.D.Transform.LocalPosition = new Vector3(0, h + 0.1f, l / 2 - 0.6f);
        parts.D.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Glow.Value;
            r.Emissive = true;
            r.Tint = new Rgba(1f, 0.55f, 0.1f);
        });
        parts.D.SetActive(false);

        var sparkle = new SceneObject(engine, "GoldSparkle", root);
        sparkle.Transform.LocalPosition = new Vector3(0, h + 0.6f, -l / 4);
        parts.Gold = sparkle.AddComponent<ParticleEffect>(p =>
        {
            p.Color = new Rgba(1f, 0.85f, 0.2f);
            p.Count = 30;
            p.Speed = 4f;
        });
    }

    private static void AddWalkInPath(Engine engine, SceneObject root, int index, BusParts parts)
    {
        var path = new SceneObject(engine, "WalkInPath", root);
        var k2 = 0;
        foreach (var node in WalkInNodes(index))
        {
            var o = new SceneObject(engine, $"Node{k2++}", path);
            o.Transform.LocalPosition = node;
        }
        var editorPath = path.AddComponent<EditorPath>(p => p.rayColor = new Rgba(0.2f, 1f, 0.4f));
        editorPath.Rebuild();
        parts.WalkInPath = editorPath;
    }

    /// <summary>Physics last, once the shape's colliders exist.</summary>
    private static void AddPhysics(SceneObject root, int index, BusParts parts)
    {
        var (l, h, _) = Shape(index);
        // The body box clears the wheels' travel; the wheels carry the bus above the road.
        var clearance = 0.3f;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, clearance + (h - clearance) / 2, 0);
            c.Size = new Vector3(Width, h - clearance, l);
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, h / 2, 0);
            c.Size = new Vector3(Width + 0.6f, h, l + 0.8f);
        });
        parts.Body = root.AddComponent<RigidBody>(rb =>
        {
            rb.Mass = 12000;
            rb.Drag = 0.01f;
            rb.AngularDrag = 0.5f;
            rb.CenterOfMass = new Vector3(0, 0.9f, 0);
        });
    }

    private static readonly Lazy<MeshData> Glow = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(Vector3.Zero, new Vector3(0.4f, 0.2f, 0.06f), Rgba.White);
        return s.Build("lamp");
    });

    private static readonly Lazy<MeshData> Board = new(() =>
    {
        var s = new MeshBuilder();
        s.Block(Vector3.Zero, new Vector3(1.6f, 0.14f, 0.03f), Rgba.White);
        return s.Build("board");
    });

    private static (SceneObject, RenderTarget) Mirror(Engine engine, SceneObject root, int index, int side)
    {
        var (l, h, _) = Shape(index);
        var name = side > 0 ? "RightMirrorCamera" : "LeftMirrorCamera";
        var o = new SceneObject(engine, name, root);
        o.Transform.LocalPosition = new Vector3(side * (Width / 2 + 0.3f), h - 0.6f, -l / 2 + 0.3f);
        o.Transform.LocalRotation = Maths.Euler(-4, 180 + side * 8, 0);
        var target = new RenderTarget($"{name}{index}", 320, 240);
        o.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 35;
            c.Target = target;
            c.Depth = -1;
        });
        o.SetActive(false);
        return (o, target);
    }

    /// <summary>The door panel swings out a little, then slides back along the side; closing is the reverse.</summary>
    private static AnimationClip DoorClip(string name, bool opening)
    {
        var closed = Vector3.Zero;
        var out_ = new Vector3(0.16f, 0, 0);
        var open = new Vector3(0.16f, 0, 1.15f);
        var clip = new AnimationClip(name);
        var pos = clip.Track("Panel", TrackProperty.LocalPosition);
        var rot = clip.Track("Panel", TrackProperty.LocalEuler);
        if (opening)
        {
            pos.Key(0, closed).Key(0.3f, out_).Key(1.0f, open);
            rot.Key(0, 0, 0).Key(0.3f, 0, -8).Key(1.0f, 0, 0);
        }
        else
        {
            pos.Key(0, open).Key(0.7f, out_).Key(1.0f, closed);
            rot.Key(0, 0, 0).Key(0.7f, 0, -8).Key(1.0f, 0, 0);
        }
        return clip;
    }
}
