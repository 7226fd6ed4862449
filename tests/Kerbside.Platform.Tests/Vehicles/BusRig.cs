using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Platform.Tests.Vehicles;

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
