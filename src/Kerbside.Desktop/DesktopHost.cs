using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Desktop.Audio;
using Kerbside.Desktop.Bench;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Lifetime;
using Kerbside.Desktop.Rendering;
using Kerbside.Desktop.Ui;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Ui;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The game in a window: raylib for the window, drawing, input and sound. The frame loop is the engine's; this
/// host plugs in the devices and the renderer.
/// </summary>
public sealed class DesktopHost : GameHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly LaunchOptions _options;
    private readonly string _dataDir;
    private readonly string? _screenshotPath;
    private readonly FrameStats _frameTimes = new();
    private readonly FrameStats _workTimes = new();
    private DeviceReader? _devices;
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private Fonts? _fonts;
    private RaylibAudioOutput? _audio;
    private bool _focused = true;
    private bool _saveF12Shot;
    private bool _captureNow;
    private int _frame;
    private int _dropShotsUntil;
    private int _targetFps = -1;
    private bool _msaa;
    private string? _glRenderer;
    private int _appliedQuality = -1;
    private ScratchFolder? _scratch;
    private string? _startDir;
    private bool _screenshotFailed;
    private readonly BenchRecorder? _bench;
    private readonly IBenchPilot? _pilot;
    private FrameSample _sample;
    private double _captureMs;
    private long _levelPressedAt;
    private AllocationSampler? _allocations;
    private Kerbside.Platform.Scenes.Scene? _drawnScene;
    private long _sceneShownAt;

    public DesktopHost(EngineOptions engineOptions, LaunchOptions options, string dataDirectory) : base(engineOptions)
    {
        _options = options;
        _dataDir = dataDirectory;
        _screenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        if (options.Quality is { } quality) Engine.App.QualityLevel = quality;
        if (options.Bench)
        {
            _bench = new BenchRecorder();
            // On the autopilot the bench only watches; otherwise it drives its own fixed tour.
            _pilot = options.Autoplay ? new AutopilotWatch() : new ScriptedDrive();
            _pilot.Pressed += op =>
            {
                if (op == "SelectLevel") _levelPressedAt = Stopwatch.GetTimestamp();
            };
            if (Environment.GetEnvironmentVariable("KERBSIDE_BENCH_ALLOCS") == "1") _allocations = new AllocationSampler();
        }
    }

    /// <summary>Signals that ask the game to stop; the loop ends as if the window were closed.</summary>
    public StopSignals? Stop { get; init; }

    /// <summary>This run holds the data folder, so scratch folders left there by killed runs are its to clear.</summary>
    public bool OwnsDataDirectory { get; init; }

    /// <summary>A recording taping the frames, or a replay feeding them.</summary>
    public Kerbside.Content.Autopilot.ISessionTape? Tape { get; set; }

    /// <summary>Where the font and other shipped files are.</summary>
    public static string AssetDirectory => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Why no window can open here, or null when a display looks available.</summary>
    public static string? NoDisplayReason() => Display.Value;

    // Asked once per process: the answer does not change while it runs.
    private static readonly Lazy<string?> Display = new(() => DisplayCheck.Problem(Environment.GetEnvironmentVariable));

    /// <summary>Opens the window and runs frames until the game quits, the window closes or a stop is reached.</summary>
    public int Run()
    {
        if (!OpenWindow()) return 1;
        try
        {
            Loop();
        }
        finally
        {
            CloseWindow();
        }
        if (Stop?.StopLine is { } line) Engine.Log.Line(line);
        if (_bench != null)
        {
            Engine.Log.Line(_frameTimes.Summary("Frame time"));
            Engine.Log.Line(_workTimes.Summary("Update and draw"));
            if (_pilot != null) _bench.Note(_pilot.Report);
            using var self = Process.GetCurrentProcess();
            _bench.Note(string.Create(CultureInfo.InvariantCulture, $"memory: peak resident {self.PeakWorkingSet64 / 1048576.0:F0} MB, at exit {self.WorkingSet64 / 1048576.0:F0} MB"));
            var (w, h) = _options.Size ?? (DefaultWidth, DefaultHeight);
            if (_allocations != null)
            {
                foreach (var type in _allocations.Top(15)) _bench.Note("allocated: " + type);
                _allocations.Dispose();
            }
            Engine.Log.Line(_bench.Summary(string.Create(CultureInfo.InvariantCulture,
                $"'{_drawnScene?.Name}' at quality {Engine.App.QualityLevel}, {w}x{h}, {_glRenderer ?? "unknown OpenGL"}, anti-aliasing {(_msaa ? "on" : "off")}")));
        }
        return _screenshotFailed ? 1 : 0;
    }

    /// <summary>Opens the window without running the loop, for tests that step frames one by one.</summary>
    internal bool Open() => OpenWindow();

    /// <summary>One frame of the loop at a fixed frame time.</summary>
    internal void Step(double seconds = 1.0 / 60)
    {
        _frame++;
        RunFrame(seconds);
    }

    internal void Close() => CloseWindow();

    private bool OpenWindow()
    {
        // raylib's own F12 screenshot writes into the working directory it saw at start: point that at a scratch
        // folder of our own, and save our own screenshots into the data directory instead.
        _scratch = ScratchFolder.Create(_dataDir, OwnsDataDirectory);
        if (_scratch != null)
        {
            _startDir = Environment.CurrentDirectory;
            Environment.CurrentDirectory = _scratch.Path;
        }

        NativeLog.Install(Engine.Log);
        var display = Engine.Display;
        // The command line wins over what was remembered; it is remembered in turn.
        if (_options.Fullscreen) display.Fullscreen = true;
        else if (_options.Windowed) display.Fullscreen = false;
        if (_options.Size is { } asked) display.SetSize(asked.Width, asked.Height);
        // The window opens without the multisample hint: a framebuffer made with samples keeps them even with
        // multisampling switched off, and a software renderer pays for each sample on every fill. Only a hardware
        // driver gets the window made again with them.
        if (!CreateWindow(false))
        {
            Console.Error.WriteLine("kerbside: the window could not be opened (no usable display or OpenGL 3.3); use --headless to run without a window.");
            RestoreDirectory();
            return false;
        }
        _glRenderer = GlNative.Renderer();
        if (_glRenderer is { } gl && GlNative.IsSoftware(gl))
            Engine.Log.Line($"Software OpenGL ({gl}): anti-aliasing is off.");
        else
        {
            Raylib.CloseWindow();
            _msaa = CreateWindow(true);
            if (!_msaa && !CreateWindow(false))
            {
                Console.Error.WriteLine("kerbside: the window could not be opened again with anti-aliasing.");
                RestoreDirectory();
                return false;
            }
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        AppIconImage.SetOnWindow();
        Raylib.SetWindowMinSize(320, 180);
        FitToScreen();
        if (display.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _appliedDisplay = display.Version;
        Canvas.UiScale = display.UiScale;
        display.Save(Engine.Prefs);

        GamepadMappings.Load(Engine.Log, Environment.GetEnvironmentVariable);
        _devices = new DeviceReader(Engine.Log);
        _renderer = new SceneRenderer(Engine);
        _fonts = new Fonts(AssetDirectory, Engine.Log.Line);
        _ui = new UiRenderer(Engine, _fonts, _renderer);
        _audio = new RaylibAudioOutput(Engine.Log);
        Engine.Audio.Output = _audio;
        Engine.App.Vibrated += OnVibrate;
        return true;
    }

    private bool CreateWindow(bool msaa)
    {
        var display = Engine.Display;
        var flags = ConfigFlags.ResizableWindow;
        if (display.VSync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var (w, h) = display.Width > 0 ? (display.Width, display.Height) : (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(w, h, "Kerbside");
        return Raylib.IsWindowReady();
    }

    private void Loop()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var stopFrames = _options.Frames ?? (_options.Seconds == null && _screenshotPath != null ? LaunchOptions.DefaultScreenshotFrames : (int?)null);
        var stopSeconds = _options.Seconds;
        while (!Raylib.WindowShouldClose() && !Engine.App.QuitRequested && Stop?.Requested != true)
        {
            ApplyDisplay();
            ApplyFrameRate();
            ApplyQuality();
            var now = clock.Elapsed.TotalSeconds;
            var dt = _frame == 0 ? 1.0 / 60 : now - last;
            last = now;
            if (Tape != null) dt = Tape.FrameTime(Engine.Clock.FrameCount + 1, dt);
            _frame++;
            var lastFrame = (stopFrames is { } n && _frame >= n) || (stopSeconds is { } s && now >= s);
            _captureNow = lastFrame && _screenshotPath != null;
            var workStart = clock.Elapsed.TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            RunFrame(dt);
            var workEnd = clock.Elapsed.TotalMilliseconds;
            if (_frame > 1 && _options.Bench)
            {
                _workTimes.Add(workEnd - workStart);
                _frameTimes.Add(dt * 1000);
            }
            if (_bench != null)
            {
                // A frame's time is known only when the next begins: each sample's frame time is its own loop.
                // A screenshot's capture is the tool's time, not the game's.
                _sample.FrameMs = clock.Elapsed.TotalMilliseconds - workStart - _captureMs;
                _captureMs = 0;
                _sample.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                _sample.Collections = GC.CollectionCount(0) - collections;
                _sample.UpdateMs += Engine.Timings.UpdateMs;
                _sample.PhysicsMs = Engine.Timings.PhysicsMs;
                _sample.TriggersMs = Engine.Timings.TriggersMs;
                // By the wall clock from the scene's first frame: the frame after a load catches up a long step.
                _sample.SceneSeconds = Stopwatch.GetElapsedTime(_sceneShownAt).TotalSeconds;
                _bench.Add(_sample);
                _sample = default;
            }
            if (lastFrame) break;
        }
    }

    private void ApplyQuality()
    {
        var q = Engine.App.QualityLevel;
        if (q == _appliedQuality) return;
        _appliedQuality = q;
        // Anti-aliasing belongs to the highest quality; the other levels save the GPU the samples.
        if (_msaa) GlNative.SetMultisample(q >= 2);
    }

    private int _appliedDisplay = -1;
    private (int X, int Y) _lastPlace;

    /// <summary>
    /// Puts the window where it was left, when that is on a screen, and lists the window sizes this screen takes.
    /// A remembered size larger than the screen is brought down to fit.
    /// </summary>
    private void FitToScreen()
    {
        var display = Engine.Display;
        var monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        if (sw > 0 && sh > 0)
        {
            display.Sizes.Clear();
            foreach (var size in DisplaySettings.CommonSizes)
                if (size.Width <= sw && size.Height <= sh) display.Sizes.Add(size);
            if (!display.Sizes.Contains((sw, sh))) display.Sizes.Add((sw, sh));
            display.Sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
            if (Raylib.GetScreenWidth() > sw || Raylib.GetScreenHeight() > sh) Raylib.SetWindowSize(Math.Min(Raylib.GetScreenWidth(), sw), Math.Min(Raylib.GetScreenHeight(), sh));
        }
        if (display.Position is { } p && OnSomeMonitor(p.X, p.Y)) Raylib.SetWindowPosition(p.X, p.Y);
        var at = Raylib.GetWindowPosition();
        _lastPlace = ((int)at.X, (int)at.Y);
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var o = Raylib.GetMonitorPosition(m);
            if (x >= o.X && y >= o.Y && x < o.X + Raylib.GetMonitorWidth(m) - 64 && y < o.Y + Raylib.GetMonitorHeight(m) - 64) return true;
        }
        return false;
    }

    /// <summary>Applies what the display settings changed, and remembers the window's size and place as the player leaves them.</summary>
    private void ApplyDisplay()
    {
        var display = Engine.Display;
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!borderless)
        {
            if (Raylib.IsWindowResized()) display.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var at = Raylib.GetWindowPosition();
            var place = ((int)at.X, (int)at.Y);
            if (place != _lastPlace)
            {
                _lastPlace = place;
                display.SetPosition(place.Item1, place.Item2);
                display.Save(Engine.Prefs);
            }
        }
        if (display.Version == _appliedDisplay) return;
        _appliedDisplay = display.Version;
        if (display.Fullscreen != borderless) Raylib.ToggleBorderlessWindowed();
        else if (!borderless && display.Width > 0 && (display.Width != Raylib.GetScreenWidth() || display.Height != Raylib.GetScreenHeight()))
            Raylib.SetWindowSize(display.Width, display.Height);
        if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Canvas.UiScale = display.UiScale;
        _targetFps = -1;
        display.Save(Engine.Prefs);
    }

    private void ApplyFrameRate()
    {
        // The player's cap wins over the game's own wish (0: synced to the display).
        var fps = Engine.Display.FrameCap > 0 ? Engine.Display.FrameCap : Engine.App.TargetFrameRate;
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    protected override void ReadInput(InputState input)
    {
        var inputStart = Stopwatch.GetTimestamp();
        ReadDevices(input);
        if (_pilot != null)
        {
            _pilot.Steer(Engine);
            _sample.Driving = _pilot.Driving;
            _sample.UpdateMs = Stopwatch.GetElapsedTime(inputStart).TotalMilliseconds;
        }
    }

    private void ReadDevices(InputState input)
    {
        var frame = Engine.Clock.FrameCount + 1;
        var focused = Raylib.IsWindowFocused();
        if (Tape != null) focused = Tape.Focus(frame, focused);
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused) input.ReleaseAll();
            Engine.App.SetWindowFocus(focused);
        }
        // The app is in the background only while its window is minimised or hidden, not whenever it loses focus.
        Engine.App.SetForeground(!Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden());
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Engine.Display.Fullscreen = !Engine.Display.Fullscreen;
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _saveF12Shot = true;
            _dropShotsUntil = _frame + 120;
        }

        if (Tape is { ReplacesDevices: true })
        {
            Tape.Input(frame, input);
            return;
        }
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _devices!.Read(input, w, h);
        if (alt) input.SetKey(Key.Enter, false);

        foreach (var click in _options.Clicks)
        {
            if (_frame == click.Frame) input.SetPointer(click.Position, true);
            else if (_frame == click.Frame + 1) input.SetPointer(click.Position, false);
        }
        foreach (var show in _options.Show)
        {
            if (_frame != show.Frame) continue;
            var target = Engine.Scenes.ActiveScene.Find(show.Path) ?? Engine.Scenes.KeptScene.Find(show.Path);
            if (target != null) target.SetActive(true);
            else Engine.Log.Line($"No object at '{show.Path}'.");
        }
        Tape?.Input(frame, input);
    }

    protected override void Render()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _renderer!.Shake = Engine.Clock.RealTime < _shakeUntil ? 0.08f : 0f;
        var t0 = Stopwatch.GetTimestamp();
        var uploads = GpuMeshes.Uploads;
        var rebuilds = _renderer.Batcher.Rebuilds;
        NoteFirstDraw();
        _renderer.Prepare();
        var t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _renderer.DrawToScreen(w, h);
        var t2 = Stopwatch.GetTimestamp();
        _ui!.Draw(w, h);
        var t3 = Stopwatch.GetTimestamp();
        if (_captureNow && !Capture(_screenshotPath!))
        {
            _screenshotFailed = true;
            Console.Error.WriteLine($"kerbside: the screenshot could not be saved to {_screenshotPath}.");
        }
        if (_saveF12Shot)
        {
            _saveF12Shot = false;
            Capture(NextScreenshotPath());
        }
        var tCaptured = Stopwatch.GetTimestamp();
        _captureMs = Stopwatch.GetElapsedTime(t3, tCaptured).TotalMilliseconds;
        Raylib.EndDrawing();
        var t4 = Stopwatch.GetTimestamp();
        DropRaylibScreenshots();
        if (_bench == null) return;
        var p = _renderer.Profile;
        _sample.Uploads = GpuMeshes.Uploads - uploads;
        _sample.Rebuilds = _renderer.Batcher.Rebuilds - rebuilds;
        _sample.WalkMs = p.CollectMs;
        _sample.Mirror1Ms = p.Target1Ms;
        _sample.Mirror2Ms = p.Target2Ms;
        // Whatever else Prepare did (uploads, batching) counts with the scene.
        _sample.SceneMs = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds - p.CollectMs - p.Target1Ms - p.Target2Ms;
        _sample.HudMs = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        // A screenshot's capture counts in neither.
        _sample.SwapMs = Stopwatch.GetElapsedTime(tCaptured, t4).TotalMilliseconds;
    }

    /// <summary>For benchmarks: when each scene was first drawn, from the start of the process.</summary>
    private void NoteFirstDraw()
    {
        var scene = Engine.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _drawnScene)) return;
        _drawnScene = scene;
        _sceneShownAt = Stopwatch.GetTimestamp();
        _allocations?.Start();
        _bench?.Note(string.Create(CultureInfo.InvariantCulture, $"first frame of '{scene.Name}' {BenchRecorder.SinceProcessStart():F0} ms after the process started (frame {_frame})"));
        if (_bench != null && _levelPressedAt != 0 && scene.Name == "GamePlay")
        {
            _bench.Note(string.Create(CultureInfo.InvariantCulture, $"first frame of 'GamePlay' {Stopwatch.GetElapsedTime(_levelPressedAt).TotalMilliseconds:F0} ms after the level's button"));
            _levelPressedAt = 0;
        }
    }

    private string NextScreenshotPath()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(_dataDir, $"screenshot-{stamp}.png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(_dataDir, $"screenshot-{stamp}-{i}.png");
        return path;
    }

    private bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(path);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Line($"Could not save a screenshot to {path}: the folder cannot be made ({ex.Message.TrimEnd('.')}).");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Engine.Log.Line(ok ? $"Screenshot saved to {path}" : $"Could not save a screenshot to {path}");
        return ok;
    }

    // raylib writes its own F12 picture within a frame or two: look for it only then, not every frame.
    private void DropRaylibScreenshots()
    {
        if (_frame <= _dropShotsUntil) _scratch?.Empty();
    }

    private double _shakeUntil;

    private void OnVibrate()
    {
        _shakeUntil = Engine.Clock.RealTime + 0.3;
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.6f, 0.6f, 0.3f);
    }

    private void CloseWindow()
    {
        Engine.App.Vibrated -= OnVibrate;
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            var at = Raylib.GetWindowPosition();
            Engine.Display.SetPosition((int)at.X, (int)at.Y);
        }
        Engine.Display.Save(Engine.Prefs);
        Canvas.UiScale = 1f;
        Engine.Audio.Output = null;
        _audio?.Dispose();
        _devices?.Dispose();
        _devices = null;
        _fonts?.Dispose();
        _renderer?.Dispose();
        Raylib.CloseWindow();
        NativeLog.Uninstall();
        RestoreDirectory();
    }

    private void RestoreDirectory()
    {
        try
        {
            if (_startDir != null) Environment.CurrentDirectory = _startDir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The folder we started in has gone; nothing after this needs it.
        }
        _scratch?.Dispose();
        _scratch = null;
    }

    /// <summary>Window pixels of a canvas point, for scripted clicks.</summary>
    public static Vector2 CanvasToWindow(Vector2 canvas, int width, int height) => canvas * Canvas.ScaleFor(width, height);
}
