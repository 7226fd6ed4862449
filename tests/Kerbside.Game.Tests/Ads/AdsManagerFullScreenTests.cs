/*
 * Checks the life of full-screen ads in AdsManager: which loaded ad is shown, when the manager
 * counts an ad as showing, and when a new one is requested. Tests let the start-up requests
 * settle, prepare the slots, show an ad and close it through the network or the overlay button.
 * The manager's isAdAlreadyShowing flag follows one frame later, so a Step comes between each such
 * action and its assert. Requests are compared by unit id, often only those made after a
 * remembered count.
 */
using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Tests.Ads;

/// <summary>
/// Covers the three interstitial slots, which are tried in the order 0, 1, 2.
/// </summary>
public class AdsManagerInterstitialTests
{
    /// <summary>
    /// Each letter stands for one slot, y for loaded and n for not loaded; shown is the slot
    /// expected on screen, or -1 for none. With "nny" slots 0 and 1 are passed over, slot 2 is
    /// shown, and the requests go out as i1, then i0, the later slot first.
    /// </summary>
    [Theory]
    [InlineData("yyy", 0, new string[0])]
    [InlineData("yny", 0, new string[0])]
    [InlineData("nyy", 1, new[] { "i0" })]
    [InlineData("nyn", 1, new[] { "i0" })]
    [InlineData("nny", 2, new[] { "i1", "i0" })]
    [InlineData("nnn", -1, new[] { "i2", "i1", "i0" })]
    public void ShowingTriesTheSlotsInOrderAndRequestsTheOnesTriedBefore(string ready, int shown, string[] requested)
    {
        using var f = new AdsFixture();
        f.SettleFirstRequests();
        var m = f.Manager;
        // An ad built here was never loaded, so the manager finds the slot filled but not ready.
        if (ready[0] == 'n') m.interstitialAd0 = new InterstitialAd(f.Network, "stale");
        if (ready[1] == 'n') m.interstitialAd1 = new InterstitialAd(f.Network, "stale");
        if (ready[2] == 'n') m.interstitialAd2 = new InterstitialAd(f.Network, "stale");
        // The ads are remembered before the call because showing requests new ones for the slots
        // it passed over.
        InterstitialAd?[] before = [m.interstitialAd0, m.interstitialAd1, m.interstitialAd2];
        var mark = f.Network.Requests.Count;

        m.showInterstitial();

        Assert.Same(shown < 0 ? null : before[shown], f.Network.OnScreen);
        Assert.Equal(requested, f.IdsOf(AdFormat.Interstitial, mark));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AnInterstitialMarksAnAdOnScreenUntilItClosesAndItsSlotIsRequestedAgain(int slot)
    {
        using var f = new AdsFixture();
        f.SettleFirstRequests();
        var m = f.Manager;
        if (slot > 0) m.interstitialAd0 = new InterstitialAd(f.Network, "stale");
        if (slot > 1) m.interstitialAd1 = new InterstitialAd(f.Network, "stale");
        m.showInterstitial();
        Assert.False(m.isAdAlreadyShowing);
        f.Host.Step();
        Assert.True(m.isAdAlreadyShowing);

        // Slots passed over were already requested during showInterstitial; counting from here
        // leaves only the request caused by closing the ad.
        var mark = f.Network.Requests.Count;
        f.Host.PressPath("AdOverlay/FullScreen/Close");
        f.Host.Step();
        Assert.False(m.isAdAlreadyShowing);
        Assert.Equal(["i" + slot], f.IdsOf(AdFormat.Interstitial, mark));
        f.Host.RunSeconds(0.6);
        Assert.True((slot switch { 0 => m.interstitialAd0, 1 => m.interstitialAd1, _ => m.interstitialAd2 })!.IsLoaded);
    }

    [Fact]
    public void WithOneIdOnlySlotZeroIsEverRequestedAndAFailedSlotIsAskedForAgain()
    {
        // The failure is armed through the network callback so that it hits the first interstitial
        // request made at start-up.
        using var f = new AdsFixture(m => m.interstitialIds = ["only"], network: n => n.FailNextLoad("No fill.", AdFormat.Interstitial));
        f.SettleFirstRequests();
        var m = f.Manager;
        Assert.Equal(["only"], f.IdsOf(AdFormat.Interstitial));
        Assert.False(m.interstitialAd0!.IsLoaded);

        // The failed ad cannot be shown, but the attempt itself asks for slot 0 again. Slots 1 and
        // 2 have no id of their own and stay null.
        m.showInterstitial();
        Assert.Null(f.Network.OnScreen);
        Assert.Equal(["only", "only"], f.IdsOf(AdFormat.Interstitial));
        Assert.Null(m.interstitialAd1);
        Assert.Null(m.interstitialAd2);

        f.Host.RunSeconds(0.6);
        m.showInterstitial();
        Assert.Same(m.interstitialAd0, f.Network.OnScreen);
    }

    [Fact]
    public void ALoadedSlotIsNotRequestedAgainWithProductionIds()
    {
        using var f = new AdsFixture();
        f.SettleFirstRequests();
        var held = f.Manager.interstitialAd1;
        var mark = f.Network.Requests.Count;
        // Slot 1 already holds a loaded ad, so a direct load call must keep that ad and send
        // nothing.
        f.Manager.loadInterstitial1();
        Assert.Same(held, f.Manager.interstitialAd1);
        Assert.Empty(f.IdsOf(AdFormat.Interstitial, mark));
    }
}

/// <summary>
/// Covers the rewarded interstitial and the rewarded video, which recover differently from a failed
/// load: the first is left alone, the second is requested again when it is checked.
/// </summary>
public class AdsManagerRewardedTests
{
    [Fact]
    public void AFailedRewardedInterstitialLoadIsNeverRetried()
    {
        using var f = new AdsFixture(network: n => n.FailNextLoad("No fill.", AdFormat.RewardedInterstitial));
        f.SettleFirstRequests();
        var m = f.Manager;
        Assert.Null(m.rewardedInterstitialAD);
        Assert.False(m.checkIfRewardedInterstitialIsLoaded());
        // Showing without an ad must do nothing, and the 30 seconds that follow give a delayed
        // retry time to appear; the single "ri" is the start-up request.
        m.ShowRewardedInterstitial();
        f.Host.RunSeconds(30);
        Assert.Null(f.Network.OnScreen);
        Assert.Equal(["ri"], f.IdsOf(AdFormat.RewardedInterstitial));
    }

    [Fact]
    public void ARewardedInterstitialIsRequestedAgainAfterItsDismissal()
    {
        using var f = new AdsFixture();
        f.SettleFirstRequests();
        var m = f.Manager;
        var first = m.rewardedInterstitialAD;
        Assert.True(m.checkIfRewardedInterstitialIsLoaded());

        m.ShowRewardedInterstitial();
        f.Host.Step();
        Assert.True(m.isAdAlreadyShowing);
        f.Host.PressPath("AdOverlay/FullScreen/Close");
        f.Host.Step();
        Assert.False(m.isAdAlreadyShowing);
        Assert.Equal(["ri", "ri"], f.IdsOf(AdFormat.RewardedInterstitial));
        f.Host.RunSeconds(0.6);
        Assert.NotSame(first, m.rewardedInterstitialAD);
    }

    [Fact]
    public void ARewardedInterstitialThatFailsToPresentIsRequestedAgain()
    {
        using var f = new AdsFixture(network: n => n.FailNextPresent("Busy.", AdFormat.RewardedInterstitial));
        f.SettleFirstRequests();
        f.Manager.ShowRewardedInterstitial();
        // The failed presentation is handled in this frame; the flag stays false and the second
        // "ri" is the replacement.
        f.Host.Step();
        Assert.False(f.Manager.isAdAlreadyShowing);
        Assert.Equal(["ri", "ri"], f.IdsOf(AdFormat.RewardedInterstitial));
    }

    /// <summary>
    /// In the "none" case the network is ready but the staggered video request is not yet due, so
    /// the check returns false and sends nothing. After a failed load the check also returns false,
    /// but makes one new request.
    /// </summary>
    [Theory]
    [InlineData("none", false, 0)]
    [InlineData("loaded", true, 0)]
    [InlineData("failed", false, 1)]
    public void CheckIfRewardedVideoIsReady(string state, bool ready, int newRequests)
    {
        using var f = new AdsFixture(network: n =>
        {
            if (state == "failed") n.FailNextLoad("No fill.", AdFormat.RewardedVideo);
        });
        if (state == "none") f.Initialise();
        else f.SettleFirstRequests();
        var mark = f.Network.Requests.Count;
        Assert.Equal(ready, f.Manager.CheckIfRewardedVideoIsReady());
        Assert.Equal(newRequests, f.IdsOf(AdFormat.RewardedVideo, mark).Count);
    }

    [Fact]
    public void ARewardedVideoShowsWhenLoadedAndIsReplacedWhenClosed()
    {
        using var f = new AdsFixture();
        f.SettleFirstRequests();
        var m = f.Manager;
        var video = m.videoAD!;
        // Loading again while a video is ready must keep the same ad.
        m.LoadVideoAD();
        Assert.Same(video, m.videoAD);

        m.ShowRewardedVideoAd();
        Assert.Same(video, f.Network.OnScreen);
        f.Host.Step();
        Assert.True(m.isAdAlreadyShowing);
        f.Network.CloseFullScreenAd();
        f.Host.Step();
        Assert.False(m.isAdAlreadyShowing);
        Assert.NotSame(video, m.videoAD);
        Assert.Equal(["rv", "rv"], f.IdsOf(AdFormat.RewardedVideo));

        // No time has passed since the replacement was requested, so it is not loaded yet. Nothing
        // is shown, and the call sends a third request.
        m.ShowRewardedVideoAd();
        Assert.Null(f.Network.OnScreen);
        Assert.Equal(["rv", "rv", "rv"], f.IdsOf(AdFormat.RewardedVideo));
    }
}
