/*
 * Checks the timetables of the passenger stops, where waiting passengers board the bus. Each entry
 * in Scripts gives one level's expected times and after-effects, and StopScriptRunsToItsTimetable
 * plays it from the moment of contact, noting when each event is first seen. Two further theories
 * cover levels where a stop has no boarding script: a first stop still halts and docks the bus,
 * while a second stop changes nothing. The last test pauses a stop halfway. Times are seconds
 * since the zone was touched.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.World;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Missions;

public class PassengerStopTests
{
    /// <summary>
    /// The spelling has to match the tag the game reacts to, so correcting it here alone would stop
    /// the zone from starting its script.
    /// </summary>
    private const string FirstStop = "PassangerPickUp";
    private const string SecondStop = "PickPoint2";
    /// <summary>
    /// A bus other than the first, so that the boarding path checked later must come from the
    /// selected index and cannot pass by defaulting to 0.
    /// </summary>
    private const int Bus = 2;

    /// <summary>One stop script: who boards when, when the door closes and the branch ends, and what it leaves behind.</summary>
    public sealed record StopCase(
        int Level,
        string Tag,
        string Boarding,
        double[] WalkTimes,
        double DoorClose,
        double End,
        string? Text,
        bool ControlsBack,
        int[] ArrowsOn,
        int[] ArrowsOff,
        bool IntroCameraOff = false,
        bool OkButton = false)
    {
        /// <summary>
        /// Gives each case a readable name in the test results, such as "level 3 PickPoint2".
        /// </summary>
        public override string ToString() => $"level {Level} {Tag}";
    }

    /// <summary>
    /// Passengers board one second apart, from 4.5 s at a first stop and 4.0 s at a second. In
    /// level 1 the last walk starts at 6.5 s, the door closes seven seconds later at 13.5, and the
    /// stop ends at 15.0. The gaps differ between levels, so each row states its own times.
    /// </summary>
    public static TheoryData<StopCase> Scripts => new()
    {
        new(1, FirstStop, "XYZ", [4.5, 5.5, 6.5], 13.5, 15.0, null, true, [2], [1]),
        new(2, FirstStop, "XYZA", [4.5, 5.5, 6.5, 7.5], 14.5, 18.5, "Drive The Buss and Drop Passanger to Other Terminal.", false, [2, 3], [1], IntroCameraOff: true),
        new(3, FirstStop, "XY", [4.5, 5.5], 11.0, 15.3, TwoStopsScript.GoodJobOtherStop, false, [5], []),
        new(5, FirstStop, "XYZA", [4.5, 5.5, 6.5, 7.5], 14.5, 18.5, null, true, [8, 3], [7], IntroCameraOff: true),
        new(6, FirstStop, "XYZA", [4.5, 5.5, 6.5, 7.5], 14.5, 18.5, null, true, [25], [9], IntroCameraOff: true),
        new(7, FirstStop, "XYZA", [4.5, 5.5, 6.5, 7.5], 16.5, 20.5, "Good job, Now drop them at Drop point and don't exceed the Speed limit.", false, [11], []),
        new(8, FirstStop, "XYZA", [4.5, 5.5, 6.5, 7.5], 16.5, 20.5, "Weldone, Now Move toward First Historical Place.", false, [13], []),
        new(9, FirstStop, "XYZA", [4.5, 5.5, 6.5, 7.5], 16.5, 20.5, "Good job,Now drop them to City Terminal", false, [17, 16], []),
        new(10, FirstStop, "XYZA", [4.5, 5.5, 6.5, 7.5], 16.5, 20.5, null, true, [19], [18]),
        new(11, FirstStop, "XY", [4.5, 5.5], 11.5, 15.8, TwoStopsScript.GoodJobOtherStop, false, [5, 21], [20]),
        new(3, SecondStop, "ZA", [4.0, 5.0], 10.0, 14.0, TwoStopsScript.WellDoneTerminal, false, [6], [], OkButton: true),
        new(11, SecondStop, "ZA", [4.0, 5.0], 10.0, 14.0, TwoStopsScript.WellDoneTerminal, false, [22], [21]),
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void StopScriptRunsToItsTimetable(StopCase c)
    {
        using var s = MissionWorld.Level(c.Level, Bus);
        var game = s.Game;
        var waiting = "XYZA".ToDictionary(l => l, s.Passenger);
        // Read before the zone is touched, because the script replaces some of these fields; the
        // later comparison needs the old values.
        var authored = (s.Mission.PassengerX, s.Mission.PassengerY, s.Mission.PassengerZ, s.Mission.PassengerA);
        var zone = s.Zone(c.Tag);
        // Hidden beforehand so that the moment the stop's own view comes on can be timed.
        zone.GetChild(1).SetActive(false);
        // Driving along: objective confirmed, controls up; the arrows the script switches off are showing.
        game.ObjectivePanel.SetActive(false);
        game.GotItButton.SetActive(false);
        game.ObjText.Value = "";
        game.Controls.SetActive(true);
        game.MainCamera.SetActive(true);
        // Switched on in every case, so the check at the end can tell scripts that turn this
        // camera off from those that leave it alone.
        game.IntroCameras[3].SetActive(true);
        foreach (var a in c.ArrowsOff) game.Arrows[a].SetActive(true);

        // The first-stop scripts of levels 3 and 11 end by showing the confirm button; the others by spending the stop.
        var endsWithButton = c.Tag == FirstStop && c.Level is 3 or 11;
        // The pattern "is 3 or 11" belongs to the level alone, so the button ends a case only when
        // it is a first stop in one of those two levels.
        bool Ended() => endsWithButton ? game.GotItButton.ActiveSelf : !zone.ActiveSelf;

        var t0 = s.Touch(zone);
        Assert.False(zone.GetChild(2).ActiveSelf);
        Assert.False(game.Controls.ActiveSelf);
        Assert.Equal(10f, s.Body.Drag);

        // Each stays null until its event is first seen. The ??= in the loop then keeps that first
        // time, even when the condition stops holding, as when the closing clip replaces the
        // opening one.
        double? view = null, doorOpen = null, doorClose = null, end = null, docked = null;
        var walks = new Dictionary<char, double>();
        var dock = zone.GetChild(0).Transform.Position;
        // Runs one second past the expected end, so an event that comes slightly late is recorded
        // and fails on its time instead of on a missing value.
        while (s.Now - t0 < c.End + 1)
        {
            s.Host.Step();
            var t = s.Now - t0;
            var bus = s.Bus().Transform.Position;
            // Allows a centimetre on each ground axis and ignores height, which the suspension may
            // change.
            docked ??= MathF.Abs(bus.X - dock.X) < 0.01f && MathF.Abs(bus.Z - dock.Z) < 0.01f ? t : null;
            doorOpen ??= s.LastDoorClip() == "BussDoorOpen" ? t : null;
            doorClose ??= s.LastDoorClip() == "BussDoorClose" ? t : null;
            foreach (var (letter, p) in waiting)
                if (p.Walking() && !walks.ContainsKey(letter)) walks[letter] = t;
            end ??= Ended() ? t : null;
            view ??= zone.GetChild(1).ActiveSelf && !game.MainCamera.ActiveSelf ? t : null;
        }

        Assert.Equal(0.5, docked!.Value, 3);
        Assert.Equal(1.0, view!.Value, 3);
        Assert.Equal(2.0, doorOpen!.Value, 3);
        // Sorting the letters by start time spells out the boarding order, so "XYZA" means X
        // walked first and A last.
        Assert.Equal(c.Boarding, new string(walks.OrderBy(w => w.Value).Select(w => w.Key).ToArray()));
        // The clock adds up frame times, so values are rounded to the millisecond before they are
        // compared with the table.
        Assert.Equal(c.WalkTimes, walks.OrderBy(w => w.Value).Select(w => Math.Round(w.Value, 3)).ToArray());
        Assert.Equal(c.DoorClose, doorClose!.Value, 3);
        Assert.Equal(c.End, end!.Value, 3);

        // Every boarding walk uses the selected bus's own path to its door.
        foreach (var letter in c.Boarding)
            Assert.Same(game.WalkInPaths[Bus], waiting[letter].GetComponent<PathWalker>()!.PathFollow);
        // Only the letters looked up are replaced; the two-stop levels keep the others.
        var fields = new Dictionary<char, SceneObject?> { ['X'] = s.Mission.PassengerX, ['Y'] = s.Mission.PassengerY, ['Z'] = s.Mission.PassengerZ, ['A'] = s.Mission.PassengerA };
        // Levels 3 and 11 board only two passengers per stop: with "XY", X and Y must now be the
        // waiting ones, while Z and A must still be the authored objects.
        var before = new Dictionary<char, SceneObject?> { ['X'] = authored.PassengerX, ['Y'] = authored.PassengerY, ['Z'] = authored.PassengerZ, ['A'] = authored.PassengerA };
        foreach (var letter in "XYZA")
            Assert.Same(c.Boarding.Contains(letter) ? waiting[letter] : before[letter], fields[letter]);

        Assert.False(zone.ActiveSelf);
        Assert.True(s.Mission.DestinationBoard.ActiveSelf);
        Assert.Equal(0.01f, s.Body.Drag);
        Assert.True(game.MainCamera.ActiveSelf);
        // Scripts that end with a text leave the controls off; those without one give them back to
        // the player.
        Assert.Equal(c.ControlsBack, game.Controls.ActiveSelf);
        Assert.Equal(c.Text != null, game.ObjectivePanel.ActiveSelf);
        // A case without text expects the empty string set before the touch, which shows that the
        // script wrote nothing.
        Assert.Equal(c.Text ?? "", game.ObjText.Value);
        foreach (var a in c.ArrowsOn) Assert.True(game.Arrows[a].ActiveSelf, $"arrow {a} on");
        foreach (var a in c.ArrowsOff) Assert.False(game.Arrows[a].ActiveSelf, $"arrow {a} off");
        Assert.Equal(!c.IntroCameraOff, game.IntroCameras[3].ActiveSelf);
        Assert.Equal(c.OkButton, game.OkButton.ActiveSelf);
        Assert.False(game.LevelCompletePanel.ActiveSelf);
    }

    /// <summary>
    /// In these levels the first stop plays its opening, as far as the door, and then holds the bus
    /// there.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public void StopInALevelWithoutPassengersOnlyHaltsAndDocks(int level)
    {
        using var s = MissionWorld.Level(level);
        var game = s.Game;
        var waiting = "XYZA".Select(s.Passenger).ToArray();
        // Kept to show that a stop without boarding does not replace the mission's passenger
        // either.
        var x = s.Mission.PassengerX;
        var zone = s.Zone(FirstStop);
        zone.GetChild(1).SetActive(false);
        game.Controls.SetActive(true);
        var bWas = s.Mission.DestinationBoard.ActiveSelf;

        var t0 = s.Touch(zone);
        // Thirty seconds is well past the longest timetable, 20.5 s, so any boarding or release
        // would have happened by then.
        s.RunTo(t0, 30);

        var dock = zone.GetChild(0).Transform;
        Assert.Equal(dock.Position.X, s.Bus().Transform.Position.X, 0.05); // within the suspension's settling
        Assert.Equal(dock.Position.Z, s.Bus().Transform.Position.Z, 0.05);
        // Compared to the whole degree, because the settling bus may turn by a fraction.
        Assert.Equal(MissionWorld.DockYaw, s.Bus().Transform.EulerAngles.Y, 0);
        // The bus stays held: the drag that stopped it is not lifted.
        Assert.Equal(10f, s.Body.Drag);
        Assert.False(game.Controls.ActiveSelf);
        Assert.False(game.MainCamera.ActiveSelf);
        Assert.True(zone.GetChild(1).ActiveSelf);
        Assert.False(zone.GetChild(2).ActiveSelf);
        Assert.Equal("BussDoorOpen", s.LastDoorClip());
        // Nobody boards and the stop is not spent.
        Assert.All(waiting, p => Assert.False(p.Walking()));
        Assert.Same(x, s.Mission.PassengerX);
        Assert.True(zone.ActiveSelf);
        Assert.Equal(bWas, s.Mission.DestinationBoard.ActiveSelf);
    }

    /// <summary>
    /// The second stop has scripts only in levels 3 and 11. In the levels listed here it must not
    /// halt the bus, move the view or open the door.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(12)]
    public void SecondStopOutsideTheTwoStopLevelsChangesNothing(int level)
    {
        using var s = MissionWorld.Level(level);
        var game = s.Game;
        var waiting = "XYZA".Select(s.Passenger).ToArray();
        var zone = s.Zone(SecondStop);
        zone.GetChild(1).SetActive(false);
        game.Controls.SetActive(true);
        game.MainCamera.SetActive(true);
        var start = s.Bus().Transform.Position;

        var t0 = s.Touch(zone);
        // Both second-stop scripts end at 14.0 s, so sixteen seconds would cover a complete run.
        s.RunTo(t0, 16);

        Assert.True(zone.ActiveSelf);
        Assert.True(zone.GetChild(2).ActiveSelf);
        Assert.False(zone.GetChild(1).ActiveSelf);
        Assert.True(game.Controls.ActiveSelf);
        Assert.True(game.MainCamera.ActiveSelf);
        Assert.Equal(0.01f, s.Body.Drag);
        Assert.Null(s.LastDoorClip());
        Assert.All(waiting, p => Assert.False(p.Walking()));
        // The bus may settle or roll slightly, but a jump to the dock would exceed half a metre.
        Assert.True(Vector3.Distance(start, s.Bus().Transform.Position) < 0.5f);
    }

    [Fact]
    public void PauseHoldsAStopBetweenItsSteps()
    {
        using var s = MissionWorld.Level(1);
        var game = s.Game;
        foreach (var l in "XYZ") s.Passenger(l);
        var zone = s.Zone(FirstStop);

        var t0 = s.Touch(zone);
        s.RunTo(t0, 1.5);
        // Paused at 1.5 s, between the change of view at 1.0 and the door at 2.0, so the door is
        // the step being held back.
        game.PauseBT();
        s.Host.Step(2000);
        // The scene clock stands still over 2000 paused steps, so the rest of the timetable keeps
        // its times: the door opens at 2.0 and the stop ends at 15.0, as in level 1's entry.
        Assert.Equal(1.5, s.Now - t0, 3);
        Assert.Null(s.LastDoorClip());

        game.Resume();
        s.RunTo(t0, 2.0);
        Assert.Equal("BussDoorOpen", s.LastDoorClip());
        s.RunTo(t0, 15.0 - MissionWorld.Frame);
        Assert.True(zone.ActiveSelf);
        s.Host.Step();
        Assert.False(zone.ActiveSelf);
        Assert.True(game.Controls.ActiveSelf);
    }
}
