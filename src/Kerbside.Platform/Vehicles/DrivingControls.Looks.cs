/*
 * Redraws the driving overlay from current state. OnFrame calls UpdateLooks last, after the input
 * pass has settled WheelAngle and _tilt, so the markers show this frame's values. Speed, gear and
 * lamp states come from the active player's car, while Shade and Lit tint the button faces that
 * carry no picture. The speed and gear texts are rewritten only on a change, remembered in
 * _shownKmh and _shownGear.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Vehicles;

// Looks: pressed pedals shaded, the speedometer and gear, the wheel and tilt markers, and the dashboard lamps.
public sealed partial class DrivingControls
{
    private static readonly string[] GearNames = ["D1", "D2", "D3", "D4", "D5", "D6", "D7", "D8"];

    private static readonly Rgba Pressed = new(1f, 1f, 1f, 0.95f);

    private void UpdateLooks()
    {
        Shade(Gas, GasImage, new Rgba(0.2f, 0.7f, 0.3f, 0.85f));
        Shade(Brake, BrakeImage, new Rgba(0.8f, 0.22f, 0.2f, 0.85f));
        Shade(SteerLeft, SteerLeftImage, new Rgba(0.15f, 0.4f, 0.85f, 0.8f));
        Shade(SteerRight, SteerRightImage, new Rgba(0.15f, 0.4f, 0.85f, 0.8f));
        Shade(HandbrakeButton, HandbrakeImage, new Rgba(0.55f, 0.2f, 0.6f, 0.85f));

        var car = Engine.Vehicles().ActivePlayer;
        var kmh = car != null ? MathF.Abs(car.SpeedKmh) : 0f;
        var shown = (int)MathF.Round(kmh);
        // _shownKmh starts at -1, so even a first reading of 0 is written; the length test refills
        // a text that is blank.
        if (SpeedText != null && (shown != _shownKmh || SpeedText.Value.Length == 0))
        {
            _shownKmh = shown;
            SpeedText.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // A stopped engine hides the gear. The clamp makes gear 0 read D1 and anything above 8
        // read D8.
        var gear = car == null || !car.EngineRunning ? (car?.IsStarting == true ? "..." : "OFF") : car.Gear < 0 ? "R" : GearNames[Math.Clamp(car.Gear, 1, GearNames.Length) - 1];
        // Comparing references is enough because each label is a literal or a GearNames element; a
        // label built at run time would rewrite the text every frame.
        if (GearText != null && !ReferenceEquals(gear, _shownGear))
        {
            _shownGear = gear;
            GearText.Value = gear;
        }
        // The dots sit on the needle's outer half, clear of the figures in the middle.
        for (var i = 0; i < NeedleDots.Count; i++)
            NeedleDots[i].AnchoredPosition = NeedlePoint(kmh, NeedleLength * (0.5f + 0.5f * (i + 1) / NeedleDots.Count));

        if (WheelMarker != null)
        {
            var w = WheelAngle * Maths.Deg2Rad;
            // Y grows downwards here, so angle 0 puts the marker at the top and 90 at the right.
            WheelMarker.AnchoredPosition = new Vector2(MathF.Sin(w), -MathF.Cos(w)) * WheelMarkerRadius;
        }
        if (TiltMarker != null) TiltMarker.AnchoredPosition = new Vector2(_tilt * TiltMarkerRange, 0);

        // Without a car the lamps keep their last colours.
        if (car != null)
        {
            Lit(DashboardButtonKind.Engine, car.EngineRunning ? new Rgba(0.2f, 0.75f, 0.3f) : car.IsStarting ? new Rgba(0.9f, 0.7f, 0.1f) : new Rgba(0.35f, 0.35f, 0.4f));
            // High beam is tested first because PressDashboard leaves LowBeam on when it adds
            // HighBeam.
            Lit(DashboardButtonKind.Headlights, car.HighBeam ? new Rgba(0.3f, 0.5f, 1f) : car.LowBeam ? new Rgba(1f, 0.7f, 0.15f) : new Rgba(0.35f, 0.35f, 0.4f));
            Lit(DashboardButtonKind.LeftIndicator, car.LeftLampLit ? new Rgba(1f, 0.62f, 0.05f) : new Rgba(0.35f, 0.35f, 0.4f));
            Lit(DashboardButtonKind.RightIndicator, car.RightLampLit ? new Rgba(1f, 0.62f, 0.05f) : new Rgba(0.35f, 0.35f, 0.4f));
            Lit(DashboardButtonKind.Hazard, car.Hazard && car.BlinkPhaseOn ? new Rgba(1f, 0.3f, 0.1f) : new Rgba(0.35f, 0.35f, 0.4f));
            Lit(DashboardButtonKind.Horn, car.Horn ? new Rgba(0.9f, 0.9f, 0.3f) : new Rgba(0.35f, 0.35f, 0.4f));
        }
    }

    /// <summary>A point of the dial at a speed and a distance from its centre: 0 at lower left, full scale at lower right.</summary>
    public Vector2 NeedlePoint(float kmh, float radius)
    {
        var f = Math.Clamp(kmh / SpeedometerMaxKmh, 0f, 1f);
        // With a 120 km/h scale, 60 gives f = 0.5 and angle 0, straight up; higher speeds stop at
        // 135 degrees.
        var a = (-135f + 270f * f) * Maths.Deg2Rad;
        return NeedleCentre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    private void Lit(DashboardButtonKind kind, Rgba color)
    {
        // Content pictures keep their own colours.
        if (DashboardIcons.TryGetValue(kind, out var img) && img.Picture == null) img.Color = color;
    }

    private static void Shade(HoldButton? h, Image? img, Rgba normal)
    {
        if (h == null || img == null || img.Picture != null) return;
        img.Color = h.IsPressed ? Rgba.Lerp(normal, Pressed, 0.45f) : normal;
    }
}
