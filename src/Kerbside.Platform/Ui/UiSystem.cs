using System.Numerics;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

/// <summary>Pointer and keyboard handling of widgets: hit testing, clicks, holds, slider drags, menu navigation.</summary>
public sealed class UiSystem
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

    internal void Process(InputState input)
    {
        // The widgets always hear the frame's input; what they leave is masked for the game below.
        input.Unmask();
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

    private readonly HashSet<Input.InputAction> _fired = new();

    // The topmost live button of an action takes its press; one press, one click, whatever else carries the action.
    private void Shortcuts(InputState input)
    {
        _fired.Clear();
        var bindings = _bindings;
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            if (_hits[i].Widget is not Button { Shortcut: { } action } b || !b.Interactable || _fired.Contains(action)) continue;
            if (!bindings.WasPressed(input, action)) continue;
            _fired.Add(action);
            b.Click();
        }
    }

    /// <summary>Whether a button took the action's press this frame (so others leave it alone).</summary>
    public bool ShortcutTaken(Input.InputAction action) => _fired.Contains(action);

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
                var th = h.PadAxisThreshold;
                if ((th > 0 && v >= th) || (th < 0 && v <= th)) amount = Math.Max(amount, Math.Min(1f, MathF.Abs(v)));
            }
            h.PressedByInput = amount > 0;
            if (h.PressedByPointer || h.Forced) amount = 1f;
            h.Amount = amount;
        }
    }

    private void Navigate(InputState input)
    {
        var nav = _nav;
        nav.Clear();
        foreach (var (w, _, c) in _hits)
            if (w is Button { Navigable: true } b && b.Interactable && c.KeyboardNavigation) nav.Add(b);
        if (Selected != null && !nav.Contains(Selected))
        {
            Selected.IsSelected = false;
            Selected = null;
        }
        if (DefaultButton != null && !(DefaultButton.IsLive && DefaultButton.Interactable)) DefaultButton = null;
        if (input.PointerPressed) UsingKeys = false;
        // The pad's B goes back only in the menus (a full-screen ad's close is one): while driving it is the handbrake.
        var padBack = input.WasPressed(GamepadButton.East) && nav.Count > 0;
        if (input.WasPressed(Key.Escape) || padBack)
        {
            for (var i = _hits.Count - 1; i >= 0; i--)
                if (_hits[i].Widget is Button { IsCancel: true } cancel && cancel.Interactable && (!padBack || _hits[i].Canvas.KeyboardNavigation))
                {
                    if (padBack) input.Consume(GamepadButton.East);
                    input.Consume(Key.Escape);
                    UsingKeys = true;
                    cancel.Click();
                    return;
                }
        }
        if (nav.Count == 0) return;
        var back = input.WasPressed(Key.Tab) && (input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift));
        var step = 0;
        if (back || input.WasPressed(Key.Up) || input.WasPressed(Key.Left) || AnyPressed(input, PadBack)) step = -1;
        else if (input.WasPressed(Key.Tab) || input.WasPressed(Key.Down) || input.WasPressed(Key.Right) || AnyPressed(input, PadOn)) step = 1;
        if (step != 0)
        {
            UsingKeys = true;
            var i = Selected == null ? (step > 0 ? 0 : nav.Count - 1) : (nav.IndexOf(Selected) + step + nav.Count) % nav.Count;
            Select(nav[i]);
        }
        var padChoose = input.WasPressed(GamepadButton.South);
        if (!input.WasPressed(Key.Enter) && !padChoose) return;
        var chosen = Selected ?? (DefaultButton is { } d && nav.Contains(d) ? d : null);
        if (chosen == null) return;
        // The press is the menu's: the same key or button does not also act on the game this frame.
        if (padChoose) input.Consume(GamepadButton.South);
        input.Consume(Key.Enter);
        UsingKeys = true;
        chosen.Click();
    }

    private static readonly GamepadButton[] PadBack = [GamepadButton.DpadUp, GamepadButton.DpadLeft, GamepadButton.LeftStickUp, GamepadButton.LeftStickLeft];
    private static readonly GamepadButton[] PadOn = [GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.LeftStickDown, GamepadButton.LeftStickRight];

    private static bool AnyPressed(InputState input, GamepadButton[] buttons)
    {
        foreach (var b in buttons)
            if (input.WasPressed(b)) return true;
        return false;
    }

    public void Select(Button? b)
    {
        if (Selected != null) Selected.IsSelected = false;
        Selected = b;
        if (b != null) b.IsSelected = true;
    }

    /// <summary>The live canvases in draw order, up to date (for the renderer).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshCanvases();
            return _canvases;
        }
    }

    /// <summary>Live widgets in draw order (later ones on top), with their rectangles.</summary>
    public IReadOnlyList<(Component Widget, UiRect Rect, Canvas Canvas)> Widgets
    {
        get
        {
            CollectWidgets();
            return _hits;
        }
    }

    private void CollectWidgets()
    {
        _hits.Clear();
        RefreshCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var children = c.SceneObject.ChildList;
            for (var k = 0; k < children.Count; k++) Collect(children[k], c, new UiRect(0, 0, CanvasSize.X, CanvasSize.Y));
        }
    }

    private void RefreshCanvases()
    {
        // The canvases are found again only when one went live or stopped, or objects moved: a walk of the whole
        // city each frame would cost more than all the widgets.
        if (_canvasesVersion != _versions.Canvas || _canvasesOrder != _versions.Hierarchy)
        {
            _canvasesVersion = _versions.Canvas;
            _canvasesOrder = _versions.Hierarchy;
            _roots.Clear();
            _sceneCanvases.Clear();
            _scenes.CollectRoots(_roots);
            for (var i = 0; i < _roots.Count; i++) FindCanvases(_roots[i]);
        }
        _canvases.Clear();
        _canvases.AddRange(_sceneCanvases);
        // Stable, so canvases of one sort order keep scene order; sort orders may change at any time.
        if (_canvases.Count > 1) InsertionSort(_canvases);
    }

    private static void InsertionSort(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && BySortOrder(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void FindCanvases(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled)
        {
            _sceneCanvases.Add(canvas);
            return;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) FindCanvases(children[i]);
    }

    private void Collect(SceneObject o, Canvas canvas, UiRect parent)
    {
        if (!o.ActiveInHierarchy) return;
        var parts = Parts.Of(o);
        var rect = parts.Rect?.Resolve(parent) ?? parent;
        var widgets = parts.Widgets;
        for (var i = 0; i < widgets.Length; i++)
            if (widgets[i].Enabled) _hits.Add((widgets[i], rect, canvas));
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], canvas, rect);
    }

    /// <summary>
    /// An object's rectangle and widgets, found once: the whole interface is walked every frame, and asking each
    /// object's components again each time cost more than the rest of the walk.
    /// </summary>
    private sealed class Parts
    {
        private int _components = -1;
        public RectTransform? Rect;
        public Component[] Widgets = [];

        public static Parts Of(SceneObject o)
        {
            var parts = o.UiParts as Parts;
            if (parts == null) o.UiParts = parts = new Parts();
            var comps = o.Components;
            if (parts._components == comps.Count) return parts;
            parts._components = comps.Count;
            parts.Rect = o.GetComponent<RectTransform>();
            var widgets = new List<Component>();
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Button or HoldButton or Slider or Image) widgets.Add(comps[i]);
            parts.Widgets = widgets.ToArray();
            return parts;
        }
    }

    private Component? TopmostAt(Vector2 p)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var (w, rect, _) = _hits[i];
            if (!rect.Contains(p)) continue;
            switch (w)
            {
                case Image img when !img.RaycastTarget:
                    continue;
                case Image img:
                    // An image on a button's object belongs to the button.
                    var owner = (Component?)img.SceneObject.GetComponent<Button>() ?? img.SceneObject.GetComponent<HoldButton>() ?? (Component?)img.SceneObject.GetComponent<Slider>();
                    if (owner != null && owner.Enabled) return owner;
                    return img;
                default:
                    return w;
            }
        }
        return null;
    }

    /// <summary>The canvas rectangle of a widget's object.</summary>
    public UiRect RectOf(SceneObject o) => o.GetComponent<RectTransform>()?.GetRect(CanvasSize) ?? new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
}
