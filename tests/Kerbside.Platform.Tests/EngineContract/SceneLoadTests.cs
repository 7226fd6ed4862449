/*
 * Checks when scenes are swapped, how background loads progress or fail, and what outlives a load.
 * Most loading tests use TwoScenes, whose behaviours and build callbacks write to one shared list,
 * so the order of its lines proves the order of events. Background tests hold or await the
 * preparation work explicitly and step the host by hand, which keeps them independent of thread
 * timing. The remaining tests load scenes directly through the host and look at kept objects,
 * build faults and the clock.
 */
using System.Collections;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>Scenes in build order, loads at the end of the frame, background loads and objects kept across loads.</summary>
public class SceneLoadTests
{
    /// <summary>
    /// Requests the load in OnFrame and logs in OnLateFrame, so a line from the same frame shows
    /// that the old scene kept running after the request.
    /// </summary>
    private sealed class LoadsOnThirdFrame : Behaviour
    {
        /// <summary>
        /// An empty target means no load is requested.
        /// </summary>
        public string Target = "";
        public List<string> Lines = new();

        protected internal override void OnFrame()
        {
            // Comparing for equality makes the request once; a later frame in the same scene does
            // not repeat it.
            if (Time.FrameCount == 3 && Target.Length > 0) Scenes.Load(Target);
        }

        protected internal override void OnLateFrame() => Lines.Add($"late {Time.FrameCount} in {SceneObject.Scene.Name}");
    }

    /// <summary>"A" (which loads "B" in its third frame unless told not to) and "B".</summary>
    private static HeadlessHost TwoScenes(List<string> log, EngineOptions? options = null, Func<Action<float>, object?>? prepareB = null, bool aLoadsB = true)
    {
        // The caller owns the host and disposes it. Registration order sets the build indices: "A"
        // is 0 and "B" is 1.
        var host = Kit.Host(options: options);
        host.Engine.Scenes.Register(new SceneDefinition("A", (s, _) =>
        {
            host.Obj("Loader").AddComponent<LoadsOnThirdFrame>(l =>
            {
                l.Target = aLoadsB ? "B" : "";
                l.Lines = log;
            });
        }));
        host.Engine.Scenes.Register(new SceneDefinition("B", (s, prepared) =>
        {
            // The prepared value is what prepareB returned; it is null when there is no
            // preparation, which logs as "nothing".
            log.Add($"built B with {prepared ?? "nothing"}");
            host.Obj("InB").AddComponent<Recorder>(r => r.Sink = log);
        }, prepareB));
        return host;
    }

    [Fact]
    public void LoadReplacesTheSceneAtTheEndOfTheFrame()
    {
        var log = new List<string>();
        using var host = TwoScenes(log);
        host.Load("A");
        // Loading "A" takes frame 1, so these two steps are frames 2 and 3 and the second one
        // triggers the load of "B".
        host.Step(2);
        Assert.Equal("B", host.Scene.Name);
        Assert.Equal(1, host.Scene.BuildIndex);
        // Frame 3 asked for the load and still ran to its end in A.
        Assert.Equal(["late 2 in A", "late 3 in A", "built B with nothing", "InB:created", "InB:enabled"], log);
        Assert.Null(host.Engine.Scenes.KeptScene.Find("Loader"));
        // Creation and enabling happen during the swap, but the start call waits for the new
        // scene's first frame.
        host.Step();
        Assert.Equal("InB:start", log[^1]);
    }

    [Theory]
    [InlineData("B", 1)]
    [InlineData("A", 0)]
    public void LoadByNameOrByBuildIndex(string name, int index)
    {
        // The log is not examined here, and the single frame ends before the loader's third-frame
        // request.
        using var host = TwoScenes([]);
        host.Engine.Scenes.Load(index);
        host.Step();
        Assert.Equal(name, host.Scene.Name);
        Assert.Equal(index, host.Engine.Scenes.IndexOf(name));
    }

    [Fact]
    public void UnknownSceneFailsAtOnce()
    {
        using var host = TwoScenes([]);
        // The calls themselves must throw, with no frame run in between. With two scenes
        // registered, 2 is the first index out of range.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("GamePlay"));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Scenes.Load(2));
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadAsync("Nowhere"));
    }

    [Fact]
    public void BackgroundLoadReportsProgressAndHoldsAtNinetyPercentUntilAllowed()
    {
        var log = new List<string>();
        // The worker sets halfway once it has reported 0.5, then blocks on gate until the test has
        // read that progress. Without the gate it could finish before the step below.
        using var halfway = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        // Preparation must run off the main thread here: gate.Wait would otherwise block the very
        // thread that later sets the gate.
        using var host = TwoScenes(log, new EngineOptions { EchoLogToConsole = false, PrepareScenesOnMainThread = false }, report =>
        {
            report(0.5f);
            halfway.Set();
            gate.Wait();
            report(1f);
            return "the city";
        }, aLoadsB: false);
        host.Load("A");
        var load = host.Engine.Scenes.LoadAsync("B");
        // Set before any frame runs, so the load has no chance to activate early.
        load.AllowSceneActivation = false;

        // The time limit turns a worker that never reports into a failed assertion instead of an
        // endless wait.
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(30)));
        host.Step();
        // Preparation fills the first 0.9 of the progress, so a report of 0.5 shows as 0.5 * 0.9 =
        // 0.45.
        Assert.Equal(0.45f, load.Progress, 1e-6f);

        gate.Set();
        // Waits until the work has ended, so the frames below test the withheld activation and not
        // unfinished preparation.
        Assert.True(((IAsyncResult)load.Work!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)));
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            Assert.Equal(0.9f, load.Progress);
            Assert.False(load.IsDone);
            Assert.Equal("A", host.Scene.Name);
        }

        load.AllowSceneActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("B", host.Scene.Name);
        Assert.Contains("built B with the city", log);
    }

    /// <summary>
    /// A loading panel in miniature: it polls the progress once a frame and allows activation
    /// itself when it reads 0.9.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public List<float> Seen = new();
        public SceneLoad? Load;

        protected internal override void OnStart() => StartSequence(Loadings());

        private IEnumerator Loadings()
        {
            // Puts the load one frame after the start, so the test can see a frame in which Load
            // is still null.
            yield return Wait.Frame;
            Load = Scenes.LoadAsync("B");
            Load.AllowSceneActivation = false;
            while (!Load.IsDone)
            {
                Seen.Add(Load.Progress);
                // Progress stops at 0.9 until activation is allowed, so waiting for 1 here would
                // loop forever.
                if (Load.Progress >= 0.9f) Load.AllowSceneActivation = true;
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void LoaderThatAllowsActivationAtNinetyPercentGetsItsScene()
    {
        using var host = Kit.Host();
        host.Clock.TimeScale = 0; // a loader counts frames, not game time
        Loader loader = null!;
        host.Engine.Scenes.Register(new SceneDefinition("A", (_, _) => loader = host.Obj("Panel").AddComponent<Loader>()));
        host.Engine.Scenes.Register(new SceneDefinition("B", (_, _) => host.Obj("InB"), _ => "prepared"));
        host.Load("A");
        host.Step();
        Assert.Null(loader.Load); // the frame in which the loader starts changes nothing
        host.Step();
        Assert.Equal("B", host.Scene.Name);
        // One reading only: progress is already 0.9 when first read, activation is allowed in that
        // same frame, and the swap at its end removes the loader with scene "A".
        Assert.Equal([0.9f], loader.Seen);
    }

    [Fact]
    public void FailedPreparationIsReportedAndTheSceneStays()
    {
        using var host = TwoScenes([], new EngineOptions { EchoLogToConsole = false, PrepareScenesOnMainThread = false },
            _ => throw new InvalidDataException("bad city map"), aLoadsB: false);
        // Lets the frame carry on after the failure, so the test can inspect the recorded error
        // instead of catching it from Step.
        host.Engine.RethrowErrors = false;
        host.Load("A");
        var load = host.Engine.Scenes.LoadAsync("B");
        load.AllowSceneActivation = false;
        // Waiting on the handle does not rethrow the worker's exception, as Task.Wait would.
        Assert.True(((IAsyncResult)load.Work!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)));
        host.Step();
        Assert.IsType<InvalidDataException>(load.Error);
        // A failed load never counts as done here, so code that polls IsDone must look at Error
        // too.
        Assert.False(load.IsDone);
        Assert.Equal("A", host.Scene.Name);
        Assert.Contains("Error in preparing scene 'B': InvalidDataException: bad city map", host.Log.Lines);
    }

    private sealed class Manager : Behaviour
    {
        public int Frames;
        public int Pings;

        /// <summary>
        /// Keeping the object at creation, while its scene is still being built, protects it before
        /// any later load can remove it.
        /// </summary>
        protected internal override void OnCreated() => Scenes.Keep(SceneObject);

        protected internal override void OnStart()
        {
            StartSequence(Count());
            CallLater(nameof(Ping), 1.0);
        }

        /// <summary>
        /// Public and parameterless because CallLater finds it by name.
        /// </summary>
        public void Ping() => Pings++;

        private IEnumerator Count()
        {
            while (true)
            {
                Frames++;
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveWithTheirSequencesAndDelayedCalls()
    {
        using var host = Kit.Host();
        var log = new List<string>();
        Manager manager = null!;
        host.LoadScene("Boot", _ =>
        {
            var ads = host.Obj("Ads");
            ads.Tag = "Ads";
            manager = ads.AddComponent<Manager>();
            host.Obj("Child", ads);
            host.Obj("Splash").AddComponent<Recorder>(r => r.Sink = log);
        });
        host.Step(10);
        host.LoadScene("Menu", _ => host.Obj("Title"));
        host.Step(10);
        host.LoadScene("GamePlay", _ => host.Obj("Bus"));
        host.Step(50);

        var ads = manager.SceneObject;
        Assert.False(ads.IsDestroyed);
        Assert.True(ads.ActiveInHierarchy);
        Assert.Same(host.Engine.Scenes.KeptScene, ads.Scene);
        Assert.Same(ads, host.Engine.FindWithTag("Ads"));
        Assert.NotNull(host.FindPath("Ads/Child"));
        // 10 + 10 + 50 frames: the sequence misses none across the two loads, and LoadScene itself
        // adds none.
        Assert.Equal(70, manager.Frames);
        // The call is due after about 60 frames of 1/60 s, which falls in the third scene, so the
        // pending call has outlived two loads.
        Assert.Equal(1, manager.Pings);
        Assert.Contains("Splash:destroyed", log);
        Assert.Null(host.Scene.Find("Splash"));
    }

    [Fact]
    public void BuildFaultNamesTheScene()
    {
        using var host = Kit.Host();
        // The builder's own exception is wrapped: the type changes to InvalidOperationException,
        // and the message gains the scene name while keeping the cause's text.
        var ex = Assert.Throws<InvalidOperationException>(() => host.LoadScene("Broken", _ => throw new FormatException("row 3 has no x")));
        Assert.Equal("Building scene 'Broken' failed: row 3 has no x", ex.Message);
    }

    [Fact]
    public void SceneTimeStartsAtZeroWithEveryLoad()
    {
        using var host = Kit.Host();
        host.LoadScene("A", _ => { });
        host.RunSeconds(2);
        host.LoadScene("B", _ => { });
        Assert.Equal(0, host.Clock.SceneTime, 1e-9);
        host.RunSeconds(0.5);
        Assert.Equal(0.5, host.Clock.SceneTime, 1e-6);
        // Game time runs on through the load, 2 + 0.5, while scene time starts again from zero.
        Assert.Equal(2.5, host.Clock.GameTime, 1e-6);
    }
}
