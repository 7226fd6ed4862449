using System.Globalization;

namespace Kerbside.Game.Progress;

/// <summary>What was counted over one run of a level, up to its completion.</summary>
public sealed record RunTally
{
    /// <summary>Game seconds from the first moment the bus could be driven.</summary>
    public double Seconds { get; init; }

    public int CarHits { get; init; }
    public int WallHits { get; init; }
    public int KerbHits { get; init; }

    /// <summary>The comfort passengers had over the time they rode (percent), or null when nobody rode.</summary>
    public int? Comfort { get; init; }

    /// <summary>Metres the bus was driven.</summary>
    public double Metres { get; init; }

    /// <summary>Passengers who took a seat.</summary>
    public int Passengers { get; init; }
}

/// <summary>One completed run: what was counted and the medal it earned against the level's marks.</summary>
public sealed record RunResult(RunTally Tally, Medal Medal, bool TimeForGold, bool ComfortForGold)
{
    public double Seconds => Tally.Seconds;
    public int Hits => Tally.CarHits + Tally.WallHits + Tally.KerbHits;
    public bool DamageFree => Hits == 0;

    /// <summary>Bronze for finishing; silver for the silver time and comfort; gold for gold's, and no knock where the level asks it.</summary>
    public static RunResult Judge(RunTally tally, LevelMarks marks)
    {
        ArgumentNullException.ThrowIfNull(tally);
        ArgumentNullException.ThrowIfNull(marks);
        // Nobody aboard, nobody to upset: the comfort marks do not apply.
        var comfort = tally.Comfort ?? 100;
        var silver = tally.Seconds <= marks.SilverSeconds && comfort >= marks.SilverComfort;
        var goldTime = tally.Seconds <= marks.GoldSeconds;
        var goldComfort = comfort >= marks.GoldComfort;
        var damageFree = tally.CarHits + tally.WallHits + tally.KerbHits == 0;
        var gold = silver && goldTime && goldComfort && (damageFree || !marks.GoldDamageFree);
        return new RunResult(tally, gold ? Medal.Gold : silver ? Medal.Silver : Medal.Bronze, goldTime, goldComfort);
    }

    /// <summary>A time as the panels show it: "1:23.4".</summary>
    public static string Clock(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return "-";
        var tenths = (long)Math.Round(seconds * 10);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}
