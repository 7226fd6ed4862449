/*
 * Tests how the ad network decides whether a load or a presentation succeeds. Production unit ids
 * fill at FillRate in a fixed, even pattern, test ids fill regardless of it, and an empty id
 * fails. FailNextLoad and FailNextPresent arm a single failure with a chosen message. Outcomes
 * arrive through callbacks, so the host is stepped before they are compared.
 */
using Kerbside.Platform.Advertising;

namespace Kerbside.Platform.Tests.Advertising;

public class AdNetworkFillAndFaultTests
{
    [Theory]
    [InlineData(1.0, "yyyyyy")]
    [InlineData(0.5, "ynynyn")]
    [InlineData(0.0, "nnnnnn")]
    [InlineData(0.34, "nynnyn")]
    public void ProductionIdsFillAtTheConfiguredRateEvenlyAndTestIdsAlways(double rate, string expected)
    {
        using var f = new AdFixture(0);
        // The patterns agree with rounding rate times request count, halves up, and filling
        // whenever the result grows. For 0.34 the totals 0.34, 0.68, 1.02, 1.36, 1.70 and 2.04
        // round to 0, 1, 1, 1, 2 and 2, so the second and fifth load fill.
        f.Network.FillRate = rate;
        var got = "";
        var test = "";
        for (var i = 0; i < expected.Length; i++)
        {
            var ad = new InterstitialAd(f.Network, "our-interstitial");
            ad.Loaded += () => got += "y";
            ad.FailedToLoad += e =>
            {
                // The network catches exceptions from callbacks, so a wrong message does not fail
                // the test at this point. It skips the "n" instead, and the final comparison
                // fails.
                Assert.Equal("No fill.", e.Message);
                got += "n";
            };
            ad.Load(new AdRequest());
            // Test loads run in between and must not advance the count of production requests, or
            // the expected patterns would shift.
            var t = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
            t.Loaded += () => test += "y";
            t.Load(new AdRequest());
            f.Host.Step();
        }
        Assert.Equal(expected, got);
        Assert.Equal(new string('y', expected.Length), test);
    }

    [Fact]
    public void AnEmptyUnitIdFailsToLoad()
    {
        using var f = new AdFixture(0);
        AdError? error = null;
        AppOpenAd.Load(f.Network, "", ScreenOrientation.LandscapeLeft, new AdRequest(), (ad, e) =>
        {
            Assert.Null(ad);
            error = e;
        });
        f.Host.Step();
        Assert.Equal("Missing ad unit id.", error?.Message);
    }

    [Fact]
    public void FailNextLoadHitsTheNextLoadOfItsFormatOnce()
    {
        using var f = new AdFixture(0);
        f.Network.FailNextLoad("Server said no.", AdFormat.RewardedInterstitial);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Standard, AdPosition.Top);
        // The banner has a different format, so it loads normally and leaves the failure armed for
        // the first rewarded interstitial.
        banner.Load(new AdRequest());
        var results = new List<string>();
        for (var i = 0; i < 2; i++)
            RewardedInterstitialAd.Load(f.Network, TestUnitIds.RewardedInterstitial, new AdRequest(),
                (ad, e) => results.Add(e?.Message ?? (ad != null ? "ad" : "nothing")));
        f.Host.Step();
        Assert.True(banner.IsLoaded);
        Assert.Equal(["Server said no.", "ad"], results);
    }

    [Fact]
    public void FailNextLoadWithoutAFormatHitsWhateverLoadsNext()
    {
        using var f = new AdFixture(0);
        f.Network.FailNextLoad("Offline.");
        var ad = f.Watch(new InterstitialAd(f.Network, TestUnitIds.Interstitial));
        ad.Load(new AdRequest());
        f.Host.Step();
        Assert.False(ad.IsLoaded);
        Assert.Equal(["failed to load: Offline."], f.Journal);
        // The failure is used up and the ad object is still usable, so loading the same one again
        // succeeds.
        ad.Load(new AdRequest());
        f.Host.Step();
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void FailNextPresentShowsNothingAndReportsTheMessage()
    {
        using var f = new AdFixture(0);
        var ad = f.LoadedInterstitial();
        // Drops what loading the ad noted, so the journal holds only the outcome of Show.
        f.Journal.Clear();
        f.Network.FailNextPresent("Screen busy.");
        ad.Show();
        // Nothing may appear even for a moment, so the screen is checked before the step that
        // delivers the failure.
        Assert.Null(f.Network.OnScreen);
        Assert.Null(f.Host.Engine.Scenes.KeptScene.Find("AdOverlay/FullScreen"));
        f.Host.Step();
        Assert.Equal(["failed to present: Screen busy."], f.Journal);
    }
}
