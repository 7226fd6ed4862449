using System.Diagnostics;
using System.Globalization;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Desktop.Bench;

/// <summary>The moments of one drawn frame the bench splits into stages (stopwatch timestamps).</summary>
public readonly record struct DrawTimestamps(long Begin, long SceneDrawn, long HudDrawn, long Captured, long Swapped);

/// <summary>
/// What <c>--bench</c> measures of the desktop loop: each frame's stages and allocations, the pilot that plays,
/// when each scene was first drawn, and the closing figures. The host calls it at a few fixed points of a frame.
/// </summary>
public sealed class BenchSampler
{
    private readonly BenchRecorder _recorder = new();
    private readonly IBenchPilot _pilot;
    private readonly FrameStats _frameTimes = new();
    private readonly FrameStats _workTimes = new();
    private readonly AllocationSampler? _allocations;
    private readonly CoverageWatch _coverage = new();
    private FrameSample _sample;
    private double _captureMs;
    private readonly List<float> _renderScales = new(16384);
    private long _levelPressedAt;
    private long _sceneShownAt;
    private long _benchBytes;

    public BenchSampler(bool autoplay)
    {
        // On the autopilot the bench only watches; otherwise it drives its own fixed tour.
        _pilot = autoplay ? new AutopilotWatch() : new ScriptedDrive();
        _pilot.Pressed += (_, at) => _levelPressedAt = at;
        if (Environment.GetEnvironmentVariable("KERBSIDE_BENCH_ALLOCS") == "1") _allocations = new AllocationSampler();
    }

    /// <summary>The scene drawn last, named in the closing figures.</summary>
    public Scene? DrawnScene { get; private set; }

    /// <summary>Runs one frame of the host and records its stages; <paramref name="frame"/> counts from 1.</summary>
    public void RunFrame(GameHost host, double seconds, int frame)
    {
        var workStart = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        host.RunFrame(seconds);
        var workMs = Stopwatch.GetElapsedTime(workStart).TotalMilliseconds;
        if (frame > 1)
        {
            _workTimes.Add(workMs);
            _frameTimes.Add(seconds * 1000);
        }
        // A frame's time is known only when the next begins: each sample's frame time is its own loop.
        // A screenshot's capture is the tool's time, not the game's.
        _sample.FrameMs = Stopwatch.GetElapsedTime(workStart).TotalMilliseconds - _captureMs;
        _captureMs = 0;
        // What the bench itself allocated in the frame (its drive, its coverage sample) is not the game's.
        _sample.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated - _benchBytes;
        _benchBytes = 0;
        _sample.Collections = GC.CollectionCount(0) - collections;
        var timings = host.Engine.Timings;
        _sample.UpdateMs += timings.UpdateMs;
        _sample.PhysicsMs = timings.PhysicsMs;
        _sample.TriggersMs = timings.TriggersMs;
        // By the wall clock from the scene's first frame: the frame after a load catches up a long step.
        _sample.SceneSeconds = Stopwatch.GetElapsedTime(_sceneShownAt).TotalSeconds;
        if (_settledNoteDue && _sample.SceneSeconds >= SettledSeconds && DrawnScene != null)
        {
            _settledNoteDue = false;
            _recorder.Note(string.Create(CultureInfo.InvariantCulture, $"'{DrawnScene.Name}' {SettledSeconds} s after its first frame: {Memory()}"));
        }
        _recorder.Add(_sample);
        _sample = default;
    }

    /// <summary>After the devices are read: the pilot plays, and the input's time counts with the update.</summary>
    public void Steer(Engine engine, long inputStart)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _pilot.Steer(engine);
        _sample.Driving = _pilot.Driving;
        _coverage.Sample(engine, _pilot.Driving);
        _benchBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        _sample.UpdateMs = Stopwatch.GetElapsedTime(inputStart).TotalMilliseconds;
    }

    /// <summary>A scene loaded but not yet drawn: its own clock starts now, so its loading is not counted against its settled frames.</summary>
    public void SceneLoading() => _sceneShownAt = Stopwatch.GetTimestamp();

    /// <summary>Once a frame is shown: notes when each scene first shows, from the start of the process.</summary>
    public void Drawing(Scene scene, int frame)
    {
        if (ReferenceEquals(scene, DrawnScene)) return;
        DrawnScene = scene;
        _sceneShownAt = Stopwatch.GetTimestamp();
        _allocations?.Start();
        // With the memory then: over a career, what each level change leaves behind shows as a step.
        _recorder.Note(string.Create(CultureInfo.InvariantCulture,
            $"first frame of '{scene.Name}' {BenchRecorder.SinceProcessStart():F0} ms after the process started (frame {frame}), {Memory()}"));
        _settledNoteDue = true;
        if (_levelPressedAt != 0 && scene.Name == "GamePlay")
        {
            _recorder.Note(string.Create(CultureInfo.InvariantCulture, $"first frame of 'GamePlay' {Stopwatch.GetElapsedTime(_levelPressedAt).TotalMilliseconds:F0} ms after the level's button"));
            _levelPressedAt = 0;
        }
    }

    // Long enough for what a scene makes after its first frame (music, materials, shaders) to be made.
    private const int SettledSeconds = 10;
    private bool _settledNoteDue;

    /// <summary>Resident memory, and how much of it the managed heap and the C library's heap hold.</summary>
    private static string Memory()
    {
        using var self = Process.GetCurrentProcess();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"resident {self.WorkingSet64 / 1048576.0:F0} MB (managed {GC.GetTotalMemory(false) / 1048576.0:F0} MB of {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0} committed");
        if (NativeHeap.Read() is { } heap)
            line += string.Create(CultureInfo.InvariantCulture, $", native {heap.InUse / 1048576.0:F0} MB in use and {heap.FreeKept / 1048576.0:F0} free kept");
        return line + ")";
    }

    /// <summary>After a frame is drawn and shown: the renderer's stages, and the uploads and rebuilds it made.</summary>
    public void Drawn(SceneRenderer renderer, in DrawTimestamps at, int uploads, int rebuilds, int width)
    {
        _captureMs = Stopwatch.GetElapsedTime(at.HudDrawn, at.Captured).TotalMilliseconds;
        var p = renderer.Profile;
        _sample.Uploads = uploads;
        _sample.Rebuilds = rebuilds;
        _sample.WalkMs = p.CollectMs;
        _sample.Mirror1Ms = p.Target1Ms;
        _sample.Mirror2Ms = p.Target2Ms;
        // Whatever else Prepare did (uploads, batching) counts with the scene.
        _sample.SceneMs = Stopwatch.GetElapsedTime(at.Begin, at.SceneDrawn).TotalMilliseconds - p.CollectMs - p.Target1Ms - p.Target2Ms;
        _sample.ShadowMs = p.ShadowMs;
        _sample.StaticMs = p.StaticMs;
        _sample.StaticVertices = p.StaticVertices;
        _sample.DynamicVertices = p.DynamicVertices;
        _sample.StaticDraws = p.StaticDraws;
        _sample.DynamicDraws = p.DynamicDraws;
        _sample.HudMs = Stopwatch.GetElapsedTime(at.SceneDrawn, at.HudDrawn).TotalMilliseconds;
        // A screenshot's capture counts in neither.
        _sample.SwapMs = Stopwatch.GetElapsedTime(at.Captured, at.Swapped).TotalMilliseconds;
        if (_pilot.Driving && width > 0) _renderScales.Add(renderer.PictureSize.Width / (float)width);
    }

    /// <summary>The closing figures, written to the log; <paramref name="setting"/> says what was measured.</summary>
    public void Report(GameLog log, string setting)
    {
        log.Line(_frameTimes.Summary("Frame time"));
        log.Line(_workTimes.Summary("Update and draw"));
        _recorder.Note(_pilot.Report);
        _recorder.Note(_coverage.Report);
        if (_renderScales.Count > 0)
        {
            _renderScales.Sort();
            _recorder.Note(string.Create(CultureInfo.InvariantCulture,
                $"render scale while driving: median {_renderScales[_renderScales.Count / 2] * 100:F0} %, lowest {_renderScales[0] * 100:F0} %"));
        }
        using var self = Process.GetCurrentProcess();
        _recorder.Note(string.Create(CultureInfo.InvariantCulture, $"memory: peak resident {self.PeakWorkingSet64 / 1048576.0:F0} MB, at exit {self.WorkingSet64 / 1048576.0:F0} MB"));
        if (_allocations != null)
        {
            foreach (var type in _allocations.Top(15)) _recorder.Note("allocated: " + type);
            _allocations.Dispose();
        }
        log.Line(_recorder.Summary($"'{DrawnScene?.Name}' {setting}"));
    }
}
