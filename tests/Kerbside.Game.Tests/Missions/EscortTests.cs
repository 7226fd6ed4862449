/*
 * Checks the checkpost, the squad escort and the halting of vehicles that touch the bus. The tests
 * build their zones in a mission level, touch or leave them, and run the clock to a time measured
 * from that contact. Where a delay matters, they stop one frame short, check that nothing has
 * happened, then step once and check that it has. The squad tests share the convoy's three path
 * walkers and the countdown that runs while the bus is away from the squad's zone.
 */
using System.Numerics;
using Kerbside.Game.Missions;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Missions;

public class EscortTests
{
    /// <summary>
    /// Builds a checkpost whose barrier, Child1, turns to 80 degrees in the opening clip and back
    /// in the closing one. Child 3 starts hidden because the opening is expected to show it.
    /// </summary>
    private static SceneObject CheckPost(GameScene s)
    {
        var post = s.Zone("ChekPost", children: 4);
        post.GetChild(3).SetActive(false);
        var open = new AnimationClip("ChekPostOpen");
        open.Track("Child1", TrackProperty.LocalEuler).Key(0, 0, 0, 0).Key(1, 0, 0, 80);
        var close = new AnimationClip("ChekPostClose");
        close.Track("Child1", TrackProperty.LocalEuler).Key(0, 0, 0, 80).Key(1, 0, 0, 0);
        post.AddComponent<ClipPlayer>(p => p.Clips.AddRange([open, close]));
        return post;
    }

    /// <summary>
    /// Reuses the officer's animator if there is one and otherwise adds one that knows the HandUp
    /// state, so the gesture can be read from its history.
    /// </summary>
    private static Animator PoliceHand(GameScene s)
    {
        var police = s.Game.Police;
        return police.GetComponent<Animator>() ?? police.AddComponent<Animator>(a => a.States["HandUp"] = new AnimationClip("HandUp"));
    }

    [Fact]
    public void CheckpostOpensAfterFiveSecondsAndCannotBePassedTwice()
    {
        using var s = MissionWorld.Level(9);
        var game = s.Game;
        var police = PoliceHand(s);
        // Controls and main camera start switched on, so the test can see the checkpost take them
        // away and give them back.
        game.Controls.SetActive(true);
        game.MainCamera.SetActive(true);
        var post = CheckPost(s);
        var clips = post.GetComponent<ClipPlayer>()!;

        var t0 = s.Touch(post);
        Assert.Equal(10f, s.Body.Drag);
        Assert.False(game.Controls.ActiveSelf);
        // Ends one frame before the three-second mark; the single step after it must raise the
        // hand, which pins the delay to the frame.
        s.RunTo(t0, 3 - MissionWorld.Frame);
        Assert.Empty(police.History);
        s.Host.Step();
        Assert.Equal(new[] { "HandUp" }, police.History);

        s.RunTo(t0, 5 - MissionWorld.Frame);
        Assert.Null(clips.LastPlayed);
        s.Host.Step();
        Assert.Equal("ChekPostOpen", clips.LastPlayed);
        Assert.Equal(0.01f, s.Body.Drag);
        Assert.True(post.GetChild(3).ActiveSelf);
        Assert.False(game.MainCamera.ActiveSelf);
        Assert.True(game.Controls.ActiveSelf);

        // Leaving closes the barrier and restores the main camera at once, but the tag is only
        // cleared a second later.
        var t1 = s.Leave(post);
        Assert.Equal("ChekPostClose", clips.LastPlayed);
        Assert.False(post.GetChild(3).ActiveSelf);
        Assert.True(game.MainCamera.ActiveSelf);
        Assert.True(game.Controls.ActiveSelf);
        s.RunTo(t1, 1 - MissionWorld.Frame);
        Assert.Equal("ChekPost", post.Tag);
        s.Host.Step();
        Assert.Equal(SceneObject.Untagged, post.Tag);

        // Spent: touching it again halts nothing and plays nothing.
        var plays = clips.PlayCount;
        var t2 = s.Touch(post);
        // Eight seconds covers both delays of a full run, the hand at 3 s and the opening at 5 s,
        // so a second run would show up in the history or play count.
        s.RunTo(t2, 8);
        Assert.Equal(0.01f, s.Body.Drag);
        Assert.Single(police.History);
        Assert.Equal(plays, clips.PlayCount);
        s.Leave(post);
        s.Host.Step(60);
        Assert.Equal(plays, clips.PlayCount);
    }

    private static SceneObject SquadZone(GameScene s) => s.Zone("Squad", children: 1);

    /// <summary>
    /// Lists the walkers of the squad and its two cars, which are expected to change speed and halt
    /// together.
    /// </summary>
    private static PathWalker[] Convoy(GameScene s) =>
        [s.Game.Squad.GetComponent<PathWalker>()!, s.Game.SquadCar1.GetComponent<PathWalker>()!, s.Game.SquadCar2.GetComponent<PathWalker>()!];

    [Fact]
    public void JoiningTheSquadHappensOnceAndSetsTheConvoySpeedTwelveSecondsLater()
    {
        using var s = MissionWorld.Level(12);
        var game = s.Game;
        game.Controls.SetActive(true);
        game.ObjectivePanel.SetActive(false);
        var zone = SquadZone(s);
        var authoredSpeed = Convoy(s)[0].speed;
        // Guards the later speed check: if the authored speed already equalled the convoy speed,
        // that check would pass without the mission setting anything.
        Assert.NotEqual(JoinSquadMission.ConvoySpeed, authoredSpeed);

        var t0 = s.Touch(zone);
        // The bus is docked as soon as it touches the zone, with no delay, and the fade image
        // covers the jump.
        var dock = zone.GetChild(0).Transform.Position;
        Assert.Equal(dock.X, s.Bus().Transform.Position.X, 3);
        Assert.Equal(dock.Z, s.Bus().Transform.Position.Z, 3);
        Assert.True(game.FadeImage.ActiveSelf);
        Assert.Equal(10f, s.Body.Drag);
        Assert.False(game.Controls.ActiveSelf);
        Assert.Equal(0, s.Mission.SquadState);

        s.RunTo(t0, 2);
        Assert.Equal(2, s.Mission.SquadState);
        Assert.True(game.ObjectivePanel.ActiveSelf);
        Assert.Equal("Do not Leave the Squad.", game.ObjText.Value);

        // One frame before twelve seconds the authored speed must still hold; the next step
        // changes all three walkers.
        s.RunTo(t0, 12 - MissionWorld.Frame);
        Assert.All(Convoy(s), w => Assert.Equal(authoredSpeed, w.speed));
        s.Host.Step();
        // The speed is set though nobody has confirmed the objective: the convoy still stands.
        Assert.All(Convoy(s), w => Assert.Equal(JoinSquadMission.ConvoySpeed, w.speed));
        Assert.All(Convoy(s), w => Assert.False(w.Enabled));

        // Out of physics and back without an exit: the bus never left, so the zone does nothing at all.
        game.FadeImage.SetActive(false);
        zone.SetActive(false);
        s.Host.Step();
        // Shifts the dock by 3 m while the zone is inactive, so a repeated docking would visibly
        // move the bus.
        zone.GetChild(0).Transform.Position += new Vector3(3, 0, 0);
        var at = s.Bus().Transform.Position;
        zone.SetActive(true);
        s.RunTo(t0, 30);
        Assert.False(game.FadeImage.ActiveSelf);
        Assert.Equal(at.X, s.Bus().Transform.Position.X, 0.05); // the suspension settles a little; a second dock would move it 3 m
        Assert.False(s.Mission.LeftSquad);
        Assert.False(s.Countdown.Enabled);
        // Leaving the squad vibrates the device once, so a count of zero shows that no exit was
        // reported while the zone was off.
        Assert.Equal(0, s.Host.Engine.App.VibrationCount);
    }

    [Fact]
    public void LeavingStartsTheCountdownAndComingBackResetsItToTen()
    {
        using var s = MissionWorld.Level(12);
        var game = s.Game;
        var zone = SquadZone(s);
        var authored = s.Countdown.SecondsLeft;
        var t0 = s.Touch(zone);
        // Goes past twelve seconds so that the joining sequence has finished before the bus
        // leaves.
        s.RunTo(t0, 12.5);
        // Shown by hand so that the next physics step has something to hide.
        game.AwayCountdown.SetActive(true);
        s.Host.Step();
        // Inside the squad's zone the countdown image is hidden at every physics step.
        Assert.False(game.AwayCountdown.ActiveSelf);
        Assert.False(s.Countdown.Enabled);

        var vibrations = s.Host.Engine.App.VibrationCount;
        var t1 = s.Leave(zone);
        Assert.Equal(vibrations + 1, s.Host.Engine.App.VibrationCount);
        Assert.True(s.Mission.LeftSquad);
        Assert.True(game.AwayCountdown.ActiveSelf);
        Assert.True(s.Countdown.Enabled);
        s.RunTo(t1, 3);
        // The first absence counts down from the authored value, because only coming back sets the
        // count to AwayFromSquadAgain.
        Assert.Equal(authored - 3, s.Countdown.SecondsLeft, 1);

        s.Touch(zone);
        Assert.Equal(JoinSquadMission.AwayFromSquadAgain, s.Countdown.SecondsLeft);
        Assert.False(s.Countdown.Enabled);
        Assert.False(game.AwayCountdown.ActiveSelf);
        // Coming back does not dock the bus or repeat the objective.
        Assert.Equal(2, s.Mission.SquadState);
        // The count must stay where the return put it: inside the zone the countdown is disabled.
        s.Host.Step(100);
        Assert.Equal(JoinSquadMission.AwayFromSquadAgain, s.Countdown.SecondsLeft);

        var t2 = s.Leave(zone);
        Assert.Equal(vibrations + 2, s.Host.Engine.App.VibrationCount);
        s.RunTo(t2, 4);
        // The second absence starts from the reset value and not from what the first one left, so
        // four seconds away leaves AwayFromSquadAgain minus four.
        Assert.Equal(JoinSquadMission.AwayFromSquadAgain - 4, s.Countdown.SecondsLeft, 1);
        s.Touch(zone);
        s.Leave(zone);
        Assert.Equal(vibrations + 3, s.Host.Engine.App.VibrationCount);
        // Neither absence, of three and of four seconds, lasted long enough to fail the level.
        Assert.False(game.LevelFailPanel.ActiveSelf);
    }

    [Fact]
    public void SquadFinishHaltsTheConvoyAndCompletesThreeSecondsLater()
    {
        using var s = MissionWorld.Level(12);
        var game = s.Game;
        // Walkers, car animators and countdown are switched on first, since a halt can only be
        // seen on something that runs.
        foreach (var w in Convoy(s)) w.Enabled = true;
        game.SquadCar1.GetComponent<Animator>()!.Enabled = true;
        game.SquadCar2.GetComponent<Animator>()!.Enabled = true;
        s.Countdown.Enabled = true;
        var finish = s.Zone("SquadFinish", children: 0);

        var t0 = s.Touch(finish);
        Assert.All(Convoy(s), w => Assert.False(w.Enabled));
        Assert.False(game.SquadCar1.GetComponent<Animator>()!.Enabled);
        Assert.False(game.SquadCar2.GetComponent<Animator>()!.Enabled);
        Assert.Equal(10f, s.Body.Drag);
        // The finish zone is switched off at first touch, yet completion still arrives three
        // seconds later, so the pending step must not depend on the zone staying active.
        Assert.False(finish.ActiveSelf);
        // A running countdown keeps running.
        Assert.True(s.Countdown.Enabled);

        s.RunTo(t0, 3 - MissionWorld.Frame);
        Assert.False(game.LevelCompletePanel.ActiveSelf);
        s.Host.Step();
        Assert.True(game.LevelCompletePanel.ActiveSelf);
    }

    /// <summary>
    /// A Traffic vehicle halts and sounds the horn, Car2 halts without it, and the other two tags
    /// leave the vehicle moving.
    /// </summary>
    [Theory]
    [InlineData("Traffic", true, true)]
    [InlineData("Car2", true, false)] // halts silently
    [InlineData("Untagged", false, false)]
    [InlineData("Bus", false, false)]
    public void VehiclesTouchingTheBusHaltWhileTheyTouch(string tag, bool halts, bool horn)
    {
        using var s = MissionWorld.Level(5);
        var game = s.Game;
        var vehicle = s.Vehicle("Car", tag, MissionWorld.Aside);
        var bus = s.Bus().Transform.Position;

        vehicle.Transform.Position = bus + new Vector3(1, 0, -3);
        s.Host.Step(10);
        Assert.Equal(!halts, vehicle.Moving());
        // The horn is played again on every physics step of contact, so ten steps give ten plays.
        Assert.Equal(horn ? 10 : 0, game.TrafficHorn.PlayCount);
        Assert.Equal(horn, game.TrafficHorn.IsPlaying);

        vehicle.Transform.Position = MissionWorld.Aside;
        s.Host.Step();
        Assert.True(vehicle.Moving());
        Assert.False(game.TrafficHorn.IsPlaying);
        // Ending the contact stops the horn once; for tags that never sounded it, Stop must not be
        // called at all.
        Assert.Equal(horn ? 1 : 0, game.TrafficHorn.StopCount);
    }
}
