using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;

namespace Kerbside.Platform.Ui;

// The pointer's widgets: shown while the mouse or a touch is the last input, faded out a few seconds after it or
// at the first key or pad press. Keys and pad buttons keep pressing them while they are hidden.
public sealed partial class UiSystem
{
    /// <summary>Seconds the pointer's widgets stay after the pointer's last use.</summary>
    public const double PointerLingerSeconds = 4;

    /// <summary>Seconds a fade in or out takes.</summary>
    public const float FadeSeconds = 0.3f;

    // Pixels the pointer must move to count as used: a resting mouse can report a jitter of one.
    private const float PointerMoveThreshold = 2f;

    private readonly List<bool> _unreachable = new();
    private Vector2? _lastPointer;
    private double _lastPointerUse = double.NegativeInfinity;
    private bool _pointerLast;
    private double _lastFrameTime = double.NaN;
    private double _firstFrameTime = double.NaN;

    /// <summary>Seconds and frames after the first frame in which moves of the pointer do not count: the window being placed moves it.</summary>
    public const double SettleSeconds = 1;
    public const int SettleFrames = 30;
    private int _frames;

    /// <summary>The player's choice; the engine passes it in from the display settings each frame.</summary>
    public OnScreenControls OnScreenControls { get; private set; }

    /// <summary>Whether the pointer's widgets are up (they may still be fading in).</summary>
    public bool PointerControlsShown { get; private set; }

    /// <summary>How opaque the pointer's widgets are drawn, 0..1.</summary>
    public float PointerControlsAlpha { get; private set; }

    /// <summary>Whether the pointer or a touch was used after the last key or pad press.</summary>
    public bool PointerIsLastInput => _pointerLast;

    /// <summary>Whether a live button carries the action's key, among the widgets of this frame (nothing is walked again).</summary>
    public bool ShortcutLive(InputAction action)
    {
        for (var i = 0; i < _hits.Count; i++)
            if (_hits[i].Widget is Button { Interactable: true, Shortcut: { } s } b && s == action && b.IsLive) return true;
        return false;
    }

    private void TrackLastInput(InputState input, double now, OnScreenControls mode)
    {
        OnScreenControls = mode;
        var dt = double.IsNaN(_lastFrameTime) ? 0 : Math.Clamp(now - _lastFrameTime, 0, 0.25);
        _lastFrameTime = now;
        if (double.IsNaN(_firstFrameTime)) _firstFrameTime = now;
        if (_frames < SettleFrames) _frames++;

        if (input.PressedKeys.Count > 0 || input.PressedButtons.Count > 0
            || input.Axis(GamepadAxis.LeftTrigger) > 0.5f || input.Axis(GamepadAxis.RightTrigger) > 0.5f)
            _pointerLast = false;
        // Checked after the keys: a pointer held on a pedal keeps the controls up while keys steer beside it.
        var moved = _lastPointer is { } last && Vector2.Distance(last, input.PointerPosition) >= PointerMoveThreshold
            && now - _firstFrameTime >= SettleSeconds && _frames >= SettleFrames;
        _lastPointer = input.PointerPosition;
        if (input.PointerPressed || input.PointerDown || input.ScrollDelta != 0 || moved)
        {
            _pointerLast = true;
            _lastPointerUse = now;
        }

        PointerControlsShown = mode switch
        {
            OnScreenControls.Always => true,
            OnScreenControls.Never => false,
            _ => _pointerLast && now - _lastPointerUse <= PointerLingerSeconds,
        };
        var target = PointerControlsShown ? 1f : 0f;
        // The first frame takes the state at once: nothing fades in over a scene that just opened.
        PointerControlsAlpha = dt <= 0 ? target : Maths.MoveTowards(PointerControlsAlpha, target, (float)dt / FadeSeconds);
    }

    private bool[] _covered = [];
    private int _coverCols;
    private int _coverRows;
    private float _coverCell;
    private int _coveredCount;

    /// <summary>
    /// The share of the canvas, 0..1, that drawn widgets cover now: every image, slider, text and map as the player
    /// sees it, hidden pointer widgets left out. Camera views (the mirrors) and the frame they sit in count only when
    /// asked for: they show the street rather than cover it.
    /// </summary>
    public float Coverage(bool countViews = false, float cell = 4f)
    {
        CollectWidgets();
        _coverCell = cell;
        _coverCols = (int)MathF.Ceiling(CanvasSize.X / cell);
        _coverRows = (int)MathF.Ceiling(CanvasSize.Y / cell);
        if (_coverCols <= 0 || _coverRows <= 0) return 0;
        if (_covered.Length < _coverCols * _coverRows) _covered = new bool[_coverCols * _coverRows];
        Array.Clear(_covered);
        _coveredCount = 0;
        for (var k = 0; k < _canvases.Count; k++)
        {
            var children = _canvases[k].SceneObject.ChildList;
            var root = _canvases[k].RootRect(CanvasSize);
            for (var i = 0; i < children.Count; i++) Cover(children[i], root, 1f, countViews);
        }
        return (float)_coveredCount / (_coverCols * _coverRows);
    }

    private void Mark(UiRect r)
    {
        var cell = _coverCell;
        var x0 = Math.Max(0, (int)MathF.Floor(r.X / cell));
        var y0 = Math.Max(0, (int)MathF.Floor(r.Y / cell));
        var x1 = Math.Min(_coverCols, (int)MathF.Ceiling((r.X + r.Width) / cell));
        var y1 = Math.Min(_coverRows, (int)MathF.Ceiling((r.Y + r.Height) / cell));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (!_covered[y * _coverCols + x])
                {
                    _covered[y * _coverCols + x] = true;
                    _coveredCount++;
                }
    }

    private void Cover(Scenes.SceneObject o, UiRect parent, float alpha, bool countViews)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<PointerReveal>() is { Enabled: true } reveal) alpha *= reveal.Alpha(this);
        if (alpha <= 0.01f) return;
        var rect = o.GetComponent<RectTransform>()?.Resolve(parent) ?? parent;
        if (!countViews && IsView(o)) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            var drawn = c switch
            {
                Image img => img.Picture != null || img.Texture != null || img.Color.A * alpha > 0.02f,
                Slider s => s.BackgroundColor.A > 0.02f || s.FillColor.A > 0.02f || s.ShowHandle,
                Text t => t.Value.Length > 0 && t.Color.A > 0.02f,
                MapView or DirectionPointer => true,
                _ => false,
            };
            if (drawn && rect.Width > 0 && rect.Height > 0) Mark(rect);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Cover(children[i], rect, alpha, countViews);
    }

    // A camera's picture, or the frame holding one.
    private static bool IsView(Scenes.SceneObject o)
    {
        if (o.GetComponent<Image>() is { Texture: not null }) return true;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetComponent<Image>() is { Texture: not null }) return true;
        return false;
    }
}
