namespace Kerbside.Game.Gameplay;

/// <summary>
/// How comfortable the passengers are, 0 to 100. A plain counter fed with the bus's accelerations and jolts, so it
/// can be tested without a scene. Only a ride with someone aboard counts: an empty bus upsets nobody.
/// </summary>
public sealed class ComfortMeter
{
    /// <summary>
    /// Braking harder than this (m/s²) throws standing passengers forward: transit operators keep service braking
    /// near 1.5 m/s² for standing passengers (an emergency stop is 3 and more; this bus's full brake is about 7).
    /// </summary>
    public float BrakingLimit { get; init; } = 1.5f;

    /// <summary>
    /// Pulling away harder than this (m/s²) is a jolt. A little above the braking limit, as passengers see a start
    /// coming and brace for it; this bus floored in first gear gives about 2.9, so a full pedal costs a little.
    /// </summary>
    public float AccelerationLimit { get; init; } = 2f;

    /// <summary>Sideways pull (m/s²) above which a corner is too fast: about 1.5 m/s², the comfort limit for standing passengers.</summary>
    public float LateralLimit { get; init; } = 1.5f;

    /// <summary>Percent lost per second for each m/s² over a limit.</summary>
    public float LossPerExcess { get; init; } = 3f;

    /// <summary>Percent won back per second of smooth riding: slowly, so one hard stop shows for a good while.</summary>
    public float Recovery { get; init; } = 1f;

    /// <summary>The accelerations are smoothed over this long (s): a bump of one physics step is no harsh brake.</summary>
    public float Smoothing { get; init; } = 0.3f;

    public const float Full = 100f;

    private float _long, _lat;
    private double _riddenSeconds, _weighted;

    public float Level { get; private set; } = Full;

    /// <summary>Seconds with passengers aboard so far.</summary>
    public double RiddenSeconds => _riddenSeconds;

    /// <summary>The comfort over the time passengers rode (percent, rounded), or null when nobody has ridden.</summary>
    public int? Average => _riddenSeconds <= 0 ? null : (int)Math.Round(Math.Clamp(_weighted / _riddenSeconds, 0, Full));

    /// <summary>True when the last step went over a limit.</summary>
    public bool Harsh { get; private set; }

    /// <summary>Sets the smoothed accelerations straight to these, as when the bus was put down somewhere new.</summary>
    public void Reset(float longitudinal = 0, float lateral = 0)
    {
        _long = longitudinal;
        _lat = lateral;
    }

    /// <summary>One step of riding: the bus's acceleration along itself and across itself (m/s²).</summary>
    public void Step(float dt, float longitudinal, float lateral, bool aboard)
    {
        if (dt <= 0) return;
        var k = Math.Clamp(dt / Smoothing, 0f, 1f);
        _long += (longitudinal - _long) * k;
        _lat += (lateral - _lat) * k;
        if (!aboard)
        {
            Harsh = false;
            return;
        }
        var along = _long >= 0 ? _long - AccelerationLimit : -_long - BrakingLimit;
        var excess = MathF.Max(0, along) + MathF.Max(0, MathF.Abs(_lat) - LateralLimit);
        Harsh = excess > 0;
        Level = Harsh ? MathF.Max(0, Level - LossPerExcess * excess * dt) : MathF.Min(Full, Level + Recovery * dt);
        _riddenSeconds += dt;
        _weighted += Level * dt;
    }

    /// <summary>A kerb struck at this speed (km/h): a jolt, harder the faster.</summary>
    public void Kerb(float kmh, bool aboard)
    {
        if (aboard) Level = MathF.Max(0, Level - Math.Clamp(2f + MathF.Abs(kmh) / 8f, 2f, 8f));
    }

    /// <summary>A knock into a car or a wall, with the change of speed it made (m/s).</summary>
    public void Knock(float deltaV, bool aboard)
    {
        if (aboard) Level = MathF.Max(0, Level - Math.Clamp(6f + 2f * deltaV, 6f, 20f));
    }
}
