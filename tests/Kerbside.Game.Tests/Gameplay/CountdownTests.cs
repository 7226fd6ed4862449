/*
 * Checks the seconds countdown in its three uses: repeating at the traffic signal of level 13,
 * failing the level once in the escort of level 12, and simply running on past zero in level 5.
 * Each test picks a frame time that is exact in binary, so the moment of crossing zero and the
 * label shown there can be worked out exactly. Labels round down, so any fraction below zero
 * already reads -1.
 */
namespace Kerbside.Game.Tests.Gameplay;

public class CountdownTests
{
    // 7/128 s is exact in binary and does not divide 15 or 20, so the countdown crosses zero between frames.
    private const double Uneven = 7.0 / 128.0;

    // 1/16 s divides both, so the countdown lands on zero exactly.
    private const double Even = 1.0 / 16.0;

    /// <summary>
    /// Reads before stepping, so the starting label is included. Only neighbouring repeats are
    /// dropped, which lets 14 appear again when a new cycle begins.
    /// </summary>
    private static List<string> DistinctLabels(GameScene s, Func<string> label, int frames)
    {
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            var text = label();
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            s.Host.Step();
        }
        return seen;
    }

    /// <summary>
    /// 300 frames last about 16.4 s, a little more than one cycle of 15 s. Take cuts off whatever
    /// the second cycle adds after its first label.
    /// </summary>
    [Fact]
    public void SignalCountsDownAndStartsEachCycleAgain()
    {
        using var s = GameScene.Start(13, frameTime: Uneven);
        var signal = s.Countdown.SignalText!;
        var labels = DistinctLabels(s, () => signal.Value, 300);
        string[] cycle = ["14", "13", "12", "11", "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0", "-1", "14"];
        Assert.Equal(cycle, labels.Take(cycle.Length));
        Assert.Equal(signal.Value, s.Game.AwayCountdownText.Value);
        Assert.False(s.Game.LevelFailPanel.ActiveSelf);
    }

    /// <summary>
    /// 274 frames leave 0.015625 s and the next gives -0.0390625 s, shown as -1; the frame after
    /// that is back in a new cycle.
    /// </summary>
    [Fact]
    public void SignalShowsMinusOneForOneFrameOnly()
    {
        using var s = GameScene.Start(13, frameTime: Uneven);
        var signal = s.Countdown.SignalText!;
        var frames = 0;
        for (var i = 0; i < 300; i++)
        {
            if (signal.Value == "-1") frames++;
            s.Host.Step();
        }
        Assert.Equal(1, frames);
    }

    /// <summary>
    /// From 20 s, uneven frames step from just above zero to -0.015625, which reads -1. Even frames
    /// hit zero after exactly 320 steps and read 0.
    /// </summary>
    [Theory]
    [InlineData(Uneven, "-1")]
    [InlineData(Even, "0")]
    public void EscortCountdownFailsOnceAndKeepsItsLastLabel(double frameTime, string last)
    {
        using var s = GameScene.Start(12, frameTime: frameTime);
        var timer = s.Countdown;
        Assert.False(timer.Enabled);
        s.Game.AwayCountdown.SetActive(true);
        timer.Enabled = true;
        s.Run(19.9);
        Assert.False(s.Game.LevelFailPanel.ActiveSelf);
        s.Run(0.2);
        Assert.True(s.Game.LevelFailPanel.ActiveSelf);
        Assert.False(timer.Running);
        Assert.False(s.Game.AwayCountdown.ActiveSelf);
        Assert.Equal(last, s.Game.AwayCountdownText.Value);
        var fails = s.Game.LoseSound.PlayCount;

        // Leaving and re-entering the squad's zone later counts nothing more.
        timer.Enabled = false;
        // Ten seconds would run out within the 12 s below, so a countdown that had come back to
        // life would fail the level again.
        timer.SecondsLeft = 10;
        timer.Enabled = true;
        s.Run(12);
        Assert.Equal(fails, s.Game.LoseSound.PlayCount);
        Assert.Equal(last, s.Game.AwayCountdownText.Value);
    }

    /// <summary>
    /// One frame takes off 0.0625 s before the label is read. 75.0625 becomes 75 and shows 15;
    /// -59.4375 becomes -59.5 and shows -60; -60.4375 becomes -60.5, whose remainder of -0.5 shows
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(75.0625f, "15")] // no minutes display
    [InlineData(0.0625f, "0")]
    [InlineData(-0.4375f, "-1")]
    [InlineData(-59.4375f, "-60")]
    [InlineData(-60.4375f, "-1")] // the seconds part repeats every minute
    public void ElsewhereItShowsTheSecondsPartAndRunsPastZero(float before, string label)
    {
        using var s = GameScene.Start(5, frameTime: Even);
        var timer = s.Countdown;
        timer.SecondsLeft = before;
        timer.Enabled = true;
        s.Host.Step();
        Assert.Equal(label, s.Game.AwayCountdownText.Value);
        Assert.True(timer.Running);
        Assert.False(s.Game.LevelFailPanel.ActiveSelf);
    }

    [Fact]
    public void PauseHoldsTheCountdown()
    {
        using var s = GameScene.Start(13, frameTime: Even);
        s.Run(3);
        var left = s.Countdown.SecondsLeft;
        s.Game.PauseBT();
        // These 100 frames would take 6.25 s off a countdown that ignored the pause.
        s.Host.Step(100);
        Assert.Equal(left, s.Countdown.SecondsLeft);
        Assert.Equal("11", s.Game.AwayCountdownText.Value);
    }
}
