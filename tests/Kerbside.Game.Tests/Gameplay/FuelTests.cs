/*
 * Checks how held driving controls drain the fuel and what happens when the tank empties. Each
 * test starts a driving scene, holds controls by path through the host and steps frames. HudFuel
 * and GaugeFuel hold separate values that drain by the same amount, 0.005 for each held control in
 * each frame.
 */
namespace Kerbside.Game.Tests.Gameplay;

public class FuelTests
{
    private static GameScene Driving() => GameScene.StartDriving();

    [Fact]
    public void TheGaugeStartsFullAndLastsMinutesOfHeldGas()
    {
        using var s = Driving();
        Assert.Equal(100f, s.Game.HudFuel.Value);
        Assert.Equal(100f, s.Game.GaugeFuel.Value);
        Assert.Equal(0f, s.Game.HudFuel.MinValue);
        // Steering alone keeps the bus where it is, away from the terminal.
        s.Host.Hold("HUD/Controls/SteerLeft");
        s.Host.Step(600);
        // 600 frames with one control held take 600 x 0.005 = 3 from both readouts.
        Assert.Equal(97f, s.Game.HudFuel.Value, 2);
        Assert.Equal(97f, s.Game.GaugeFuel.Value, 2);
        Assert.False(s.Game.RunOutFuel);
    }

    [Fact]
    public void TwoHeldControlsBurnTwiceAsFastEvenWhilePaused()
    {
        using var s = Driving();
        s.Game.PauseBT();
        s.Host.Hold("HUD/Controls/Gas");
        s.Host.Hold("HUD/Controls/SteerLeft");
        s.Host.Step(100);
        // Two controls over 100 frames take 2 x 100 x 0.005 = 1. The burn counts frames rather
        // than scaled time, so a time scale of 0 does not stop it.
        Assert.Equal(99f, s.Game.HudFuel.Value, 2);
        Assert.Equal(0f, s.Host.Clock.TimeScale);
    }

    [Fact]
    public void AnEmptyTankFailsOnEveryFrameAControlIsHeld()
    {
        using var s = Driving();
        s.Game.HudFuel.Value = 0.012f;
        // The two values are set apart to show that only HudFuel decides when the tank is empty.
        s.Game.GaugeFuel.Value = 50f;
        s.Host.Hold("HUD/Controls/Gas");
        s.Host.Hold("HUD/Controls/Brake");
        s.Host.Step(); // 0.002 left
        Assert.False(s.Game.RunOutFuel);
        Assert.False(s.Game.LevelFailPanel.ActiveSelf);
        s.Host.Step(); // empties on the first control, fails on both
        Assert.True(s.Game.RunOutFuel);
        Assert.True(s.Game.LevelFailPanel.ActiveSelf);
        Assert.Equal(0f, s.Game.HudFuel.Value);
        // The gauge loses 0.005 for each of two controls in two frames: 50 - 0.02 = 49.98.
        Assert.Equal(49.98f, s.Game.GaugeFuel.Value, 3);
        Assert.Equal(2, s.Game.LoseSound.PlayCount);
        s.Host.Step(3);
        // Three more frames with two held controls add six failures to the first two.
        Assert.Equal(8, s.Game.LoseSound.PlayCount);

        // Letting go stops the calls; the tank stays empty for the rest of the scene.
        s.Host.Release("HUD/Controls/Gas");
        s.Host.Release("HUD/Controls/Brake");
        s.Host.Step(5);
        Assert.Equal(8, s.Game.LoseSound.PlayCount);
        Assert.True(s.Game.RunOutFuel);
    }

    [Fact]
    public void NothingBurnsWhileTheControlsAreHidden()
    {
        using var s = Driving();
        s.Host.Hold("HUD/Controls/Gas");
        // The gas is already held here, so hiding the overlay is what stops the burn.
        s.Game.Controls.SetActive(false);
        s.Host.Step(60);
        Assert.Equal(100f, s.Game.HudFuel.Value);
    }
}
