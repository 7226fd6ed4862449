using System.Globalization;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// The scene's one countdown. What zero does is the level's countdown rule: the escort's time away from the squad
/// fails the level, the traffic signal's cycle starts again; elsewhere it runs past zero silently if it runs at all.
/// </summary>
public sealed class LevelCountdown : Behaviour, IPlaySessionPart
{
    public float SecondsLeft { get; set; }
    public float ShownSeconds { get; set; }
    public bool Running { get; set; } = true;
    public Text? SignalText { get; set; }

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    protected override void OnFrame()
    {
        if (!Running) return;
        SecondsLeft -= Time.DeltaTime;
        // Only the seconds part is shown: there is no minutes display.
        ShownSeconds = MathF.Floor(Maths.TruncatingRemainder(SecondsLeft, 60f));
        if (ShownSeconds == 0) ShownSeconds = 0; // never "-0"
        var label = ShownSeconds.ToString("", CultureInfo.InvariantCulture);
        var game = Session.Controller;
        game.AwayCountdownText.Value = label;
        var level = Session.Level;
        if (level.Hud.HasFlag(HudExtras.SignalSeconds) && SignalText != null) SignalText.Value = label;
        if (SecondsLeft > 0) return;
        switch (level.Countdown.AtZero)
        {
            case CountdownEnd.FailsLevel:
                Running = false;
                game.Onfail();
                game.AwayCountdown.SetActive(false);
                break;
            case CountdownEnd.Restarts:
                SecondsLeft = level.Countdown.Seconds;
                break;
        }
    }
}
