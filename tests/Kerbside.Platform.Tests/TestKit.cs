using System.Collections;
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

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
