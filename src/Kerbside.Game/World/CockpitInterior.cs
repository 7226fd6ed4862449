using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.World;

/// <summary>
/// Shows the bus's interior while the driving camera sits in its cockpit, seats the camera at the driver's eye, and
/// keeps the instruments live: the needle on the speed, the wheel on the steering, the lamps on what they warn of.
/// </summary>
public sealed class CockpitInterior : Behaviour
{
    public CarController? Car { get; set; }
    public Transform? Seat { get; set; }
    public SceneObject? Interior { get; set; }

    /// <summary>The body's renderer, and the two looks it takes: from outside, and from the seat.</summary>
    public MeshRenderer? Body { get; set; }
    public MeshData? OutsideMesh { get; set; }
    public MeshData? CabMesh { get; set; }
    public Transform? Needle { get; set; }
    public Transform? Wheel { get; set; }

    /// <summary>Engine off, handbrake, left and right indicators, low beam, high beam.</summary>
    public List<MeshRenderer> Lamps { get; set; } = new();

    /// <summary>The needle sweeps 240 degrees from 0 to this speed.</summary>
    public float DialTopKmh { get; set; } = 120f;

    /// <summary>Degrees the steering wheel turns per degree of the front wheels.</summary>
    public float SteeringRatio { get; set; } = 5f;

    /// <summary>A warning lamp that is not lit.</summary>
    public static readonly Rgba LampOff = new(0.12f, 0.12f, 0.13f);

    public static readonly Rgba[] LampColors =
    [
        new(1f, 0.2f, 0.15f), new(1f, 0.2f, 0.15f), new(0.2f, 1f, 0.35f), new(0.2f, 1f, 0.35f), new(0.2f, 1f, 0.35f),
        new(0.25f, 0.5f, 1f),
    ];

    /// <summary>The needle's angle for a speed, in degrees clockwise from straight up.</summary>
    public float NeedleDegrees(float kmh) => -120f + 240f * Math.Clamp(MathF.Abs(kmh) / DialTopKmh, 0f, 1f);

    protected override void OnFrame()
    {
        if (Car == null || Interior == null) return;
        var vehicles = Engine.Vehicles();
        var camera = vehicles.Camera;
        var mine = vehicles.ActivePlayer == Car;
        if (mine && camera != null && Seat != null) camera.CockpitAnchor = Seat;
        var shown = mine && camera != null && camera.Mode == CameraMode.Cockpit;
        if (Interior.ActiveSelf != shown)
        {
            Interior.SetActive(shown);
            if (Body != null) Body.Mesh = shown ? CabMesh ?? OutsideMesh : OutsideMesh;
        }
        if (!shown) return;
        if (Needle != null) Needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -NeedleDegrees(Car.SpeedKmh) * Maths.Deg2Rad);
        if (Wheel != null) Wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Car.SteerAngle * SteeringRatio * Maths.Deg2Rad);
        bool[] lit =
        [
            !Car.EngineRunning, Car.Handbrake, Car.LeftLampLit, Car.RightLampLit, Car.LowBeam, Car.HighBeam,
        ];
        for (var i = 0; i < Lamps.Count && i < lit.Length; i++) Lamps[i].Tint = lit[i] ? LampColors[i] : LampOff;
    }
}
