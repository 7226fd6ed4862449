/*
 * Plays the terminal drop-off against a running game scene and pins its timetable.
 * ArriveAtTerminal brings a level to the moment the bus touches the finish zone; from there the
 * tests advance the scene clock and check what has changed. Contact is time zero: the view changes
 * and the first passenger shows at 1.0 s, seven walks start from 1.3 to 3.1 s, and the level
 * completes at 8.1 s. The remaining tests cover the passenger draw, repeated contact, early
 * completion, other tags, and the steps called directly on the mission.
 */
using Kerbside.Game.Missions;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Game.Tests.Missions;

public class DropOffTests
{
    /// <summary>Starts a level past its briefing with the engine running, and drives the bus onto the terminal.</summary>
    private static (GameScene Scene, double Contact) ArriveAtTerminal(int level, Action<GameScene>? before = null)
    {
        // The order matters: the briefing is skipped and confirmed before the engine starts, and
        // the callback runs before the bus is placed, so whatever it changes is in place when the
        // zone is touched.
        var s = GameScene.Start(level);
        s.SkipBriefing(level);
        s.Game.GotitButton();
        s.Game.Cockpit!.StartEngineBtn();
        s.Run(1.2);
        before?.Invoke(s);
        s.PlaceBusAtFinish(level);
        // A drag of 10 is the first sign that the zone has halted the bus, so the time returned
        // next serves as zero for the timetable.
        Assert.True(s.Host.RunUntil(() => s.Body.Drag == 10, 10));
        return (s, s.Now);
    }

    /// <summary>
    /// Sums the animator histories of the drop passengers, so the total rises by one whenever a
    /// walk starts, even if the same passenger is drawn twice.
    /// </summary>
    private static int Walks(MissionRouter c) => c.DropPassengers.Sum(p => p.GetComponent<Animator>()!.History.Count);

    [Fact]
    public void PassengersGetOffOneByOneAndTheLevelCompletesAtEightPointOneSeconds()
    {
        var (s, contact) = ArriveAtTerminal(1);
        using var _ = s;
        var mission = s.Mission;
        var zone = s.FinishZone(1);
        double? firstShown = null;
        double? completed = null;
        var walkTimes = new List<double>();
        var walks = 0;
        var paused = false;
        // The loop samples before it steps, so each t belongs to the state left by the previous
        // step. It ends at completion, and the limit of 700 stops a drop-off that never completes
        // from hanging the test.
        for (var i = 0; i < 700 && completed == null; i++)
        {
            var t = s.Now - contact;
            if (!paused && t >= 2.0)
            {
                // A pause in the middle holds the drop-off between its steps.
                paused = true;
                // The 120 paused steps must not count towards the timetable: s.Now stands still
                // during a pause, so the walks after 2.0 s are still expected at their usual
                // times.
                s.Game.PauseBT();
                s.Host.Step(120);
                s.Game.Resume();
            }
            if (firstShown == null && mission.DropPassengers.Any(p => p.ActiveSelf)) firstShown = t;
            if (Walks(mission) != walks)
            {
                walks = Walks(mission);
                walkTimes.Add(t);
            }
            if (s.Game.LevelCompletePanel.ActiveSelf) completed = t;
            // The limit sits just under 1.0 s so that rounding of the clock cannot place the step
            // that changes the view inside this check.
            if (t < 0.99)
            {
                Assert.True(zone.GetComponent<SpriteRenderer>()!.Enabled);
                Assert.True(s.Game.MainCamera.ActiveSelf);
            }
            s.Host.Step();
        }

        Assert.Equal(1.0, firstShown!.Value, 2);
        Assert.Equal(7, walkTimes.Count);
        // With k from 0 to 6 this gives 1.3, 1.6 and so on up to 3.1 s; completion at 8.1 s
        // follows five seconds after the last walk.
        for (var k = 0; k < 7; k++) Assert.Equal(1.3 + 0.3 * k, walkTimes[k], 2);
        Assert.Equal(8.1, completed!.Value, 2);
        Assert.Equal(350, s.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void ArrivalStopsTheBusOpensTheDoorAndLetsTheFirstTwoOff()
    {
        var (s, _) = ArriveAtTerminal(1);
        using var _s = s;
        var zone = s.FinishZone(1);
        var mission = s.Mission;
        var door = s.Game.Buses[s.Game.SelectedBusIndex].GetChild(0).GetChild(0).GetComponent<ClipPlayer>()!;
        // Both are shown first so that finding them hidden after a second proves the arrival did
        // it.
        mission.PassengerX.SetActive(true);
        mission.PassengerY.SetActive(true);
        s.Run(1.0);
        Assert.False(zone.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(zone.GetChild(0).ActiveSelf);
        Assert.False(zone.GetChild(1).ActiveSelf);
        Assert.False(s.Game.MainCamera.ActiveSelf);
        Assert.False(s.Car.EngineRunning);
        Assert.False(s.Game.Controls.ActiveSelf);
        Assert.Equal("BussDoorOpen", door.LastPlayed);
        Assert.True(s.Game.DoorSound.PlayCount > 0);
        Assert.False(mission.PassengerX.ActiveSelf);
        Assert.False(mission.PassengerY.ActiveSelf);
        // The last drop passenger is never drawn.
        s.Run(8);
        // At least 9 s have passed since contact, so the whole draw is over. Indices stop at
        // Length - 2, which leaves the last passenger out.
        Assert.False(mission.DropPassengers[^1].ActiveSelf);
        Assert.All(mission.DroppedPassengers,
            i => Assert.InRange(i, 0, mission.DropPassengers.Length - 2));
        Assert.True(mission.DropPassengers.Where(p => p.ActiveSelf).All(p => p.GetComponent<PathWalker>()!.Enabled));
    }

    [Fact]
    public void WithTwoDropPassengersTheFirstIsDrawnSevenTimes()
    {
        // Cutting the array to two before arrival leaves index 0 as the only one that can be
        // drawn, which makes the random choice predictable.
        var (s, contact) = ArriveAtTerminal(3, s => s.Mission.DropPassengers = s.Mission.DropPassengers.Take(2).ToArray());
        using var _ = s;
        var first = s.Mission.DropPassengers[0];
        var second = s.Mission.DropPassengers[1];
        // The three runs add up to 3.25 s: 0.95 is just before the first passenger shows, 1.05
        // just after, and 3.25 is past the seventh walk at 3.1 s.
        s.Run(0.95);
        Assert.False(first.ActiveSelf);
        s.Run(0.1);
        Assert.True(first.ActiveSelf);
        s.Run(2.2); // past 3.1 s
        Assert.Equal(Enumerable.Repeat("Walk", 7), first.GetComponent<Animator>()!.History);
        Assert.False(second.ActiveSelf);
        Assert.Empty(second.GetComponent<Animator>()!.History);
        Assert.Equal(0, s.Mission.DroppedPassengers[^1]);
        // Confirms that the checks above were made while the level was still open, before
        // completion at 8.1 s.
        Assert.True(s.Now - contact < 8.1);
    }

    [Fact]
    public void CompletionEndsTheDropOffForGood()
    {
        var (s, _) = ArriveAtTerminal(0);
        using var _s = s;
        s.Run(1.5);
        // Completing at 1.5 s leaves the drop-off's own completion pending. The next 8 s pass its
        // due time of 8.1 s, so unchanged coins and a single log entry show that it no longer
        // fires.
        s.Game.LevelComplete(); // another branch completes first
        var coins = s.Prefs.GetInt("Coins");
        s.Run(8);
        Assert.Equal(coins, s.Prefs.GetInt("Coins"));
        Assert.Equal(1, s.Host.Log.Count("UnlockedLevels1"));
    }

    [Fact]
    public void AZoneTouchedAgainRunsItsBranchAgainUntilTheFirstCompletes()
    {
        var (s, _) = ArriveAtTerminal(2);
        using var _s = s;
        var doors = s.Game.DoorSound.PlayCount;
        s.Run(0.5);
        // Moving the bus away and stepping the physics ends the contact, so placing it back counts
        // as a new touch.
        s.Game.Buses[0].Transform.Position = new System.Numerics.Vector3(0, 0.05f, 0);
        s.Host.Step(3);
        s.PlaceBusAtFinish(2);
        s.Run(1.5);
        // Each branch plays the door sound once. Both have passed their 1.0 s mark here, because
        // the first started about half a second earlier.
        Assert.Equal(doors + 2, s.Game.DoorSound.PlayCount);
        s.Run(8);
        // The first completion takes the bus out of play, which ends the second run.
        Assert.Equal(350, s.Prefs.GetInt("Coins"));
    }

    /// <summary>
    /// Ten seconds is longer than the 8.1 s a drop-off takes, so a branch started by one of these
    /// tags would have completed by the time of the checks.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("Nothing")]
    [InlineData("Gold")]
    [InlineData("PickPoint2")] // a second stop does nothing in level 0
    public void OtherTagsDoNotStartTheDropOff(string tag)
    {
        var s = GameScene.Start(0);
        using var _ = s;
        s.SkipBriefing(0);
        s.FinishZone(0).Tag = tag;
        s.PlaceBusAtFinish(0);
        s.Run(10);
        Assert.False(s.Game.LevelCompletePanel.ActiveSelf);
        Assert.True(s.Game.MainCamera.ActiveSelf);
        Assert.NotEqual(10f, s.Body.Drag);
    }

    [Fact]
    public void SharedStepsDockReleaseAndShowTheObjective()
    {
        var s = GameScene.Start(0);
        using var _ = s;
        var mission = s.Mission;
        var zone = s.FinishZone(0);
        // The dock is turned by 90 degrees as well as moved, so the check covers heading and
        // position together.
        zone.GetChild(0).Transform.Position = new System.Numerics.Vector3(3, 0, -20);
        zone.GetChild(0).Transform.Rotation = Maths.Euler(0, 90, 0);
        mission.Dock(zone);
        Assert.Equal(new System.Numerics.Vector3(3, 0, -20), mission.Transform.Position);
        Assert.Equal(90, mission.Transform.EulerAngles.Y, 2);

        // Halts the bus and switches the camera off so that Release has something to undo;
        // otherwise its checks could pass without it doing anything.
        mission.Drag = 10;
        s.Game.MainCamera.SetActive(false);
        mission.Release(zone);
        Assert.Equal(0.01f, s.Body.Drag);
        Assert.True(s.Game.MainCamera.ActiveSelf);
        Assert.False(zone.ActiveSelf);
        Assert.True(mission.DestinationBoard.ActiveSelf);

        mission.ShowObjective("Go on");
        Assert.True(s.Game.ObjectivePanel.ActiveSelf);
        Assert.Equal("Go on", s.Game.ObjText.Value);

        var walker = mission.DropPassengers[0];
        walker.SetActive(true);
        mission.BoardingWalk(walker);
        // Path 0 belongs to the selected bus, which is bus 0 here; the boarding path is chosen by
        // bus index.
        Assert.Same(s.Game.WalkInPaths[0], walker.GetComponent<PathWalker>()!.PathFollow);
        Assert.True(walker.GetComponent<PathWalker>()!.Enabled);
        Assert.Equal("Walk", walker.GetComponent<Animator>()!.CurrentState);

        mission.DoorClose();
        Assert.Equal("BussDoorClose", s.Game.Buses[0].GetChild(0).GetChild(0).GetComponent<ClipPlayer>()!.LastPlayed);
        mission.Fail();
        Assert.True(s.Game.LevelFailPanel.ActiveSelf);
    }

    [Fact]
    public void TheDropOffNeedsNoEarlierStop()
    {
        var (s, _) = ArriveAtTerminal(5);
        using var _s = s;
        Assert.Same(s.Mission, s.Game.Session.Mission);
        Assert.NotNull(s.Mission.PassengerX);
        // Stops 0.1 s after the completion time of 8.1 s.
        s.Run(8.2);
        Assert.True(s.Game.LevelCompletePanel.ActiveSelf);
    }
}
