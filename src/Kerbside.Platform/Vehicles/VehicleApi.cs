namespace Kerbside.Platform.Vehicles;

/// <summary>On-screen driving control modes; the numbers are the stored "ControlButton" codes.</summary>
public enum ControlMode
{
    Buttons = 1,
    SteeringWheel = 2,
    Tilt = 3,
}

/// <summary>The dashboard buttons of the driving overlay.</summary>
public enum DashboardButtonKind
{
    Engine,
    Headlights,
    LeftIndicator,
    RightIndicator,
    Hazard,
    Horn,
    CameraChange,
}

public enum CameraMode
{
    ThirdPerson,
    Cockpit,
    Top,
}

/// <summary>Which vehicle the player drives, and the overlay and camera that go with it; one per engine.</summary>
public sealed class VehicleRegistry
{
    public CarController? ActivePlayer { get; set; }
    public DrivingControls? Controls { get; set; }
    public FollowCamera? Camera { get; set; }

    /// <summary>The view a new driving camera starts in, when something other than the chase is asked for.</summary>
    public CameraMode? StartMode { get; set; }
}
