/*
 * Checks how AdsManager starts, stays the only active manager and chooses its unit ids. The
 * fixture loads the first scene, Initialise makes the network ready, and the manager then sends
 * its requests one by one as simulated time passes. Other tests call the id check directly or
 * switch test ads on and compare every request with the test id of its format.
 */
using Kerbside.Game.Ads;
using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Tests.Ads;

public class AdsManagerStartTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstSceneIsLeftWhenTheNetworkIsReadyAndRequestsFollowStaggered(bool appOpen)
    {
        using var f = new AdsFixture(m => m.showAppOpenAd = appOpen);
        Assert.Same(f.Manager, AdsManager.Of(f.Host.Engine));
        // The manager's object lives in the kept scene, which is why it outlasts the first scene.
        Assert.Same(f.Host.Engine.Scenes.KeptScene, f.Manager.SceneObject.Scene);
        Assert.Empty(f.Network.Requests);

        f.Initialise();
        var ready = f.Host.Clock.GameTime;
        Assert.Equal(appOpen ? [AdFormat.AppOpen] : [], f.Network.Requests.Select(r => r.Format));

        // The last staggered request is due 6 seconds after the network is ready, so 7 seconds
        // cover the whole series.
        f.Host.RunSeconds(7);
        Assert.False(f.Manager.SceneObject.IsDestroyed);
        Assert.Same(f.Manager, AdsManager.Of(f.Host.Engine));
        var later = f.Network.Requests.Where(r => r.Format != AdFormat.AppOpen).ToList();
        Assert.Equal(["i0", "i1", "i2", "rv", "ri"], later.Select(r => r.UnitId));
        var delays = later.Select(r => r.GameTime - ready).ToArray();
        double[] expected = [2, 3, 4, 5, 6];
        // A request can only go out on a frame, so it may be up to one sixtieth of a second late:
        // the first falls between 2 and about 2.017 seconds. The 1e-6 absorbs rounding.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(delays[i], expected[i] - 1e-6, expected[i] + 1.0 / 60 + 1e-6);
        if (appOpen) Assert.True(f.Manager.IsAdAvailable);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndStartsNothing()
    {
        using var f = new AdsFixture();
        f.SettleFirstRequests();
        var first = f.Manager;
        var requests = f.Network.Requests.Count;

        // Loading Boot again creates a second manager, which the fixture now returns. Eight
        // seconds are enough for its own series of requests to show up if it had started one.
        f.Host.Load("Boot");
        var second = f.Manager;
        Assert.NotSame(first, second);
        f.Host.RunSeconds(8);

        Assert.Same(first, AdsManager.Of(f.Host.Engine));
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal("Boot", f.Host.Scene.Name);
        Assert.Equal(requests, f.Network.Requests.Count);
    }

    /// <summary>
    /// Columns are banners and interstitials before, then after. Among banners only a blank first
    /// entry is filled, so two blanks become the test id and a blank; among interstitials each
    /// blank or null entry is filled. Null and empty arrays stay as they are.
    /// </summary>
    public static TheoryData<string?[]?, string?[]?, string?[]?, string?[]?> IdChecks => new()
    {
        { [""], [""], [TestUnitIds.Banner], [TestUnitIds.Interstitial] },
        { ["", ""], ["", null, "i2"], [TestUnitIds.Banner, ""], [TestUnitIds.Interstitial, TestUnitIds.Interstitial, "i2"] },
        { ["b0", ""], ["i0"], ["b0", ""], ["i0"] },
        { null, null, null, null },
        { [], [], [], [] },
    };

    [Theory]
    [MemberData(nameof(IdChecks))]
    public void MissingIdsAreFilledWithTestIds(string?[]? banners, string?[]? interstitials, string?[]? bannersAfter, string?[]? interstitialsAfter)
    {
        var m = new AdsManager
        {
            bannerIds = banners?.Select(s => s!).ToArray(),
            interstitialIds = interstitials?.Select(s => s!).ToArray(),
            rewardedVideoID = "rv",
        };
        m.checkForAdIds();
        Assert.Equal(bannersAfter, m.bannerIds);
        Assert.Equal(interstitialsAfter, m.interstitialIds);
        Assert.Equal(TestUnitIds.RewardedInterstitial, m.rewardedInterstitialID);
        Assert.Equal("rv", m.rewardedVideoID);
        Assert.Equal(TestUnitIds.AppOpen, m.appOpenAdID);
    }

    [Fact]
    public void AnEmptyAppOpenIdFallsBackToTheTestIdEvenWithTestAdsOff()
    {
        using var f = new AdsFixture(m => m.appOpenAdID = "");
        f.Initialise();
        Assert.Equal([TestUnitIds.AppOpen], f.IdsOf(AdFormat.AppOpen));
    }

    [Fact]
    public void WithTestAdsEveryRequestUsesItsFormatsTestIdAndTheBannerTurnStaysPut()
    {
        using var f = new AdsFixture(m => m.ShowTestAds = true);
        f.SettleFirstRequests();
        var m = f.Manager;
        m.showBannerTop();
        m.showSmartBannerBottom();
        m.showAdaptiveBannerCenter();
        m.showRectangleBannerTopLeft();
        m.showInterstitial();
        // Each full-screen ad is closed before the next is shown, and the assert proves that one
        // really was on screen.
        Assert.True(f.Network.CloseFullScreenAd());
        m.ShowRewardedVideoAd();
        Assert.True(f.Network.CloseFullScreenAd());
        m.ShowRewardedInterstitial();
        Assert.True(f.Network.CloseFullScreenAd());
        f.ReturnToForeground();
        Assert.True(f.Network.CloseFullScreenAd());
        f.Host.RunSeconds(2);

        Assert.Equal(0, m.bannerInc);
        // Every format must occur at least once, otherwise the check on all requests below could
        // pass without covering it.
        foreach (var format in Enum.GetValues<AdFormat>()) Assert.Contains(f.Network.Requests, r => r.Format == format);
        Assert.All(f.Network.Requests, r => Assert.Equal(TestUnitIds.For(r.Format), r.UnitId));
        Assert.Contains("Closed app open ad", f.Host.Log.Lines);
    }
}
