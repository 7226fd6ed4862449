using System.Collections;
using System.Numerics;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Platform.Tests;

/// <summary>
/// Small builders shared by the engine tests. Nothing here is static state: every test makes its own host, so the
/// tests of this project run in parallel.
/// </summary>
internal static class Kit
{
    /// <summary>A headless host whose faults in test behaviours fail the test.</summary>
    public static HeadlessHost Host(double frameTime = 1.0 / 60.0, EngineOptions? options = null)
    {
        var host = options == null ? new HeadlessHost() : new HeadlessHost(options);
        host.FrameTime = frameTime;
        host.Engine.RethrowErrors = true;
        return host;
    }

    public static SceneObject Obj(this HeadlessHost host, string name, SceneObject? parent = null, Vector3? at = null)
    {
        var o = new SceneObject(host.Engine, name, parent);
        if (at is { } p) o.Transform.Position = p;
        return o;
    }

    public static BoxCollider Box(this SceneObject o, float size = 1f, bool trigger = false) =>
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(size);
            c.IsTrigger = trigger;
        });

    /// <summary>Runs a routine as a sequence from its behaviour's start event.</summary>
    public static Runner Run(this SceneObject o, Func<Runner, IEnumerator> routine) =>
        o.AddComponent<Runner>(r => r.Routine = routine);

    public static bool Near(Vector3 a, Vector3 b, float eps = 1e-4f) => Vector3.Distance(a, b) <= eps;

    public static bool Near(Quaternion a, Quaternion b, float degrees = 0.01f) => Maths.Angle(a, b) <= degrees;
}

/// <summary>Writes every engine event it receives into a shared log, as "name:event".</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Sink = new();
    public string Label = "";
    public bool Frames;

    private string Me => Label.Length > 0 ? Label : SceneObject.Name;

    protected internal override void OnCreated() => Sink.Add(Me + ":created");
    protected internal override void OnEnabled() => Sink.Add(Me + ":enabled");
    protected internal override void OnDisabled() => Sink.Add(Me + ":disabled");
    protected internal override void OnStart() => Sink.Add(Me + ":start");
    protected internal override void OnDestroyed() => Sink.Add(Me + ":destroyed");

    protected internal override void OnFrame()
    {
        if (Frames) Sink.Add(Me + ":frame");
    }

    protected internal override void OnTriggerEnter(Collider other) => Sink.Add($"{Me}:enter:{other.SceneObject.Name}");
    protected internal override void OnTriggerStay(Collider other) => Sink.Add($"{Me}:stay:{other.SceneObject.Name}");
    protected internal override void OnTriggerExit(Collider other) => Sink.Add($"{Me}:exit:{other.SceneObject.Name}");
}

/// <summary>Starts its routine when it starts; the routine can note frame numbers through <see cref="Mark"/>.</summary>
internal sealed class Runner : Behaviour
{
    public Func<Runner, IEnumerator>? Routine;
    public Sequence? Sequence;
    public List<long> Marks = new();
    public int Pings;

    public void Mark() => Marks.Add(Time.FrameCount);

    protected internal override void OnStart()
    {
        if (Routine != null) Sequence = StartSequence(Routine(this));
    }

    /// <summary>An operation for delayed calls by name.</summary>
    public void Ping() => Pings++;
}

/// <summary>A data directory of its own for one test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kerbside-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still hold a file for a moment; the temp folder is cleaned by the system.
        }
    }
}

/// <summary>A headless host whose devices the test sets before each frame.</summary>
public sealed class InputHost : HeadlessHost
{
    /// <summary>Runs at the start of every frame, where a desktop would read its devices.</summary>
    public Action<InputState>? Devices;

    protected override void ReadInput(InputState input) => Devices?.Invoke(input);
}

/// <summary>A flat test ground with one 12 t bus on it, stepped by the headless host.</summary>
public sealed class BusRig : IDisposable
{
    public InputHost Host { get; } = new();
    public Engine Engine => Host.Engine;
    public CarController Car { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;
    public DrivingControls? Controls { get; private set; }
    public FollowCamera? Camera { get; private set; }
    public SceneObject? Canvas { get; private set; }

    public BusRig(float drag = 0f, bool overlay = false, bool camera = false, Action<Engine>? extra = null)
    {
        Host.LoadScene("BusRig", _ =>
        {
            var ground = new SceneObject(Engine, "Ground") { IsStatic = true };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(12000, 1, 12000));

            var bus = new SceneObject(Engine, "Bus");
            bus.Transform.Position = new Vector3(0, 0.02f, 0);
            Body = bus.AddComponent<RigidBody>(r =>
            {
                r.Mass = 12_000f;
                r.Drag = drag;
                r.CenterOfMass = new Vector3(0, 1.0f, -0.3f);
            });
            bus.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(2.55f, 2.6f, 12f);
                c.Center = new Vector3(0, 1.9f, 0);
            });
            Car = bus.AddComponent<CarController>();

            if (overlay)
            {
                Canvas = new SceneObject(Engine, "Canvas");
                Canvas.AddComponent<Canvas>();
                Controls = DrivingControls.Build(Engine, Canvas);
            }
            if (camera)
            {
                var cam = new SceneObject(Engine, "MainCamera");
                cam.AddComponent<Camera>();
                Camera = cam.AddComponent<FollowCamera>();
            }
            extra?.Invoke(Engine);
        });
        Host.Step();
    }

    public float Kmh => Car.SpeedKmh;
    public Vector3 Position => Car.Transform.Position;
    public float Uprightness => Vector3.Dot(Car.Transform.Up, Vector3.UnitY);

    /// <summary>Starts the engine and waits until it runs, with the bus settled on its springs.</summary>
    public void StartEngine()
    {
        Car.StartEngine();
        Host.RunUntil(() => Car.EngineRunning, 600);
    }

    /// <summary>Sets the bus moving straight ahead at a speed.</summary>
    public void Launch(float kmh)
    {
        Body.Velocity = Car.Transform.Forward * (kmh / 3.6f);
    }

    /// <summary>Holds a speed with a simple throttle controller for some seconds.</summary>
    public void HoldSpeed(float kmh, double seconds, float steer = 0)
    {
        var end = Host.Clock.GameTime + seconds;
        while (Host.Clock.GameTime < end)
        {
            var err = kmh - Kmh;
            Car.ThrottleInput = Math.Clamp(err * 0.3f, -1f, 1f);
            Car.SteerInput = steer;
            Host.Step();
        }
    }

    /// <summary>Steps one frame with keys held down (pressed on the first frame they are held).</summary>
    public void StepWithKeys(int frames, params Key[] keys)
    {
        Host.Devices = input =>
        {
            foreach (var k in keys) input.SetKey(k, true);
        };
        Host.Step(frames);
        Host.Devices = input =>
        {
            foreach (var k in keys) input.SetKey(k, false);
        };
        Host.Step();
        Host.Devices = null;
    }

    /// <summary>Presses a key for one frame and lets it go on the next.</summary>
    public void Tap(Key key) => StepWithKeys(1, key);

    public void Dispose() => Host.Dispose();
}

/// <summary>A headless host with a plain scene, its ad network and a journal of what the network reported.</summary>
internal sealed class AdFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Journal = new();
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    public readonly List<int> CallbackThreads = new();

    public AdFixture(double loadSeconds = 1.0)
    {
        Host.LoadScene("Plain", _ => { });
        Network.LoadSeconds = loadSeconds;
    }

    public AdNetwork Network => Host.Engine.Ads();

    public void Note(string entry)
    {
        CallbackThreads.Add(Environment.CurrentManagedThreadId);
        Journal.Add(entry);
    }

    public InterstitialAd LoadedInterstitial(string unitId = TestUnitIds.Interstitial)
    {
        var ad = Watch(new InterstitialAd(Network, unitId));
        ad.Load(new AdRequest());
        Host.RunUntil(() => ad.IsLoaded, 600);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    public InterstitialAd Watch(InterstitialAd ad)
    {
        ad.Loaded += () => Note("loaded");
        ad.FailedToLoad += e => Note("failed to load: " + e.Message);
        ad.Presented += () => Note("presented");
        ad.FailedToPresent += e => Note("failed to present: " + e.Message);
        ad.ImpressionRecorded += () => Note("impression");
        ad.Paid += v => Note($"paid {v.CurrencyCode} {v.Value}");
        ad.Closed += () => Note("closed");
        return ad;
    }

    public void Dispose() => Host.Dispose();
}
