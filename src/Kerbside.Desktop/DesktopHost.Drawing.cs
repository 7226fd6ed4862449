using System.Diagnostics;
using System.Globalization;
using Kerbside.Desktop.Bench;
using Kerbside.Desktop.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop;

// Drawing a frame, handing its timings to the bench, and screenshots.
public sealed partial class DesktopHost
{
    private Kerbside.Platform.Scenes.Scene? _sceneBeforeTick;
    private readonly DynamicResolution _resolution = new();
    private Kerbside.Platform.Scenes.Scene? _resolutionScene;

    // Frames stepped one by one (tests) have no real time to hold: they draw at the chosen scale.
    private bool _stepped;

    protected override void Render()
    {
        // A scene loaded at the end of this tick has not started: drawn now, it shows as built (the whole driving
        // overlay) for a frame before its start sets it up. The last picture stays on screen instead.
        if (!ReferenceEquals(Engine.Scenes.ActiveScene, _sceneBeforeTick) && !_captureNow)
        {
            _bench?.SceneLoading();
            _renderer?.Foresee(Engine.Scenes.ActiveScene);
            _ui?.Foresee(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return;
        }
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _renderer!.Shake = Engine.Clock.RealTime < _shakeUntil ? 0.08f : 0f;
        var timing = ChooseRenderScale();
        var t0 = Stopwatch.GetTimestamp();
        var uploads = GpuMeshes.Uploads;
        var rebuilds = _renderer.Batcher.Rebuilds;
        _renderer.Prepare();
        var t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _renderer.DrawToScreen(w, h);
        if (timing == FrameTiming.Finished)
        {
            // What the picture cost, not what the frame cap or vsync makes the frame wait: the driver finishes it
            // first. Waiting on it costs nothing a paced frame was not going to wait anyway.
            Rlgl.DrawRenderBatchActive();
            GlNative.Finish();
            _resolution.Frame(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var t2 = Stopwatch.GetTimestamp();
        _ui!.Draw(w, h);
        var t3 = Stopwatch.GetTimestamp();
        if (_captureNow && _screenshotPath != null && !Capture(_screenshotPath))
        {
            _screenshotFailed = true;
            Console.Error.WriteLine($"kerbside: the screenshot could not be saved to {_screenshotPath}.");
        }
        _captureNow = false;
        if (_saveF12Shot)
        {
            _saveF12Shot = false;
            Capture(NextScreenshotPath());
        }
        var tCaptured = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t4 = Stopwatch.GetTimestamp();
        // Unpaced, the time from one picture shown to the next is the whole frame's cost, with no wait to make.
        if (timing == FrameTiming.Unpaced && _lastShown != 0) _resolution.Frame(Stopwatch.GetElapsedTime(_lastShown, t4).TotalMilliseconds);
        _lastShown = timing == FrameTiming.Unpaced ? t4 : 0;
        DropRaylibScreenshots();
        // Once the picture is on screen, not when its drawing began: a new scene's first frame uploads it all.
        _bench?.Drawing(Engine.Scenes.ActiveScene, _frame);
        // After the stamp: the collection's pause is not the load's.
        ReclaimAfterLoad();
        _bench?.Drawn(_renderer, new DrawTimestamps(t0, t2, t3, tCaptured, t4), GpuMeshes.Uploads - uploads, _renderer.Batcher.Rebuilds - rebuilds, w);
    }

    private Kerbside.Platform.Scenes.Scene? _reclaimedFor;

    // A level's load leaves the scene before it and the city's making behind, and play allocates too little for the
    // collector to come round to them for a long time. A background collection frees them but keeps the memory
    // they stood in (some 100 MB after a level change): resident memory stepped up with the second level and
    // stayed there. Once the new scene's first picture is up, one compacting collection gives it back to the
    // system: a pause of 15-50 ms, once a scene, just after its first picture.
    private void ReclaimAfterLoad()
    {
        if (ReferenceEquals(_reclaimedFor, Engine.Scenes.ActiveScene)) return;
        _reclaimedFor = Engine.Scenes.ActiveScene;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private enum FrameTiming
    {
        None,
        /// <summary>Frames are paced (a cap, vsync): the driver is made to finish, and the drawing is timed.</summary>
        Finished,
        /// <summary>Nothing paces the frames: the time between pictures shown is the cost.</summary>
        Unpaced,
    }

    private long _lastShown;

    /// <summary>Sets the renderer's scale for this frame, and says how dynamic resolution times it.</summary>
    private FrameTiming ChooseRenderScale()
    {
        var display = Engine.Display;
        var chosen = display.RenderScaleFor(Engine.App.QualityLevel) / 100f;
        _renderer!.LargestRenderScale = chosen;
        var dynamic = display.DynamicResolution && !_stepped;
        var fullIsPassFree = !_renderer.PassWanted(chosen);
        _renderer.ReadyThePassAhead = dynamic && fullIsPassFree;
        if (!dynamic)
        {
            _renderer.RenderScale = chosen;
            _lastShown = 0;
            return FrameTiming.None;
        }
        var cap = _options.Bench ? display.FrameCap : display.EffectiveFrameCap;
        var paced = cap > 0 || (display.VSync && display.VSyncWorks);
        // Timed to the driver's finish, a tenth of the frame is left for the game's own work and showing it.
        _resolution.BudgetMs = (paced ? 0.9 : 1.0) * 1000.0 / (cap > 0 ? cap : 60);
        _resolution.MaxScale = chosen;
        // Where the chosen scale needs no final pass, a smaller picture costs the pass on top: the controller
        // leaves the full picture only when it is too slow, and comes back to it warily.
        _resolution.FullIsPassFree = fullIsPassFree;
        if (!ReferenceEquals(_resolutionScene, Engine.Scenes.ActiveScene))
        {
            _resolutionScene = Engine.Scenes.ActiveScene;
            _resolution.Reset();
        }
        _renderer.RenderScale = _resolution.Scale;
        return paced ? FrameTiming.Finished : FrameTiming.Unpaced;
    }

    /// <summary>The renderer, for tests that look into what it drew.</summary>
    internal SceneRenderer? Renderer => _renderer;

    /// <summary>For tests that step frames one by one: the next frame drawn is saved to the screenshot path.</summary>
    internal void CaptureNextFrame() => _captureNow = _screenshotPath != null;

    private string NextScreenshotPath()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(_dataDir, $"screenshot-{stamp}.png");
        // The stamp only resolves seconds, so a second shot within the same second gets -2, the
        // next -3.
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(_dataDir, $"screenshot-{stamp}-{i}.png");
        return path;
    }

    private bool Capture(string path)
    {
        // raylib batches its draw calls; without this flush, shapes still queued would be missing
        // from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        try
        {
            // A bare file name has an empty folder part and needs no folder made.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Line($"Could not save a screenshot to {path}: the folder cannot be made ({ex.Message.TrimEnd('.')}).");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        // The image's pixels are unmanaged memory, so they are freed whether or not the export
        // worked.
        Raylib.UnloadImage(image);
        Engine.Log.Line(ok ? $"Screenshot saved to {path}" : $"Could not save a screenshot to {path}");
        return ok;
    }

    // raylib writes its own F12 picture within a frame or two: look for it only then, not every frame.
    private void DropRaylibScreenshots()
    {
        if (_frame <= _dropShotsUntil) _scratch?.Empty();
    }
}
