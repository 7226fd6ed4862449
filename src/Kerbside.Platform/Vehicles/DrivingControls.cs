using System.Numerics;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The on-screen driving overlay: pedals and steering in one of three modes, and the dashboard. Hidden (inactive),
/// it drives nothing. Game code hooks its dashboard presses and its held controls.
/// </summary>
public sealed partial class DrivingControls : Behaviour
{
    public HoldButton? Gas;
    public HoldButton? Brake;
    public HoldButton? SteerLeft;
    public HoldButton? SteerRight;
    public HoldButton? HandbrakeButton;

    /// <summary>The steering wheel of the wheel mode: held and turned with the pointer.</summary>
    public HoldButton? Wheel;

    /// <summary>Per-mode widget groups, shown only in their mode.</summary>
    public SceneObject? ButtonsGroup;
    public SceneObject? WheelGroup;
    public SceneObject? TiltGroup;

    /// <summary>Dashboard buttons by kind; presses run the package's action, then <see cref="DashboardPressed"/>.</summary>
    public Dictionary<DashboardButtonKind, Button> DashboardButtons = new();

    /// <summary>Faces of the dashboard buttons, for pictures from content.</summary>
    public Dictionary<DashboardButtonKind, Image> DashboardIcons = new();

    /// <summary>Faces of the hold controls (same order as <see cref="HoldControls"/>), for pictures from content.</summary>
    public Image? GasImage;
    public Image? BrakeImage;
    public Image? SteerLeftImage;
    public Image? SteerRightImage;
    public Image? HandbrakeImage;
    public Image? WheelImage;

    /// <summary>The action (with the player's key and pad button) that presses each dashboard button while the overlay is shown.</summary>
    public Dictionary<DashboardButtonKind, InputAction> DashboardActions = new()
    {
        [DashboardButtonKind.Engine] = InputAction.Engine,
        [DashboardButtonKind.Headlights] = InputAction.Headlights,
        [DashboardButtonKind.LeftIndicator] = InputAction.LeftIndicator,
        [DashboardButtonKind.RightIndicator] = InputAction.RightIndicator,
        [DashboardButtonKind.Hazard] = InputAction.Hazard,
        [DashboardButtonKind.Horn] = InputAction.Horn,
        [DashboardButtonKind.CameraChange] = InputAction.Camera,
    };

    /// <summary>The dashboard row and the speedometer, for scenes that place them elsewhere.</summary>
    public SceneObject? DashboardRoot;
    public SceneObject? SpeedometerRoot;

    /// <summary>The keyboard's slim readout and key hint, shown while the overlay is hidden from the player.</summary>
    public DrivingReadout? Readout;

    /// <summary>Speedometer: the needle turns over this range of km/h.</summary>
    public float SpeedometerMaxKmh = 120f;
    public Text? SpeedText;
    public Text? GearText;
    public List<RectTransform> NeedleDots = new();
    public Vector2 NeedleCentre;
    public float NeedleLength = 90f;

    /// <summary>The wheel's turn in degrees at full lock, its current angle and how fast it springs back.</summary>
    public float WheelMaxAngle = 180f;
    public float WheelReturnSpeed = 360f;
    public RectTransform? WheelMarker;
    public float WheelMarkerRadius = 140f;

    /// <summary>Tilt: pointer or stick deflection that gives full lock, and the dead band in the middle.</summary>
    public float TiltFullAt = 0.8f;
    public float TiltDeadZone = 0.06f;
    public RectTransform? TiltMarker;
    public float TiltMarkerRange = 190f;

    private readonly Dictionary<HoldButton, (Vector2 Pos, Vector2 Size)> _homePlaces = new();
    private readonly List<HoldButton> _holds = new();
    private int _shownKmh = -1;
    private string _shownGear = "";
    private long _inputFrame = -1;
    private float _wheelLastPointerAngle;
    private bool _wheelWasHeld;
    private float _tilt;

    public ControlMode Mode { get; private set; } = ControlMode.Buttons;

    /// <summary>The wheel's turn in degrees (positive: right).</summary>
    public float WheelAngle { get; private set; }

    /// <summary>The tilt reading -1..1.</summary>
    public float Tilt => _tilt;

    /// <summary>Raised after the package's own action for a dashboard button.</summary>
    public event Action<DashboardButtonKind>? DashboardPressed;

    /// <summary>Raised every frame for each hold-to-press control that is pressed.</summary>
    public event Action<HoldButton>? ControlHeld;

    /// <summary>Selects a mode by its stored code (1, 2, 3); any other code changes nothing.</summary>
    public bool SetMode(int code)
    {
        if (code is < 1 or > 3) return false;
        Mode = (ControlMode)code;
        ApplyMode();
        return true;
    }

    public IEnumerable<HoldButton> HoldControls
    {
        get
        {
            if (Gas != null) yield return Gas;
            if (Brake != null) yield return Brake;
            if (SteerLeft != null) yield return SteerLeft;
            if (SteerRight != null) yield return SteerRight;
            if (HandbrakeButton != null) yield return HandbrakeButton;
            if (Wheel != null) yield return Wheel;
        }
    }

    /// <summary>The package's own reaction to a dashboard button, then the game's hooks.</summary>
    public void PressDashboard(DashboardButtonKind kind)
    {
        var car = Engine.Vehicles().ActivePlayer;
        switch (kind)
        {
            case DashboardButtonKind.Engine:
                car?.ToggleEngine();
                break;
            case DashboardButtonKind.Headlights when car != null:
                if (!car.LowBeam && !car.HighBeam) car.LowBeam = true;
                else if (!car.HighBeam) car.HighBeam = true;
                else car.LowBeam = car.HighBeam = false;
                break;
            case DashboardButtonKind.LeftIndicator when car != null:
                car.LeftIndicator = !car.LeftIndicator;
                car.RightIndicator = false;
                break;
            case DashboardButtonKind.RightIndicator when car != null:
                car.RightIndicator = !car.RightIndicator;
                car.LeftIndicator = false;
                break;
            case DashboardButtonKind.Hazard when car != null:
                car.Hazard = !car.Hazard;
                break;
            case DashboardButtonKind.Horn when car != null:
                car.Honk();
                break;
            case DashboardButtonKind.CameraChange:
                Engine.Vehicles().Camera?.NextMode();
                break;
        }
        DashboardPressed?.Invoke(kind);
    }

    // Operations the dashboard buttons are bound to (scenes and tests can press them by name).
    public void EngineButton() => PressDashboard(DashboardButtonKind.Engine);
    public void HeadlightsButton() => PressDashboard(DashboardButtonKind.Headlights);
    public void LeftIndicatorButton() => PressDashboard(DashboardButtonKind.LeftIndicator);
    public void RightIndicatorButton() => PressDashboard(DashboardButtonKind.RightIndicator);
    public void HazardButton() => PressDashboard(DashboardButtonKind.Hazard);
    public void HornButton() => PressDashboard(DashboardButtonKind.Horn);
    public void CameraButton() => PressDashboard(DashboardButtonKind.CameraChange);

    /// <summary>This step's driving inputs: throttle -1..1 (negative brakes), steering -1..1, handbrake.</summary>
    public void ReadDriving(out float throttle, out float steer, out bool handbrake)
    {
        throttle = 0;
        steer = 0;
        handbrake = false;
        if (!IsLive) return;
        UpdateFrameInput();
        throttle = Amount(Gas) - Amount(Brake);
        var buttons = Amount(SteerRight) - Amount(SteerLeft);
        steer = buttons != 0 ? buttons : Mode switch
        {
            ControlMode.SteeringWheel => Math.Clamp(WheelAngle / WheelMaxAngle, -1f, 1f),
            ControlMode.Tilt => _tilt,
            _ => 0f,
        };
        handbrake = HandbrakeButton?.IsPressed == true;
    }

    /// <summary>The hold controls in a reused list (the frame loop allocates nothing).</summary>
    private List<HoldButton> Holds()
    {
        _holds.Clear();
        if (Gas != null) _holds.Add(Gas);
        if (Brake != null) _holds.Add(Brake);
        if (SteerLeft != null) _holds.Add(SteerLeft);
        if (SteerRight != null) _holds.Add(SteerRight);
        if (HandbrakeButton != null) _holds.Add(HandbrakeButton);
        if (Wheel != null) _holds.Add(Wheel);
        return _holds;
    }

    private static float Amount(HoldButton? h) => h != null && h.IsPressed ? MathF.Max(h.Amount, h.Forced || h.PressedByPointer ? 1f : 0f) : 0f;

    protected internal override void OnCreated() => Engine.Vehicles().Controls ??= this;

    protected internal override void OnEnabled()
    {
        Engine.Vehicles().Controls = this;
        ApplyMode();
        ApplyBindings();
        Engine.Bindings.Changed += ApplyBindings;
    }

    // Switched off, the overlay's keys press nothing: its buttons drop their shortcuts until it is back.
    protected internal override void OnDisabled()
    {
        Engine.Bindings.Changed -= ApplyBindings;
        foreach (var (kind, action) in DashboardActions)
            if (DashboardButtons.TryGetValue(kind, out var b) && b.Shortcut == action) b.Shortcut = null;
    }

    protected internal override void OnDestroyed()
    {
        Engine.Bindings.Changed -= ApplyBindings;
        if (Engine.Vehicles().Controls == this) Engine.Vehicles().Controls = null;
    }

    /// <summary>Puts the player's keys and pad buttons on the hold controls and the dashboard buttons.</summary>
    public void ApplyBindings()
    {
        var bindings = Engine.Bindings;
        void Hold(HoldButton? h, InputAction action)
        {
            if (h == null) return;
            h.Shortcut = action;
            h.Keys = bindings.KeysOf(action);
            h.PadButtons = bindings.PadsOf(action);
        }
        Hold(Gas, InputAction.Gas);
        Hold(Brake, InputAction.Brake);
        Hold(SteerLeft, InputAction.SteerLeft);
        Hold(SteerRight, InputAction.SteerRight);
        Hold(HandbrakeButton, InputAction.Handbrake);
        // The analog axes the player chose, shaped; each side of the steering axis holds its own button.
        void Axis(HoldButton? h, AnalogControl control, float side)
        {
            if (h == null) return;
            var b = bindings.Axes[control];
            h.PadAxis = b.Axis;
            h.PadAxisThreshold = side * 1e-3f;
            h.AxisShape = b.Shape;
        }
        Axis(Gas, AnalogControl.Gas, 1);
        Axis(Brake, AnalogControl.Brake, 1);
        Axis(SteerLeft, AnalogControl.Steer, -1);
        Axis(SteerRight, AnalogControl.Steer, 1);
        foreach (var (kind, action) in DashboardActions)
            if (DashboardButtons.TryGetValue(kind, out var b)) b.Shortcut = action;
    }

    protected internal override void OnFrame()
    {
        UpdateFrameInput();
        // Dashboard buttons take their presses through their shortcuts; a kind without a button is pressed here.
        foreach (var (kind, action) in DashboardActions)
        {
            if (DashboardButtons.TryGetValue(kind, out var b))
            {
                if (b.Shortcut != action) b.Shortcut = action;
                continue;
            }
            if (!Engine.Ui.ShortcutTaken(action) && Engine.Bindings.WasPressed(Input, action)) PressDashboard(kind);
        }
        // Holding the horn key keeps it sounding.
        if (Engine.Bindings.IsDown(Input, InputAction.Horn) && Engine.Vehicles().ActivePlayer is { } car && car.Horn) car.Honk();

        var holds = Holds();
        for (var i = 0; i < holds.Count; i++)
            if (holds[i].IsPressed) ControlHeld?.Invoke(holds[i]);

        UpdateLooks();
    }
}
