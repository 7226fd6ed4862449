namespace Kerbside.Game.Progress;

/// <summary>
/// What a run of one level must reach for silver and gold: a time (game seconds from the first moment the bus may
/// be driven to the completion), a passenger comfort (percent, only where passengers ride), and for gold a run
/// without a knock where the level allows one.
/// </summary>
public sealed record LevelMarks(double SilverSeconds, double GoldSeconds, int SilverComfort, int GoldComfort, bool GoldDamageFree = true)
{
    /// <summary>Marks no run can fail: every completion is gold (a level with no marks set).</summary>
    public static LevelMarks None { get; } = new(double.MaxValue, double.MaxValue, 0, 0, false);

    /// <summary>What is wrong with these marks, or null: gold is never easier than silver, times are positive, comfort 0 to 100.</summary>
    public string? Problem()
    {
        if (!(GoldSeconds > 0) || !(SilverSeconds > 0)) return "times must be positive";
        if (GoldSeconds > SilverSeconds) return "gold's time must not be longer than silver's";
        if (SilverComfort is < 0 or > 100 || GoldComfort is < 0 or > 100) return "comfort marks must be 0 to 100";
        if (GoldComfort < SilverComfort) return "gold's comfort must not be lower than silver's";
        return null;
    }
}
