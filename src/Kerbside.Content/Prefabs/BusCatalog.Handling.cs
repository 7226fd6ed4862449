using Kerbside.Platform.App;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Prefabs;

/// <summary>How each bus steers: the turning circle it is built for, and the steering lock that gives it.</summary>
public static partial class BusCatalog
{
    /// <summary>Half a tyre's width: kerb to kerb is measured at the outside of the outer front tyre.</summary>
    public const float TyreHalfWidth = 0.17f;

    /// <summary>
    /// Kerb-to-kerb turning circle of each bus in metres, the circle the outer front tyre draws at full lock: in
    /// the range of real buses of its length (a 12 m city bus turns in about 21 to 24 m).
    /// </summary>
    public static float TurningCircle(int index) => index switch
    {
        0 => 20.5f,
        1 => 22f,
        2 => 22.5f,
        3 => 23.5f,
        _ => 24.5f,
    };

    /// <summary>
    /// The steering lock (the angle of a wheel midway between the front two) that draws the bus's turning circle
    /// with the front wheels turning about the rear axle's line.
    /// </summary>
    public static float SteeringLock(int index)
    {
        var (front, rear) = Axles(index);
        var wheelBase = rear - front;
        var outer = TurningCircle(index) / 2;
        var centre = MathF.Sqrt(outer * outer - wheelBase * wheelBase) - TrackWidth / 2 - TyreHalfWidth;
        return MathF.Atan(wheelBase / centre) * Maths.Rad2Deg;
    }

    /// <summary>Sets the bus's steering from its figures.</summary>
    internal static void SetSteering(CarController car, int index) => car.MaxSteerAngle = SteeringLock(index);
}
