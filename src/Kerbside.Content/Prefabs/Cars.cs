using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Meshes;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Prefabs;

/// <summary>Traffic cars and vans, and the three vehicles of the escorted convoy.</summary>
public static class Cars
{
    public enum Look { Car, Van, Police, Escort }

    public static IReadOnlyList<Rgba> Paints => Palette.CarPaints;

    private static readonly ConcurrentDictionary<(Look, int), MeshData> Bodies = new();
    private static readonly ConcurrentDictionary<float, MeshData> Axles = new();
    private static readonly ConcurrentDictionary<Look, MeshData?[]> LitLamps = new();

    private enum Lamp { Head, Tail, HighBrake, IndicatorLeft, IndicatorRight }

    private readonly record struct LampSpot(Lamp Lamp, Vector3 At, Vector3 Size, Rgba Off);

    private static readonly Rgba HeadOn = new(1f, 0.97f, 0.85f);
    private static readonly Rgba TailOn = new(0.72f, 0.05f, 0.04f);
    private static readonly Rgba BrakeOn = new(1f, 0.12f, 0.08f);
    private static readonly Rgba IndicatorOn = new(1f, 0.62f, 0.05f);
    // Unlit lenses darker than lit ones, so a brake lamp shows in the sun too.
    private static readonly Rgba TailOff = new(0.42f, 0.06f, 0.05f);
    private static readonly Rgba IndicatorOff = new(0.5f, 0.3f, 0.06f);

    public static (float Length, float Width, float Height, float WheelRadius) Size(Look look) => look switch
    {
        Look.Van => (5.2f, 2.0f, 2.3f, 0.38f),
        Look.Escort => (5.0f, 2.0f, 1.9f, 0.4f),
        _ => (4.4f, 1.85f, 1.45f, 0.33f),
    };

    private static MeshData Body(Look look, int paint) => Bodies.GetOrAdd((look, paint), key =>
    {
        var (l, w, h, wr) = Size(key.Item1);
        var color = key.Item1 switch
        {
            Look.Police => Rgba.White,
            Look.Escort => new Rgba(0.08f, 0.08f, 0.1f),
            _ => Paints[key.Item2 % Paints.Count],
        };
        var s = new MeshBuilder();
        var floor = wr * 0.9f;
        if (key.Item1 == Look.Van)
        {
            s.Block(new Vector3(0, floor + (h - floor) / 2, 0.3f), new Vector3(w, h - floor, l - 0.6f), color);
            s.Block(new Vector3(0, floor + 0.45f, -l / 2 + 0.35f), new Vector3(w, 0.9f, 0.7f), color);
            s.Block(new Vector3(0, h - 0.55f, -l / 2 + 0.55f), new Vector3(w - 0.1f, 0.75f, 0.1f), Palette.Glass);
            s.Block(new Vector3(0, h - 0.55f, -l / 2 + 1.6f), new Vector3(w + 0.02f, 0.6f, 1.4f), Palette.Glass);
        }
        else
        {
            s.Block(new Vector3(0, floor + 0.35f, 0), new Vector3(w, 0.7f, l), color);
            var cabinH = h - floor - 0.7f;
            s.Block(new Vector3(0, floor + 0.7f + cabinH / 2, 0.2f), new Vector3(w - 0.15f, cabinH, l * 0.5f), color.Scale(0.95f));
            s.Block(new Vector3(0, floor + 0.7f + cabinH / 2, 0.2f), new Vector3(w - 0.1f, cabinH * 0.7f, l * 0.46f), Palette.Glass);
        }
        if (key.Item1 == Look.Police)
        {
            s.Block(new Vector3(0, floor + 0.35f, 0), new Vector3(w + 0.02f, 0.25f, l * 0.6f), Palette.Blue);
            s.Block(new Vector3(-0.3f, h + 0.05f, 0.2f), new Vector3(0.5f, 0.15f, 0.3f), Palette.Red);
            s.Block(new Vector3(0.3f, h + 0.05f, 0.2f), new Vector3(0.5f, 0.15f, 0.3f), Palette.Blue);
        }
        if (key.Item1 == Look.Escort)
        {
            s.Block(new Vector3(w / 2 - 0.1f, floor + 1.4f, -l / 2 + 0.3f), new Vector3(0.03f, 0.5f, 0.03f), Palette.Metal);
            s.Block(new Vector3(w / 2 - 0.1f, floor + 1.55f, -l / 2 + 0.5f), new Vector3(0.02f, 0.22f, 0.36f), new Rgba(0.1f, 0.55f, 0.25f));
        }
        // The lamps unlit, as painted lenses; the lit ones are drawn over them by the lamp switch.
        foreach (var lamp in LampSpots(key.Item1)) s.Block(lamp.At, lamp.Size, lamp.Off);
        return s.Build($"car_{key.Item1}_{key.Item2}");
    });

    /// <summary>
    /// Where the lamps sit on a body: headlamps and tail lamps (which brighten to brake), a high brake lamp, and
    /// an indicator at each corner, outboard of the head and tail lamps. The front is -Z and the left -X.
    /// </summary>
    private static IEnumerable<LampSpot> LampSpots(Look look)
    {
        var (l, w, h, wr) = Size(look);
        var y = wr * 0.9f + 0.45f;
        var lamp = new Vector3(0.35f, 0.15f, 0.05f);
        var indicator = new Vector3(0.1f, 0.15f, 0.05f);
        for (var k = -1; k <= 1; k += 2)
        {
            yield return new(Lamp.Head, new Vector3(k * (w / 2 - 0.3f), y, -l / 2 - 0.01f), lamp, Palette.Lamp);
            yield return new(Lamp.Tail, new Vector3(k * (w / 2 - 0.3f), y, l / 2 + 0.01f), lamp, TailOff);
            var side = k < 0 ? Lamp.IndicatorLeft : Lamp.IndicatorRight;
            yield return new(side, new Vector3(k * (w / 2 - 0.065f), y, -l / 2 - 0.01f), indicator, IndicatorOff);
            yield return new(side, new Vector3(k * (w / 2 - 0.065f), y, l / 2 + 0.01f), indicator, IndicatorOff);
        }
        // A van's up at the top of its back doors; a car's along the top of the boot.
        var high = look == Look.Van ? h - 0.12f : wr * 0.9f + 0.64f;
        yield return new(Lamp.HighBrake, new Vector3(0, high, l / 2 + 0.01f), new Vector3(0.5f, 0.06f, 0.05f), TailOff.Scale(0.8f));
    }

    /// <summary>
    /// The glowing lamps of each combination lit, indexed by its <see cref="CarLamps"/> value (none for none):
    /// each lamp a shade larger than its unlit lens and just out from it, so it covers it.
    /// </summary>
    private static MeshData?[] LampMeshes(Look look) => LitLamps.GetOrAdd(look, key =>
    {
        var meshes = new MeshData?[(int)CarLamps.All + 1];
        for (var lit = CarLamps.Running; lit <= CarLamps.All; lit++)
        {
            var s = new MeshBuilder();
            foreach (var spot in LampSpots(key))
            {
                Rgba? color = spot.Lamp switch
                {
                    Lamp.Head when lit.HasFlag(CarLamps.Running) => HeadOn,
                    Lamp.Tail when lit.HasFlag(CarLamps.Brake) => BrakeOn,
                    Lamp.Tail when lit.HasFlag(CarLamps.Running) => TailOn,
                    Lamp.HighBrake when lit.HasFlag(CarLamps.Brake) => BrakeOn,
                    Lamp.IndicatorLeft when lit.HasFlag(CarLamps.Left) => IndicatorOn,
                    Lamp.IndicatorRight when lit.HasFlag(CarLamps.Right) => IndicatorOn,
                    _ => null,
                };
                if (color is not { } c) continue;
                var outward = MathF.Sign(spot.At.Z) * 0.01f;
                s.Block(spot.At + new Vector3(0, 0, outward), spot.Size + new Vector3(0.02f, 0.02f, 0), c);
            }
            meshes[(int)lit] = s.Build($"car_lamps_{key}_{(int)lit}");
        }
        return meshes;
    });

    private static MeshData Axle(float width, float radius) => Axles.GetOrAdd(width * 100 + radius, _ =>
    {
        var s = new MeshBuilder();
        for (var k = -1; k <= 1; k += 2)
        {
            s.CylinderX(new Vector3(k * (width / 2 - 0.12f), 0, 0), radius, 0.24f, new Rgba(0.1f, 0.1f, 0.1f), 10);
            s.CylinderX(new Vector3(k * (width / 2 - 0.02f), 0, 0), radius * 0.55f, 0.06f, Palette.Metal, 8);
        }
        return s.Build("axle");
    });

    /// <summary>Wheels turning: a looping state that spins both axles at the rolling rate of the given speed.</summary>
    public static AnimationClip Roll(float speed, float radius)
    {
        var period = MathF.Max(0.05f, MathF.Tau * radius / MathF.Max(0.5f, speed));
        var clip = new AnimationClip("Drive") { Loop = true };
        clip.Track("FrontSteer/FrontWheels", TrackProperty.LocalEuler).Key(0, 0).Key(period / 2, -180).Key(period, -360);
        clip.Track("RearWheels", TrackProperty.LocalEuler).Key(0, 0).Key(period / 2, -180).Key(period, -360);
        clip.Length = period;
        return clip;
    }

    /// <summary>A vehicle model: body with its lamps and two turning axles under a root at ground level, facing -Z.</summary>
    public static SceneObject Model(Engine engine, string name, SceneObject? parent, Look look, int paint)
    {
        var (l, w, _, wr) = Size(look);
        var root = new SceneObject(engine, name, parent);
        var body = new SceneObject(engine, "Body", root);
        body.AddComponent<MeshRenderer>(r => r.Mesh = Body(look, paint));
        var lamps = new SceneObject(engine, "Lamps", body);
        var glowing = lamps.AddComponent<MeshRenderer>(r => r.Emissive = true);
        root.AddComponent<CarLampSwitch>(c => (c.Renderer, c.Meshes) = (glowing, LampMeshes(look)));
        // The front axle hangs from a pivot that steers; the axle itself only rolls.
        var steer = new SceneObject(engine, "FrontSteer", root);
        steer.Transform.LocalPosition = new Vector3(0, wr, -l / 2 + wr + 0.45f);
        foreach (var (axle, holder, at) in new[] { ("FrontWheels", steer, Vector3.Zero), ("RearWheels", root, new Vector3(0, wr, l / 2 - wr - 0.45f)) })
        {
            var a = new SceneObject(engine, axle, holder);
            a.Transform.LocalPosition = at;
            a.AddComponent<MeshRenderer>(r => r.Mesh = Axle(w, wr));
        }
        return root;
    }

    /// <summary>A traffic vehicle: tagged, on a looping street path, wheels turning, with a solid box collider.</summary>
    public static SceneObject Traffic(Engine engine, string name, SceneObject parent, string tag, Look look, int paint, EditorPath path, int startNode, float speed)
    {
        var (l, w, h, wr) = Size(look);
        var car = Model(engine, name, parent, look, paint);
        car.Tag = tag;
        car.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, h / 2, 0);
            c.Size = new Vector3(w, h, l);
        });
        car.AddComponent<PathWalker>(m =>
        {
            m.PathFollow = path;
            m.currentWayPointID = startNode;
            m.speed = speed;
            m.rotationSpeed = 3.5f;
            m.reachDisance = 0.2f;
            m.pathName = path.SceneObject.Name;
        });
        car.AddComponent<Animator>(a =>
        {
            a.States["Drive"] = Roll(speed, wr);
            a.DefaultState = "Drive";
        });
        car.AddComponent<VehicleMotion>(m =>
        {
            (m.Body, m.Pivot) = (car.FindChild("Body")!.Transform, new Vector3(0, wr, 0));
            (m.Steer, m.Wheelbase) = (car.FindChild("FrontSteer")!.Transform, l - 2 * (wr + 0.45f));
        });
        // Traffic drives with its lights on: at dusk and night they light the road ahead.
        var lights = new SceneObject(engine, "RoadLight", car);
        lights.Transform.LocalPosition = new Vector3(0, 0, -l / 2);
        lights.AddComponent<RoadLight>(r => r.StartWidth = w);
        return car;
    }
}
