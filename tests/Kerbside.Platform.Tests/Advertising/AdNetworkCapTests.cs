using Kerbside.Platform.Advertising;
using Kerbside.Platform.App;

namespace Kerbside.Platform.Tests.Advertising;

/// <summary>The frequency cap: loaded ads are held back, never lost, until the network has one to give.</summary>
public class AdNetworkCapTests
{
    private const double Gap = 10;

    private static (AdFixture F, InterstitialAd A, InterstitialAd B) TwoLoaded(double gap, Func<bool>? hold = null)
    {
        var f = new AdFixture(0);
        var (a, b) = (f.LoadedInterstitial(), f.LoadedInterstitial());
        f.Network.Cap = new FullScreenCap(gap, SkipChanceAfterShown: true, hold);
        return (f, a, b);
    }

    // A break asking for an ad: readiness once, then, if there is one, the ad shown and closed.
    private static bool Break(AdFixture f, InterstitialAd ad)
    {
        if (!ad.IsLoaded) return false;
        ad.Show();
        Assert.Same(ad, f.Network.OnScreen);
        f.Network.CloseFullScreenAd();
        return true;
    }

    [Fact]
    public void AtMostOneAdInTheGap()
    {
        var (f, a, b) = TwoLoaded(Gap);
        using var _ = f;
        Assert.True(Break(f, a));
        for (var i = 0; i < 4; i++)
        {
            f.Host.RunSeconds(AdNetwork.ChanceGapSeconds + 0.1);
            Assert.False(Break(f, b));
        }
        f.Host.RunSeconds(Gap - 4 * (AdNetwork.ChanceGapSeconds + 0.1));
        Assert.True(Break(f, b));
    }

    [Fact]
    public void NeverAtTheChanceRightAfterOneWhateverTheGap()
    {
        var (f, a, b) = TwoLoaded(0);
        using var _ = f;
        Assert.True(Break(f, a));
        f.Host.RunSeconds(AdNetwork.ChanceGapSeconds + 0.1);
        Assert.False(Break(f, b));
        // Asked again within the same chance (a break checks twice): still none.
        f.Host.RunSeconds(0.5);
        Assert.False(Break(f, b));
        f.Host.RunSeconds(AdNetwork.ChanceGapSeconds + 0.1);
        Assert.True(Break(f, b));
    }

    [Fact]
    public void AHeldBackAdIsRefusedWhenShownAnywayAndKeptForLater()
    {
        var hold = true;
        var (f, a, _) = TwoLoaded(0, () => hold);
        using var __ = f;
        Assert.False(a.IsLoaded);
        a.Show();
        f.Host.Step();
        Assert.Null(f.Network.OnScreen);
        Assert.Contains("failed to present: No ad to give now.", f.Journal);
        Assert.False(a.IsSpent);

        hold = false;
        Assert.True(Break(f, a));
    }

    [Fact]
    public void AHouseAdOffersOnlyWhatTheGameLetsItOffer()
    {
        using var f = new AdFixture(0);
        f.Network.Creatives.Clear();
        var owned = new HouseCreative("Owned bus", "", Rgba.White);
        var other = new HouseCreative("Other bus", "", Rgba.White);
        f.Network.Creatives.AddRange([owned, other]);
        var offered = new HashSet<HouseCreative> { owned, other };
        f.Network.Offers = offered.Contains;
        var ad = f.LoadedInterstitial();
        Assert.Same(owned, ad.Creative);

        // Bought while the ad waited: it offers the other one instead; with nothing left to offer it is not shown.
        offered.Remove(owned);
        Assert.True(ad.IsLoaded);
        Assert.Same(other, ad.Creative);
        offered.Clear();
        Assert.False(ad.IsLoaded);
    }
}
