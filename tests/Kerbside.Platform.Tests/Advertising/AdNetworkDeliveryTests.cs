/*
 * Pins down when the ad network reports back to the game. Results of initialising, loading and
 * presenting, and changes of app state, are not handed over inside the call that causes them but
 * at the end of a frame, on the main thread. Latencies run on game time, so the tests step the
 * host and compare the journal before and after. Code that uses the network may rely on this
 * order, and a change to the delivery queue has to keep it.
 */
using Kerbside.Platform.Advertising;

namespace Kerbside.Platform.Tests.Advertising;

public class AdNetworkDeliveryTests
{
    [Fact]
    public void InitialisationCompletesAfterItsLatencyOnTheMainThreadAtTheEndOfAFrame()
    {
        using var f = new AdFixture();
        f.Network.InitialiseSeconds = 0.5;
        var begun = f.Host.Clock.GameTime;
        double? at = null;
        f.Network.Initialise(s =>
        {
            f.Note("ready " + s.Ready);
            at = f.Host.Clock.GameTime;
        });
        Assert.Empty(f.Journal);
        Assert.True(f.Network.IsInitialising);

        f.Host.RunSeconds(0.45);
        Assert.Empty(f.Journal);
        f.Host.RunSeconds(0.1);

        Assert.Equal(["ready True"], f.Journal);
        Assert.True(f.Network.IsInitialised);
        // The callback may not come before the 0.5 seconds are up and at most one frame of 1/60
        // second after; 1e-6 allows for rounding.
        Assert.InRange(at!.Value - begun, 0.5 - 1e-6, 0.5 + 1.0 / 60 + 1e-6);
        Assert.All(f.CallbackThreads, t => Assert.Equal(f.MainThread, t));
    }

    /// <summary>
    /// At 60 frames per second a latency of 0.5 ends in frame 30. A latency of 0 still takes one
    /// frame, because a load never completes inside the call to Load.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(2.0, 120)]
    public void ALoadEndsInTheFirstFrameItsLatencyHasPassed(double latency, int frames)
    {
        using var f = new AdFixture(latency);
        var ad = f.Watch(new InterstitialAd(f.Network, TestUnitIds.Interstitial));
        ad.Load(new AdRequest());
        Assert.False(ad.IsLoaded);
        if (frames > 1)
        {
            f.Host.Step(frames - 1);
            Assert.False(ad.IsLoaded);
            Assert.Empty(f.Journal);
        }
        f.Host.Step();
        Assert.True(ad.IsLoaded);
        Assert.Equal(["loaded"], f.Journal);
    }

    [Fact]
    public void LoadsStandStillWhileGameTimeIsPaused()
    {
        using var f = new AdFixture(0.5);
        var ad = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
        ad.Load(new AdRequest());
        f.Host.Clock.TimeScale = 0;
        // 300 frames would be 5 seconds of running game time, ten times the latency.
        f.Host.Step(300);
        Assert.False(ad.IsLoaded);
        f.Host.Clock.TimeScale = 1;
        f.Host.RunSeconds(0.5);
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void ResultsArriveInRequestOrderAndLaterLatencyLater()
    {
        using var f = new AdFixture(1.0);
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var ad = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
            ad.Loaded += () => order.Add(name);
            ad.Load(new AdRequest());
        }
        // A load keeps the latency that was set when it was requested. The three above stay at 1.0
        // second while this one is due after 0.25, so it overtakes them; those with equal latency
        // keep the order of their requests.
        f.Network.LoadSeconds = 0.25;
        var quick = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
        quick.Loaded += () => order.Add("quick");
        quick.Load(new AdRequest());

        f.Host.RunSeconds(1.05);
        Assert.Equal(["quick", "a", "b", "c"], order);
        Assert.Equal(4, f.Network.Requests.Count);
        Assert.All(f.Network.Requests, r => Assert.Equal(AdFormat.Interstitial, r.Format));
    }

    [Fact]
    public void AFaultyCallbackIsReportedAndTheOthersStillRun()
    {
        using var f = new AdFixture(0);
        var first = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
        // The faulty handler is on the ad requested first, so its exception comes before the
        // second ad's callback in the same frame. It must end up in the log and not stop the
        // delivery.
        first.Loaded += () => throw new InvalidOperationException("boom");
        var second = f.Watch(new InterstitialAd(f.Network, TestUnitIds.Interstitial));
        first.Load(new AdRequest());
        second.Load(new AdRequest());
        f.Host.Step();
        Assert.Equal(["loaded"], f.Journal);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void CallbacksRaisedWhileDeliveringWaitForTheNextFrame()
    {
        // A handler that answers a failure by trying again must not spin within one frame.
        using var f = new AdFixture(0);
        var ad = f.LoadedInterstitial();
        ad.Show();
        // Closing the ad uses it up, so each later Show fails and raises FailedToPresent.
        f.Host.PressPath("AdOverlay/FullScreen/Close");
        var tries = 0;
        ad.FailedToPresent += _ =>
        {
            tries++;
            ad.Show();
        };
        ad.Show();
        f.Host.Step();
        // The failure raised by the Show inside the handler waits for the next frame. That gives
        // one try per frame: 1 after the first step and 4 after three more.
        Assert.Equal(1, tries);
        f.Host.Step(3);
        Assert.Equal(4, tries);
    }

    [Fact]
    public void AppStateIsReportedOnChangeOnlyAtTheEndOfTheFrame()
    {
        using var f = new AdFixture();
        f.Network.AppStateChanged += s => f.Note(s.ToString());
        // The network already counts as in the foreground, so this call reports nothing; of the
        // two calls that follow, only the first is a change.
        f.Network.NotifyAppState(true);
        f.Network.NotifyAppState(false);
        f.Network.NotifyAppState(false);
        Assert.Empty(f.Journal);
        f.Host.Step();
        f.Network.NotifyAppState(true);
        f.Host.Step();
        Assert.Equal(["Background", "Foreground"], f.Journal);
        Assert.Equal(AppState.Foreground, f.Network.State);
        Assert.All(f.CallbackThreads, t => Assert.Equal(f.MainThread, t));
    }

    [Fact]
    public void WindowFocusIsTheAppState()
    {
        using var f = new AdFixture();
        f.Network.AppStateChanged += s => f.Note(s.ToString());
        // Here the state changes through the host's window instead of NotifyAppState, and the same
        // event has to follow.
        f.Host.Engine.App.SetForeground(false);
        f.Host.Step();
        f.Host.Engine.App.SetForeground(true);
        f.Host.Step();
        Assert.Equal(["Background", "Foreground"], f.Journal);
    }
}
