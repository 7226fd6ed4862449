using Kerbside.Platform.Advertising;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;
namespace Kerbside.Platform.Hosting;

public sealed class EngineOptions
{
    /// <summary>Where prefs.json and kerbside.log live; null keeps both in memory.</summary>
    public string? DataDirectory { get; init; }
    public bool EchoLogToConsole { get; init; } = true;
    public int RandomSeed { get; init; } = Environment.TickCount;

    /// <summary>Written to the log file first thing in each run (the build's name and version), not echoed.</summary>
    public string? LogHeader { get; init; }

    /// <summary>Runs scene preparation inline instead of on a worker thread (tests, for exact repeatability).</summary>
    public bool PrepareScenesOnMainThread { get; init; }
}

/// <summary>Milliseconds of one engine tick: behaviours and the rest, the physics simulation, the trigger pass.</summary>
public readonly record struct FrameTimings(double UpdateMs, double PhysicsMs, double TriggersMs)
{
    internal static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
}

/// <summary>
/// The one owner of the frame loop, with every subsystem built in. A host (headless or desktop) feeds it input and
/// real time, then draws. Frame order: UI events, physics steps (physics-step events, forces, simulation, drag,
/// triggers), every-frame events, sequences and delayed calls, late frame, destruction and scene loads.
/// </summary>
public sealed class GameEngine : Engine
{
    public GameEngine(EngineOptions? options = null)
        : base((options ??= new EngineOptions()).DataDirectory, options.EchoLogToConsole, options.LogHeader, options.RandomSeed, options.PrepareScenesOnMainThread)
    {
        Options = options;
        Physics = new PhysicsWorld(ErrorSink, Versions);
        Ui = new UiSystem(Scenes, Bindings, Versions);
        Audio = new AudioMixer();
        Provide(Physics);
        Provide(Ui);
        Provide(Audio);
    }

    public EngineOptions Options { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioMixer Audio { get; }

    /// <summary>Which vehicle the player drives, with its overlay and camera.</summary>
    public VehicleRegistry Vehicles() => VehicleAccess.Vehicles(this);

    /// <summary>The house-ad network, made when first asked for.</summary>
    public AdNetwork Ads() => AdAccess.Ads(this);

    /// <summary>Where the last frame's simulation time went, for benchmarks.</summary>
    public FrameTimings Timings;

    /// <summary>One frame of the game, given the real seconds since the last one.</summary>
    public void Tick(double realSeconds)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Physics.OverlapTicks = 0;
        long physics = 0;
        Clock.BeginFrame(realSeconds);
        Audio.Advance(Clock.RealDeltaTime);

        Lifecycle.RunPendingStarts();
        Ui.Process(Input, Clock.RealTime, Display.OnScreenControls);

        Lifecycle.RunPendingStarts();
        var steps = 0;
        while (Clock.PhysicsDebt + 1e-9 >= Clock.FixedStep && steps < 8)
        {
            Clock.PhysicsDebt -= Clock.FixedStep;
            steps++;
            Order.ForEachLive(FrameEvent.PhysicsStep, static b => b.OnPhysicsStep());
            var before = System.Diagnostics.Stopwatch.GetTimestamp();
            Physics.Step(Clock.FixedStep);
            physics += System.Diagnostics.Stopwatch.GetTimestamp() - before;
        }
        if (steps == 8) Clock.PhysicsDebt = 0;

        Lifecycle.RunPendingStarts();
        Order.ForEachLive(FrameEvent.Frame, static b => b.OnFrame());
        Scheduler.Resume();
        Lifecycle.RunPendingStarts();
        Order.ForEachLive(FrameEvent.LateFrame, static b => b.OnLateFrame());
        Audio.Sync(Prefs);
        RaiseFrameEnding();

        Lifecycle.RunPendingDestroys();
        Scenes.EndOfFrame();
        Prefs.Tick(Clock.RealTime);
        var total = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        Timings = new FrameTimings(
            FrameTimings.Ms(total - physics),
            FrameTimings.Ms(physics - Physics.OverlapTicks),
            FrameTimings.Ms(Physics.OverlapTicks));
    }

    private protected override void DisposeSubsystems() => Physics.Dispose();
}
