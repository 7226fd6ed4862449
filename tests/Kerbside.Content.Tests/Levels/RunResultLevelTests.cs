/*
 * Plays shipped levels on a headless host and checks what the run leaves behind: the judged
 * result, the completion panel, the stored records and the coins. The run tests drive through
 * AutopilotRun or LevelRun, then compare the session's result with the same judging function the
 * game offers and with the panel text. The saved-game test starts two hosts one after the other on
 * one data directory, so what the first saves is what the second reads. The remaining tests edit
 * the built-in levels text to provoke marks errors, and walk the career page by key presses over
 * prefs they have set.
 */
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Scenes;
using Kerbside.Content.Tests.Autopilot;
using Kerbside.Content.Tests.Kit;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using AutopilotDriver = Kerbside.Content.Autopilot.Autopilot;

namespace Kerbside.Content.Tests.Levels;

/// <summary>A run's result on the shipped levels: its medal by the marks, its damage, and the passengers' comfort.</summary>
public sealed class RunResultLevelTests
{
    /// <summary>
    /// Paths are relative to the panel's Box. A missing Text component fails the test with a null
    /// reference here rather than comparing as empty.
    /// </summary>
    private static string PanelText(HeadlessHost host, string path) =>
        host.FindPath("Panels/LevelCompletePanel/Box/" + path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Level numbers are zero-based. Level 0 is included because it is the case without a comfort
    /// score, which the test checks with level &gt; 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_completed_autoplay_run_earns_its_medal_by_the_level_marks(int level)
    {
        using var run = new AutopilotRun(level);
        // Read before the run is played, because completing the level adds the reward to the same
        // pref.
        var coins = run.Host.Prefs.GetInt("Coins");
        var outcome = run.Play();
        Assert.True(outcome.IsCompleted);
        var session = PlaySession.Of(run.Host.Scene)!;
        var result = session.Result!;
        // Judging the tally a second time with the level's marks must give the stored medal, so a
        // medal awarded by other rules fails even if it happens to be silver.
        Assert.Equal(RunResult.Judge(result.Tally, LevelCatalog.Get(level).Marks).Medal, result.Medal);
        // Gold is set a little better than the autopilot drives, and silver within its reach.
        Assert.Equal(Medal.Silver, result.Medal);
        // The run's own clock must cover less than the whole game time, so a result that simply
        // copied the total time would fail. The lower limit of 10 s catches a clock that hardly
        // ran.
        Assert.True(result.Seconds > 10 && result.Seconds < outcome.GameSeconds, $"run {result.Seconds} s of {outcome.GameSeconds} s");
        Assert.Equal(level > 0, result.Tally.Comfort != null);

        Assert.Equal("SILVER", PanelText(run.Host, "Medal/MedalText"));
        Assert.Equal(RunResult.Clock(result.Seconds), PanelText(run.Host, "Time/Value"));
        Assert.Contains(" silver medal (run ", outcome.ToString(), StringComparison.Ordinal);
        // The coins are what a level has always paid.
        Assert.Equal(coins + LevelCatalog.Get(level).Reward, run.Host.Prefs.GetInt("Coins"));
        // A new RunRecords over the same prefs shows that the result was written there, not merely
        // held by the session.
        var records = new RunRecords(run.Host.Prefs, run.Host.Log);
        Assert.Equal(Medal.Silver, records.MedalOf(level));
        // Compared to two decimals, so a best time that loses finer digits in storage still
        // matches.
        Assert.Equal(result.Seconds, records.BestTimeOf(level)!.Value, 2);
    }

    [Fact]
    public void A_wall_planted_in_the_way_costs_the_run_its_damage_free_mark()
    {
        using var run = new AutopilotRun(0);
        // The meter is taken before the run is played, so the test can watch its counters while
        // the autopilot drives.
        var meter = PlaySession.Of(run.Host.Scene)!.Run!;
        var car = run.Bus.GetComponent<Kerbside.Platform.Vehicles.CarController>()!;
        // The wall may only be planted once the clock runs and the bus is moving at over 20 km/h.
        // Planted earlier, the bus could meet it too slowly, or outside the timed run, and the hit
        // might not count.
        Assert.True(run.Host.RunUntil(() => meter.ClockRunning && car.SpeedKmh > 20, 60 * 60), "the autopilot never got going");
        Assert.Equal(0, meter.WallHits);

        // A wall across the street a few metres ahead, gone again once the bus has met it.
        var wall = new SceneObject(run.Host.Engine, "PlantedWall") { IsStatic = true };
        // Nine metres along the bus's forward direction. The 1.5 m lift is half the wall's 3 m
        // height, so its base is level with the bus's position.
        wall.Transform.Position = run.Bus.Transform.Position + run.Bus.Transform.Forward * 9 + new Vector3(0, 1.5f, 0);
        // Taking the bus's rotation turns the 14 m side across its path, leaving the 1 m side as
        // the thickness.
        wall.Transform.Rotation = run.Bus.Transform.Rotation;
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(14, 3, 1));
        Assert.True(run.Host.RunUntil(() => meter.WallHits > 0, 60 * 3), "the bus never knocked into the wall");
        // The wall is static and spans the way ahead, so it must go before the autopilot resumes
        // or the level could not be completed.
        wall.SetActive(false);

        // Play carries on with the run already under way, so the hit counted above is part of the
        // final tally.
        var outcome = run.Play();
        Assert.True(outcome.IsCompleted);
        var result = PlaySession.Of(run.Host.Scene)!.Result!;
        Assert.False(result.DamageFree);
        // No car was hit, so the lost mark comes from the wall or a kerb and not from traffic.
        Assert.Equal(0, result.Tally.CarHits);
        Assert.EndsWith("HIT", PanelText(run.Host, "Damage/Value"), StringComparison.Ordinal);
        // With every other mark met, the knock is what keeps the run from gold.
        var marks = LevelCatalog.Get(0).Marks;
        // The time is replaced by exactly the gold limit, which rules out slowness as the cause of
        // silver. The next check differs only in clearing the wall and kerb hits, and it gives
        // gold, which also shows that a time equal to the limit is good enough.
        Assert.Equal(Medal.Silver, RunResult.Judge(result.Tally with { Seconds = marks.GoldSeconds }, marks).Medal);
        Assert.Equal(Medal.Gold, RunResult.Judge(result.Tally with { Seconds = marks.GoldSeconds, WallHits = 0, KerbHits = 0 }, marks).Medal);
    }

    /// <summary>Level 2's passengers aboard, the bus set going at 50 km/h on a long empty street, then braked.</summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.1f, false)]
    public void Comfort_drops_under_a_hard_brake_from_50_kmh_and_not_under_a_gentle_one(float brake, bool drops)
    {
        // Index 1 is the level the summary calls Level 2.
        using var run = new LevelRun(1);
        run.Brief();
        var gauge = run.Host.FindPath("HUD/Comfort/ComfortPlate");
        // One step lets the HUD settle on its state before boarding, so the hidden gauge is a real
        // reading and not just the scene's starting state.
        run.Host.Step();
        Assert.False(gauge.ActiveSelf, "the comfort gauge is up with nobody aboard");
        run.Stop("StopA", boarding: 3);
        var meter = PlaySession.Of(run.Host.Scene)!.Run!;
        Assert.True(meter.Aboard >= 3, $"{meter.Aboard} aboard");
        Assert.True(gauge.ActiveSelf, "no comfort gauge with passengers aboard");
        // Row 1 east of the traffic's loop: straight for 200 m.
        var start = Grid.Center(new Cell(12, 1)) + new Vector3(0, 0.05f, 0);
        // The bus is moved straight to the empty street with its passengers aboard, so traffic and
        // corners cannot disturb the comfort measured here.
        run.Bus.Transform.Position = start;
        run.Bus.Transform.Rotation = Grid.Rotation(Dir.E);
        // Spin left over from the stop would turn the bus off its line once it is given speed.
        run.Body.AngularVelocity = Vector3.Zero;
        // Velocity is in metres per second: 50 / 3.6 is about 13.9.
        run.Body.Velocity = run.Bus.Transform.Forward * (50 / 3.6f);
        // Thirty steps let the bus settle after the move. The range check then confirms that it is
        // still near 50 km/h before the braking starts.
        run.Host.Step(30);
        Assert.InRange(run.Car.SpeedKmh, 45, 52);
        // Taken after the settling steps, so a jolt from the move itself is not counted as
        // braking.
        var before = meter.Comfort.Level;
        for (var i = 0; i < 60 * 3; i++)
        {
            // Set again before every step, so the brake stays applied even if something else
            // writes the input during a step.
            run.Car.BrakeInput = brake;
            run.Host.Step();
        }
        run.Car.BrakeInput = 0;
        // Guards the gentle case: without it, a brake that did nothing would pass as comfortable.
        Assert.True(run.Car.SpeedKmh < 45, $"still at {run.Car.SpeedKmh} km/h");
        var after = meter.Comfort.Level;
        // A hard brake must cost more than 5 points, so a tiny dip is not enough. The gentle brake
        // may cost nothing at all.
        if (drops) Assert.True(after < before - 5, $"comfort {before} -> {after}");
        else Assert.True(after >= before, $"comfort {before} -> {after}");
        // A knock could lower comfort too, so both hit counters must be zero for the braking to be
        // the cause.
        Assert.Equal(0, meter.WallHits + meter.CarHits);
    }
}

/// <summary>A saved game from before medals: it keeps its coins, levels and buses, and shows medals only from new runs.</summary>
public sealed class OldSaveMedalTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the directory is private to one
    /// test, while both hosts in that test share it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbside-oldsave-").FullName;

    /// <summary>
    /// Runs after the test method, when its using blocks have already disposed the hosts that
    /// worked in this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // As 0.9.0 wrote it: the whole career done, two buses bought.
    private const string OldSave = """
        {
          "version": 1,
          "ints": { "Car0": 1, "Car2": 1, "Coins": 4550, "ControlButton": 1, "SelectedIndex": 2, "SelectedLevel": 14, "UnlockedLevels": 15 },
          "floats": { "First": 0.5, "Music": 0.5, "Sfx": 0.4 }
        }
        """;

    /// <summary>
    /// Scenes are registered here because the callers load them by name. The caller owns the
    /// returned host and must dispose it before starting the next one on the same directory.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = _dir, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });
        GameScenes.Register(host.Engine);
        return host;
    }

    /// <summary>
    /// Waits up to the limit of 600 for the menu to exist, then steps once more before opening
    /// level selection. The step after opening lets the buttons take their state before they are
    /// read.
    /// </summary>
    private static MainMenu Menu(HeadlessHost host)
    {
        host.Engine.Scenes.Load(MainMenuScene.Name);
        Assert.True(host.RunUntil(() => MainMenu.Of(host.Scene) != null, 600));
        host.Step();
        var menu = MainMenu.Of(host.Scene)!;
        menu.LevelSelectionPanel.SetActive(true);
        host.Step();
        return menu;
    }

    /// <summary>
    /// Button objects count from 1 while levels count from 0, so level 1 is read from "Level2". A
    /// level without a medal reads as (false, "").
    /// </summary>
    private static (bool Medal, string Best) LevelButton(HeadlessHost host, int level)
    {
        var button = host.FindPath($"Canvas/LevelSelectionPanel/Box/Content/Level{level + 1}");
        return (button.FindChild("Medal")!.ActiveSelf, button.FindChild("BestTime")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void An_old_save_keeps_its_progress_and_gains_a_medal_only_from_a_new_run()
    {
        // The file must be in place before the host starts, as that is where its prefs come from.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), OldSave);
        using (var host = Start())
        {
            var menu = Menu(host);
            Assert.Equal("4550", menu.CoinText.Value);
            Assert.All(menu.button, b => Assert.True(b.Interactable));
            Assert.Equal("0 / 15", host.FindPath("Canvas/MenuPanel/Medals/Value").GetComponent<Text>()!.Value);
            for (var i = 0; i < LevelCatalog.Count; i++) Assert.Equal((false, ""), LevelButton(host, i));

            // The save has level 14 selected, so the choice is changed before the play scene
            // loads.
            host.Prefs.SetInt("SelectedLevel", 1);
            host.Engine.Scenes.Load(GamePlayScene.Name);
            using var pilot = new AutopilotDriver(host.Engine);
            Assert.True(host.RunUntil(() => pilot.Finished, 60 * 600));
            Assert.True(pilot.AllCompleted);
            Assert.Equal(4550 + LevelCatalog.Reward, host.Prefs.GetInt("Coins"));
            Assert.True(new RunRecords(host.Prefs, host.Log).TotalMetres > 100);
            // Saved explicitly while the host is alive, since the second host sees only what
            // reached the disk.
            Assert.True(host.Prefs.Save());
        }
        using (var host = Start())
        {
            var menu = Menu(host);
            // 4550 plus a reward of 350. The figure is written out here, so a change to the
            // catalogue's reward must be made here as well.
            Assert.Equal("4900", menu.CoinText.Value);
            Assert.Equal(15, host.Prefs.GetInt("UnlockedLevels"));
            Assert.Equal(1, host.Prefs.GetInt("Car2"));
            Assert.Equal("1 / 15", host.FindPath("Canvas/MenuPanel/Medals/Value").GetComponent<Text>()!.Value);
            var (medal, best) = LevelButton(host, 1);
            Assert.True(medal);
            Assert.Matches(@"^\d+:\d\d\.\d$", best);
            // Only the level just played may have gained a medal and a time.
            for (var i = 0; i < LevelCatalog.Count; i++)
                if (i != 1) Assert.Equal((false, ""), LevelButton(host, i));
            // The second start must read the file without logging any line that begins with "Saved
            // game:".
            Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Saved game:", StringComparison.Ordinal));
        }
    }
}

/// <summary>The marks in levels.json: the shipped ones agree with the catalogue's, and bad ones leave the catalogue's in force.</summary>
public sealed class LevelMarksDataTests
{
    private static readonly string Map = CityLayout.BuiltIn(CityLayout.MapFile);
    private static readonly string Levels = CityLayout.BuiltIn(CityLayout.LevelsFile);

    [Fact]
    public void The_shipped_marks_are_the_catalogue_marks()
    {
        // The same built-in texts that the bad-marks test edits must load without a single error,
        // or those cases could not count on exactly one.
        var layout = CityLayout.Load(Map, Levels);
        Assert.Empty(layout.Errors);
        for (var i = 0; i < LevelCatalog.Count; i++)
        {
            Assert.Equal(LevelCatalog.Get(i).Marks, layout.Level(i)!.Marks);
            // A null from Problem means the marks are consistent, so the catalogue itself is
            // checked and not only its match with the file.
            Assert.Null(LevelCatalog.Get(i).Marks.Problem());
        }
    }

    /// <summary>
    /// The cases are a gold time above silver's, text in place of a number, a comfort of 920 on a
    /// scale of 0 to 100, and a missing field.
    /// </summary>
    [Theory]
    [InlineData("\"goldSeconds\": 65,", "\"goldSeconds\": 95,", "gold's time must not be longer than silver's")]
    [InlineData("\"goldSeconds\": 65,", "\"goldSeconds\": \"fast\",", "\"goldSeconds\" must be a number")]
    [InlineData("\"goldComfort\": 92 }", "\"goldComfort\": 920 }", "comfort marks must be 0 to 100")]
    [InlineData("\"silverComfort\": 70, \"goldComfort\": 92 }", "\"silverComfort\": 70 }", "\"goldComfort\" is missing")]
    public void Bad_marks_are_reported_and_the_level_keeps_the_catalogue_marks(string find, string replace, string what)
    {
        // The search for the marks starts at level 1's entry, because the same text could also
        // occur in an earlier level and the error would then name that one.
        var at = Levels.IndexOf("{ \"level\": 1,", StringComparison.Ordinal);
        var i = Levels.IndexOf(find, at, StringComparison.Ordinal);
        Assert.True(i > 0, "fixture text not in the file");
        var text = Levels[..i] + replace + Levels[(i + find.Length)..];
        var layout = CityLayout.Load(Map, text);
        var line = Assert.Single(layout.Errors);
        Assert.StartsWith("levels.json: level 1 marks:", line);
        Assert.Contains(what, line, StringComparison.Ordinal);
        // Null marks in the layout are how a rejected entry appears. Level 2 keeps its own, so the
        // fault stays with one level.
        Assert.Null(layout.Level(1)!.Marks);
        Assert.NotNull(layout.Level(2)!.Marks);
    }
}

/// <summary>The career page, reached from the medal count beside the coins with the keys alone.</summary>
public sealed class CareerPageTests
{
    [Fact]
    public void The_keys_open_the_career_page_from_the_menu_it_shows_the_totals_and_Escape_closes_it()
    {
        using var host = ShippedPanels.Menu();
        // Written after the menu is up, so the page passes only if it reads the prefs later than
        // that. 3725 s is 1 h 2 min 5 s and shows as "1 h 02 min" with the seconds dropped; 12345
        // m shows as "12.3 km".
        host.Prefs.SetFloat("DrivenSeconds", 3725);
        host.Prefs.SetFloat("DrivenMetres", 12345);
        host.Prefs.SetInt("PassengersCarried", 42);
        // Medals are stored as numbers by level: the two 3s count as gold and the single 1 as
        // bronze, giving totals of 2, 0 and 1.
        host.Prefs.SetInt("Medal0", 3);
        host.Prefs.SetInt("Medal1", 3);
        host.Prefs.SetInt("Medal5", 1);
        var menu = MainMenu.Of(host.Scene)!;
        var badge = host.FindPath("Canvas/MenuPanel/Medals").GetComponent<Button>()!;
        // Tab walks the menu's buttons; the medal count is one of them.
        for (var i = 0; i < 20 && !badge.IsSelected; i++)
        {
            // Stops as soon as the medal count is selected. Twenty presses is the limit, so a
            // broken tab order fails the check below instead of looping forever.
            host.TapKey(Kerbside.Platform.Input.Key.Tab);
            host.Step();
        }
        Assert.True(badge.IsSelected, "Tab never reached the medal count");
        host.TapKey(Kerbside.Platform.Input.Key.Enter);
        host.Step(2);
        Assert.True(menu.CareerPanel!.ActiveInHierarchy);
        // The career page takes the menu's place rather than lying over it, and Escape must swap
        // them back.
        Assert.False(menu.menuPanel.ActiveInHierarchy);
        string Value(string row) => host.FindPath($"Canvas/CareerPanel/Box/{row}/Value").GetComponent<Text>()!.Value;
        Assert.Equal("1 h 02 min", Value("TimeDriven"));
        Assert.Equal("12.3 km", Value("Distance"));
        Assert.Equal("42", Value("Passengers"));
        Assert.Equal(("2", "0", "1"), (Value("Gold"), Value("Silver"), Value("Bronze")));

        host.TapKey(Kerbside.Platform.Input.Key.Escape);
        host.Step(2);
        Assert.False(menu.CareerPanel.ActiveInHierarchy);
        Assert.True(menu.menuPanel.ActiveInHierarchy);
    }
}
