using System.Numerics;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

/// <summary>Pointer and keyboard handling of widgets: hit testing, clicks, holds, slider drags, menu navigation.</summary>
public sealed partial class UiSystem
{
    private readonly SceneManager _scenes;
    private readonly InputBindings _bindings;
    private readonly List<(Component Widget, UiRect Rect, Canvas Canvas)> _hits = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sceneCanvases = new();
    private readonly SceneVersions _versions;
    private int _canvasesVersion = -1;
    private int _canvasesOrder = -1;
    private readonly List<Button> _nav = new();
    private static readonly Comparison<Canvas> BySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);
    private Button? _pressedButton;
    private HoldButton? _pointerHold;
    private Slider? _dragSlider;
    private readonly List<SceneObject> _modals = new();

    internal UiSystem(SceneManager scenes, InputBindings bindings, SceneVersions versions)
    {
        _scenes = scenes;
        _bindings = bindings;
        _versions = versions;
    }

    public Button? Selected { get; private set; }

    /// <summary>The open panel's main button: Enter or the pad's A press it while nothing has the focus.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>The player last walked the menus with keys or a pad (not the pointer): panels then focus a button.</summary>
    public bool UsingKeys { get; private set; }

    /// <summary>While set (a page waits for the player's new key), keys and pad buttons walk and press nothing.</summary>
    public bool Capturing { get; set; }

    /// <summary>The widget under the pointer last frame (for hover looks).</summary>
    public Component? Hovered { get; private set; }

    public Vector2 CanvasSize { get; private set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    public Vector2 ToCanvas(Vector2 screen, float screenW, float screenH) => screen / Canvas.ScaleFor(screenW, screenH);

    /// <summary>
    /// The topmost live modal object (a full-screen ad), if any. While one is up only the widgets under it are hit,
    /// held and navigated, every other hold control reads as let go, and the game reads no input that frame.
    /// </summary>
    public SceneObject? Modal
    {
        get
        {
            _modals.RemoveAll(static o => o.IsDestroyed);
            for (var i = _modals.Count - 1; i >= 0; i--)
                if (_modals[i].ActiveInHierarchy) return _modals[i];
            return null;
        }
    }

    public void PushModal(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        _modals.Remove(o);
        _modals.Add(o);
    }

    public void PopModal(SceneObject o) => _modals.Remove(o);

    internal void Process(InputState input, double realTime = 0, OnScreenControls onScreen = OnScreenControls.Always)
    {
        // The widgets always hear the frame's input; what they leave is masked for the game below.
        input.Unmask();
        TrackLastInput(input, realTime, onScreen);
        CanvasSize = Canvas.SizeFor(input.ScreenWidth, input.ScreenHeight);
        var pointer = ToCanvas(input.PointerPosition, input.ScreenWidth, input.ScreenHeight);
        CollectWidgets();
        var modal = Modal;
        if (modal != null) KeepOnly(modal);
        else
        {
            foreach (var (w, _, _) in _hits)
                if (w is HoldButton h) h.IsCovered = false;
        }

        var top = TopmostAt(pointer);
        Hovered = top;
        foreach (var (w, _, _) in _hits)
            if (w is Button b) b.IsHovered = b == top;

        if (input.PointerPressed)
        {
            switch (top)
            {
                case Button b when b.Interactable:
                    _pressedButton = b;
                    b.IsPressed = true;
                    break;
                case HoldButton h when h.Interactable:
                    _pointerHold = h;
                    h.PressedByPointer = true;
                    break;
                case Slider s when s.Interactable:
                    _dragSlider = s;
                    break;
            }
        }
        if (_dragSlider != null)
        {
            if (!input.PointerDown || !_dragSlider.IsLive) _dragSlider = null;
            else
            {
                var rect = _dragSlider.SceneObject.GetComponent<RectTransform>()?.GetRect(CanvasSize);
                if (rect is { } r)
                {
                    var f = _dragSlider.Vertical ? 1 - (pointer.Y - r.Y) / r.Height : (pointer.X - r.X) / r.Width;
                    _dragSlider.Value = _dragSlider.MinValue + Math.Clamp(f, 0, 1) * (_dragSlider.MaxValue - _dragSlider.MinValue);
                }
            }
        }
        if (_pointerHold != null && (!input.PointerDown || !_pointerHold.IsLive))
        {
            _pointerHold.PressedByPointer = false;
            _pointerHold = null;
        }
        if (input.PointerReleased && _pressedButton != null)
        {
            var b = _pressedButton;
            _pressedButton = null;
            b.IsPressed = false;
            if (b == top) b.Click();
        }

        UpdateHoldInputs(input);
        if (Capturing)
        {
            _fired.Clear();
            if (modal != null) input.Mask();
            return;
        }
        Navigate(input);
        Shortcuts(input);
        if (modal != null) input.Mask();
    }

    /// <summary>Drops every widget outside the modal object; the hold controls it covers let go.</summary>
    private void KeepOnly(SceneObject modal)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var w = _hits[i].Widget;
            if (IsUnder(w.SceneObject, modal)) continue;
            if (w is HoldButton h)
            {
                h.IsCovered = true;
                h.PressedByPointer = false;
                h.PressedByInput = false;
                h.Amount = 0;
            }
            _hits.RemoveAt(i);
            _unreachable.RemoveAt(i);
        }
        if (_pointerHold != null && !IsUnder(_pointerHold.SceneObject, modal)) _pointerHold = null;
        if (_dragSlider != null && !IsUnder(_dragSlider.SceneObject, modal)) _dragSlider = null;
        if (_pressedButton != null && !IsUnder(_pressedButton.SceneObject, modal))
        {
            _pressedButton.IsPressed = false;
            _pressedButton = null;
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private void UpdateHoldInputs(InputState input)
    {
        foreach (var (w, _, _) in _hits)
        {
            if (w is not HoldButton h) continue;
            var amount = 0f;
            foreach (var k in h.Keys)
                if (input.IsDown(k)) amount = 1f;
            foreach (var p in h.PadButtons)
                if (input.IsDown(p)) amount = 1f;
            if (h.PadAxis is { } axis)
            {
                var v = input.Axis(axis);
                if (h.AxisShape != null) v = h.AxisShape(v);
                var th = h.PadAxisThreshold;
                if ((th > 0 && v >= th) || (th < 0 && v <= th)) amount = Math.Max(amount, Math.Min(1f, MathF.Abs(v)));
            }
            h.PressedByInput = amount > 0;
            if (h.PressedByPointer || h.Forced) amount = 1f;
            h.Amount = amount;
        }
    }
}
