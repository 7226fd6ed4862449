/*
 * Fills the level-complete panel from the session's result each time the behaviour is enabled. The
 * result is read only then, so it must be on the session before the panel is switched on. Show
 * writes the medal and main values, then OnEnabled adds the notes and tints them as met or missed,
 * while MedalLook supplies the medal tints.
 */
using System.Globalization;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Gameplay;

/// <summary>On the level-complete panel: the run's medal, time, damage and passenger comfort, each beside the mark for gold.</summary>
public sealed class RunResultView : Behaviour, IPlaySessionPart
{
    public PlaySession Session { get; set; } = null!;

    public Image MedalImage { get; set; } = null!;
    public Text MedalText { get; set; } = null!;
    public Text TimeText { get; set; } = null!;
    public Text TimeNote { get; set; } = null!;
    public Text DamageText { get; set; } = null!;
    public Text DamageNote { get; set; } = null!;
    public Text ComfortText { get; set; } = null!;
    public Text ComfortNote { get; set; } = null!;

    public static readonly Rgba MetColor = new(0.45f, 0.9f, 0.5f);
    public static readonly Rgba MissedColor = new(0.75f, 0.77f, 0.82f);

    protected override void OnEnabled()
    {
        if (Session?.Result is not { } result)
        {
            // With no session or no result yet, dashes stand in and the notes stay blank.
            Show(Medal.None, "-", "-", "-");
            return;
        }
        var marks = Session.Marks;
        var t = result.Tally;
        // Must run before the notes are set, because Show blanks them. A null comfort reads "NO
        // PASSENGERS", whereas 0 still reads "0%".
        Show(result.Medal, RunResult.Clock(result.Seconds), result.DamageFree ? "NONE" : Hits(result.Hits),
            t.Comfort is { } c ? Percent(c) : "NO PASSENGERS");

        // A gold time of double.MaxValue counts as no time mark, so the note is left empty.
        TimeNote.Value = marks.GoldSeconds < double.MaxValue ? "gold " + RunResult.Clock(marks.GoldSeconds) : "";
        TimeNote.Color = result.TimeForGold ? MetColor : MissedColor;
        DamageNote.Value = string.Create(CultureInfo.InvariantCulture, $"cars {t.CarHits}, walls {t.WallHits}, kerbs {t.KerbHits}");
        DamageNote.Color = result.DamageFree ? MetColor : MissedColor;
        // Needs both a measured comfort and a gold mark above 0; a level whose mark is 0 shows no
        // note even with passengers.
        ComfortNote.Value = t.Comfort == null || marks.GoldComfort <= 0 ? "" : "gold " + Percent(marks.GoldComfort);
        ComfortNote.Color = result.ComfortForGold ? MetColor : MissedColor;
    }

    private void Show(Medal medal, string time, string damage, string comfort)
    {
        MedalImage.Color = MedalLook.Color(medal);
        MedalText.Value = medal == Medal.None ? "-" : medal.Word().ToUpperInvariant();
        MedalText.Color = MedalLook.Color(medal);
        TimeText.Value = time;
        DamageText.Value = damage;
        ComfortText.Value = comfort;
        TimeNote.Value = DamageNote.Value = ComfortNote.Value = "";
    }

    private static string Hits(int n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " HIT" : " HITS");

    private static string Percent(int p) => p.ToString(CultureInfo.InvariantCulture) + "%";
}

/// <summary>How each medal is tinted wherever it shows.</summary>
public static class MedalLook
{
    /// <summary>
    /// Medal.None falls through to white at 0.14 alpha, which leaves the image and its "-" faint.
    /// </summary>
    public static Rgba Color(Medal medal) => medal switch
    {
        Medal.Gold => new Rgba(1f, 0.8f, 0.2f),
        Medal.Silver => new Rgba(0.8f, 0.84f, 0.9f),
        Medal.Bronze => new Rgba(0.85f, 0.52f, 0.26f),
        _ => new Rgba(1f, 1f, 1f, 0.14f),
    };
}
