/*
 * Checks how a level ends and how scenes follow one another: completion, failure, pause, restart,
 * next level and the overlay operations. Most tests call the controller's methods directly,
 * without driving, and then read the panels, sounds, time scale and stored values. Several pause
 * first, so that the time scale shows whether an operation lets the game run again. Tests that
 * load a scene step two frames before they look at the new one.
 */
using Kerbside.Game.Gameplay;

namespace Kerbside.Game.Tests.Gameplay;

public class OutcomeTests
{
    /// <summary>
    /// The columns are level, unlocked and coins before, coins and unlocked after, and the expected
    /// log line. Completing a level pays 350, except level 6. Unlocking happens only when the level
    /// equals the stored value: level 0 with 0 stored gives 1, while level 3 with 5 stored leaves
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 350, 1, "UnlockedLevels1")]
    [InlineData(6, 6, 100, 100, 7, "UnlockedLevels7")] // level 6 pays nothing but still unlocks
    [InlineData(3, 5, 1000, 1350, 5, null)] // an older level pays again and unlocks nothing
    [InlineData(14, 14, 20, 370, 15, "UnlockedLevels15")]
    [InlineData(9, 15, 0, 350, 15, null)]
    [InlineData(9, 15, int.MaxValue - 100, int.MaxValue, 15, null)] // saturates instead of wrapping to a debt
    [InlineData(9, 15, int.MaxValue, int.MaxValue, 15, null)]
    public void CompletionPaysAndUnlocks(int level, int unlocked, int coins, int coinsAfter, int unlockedAfter, string? line)
    {
        using var s = GameScene.Start(level, prefs: p =>
        {
            p.SetInt("UnlockedLevels", unlocked);
            p.SetInt("Coins", coins);
        });
        // Pausing sets the time scale to 0, so the later check for 1 proves that completion resets
        // it.
        s.Game.PauseBT();
        s.Game.LevelComplete();

        Assert.Equal(coinsAfter, s.Prefs.GetInt("Coins"));
        Assert.Equal(unlockedAfter, s.Prefs.GetInt("UnlockedLevels"));
        // A null line means that nothing was unlocked, so no log line may start with that name.
        if (line == null) Assert.DoesNotContain(s.Host.Log.Lines, l => l.StartsWith("UnlockedLevels", StringComparison.Ordinal));
        else Assert.Equal(1, s.Host.Log.Count(line));
        Assert.Equal(1f, s.Host.Clock.TimeScale);
        Assert.True(s.Game.LevelCompletePanel.ActiveSelf);
        Assert.False(s.Game.Buses[s.Game.SelectedBusIndex].ActiveSelf);
        Assert.True(s.Game.WinSound.IsPlaying);
        Assert.False(s.Game.Music1.IsPlaying);
        Assert.Equal(1, s.Game.CompletionShown);
        // The last level goes straight back towards the menu.
        Assert.Equal(level == 14, s.Game.LoadingPanel.ActiveSelf);
        // Level 14 is the last, so its panel has no button for a next level.
        Assert.Equal(level < 14, s.Find("Panels/LevelCompletePanel/Box").FindChild("NextBtn") != null);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(14)]
    public void TheCompletionPanelShowsWhatTheLevelPaid(int level)
    {
        using var s = GameScene.Start(level, prefs: p => p.SetInt("Coins", 1000));
        s.Game.LevelComplete();

        // The payment is worked out from the coins, so the panel is compared with what was really
        // stored: 1350 - 1000 shows "+350", and level 6 shows "+0".
        var paid = s.Prefs.GetInt("Coins") - 1000;
        var shown = s.Find("Panels/LevelCompletePanel/Box/Reward/Coins").GetRequiredComponent<Kerbside.Platform.Ui.Text>().Value;
        Assert.Equal($"+{paid}", shown);
    }

    /// <summary>
    /// Neither an earlier failure nor an earlier completion blocks a later one. Two completions pay
    /// 2 x 350 = 700, and nothing is unlocked because level 2 is not the stored value 0.
    /// </summary>
    [Fact]
    public void CompletionIsNotLatched()
    {
        using var s = GameScene.Start(2);
        s.Game.Onfail();
        s.Game.LevelComplete();
        s.Game.LevelComplete();
        Assert.True(s.Game.LevelFailPanel.ActiveSelf);
        Assert.True(s.Game.LevelCompletePanel.ActiveSelf);
        Assert.Equal(700, s.Prefs.GetInt("Coins"));
        Assert.Equal(0, s.Prefs.GetInt("UnlockedLevels"));
    }

    [Fact]
    public void FailureShowsThePanelAndPlayGoesOn()
    {
        using var s = GameScene.Start(1);
        // Failure must leave the time scale as it finds it, unlike completion, so the pause set
        // here still holds below.
        s.Game.PauseBT();
        s.Game.Onfail();
        Assert.True(s.Game.LevelFailPanel.ActiveSelf);
        Assert.True(s.Game.LoseSound.IsPlaying);
        Assert.False(s.Game.Music1.IsPlaying);
        Assert.Equal(0f, s.Host.Clock.TimeScale);
        Assert.True(s.Game.Buses[0].ActiveSelf);

        // A second failure plays the sound again.
        var plays = s.Game.LoseSound.PlayCount;
        s.Game.Onfail();
        // IsPlaying would be true after the first failure already; only the play count can show
        // the second.
        Assert.Equal(plays + 1, s.Game.LoseSound.PlayCount);
    }

    [Fact]
    public void NextLoadsTheFollowingLevelAndRestartTheSame()
    {
        using var s = GameScene.Start(4);
        var first = s.Game;
        s.Game.PauseBT();
        s.Host.Press("Restart");
        // The load replaces the scene at the end of the first frame and the new one starts in the
        // second.
        s.Host.Step(2);
        Assert.NotSame(first, PlaySession.Of(s.Host.Scene)?.Controller);
        Assert.Equal("5", s.Game.LevelText.Value);
        // The game was paused before the restart, so the new scene must not inherit the time scale
        // of 0.
        Assert.Equal(1f, s.Host.Clock.TimeScale);

        s.Game.LevelComplete();
        s.Host.Press("NextBtn");
        s.Host.Step(2);
        // Level index 4 is followed by index 5, which the label shows as "6".
        Assert.Equal(5, s.Prefs.GetInt("SelectedLevel"));
        Assert.Equal("6", s.Game.LevelText.Value);
        Assert.True(s.Game.LevelRoots[5].ActiveSelf);
        // Every field starts afresh with the new load.
        Assert.Equal(0, s.Game.CompletionShown);
        Assert.True(s.Game.Buses[0].ActiveSelf);
    }

    [Fact]
    public void PauseAndResumeThroughTheirButtons()
    {
        using var s = GameScene.Start(0);
        s.Host.Press("PauseBT");
        Assert.True(s.Game.PausePanel.ActiveSelf);
        Assert.Equal(0f, s.Host.Clock.TimeScale);
        s.Host.Press("Resume");
        Assert.False(s.Game.PausePanel.ActiveSelf);
        Assert.Equal(1f, s.Host.Clock.TimeScale);
    }

    [Fact]
    public void EscapePausesAndEscapeAgainResumes()
    {
        using var s = GameScene.Start(0);
        s.TapKey(Platform.Input.Key.Escape);
        Assert.True(s.Game.PausePanel.ActiveSelf);
        Assert.Equal(0f, s.Host.Clock.TimeScale);
        s.TapKey(Platform.Input.Key.Escape);
        Assert.False(s.Game.PausePanel.ActiveSelf);
        Assert.Equal(1f, s.Host.Clock.TimeScale);
    }

    [Fact]
    public void OverlayAndMenuOperations()
    {
        using var s = GameScene.Start(0);
        var game = s.Game;

        // The ad panel is switched on again before each operation expected to close it; otherwise
        // the check would pass without the operation doing anything.
        game.AdLoadingPanel.SetActive(true);
        game.LoadPausePanl();
        Assert.False(game.AdLoadingPanel.ActiveSelf);
        Assert.True(game.PausePanel.ActiveSelf);
        Assert.Equal(0f, s.Host.Clock.TimeScale);

        // Settings from the pause panel let the game run again.
        game.SettingBtn();
        Assert.True(game.SettingPanel.ActiveSelf);
        Assert.Equal(1f, s.Host.Clock.TimeScale);

        game.PauseBT();
        game.AdLoadingPanel.SetActive(true);
        game.LoadScene();
        Assert.False(game.AdLoadingPanel.ActiveSelf);
        Assert.True(game.LoadingPanel.ActiveSelf);
        // LoadScene leaves the pause from PauseBT in force; Home is what sets the time scale back
        // to 1.
        Assert.Equal(0f, s.Host.Clock.TimeScale);

        game.Home();
        Assert.Equal(1f, s.Host.Clock.TimeScale);

        game.AdLoadingPanel.SetActive(true);
        var sounds = game.LoseSound.PlayCount;
        // LevelFailed only swaps the panels. It plays no lose sound and leaves the music on, where
        // Onfail does both.
        game.LevelFailed();
        Assert.False(game.AdLoadingPanel.ActiveSelf);
        Assert.True(game.LevelFailPanel.ActiveSelf);
        Assert.Equal(sounds, game.LoseSound.PlayCount);
        Assert.True(game.Music1.IsPlaying);

        game.AdLoadingPanel.SetActive(true);
        game.AdLoad();
        Assert.False(game.AdLoadingPanel.ActiveSelf);
    }

    [Fact]
    public void ALeftSceneLeavesNoCurrentInstancesBehind()
    {
        using var s = GameScene.Start(12);
        // The countdown is off by default on this level. Enabling it by hand gives the old session
        // something that could be left behind.
        s.Countdown.Enabled = true;
        s.Host.Step();
        // The old session is kept so that it can be inspected after its scene is gone.
        var old = s.Game.Session;
        Assert.NotNull(old.Countdown);
        s.Host.Engine.Scenes.Load(s.Host.Engine.Scenes.IndexOf("GamePlay"));
        s.Host.Step(); // the old scene goes at the end of this frame; the new one has not started yet
        Assert.Null(PlaySession.Of(s.Host.Scene));
        Assert.Null(old.Mission);
        // Level 12 keeps its countdown off until the escort needs it: no stale one in the meantime.
        s.Host.Step();
        var session = PlaySession.Of(s.Host.Scene);
        Assert.NotNull(session);
        Assert.NotSame(old, session);
        // The new session must point at the countdown of its own scene, not at the one enabled
        // above.
        Assert.Same(s.Host.Scene, session.Countdown!.SceneObject.Scene);
        Assert.False(session.Countdown.Enabled);
    }
}
