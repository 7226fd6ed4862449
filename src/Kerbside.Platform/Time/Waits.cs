namespace Kerbside.Platform.Time;

/// <summary>What a sequence yields to wait. Wait objects hold no progress, so one can be reused.</summary>
public abstract class WaitInstruction
{
}

/// <summary>Seconds of game time: stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(double seconds) : WaitInstruction
{
    public double Seconds { get; } = seconds;
}

/// <summary>Seconds of game time, cut short the first frame a condition holds (a skipped intro).</summary>
public sealed class WaitSecondsOr(double seconds, Func<bool> early) : WaitInstruction
{
    public double Seconds { get; } = seconds;
    public Func<bool> Early { get; } = early;
}

/// <summary>Seconds of real time: runs on during a pause.</summary>
public sealed class WaitRealSeconds(double seconds) : WaitInstruction
{
    public double Seconds { get; } = seconds;
}

/// <summary>Until the next frame.</summary>
public sealed class WaitFrame : WaitInstruction
{
    internal WaitFrame() { }
}

/// <summary>Until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public static class Wait
{
    public static readonly WaitFrame Frame = new();
    public static WaitSeconds Seconds(double seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(double seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitSecondsOr SecondsOr(double seconds, Func<bool> early) => new(seconds, early);
}
