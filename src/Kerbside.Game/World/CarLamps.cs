using System.Numerics;

namespace Kerbside.Game.World;

/// <summary>Which of a car's lamps are lit. Each combination has a mesh of its own: the glowing lamps and nothing else.</summary>
[Flags]
public enum CarLamps
{
    None = 0,

    /// <summary>Headlamp faces in front and tail lamps behind, lit in the dark.</summary>
    Running = 1,
    Brake = 2,
    Left = 4,
    Right = 8,
    All = Running | Brake | Left | Right,
}

/// <summary>
/// When a car on a path lights its lamps: running lamps in the dark; brake lamps while it slows hard or stands
/// held; an indicator blinking on the side of the turn it is coming to, and through that turn until it points
/// along the street again. It is told what the car does and remembers only what blinking and braking need.
/// </summary>
public sealed class CarLampRules
{
    /// <summary>Blinks a second, lit for half of each.</summary>
    public const double BlinkRate = 1.5;

    /// <summary>Darkness from which the running lamps are on: the same at which headlights light the road.</summary>
    public const float DarkFrom = 0.3f;

    /// <summary>Below this speed (m/s) a car is standing.</summary>
    public const float Standing = 0.2f;

    /// <summary>Slowing faster than this (m/s²) shows the brake lamps.</summary>
    public const float HardSlowing = 2.5f;

    /// <summary>Seconds brake lamps stay lit once on, so a car held and let go step by step does not flicker.</summary>
    public const float BrakeHold = 0.4f;

    /// <summary>Metres before a turn the indicator starts.</summary>
    public const float SignalAhead = 25f;

    /// <summary>The least change of heading (degrees) that is a turn, not a kink in the lane.</summary>
    public const float TurnAngle = 25f;

    /// <summary>While the car's heading is this far (degrees) from where it drives, it is still in its turn.</summary>
    public const float InTurnAngle = 8f;

    private float? _lastSpeed;
    private float _brakeLeft;

    /// <summary>
    /// The lamps of this frame from the car's speed (m/s), the frame's seconds, the scene's darkness, the side it
    /// turns to (-1 left, 1 right, 0 none; see <see cref="TurnSide"/>) and the game time.
    /// </summary>
    public CarLamps Step(float speed, float dt, float darkness, int turn, double time)
    {
        var slowing = _lastSpeed is { } last && dt > 0 && (last - speed) / dt > HardSlowing;
        _lastSpeed = speed;
        if (slowing || MathF.Abs(speed) < Standing) _brakeLeft = BrakeHold;
        else _brakeLeft = MathF.Max(0, _brakeLeft - dt);

        var lit = RunningIn(darkness);
        if (_brakeLeft > 0) lit |= CarLamps.Brake;
        if (turn != 0 && BlinkOn(time)) lit |= turn < 0 ? CarLamps.Left : CarLamps.Right;
        return lit;
    }

    /// <summary>The running lamps, lit in the dark; none by day.</summary>
    public static CarLamps RunningIn(float darkness) => darkness >= DarkFrom ? CarLamps.Running : CarLamps.None;

    public static bool BlinkOn(double time) => time * BlinkRate % 1.0 < 0.5;

    /// <summary>
    /// The side a car signals, -1 left, 1 right or 0: that of the turn at the node it heads for when it is near
    /// enough, else that of the turn it is still in (its nose not yet along the way to that node). Positions are
    /// on the ground; height is left out.
    /// </summary>
    public static int TurnSide(Vector3 position, Vector3 forward, Vector3 next, Vector3 afterNext)
    {
        var toNext = Flat(next - position);
        var way = toNext.LengthSquared() > 1e-4f ? toNext : Flat(forward);
        var leaving = Flat(afterNext - next);
        if (toNext.Length() <= SignalAhead && Side(way, leaving, TurnAngle) is var ahead and not 0) return ahead;
        return toNext.LengthSquared() > 1e-4f ? Side(Flat(forward), toNext, InTurnAngle) : 0;
    }

    /// <summary>Which way heading <paramref name="from"/> turns to face <paramref name="to"/>, if by more than the angle.</summary>
    private static int Side(Vector3 from, Vector3 to, float leastDegrees)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0;
        (from, to) = (Vector3.Normalize(from), Vector3.Normalize(to));
        var cos = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (MathF.Acos(cos) < leastDegrees * MathF.PI / 180) return 0;
        // Seen from above a right turn is clockwise: the cross product points down.
        return Vector3.Cross(from, to).Y < 0 ? 1 : -1;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
