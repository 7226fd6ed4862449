using System.Numerics;
using System.Reflection;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

/// <summary>
/// Root of on-screen widgets. Its units are a 1920x1080 reference expanded to the window's aspect ratio, so
/// the whole reference area is always visible; y grows downwards from the top-left corner.
/// </summary>
public sealed class Canvas : Component
{
    internal override void CountLiveChange(SceneVersions versions) => versions.CanvasChanged();

    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public int SortOrder;

    /// <summary>Tab, arrows and Enter move between and press this canvas's buttons (menus, not the driving overlay).</summary>
    public bool KeyboardNavigation;

    /// <summary>
    /// The smallest area, in canvas units, this canvas's layout holds in (the driving overlay's corners run into each
    /// other below it). A canvas made smaller by a large UI scale lays its widgets out at this size and draws them
    /// scaled down to fit. Zero: any size.
    /// </summary>
    public Vector2 MinLayoutSize;

    /// <summary>The rectangle this canvas's widgets are laid out in, for the canvas size.</summary>
    public UiRect RootRect(Vector2 canvasSize) => LaidOutAtLeast(new UiRect(0, 0, canvasSize.X, canvasSize.Y), MinLayoutSize);

    /// <summary>A rectangle whose content is scaled down, if need be, so it holds an area of this size in content units.</summary>
    internal static UiRect LaidOutAtLeast(UiRect rect, Vector2 least)
    {
        var scale = rect.ContentScale;
        var k = 1f;
        if (least.X > 0) k = MathF.Min(k, rect.Width / scale / least.X);
        if (least.Y > 0) k = MathF.Min(k, rect.Height / scale / least.Y);
        return rect with { Scale = scale * MathF.Max(1e-3f, k) };
    }

    /// <summary>
    /// The player's UI scale: above 1 every widget is drawn larger (the canvas holds less). The desktop host sets
    /// it from the display settings; one window, so one value for the process.
    /// </summary>
    public static float UiScale { get; set; } = 1f;

    public static Vector2 SizeFor(float screenWidth, float screenHeight) => BaseSizeFor(screenWidth, screenHeight) / UiScale;

    private static Vector2 BaseSizeFor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return new Vector2(ReferenceWidth, ReferenceHeight);
        // The side that fits is exactly the reference; only the other one grows.
        return screenWidth * ReferenceHeight >= screenHeight * ReferenceWidth
            ? new Vector2(ReferenceHeight * screenWidth / screenHeight, ReferenceHeight)
            : new Vector2(ReferenceWidth, ReferenceWidth * screenHeight / screenWidth);
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public static float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Max(1e-3f, MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight)) * UiScale;
}

/// <summary>
/// A widget's rectangle in canvas units. Scale is how much its content is drawn at: below 1 inside a panel shrunk to
/// fit a small canvas, where the children's sizes, offsets and fonts shrink with it.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height, float Scale = 1)
{
    /// <summary>The content scale, 1 for a rectangle made without one.</summary>
    public float ContentScale => Scale > 0 ? Scale : 1;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>Placement of a widget inside its parent's rectangle: anchors, pivot, position and size.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>
    /// Shrinks the widget and all it holds, keeping its layout, when it would not fit inside its parent (a panel on
    /// a canvas made small by a large UI scale); it is then kept inside the parent too.
    /// </summary>
    public bool FitInParent;

    /// <summary>
    /// For a widget stretched over a screen's worth of layout (a menu): the area, in content units, its children
    /// hold in. Smaller than that, it keeps its rectangle and draws them scaled down. Zero: any size.
    /// </summary>
    public Vector2 MinLayoutSize;

    /// <summary>Canvas units kept free round a widget that fits in its parent.</summary>
    public const float FitMargin = 12f;

    /// <summary>The rectangle in canvas units, given the canvas size.</summary>
    public UiRect GetRect(Vector2 canvasSize)
    {
        var parentRt = SceneObject.Parent?.GetComponent<RectTransform>();
        var canvas = SceneObject.Parent?.GetComponent<Canvas>();
        var parent = canvas != null ? canvas.RootRect(canvasSize)
            : parentRt != null ? parentRt.GetRect(canvasSize)
            : new UiRect(0, 0, canvasSize.X, canvasSize.Y);
        return Resolve(parent);
    }

    public UiRect Resolve(UiRect parent)
    {
        // Sizes and offsets are in the parent's content units; anchors are shares of its rectangle.
        var scale = parent.ContentScale;
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = aMax - aMin + SizeDelta * scale;
        var reference = Vector2.Lerp(aMin, aMax, Pivot);
        var pos = reference + AnchoredPosition * scale - Pivot * size;
        if (FitInParent && size.X > 0 && size.Y > 0)
        {
            var room = new Vector2(MathF.Max(1, parent.Width - 2 * FitMargin), MathF.Max(1, parent.Height - 2 * FitMargin));
            var k = MathF.Min(1, MathF.Min(room.X / size.X, room.Y / size.Y));
            if (k < 1)
            {
                var pivotPoint = pos + Pivot * size;
                size *= k;
                scale *= k;
                pos = pivotPoint - Pivot * size;
                pos = new Vector2(
                    Math.Clamp(pos.X, parent.X + FitMargin, MathF.Max(parent.X + FitMargin, parent.X + parent.Width - FitMargin - size.X)),
                    Math.Clamp(pos.Y, parent.Y + FitMargin, MathF.Max(parent.Y + FitMargin, parent.Y + parent.Height - FitMargin - size.Y)));
            }
        }
        var rect = new UiRect(pos.X, pos.Y, size.X, size.Y, scale);
        return MinLayoutSize == Vector2.Zero ? rect : Canvas.LaidOutAtLeast(rect, MinLayoutSize);
    }

    /// <summary>Places the widget at a fixed size, anchored at one point of its parent.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the widget over its parent, inset by a margin.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin);
        return this;
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A picture (or a plain colour, or a camera's texture) with a fill fraction.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Picture? Picture;
    public RenderTarget? Texture;
    public Rgba Color = Rgba.White;
    public FillMethod FillMethod;
    public bool PreserveAspect;

    /// <summary>Rounded corners, in canvas units, for plain-colour panels.</summary>
    public float CornerRadius;

    /// <summary>Whether pointer presses stop here (a background image over a button lets them through when false).</summary>
    public bool RaycastTarget = true;

    /// <summary>Mirror the picture left to right (a mirror view).</summary>
    public bool FlipX;

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlign { Left, Center, Right }

public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 36;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Breaks long lines at spaces to fit the width.</summary>
    public bool Wrap = true;

    public override string ToString() => Value;
}

/// <summary>A value in a range; setting it clamps it.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    public Rgba FillColor = new(0.3f, 0.8f, 0.35f);
    public Rgba BackgroundColor = new(0.1f, 0.1f, 0.12f, 0.8f);
    public bool ShowHandle = true;
    /// <summary>Fills bottom to top instead of left to right (a gauge).</summary>
    public bool Vertical;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            // NaN has no place on the track: the knob would vanish and no step could bring it back.
            if (float.IsNaN(value)) return;
            var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            if (v.Equals(_value)) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue.Equals(MinValue) ? 0 : (Value - MinValue) / (MaxValue - MinValue);
}

/// <summary>One operation a button calls: a behaviour's method found by name, with an optional integer.</summary>
public sealed class ButtonBinding
{
    internal ButtonBinding(Behaviour target, MethodInfo method, int? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public Behaviour Target { get; }
    public MethodInfo Method { get; }
    public int? Argument { get; }
    public string Operation => Method.Name;

    internal void Invoke() => Method.Invoke(Target, Argument is { } a ? [a] : null);
}

/// <summary>A pressable widget. Presses call the operations bound to it, in binding order.</summary>
public sealed class Button : Component
{
    private readonly List<ButtonBinding> _bindings = new();
    private readonly List<Action> _actions = new();

    public bool Interactable = true;

    /// <summary>Escape presses the topmost active button marked as the way back.</summary>
    public bool IsCancel;

    /// <summary>False for a button the keys skip (a banner ad: clicked, never tabbed to).</summary>
    public bool Navigable = true;

    /// <summary>The action whose key and pad button press this button; shown as a caption on its face.</summary>
    public InputAction? Shortcut;

    public Rgba NormalTint = Rgba.White;
    public Rgba HoverTint = new(1.1f, 1.1f, 1.1f);
    public Rgba PressedTint = new(0.78f, 0.78f, 0.78f);
    public Rgba DisabledTint = new(0.45f, 0.45f, 0.45f, 0.8f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsSelected { get; internal set; }
    public int ClickCount { get; private set; }

    public IReadOnlyList<ButtonBinding> Bindings => _bindings;

    /// <summary>Binds a parameterless operation by name; a name that matches none fails at once, naming both.</summary>
    public Button Bind(Behaviour target, string operation)
    {
        var m = Behaviour.FindOperation(target.GetType(), operation)
                ?? throw new ArgumentException($"Button '{SceneObject.Path}': {target.GetType().Name} has no operation '{operation}'.");
        _bindings.Add(new ButtonBinding(target, m, null));
        return this;
    }

    /// <summary>Binds an operation that takes one integer (a level button passes its index).</summary>
    public Button Bind(Behaviour target, string operation, int argument)
    {
        var m = target.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [typeof(int)], null)
                ?? throw new ArgumentException($"Button '{SceneObject.Path}': {target.GetType().Name} has no operation '{operation}(int)'.");
        _bindings.Add(new ButtonBinding(target, m, argument));
        return this;
    }

    /// <summary>Engine-side actions (the vehicle package's dashboard) run after the bound operations.</summary>
    public Button OnClick(Action action)
    {
        _actions.Add(action);
        return this;
    }

    /// <summary>Drops the bindings to an operation, so a scene can put something in front of it.</summary>
    public Button Unbind(string operation)
    {
        _bindings.RemoveAll(b => b.Operation == operation);
        return this;
    }

    public bool IsBoundTo(string operation) => _bindings.Any(b => b.Operation == operation);

    /// <summary>Presses the button as a click would, if it is live and interactable.</summary>
    public bool Click()
    {
        if (!IsLive || !Interactable) return false;
        ClickCount++;
        foreach (var b in _bindings.ToArray())
            Engine.Guard($"button '{SceneObject.Path}' -> {b.Operation}", () =>
            {
                try
                {
                    b.Invoke();
                }
                catch (TargetInvocationException ex) when (ex.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                }
            });
        foreach (var a in _actions.ToArray()) Engine.Guard($"button '{SceneObject.Path}'", a);
        return true;
    }
}

/// <summary>
/// A press-and-hold control (pedal, steer button). It is pressed while the pointer holds it or while a bound key
/// or gamepad input holds it.
/// </summary>
public sealed class HoldButton : Component
{
    public bool Interactable = true;

    /// <summary>The action whose key and pad button this control answers to, for its caption.</summary>
    public InputAction? Shortcut;

    public Key[] Keys = [];
    public GamepadButton[] PadButtons = [];

    /// <summary>A gamepad axis that counts as holding this control beyond the threshold (sign included).</summary>
    public GamepadAxis? PadAxis;
    public float PadAxisThreshold = 0.35f;

    /// <summary>Shapes the axis reading (dead zone, sensitivity, curve) before the threshold; none: the raw reading.</summary>
    public Func<float, float>? AxisShape;

    public bool PressedByPointer { get; internal set; }
    public bool PressedByInput { get; internal set; }

    /// <summary>Held from outside (tests, the tilt reader).</summary>
    public bool Forced { get; set; }

    /// <summary>Set while a modal widget (a full-screen ad) covers this control: it reads as let go.</summary>
    public bool IsCovered { get; internal set; }

    public bool IsPressed => IsLive && Interactable && !IsCovered && (PressedByPointer || PressedByInput || Forced);

    /// <summary>Pressure 0..1: a trigger or stick gives part, a key or touch all.</summary>
    public float Amount { get; internal set; }
}
