using System.Globalization;
using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Progress;

/// <summary>
/// The best of each level and the career's totals, kept in the preferences file beside the coins. A save from
/// before medals has none of these keys and reads as no medal, no best time and nothing driven: medals come only
/// from runs made since. A stored value that cannot be one (a medal of 7, a negative time) is ignored with one
/// line and cleared, so every later read agrees and the next run writes a good one.
/// </summary>
public sealed class RunRecords
{
    /// <summary>The best medal of level N (0-based), 0 to 3.</summary>
    public static IntPref MedalKey(int level) => new("Medal" + level.ToString(CultureInfo.InvariantCulture));

    /// <summary>The fastest completion of level N in game seconds; missing (0) means none yet.</summary>
    public static FloatPref BestTimeKey(int level) => new("BestTime" + level.ToString(CultureInfo.InvariantCulture));

    public static readonly FloatPref DrivenSeconds = new("DrivenSeconds");
    public static readonly FloatPref DrivenMetres = new("DrivenMetres");
    public static readonly IntPref PassengersCarried = new("PassengersCarried");

    private readonly PreferencesStore _prefs;
    private readonly GameLog _log;

    public RunRecords(PreferencesStore prefs, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        _prefs = prefs;
        _log = log;
    }

    public Medal MedalOf(int level)
    {
        var key = MedalKey(level);
        var v = _prefs.Get(key);
        if (v is >= (int)Medal.None and <= (int)Medal.Gold) return (Medal)v;
        Broken(key, v, "no medal");
        return Medal.None;
    }

    /// <summary>The best time of the level, or null when it has none.</summary>
    public double? BestTimeOf(int level)
    {
        var key = BestTimeKey(level);
        var v = _prefs.Get(key);
        if (v == 0) return null;
        if (v > 0) return v;
        Broken(key, v, "no best time");
        return null;
    }

    public (int Gold, int Silver, int Bronze) MedalCounts(int levels)
    {
        int gold = 0, silver = 0, bronze = 0;
        for (var i = 0; i < levels; i++)
            switch (MedalOf(i))
            {
                case Medal.Gold: gold++; break;
                case Medal.Silver: silver++; break;
                case Medal.Bronze: bronze++; break;
            }
        return (gold, silver, bronze);
    }

    public int MedalCount(int levels)
    {
        var (g, s, b) = MedalCounts(levels);
        return g + s + b;
    }

    public double TotalSeconds => Total(DrivenSeconds);
    public double TotalMetres => Total(DrivenMetres);

    public int TotalPassengers
    {
        get
        {
            var v = _prefs.Get(PassengersCarried);
            if (v >= 0) return v;
            Broken(PassengersCarried, v, "0");
            return 0;
        }
    }

    /// <summary>Keeps a completed run: a better medal or a faster time replaces the stored one, a worse one changes nothing.</summary>
    public void Record(int level, RunResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Medal > MedalOf(level)) _prefs.Set(MedalKey(level), (int)result.Medal);
        var seconds = (float)result.Seconds;
        if (seconds > 0 && (BestTimeOf(level) is not { } best || seconds < best)) _prefs.Set(BestTimeKey(level), seconds);
        var carried = (long)TotalPassengers + result.Tally.Passengers;
        _prefs.Set(PassengersCarried, (int)Math.Min(int.MaxValue, carried));
    }

    /// <summary>Adds driving time and distance to the career's totals (every run counts, finished or not).</summary>
    public void AddDriving(double seconds, double metres)
    {
        if (seconds > 0) _prefs.Set(DrivenSeconds, (float)(TotalSeconds + seconds));
        if (metres > 0) _prefs.Set(DrivenMetres, (float)(TotalMetres + metres));
    }

    private double Total(FloatPref key)
    {
        var v = _prefs.Get(key);
        if (v >= 0) return v;
        Broken(key, v, "0");
        return 0;
    }

    private void Broken(IntPref key, int value, string instead)
    {
        _log.Line($"Saved game: \"{key.Key}\" {value.ToString(CultureInfo.InvariantCulture)} cannot be right; {instead} is used instead.");
        _prefs.Set(key, 0);
    }

    private void Broken(FloatPref key, float value, string instead)
    {
        _log.Line($"Saved game: \"{key.Key}\" {value.ToString(CultureInfo.InvariantCulture)} cannot be right; {instead} is used instead.");
        _prefs.Set(key, 0f);
    }
}
