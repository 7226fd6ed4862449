using System.Numerics;
using Kerbside.Content.Autopilot;
using Kerbside.Content.City;
using Kerbside.Content.Prefabs;
using Kerbside.Platform.App;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using AutopilotDriver = Kerbside.Content.Autopilot.Autopilot;

namespace Kerbside.Content.Tests.Levels;

/// <summary>Every career level played from its start to its end in the real city.</summary>
public sealed class LevelPlayTests
{
    private static readonly Dictionary<int, Action<LevelRun>> Plans = new()
    {
        [0] = r =>
        {
            r.Brief();
            r.AssertArrowAt(r.Zone("FuelStation"));
            r.Approach("GasStation", () => r.Drag > 1, "the gas station contact");
            r.Until(() => r.Game.FuelGage.ActiveSelf, 8, "the fuel gauge");
            r.Until(() => r.Completed, 10, "completion after refuelling");
        },
        [1] = r =>
        {
            r.Brief();
            r.Stop("StopA", boarding: 3);
            r.Finish("Terminal1");
        },
        [2] = r =>
        {
            // The depot stop is switched on under the waiting bus at the end of the intro shot.
            r.Until(() => r.Drag > 1, 12, "the depot stop");
            r.Until(() => r.PanelShown, 25, "the objective after boarding");
            Assert.Equal(4, r.Seated());
            r.Continue();
            r.Finish("Terminal1");
        },
        [3] = r =>
        {
            r.Brief();
            r.Stop("StopB", boarding: 2);
            r.Stop("StopC", "PickPoint2", boarding: 4, confirm: false);
            // The second stop shows its objective with an OK button of its own, which confirms it and goes.
            Assert.True(r.PanelShown && r.Game.OkButton.ActiveInHierarchy);
            r.Host.PressPath("HUD/OkBTn");
            r.Host.Step();
            Assert.False(r.PanelShown);
            Assert.False(r.Game.OkButton.ActiveSelf);
            r.Continue();
            r.Finish("Terminal2");
        },
        [4] = r =>
        {
            r.Brief();
            Assert.True(r.Game.CoinSlider.SceneObject.ActiveSelf);
            var coins = r.LevelRoot.Find("Coins")!;
            for (var n = 0; n < 30; n++)
            {
                var coin = coins.GetChild(0);
                var next = coins.ChildCount > 1 ? coins.GetChild(1).Transform.Position : coin.Transform.Position + Vector3.UnitX;
                var along = Vector3.Normalize(new Vector3(next.X - coin.Transform.Position.X, 0, next.Z - coin.Transform.Position.Z));
                // Come in from the far side, so the coin after this one is never touched on the way.
                r.Place(coin.Transform.Position with { Y = 0 } + along * 8, Maths.LookRotation(-along, Vector3.UnitY));
                var before = r.Mission.CoinsCollected;
                r.DriveUntil(() => r.Mission.CoinsCollected > before, 6, $"coin {n + 1}");
            }
            Assert.Equal(30, r.Game.CoinSlider.Value);
            r.Until(() => r.Completed, 4, "completion at the thirtieth coin");
        },
        [5] = r =>
        {
            r.Brief();
            r.Stop("BrokenBus");
            r.Finish("Terminal2");
        },
        [6] = r =>
        {
            r.Brief();
            r.Stop("Terminal2");
            r.AssertArrowAt(r.Zone("BrakeFail"));
            r.Approach("BrakeFail", () => !r.Car.EngineRunning, "the brake failure");
            Assert.Equal(0.5f, r.Drag);
            r.Until(() => r.Completed, 21, "completion after the run");
        },
        [7] = r =>
        {
            r.Brief();
            r.Stop("StopD");
            var snap = r.Zone("CameraSnap");
            Assert.True(snap.GetComponent<BoxCollider>()!.Enabled, "the camera snapped the bus before the passengers were aboard");
            r.Approach("Snap7", () => !snap.GetComponent<BoxCollider>()!.Enabled, "the camera snap");
            r.Until(() => r.Driving && r.Game.MainCamera.ActiveSelf, 3, "the snap's end");
            r.Finish("Terminal2");
        },
        [8] = r =>
        {
            r.Brief();
            r.Stop("StopE");
            foreach (var place in new[] { "Monument", "ClockTower", "DomedHall" })
            {
                var trip = r.Zone("Trip");
                r.AssertArrowAt(trip);
                r.Approach(place, () => r.Drag > 1, $"the trip place {place}");
                if (place == "DomedHall") break;
                r.Until(() => !trip.ActiveSelf, 8, $"the visit of {place}");
                r.Continue();
            }
            r.Until(() => r.Completed, 12, "completion at the third place");
        },
        [9] = r =>
        {
            r.Brief();
            r.Stop("StopF");
            foreach (var place in new[] { "Check1", "Check2" })
            {
                var post = r.Zone("ChekPost");
                r.Approach(place, () => r.Drag > 1, $"the checkpost {place}");
                r.Until(() => r.Drag < 0.1f && r.Driving, 7, $"the checkpost {place} opening");
                r.DriveUntil(() => post.Tag == "Untagged", 15, $"passing the checkpost {place}");
                r.Until(() => r.Game.MainCamera.ActiveSelf, 1, "the driving camera back");
            }
            r.Finish("Terminal2");
        },
        [10] = r =>
        {
            r.Brief();
            r.Stop("Accident");
            r.Finish("Terminal2");
        },
        [11] = r =>
        {
            r.Brief();
            Assert.True(r.Game.MainCamera.GetChild(0).GetChild(0).GetChild(0).ActiveSelf, "rain");
            r.Stop("StopG", boarding: 2);
            r.Stop("StopC", "PickPoint2", boarding: 4);
            r.Finish("Terminal2");
        },
    };

    /// <summary>The levels that can also be lost, each played once to its failure and once to its completion.</summary>
    private static readonly Dictionary<string, (int Level, bool Completes, Action<LevelRun> Play)> Outcomes = new()
    {
        ["squad left behind"] = (12, false, r =>
        {
            JoinSquad(r);
            // Keep up with the convoy past the end of the joining (whose last step forgives an early absence),
            // then fall behind: away from the squad for the allowed time, the level is lost.
            var dock = SquadZone(r).GetChild(0).Transform;
            var until = r.Host.Clock.GameTime + 14;
            r.Until(() =>
            {
                if (r.Host.Engine.Clock.FrameCount % 30 == 0) r.Place(dock.Position, dock.Rotation);
                return r.Host.Clock.GameTime >= until;
            }, 15, "the escort's first seconds");
            Assert.False(Countdown(r).Enabled);
            r.Until(() => r.Game.AwayCountdown.ActiveSelf && Countdown(r).Enabled, 15, "the countdown starting");
            r.Until(() => r.Failed, 25, "the failure when the countdown runs out");
        }
        ),
        ["squad escorted"] = (12, true, r =>
        {
            JoinSquad(r);
            var squad = r.Game.Squad.Transform.Position;
            r.Until(() => Countdown(r).Enabled, 15, "the countdown once the convoy pulls away");
            r.Host.RunSeconds(3);
            // Back with the squad the countdown stops, ready to start again from 10.
            var dock = SquadZone(r).GetChild(0).Transform;
            r.Place(dock.Position, dock.Rotation);
            r.Until(() => !Countdown(r).Enabled, 2, "the countdown stopping on the bus's return");
            Assert.Equal(10, Countdown(r).SecondsLeft);
            // Keep up with the convoy (set down behind it every half second) until its finish.
            r.Until(() =>
            {
                if (r.Host.Engine.Clock.FrameCount % 30 == 0 && !r.Completed) r.Place(dock.Position, dock.Rotation);
                return r.Completed;
            }, 150, "completion at the squad's finish");
            Assert.True(Vector3.Distance(squad, r.Game.Squad.Transform.Position) > 100, "the convoy drove its route");
        }
        ),
        ["squad escorted, driven"] = (12, true, r =>
        {
            JoinSquad(r);
            var dock = SquadZone(r).GetChild(0).Transform;
            r.Follow(() => dock.Position, () => r.Completed || r.Failed, 150, "completion at the squad's finish",
                at => ConvoyPath.Aim(r.Game, at, r.Bus.Transform.Position with { Y = 0 }));
        }
        ),
        ["red signal run"] = (13, false, r =>
        {
            r.Brief();
            Assert.True(RedZones(r).Any(z => z.ActiveInHierarchy), "the lights start red");
            r.Place(LaneBefore(new Cell(10, 10), Dir.E, 16), Grid.Rotation(Dir.E));
            r.DriveUntil(() => r.Drag > 1, 8, "the red signal contact");
            r.Until(() => r.Failed, 4, "the failure at the red signal");
        }
        ),
        ["green signals"] = (13, true, r =>
        {
            r.Brief();
            r.Until(() => !RedZones(r).Any(z => z.ActiveInHierarchy), 20, "the lights turning green");
            // The countdown beside the signal restarts as the lights change.
            Assert.True(Countdown(r).SecondsLeft > 14, $"countdown at {Countdown(r).SecondsLeft} when the lights changed");
            r.AssertArrowAt(r.Zone("Finish"));
            r.Place(LaneBefore(new Cell(13, 10), Dir.E, 16), Grid.Rotation(Dir.E));
            r.DriveUntil(() => r.Drag > 1, 12, "the terminal past the green signal");
            r.Until(() => r.Completed, 12, "completion at the terminal");
        }
        ),
        ["speeding"] = (14, false, r =>
        {
            r.Brief();
            // A run-up from the far end of the street passes the first camera above 50 km/h.
            r.Place(LaneBefore(new Cell(1, 19), Dir.E, 8), Grid.Rotation(Dir.E));
            r.DriveUntil(() => r.Drag > 1, 20, "the speed camera");
            r.Until(() => r.Failed, 6, "the failure at the speed camera");
        }
        ),
        ["within the limit"] = (14, true, r =>
        {
            r.Brief();
            r.Until(() => r.Game.SpeedLimit.ActiveSelf, 5, "the speed limit sign");
            r.AssertArrowAt(r.Zone("Finish"));
            r.Before("Speed1");
            r.DriveBelow(40, () => r.Drag > 1, 60, "the terminal at the end of the slow street");
            Assert.False(r.Failed);
            r.Until(() => r.Completed, 12, "completion at the terminal");
        }
        ),
    };

    public static TheoryData<string> OutcomeCases() => [.. Outcomes.Keys];

    [Theory]
    [MemberData(nameof(OutcomeCases))]
    public void A_level_that_can_be_lost_is_lost_and_won_the_right_way(string name)
    {
        var (level, completes, play) = Outcomes[name];
        using var run = new LevelRun(level);
        play(run);
        if (completes)
        {
            run.AssertPaid();
            // The last level has no next one: its completion goes back to the menu by itself.
            if (level == 14) run.Until(() => run.Host.Scene.Name == "MainMenu", 30, "the menu after the last level");
        }
        else
        {
            Assert.True(run.Failed);
            Assert.False(run.Completed);
            Assert.Equal(level, run.Host.Prefs.GetInt("UnlockedLevels"));
        }
    }

    private static void JoinSquad(LevelRun r)
    {
        r.Brief();
        Assert.False(Countdown(r).Enabled);
        // The bus waits behind the convoy; it drives up into the squad's zone.
        r.DriveUntil(() => r.Mission.SquadState == 2, 20, "joining the squad");
        r.Until(() => r.PanelShown, 3, "the squad's objective");
        r.Confirm();
        Assert.True(r.Game.Squad.GetComponent<Kerbside.Game.World.PathWalker>()!.Enabled);
    }

    private static SceneObject SquadZone(LevelRun r) => LevelRun.Find(r.Game.Squad, o => o.Tag == "Squad")!;

    private static Kerbside.Game.Gameplay.LevelCountdown Countdown(LevelRun r) => r.Game.CountdownObject.GetComponent<Kerbside.Game.Gameplay.LevelCountdown>()!;

    private static List<SceneObject> RedZones(LevelRun r)
    {
        var found = new List<SceneObject>();
        Collect(r.LevelRoot);
        return found;

        void Collect(SceneObject o)
        {
            if (o.Tag == "RedSignal") found.Add(o);
            for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
        }
    }

    /// <summary>The right-hand lane of a street cell heading one way, some metres back from its centre.</summary>
    private static Vector3 LaneBefore(Cell cell, Dir dir, float back) =>
        Grid.Center(cell) + Grid.Right(dir) * Grid.LaneOffset - Grid.Forward(dir) * back;

    public static TheoryData<int> AllBusses() => [.. Enumerable.Range(0, BusCatalog.Models.Count)];

    /// <summary>Every bus takes four passengers aboard to their seats and drops them at the terminal.</summary>
    [Theory]
    [MemberData(nameof(AllBusses))]
    public void Every_bus_plays_a_passenger_level_through(int bus)
    {
        using var run = new LevelRun(10, bus);
        Plans[10](run);
        run.AssertPaid();
    }

    /// <summary>The first goal of each level, driven to from the start on the overlay's controls alone.</summary>
    public static TheoryData<int, string, string> FirstGoals() => new()
    {
        { 0, "FuelStation", "GasStation" },
        { 1, "PassangerPickUp", "StopA" },
        { 3, "PassangerPickUp", "StopB" },
        { 5, "PassangerPickUp", "BrokenBus" },
        { 6, "PassangerPickUp", "Terminal2" },
        { 7, "PassangerPickUp", "StopD" },
        { 8, "PassangerPickUp", "StopE" },
        { 9, "PassangerPickUp", "StopF" },
        { 10, "PassangerPickUp", "Accident" },
        { 11, "PassangerPickUp", "StopG" },
        { 13, "Finish", "StopSignals" },
        { 14, "Finish", "StopSlowEnd" },
    };

    [Theory]
    [MemberData(nameof(FirstGoals))]
    public void The_first_goal_is_reached_by_driving_from_the_start(int level, string tag, string place)
    {
        using var run = new LevelRun(level);
        run.Brief();
        var zone = run.Zone(tag);
        var box = zone.GetComponent<BoxCollider>()!;
        var goal = zone.Transform.Position + Vector3.Transform(box.Center, zone.Transform.Rotation);
        run.DriveTo(place, () => run.Drag > 1 || run.Failed, 240);
        // Halted at the goal itself, not by something on the way (a red signal halts the bus as well).
        var off = Vector3.Distance(run.Bus.Transform.Position with { Y = 0 }, goal with { Y = 0 });
        Assert.True(off < box.Size.Z / 2 + 8, $"Level {level}: the bus stopped {off:F1} m from the {tag} zone");
        // A red signal fails the level only 3 s after its contact: wait that out before calling the arrival good.
        run.Host.RunSeconds(3.5);
        Assert.False(run.Failed);
    }

    /// <summary>Each level twice: set down before each goal, and driven all the way along the streets.</summary>
    public static TheoryData<int, bool> PlayedLevels()
    {
        var data = new TheoryData<int, bool>();
        foreach (var level in Plans.Keys)
        {
            data.Add(level, false);
            data.Add(level, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayedLevels))]
    public void A_level_is_played_from_its_start_to_its_completion(int level, bool driven)
    {
        using var run = new LevelRun(level, drive: driven);
        Plans[level](run);
        run.AssertPaid(level == 6 ? 0 : 350);
    }
}
