using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// The Controls page: every action with its key and pad button. Choose a cell, then press the new key or button;
/// one that another action had is swapped with it and the page says so. DEFAULTS puts every choice back. Each
/// change is saved with the preferences and drives at once.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    /// <summary>By action, in <see cref="InputBindings.Actions"/> order.</summary>
    public Text[] KeyTexts { get; set; } = [];
    public Text[] PadTexts { get; set; } = [];
    public Image[] KeyFaces { get; set; } = [];
    public Image[] PadFaces { get; set; } = [];
    public Text Status { get; set; } = null!;
    public Rgba Normal { get; set; } = new(0.13f, 0.42f, 0.86f);
    public Rgba Waiting { get; set; } = new(1f, 0.76f, 0.12f);
    public Rgba Swapped { get; set; } = new(0.2f, 0.72f, 0.32f);

    // A real-time limit, so a page left waiting lets the keys go again.
    private const double WaitLimit = 6;
    private InputAction? _waiting;
    private bool _waitingPad;
    private long _waitFrom;
    private double _waitStart;
    private InputAction? _swapped;

    public bool IsWaiting => _waiting != null;

    protected override void OnEnabled() => Status.Value = "Choose a key or a pad button to change it.";

    protected override void OnDisabled() => StopWaiting();

    // A scene that goes while the page waits must not leave the keys held for good.
    protected override void OnDestroyed() => StopWaiting();

    public void ChooseKey(int index) => StartWaiting(index, pad: false);

    public void ChoosePad(int index) => StartWaiting(index, pad: true);

    public void Defaults()
    {
        StopWaiting();
        Engine.Bindings.ResetDefaults();
        Engine.Bindings.Save(Prefs);
        _swapped = null;
        Status.Value = "Every action has its first key and button again.";
    }

    public void Close()
    {
        StopWaiting();
        SceneObject.SetActive(false);
    }

    private void StartWaiting(int index, bool pad)
    {
        if (index < 0 || index >= InputBindings.Actions.Count) return;
        _waiting = (InputAction)index;
        _waitingPad = pad;
        // The press that chose the cell is not the answer: listen from the next frame on.
        _waitFrom = Time.FrameCount + 1;
        _waitStart = Time.RealTime;
        Engine.Ui.Capturing = true;
        var label = InputBindings.Info(_waiting.Value).Label;
        Status.Value = pad ? $"Press a pad button for {label} (Esc: keep it)." : $"Press a key for {label} (Esc: keep it).";
    }

    private void StopWaiting()
    {
        if (_waiting == null) return;
        _waiting = null;
        Engine.Ui.Capturing = false;
    }

    protected override void OnFrame()
    {
        if (_waiting is { } action && Time.FrameCount >= _waitFrom) Listen(action);
        var b = Engine.Bindings;
        for (var i = 0; i < InputBindings.Actions.Count && i < KeyTexts.Length; i++)
        {
            var a = (InputAction)i;
            KeyTexts[i].Value = _waiting == a && !_waitingPad ? "..." : b.Label(b.KeyOf(a));
            PadTexts[i].Value = _waiting == a && _waitingPad ? "..." : InputBindings.PadName(b.PadOf(a));
            KeyFaces[i].Color = _waiting == a && !_waitingPad ? Waiting : _swapped == a ? Swapped : Normal;
            PadFaces[i].Color = _waiting == a && _waitingPad ? Waiting : _swapped == a ? Swapped : Normal;
        }
    }

    private void Listen(InputAction action)
    {
        var label = InputBindings.Info(action).Label;
        if (Input.WasPressed(Key.Escape) || Time.RealTime - _waitStart > WaitLimit)
        {
            StopWaiting();
            Status.Value = $"{label} keeps its {(_waitingPad ? "button" : "key")}.";
            return;
        }
        InputAction? swapped;
        if (_waitingPad)
        {
            GamepadButton? pressed = null;
            foreach (var p in Input.PressedButtons) pressed ??= p;
            if (pressed is not { } button) return;
            Engine.Bindings.SetPad(action, button, out swapped);
            Status.Value = $"{label}: {InputBindings.PadName(button)}" + Swap(swapped, InputBindings.PadName(Engine.Bindings.PadOf(swapped ?? action)));
        }
        else
        {
            Key? pressed = null;
            foreach (var k in Input.PressedKeys) pressed ??= k;
            if (pressed is not { } key) return;
            if (!Engine.Bindings.SetKey(action, key, out swapped))
            {
                Status.Value = $"{Engine.Bindings.Label(key)} walks the menus; choose another key for {label} (Esc: keep it).";
                return;
            }
            Status.Value = $"{label}: {Engine.Bindings.Label(key)}" + Swap(swapped, Engine.Bindings.Label(Engine.Bindings.KeyOf(swapped ?? action)));
        }
        _swapped = swapped;
        Engine.Bindings.Save(Prefs);
        // The answer is consumed, so it does not also act this frame.
        Input.ReleaseEdges();
        StopWaiting();
    }

    private static string Swap(InputAction? swapped, string now) =>
        swapped is { } s ? $"; it was {InputBindings.Info(s).Label}'s, which now has {now}." : ".";
}
