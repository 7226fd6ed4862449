using Kerbside.Content.Tests.Levels;
using Kerbside.Game.Levels;

namespace Kerbside.Content.Tests.Autopilot;

/// <summary>The autopilot plays each level from its start, through the player's controls alone.</summary>
public sealed class AutopilotLevelTests
{
    /// <summary>The watch on the bus itself: a set-down by hand is caught, the game's own docking is not.</summary>
    [Fact]
    public void A_bus_set_down_by_hand_is_caught()
    {
        using var run = new AutopilotRun(1);
        run.Host.RunUntil(() => run.Pilot.Outcomes.Count > 0 || run.Watch.Docks > 0, 60 * 120);
        Assert.Empty(run.Watch.HandMoves);
        Assert.Equal(1, run.Watch.Docks);
        run.Bus.Transform.Position += new System.Numerics.Vector3(0, 0, 3);
        run.Host.Step();
        Assert.Single(run.Watch.HandMoves);
    }

    /// <summary>A pause while the autopilot drives: it lets go of everything (held controls burn fuel even then), and goes on after.</summary>
    [Fact]
    public void The_autopilot_lets_go_while_the_game_is_paused()
    {
        using var run = new AutopilotRun(1);
        var gas = run.Host.FindPath("HUD/Controls/Gas").GetComponent<Kerbside.Platform.Ui.HoldButton>()!;
        Assert.True(run.Host.RunUntil(() => gas.Forced, 60 * 60), "the autopilot never took the gas");
        run.Host.Press("PauseBT");
        run.Host.Step(2);
        var fuel = run.Game.HudFuel.Value;
        run.Host.Step(120);
        Assert.Equal(fuel, run.Game.HudFuel.Value);
        Assert.DoesNotContain(run.Game.Controls.GetComponent<Kerbside.Platform.Vehicles.DrivingControls>()!.HoldControls, h => h.Forced);
        run.Host.Press("Resume");
        Assert.True(run.Play().IsCompleted);
    }

    /// <summary>A full-screen ad stops the game; the autopilot closes it with its close button and plays on.</summary>
    [Fact]
    public void The_autopilot_closes_a_full_screen_ad_and_plays_on()
    {
        using var run = new AutopilotRun(1);
        run.Host.RunSeconds(20);
        var ads = run.Host.Engine.Ads();
        ads.LoadSeconds = 0.1;
        var ad = new Kerbside.Platform.Advertising.InterstitialAd(ads, Kerbside.Platform.Advertising.TestUnitIds.Interstitial);
        var closed = false;
        ad.Closed += () => closed = true;
        ad.Load(new Kerbside.Platform.Advertising.AdRequest());
        Assert.True(run.Host.RunUntil(() => ad.IsLoaded, 60));
        ad.Show();
        Assert.NotNull(ads.OnScreen);
        Assert.True(run.Host.RunUntil(() => closed, 10), "the ad stayed up");
        Assert.True(run.Play().IsCompleted);
    }

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(0, LevelCatalog.Count)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_is_driven_from_its_start_to_its_completion(int level)
    {
        using var run = new AutopilotRun(level);
        var outcome = run.Play();
        Assert.True(outcome.IsCompleted, $"{outcome} (bus at {run.Bus.Transform.Position})");
        Assert.Empty(run.Watch.HandMoves);
        Assert.True(run.Watch.Travelled > 50, $"the bus drove only {run.Watch.Travelled:F0} m");
        Assert.Equal(1000 + LevelCatalog.Get(level).Reward, run.Host.Prefs.GetInt("Coins"));
        Assert.Empty(run.Host.Engine.Errors);
    }

    /// <summary>Every bus has the handling to take a passenger level through on the autopilot.</summary>
    [Theory]
    [MemberData(nameof(LevelPlayTests.AllBusses), MemberType = typeof(LevelPlayTests))]
    public void Every_bus_completes_a_passenger_level(int bus)
    {
        using var run = new AutopilotRun(1, bus);
        var outcome = run.Play();
        Assert.True(outcome.IsCompleted, outcome.ToString());
        Assert.Empty(run.Watch.HandMoves);
    }

    /// <summary>The levels that can be lost: a careless driver runs the red light, speeds past the camera, lets the convoy go.</summary>
    [Theory]
    [InlineData(LevelCatalog.Convoy)]
    [InlineData(LevelCatalog.Signals)]
    [InlineData(LevelCatalog.SpeedLimit)]
    public void A_careless_driver_loses_the_levels_that_can_be_lost(int level)
    {
        using var run = new AutopilotRun(level, careless: true);
        var outcome = run.Play();
        Assert.Equal(Kerbside.Content.Autopilot.LevelOutcome.Failed, outcome.Outcome);
        Assert.True(run.Failed);
        Assert.False(run.Completed);
        Assert.Equal(level, run.Host.Prefs.GetInt("UnlockedLevels"));
        Assert.Empty(run.Watch.HandMoves);
    }

    /// <summary>
    /// Taking over later meets the lights in other phases: green all the way, turning red on the approach, and red
    /// ahead, where the bus must wait. The signals fail a bus that touches them on red, so completing is the proof.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(10, false)]
    [InlineData(20, true)]
    [InlineData(30, true)]
    public void The_autopilot_waits_at_red_signals(double lateBy, bool mustWait)
    {
        using var run = new AutopilotRun(LevelCatalog.Signals, lateBy: lateBy);
        var waited = 0;
        run.Host.Engine.FrameEnding += () =>
        {
            var car = run.Bus.GetComponent<Kerbside.Platform.Vehicles.CarController>()!;
            if (car.EngineRunning && run.Game.Controls.ActiveInHierarchy && MathF.Abs(car.SpeedKmh) < 0.5f) waited++;
        };
        var outcome = run.Play();
        Assert.True(outcome.IsCompleted, outcome.ToString());
        // Starting the engine alone stands the bus for well under a second.
        if (mustWait) Assert.True(waited > 240, $"the bus stood for only {waited} frames");
    }
}
