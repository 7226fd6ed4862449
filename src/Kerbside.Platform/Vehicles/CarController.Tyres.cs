using Kerbside.Platform.App;

namespace Kerbside.Platform.Vehicles;

// Tyres on the road: grip that gives way once a tyre slides, less of it in the wet, and the lean of the body.
public sealed partial class CarController
{
    /// <summary>Share of its grip a tyre keeps once it slides: past the limit a bus pushes on wide (and brakes long).</summary>
    public float SlideGrip = 0.8f;

    /// <summary>Share of the grip left on a soaked road (the scene's wetness, 0 dry to 1 soaked, scales it in).</summary>
    public float WetGrip = 0.6f;

    /// <summary>The front tyres grip a little less than the twin rear ones: pressed too hard, a bus runs wide.</summary>
    public float FrontGripShare = 0.92f;

    /// <summary>
    /// Body roll on the springs in degrees, positive leaning to the right: what the load moved across the bus in a
    /// turn gives. The body is drawn where the simulation has it; this is the lean for whoever shows it.
    /// </summary>
    public float BodyRoll { get; private set; }

    /// <summary>Body pitch on the springs in degrees, positive nose down (braking), negative nose up (pulling away).</summary>
    public float BodyPitch { get; private set; }

    /// <summary>How much of the dry grip the road gives now.</summary>
    private float RoadGrip
    {
        get
        {
            var wet = Math.Clamp(SceneObject.Scene?.Environment.Wetness ?? 0f, 0f, 1f);
            return 1f - (1f - WetGrip) * wet;
        }
    }

    /// <summary>A tyre's friction coefficient this step: the road's, the tyre's end, the pavement, and whether it slides.</summary>
    private float TyreGrip(int i, float road, bool sliding)
    {
        ref var w = ref _wheels[i];
        return Grip * road * (w.Front ? FrontGripShare : 1f) * (w.OnPavement ? PavementGrip : 1f) * (sliding ? SlideGrip : 1f);
    }

    /// <summary>The lean the springs give: the difference of compression across the track and along the wheelbase.</summary>
    private void MeasureLean()
    {
        float left = 0, right = 0, front = 0, rear = 0;
        for (var i = 0; i < WheelCount; i++)
        {
            var c = _wheels[i].Grounded ? _wheels[i].Compression : 0;
            if (_wheels[i].Mount.X < 0) left += c;
            else right += c;
            if (_wheels[i].Front) front += c;
            else rear += c;
        }
        BodyRoll = MathF.Atan2((right - left) / 2, MathF.Max(0.1f, TrackWidth)) * Maths.Rad2Deg;
        BodyPitch = MathF.Atan2((front - rear) / 2, MathF.Max(0.1f, WheelBase)) * Maths.Rad2Deg;
    }
}
