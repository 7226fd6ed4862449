/*
 * Plays the first level end to end through the same buttons and controls a player uses, then moves
 * on to the second. The steps depend on each other: the briefing must be over before the objective
 * is confirmed, and the engine must run before the gas is held. Stored progress, coins and log
 * lines are checked at the end.
 */
using Kerbside.Game.Gameplay;

namespace Kerbside.Game.Tests.Gameplay;

public class FullLevelTests
{
    [Fact]
    public void FirstLevelFromBriefingToTerminalAndOnToTheNext()
    {
        using var s = GameScene.Start(0, prefs: p =>
        {
            p.SetInt("UnlockedLevels", 0);
            p.SetInt("Coins", 0);
        });

        s.SkipBriefing(0);
        s.Host.Press(nameof(GamePlay.GotitButton));
        s.Host.Press(nameof(CockpitButtons.StartEngineBtn));
        Assert.True(s.Host.RunUntil(() => s.Car.EngineRunning, 120));

        // Hold the gas towards the terminal straight down the road: the bus gets there under the overlay alone.
        s.Host.Hold("HUD/Controls/Gas");
        // A body drag of 10 is the sign of arrival; the limit of 60 * 40 = 2400 keeps a stuck bus
        // from hanging the test.
        var arrived = s.Host.RunUntil(() => s.Body.Drag == 10, 60 * 40);
        Assert.True(arrived, $"the bus stopped short of the terminal, at {s.Body.Transform.Position} (terminal at {SimpleWorld.FinishPosition(0)})");
        s.Host.Release("HUD/Controls/Gas");
        Assert.True(s.Game.HudFuel.Value < 100f);

        Assert.True(s.Host.RunUntil(() => s.Game.LevelCompletePanel.ActiveSelf, 60 * 9));
        Assert.Equal(1, s.Prefs.GetInt("UnlockedLevels"));
        Assert.Equal(350, s.Prefs.GetInt("Coins"));
        Assert.Equal(1, s.Host.Log.Count("UnlockedLevels1"));
        Assert.False(s.Game.LevelFailPanel.ActiveSelf);
        Assert.DoesNotContain(s.Host.Log.Lines, l => l.StartsWith("No clip", StringComparison.Ordinal) || l.StartsWith("No state", StringComparison.Ordinal));

        s.Host.Press(nameof(GamePlay.NextBtn));
        s.Host.Step(2);
        Assert.Equal(1, s.Prefs.GetInt("SelectedLevel"));
        // The stored level counts from 0 and the label from 1, so level 1 reads "2".
        Assert.Equal("2", s.Game.LevelText.Value);
        Assert.True(s.Game.IntroCameras[1].ActiveSelf);
        Assert.Empty(s.Host.Engine.Errors);
    }
}
