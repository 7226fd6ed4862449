/*
 * Checks the state of the game scene right after it starts from stored choices: which level, bus
 * and cameras are active, the volumes, the label and the countdown. Choices out of range must be
 * clamped, written back and logged. Most tests start through GameScene with prepared prefs, while
 * the last loads the game's own scene definition on a bare host.
 */
using Kerbside.Content.Scenes;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;

namespace Kerbside.Game.Tests.Gameplay;

public class SceneStartTests
{
    // Intro camera of each level's first step; level 6 has none.
    private static readonly int[] IntroCamera = [0, 1, 3, 4, 5, 6, -1, 7, 8, 9, 10, 11, 12, 13, 14];

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < 15; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void StartBuildsTheStoredLevelWithTheStoredBus(int level)
    {
        // Spreads the 15 levels over the 5 buses, so each bus is used three times; level 7, for
        // example, starts with bus 2.
        var bus = level % 5;
        using var s = GameScene.Start(level, bus, p =>
        {
            // The two volumes differ so that mixing up music and effects would show.
            p.SetFloat("Music", 0.3f);
            p.SetFloat("Sfx", 0.7f);
        });
        var game = s.Game;

        Assert.Same(game, PlaySession.Of(s.Host.Scene)?.Controller);
        Assert.True(game.CityRoot.ActiveSelf);
        // Exactly one level root may be active, so the others are checked for being off as well.
        for (var i = 0; i < game.LevelRoots.Length; i++) Assert.Equal(i == level, game.LevelRoots[i].ActiveSelf);
        for (var i = 0; i < game.Buses.Length; i++) Assert.Equal(i == bus, game.Buses[i].ActiveSelf);
        Assert.Equal(bus, game.SelectedBusIndex);
        Assert.False(game.Controls.ActiveSelf);

        var intro = IntroCamera[level];
        // For level 6 the expected index is -1, which matches no camera. All intro cameras must
        // then be off, with the main camera and the fade image on instead.
        for (var i = 0; i < game.IntroCameras.Length; i++) Assert.Equal(i == intro, game.IntroCameras[i].ActiveSelf);
        Assert.Equal(intro < 0, game.MainCamera.ActiveSelf);
        Assert.Equal(level == 6, game.FadeImage.ActiveSelf);

        Assert.Equal(level + 1, game.LevelNumber);
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.LevelText.Value);
        Assert.All(new[] { game.Music1, game.Music2, game.Music3 }, m => Assert.Equal(0.3f, m.Volume));
        Assert.All(game.EffectSources, m => Assert.Equal(0.7f, m.Volume));
        Assert.True(game.Music1.IsPlaying);
        Assert.Equal(1f, s.Host.Clock.TimeScale);
        Assert.Equal(0, s.Host.Engine.App.TargetFrameRate);
    }

    [Fact]
    public void LevelThirteenArmsTheCountdownAtTheStart()
    {
        using var s = GameScene.Start(13);
        Assert.True(s.Countdown.Running);
        // The range allows for the little time that may pass while the scene starts.
        Assert.InRange(s.Countdown.SecondsLeft, 14.9f, 15f);
        Assert.Same(s.Countdown, s.Game.Session.Countdown);
    }

    [Fact]
    public void FreshInstallStartsSilent()
    {
        // A stored volume of 0 is a valid choice and must not be replaced by a default.
        using var s = GameScene.Start(0, prefs: p =>
        {
            p.SetFloat("Music", 0);
            p.SetFloat("Sfx", 0);
        });
        Assert.Equal(0f, s.Game.Music1.Volume);
        Assert.All(s.Game.EffectSources, m => Assert.Equal(0f, m.Volume));
    }

    /// <summary>
    /// The columns are stored level and bus, then the level and bus in use, then the log line.
    /// Values go to the nearest end of the range: 20 becomes 14 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 14, 0, "Stored SelectedLevel 20 is outside 0 to 14; using 14")]
    [InlineData(-3, 0, 0, 0, "Stored SelectedLevel -3 is outside 0 to 14; using 0")]
    [InlineData(2, 9, 2, 4, "Stored SelectedIndex 9 is outside 0 to 4; using 4")]
    [InlineData(2, -1, 2, 0, "Stored SelectedIndex -1 is outside 0 to 4; using 0")]
    public void DamagedChoicesAreClampedAndLoggedOnce(int storedLevel, int storedBus, int level, int bus, string line)
    {
        using var s = GameScene.Start(storedLevel, storedBus);
        Assert.True(s.Game.LevelRoots[level].ActiveSelf);
        Assert.True(s.Game.Buses[bus].ActiveSelf);
        Assert.Equal(bus, s.Game.SelectedBusIndex);
        // The clamped values are written back, so later readers of the prefs get a valid index.
        Assert.Equal(level, s.Prefs.GetInt("SelectedLevel"));
        Assert.Equal(bus, s.Prefs.GetInt("SelectedIndex"));
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Game.LevelText.Value);
        Assert.Equal(1, s.Host.Log.Count(line));
        // Only the damaged choice may be reported; a line about the valid one would make this
        // fail.
        Assert.Single(s.Host.Log.Lines, l => l.StartsWith("Stored ", StringComparison.Ordinal));

        // The briefing reads the repaired value and plays on.
        s.SkipBriefing(level);
        Assert.Empty(s.Host.Engine.Errors);
    }

    [Fact]
    public void TheGameOwnDefinitionLoadsAndStarts()
    {
        using var host = new HeadlessHost();
        // Set before the load, so that an exception during scene start fails the test instead of
        // only being recorded.
        host.Engine.RethrowErrors = true;
        host.Engine.Scenes.Register(GamePlayScene.Definition);
        host.Load(GamePlayScene.Name);
        host.Step();
        Assert.NotNull(PlaySession.Of(host.Scene));
        // With nothing stored the game starts at level index 0, shown as "1".
        Assert.Equal("1", PlaySession.Of(host.Scene)!.Controller.LevelText.Value);
    }
}
