/*
 * Builds a synthetic city in a headless host, warms it up and then times single steps while
 * watching this thread's allocations. Main runs the whole benchmark, and Build makes the scene
 * from the counts at the top of the class. The small behaviours below give each engine part steady
 * work: triggers, sequences, physics steps and per-frame updates. ZoneCounter also reports back
 * through a static counter that Main reads before and after measuring.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;

namespace Kerbside.Bench;

/// <summary>
/// Cost of one headless frame of a city-sized scene, and the bytes it allocates once warmed up.
/// Run with: dotnet run -c Release --project bench/Kerbside.Bench [-- frames [buildings]]
/// (238 buildings make the 300 colliders of the standard scene; more show how the trigger pass scales.)
/// </summary>
public static class Program
{
    /// <summary>
    /// 3000 steps of 1/60 s are 50 s of game time.
    /// </summary>
    private const int WarmUp = 3000;
    private const int Objects = 2000;
    /// <summary>
    /// Not a constant, because the second argument replaces it; that must happen before LoadScene,
    /// as Build reads it.
    /// </summary>
    private static int _buildings = 238;
    /// <summary>
    /// Ground, 238 buildings, 50 zones, 10 walkers and the bus make the 300 colliders of the
    /// standard scene.
    /// </summary>
    private const int Zones = 50;
    private const int Walkers = 10;
    private const int Blinkers = 60;
    private const int Counters = 30;

    public static int Main(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
        if (args.Length > 1) _buildings = int.Parse(args[1], CultureInfo.InvariantCulture);
        using var host = new HeadlessHost();
        host.LoadScene("Bench", _ => Build(host.Engine));
        var engine = host.Engine;

        host.Step(WarmUp); // starts, first physics steps, and time for the JIT to settle
        // Counted after the warm-up, when the objects have started and their sequences are
        // running.
        var colliders = engine.Physics.ColliderCount;
        var triggers = engine.Physics.TriggerCount;
        var sequences = engine.Scheduler.RunningCount;
        var objects = Count(host.Scene);

        // Allocated before the allocation baseline is read, so the array does not count against
        // the engine.
        var times = new double[frames];
        var sw = new Stopwatch();
        var enters = ZoneCounter.Enters;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var allocatingFrames = 0;
        var firstAllocating = -1;
        double update = 0, physics = 0, triggerPass = 0;
        for (var i = 0; i < frames; i++)
        {
            // Allocation is compared around each step as well as over the whole run, which shows
            // whether the bytes come from a few frames or from all of them. Frames that allocate
            // nothing leave through the continue below.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            // The engine's own timings are read after each step and summed, then divided by the
            // frame count for the report.
            update += engine.Timings.UpdateMs;
            physics += engine.Timings.PhysicsMs;
            triggerPass += engine.Timings.TriggersMs;
            if (GC.GetAllocatedBytesForCurrentThread() == before) continue;
            allocatingFrames++;
            if (firstAllocating < 0) firstAllocating = i;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;
        enters = ZoneCounter.Enters - enters;

        Array.Sort(times);
        var mean = times.Average();
        // The array is sorted by now. With 5000 frames the median is times[2500] and the 99th
        // percentile times[4950], which leaves 49 samples above it.
        var median = times[frames / 2];
        var p99 = times[(int)(frames * 0.99)];
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("Kerbside headless frame benchmark");
        Console.WriteLine(string.Format(inv, "scene: {0} objects, {1} colliders ({2} triggers), {3} running sequences, 1 rigid body", objects, colliders, triggers, sequences));
        Console.WriteLine(string.Format(inv, "measured: {0} frames of 1/60 s after {1} warm-up frames; {2} trigger enters while measuring", frames, WarmUp, enters));
        Console.WriteLine(string.Format(inv, "frame cost: mean {0:F3} ms, median {1:F3} ms, 99th percentile {2:F3} ms (goal: under 1 ms)", mean, median, p99));
        Console.WriteLine(string.Format(inv, "where a frame goes (mean): update {0:F3} ms, physics {1:F3} ms, trigger pass {2:F3} ms",
            update / frames, physics / frames, triggerPass / frames));
        // A frame stands for 16.67 ms of game time, so a mean of 0.1 ms prints as 167 times real
        // time.
        Console.WriteLine(string.Format(inv, "simulation speed: {0:F0} times real time at 60 frames a second", (1000.0 / 60.0) / mean));
        var which = allocatingFrames == 0 ? "no frame allocated" : string.Format(inv, "{0} frames allocated, the first was frame {1}", allocatingFrames, firstAllocating);
        Console.WriteLine(string.Format(inv, "allocated: {0:F1} bytes per frame ({1} bytes in all, {2}; {3} gen-0 collections) (goal: 0)",
            (double)allocated / frames, allocated, which, gcs));
        return 0;
    }

    /// <summary>
    /// Walks down from each root, so children count as well as roots.
    /// </summary>
    private static int Count(Scene scene)
    {
        var n = 0;
        foreach (var r in scene.Roots) r.Walk(_ => n++);
        return n;
    }

    /// <summary>
    /// Creates all objects through Make, whose counter lets the last loop fill the scene up to its
    /// size. The props must therefore stay last.
    /// </summary>
    private static void Build(Engine e)
    {
        var made = 0;
        SceneObject Make(string name, SceneObject? parent = null)
        {
            made++;
            return new SceneObject(e, name, parent);
        }

        var ground = Make("Ground");
        ground.IsStatic = true;
        // The box is 1 high and centred at -0.5, so its top is at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));

        // The city: blocks of buildings, each with a few details that carry no collider.
        var city = Make("City");
        var random = new Random(7);
        for (var i = 0; i < _buildings; i++)
        {
            var b = Make("Building" + i, city);
            b.IsStatic = true;
            // A grid of 16 x 16 with 25 between centres; each further 256 buildings start a new
            // grid 400 along z. Building 237 is in column 13, row 14, at (135, 4, 160), and
            // building 256 is at (-190, 4, 210).
            b.Transform.Position = new Vector3(-190 + (i % 16) * 25, 4, -190 + (i / 16 % 16) * 25 + i / 256 * 400);
            b.AddComponent<BoxCollider>(c => c.Size = new Vector3(12, 8, 12));
            for (var d = 0; d < 3; d++) Make("Detail" + d, b).Transform.LocalPosition = new Vector3(d, 4, 0);
        }

        // Mission zones along the street the walkers use.
        var zones = Make("Zones");
        for (var i = 0; i < Zones; i++)
        {
            var z = Make("Zone" + i, zones);
            z.IsStatic = true;
            // Zones are 3 wide and 4 apart, so there is a gap of 1 between them. A walker 0.5 wide
            // can leave one before it enters the next, which keeps enters and exits coming.
            z.Transform.Position = new Vector3(-100 + i * 4, 1, 200);
            z.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(3, 2, 3);
            });
            z.AddComponent<ZoneCounter>();
        }

        // People walking through the zones: a solid collider each, moved by a sequence.
        var people = Make("People");
        for (var i = 0; i < Walkers; i++)
        {
            var w = Make("Walker" + i, people);
            w.Transform.Position = new Vector3(-100 + i * 20, 1, 200);
            w.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1.8f, 0.5f));
            // A different phase for each, so the walkers do not move in step.
            w.AddComponent<Walker>(x => x.Phase = i);
        }

        // The bus: a rigid body driving in a circle.
        var bus = Make("Bus");
        // Half the collider's height of 3 is 1.5, so the bus starts 0.1 above the ground.
        bus.Transform.Position = new Vector3(0, 1.6f, 0);
        bus.AddComponent<RigidBody>(rb =>
        {
            rb.Mass = 12000;
            rb.Drag = 0.01f;
        });
        bus.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 3, 11));
        bus.AddComponent<Driver>();

        // Street lights blinking on game-time waits, counters on frame and real-time waits, spinners every frame.
        var lights = Make("Lights");
        for (var i = 0; i < Blinkers; i++)
        {
            var l = Make("Light" + i, lights);
            // The lamp has to be the light's first child, because Blinker switches child 0.
            Make("Lamp", l).AddComponent<MeshRenderer>();
            l.AddComponent<Blinker>(b => b.Period = 0.2 + random.NextDouble());
        }
        var counters = Make("Counters");
        for (var i = 0; i < Counters; i++) Make("Counter" + i, counters).AddComponent<FrameCounter>(c => c.RealTime = i % 2 == 0);

        var canvas = Make("Canvas");
        canvas.AddComponent<Canvas>(c => c.KeyboardNavigation = true);
        for (var i = 0; i < 12; i++)
        {
            var btn = Make("Button" + i, canvas);
            btn.AddComponent<RectTransform>().Anchor(new Vector2(0.1f + i * 0.07f, 0.9f), Vector2.Zero, new Vector2(100, 80));
            btn.AddComponent<Image>();
            btn.AddComponent<Button>();
        }

        // Props with an every-frame behaviour, filling the scene up to its size.
        var props = Make("Props");
        var spinners = 0;
        // The standard scene has 1183 objects by now, so 817 props follow and the first 300 spin.
        // From 443 buildings on the count is already past 2000, and no props or spinners are made.
        while (made < Objects)
        {
            var p = Make("Prop" + made, props);
            if (spinners++ < 300) p.AddComponent<Spinner>();
        }
    }
}

internal sealed class ZoneCounter : Behaviour
{
    /// <summary>
    /// Static, so it sums the enters of all zones; Stays belongs to one zone and goes back to 0 on
    /// an exit.
    /// </summary>
    public static long Enters;
    public long Stays;

    protected override void OnTriggerEnter(Collider other) => Enters++;
    protected override void OnTriggerStay(Collider other) => Stays++;
    protected override void OnTriggerExit(Collider other) => Stays = 0;
}

internal sealed class Walker : Behaviour
{
    public float Phase;

    protected override void OnStart() => StartSequence(Walk());

    /// <summary>
    /// Swings 12 either way round the starting point, once in about 12.6 s. The position is
    /// computed from the start each time and not added to the last one, so it does not drift. The
    /// sequence has no end and resumes once a frame.
    /// </summary>
    private IEnumerator Walk()
    {
        var start = Transform.Position;
        for (var t = Phase; ; t += Time.DeltaTime)
        {
            Transform.Position = start + new Vector3(MathF.Sin(t * 0.5f) * 12, 0, 0);
            yield return null;
        }
    }
}

internal sealed class Driver : Behaviour
{
    private RigidBody? _body;

    protected override void OnStart() => _body = GetComponent<RigidBody>();

    /// <summary>
    /// Sets the velocity at each physics step, turning it by 0.3 rad per second at speed 10, which
    /// makes a circle of about 33 in radius. The vertical part is kept so that falling and landing
    /// stay with the physics. The body is fetched in OnStart, which has to run first.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        var a = (float)Time.GameTime * 0.3f;
        _body!.Velocity = new Vector3(MathF.Cos(a) * 10, _body.Velocity.Y, MathF.Sin(a) * 10);
    }
}

internal sealed class Blinker : Behaviour
{
    public double Period = 0.5;

    protected override void OnStart() => StartSequence(Blink());

    /// <summary>
    /// Toggles the lamp and not the light itself, so the object that runs the sequence stays active
    /// while the lamp is off.
    /// </summary>
    private IEnumerator Blink()
    {
        var lamp = SceneObject.GetChild(0);
        var wait = Wait.Seconds(Period); // one wait object, reused: waits hold no progress
        while (true)
        {
            lamp.SetActive(!lamp.ActiveSelf);
            yield return wait;
        }
    }
}

/// <summary>
/// One class for two kinds of wait: RealTime picks the sequence at the start, and changing it later
/// has no effect.
/// </summary>
internal sealed class FrameCounter : Behaviour
{
    public bool RealTime;
    public long Count;

    protected override void OnStart() => StartSequence(RealTime ? Real() : Frames());

    private IEnumerator Frames()
    {
        while (true)
        {
            Count++;
            yield return Wait.Frame;
        }
    }

    private IEnumerator Real()
    {
        var wait = Wait.RealSeconds(0.1);
        while (true)
        {
            Count++;
            yield return wait;
        }
    }
}

internal sealed class Spinner : Behaviour
{
    /// <summary>
    /// The frame's time is used as the angle, so it turns 1 radian per second whatever the frame
    /// rate.
    /// </summary>
    protected override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
}
