namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The on-screen driving overlay: pedals and steering in one of three modes, and the dashboard. Hidden (inactive),
/// it drives nothing. Game code hooks its dashboard presses and its held controls.
/// </summary>
public sealed class DrivingControls : Behaviour
{
    public HoldButton? Gas;
    public HoldButton? Brake;
    public HoldButton? SteerLeft;
    public HoldButton? SteerRight;

    public ControlMode Mode { get; private set; } = ControlMode.Buttons;

    /// <summary>Raised after the package's own action for a dashboard button.</summary>
    public event Action<DashboardButtonKind>? DashboardPressed;

    /// <summary>Raised every frame for each hold-to-press control that is pressed.</summary>
    public event Action<HoldButton>? ControlHeld;

    /// <summary>Selects a mode by its stored code (1, 2, 3); any other code changes nothing.</summary>
    public bool SetMode(int code)
    {
        if (code is < 1 or > 3) return false;
        Mode = (ControlMode)code;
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
            case DashboardButtonKind.CameraChange:
                Engine.Vehicles().Camera?.NextMode();
                break;
        }
        DashboardPressed?.Invoke(kind);
    }

    protected internal override void OnEnabled() => Engine.Vehicles().Controls = this;

    protected internal override void OnFrame()
    {
        foreach (var h in HoldControls)
            if (h.IsPressed) ControlHeld?.Invoke(h);
    }
}
