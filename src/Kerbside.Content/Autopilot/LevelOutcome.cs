using System.Globalization;
using Kerbside.Game.Progress;

namespace Kerbside.Content.Autopilot;

/// <summary>How one level the autopilot played ended.</summary>
public sealed record LevelOutcome(int Level, string Outcome, double GameSeconds, int Coins, RunResult? Run = null)
{
    public const string Completed = "completed";
    public const string Failed = "failed";
    public const string TimedOut = "timed out";

    public bool IsCompleted => Outcome == Completed;

    /// <summary>The line printed for the level, numbered as the player counts levels.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Autoplay level {Level + 1}: {Outcome} in {GameSeconds:F1} s of game time, {Coins} coins") + RunText();

    /// <summary>The medal a completed run earned, and what it was judged on.</summary>
    private string RunText()
    {
        if (Run is not { } r) return "";
        var comfort = r.Tally.Comfort is { } c ? c.ToString(CultureInfo.InvariantCulture) + "%" : "none aboard";
        return string.Create(CultureInfo.InvariantCulture,
            $", {r.Medal.Word()} medal (run {r.Seconds:F1} s, {r.Tally.CarHits} car, {r.Tally.WallHits} wall and {r.Tally.KerbHits} kerb hits, comfort {comfort})");
    }
}
