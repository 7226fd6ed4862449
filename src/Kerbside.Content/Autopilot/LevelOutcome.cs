using System.Globalization;

namespace Kerbside.Content.Autopilot;

/// <summary>How one level the autopilot played ended.</summary>
public sealed record LevelOutcome(int Level, string Outcome, double GameSeconds, int Coins)
{
    public const string Completed = "completed";
    public const string Failed = "failed";
    public const string TimedOut = "timed out";

    public bool IsCompleted => Outcome == Completed;

    /// <summary>The line printed for the level, numbered as the player counts levels.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Autoplay level {Level + 1}: {Outcome} in {GameSeconds:F1} s of game time, {Coins} coins");
}
