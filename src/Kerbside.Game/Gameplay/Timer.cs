using System.Globalization;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// The scene's one countdown. Level 12: time allowed away from the squad, failing the level at zero. Level 13: the
/// traffic signal's 15 s cycle. Elsewhere it runs past zero silently if the scene lets it run at all.
/// </summary>
public sealed class Timer : Behaviour, IPlaySessionPart
{
    public float timr { get; set; }
    public float timerMinuts { get; set; }
    public float timerSeconds { get; set; }
    public bool timeStart { get; set; } = true;
    public Text? SignalText { get; set; }

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    protected override void OnFrame()
    {
        if (!timeStart) return;
        timr -= Time.DeltaTime;
        // Only the seconds part is shown: there is no minutes display.
        timerSeconds = MathF.Floor(Maths.TruncatingRemainder(timr, 60f));
        if (timerSeconds == 0) timerSeconds = 0; // never "-0"
        var label = timerSeconds.ToString("", CultureInfo.InvariantCulture);
        var game = Session.Controller;
        game.AwayCountdownText.Value = label;
        var level = Session.Level;
        if (level.Hud.HasFlag(HudExtras.SignalSeconds) && SignalText != null) SignalText.Value = label;
        if (timr > 0) return;
        switch (level.Countdown.AtZero)
        {
            case CountdownEnd.FailsLevel:
                timeStart = false;
                game.Onfail();
                game.AwayCountdown.SetActive(false);
                break;
            case CountdownEnd.Restarts:
                timr = level.Countdown.Seconds;
                break;
        }
    }
}
