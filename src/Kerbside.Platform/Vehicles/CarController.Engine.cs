using Kerbside.Platform.App;

namespace Kerbside.Platform.Vehicles;

// The engine and gearbox: drive or reverse, gear changes, revs and the torque curve.
public sealed partial class CarController
{
    /// <summary>
    /// Automatic drive/reverse selection: stand still with the brake held and reverse engages. A driver braking to
    /// a stop keeps the brake down a moment longer than that, so reverse waits until the bus has stood for
    /// <see cref="StopToReverseDelay"/> and never catches anyone rolling back unasked.
    /// </summary>
    private void UpdateDirection(float speed, float gas, float brake, float dt)
    {
        var standing = MathF.Abs(speed) < 0.3f;
        _stoodFor = standing ? _stoodFor + dt : 0;
        var wantsReverse = Gear > 0 && brake > 0.1f && gas < 0.1f;
        var wantsDrive = Gear < 0 && gas > 0.1f && brake < 0.1f;
        if (standing && (wantsReverse || wantsDrive))
        {
            _standTimer += dt;
            var ready = _standTimer >= DirectionChangeDelay && (!wantsReverse || _stoodFor >= StopToReverseDelay);
            if (ready)
            {
                Gear = wantsReverse ? -1 : 1;
                _standTimer = 0;
                _shiftTimer = 0;
            }
        }
        else
        {
            _standTimer = 0;
        }
    }

    /// <summary>Tractive force along the bus's forward axis (negative in reverse), with gear changes.</summary>
    private float EngineForce(float speed, float pedal, float dt)
    {
        var wheelRpm = MathF.Abs(speed) / WheelRadius * 60f / (2f * MathF.PI);
        if (Gear > 0)
        {
            var top = GearRatios.Length;
            Gear = Math.Clamp(Gear, 1, top);
            var rpmNow = wheelRpm * GearRatios[Gear - 1] * FinalDrive;
            if (_shiftTimer <= 0)
            {
                if (rpmNow > UpshiftRpm && Gear < top && pedal > 0.05f)
                {
                    Gear++;
                    _shiftTimer = ShiftTime;
                }
                else if (rpmNow < DownshiftRpm && Gear > 1)
                {
                    Gear--;
                    _shiftTimer = ShiftTime * 0.5f;
                }
            }
        }
        var ratio = Gear > 0 ? GearRatios[Gear - 1] : ReverseRatio;
        var rpm = wheelRpm * ratio * FinalDrive;
        var low = Gear == 1 || Gear < 0;
        // The clutch slips at pull-away: the engine holds a launch speed.
        if (low) rpm = MathF.Max(rpm, IdleRpm + (LaunchRpm - IdleRpm) * pedal);
        EngineRpm = EngineRunning ? MathF.Max(IdleRpm, rpm) : Maths.MoveTowards(EngineRpm, 0, 1500 * dt);

        EngineLoad = EngineRunning && Fuel > 0 && _shiftTimer <= 0 ? Math.Clamp(pedal, 0f, 1f) : 0f;
        if (_shiftTimer > 0)
        {
            _shiftTimer -= dt;
            return 0;
        }
        if (!EngineRunning || Fuel <= 0 || pedal <= 0) return 0;
        if (Gear < 0 && -speed * 3.6f >= MaxReverseKmh) return 0;
        var torque = Torque(MathF.Max(rpm, IdleRpm)) * pedal * MathF.Min(1f, Fuel);
        var force = torque * ratio * FinalDrive * DrivelineEfficiency / WheelRadius;
        return Gear > 0 ? force : -force;
    }

    /// <summary>Torque curve: rises from idle, flat in the middle, falls to nothing at the governor.</summary>
    private float Torque(float rpm)
    {
        if (rpm >= GovernorRpm) return 0;
        if (rpm < 1000) return PeakTorque * (0.7f + 0.3f * Maths.InverseLerp(IdleRpm, 1000, rpm));
        if (rpm < 1700) return PeakTorque;
        return PeakTorque * (1f - 0.2f * Maths.InverseLerp(1700, 2000, rpm)) * (rpm > 2000 ? 1f - Maths.InverseLerp(2000, GovernorRpm, rpm) : 1f);
    }
}
