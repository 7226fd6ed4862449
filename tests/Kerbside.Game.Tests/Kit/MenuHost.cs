using System.Numerics;
using Kerbside.Content.Scenes;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Tests.Kit;

/// <summary>
/// A headless host with the scenes in build order (Boot, MainMenu, a stand-in GamePlay), keys and pointer
/// clicks fed frame by frame, and a browser that opens nothing.
/// </summary>
internal sealed class MenuHost : HeadlessHost
{
    private readonly Queue<Action<InputState>> _input = new();
    private readonly List<Key> _held = new();
    private readonly List<GamepadButton> _heldPad = new();

    public MenuHost(EngineOptions? options = null) : base(options)
    {
        Engine.RethrowErrors = true;
        Engine.App.Launcher = (_, _) => true;
        Engine.Scenes.Register(BootScene.Definition);
        Engine.Scenes.Register(MainMenuScene.Definition);
        Engine.Scenes.Register(StandInGamePlay.Definition);
    }

    /// <summary>Loads the menu and runs the frame in which its behaviours start.</summary>
    public static MenuHost AtMenu(Action<PreferencesStore>? prefs = null)
    {
        var host = new MenuHost();
        prefs?.Invoke(host.Prefs);
        host.Load(MainMenuScene.Name);
        host.Step();
        return host;
    }

    public MainMenu Menu => FindPath("MainMenu").GetRequiredComponent<MainMenu>();
    public VehicleSelection Vehicles => Menu.VehicleSelectionPanel.GetRequiredComponent<VehicleSelection>();

    /// <summary>Presses a key for one frame and steps that frame.</summary>
    public void Tap(Key key, Key? modifier = null)
    {
        _input.Enqueue(i =>
        {
            if (modifier is { } m) Hold(i, m);
            Hold(i, key);
        });
        Step();
    }

    /// <summary>Presses a gamepad button for one frame and steps that frame.</summary>
    public void Tap(GamepadButton button)
    {
        _input.Enqueue(i =>
        {
            i.GamepadConnected = true;
            i.SetButton(button, true);
            _heldPad.Add(button);
        });
        Step();
    }

    /// <summary>Clicks the middle of a widget with the pointer: down in one frame, up in the next.</summary>
    public void Click(SceneObject widget)
    {
        var at = Engine.Ui.RectOf(widget).Center;
        _input.Enqueue(i => i.SetPointer(at, true));
        Step();
        _input.Enqueue(i => i.SetPointer(at, false));
        Step();
    }

    private void Hold(InputState input, Key key)
    {
        input.SetKey(key, true);
        _held.Add(key);
    }

    protected override void ReadInput(InputState input)
    {
        foreach (var k in _held) input.SetKey(k, false);
        _held.Clear();
        foreach (var b in _heldPad) input.SetButton(b, false);
        _heldPad.Clear();
        while (_input.Count > 0) _input.Dequeue()(input);
    }
}

/// <summary>
/// Stands in for the gameplay scene: reads the chosen level and bus at start, pays a completed level as the real
/// one does, and goes home through its own loading panel.
/// </summary>
internal sealed class StandInGamePlay : Behaviour
{
    public SceneObject LoadingPanel = null!;
    public int Level = -1;
    public int Bus = -1;

    public static SceneDefinition Definition { get; } = new("GamePlay", (scene, _) =>
    {
        var e = scene.Engine;
        var canvas = new SceneObject(e, "Canvas");
        canvas.AddComponent<Canvas>(c => c.KeyboardNavigation = true);
        var loading = new SceneObject(e, "LoadingPanel", canvas);
        loading.AddComponent<RectTransform>(r => r.Stretch());
        var fill = new SceneObject(e, "Fill", loading).AddComponent<Image>(i => i.FillMethod = FillMethod.Horizontal);
        var text = new SceneObject(e, "Percent", loading).AddComponent<Text>();
        loading.AddComponent<MenuLoader>(l =>
        {
            l.fill = fill;
            l.My_text = text;
        });
        loading.SetActive(false);
        var game = new SceneObject(e, "Game").AddComponent<StandInGamePlay>(g => g.LoadingPanel = loading);
        foreach (var op in new[] { nameof(Complete), nameof(Home) })
        {
            var b = new SceneObject(e, op, canvas);
            b.AddComponent<RectTransform>(r => r.Anchor(new Vector2(0.5f), Vector2.Zero, new Vector2(100)));
            b.AddComponent<Button>().Bind(game, op);
        }
    });

    protected override void OnStart()
    {
        Level = Prefs.GetInt("SelectedLevel");
        Bus = Prefs.GetInt("SelectedIndex");
    }

    public void Complete()
    {
        Prefs.SetInt("Coins", Prefs.GetInt("Coins") + 350);
        var unlocked = Prefs.GetInt("UnlockedLevels");
        if (Level == unlocked && unlocked <= 14) Prefs.SetInt("UnlockedLevels", unlocked + 1);
    }

    public void Home()
    {
        Time.TimeScale = 1;
        LoadingPanel.SetActive(true);
    }
}
