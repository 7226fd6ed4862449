/*
 * Builds a drivable test ground entirely in code: a ground slab, solid blocks, a box-built bus,
 * the driving overlay and a follow camera. The scene definition calls Build, which makes the
 * ground first, then the bus, then the overlay, and lastly the camera, since that one needs the
 * bus's transform and the driver's seat. BuildBus hangs wheels, lamps and sounds on the bus and
 * hands each to the CarController's lists and properties. The meshes and clips are computed here
 * from sizes and formulas, in metres and seconds, with the bus facing -Z. Once running,
 * DriveTestModes links the mode buttons and the M key to the overlay's control mode and keeps the
 * button colours in step.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Scenes;

/// <summary>
/// A flat test ground for the bus: a few blocks and walls to drive around and into, one bus with its lamps and
/// sounds, the driving overlay (shown, engine off) and the follow camera.
/// </summary>
public static class DriveTestScene
{
    public const string Name = "DriveTest";

    public static SceneDefinition Definition { get; } = new(Name, (scene, _) => Build(scene.Engine));

    /// <summary>What the scene is made of, for tests and tools.</summary>
    public sealed record Parts(SceneObject Bus, CarController Car, DrivingControls Controls, FollowCamera Camera, DriveTestModes Modes);

    /// <summary>
    /// Returns the pieces that tests need to hold; the scene definition discards them. The steps
    /// depend on one another: the overlay needs the canvas, the mode buttons need the component
    /// that receives their clicks, and the camera needs the bus and its seat.
    /// </summary>
    public static Parts Build(Engine engine)
    {
        var ground = new SceneObject(engine, "Ground") { IsStatic = true };
        // The slab is 1 m thick and centred half a metre down, which puts its top at y = 0, the
        // level the other heights are measured from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(1200, 1, 1200));
        ground.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(1200, 1, 1200), new Rgba(0.42f, 0.58f, 0.36f)));

        // A long straight with lane marks, for the top speed.
        var road = new SceneObject(engine, "Road");
        // The road is a picture without a collider, so the bus rests on the ground slab below it.
        // Its 2 cm thickness spans y = 0 to 0.02, which lifts its top clear of the ground's
        // surface so that the two do not flicker.
        road.Transform.Position = new Vector3(0, 0.01f, -300);
        road.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(12, 0.02f, 800), new Rgba(0.3f, 0.31f, 0.33f)));
        for (var i = 0; i < 80; i++)
        {
            var mark = new SceneObject(engine, "Mark" + i, road);
            // Local to the road, whose mesh spans -400 to 400 in z: the 80 marks are centred from
            // -395 to 395, each 4 m long with a 6 m gap. In world terms a mark spans y = 0.025 to
            // 0.035, so it starts 5 mm above the road's top.
            mark.Transform.LocalPosition = new Vector3(0, 0.02f, -395 + i * 10);
            mark.AddComponent<MeshRenderer>(r => r.Mesh = Box(new Vector3(0.2f, 0.01f, 4), new Rgba(0.95f, 0.95f, 0.9f)));
        }

        var blocks = new SceneObject(engine, "Blocks") { IsStatic = true };
        Block(blocks, "Wall", new Vector3(0, 2, -720), new Vector3(40, 4, 1), new Rgba(0.75f, 0.3f, 0.25f));
        Block(blocks, "SideWall", new Vector3(45, 1.5f, -60), new Vector3(1, 3, 60), new Rgba(0.8f, 0.8f, 0.75f));
        Block(blocks, "BlockA", new Vector3(-40, 6, -80), new Vector3(20, 12, 20), new Rgba(0.85f, 0.72f, 0.5f));
        Block(blocks, "BlockB", new Vector3(-40, 9, -140), new Vector3(18, 18, 24), new Rgba(0.55f, 0.65f, 0.8f));
        Block(blocks, "BlockC", new Vector3(40, 5, -180), new Vector3(22, 10, 22), new Rgba(0.7f, 0.5f, 0.6f));
        Block(blocks, "Pillar", new Vector3(20, 2, 40), new Vector3(3, 4, 3), new Rgba(0.9f, 0.85f, 0.3f));
        Block(blocks, "Garage", new Vector3(-25, 2.5f, 40), new Vector3(16, 5, 1), new Rgba(0.6f, 0.6f, 0.62f));

        // The start height of 0.02 matches the road's top, so the wheels' lowest points begin
        // level with the surface that is seen.
        var (bus, car, seat) = BuildBus(engine, new Vector3(0, 0.02f, 0));

        var canvas = new SceneObject(engine, "Canvas");
        canvas.AddComponent<Canvas>(c => c.KeyboardNavigation = false);
        var controls = DrivingControls.Build(engine, canvas);
        var hint = new SceneObject(engine, "Hint", canvas);
        hint.AddComponent<RectTransform>(r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1800, 50)));
        hint.AddComponent<Text>(t =>
        {
            t.Value = "E engine   W/S gas, brake   A/D steer   Space handbrake   L lights   Z/X indicators   K hazard   H horn   C camera   M control mode";
            t.FontSize = 28;
            t.Wrap = false;
        });
        var modes = canvas.AddComponent<DriveTestModes>(m => m.Controls = controls);
        // The order is a rule: entry i stands for mode code i + 1, because Select lights
        // ModeImages[i] when i + 1 equals the code. A new mode needs its place here, its own
        // public method and a wider cycle in OnFrame.
        var names = new[] { ("Buttons", nameof(DriveTestModes.ModeButtons)), ("Wheel", nameof(DriveTestModes.ModeWheel)), ("Tilt", nameof(DriveTestModes.ModeTilt)) };
        for (var i = 0; i < names.Length; i++)
        {
            var o = new SceneObject(engine, "Mode" + names[i].Item1, canvas);
            // Buttons are 160 wide and 170 apart, at x = 30, 200 and 370. These lambdas capture
            // the loop's own i, so they give the right values only when run before i moves on; one
            // kept for later would read names[3] and fail.
            o.AddComponent<RectTransform>(r => r.Anchor(new Vector2(0, 0), new Vector2(30 + i * 170, 90), new Vector2(160, 60)));
            modes.ModeImages.Add(o.AddComponent<Image>(img =>
            {
                img.Color = new Rgba(0.13f, 0.42f, 0.86f);
                img.CornerRadius = 14;
            }));
            // The click target is bound by method name; nameof in the table makes a renamed method
            // a compile error or a followed rename instead of a dead button.
            o.AddComponent<Button>().Bind(modes, names[i].Item2);
            var label = new SceneObject(engine, "Label", o);
            label.AddComponent<RectTransform>(r => r.Stretch());
            label.AddComponent<Text>(t =>
            {
                t.Value = names[i].Item1;
                t.FontSize = 30;
                t.Bold = true;
            });
        }

        var cameraObj = new SceneObject(engine, "MainCamera");
        cameraObj.Transform.Position = new Vector3(0, 5, 14);
        cameraObj.AddComponent<Camera>(c => c.Far = 900);
        var follow = cameraObj.AddComponent<FollowCamera>(f =>
        {
            f.Target = bus.Transform;
            f.CockpitAnchor = seat;
        });
        return new Parts(bus, car, controls, follow, modes);
    }

    /// <summary>
    /// A static obstacle whose collider and mesh share one size, so the bus hits exactly what is
    /// drawn. The position is the box's centre in world terms: to stand on the ground its y must be
    /// half the height, as for BlockB, 18 m high at y = 9.
    /// </summary>
    private static void Block(SceneObject parent, string name, Vector3 position, Vector3 size, Rgba color)
    {
        var o = new SceneObject(parent.Engine, name, parent) { IsStatic = true };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        o.AddComponent<MeshRenderer>(r => r.Mesh = Box(size, color));
    }

    /// <summary>A 12 m city bus made of boxes: body, windows, wheels, lamps and a driver's seat.</summary>
    private static (SceneObject Bus, CarController Car, Transform Seat) BuildBus(Engine engine, Vector3 at)
    {
        var bus = new SceneObject(engine, "Bus");
        bus.Transform.Position = at;
        bus.AddComponent<RigidBody>(r =>
        {
            r.Mass = 12_000f;
            r.Drag = 0.01f;
            // Midway between the axles, which stand at z = -3.3 and 2.7: (-3.3 + 2.7) / 2 = -0.3.
            // Moving the wheels without moving this point would load one axle more than the other.
            r.CenterOfMass = new Vector3(0, 1.0f, -0.3f);
        });
        bus.AddComponent<BoxCollider>(c =>
        {
            // With its centre at y = 1.9 the box spans 0.6 to 3.2, so its underside clears flat
            // ground by 0.6 m and matches the underside of the visible body.
            c.Size = new Vector3(2.55f, 2.6f, 12f);
            c.Center = new Vector3(0, 1.9f, 0);
        });

        Part(bus, "Body", new Vector3(0, 1.75f, 0), new Vector3(2.55f, 2.3f, 12f), new Rgba(0.95f, 0.75f, 0.15f));
        Part(bus, "Roof", new Vector3(0, 3.0f, 0.3f), new Vector3(2.4f, 0.2f, 10.8f), new Rgba(0.92f, 0.92f, 0.9f));
        // Glass is one-sided, so the cockpit view looks out through it.
        var glass = new Rgba(0.15f, 0.22f, 0.3f);
        // The body's sides are at x = 1.275 and its ends at z = 6, so panes at 1.3 and 6.02 lie
        // just outside it. A pane flush with the body would flicker against it, and one further in
        // would be hidden.
        Glass(bus, "WindowsLeft", new Vector3(-1.3f, 2.25f, 0.4f), -Vector3.UnitX, new Vector2(9.6f, 0.9f), glass);
        Glass(bus, "WindowsRight", new Vector3(1.3f, 2.25f, 0.4f), Vector3.UnitX, new Vector2(9.6f, 0.9f), glass);
        Glass(bus, "Windscreen", new Vector3(0, 2.05f, -6.02f), -Vector3.UnitZ, new Vector2(2.3f, 1.4f), glass);
        Glass(bus, "RearWindow", new Vector3(0, 2.4f, 6.02f), Vector3.UnitZ, new Vector2(2.0f, 0.7f), glass);
        Glass(bus, "Door", new Vector3(1.3f, 1.5f, -4.6f), Vector3.UnitX, new Vector2(1.2f, 2.2f), new Rgba(0.2f, 0.28f, 0.35f));
        Part(bus, "BumperFront", new Vector3(0, 0.75f, -6.05f), new Vector3(2.6f, 0.35f, 0.15f), new Rgba(0.2f, 0.2f, 0.22f));
        Part(bus, "BumperRear", new Vector3(0, 0.75f, 6.05f), new Vector3(2.6f, 0.35f, 0.15f), new Rgba(0.2f, 0.2f, 0.22f));

        var car = bus.AddComponent<CarController>();
        // One mesh serves the four wheels. Its radius of 0.5 equals the wheels' local height
        // below, so the tyres touch the bus's own y = 0; change both together.
        var wheelMesh = Cylinder(0.5f, 0.35f, new Rgba(0.12f, 0.12f, 0.13f));
        // Added front left, front right, rear left, rear right, the front being towards -Z. Half
        // the 0.35 width around x = 1.05 reaches 1.225, just inside the body's side at 1.275.
        foreach (var (x, z) in new[] { (-1.05f, -3.3f), (1.05f, -3.3f), (-1.05f, 2.7f), (1.05f, 2.7f) })
        {
            var w = new SceneObject(engine, "Wheel", bus);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            w.AddComponent<MeshRenderer>(r => r.Mesh = wheelMesh);
            car.WheelVisuals.Add(w.Transform);
        }
        var lampOff = new Rgba(0.5f, 0.5f, 0.5f);
        // One pass per side, the places scaled from x: for 0.95 the inner lamps sit at 0.665, the
        // corner indicators at 1.14 and the side indicator at 1.2825, where it stands out of the
        // body's flank. Lamps at z = 6.03 and 0.05 deep start at 6.005, just clear of the body's
        // end.
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            car.HeadLamps.Add(Part(bus, "HeadLamp", new Vector3(x, 1.05f, -6.03f), new Vector3(0.4f, 0.22f, 0.05f), lampOff));
            car.HighBeamLamps.Add(Part(bus, "HighBeam", new Vector3(x * 0.7f, 1.05f, -6.03f), new Vector3(0.2f, 0.22f, 0.05f), lampOff));
            car.BrakeLamps.Add(Part(bus, "BrakeLamp", new Vector3(x, 1.2f, 6.03f), new Vector3(0.35f, 0.3f, 0.05f), lampOff));
            car.ReverseLamps.Add(Part(bus, "ReverseLamp", new Vector3(x * 0.7f, 1.2f, 6.03f), new Vector3(0.15f, 0.2f, 0.05f), lampOff));
            // The bus faces -Z with Y up, so negative x is its left. Both passes fill the list of
            // their own side with three lamps.
            var side = x < 0 ? car.LeftIndicatorLamps : car.RightIndicatorLamps;
            side.Add(Part(bus, "IndicatorFront", new Vector3(x * 1.2f, 1.35f, -6.03f), new Vector3(0.2f, 0.15f, 0.05f), lampOff));
            side.Add(Part(bus, "IndicatorRear", new Vector3(x * 1.2f, 1.55f, 6.03f), new Vector3(0.2f, 0.15f, 0.05f), lampOff));
            side.Add(Part(bus, "IndicatorSide", new Vector3(x * 1.35f, 1.1f, -5.2f), new Vector3(0.05f, 0.1f, 0.3f), lampOff));
        }

        car.EngineSound = Sound(bus, "EngineSound", EngineClip(), 0.5f);
        car.HornSound = Sound(bus, "HornSound", HornClip(), 0.8f);
        car.IndicatorSound = Sound(bus, "IndicatorSound", TickClip(), 0.6f);
        car.StartSound = Sound(bus, "StartSound", StarterClip(), 0.7f);

        var seat = new SceneObject(engine, "DriverSeat", bus);
        // Inside the body box, to the left and a metre behind the windscreen. The box's faces and
        // the panes are wound to face outward, so they do not block the view from here.
        seat.Transform.LocalPosition = new Vector3(-0.75f, 2.35f, -5.0f);
        seat.Transform.LocalEulerAngles = new Vector3(-4, 0, 0);
        return (bus, car, seat.Transform);
    }

    /// <summary>
    /// The position is local to the parent, unlike Block's. The mesh is plain white and the colour
    /// sits in Tint, so a lamp can change colour through the returned renderer without a new mesh.
    /// </summary>
    private static MeshRenderer Part(SceneObject parent, string name, Vector3 position, Vector3 size, Rgba color)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        o.Transform.LocalPosition = position;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Box(size, Rgba.White);
            r.Tint = color;
        });
    }

    private static void Glass(SceneObject parent, string name, Vector3 position, Vector3 outward, Vector2 size, Rgba color)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Pane(outward, size);
            r.Tint = color;
        });
    }

    private static SoundSource Sound(SceneObject parent, string name, AudioClip clip, float volume)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        return o.AddComponent<SoundSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
        });
    }

    // Meshes: flat-shaded boxes and wheels.

    public static MeshData Box(Vector3 size, Rgba color)
    {
        // Multiplying an axis by the half size keeps just that axis's extent, with its sign. For
        // size (2, 4, 6) the +X face has its centre at (1, 0, 0), du = (0, 0, -3) and dv = (0, 2,
        // 0), so its first corner is (1, -2, 3).
        var h = size / 2;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var b = pos.Count;
            pos.Add(c - du - dv);
            pos.Add(c + du - dv);
            pos.Add(c + du + dv);
            pos.Add(c - du + dv);
            // Corners are not shared between faces, because each needs its own face's normal for
            // hard edges: 24 vertices and 36 indices in a box.
            for (var i = 0; i < 4; i++) nrm.Add(n);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        // Each face's u x v is its outward normal, so triangles wind counter-clockwise seen from outside.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new MeshData(pos.ToArray(), nrm.ToArray(), Enumerable.Repeat(color, pos.Count).ToArray(), idx.ToArray(), "box");
    }

    /// <summary>One quad facing outward (seen from that side only), its size across and up.</summary>
    public static MeshData Pane(Vector3 outward, Vector2 size)
    {
        // The direction may have any length but must be level and not zero. Straight up or down
        // makes the cross product zero and the pane collapses to a line; a zero vector normalises
        // to NaN.
        var n = Vector3.Normalize(outward);
        var up = Vector3.UnitY;
        var across = Vector3.Cross(up, n); // with up, gives the outward normal: counter-clockwise from outside
        // For the windscreen, outward is -Z, so across is -X: with size (2.3, 1.4), du is (-1.15,
        // 0, 0) and dv is (0, 0.7, 0).
        var du = across * (size.X / 2);
        var dv = up * (size.Y / 2);
        Vector3[] pos = [-du - dv, du - dv, du + dv, -du + dv];
        return new MeshData(pos, [n, n, n, n], [Rgba.White, Rgba.White, Rgba.White, Rgba.White], [0, 1, 2, 0, 2, 3], "pane");
    }

    /// <summary>A wheel: a twelve-sided drum around the X axis, with a lighter hub face.</summary>
    public static MeshData Cylinder(float radius, float width, Rgba color)
    {
        const int sides = 12;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Rgba>();
        var idx = new List<int>();
        var hw = width / 2;
        Vector3 Rim(int i, float x)
        {
            // Point i lies i * 30 degrees round from the top towards +Z. Point 12 falls back on
            // point 0, which closes the ring.
            var a = i * 2 * MathF.PI / sides;
            return new Vector3(x, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        for (var i = 0; i < sides; i++)
        {
            var a0 = Rim(i, -hw);
            var a1 = Rim(i + 1, -hw);
            var b0 = Rim(i, hw);
            var b1 = Rim(i + 1, hw);
            // The angle halfway along the side, 15 degrees for the first, gives all four corners
            // one normal, so the tread shades as flat facets.
            var mid = (i + 0.5f) * 2 * MathF.PI / sides;
            var n = new Vector3(0, MathF.Cos(mid), MathF.Sin(mid));
            var b = pos.Count;
            pos.AddRange([a0, b0, b1, a1]);
            for (var k = 0; k < 4; k++)
            {
                nrm.Add(n);
                col.Add(color);
            }
            // The corners run left, right, right, left, which seen from outside is clockwise;
            // taking b + 2 before b + 1 turns the triangles to face outward.
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        var hub = Rgba.Lerp(color, Rgba.White, 0.45f);
        foreach (var side in new[] { -1f, 1f })
        {
            var c = pos.Count;
            pos.Add(new Vector3(side * hw, 0, 0));
            nrm.Add(new Vector3(side, 0, 0));
            col.Add(hub);
            // Thirteen points for twelve sides: the last triangle uses c + 2 + 11 = c + 13, the
            // repeated first point.
            for (var i = 0; i <= sides; i++)
            {
                // Scaling y and z but not x shrinks the ring to 55 per cent of the radius while it
                // stays in the wheel's side plane.
                pos.Add(Rim(i, side * hw) * new Vector3(1, 0.55f, 0.55f));
                nrm.Add(new Vector3(side, 0, 0));
                // Points 0, 3, 6 and 9 (and 12, which repeats 0) take the tyre's colour, so the
                // hub shows four dark marks that make its turning visible.
                col.Add(i % 3 == 0 ? color : hub);
            }
            for (var i = 0; i < sides; i++)
            {
                // The angle runs from +Y to +Z, which is counter-clockwise seen from +X. The left
                // face is seen from the other side, so its triangles swap two corners; the
                // sidewall below does the same.
                if (side > 0) idx.AddRange([c, c + 1 + i, c + 2 + i]);
                else idx.AddRange([c, c + 2 + i, c + 1 + i]);
            }
            // The tyre's sidewall between hub and rim.
            var r0 = pos.Count;
            for (var i = 0; i <= sides; i++)
            {
                // The inner ring is added again rather than shared with the hub, since these
                // vertices carry the tyre's colour and would otherwise blend with the hub's.
                // Points go in pairs, inner then outer, so side i starts at r0 + 2 * i.
                pos.Add(Rim(i, side * hw) * new Vector3(1, 0.55f, 0.55f));
                pos.Add(Rim(i, side * hw));
                nrm.Add(new Vector3(side, 0, 0));
                nrm.Add(new Vector3(side, 0, 0));
                col.Add(color);
                col.Add(color);
            }
            for (var i = 0; i < sides; i++)
            {
                var q = r0 + i * 2;
                if (side > 0) idx.AddRange([q, q + 1, q + 3, q, q + 3, q + 2]);
                else idx.AddRange([q, q + 3, q + 1, q, q + 2, q + 3]);
            }
        }
        return new MeshData(pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray(), "wheel");
    }

    // Sounds, synthesised.

    private const int Rate = 22050;

    /// <summary>
    /// Samples the wave at t = i / Rate, from 0 to just short of the length. A part sample is
    /// dropped: 0.05 s gives 1102 samples out of 1102.5. Values beyond -1 to 1 are cut off, so a
    /// wave that is too loud distorts.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, Func<float, float> wave)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(wave(i / (float)Rate), -1f, 1f);
        return new AudioClip(name, Rate, s);
    }

    /// <summary>A diesel-like loop: a low pulse train with its harmonics; whole periods so the loop is seamless.</summary>
    private static AudioClip EngineClip() => Clip("engine", 1f, t =>
    {
        // The phase within one of 40 pulses a second, from 0 up to 1. Each pulse jumps to 0.55 and
        // decays towards -0.25. The 40, 80 and 120 Hz parts all complete whole periods in the 1 s
        // clip; a new pitch or length must keep that or the loop clicks.
        var p = t * 40f % 1f;
        var pulse = MathF.Exp(-p * 9f) * 0.8f - 0.25f;
        return pulse * 0.6f + 0.2f * MathF.Sin(2 * MathF.PI * 80 * t) + 0.1f * MathF.Sin(2 * MathF.PI * 120 * t);
    });

    /// <summary>
    /// Two square waves, at most 0.65 together, so nothing is clipped. Both pitches are whole
    /// numbers of hertz, so the one-second clip ends where its waves begin again.
    /// </summary>
    private static AudioClip HornClip() => Clip("horn", 1f, t =>
        0.35f * MathF.Sign(MathF.Sin(2 * MathF.PI * 370 * t)) + 0.3f * MathF.Sign(MathF.Sin(2 * MathF.PI * 465 * t)));

    /// <summary>
    /// The decay has reached e^-8, about 0.0003, at 0.05 s, so the cut at the clip's end is not
    /// heard.
    /// </summary>
    private static AudioClip TickClip() => Clip("tick", 0.05f, t => MathF.Exp(-t * 160f) * MathF.Sin(2 * MathF.PI * 1800 * t));

    private static AudioClip StarterClip() => Clip("starter", 1f, t =>
    {
        // The pitch heard is the rate of change of (55 + 30t) * t, which is 55 + 60t: it climbs
        // from 55 to 115 Hz, not to 85. The second factor swings the loudness between 0.2 and 1
        // nine times a second.
        var whirr = 0.4f * MathF.Sin(2 * MathF.PI * (55 + 30 * t) * t) * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 9 * t));
        // Full volume until t = 0.75, then a straight fade to zero at 1 s; at t = 0.9 the factor
        // is 0.4.
        return whirr * MathF.Min(1, (1 - t) * 4);
    });
}

/// <summary>The test ground's control-mode buttons (and the M key, which cycles them).</summary>
public sealed class DriveTestModes : Behaviour
{
    public DrivingControls? Controls { get; set; }
    public List<Image> ModeImages { get; set; } = new();

    public void ModeButtons() => Select(1);
    public void ModeWheel() => Select(2);
    public void ModeTilt() => Select(3);

    /// <summary>
    /// Buttons, the M key and the start all come through here, so the overlay's mode and the lit
    /// button change together. Codes run from 1 to 3; another code would light no button. Without
    /// Controls the colours still change.
    /// </summary>
    private void Select(int code)
    {
        Controls?.SetMode(code);
        for (var i = 0; i < ModeImages.Count; i++)
            ModeImages[i].Color = i + 1 == code ? new Rgba(1f, 0.76f, 0.12f) : new Rgba(0.13f, 0.42f, 0.86f);
    }

    /// <summary>
    /// Sends the overlay's current mode back to it, so that the matching button is lit from the
    /// start; without an overlay the Buttons mode is assumed.
    /// </summary>
    protected override void OnStart() => Select((int)(Controls?.Mode ?? ControlMode.Buttons));

    protected override void OnFrame()
    {
        // Steps 1 to 2, 2 to 3 and 3 back to 1. The current mode is read from the overlay, not
        // stored here, so the cycle goes on from a mode set elsewhere.
        if (Controls != null && Input.WasPressed(Key.M)) Select((int)Controls.Mode % 3 + 1);
    }
}
