/*
 * Fires the game's one-off trigger zones against a bus and checks, frame by frame, what the
 * mission does: coins, cameras, trip places, a red signal, brake failure and a fuel station. Each
 * test builds its own scene with MissionWorld.Level, adds zones to it, sets them off through Touch
 * or Pass and keeps the start time as t0. RunTo then moves the scene to an offset from t0. Where
 * timing matters, a test runs to one MissionWorld.Frame before the expected moment, asserts that
 * nothing has happened, steps once and asserts that it has. An effect that comes a frame early or
 * late therefore fails the test.
 */
using System.Numerics;
using Kerbside.Game.Missions;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Tests.Missions;

public class SingleZoneTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(1)] // coins count, and thirty complete, in any level that has them
    public void ThirtiethCoinCompletesThreeSecondsLaterAndALateCoinCompletesNothingMore(int level)
    {
        using var s = MissionWorld.Level(level);
        var game = s.Game;
        game.Controls.SetActive(true);
        game.CoinSlider.SceneObject.SetActive(true);
        // ToArray builds the 31 zones once. The bare query would make new zones each time it was
        // enumerated, and the asserts below would look at other coins than those touched.
        var coins = Enumerable.Range(0, 31).Select(_ => s.Zone("Gold", children: 0)).ToArray();

        // Stops one coin short of thirty, so the count, slider and sounds can be checked while the
        // controls are still on and no completion is pending.
        for (var i = 0; i < 29; i++) s.Touch(coins[i]);
        Assert.Equal(29, s.Mission.CoinsCollected);
        Assert.Equal(29f, game.CoinSlider.Value);
        Assert.Equal(29, s.Mission.Gold.PlayCount);
        Assert.Equal(29, game.CoinExplosion.PlayCount);
        Assert.All(coins.Take(29), c => Assert.True(c.IsDestroyed));
        Assert.True(game.Controls.ActiveSelf);

        // The thirtieth coin takes controls and slider away at once, yet leaves the drag at 0.01:
        // the bus rolls on through the wait, and the drag becomes 3 when the level completes.
        var t0 = s.Touch(coins[29]);
        Assert.False(game.Controls.ActiveSelf);
        Assert.False(game.CoinSlider.SceneObject.ActiveSelf);
        Assert.Equal(0.01f, s.Body.Drag);

        // The extra coin lands one second into the three-second wait. It still counts, to 31, but
        // must not bring a second completion.
        s.RunTo(t0, 1);
        s.Touch(coins[30]);
        Assert.Equal(31, s.Mission.CoinsCollected);

        s.RunTo(t0, 3 - MissionWorld.Frame);
        Assert.False(game.LevelCompletePanel.ActiveSelf);
        s.Host.Step();
        Assert.True(game.LevelCompletePanel.ActiveSelf);
        Assert.Equal(3f, s.Body.Drag);
        Assert.False(s.Bus().ActiveSelf);

        // The wait of the thirty-first coin ended with the bus.
        s.RunTo(t0, 8);
        // Eight seconds is well past the moment, four seconds after t0, when a wait begun by the
        // late coin would have run out. A second completion would show here as a second win sound.
        Assert.Equal(1, game.WinSound.PlayCount);
        Assert.Equal(350, s.Prefs.GetInt("Coins"));
    }

    /// <summary>Makes the selected bus report exactly this speed, facing straight down the road.</summary>
    private static void DriveAt(GameScene s, float kmh)
    {
        // With no rotation the bus faces -Z, which is why the velocity below is negative on that
        // axis.
        s.Bus().Transform.Rotation = Quaternion.Identity;
        // Turns km/h into metres per second. Rounding can leave v * 3.6 a hair under the wanted
        // speed, so the loop moves v up one representable float at a time until it no longer is;
        // for 50 it starts near 13.889.
        var v = kmh / 3.6f;
        while (v * 3.6f < kmh) v = MathF.BitIncrement(v);
        s.Body.Velocity = new Vector3(0, 0, -v);
        // The slowest speed the bus can report at or above the wanted one: exactly 50 where that matters.
        Assert.InRange(s.Car.SpeedKmh, kmh, kmh + 1e-3f);
        // At the limit itself the tolerance above is too loose: a reading just over 50 would pass
        // without proving that 50 exactly counts as too fast.
        if (kmh == CameraSnapMission.SpeedLimitKmh) Assert.Equal(CameraSnapMission.SpeedLimitKmh, s.Car.SpeedKmh);
    }

    /// <summary>
    /// Hands the camera's collider straight to the mission's contact sequence. No host step lies
    /// between DriveAt and this call, so the speed just set is the one the camera judges.
    /// </summary>
    private static void Pass(GameScene s, SceneObject camera) => s.Mission.StartSequence(s.Mission.Contact(camera.GetComponent<BoxCollider>()!));

    /// <summary>
    /// 50 and 49.99 sit on either side of the limit and show that it is inclusive; 0 and 120 cover
    /// a standing bus and one far above it.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(49.99f, false)]
    [InlineData(0f, false)]
    [InlineData(120f, true)]
    public void SpeedCameraFailsFromFiftyUp(float kmh, bool fails)
    {
        using var s = MissionWorld.Level(14);
        var game = s.Game;
        game.Controls.SetActive(true);
        var camera = s.Zone("CameraSnap", children: 1);
        // Hidden beforehand, so that finding it hidden at the end shows the speed camera did not
        // switch it on.
        camera.GetChild(0).SetActive(false);

        DriveAt(s, kmh);
        var t0 = s.Now;
        Pass(s, camera);
        // The halt has to follow the pass. Before it, each case would go by the camera at 0 km/h
        // and the failing rows would fail nothing.
        s.Body.Halt();

        Assert.Equal(fails ? 1 : 0, game.SnapSound.PlayCount);
        Assert.Equal(!fails, game.Controls.ActiveSelf);
        // A failing pass brakes with drag 6 and takes the controls away; a slow one leaves drag at
        // 0.01 and the player in charge.
        Assert.Equal(fails ? 6f : 0.01f, s.Body.Drag);
        s.RunTo(t0, 5 - MissionWorld.Frame);
        Assert.False(game.LevelFailPanel.ActiveSelf);
        s.Host.Step();
        // Five seconds after the pass is the exact frame of the fail panel, and for the slow rows
        // the same frame shows that no panel comes.
        Assert.Equal(fails, game.LevelFailPanel.ActiveSelf);
        // A speed camera is never spent and never shows its view.
        Assert.True(camera.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(camera.GetChild(0).ActiveSelf);
        Assert.True(s.Bus().ActiveSelf);
    }

    [Fact]
    public void SpeedCameraStaysArmedAfterASlowPass()
    {
        using var s = MissionWorld.Level(14);
        var camera = s.Zone("CameraSnap", children: 1);
        DriveAt(s, 49.99f);
        Pass(s, camera);
        s.Body.Halt();
        s.Host.Step(10);
        Assert.False(s.Game.LevelFailPanel.ActiveSelf);

        // Goes past the same camera object again, now at the limit. The start time is taken
        // afresh, because the five seconds run from this pass and not from the slow one.
        DriveAt(s, 50f);
        var t0 = s.Now;
        Pass(s, camera);
        s.RunTo(t0, 5);
        Assert.True(s.Game.LevelFailPanel.ActiveSelf);
    }

    /// <summary>
    /// The speed tests above use level 14; these levels, its neighbour 13 among them, treat the
    /// same kind of zone as a photo stop.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(13)]
    public void PhotoStopAnywhereButTheSpeedLevelSnapsOnceAndNeverFails(int level)
    {
        using var s = MissionWorld.Level(level);
        var game = s.Game;
        game.Controls.SetActive(true);
        game.MainCamera.SetActive(true);
        var camera = s.Zone("CameraSnap", children: 1);
        camera.GetChild(0).SetActive(false);

        // 120 km/h fails the run on level 14, so a pass without failure here shows that speed
        // plays no part in a photo stop.
        DriveAt(s, 120f);
        // The touch swaps the main camera for the zone's own view, raises the drag to 3.5 and
        // switches the collider off, which is what makes the stop a single use.
        var t0 = s.Touch(camera);
        Assert.Equal(1, game.SnapSound.PlayCount);
        Assert.Equal(3.5f, s.Body.Drag);
        Assert.True(camera.GetChild(0).ActiveSelf);
        Assert.False(game.MainCamera.ActiveSelf);
        Assert.False(camera.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(game.Controls.ActiveSelf);

        s.RunTo(t0, 2 - MissionWorld.Frame);
        Assert.True(camera.GetChild(0).ActiveSelf);
        s.Host.Step();
        // Two seconds after the touch the stop undoes its changes on one frame: drag, main camera,
        // view and controls. The collider is the exception and stays off.
        Assert.Equal(0.01f, s.Body.Drag);
        Assert.True(game.MainCamera.ActiveSelf);
        Assert.False(camera.GetChild(0).ActiveSelf);
        Assert.True(game.Controls.ActiveSelf);

        // Driving through it again snaps nothing: its collider is off.
        s.Leave(camera);
        // Leaving first makes this a new arrival rather than a continued overlap. The run to ten
        // seconds also goes beyond the five after which a speed camera would fail the level.
        s.Touch(camera);
        s.RunTo(t0, 10);
        Assert.Equal(1, game.SnapSound.PlayCount);
        Assert.False(game.LevelFailPanel.ActiveSelf);
    }

    /// <summary>
    /// Makes a fresh place with its view child hidden, so a test can see the mission show it. Each
    /// stage needs a new one, since a visited place is deactivated when its stop ends.
    /// </summary>
    private static SceneObject TripPlace(GameScene s)
    {
        var place = s.Zone("Trip", children: 1);
        place.GetChild(0).SetActive(false);
        return place;
    }

    [Fact]
    public void TripVisitsThreePlacesAndCompletesAtTheThird()
    {
        using var s = MissionWorld.Level(8);
        var game = s.Game;
        game.Controls.SetActive(true);
        game.MainCamera.SetActive(true);
        game.ObjectivePanel.SetActive(false);

        var first = TripPlace(s);
        // One stop runs on a fixed timetable from the touch: brake and hide the marker at 0 s,
        // show the place's view at 0.5 s, give the road back at 6.5 s.
        var t0 = s.Touch(first);
        Assert.Equal(3.5f, s.Body.Drag);
        Assert.False(first.GetComponent<SpriteRenderer>()!.Enabled);
        s.RunTo(t0, 0.5);
        Assert.True(first.GetChild(0).ActiveSelf);
        Assert.False(game.MainCamera.ActiveSelf);
        s.RunTo(t0, 6.5 - MissionWorld.Frame);
        Assert.True(first.ActiveSelf);
        s.Host.Step();
        Assert.False(first.ActiveSelf);
        Assert.True(game.MainCamera.ActiveSelf);
        Assert.Equal(0.01f, s.Body.Drag);
        // The stage reads 6, 7 and 8 after the first, second and third place; the text and arrow
        // shown depend on which of them was just reached.
        Assert.Equal(6, s.Mission.TripStage);
        Assert.True(game.ObjectivePanel.ActiveSelf);
        // Compared letter for letter, as is the second message below, so a change to the game's
        // wording has to be made here too.
        Assert.Equal("Good Job,now move towards second Place of Trip.", game.ObjText.Value);
        Assert.True(game.Arrows[14].ActiveSelf);
        // The player keeps driving through a trip stop.
        Assert.True(game.Controls.ActiveSelf);

        game.ObjectivePanel.SetActive(false);
        var second = TripPlace(s);
        t0 = s.Touch(second);
        s.RunTo(t0, 6.5);
        Assert.Equal(7, s.Mission.TripStage);
        Assert.Equal("Drive towars last Trif.", game.ObjText.Value);
        // The arrows hand over: 14 leads to the second place and goes off as 15 comes on for the
        // third.
        Assert.False(game.Arrows[14].ActiveSelf);
        Assert.True(game.Arrows[15].ActiveSelf);

        var third = TripPlace(s);
        t0 = s.Touch(third);
        s.RunTo(t0, 6.5);
        Assert.Equal(8, s.Mission.TripStage);
        Assert.False(game.ObjectivePanel.ActiveSelf);
        Assert.Equal("", game.ObjText.Value);
        // Completion comes three seconds after the third stop ends, not after its touch: 6.5 + 3 =
        // 9.5.
        s.RunTo(t0, 9.5 - MissionWorld.Frame);
        Assert.False(game.LevelCompletePanel.ActiveSelf);
        s.Host.Step();
        Assert.True(game.LevelCompletePanel.ActiveSelf);
    }

    [Fact]
    public void FourthTripPlaceOnlyShowsThePanel()
    {
        using var s = MissionWorld.Level(8);
        var game = s.Game;
        // Sets the stage that three visits leave behind instead of driving them. The next touch
        // moves it to 9, which has no message, arrow or completion of its own.
        s.Mission.TripStage = 8; // three places already visited
        game.ObjectivePanel.SetActive(false);
        // A marker text: had the fourth visit written anything, even an empty string, the check
        // below would notice.
        game.ObjText.Value = "unchanged";

        var t0 = s.Touch(TripPlace(s));
        // Fifteen seconds outlasts the 9.5 at which a third place would have completed the level.
        s.RunTo(t0, 15);
        Assert.Equal(9, s.Mission.TripStage);
        Assert.True(game.ObjectivePanel.ActiveSelf);
        Assert.Equal("unchanged", game.ObjText.Value);
        Assert.False(game.Arrows[14].ActiveSelf);
        Assert.False(game.Arrows[15].ActiveSelf);
        Assert.False(game.LevelCompletePanel.ActiveSelf);
    }

    [Fact]
    public void RedSignalHaltsAndFailsThreeSecondsLater()
    {
        using var s = MissionWorld.Level(13);
        var game = s.Game;
        game.Controls.SetActive(true);
        // The signal brakes harder than the other zones tested on touch, with drag 8 or less
        // elsewhere except the fuel station's 10, and removes the controls three seconds before
        // the fail panel.
        var t0 = s.Touch(s.Zone("RedSignal", children: 0));
        Assert.Equal(8f, s.Body.Drag);
        Assert.False(game.Controls.ActiveSelf);
        s.RunTo(t0, 3 - MissionWorld.Frame);
        Assert.False(game.LevelFailPanel.ActiveSelf);
        s.Host.Step();
        Assert.True(game.LevelFailPanel.ActiveSelf);
        // Failing leaves the bus halted in play.
        Assert.True(s.Bus().ActiveSelf);
        Assert.Equal(8f, s.Body.Drag);
    }

    [Fact]
    public void BrakeFailureRunsTwentySecondsWhateverHappens()
    {
        using var s = MissionWorld.Level(6);
        var game = s.Game;
        game.Controls.SetActive(true);
        game.MainCamera.SetActive(true);
        // Engine and throttle are set on first, so that finding them off after the touch is the
        // zone's doing.
        s.Car.EngineRunning = true;
        s.Car.ThrottleInput = 1;

        var t0 = s.Touch(s.Zone("BrakeFail", children: 0));
        Assert.Equal(0f, s.Car.ThrottleInput);
        Assert.Equal(0.5f, s.Body.Drag);
        Assert.False(s.Car.EngineRunning);
        Assert.True(game.Controls.ActiveSelf);
        var lines = s.Host.Log.Lines;
        var at = lines.ToList().IndexOf("Complt");
        // IndexOf gives -1 when the line is missing, and at + 1 would then read the first log
        // line. This check must therefore come before the next one, which wants the two lines side
        // by side.
        Assert.True(at >= 0);
        Assert.Equal("Complt ho rha ha", lines[at + 1]);

        // A second brake-failure zone during the run starts a second wait.
        s.RunTo(t0, 5);
        // The second wait would end at 5 + 20 = 25 seconds. The run to 30 at the end covers that
        // moment and expects the win sound to have played once.
        s.Touch(s.Zone("BrakeFail", children: 0));
        Assert.Equal(2, s.Host.Log.Count("Complt"));

        // The end view replaces the main camera at 13 seconds, seven before the level completes.
        s.RunTo(t0, 13 - MissionWorld.Frame);
        Assert.False(s.Mission.BrakeFailEndView.ActiveSelf);
        s.Host.Step();
        Assert.True(s.Mission.BrakeFailEndView.ActiveSelf);
        Assert.False(game.MainCamera.ActiveSelf);

        s.RunTo(t0, 20 - MissionWorld.Frame);
        Assert.False(game.LevelCompletePanel.ActiveSelf);
        s.Host.Step();
        Assert.True(game.LevelCompletePanel.ActiveSelf);
        s.RunTo(t0, 30);
        Assert.Equal(1, game.WinSound.PlayCount);
    }

    [Fact]
    public void RefuelCompletesThirteenSecondsLaterWithTheEngineButtonShown()
    {
        using var s = MissionWorld.Level(0);
        var game = s.Game;
        game.Controls.SetActive(true);
        game.MainCamera.SetActive(true);
        game.EngineStartBtn.SetActive(false);
        game.FuelGage.SetActive(false);
        s.Car.EngineRunning = true;
        // The six children are used by index: 0 is where the bus is docked, 1 the view shown
        // later, 2 stays active throughout, 4 and 5 go off at the touch.
        var station = s.Zone("FuelStation", children: 6);
        station.GetChild(1).SetActive(false);

        var t0 = s.Touch(station);
        Assert.False(station.GetChild(4).ActiveSelf);
        Assert.False(station.GetChild(5).ActiveSelf);
        Assert.False(game.Controls.ActiveSelf);
        Assert.Equal(10f, s.Body.Drag);

        // Each holds the time its event was first seen. The ??= below writes while the value is
        // still null, so later frames can't move it.
        double? docked = null, view = null, gauge = null, done = null;
        var dock = station.GetChild(0).Transform.Position;
        // One second more than the thirteen the refuel takes, so the completing frame falls inside
        // the loop.
        while (s.Now - t0 < 14)
        {
            Assert.True(game.EngineStartBtn.ActiveSelf);
            s.Host.Step();
            var t = s.Now - t0;
            var bus = s.Bus().Transform.Position;
            // Docked means within 0.01 of the dock on X and Z; height is left out of the
            // comparison.
            docked ??= MathF.Abs(bus.X - dock.X) < 0.01f && MathF.Abs(bus.Z - dock.Z) < 0.01f ? t : null;
            view ??= station.GetChild(1).ActiveSelf && !game.MainCamera.ActiveSelf ? t : null;
            gauge ??= game.FuelGage.ActiveSelf ? t : null;
            done ??= game.LevelCompletePanel.ActiveSelf ? t : null;
            // Checked after done is set, so the completing step itself is exempt: the engine must
            // run up to it, and nothing is asked of it afterwards.
            if (done == null) Assert.True(s.Car.EngineRunning);
        }
        // Compared to three decimals because the times are differences of a running clock. An
        // event that never came leaves null, and .Value then throws and fails the test.
        Assert.Equal(0.5, docked!.Value, 3);
        Assert.Equal(2.0, view!.Value, 3);
        Assert.Equal(5.0, gauge!.Value, 3);
        Assert.Equal(13.0, done!.Value, 3);
        // The station itself is left as it was.
        Assert.True(station.ActiveSelf);
        Assert.True(station.GetChild(2).ActiveSelf);
        Assert.Equal(350, s.Prefs.GetInt("Coins"));
    }
}
