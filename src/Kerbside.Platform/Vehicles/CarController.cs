using System.Numerics;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The drivable bus: engine with a start-up delay, fuel and throttle inputs, steering, brakes, gears, lights.
/// It reads the driving overlay's controls of the engine's <see cref="VehicleRegistry"/> each physics step;
/// while the overlay is hidden nothing drives it.
/// </summary>
public sealed partial class CarController : Behaviour
{
    /// <summary>Seconds from a start request to a running engine.</summary>
    public float StartUpDelay = 1f;

    /// <summary>Makes this vehicle the active player vehicle when it becomes live.</summary>
    public bool IsPlayerVehicle = true;

    /// <summary>Fuel input: 0 cuts the engine's power.</summary>
    public float Fuel = 1f;

    /// <summary>Throttle input -1..1 (negative: brake/reverse); game code may set it, the overlay sets it each step.</summary>
    public float ThrottleInput;

    /// <summary>Steering input -1 (full left) .. 1 (full right).</summary>
    public float SteerInput;

    /// <summary>Extra service brake 0..1, for game code; the overlay brakes through a negative throttle.</summary>
    public float BrakeInput;
    public bool Handbrake;

    public bool LowBeam;
    public bool HighBeam;
    public bool LeftIndicator;
    public bool RightIndicator;
    public bool Hazard;
    public bool Horn;

    private double _startAt = double.NaN;
    private bool _running;
    private bool _overlayDriving;
    private RigidBody? _rb;

    public bool EngineRunning
    {
        get => _running;
        set
        {
            // Switching the engine off by hand also drops a pending start.
            if (!value) _startAt = double.NaN;
            _running = value;
        }
    }

    public bool IsStarting => !double.IsNaN(_startAt);

    public RigidBody? Body => _rb ??= SceneObject.GetComponent<RigidBody>();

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
        StartSound?.Play();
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
        _havePrevStep = false;
        if (IsPlayerVehicle) Engine.Vehicles().ActivePlayer = this;
        Engine.Physics.BeforeSimulate += Simulate;
    }

    protected internal override void OnDisabled()
    {
        Engine.Physics.BeforeSimulate -= Simulate;
        if (Engine.Vehicles().ActivePlayer == this) Engine.Vehicles().ActivePlayer = null;
        EngineSound?.Stop();
        HornSound?.Stop();
    }

    protected internal override void OnPhysicsStep() => FinishStart();

    protected internal override void OnFrame()
    {
        FinishStart();
        UpdateLamps();
        UpdateSounds();
        UpdateWheelVisuals();
    }

    private void FinishStart()
    {
        if (!IsStarting || Time.GameTime + 1e-9 < _startAt) return;
        _startAt = double.NaN;
        _running = true;
        // Stopping through the game zeroes the fuel input; a fresh start must be able to drive again.
        if (Fuel <= 0) Fuel = 1f;
    }

    /// <summary>Takes this step's inputs from the overlay while it is live; zeroes them once when it goes away.</summary>
    private void ReadControls()
    {
        var reg = Engine.Vehicles();
        var controls = reg.Controls;
        if (reg.ActivePlayer == this && controls != null && controls.IsLive)
        {
            controls.ReadDriving(out var throttle, out var steer, out var handbrake);
            NoteSteeringSource(controls);
            ThrottleInput = throttle;
            SteerInput = steer;
            Handbrake = handbrake;
            _overlayDriving = true;
        }
        else if (_overlayDriving)
        {
            _overlayDriving = false;
            SteeringByKeys = false;
            ThrottleInput = 0;
            SteerInput = 0;
            Handbrake = false;
        }
    }
}
