using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;
namespace Kerbside.Platform.Hosting;

/// <summary>
/// Owns an engine and drives its frames. Hosts differ only in what they plug in: where input comes from, what
/// draws, where sound goes.
/// </summary>
public abstract class GameHost : IDisposable
{
    protected GameHost(EngineOptions options) => Engine = new GameEngine(options);

    public GameEngine Engine { get; }

    /// <summary>Reads devices into the engine's input for the coming frame.</summary>
    protected virtual void ReadInput(InputState input) { }

    /// <summary>Draws the frame that has just been simulated.</summary>
    protected virtual void Render() { }

    /// <summary>One whole frame: input, simulation, drawing.</summary>
    public void RunFrame(double realSeconds)
    {
        Engine.Input.BeginFrame();
        ReadInput(Engine.Input);
        Engine.Tick(realSeconds);
        Render();
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// The game without a window, at a fixed frame time. Tests play the game through it: step frames, press buttons
/// by operation name or object path, hold controls, read the log.
/// </summary>
public class HeadlessHost : GameHost
{
    public HeadlessHost(EngineOptions? options = null)
        : base(options ?? new EngineOptions { EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true })
    {
    }

    private readonly Dictionary<string, Action<Scene>> _madeOnTheSpot = new(StringComparer.Ordinal);
    private readonly List<Action<InputState>> _pendingInput = new();

    /// <summary>Seconds of real time per frame.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    public Clock Clock => Engine.Clock;
    public GameLog Log => Engine.Log;
    public PreferencesStore Prefs => Engine.Prefs;
    public Scene Scene => Engine.Scenes.ActiveScene;

    protected override void ReadInput(InputState input)
    {
        foreach (var a in _pendingInput) a(input);
        _pendingInput.Clear();
    }

    /// <summary>Moves the pointer (window pixels) and presses or releases it in the next frame.</summary>
    public void Pointer(System.Numerics.Vector2 screen, bool down) => _pendingInput.Add(i => i.SetPointer(screen, down));

    /// <summary>A click at a window position: pressed in one frame, released in the next.</summary>
    public void ClickAt(System.Numerics.Vector2 screen)
    {
        Pointer(screen, true);
        Step();
        Pointer(screen, false);
        Step();
    }

    /// <summary>Presses or releases a key in the next frame.</summary>
    public void SetKey(Key key, bool down) => _pendingInput.Add(i => i.SetKey(key, down));

    /// <summary>Presses or releases a gamepad button in the next frame (the pad counts as connected).</summary>
    public void SetPadButton(GamepadButton button, bool down) => _pendingInput.Add(i =>
    {
        i.GamepadConnected = true;
        i.SetButton(button, down);
    });

    /// <summary>A gamepad button pressed in one frame and let go in the next.</summary>
    public void TapPad(GamepadButton button)
    {
        SetPadButton(button, true);
        Step();
        SetPadButton(button, false);
        Step();
    }

    /// <summary>A key pressed in one frame and let go in the next.</summary>
    public void TapKey(Key key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
        Step();
    }

    /// <summary>Moves a gamepad axis in the next frame.</summary>
    public void SetPadAxis(GamepadAxis axis, float value) => _pendingInput.Add(i =>
    {
        i.GamepadConnected = true;
        i.SetAxis(axis, value);
    });

    /// <summary>The window size the canvas is fitted to.</summary>
    public void SetScreenSize(int width, int height)
    {
        Engine.Input.ScreenWidth = width;
        Engine.Input.ScreenHeight = height;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) RunFrame(FrameTime);
    }

    /// <summary>
    /// Runs until at least that much game time has passed, whatever the time scale; while the game is paused it
    /// stops once that much real time has passed instead.
    /// </summary>
    public void RunSeconds(double gameSeconds)
    {
        var endGame = Clock.GameTime + gameSeconds - 1e-9;
        var endReal = Clock.RealTime + gameSeconds - 1e-9;
        while (Clock.GameTime < endGame)
        {
            if ((Clock.TimeScale <= 0f || Clock.IsHeld) && Clock.RealTime >= endReal) break;
            Step();
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Loads a scene by name and runs the frame in which it becomes active.</summary>
    public void Load(string scene)
    {
        Engine.Scenes.Load(scene);
        Step();
    }

    /// <summary>Registers and loads a scene made on the spot; loading the same name again uses the new builder.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        var known = _madeOnTheSpot.ContainsKey(name);
        _madeOnTheSpot[name] = build;
        if (!known)
        {
            if (Engine.Scenes.IndexOf(name) >= 0)
                throw new InvalidOperationException($"Scene '{name}' is registered by the game; load it with Load(\"{name}\").");
            Engine.Scenes.Register(new SceneDefinition(name, (s, _) => _madeOnTheSpot[name](s)));
        }
        Engine.Scenes.Load(name);
        Engine.Lifecycle.RunPendingDestroys();
        Engine.Scenes.EndOfFrame();
        return Scene;
    }

    /// <summary>Every live button bound to the operation.</summary>
    public List<Button> ButtonsFor(string operation)
    {
        var found = new List<Button>();
        foreach (var (w, _, _) in Engine.Ui.Widgets)
            if (w is Button b && b.IsBoundTo(operation)) found.Add(b);
        return found;
    }

    /// <summary>Clicks the live button bound to the operation; fails if there is none.</summary>
    public void Press(string operation)
    {
        var buttons = ButtonsFor(operation);
        if (buttons.Count == 0) throw new InvalidOperationException($"No live button is bound to '{operation}'.");
        buttons[0].Click();
    }

    /// <summary>Clicks the button on the object at a path ("Canvas/PausePanel/Resume").</summary>
    public void PressPath(string path)
    {
        var o = FindPath(path);
        var b = o.GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' has no button.");
        if (!b.Click()) throw new InvalidOperationException($"'{path}' is not live or not interactable.");
    }

    public void Hold(string path, bool held = true)
    {
        var h = FindPath(path).GetComponent<HoldButton>() ?? throw new InvalidOperationException($"'{path}' has no hold button.");
        h.Forced = held;
    }

    public void Release(string path) => Hold(path, false);

    public void SetSlider(string path, float value)
    {
        var s = FindPath(path).GetComponent<Slider>() ?? throw new InvalidOperationException($"'{path}' has no slider.");
        s.Value = value;
    }

    public SceneObject FindPath(string path) =>
        Scene.Find(path) ?? Engine.Scenes.KeptScene.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");
}
