using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.World;

/// <summary>The lamps of the instrument cluster, each lit by one thing about the bus.</summary>
public enum TellTale
{
    IndicatorLeft,
    IndicatorRight,
    Hazard,
    LowBeam,
    HighBeam,
    Door,
    Engine,
    Handbrake,
}

/// <summary>
/// Shows the bus's interior while the driving camera sits in its cockpit, seats the camera at the driver's eye, and
/// keeps the instruments live: the needles on the speed, the revs and the fuel, the wheel on the steering, the
/// tell-tales on what they show, the gear and the clock in their displays.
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

    /// <summary>The body's lean: the cab leans with it, the driver's head only a little.</summary>
    public VehicleMotion? Motion { get; set; }

    /// <summary>Share of the body's lean the driver's eye takes: a seated head keeps itself fairly level.</summary>
    public float HeadFollow { get; set; } = 0.3f;

    /// <summary>The body's lean seen from the seat: the springs' own, not the chase view's larger one.</summary>
    public float CabLeanScale { get; set; } = 1f;

    public Transform? SpeedNeedle { get; set; }
    public Transform? RevNeedle { get; set; }
    public Transform? FuelNeedle { get; set; }
    public Transform? Wheel { get; set; }

    public Dictionary<TellTale, MeshRenderer> TellTales { get; } = new();

    /// <summary>The gear display's two cells and the clock's four, and the look of each character in them.</summary>
    public List<MeshRenderer> GearCells { get; } = new();
    public List<MeshRenderer> ClockCells { get; } = new();
    public Func<char, MeshData?>? Glyph { get; set; }

    /// <summary>How full the tank is, 0 to 1 (the level's fuel; the bus's own fuel input without one).</summary>
    public Func<float>? FuelShare { get; set; }

    public Func<bool> DoorOpen { get; set; } = () => false;

    /// <summary>The clock's time when the bus is first driven, in minutes after midnight; it runs with the game.</summary>
    public float ClockStartMinutes { get; set; } = 12 * 60;

    /// <summary>The speedometer sweeps 240 degrees from 0 to this speed.</summary>
    public float DialTopKmh { get; set; } = 120f;

    /// <summary>The rev counter sweeps 240 degrees from 0 to this.</summary>
    public float RevTopRpm { get; set; } = 3000f;

    /// <summary>Degrees the steering wheel turns per degree of the front wheels.</summary>
    public float SteeringRatio { get; set; } = 5f;

    /// <summary>A tell-tale that is not lit: its symbol just seen on the dark glass.</summary>
    public static readonly Rgba LampOff = new(0.11f, 0.12f, 0.14f);

    public static Rgba LitColor(TellTale lamp) => lamp switch
    {
        TellTale.IndicatorLeft or TellTale.IndicatorRight or TellTale.LowBeam => new Rgba(0.2f, 1f, 0.35f),
        TellTale.HighBeam => new Rgba(0.3f, 0.55f, 1f),
        TellTale.Door => new Rgba(1f, 0.7f, 0.1f),
        _ => new Rgba(1f, 0.2f, 0.15f),
    };

    /// <summary>The speedometer needle's angle for a speed, in degrees clockwise from straight up.</summary>
    public float SpeedNeedleDegrees(float kmh) => Sweep(MathF.Abs(kmh) / DialTopKmh);

    /// <summary>The rev counter needle's angle for engine revs, in degrees clockwise from straight up.</summary>
    public float RevNeedleDegrees(float rpm) => Sweep(rpm / RevTopRpm);

    /// <summary>The fuel needle's angle: 50 degrees left of up when empty, 50 right when full.</summary>
    public static float FuelNeedleDegrees(float share) => -50f + 100f * Math.Clamp(float.IsNaN(share) ? 0 : share, 0f, 1f);

    private static float Sweep(float share) => -120f + 240f * Math.Clamp(float.IsNaN(share) ? 0 : share, 0f, 1f);

    /// <summary>Whether a tell-tale is lit now. The indicators blink with the bus's own lamps.</summary>
    public bool IsLit(TellTale lamp)
    {
        if (Car == null) return false;
        return lamp switch
        {
            TellTale.IndicatorLeft => Car.LeftLampLit,
            TellTale.IndicatorRight => Car.RightLampLit,
            TellTale.Hazard => Car.Hazard,
            TellTale.LowBeam => Car.LowBeam || Car.HighBeam,
            TellTale.HighBeam => Car.HighBeam,
            TellTale.Door => DoorOpen(),
            TellTale.Engine => !Car.EngineRunning,
            TellTale.Handbrake => Car.Handbrake,
            _ => false,
        };
    }

    /// <summary>What the gear display shows: "D" and the gear, "R", "--" while the engine starts, blank when off.</summary>
    public string GearText => Car == null || !Car.EngineRunning
        ? Car?.IsStarting == true ? "--" : "  "
        : Car.Gear < 0 ? "R " : Gears[Math.Clamp(Car.Gear, 1, Gears.Length) - 1];

    private static readonly string[] Gears = ["D1", "D2", "D3", "D4", "D5", "D6", "D7", "D8", "D9"];

    /// <summary>The clock's reading, "HH:MM".</summary>
    public string ClockText
    {
        get
        {
            var m = ClockMinute();
            return $"{m / 60:00}:{m % 60:00}";
        }
    }

    private double _startedAt = double.NaN;
    private int _shownMinute = -1;
    private string _shownGear = "";
    private Vector3 _seatHome;
    private Quaternion _seatHomeRot;
    private bool _seatKept;
    private float _outsideLean = float.NaN;

    private int ClockMinute()
    {
        var since = double.IsNaN(_startedAt) ? 0 : Time.GameTime - _startedAt;
        return (int)((ClockStartMinutes + since / 60.0) % (24 * 60) + 24 * 60) % (24 * 60);
    }

    protected override void OnFrame()
    {
        if (Car == null || Interior == null) return;
        if (double.IsNaN(_startedAt)) _startedAt = Time.GameTime;
        var vehicles = Engine.Vehicles();
        var camera = vehicles.Camera;
        var mine = vehicles.ActivePlayer == Car;
        if (mine && camera != null && Seat != null) camera.CockpitAnchor = Seat;
        var shown = mine && camera != null && camera.Mode == CameraMode.Cockpit;
        if (Interior.ActiveSelf != shown)
        {
            Interior.SetActive(shown);
            if (Body != null) Body.Mesh = shown ? CabMesh ?? OutsideMesh : OutsideMesh;
            Lean(shown);
        }
        PlaceHead();
        if (!shown) return;
        Turn(SpeedNeedle, SpeedNeedleDegrees(Car.SpeedKmh));
        Turn(RevNeedle, RevNeedleDegrees(Car.EngineRunning ? Car.EngineRpm : 0));
        Turn(FuelNeedle, FuelNeedleDegrees(FuelShare?.Invoke() ?? Car.Fuel));
        if (Wheel != null) Wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Car.SteerAngle * SteeringRatio * Maths.Deg2Rad);
        foreach (var (lamp, r) in TellTales) r.Tint = IsLit(lamp) ? LitColor(lamp) : LampOff;
        var gear = GearText;
        if (gear != _shownGear)
        {
            _shownGear = gear;
            Show(GearCells, gear);
        }
        var minute = ClockMinute();
        if (minute != _shownMinute)
        {
            _shownMinute = minute;
            Show(ClockCells, ClockText.Replace(":", "", StringComparison.Ordinal));
        }
    }

    private static void Turn(Transform? needle, float degrees)
    {
        if (needle != null) needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * Maths.Deg2Rad);
    }

    private void Show(List<MeshRenderer> cells, string text)
    {
        if (Glyph == null) return;
        for (var i = 0; i < cells.Count; i++) cells[i].Mesh = Glyph(i < text.Length ? text[i] : ' ');
    }

    // The chase view shows the lean larger so it reads from afar; from the seat it is the springs' own.
    private void Lean(bool seated)
    {
        if (Motion == null) return;
        if (float.IsNaN(_outsideLean)) _outsideLean = Motion.LeanScale;
        Motion.LeanScale = seated ? CabLeanScale : _outsideLean;
    }

    // The eye rides on the seat, which leans with the body, but the driver's neck takes most of it out.
    private void PlaceHead()
    {
        if (Seat == null) return;
        if (!_seatKept) (_seatHome, _seatHomeRot, _seatKept) = (Seat.LocalPosition, Seat.LocalRotation, true);
        if (Motion == null) return;
        var tilt = Motion.Tilt(HeadFollow);
        Seat.LocalPosition = Motion.Pivot + Vector3.Transform(_seatHome - Motion.Pivot, tilt);
        Seat.LocalRotation = tilt * _seatHomeRot;
    }
}
