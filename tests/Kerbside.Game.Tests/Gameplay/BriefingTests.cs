/*
 * Checks how each level is introduced: the intro shot, the objective panel with its text and
 * arrow, the confirm button and the later recall of the objective. Tests start a level with
 * GameScene.Start, move game time on with Run, and look at the scene just before and just after
 * the moment something is due. Where the intro itself is not under test, SkipBriefing passes it,
 * and GotitButton then confirms the objective. Record shows the objective again for about three
 * seconds on a timer of its own.
 */
using Kerbside.Game.Gameplay;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;

namespace Kerbside.Game.Tests.Gameplay;

public class BriefingTests
{
    // level, seconds to the objective panel, its text, its arrow (-1: none), intro camera switched off (-1: none)
    public static TheoryData<int, double, string, int, int> Objectives => new()
    {
        { 0, 9, "Drive the Bus to Nearest Gas Station, And Fill Gass", 0, 0 },
        { 1, 10, "Some Passangers are waiting for Bus at bus Stop, Drive bus and pick up the Passangers", 1, 1 },
        { 3, 7, "Pick up Passangers from two Different Points.", 4, 4 },
        { 4, 8, "Drive the Bus,Explore the City and Collect at least 30 Gold Coins to Complete this Level.", -1, 5 },
        { 5, 8, "A Passanger Bus is stoped due to some technical issues, go pick up passanger and drop to the nearest Terminal.", 7, 6 },
        { 6, 1, "Pick Up Passanger From terminal and Drop them to Bus Stand", 9, -1 },
        { 7, 4, "Drive safely and let the Camera Snap your Bus.", 10, 7 },
        { 8, 5, "Pick Up towerest and Visit them to 3 Historical Places of city.", 12, 8 },
        { 9, 7, "This is a High Security Zone,Drive carefully through All the chekposts.", 16, 9 },
        { 10, 7, "A Horriable Accident just happen with a Passanger Bus, go and Rescue them.", 18, 10 },
        { 11, 4, "it is heavy Raining, Drive Safely and Pick up Passangers from different Bus Stops.", 20, 11 },
        { 12, 4, "Join the Protocol Squad", -1, 12 },
        { 13, 5, "this is a Traffic signals Area, Do not cross the Road Untill signal will be Green", 23, 13 },
        { 14, 4, "This is a Lowest Speed Zone,drive Carefully and Don't exceed the Speed Limit to complete This level", 24, 14 },
    };

    /// <summary>
    /// Half the delay runs before the pause and the rest after it, less 0.05 s. For level 0 that is
    /// 4.5 s, then 4.45 s, so the panel must still be hidden at 8.95 s and visible at 9.05 s. Level
    /// 2 has no row because its intro ends without an objective panel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Objectives))]
    public void ObjectiveAppearsOnTimeEvenAcrossAPause(int level, double seconds, string text, int arrow, int intro)
    {
        using var s = GameScene.Start(level);
        var game = s.Game;

        s.Run(seconds / 2);
        game.PauseBT();
        // The longest delay is ten seconds and half of each has already run, so a clock that
        // ignored the pause would open the panel in any row.
        s.Host.Step(600); // ten seconds of real time stand still
        Assert.False(game.ObjectivePanel.ActiveSelf);
        if (intro >= 0) Assert.True(game.IntroCameras[intro].ActiveSelf);
        game.Resume();

        s.Run(seconds / 2 - 0.05);
        Assert.False(game.ObjectivePanel.ActiveSelf);
        s.Run(0.1);
        Assert.True(game.ObjectivePanel.ActiveSelf);
        Assert.Equal(text, game.ObjText.Value);
        Assert.True(game.GotItButton.ActiveSelf);
        Assert.True(game.MainCamera.ActiveSelf);
        // Looks at all the cameras and not just the row's own, so a shot left on from another
        // level fails too.
        Assert.All(game.IntroCameras, c => Assert.False(c.ActiveSelf));
        // An expected arrow of -1 matches no index, so those rows demand that all arrows are off.
        for (var i = 0; i < game.Arrows.Length; i++) Assert.Equal(i == arrow, game.Arrows[i].ActiveSelf);
        // Levels 6, 7 and 8 still have the fade image on when their objective appears; the other
        // rows must have it off.
        Assert.Equal(level is 6 or 7 or 8, game.FadeImage.ActiveSelf);
    }

    /// <summary>
    /// The camera returns at 9 s and the objective comes at 10 s, so 9.05 s falls in the gap
    /// between them.
    /// </summary>
    [Fact]
    public void LevelOneGoesBackToTheRoadASecondBeforeItsObjective()
    {
        using var s = GameScene.Start(1);
        s.Run(9.05);
        Assert.True(s.Game.MainCamera.ActiveSelf);
        Assert.False(s.Game.IntroCameras[1].ActiveSelf);
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);
    }

    /// <summary>
    /// The hidden stop is due at 7.5 s, checked at 7.45 s and 7.55 s. The intro camera stays on and
    /// the main camera off, unlike the levels in the table.
    /// </summary>
    [Fact]
    public void LevelTwoLeavesItsIntroShotOnForTheFirstStop()
    {
        using var s = GameScene.Start(2);
        s.Run(7.45);
        Assert.False(s.Game.HiddenStop.ActiveSelf);
        s.Run(0.1);
        Assert.True(s.Game.HiddenStop.ActiveSelf);
        Assert.True(s.Game.IntroCameras[3].ActiveSelf);
        Assert.False(s.Game.MainCamera.ActiveSelf);
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);
    }

    [Fact]
    public void LevelElevenStartsTheRain()
    {
        using var s = GameScene.Start(11);
        // Finds the rain by position, three first children below the main camera. Putting another
        // child in front at any of those depths would make the test look at the wrong object.
        var rain = s.Game.MainCamera.GetChild(0).GetChild(0).GetChild(0);
        Assert.False(rain.ActiveSelf);
        s.SkipBriefing(11);
        Assert.True(rain.ActiveSelf);
    }

    [Fact]
    public void LevelThirteenShowsTheSignalStopAfterItsShot()
    {
        using var s = GameScene.Start(13);
        // Checked before the briefing as well, so the later check shows that the briefing turned
        // the board on.
        Assert.False(s.Mission.DestinationBoard.ActiveSelf);
        s.SkipBriefing(13);
        Assert.True(s.Mission.DestinationBoard.ActiveSelf);
    }

    /// <summary>
    /// The objective is due at 4 s and the sign at 8 s, so the two checks fall at 7.95 s and 8.05
    /// s.
    /// </summary>
    [Fact]
    public void LevelFourteenShowsTheSpeedLimitFourSecondsAfterTheObjective()
    {
        using var s = GameScene.Start(14);
        s.Run(7.95);
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);
        Assert.False(s.Game.SpeedLimit.ActiveSelf);
        s.Run(0.1);
        Assert.True(s.Game.SpeedLimit.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConfirmHandsOverToTheEngineButtonOrTheControls(bool engineRunning)
    {
        using var s = GameScene.Start(0);
        s.SkipBriefing(0);
        // Has to be set before the press, because confirming picks one of the two: the controls
        // for a running engine, the start button for a stopped one.
        s.Car.EngineRunning = engineRunning;
        s.Host.Press(nameof(GamePlay.GotitButton));
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);
        Assert.Equal(engineRunning, s.Game.Controls.ActiveSelf);
        Assert.Equal(!engineRunning, s.Game.EngineStartBtn.ActiveSelf);
    }

    /// <summary>
    /// The counter stays hidden through the briefing; it is the confirm that reveals it.
    /// </summary>
    [Fact]
    public void ConfirmInTheCoinLevelShowsTheCoinCounter()
    {
        using var s = GameScene.Start(4);
        s.SkipBriefing(4);
        Assert.False(s.Game.CoinSlider.SceneObject.ActiveSelf);
        s.Game.GotitButton();
        Assert.True(s.Game.CoinSlider.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void ConfirmInTheEscortSetsTheSquadOffOnlyOnceJoined(int sqad, bool setsOff)
    {
        using var s = GameScene.Start(12);
        s.SkipBriefing(12);
        s.Mission.SquadState = sqad;
        // A drag of 10 marks the bus as untouched. With squad state 2 the confirm lowers it to
        // 0.01 and enables the walkers and animators; with state 0 the 10 must remain.
        s.Body.Drag = 10;
        s.Game.GotitButton();
        Assert.Equal(setsOff ? 0.01f : 10f, s.Body.Drag);
        Assert.Equal(setsOff, s.Game.Squad.GetComponent<PathWalker>()!.Enabled);
        Assert.Equal(setsOff, s.Game.SquadCar1.GetComponent<PathWalker>()!.Enabled);
        Assert.Equal(setsOff, s.Game.SquadCar1.GetComponent<Animator>()!.Enabled);
        Assert.Equal(setsOff, s.Game.SquadCar2.GetComponent<PathWalker>()!.Enabled);
        Assert.Equal(setsOff, s.Game.SquadCar2.GetComponent<Animator>()!.Enabled);
    }

    /// <summary>
    /// The runs add up to 0.05, 0.15, 3.05 and 3.15 s after the recall. The text comes up between
    /// the first two and the panel closes between the last two. A recall text need not match the
    /// briefing: level 6 now speaks of failed brakes, and level 2 has a text although its briefing
    /// showed none.
    /// </summary>
    [Theory]
    [InlineData(2, "Drive The Bus and Drop The Passanger to other terminal")]
    [InlineData(6, "Brake has been Fail, steer the Bus untill it stoped")]
    [InlineData(9, "This is a High Security Zone,Drive carefully through All the chekposts")]
    [InlineData(12, "Join the Protocol Squad")]
    public void RecallShowsItsTextForThreeSeconds(int level, string text)
    {
        using var s = GameScene.Start(level);
        s.SkipBriefing(level);
        s.Game.GotitButton();
        s.Game.Record();
        s.Run(0.05);
        // Confirming hid the panel but left the button's own flag on, so the button goes off only
        // when the recall takes effect.
        Assert.True(s.Game.GotItButton.ActiveSelf);
        s.Run(0.1);
        Assert.False(s.Game.GotItButton.ActiveSelf);
        Assert.False(s.Game.Controls.ActiveSelf);
        Assert.False(s.Game.EngineStartBtn.ActiveSelf);
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);
        Assert.Equal(text, s.Game.ObjText.Value);
        s.Run(2.9);
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);
        s.Run(0.1);
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);
        // Both come back whatever the engine does, and the confirm button stays hidden.
        Assert.True(s.Game.Controls.ActiveSelf);
        Assert.True(s.Game.EngineStartBtn.ActiveSelf);
        Assert.False(s.Game.GotItButton.ActiveSelf);
    }

    /// <summary>
    /// The recalls start at 0 s and 1 s and keep separate timers. At 3.2 s the first has closed the
    /// panel although the second still has 0.9 s to go.
    /// </summary>
    [Fact]
    public void TwoRecallsRunSideBySideAndTheFirstToEndHidesThePanel()
    {
        using var s = GameScene.Start(0);
        s.SkipBriefing(0);
        s.Host.Press(nameof(GamePlay.Record));
        s.Run(1);
        s.Host.Press(nameof(GamePlay.Record));
        s.Run(2.2); // first ends at 3.1 s
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);
        // Opened by hand, because the panel is already hidden and the end of the second recall
        // could not be seen otherwise. The clock then goes from 3.2 s to 4.2 s, past that end.
        s.Game.ObjectivePanel.SetActive(true);
        s.Run(1); // second ends at 4.1 s
        Assert.False(s.Game.ObjectivePanel.ActiveSelf);
    }

    /// <summary>
    /// The objective of level 0 is not due until 9 s, so text at 0.2 s can only come from the
    /// recall. The intro camera must stay on behind it.
    /// </summary>
    [Fact]
    public void RecallDuringTheIntroShowsOverTheShot()
    {
        using var s = GameScene.Start(0);
        s.Game.Record();
        s.Run(0.2);
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);
        Assert.True(s.Game.IntroCameras[0].ActiveSelf);
        Assert.Equal("Drive the Bus to Nearest Gas Station, And Fill Gass", s.Game.ObjText.Value);
    }
}
