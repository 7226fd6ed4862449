using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Desktop.Audio;
using Kerbside.Desktop.Bench;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Lifetime;
using Kerbside.Desktop.Rendering;
using Kerbside.Desktop.Ui;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Ui;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The game in a window: raylib for the window, drawing, input and sound. The frame loop is the engine's; this
/// host plugs in the devices and the renderer.
/// </summary>
public sealed partial class DesktopHost : GameHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly LaunchOptions _options;
    private readonly string _dataDir;
    private readonly string? _screenshotPath;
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
    private readonly BenchSampler? _bench;

    public DesktopHost(EngineOptions engineOptions, LaunchOptions options, string dataDirectory) : base(engineOptions)
    {
        _options = options;
        _dataDir = dataDirectory;
        _screenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot);
        if (options.Quality is { } quality) Engine.App.QualityLevel = quality;
        else if (Engine.Display.Quality >= 0) Engine.App.QualityLevel = Engine.Display.Quality;
        if (options.Bench) _bench = new BenchSampler(options.Autoplay);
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
            var (w, h) = _options.Size ?? (DefaultWidth, DefaultHeight);
            _bench.Report(Engine.Log, string.Create(CultureInfo.InvariantCulture,
                $"at quality {Engine.App.QualityLevel} ({QualityName(Engine.App.QualityLevel)}), {w}x{h}, {_glRenderer ?? "unknown OpenGL"}, anti-aliasing {(_msaa ? "on" : "off")}"));
        }
        return _screenshotFailed ? 1 : 0;
    }

    /// <summary>Opens the window without running the loop, for tests that step frames one by one.</summary>
    internal bool Open() => OpenWindow();

    /// <summary>One frame of the loop at a fixed frame time.</summary>
    internal void Step(double seconds = 1.0 / 60)
    {
        _stepped = true;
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
        {
            Engine.Log.Line($"Software OpenGL ({gl}): anti-aliasing is off.");
            // It presents at once whatever vsync asks, so only a cap paces it.
            display.VSyncWorks = false;
        }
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
        // Key captions in the player's layout: the bindings are key positions.
        if (KeyboardLayout.TryRead() is { } layout) Engine.Bindings.LayoutLabel = layout.Label;
        _renderer = new SceneRenderer(Engine) { SoftwareRenderer = _glRenderer is { } name && GlNative.IsSoftware(name) };
        _fonts = new Fonts(AssetDirectory, Engine.Log.Line);
        _ui = new UiRenderer(Engine, _fonts, _renderer);
        // Opening the device is where ALSA talks when there is no sound card: gather its burst into one line.
        using (NativeLog.GatherAlsaMessages()) _audio = new RaylibAudioOutput(Engine.Log);
        Engine.Audio.Output = _audio;
        // The long music tracks play once made; the window shows the menu or a level without waiting for them.
        Engine.Audio.ClipsMayComeLate = true;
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
            if (_bench != null) _bench.RunFrame(this, dt, _frame);
            else RunFrame(dt);
            if (lastFrame) break;
        }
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
