using System.Globalization;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>On the level list: each level's best medal in its button's corner and its best time under the number.</summary>
public sealed class LevelRecordsView : Behaviour
{
    public Image[] Medals { get; set; } = [];
    public Text[] BestTimes { get; set; } = [];

    protected override void OnEnabled()
    {
        var records = new RunRecords(Prefs, Engine.Log);
        for (var i = 0; i < Medals.Length; i++)
        {
            var medal = records.MedalOf(i);
            Medals[i].SceneObject.SetActive(medal != Medal.None);
            Medals[i].Color = MedalLook.Color(medal);
        }
        for (var i = 0; i < BestTimes.Length; i++)
            BestTimes[i].Value = records.BestTimeOf(i) is { } best ? RunResult.Clock(best) : "";
    }
}

/// <summary>The menu's medal count, on the button that opens the career page.</summary>
public sealed class MedalCountBadge : Behaviour
{
    public Text Count { get; set; } = null!;

    protected override void OnEnabled() =>
        Count.Value = new RunRecords(Prefs, Engine.Log).MedalCount(LevelCatalog.Count).ToString(CultureInfo.InvariantCulture) + " / "
                      + LevelCatalog.Count.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The career page: time driven, distance, passengers carried and the medals, as the saved game holds them.</summary>
public sealed class CareerSummaryPage : Behaviour
{
    public Text TimeDriven { get; set; } = null!;
    public Text Distance { get; set; } = null!;
    public Text Passengers { get; set; } = null!;
    public Text Gold { get; set; } = null!;
    public Text Silver { get; set; } = null!;
    public Text Bronze { get; set; } = null!;

    protected override void OnEnabled()
    {
        var records = new RunRecords(Prefs, Engine.Log);
        TimeDriven.Value = Duration(records.TotalSeconds);
        Distance.Value = DistanceText(records.TotalMetres);
        Passengers.Value = records.TotalPassengers.ToString(CultureInfo.InvariantCulture);
        var (gold, silver, bronze) = records.MedalCounts(LevelCatalog.Count);
        Gold.Value = gold.ToString(CultureInfo.InvariantCulture);
        Silver.Value = silver.ToString(CultureInfo.InvariantCulture);
        Bronze.Value = bronze.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"2 h 05 min", "12 min 30 s", "45 s".</summary>
    public static string Duration(double seconds)
    {
        var s = (long)Math.Max(0, Math.Floor(seconds));
        return s >= 3600 ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600} h {s / 60 % 60:00} min")
            : s >= 60 ? string.Create(CultureInfo.InvariantCulture, $"{s / 60} min {s % 60:00} s")
            : string.Create(CultureInfo.InvariantCulture, $"{s} s");
    }

    /// <summary>"850 m" under a kilometre, "12.3 km" above.</summary>
    public static string DistanceText(double metres) =>
        metres < 1000 ? string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0, Math.Floor(metres)):0} m")
            : string.Create(CultureInfo.InvariantCulture, $"{metres / 1000:0.0} km");
}
