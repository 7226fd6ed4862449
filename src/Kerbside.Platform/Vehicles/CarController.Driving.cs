using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The driving model: four ray-cast wheels with spring and damper, tyre grip solved as clamped impulses
/// (a few passes, so the wheels agree), an engine with a torque curve behind an automatic gearbox, brakes and
/// a steering limit that keeps the sideways pull of a turn below what tips a bus over.
/// </summary>
public sealed partial class CarController
{
    // Geometry, local to the bus object (origin on the road at rest, forward -Z).
    public float WheelRadius = 0.5f;
    public float TrackWidth = 2.1f;
    public float FrontAxle = -3.3f;
    public float RearAxle = 2.7f;

    /// <summary>Height of the wheel mounts above the object's origin.</summary>
    public float MountHeight = 1.0f;
    public float SuspensionTravel = 0.4f;

    /// <summary>Spring rate per wheel in N/m; 0 derives it from the mass (sag of 0.45 travel at rest).</summary>
    public float SpringRate;

    /// <summary>Damping as a fraction of critical.</summary>
    public float DampingRatio = 0.3f;

    /// <summary>Resists body roll, in N/m of left-right compression difference.</summary>
    public float AntiRoll = 120_000f;

    /// <summary>Tyre friction coefficient.</summary>
    public float Grip = 0.9f;

    /// <summary>Sideways and driving forces act this far (0..1) from the road towards the centre of mass: less roll.</summary>
    public float ForceLift = 0.6f;

    // Engine and gearbox.
    public float IdleRpm = 600f;
    public float LaunchRpm = 1400f;
    public float PeakTorque = 1400f;
    public float GovernorRpm = 2300f;
    public float UpshiftRpm = 2050f;
    public float DownshiftRpm = 1050f;
    public float[] GearRatios = [3.5f, 2.3f, 1.6f, 1.2f, 1.0f];
    public float ReverseRatio = 3.5f;
    public float FinalDrive = 4.42f;
    public float DrivelineEfficiency = 0.85f;
    public float ShiftTime = 0.25f;

    /// <summary>Reverse is governed to this speed, a real bus's walking pace backwards.</summary>
    public float MaxReverseKmh = 12f;

    // Brakes and resistances.
    public float MaxBrakeForce = 80_000f;
    public float HandbrakeForce = 60_000f;
    public float RollingResistance = 0.009f;
    public float EngineBrakeForce = 2500f;

    /// <summary>Air drag: 0.5 * air density * drag coefficient * frontal area.</summary>
    public float AirDrag = 3.15f;

    // Steering.
    public float MaxSteerAngle = 30f;

    /// <summary>The steering limit at speed keeps the lateral acceleration of a full-lock turn at this (m/s²).</summary>
    public float MaxLateralAccel = 4.5f;
    public float SteerSpeed = 2.5f;
    public float SteerReturnSpeed = 3.5f;

    /// <summary>Seconds the bus must stand with the brake held before reverse engages (and gas for drive).</summary>
    public float DirectionChangeDelay = 0.35f;

    /// <summary>Reverse never engages sooner than this after the bus came to a stop (s).</summary>
    public float StopToReverseDelay = 0.6f;
    private float _stoodFor;

    private const int WheelCount = 4;
    private readonly WheelState[] _wheels = new WheelState[WheelCount];
    private float _steer;
    private float _shiftTimer;
    private float _standTimer;

    /// <summary>1..5 forward, -1 reverse.</summary>
    public int Gear { get; private set; } = 1;
    public float EngineRpm { get; private set; }

    /// <summary>How hard the engine works, 0..1: the gas pedal while it drives the wheels (nothing during a shift).</summary>
    public float EngineLoad { get; private set; }
    /// <summary>Reverse is engaged: the reversing lamps (and a reverse beeper) follow it.</summary>
    public bool IsReversing => Gear < 0;

    /// <summary>True while a service brake acts (brake pedal, or the gas pedal in reverse).</summary>
    public bool IsBraking { get; private set; }

    /// <summary>Front wheel angle in degrees (positive: right).</summary>
    public float SteerAngle { get; private set; }
    public int GroundedWheels { get; private set; }

    private struct WheelState
    {
        public Vector3 Mount;
        public bool Front;
        public bool Grounded;
        public float Compression;
        public Vector3 Point;
        public Vector3 Normal;
        public float Load;
        public float Spin;
        public float GroundY;
        public bool WasGrounded;

        /// <summary>The tyre slid last step: its grip has given way until it holds again.</summary>
        public bool Sliding;

        /// <summary>The wheel has climbed a kerb onto the pavement, from a road at <see cref="RoadY"/>.</summary>
        public bool OnPavement;
        public float RoadY;
    }

    private float Mass => MathF.Max(1f, Body?.Mass ?? 1f);

    private float EffectiveSpring => SpringRate > 0 ? SpringRate : Mass / 4f * 9.81f / (0.45f * SuspensionTravel);

    /// <summary>Uncompressed length from mount to wheel centre.</summary>
    private float RestLength => MountHeight - WheelRadius + 0.45f * SuspensionTravel;

    private void LayoutWheels()
    {
        var hx = TrackWidth / 2;
        _wheels[0].Mount = new Vector3(-hx, MountHeight, FrontAxle);
        _wheels[1].Mount = new Vector3(hx, MountHeight, FrontAxle);
        _wheels[2].Mount = new Vector3(-hx, MountHeight, RearAxle);
        _wheels[3].Mount = new Vector3(hx, MountHeight, RearAxle);
        _wheels[0].Front = _wheels[1].Front = true;
        _wheels[2].Front = _wheels[3].Front = false;
    }

    private void Simulate(float dt)
    {
        var rb = Body;
        if (rb == null || !rb.IsSimulated || rb.IsKinematic || !IsLive) return;
        rb.HoldImpulses();
        try
        {
            Drive(rb, dt);
        }
        finally
        {
            rb.ReleaseImpulses();
        }
    }

    private void Drive(RigidBody rb, float dt)
    {
        // A bus at top speed covers half a metre per step: sweep it so walls hold.
        if (!rb.ContinuousCollision) rb.ContinuousCollision = true;
        RecordStepStart(rb);
        TuneWallContacts(rb);
        ReadControls();
        LayoutWheels();

        var up = Transform.Up;
        var fwd = Transform.Forward;
        var right = Transform.Right;
        var com = rb.SimulatedCenterOfMass;
        var v = rb.Velocity;
        var speed = Vector3.Dot(v, fwd);
        var m = Mass;

        // Suspension: ray per wheel, spring and damper along the body's up axis.
        var k = EffectiveSpring;
        var c = DampingRatio * 2f * MathF.Sqrt(k * m / 4f);
        var rest = RestLength;
        var rayLength = rest + WheelRadius;
        GroundedWheels = 0;
        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            var mount = Transform.TransformPoint(w.Mount);
            w.Grounded = Engine.Physics.Raycast(mount, -up, rayLength, out var hit, rb) && Vector3.Dot(hit.Normal, up) > 0.3f;
            if (!w.Grounded)
            {
                w.Compression = 0;
                w.Load = 0;
                continue;
            }
            GroundedWheels++;
            w.Compression = rayLength - hit.Distance;
            w.Point = hit.Point;
            w.Normal = hit.Normal;
        }
        ClimbKerbs(rb, fwd, up, speed, m);
        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded) continue;
            var x = w.Compression;
            // Past the travel a bump stop takes over.
            var over = MathF.Max(0, x - SuspensionTravel);
            var compressionSpeed = -Vector3.Dot(rb.PointVelocity(w.Point), up);
            var otherIndex = i ^ 1;
            var roll = _wheels[otherIndex].Grounded ? (x - _wheels[otherIndex].Compression) * AntiRoll : 0;
            var force = k * x + k * 4 * over + c * compressionSpeed + roll;
            w.Load = MathF.Max(0, force);
            rb.ApplyImpulse(up * (w.Load * dt), w.Point);
        }

        // Engine, gearbox and pedals.
        var throttle = Math.Clamp(ThrottleInput, -1f, 1f);
        var gas = MathF.Max(0, throttle);
        var pedalBrake = MathF.Max(0, -throttle);
        UpdateDirection(speed, gas, pedalBrake, dt);
        float drivePedal, brake;
        if (Gear > 0)
        {
            drivePedal = gas;
            brake = pedalBrake;
        }
        else
        {
            drivePedal = pedalBrake;
            brake = gas;
        }
        brake = MathF.Max(brake, Math.Clamp(BrakeInput, 0, 1));
        IsBraking = brake > 0.01f;
        var driveForce = EngineForce(speed, drivePedal, dt);
        var engineDrag = EngineRunning && drivePedal < 0.01f ? EngineBrakeForce : 0;

        TurnWheel(speed, dt);
        Span<Vector3> wheelFwd = stackalloc Vector3[WheelCount];
        Span<Vector3> wheelSide = stackalloc Vector3[WheelCount];
        for (var i = 0; i < WheelCount; i++)
        {
            var angle = WheelAngle(i);
            wheelFwd[i] = angle == 0 ? fwd : Turned(fwd, up, angle);
            wheelSide[i] = angle == 0 ? right : Turned(right, up, angle);
        }

        EaseOffWall(rb, speed, drivePedal, dt);

        // Air drag at the centre of mass.
        if (v.LengthSquared() > 1e-4f) rb.ApplyImpulse(-v * (v.Length() * AirDrag * dt));

        // Tyres: drive first, then brakes/rolling resistance and side grip as clamped impulses, a few passes.
        Span<float> accLong = stackalloc float[WheelCount];
        Span<float> accLat = stackalloc float[WheelCount];
        Span<float> driveShare = stackalloc float[WheelCount];
        var rearLoad = 0f;
        var totalLoad = 0f;
        for (var i = 0; i < WheelCount; i++)
        {
            if (!_wheels[i].Grounded) continue;
            totalLoad += _wheels[i].Load;
            if (!_wheels[i].Front) rearLoad += _wheels[i].Load;
        }
        var road = RoadGrip;
        Span<float> budgets = stackalloc float[WheelCount];
        for (var i = 0; i < WheelCount; i++) budgets[i] = _wheels[i].Grounded ? TyreGrip(i, road, _wheels[i].Sliding) * _wheels[i].Load * dt : 0;
        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded) continue;
            var budget = budgets[i];
            if (!w.Front && rearLoad > 0 && driveForce != 0)
            {
                var share = Math.Clamp(driveForce * dt * (w.Load / rearLoad), -budget, budget);
                driveShare[i] = share;
                rb.ApplyImpulse(wheelFwd[i] * share, ForcePoint(w.Point, com, up));
            }
        }
        for (var pass = 0; pass < 4; pass++)
        {
            for (var i = 0; i < WheelCount; i++)
            {
                ref var w = ref _wheels[i];
                if (!w.Grounded) continue;
                var p = ForcePoint(w.Point, com, up);
                var wf = wheelFwd[i];
                var ws = wheelSide[i];
                var budget = budgets[i];

                // Rolling direction: resistances and brakes oppose the wheel's roll up to their force.
                var resist = (RollingResistance + (w.OnPavement ? PavementResistance : 0)) * w.Load;
                if (totalLoad > 0) resist += (brake * MaxBrakeForce + engineDrag * (w.Front ? 0 : 2)) * w.Load / totalLoad;
                if (Handbrake && !w.Front) resist += HandbrakeForce / 2;
                var maxLong = MathF.Min(resist * dt, MathF.Sqrt(MathF.Max(0, budget * budget - driveShare[i] * driveShare[i])));
                var vLong = Vector3.Dot(rb.PointVelocity(p), wf);
                var newLong = Math.Clamp(accLong[i] - vLong * EffectiveMass(rb, p - com, wf, m), -maxLong, maxLong);
                var dLong = newLong - accLong[i];
                accLong[i] = newLong;
                if (dLong != 0) rb.ApplyImpulse(wf * dLong, p);

                // Side grip: whatever the rolling direction leaves of the friction circle.
                var used = driveShare[i] + accLong[i];
                var maxLat = MathF.Sqrt(MathF.Max(0, budget * budget - used * used));
                if (Handbrake && !w.Front) maxLat *= 0.5f;
                maxLat *= w.Front ? _frontWallGrip : _rearWallGrip;
                var vLat = Vector3.Dot(rb.PointVelocity(p), ws);
                var newLat = Math.Clamp(accLat[i] - vLat * EffectiveMass(rb, p - com, ws, m), -maxLat, maxLat);
                var dLat = newLat - accLat[i];
                accLat[i] = newLat;
                if (dLat != 0) rb.ApplyImpulse(ws * dLat, p);
            }
        }

        // A tyre whose grip ran out slides, and keeps less of it until it holds within the lower grip again.
        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded)
            {
                w.Sliding = false;
                continue;
            }
            var used = MathF.Sqrt(accLat[i] * accLat[i] + (accLong[i] + driveShare[i]) * (accLong[i] + driveShare[i]));
            var full = TyreGrip(i, road, sliding: false) * w.Load * dt;
            w.Sliding = full > 0 && used >= full * (w.Sliding ? SlideGrip * 0.98f : 0.98f);
        }
        MeasureLean();

        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref _wheels[i];
            if (w.Grounded) w.Spin += Vector3.Dot(rb.PointVelocity(w.Point), wheelFwd[i]) / WheelRadius * dt;
        }
    }

    private Vector3 ForcePoint(Vector3 contact, Vector3 com, Vector3 up)
    {
        var h = Vector3.Dot(com - contact, up);
        return contact + up * (h * ForceLift);
    }

    /// <summary>Mass the body shows to an impulse along a direction at an offset from its centre.</summary>
    private static float EffectiveMass(RigidBody body, Vector3 r, Vector3 n, float mass)
    {
        var turned = body.ApplyInverseInertia(Vector3.Cross(r, n));
        var inv = 1f / mass + Vector3.Dot(n, Vector3.Cross(turned, r));
        return inv > 1e-9f ? 1f / inv : 0;
    }
}
