using System.Numerics;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The drivable bus: engine with a start-up delay, fuel and throttle inputs, steering, brakes, gears, lights.
/// It reads the driving overlay's controls of the engine's <see cref="VehicleRegistry"/> each physics step;
/// while the overlay is hidden nothing drives it.
/// </summary>
public sealed class CarController : Behaviour
{
    /// <summary>Seconds from a start request to a running engine.</summary>
    public float StartUpDelay = 1f;

    /// <summary>Makes this vehicle the active player vehicle when it becomes live.</summary>
    public bool IsPlayerVehicle = true;

    /// <summary>Fuel input: 0 cuts the engine's power.</summary>
    public float Fuel = 1f;

    /// <summary>Throttle input -1..1 (negative: brake/reverse); game code may set it, the overlay sets it each step.</summary>
    public float ThrottleInput;

    public float SteerInput;
    public float BrakeInput;
    public bool Handbrake;

    public bool LowBeam;
    public bool HighBeam;
    public bool LeftIndicator;
    public bool RightIndicator;
    public bool Hazard;
    public bool Horn;

    private double _startAt = double.NaN;

    public bool EngineRunning { get; set; }
    public bool IsStarting => !double.IsNaN(_startAt);

    public RigidBody? Body => SceneObject.GetComponent<RigidBody>();

    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float SpeedKmh
    {
        get
        {
            var rb = Body;
            if (rb == null) return 0;
            return Vector3.Dot(rb.Velocity, Transform.Forward) * 3.6f;
        }
    }

    /// <summary>Starts the engine after the start-up delay, only when it is not running.</summary>
    public void StartEngine()
    {
        if (EngineRunning || IsStarting) return;
        _startAt = Time.GameTime + StartUpDelay;
    }

    public void StopEngine()
    {
        _startAt = double.NaN;
        EngineRunning = false;
    }

    public void ToggleEngine()
    {
        if (EngineRunning) StopEngine();
        else StartEngine();
    }

    protected internal override void OnEnabled()
    {
        if (IsPlayerVehicle) Engine.Vehicles().ActivePlayer = this;
    }

    protected internal override void OnDisabled()
    {
        if (Engine.Vehicles().ActivePlayer == this) Engine.Vehicles().ActivePlayer = null;
    }

    protected internal override void OnPhysicsStep()
    {
        if (IsStarting && Time.GameTime >= _startAt)
        {
            _startAt = double.NaN;
            EngineRunning = true;
        }
    }
}
