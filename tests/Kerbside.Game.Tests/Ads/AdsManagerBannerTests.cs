/*
 * Checks how AdsManager requests, replaces and hides banners. Each test builds its own AdsFixture,
 * calls the manager's public methods and reads the outcome from the recorded network requests and
 * the manager's banner properties. Methods and slots are mostly looked up by name from the
 * Positions list, so a rename in AdsManager shows up only when the tests run. Loading takes
 * simulated time, so the host has to run before a banner can be expected to be visible.
 */
using Kerbside.Game.Ads;
using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Tests.Ads;

public class AdsManagerBannerTests
{
    /// <summary>
    /// Each name is at once the ending of the show methods, the ending of the bannerView properties
    /// and a member of AdPosition, so its spelling must match all three.
    /// </summary>
    private static readonly string[] Positions = ["Top", "Bottom", "TopLeft", "TopRight", "BottomLeft", "BottomRight", "Center"];

    /// <summary>
    /// Columns are the configured ids, the number of requests and the ids expected on the network.
    /// With b0, a blank and b2, four requests use indexes 0, 1, 2, 0; the blank entry keeps its
    /// turn but goes out as the test id.
    /// </summary>
    public static TheoryData<string?[]?, int, string[]> Rotations => new()
    {
        { ["b0", "b1", "b2"], 4, ["b0", "b1", "b2", "b0"] },
        { ["b0", "", "b2"], 4, ["b0", TestUnitIds.Banner, "b2", "b0"] },
        { ["", "b1"], 3, [TestUnitIds.Banner, "b1", TestUnitIds.Banner] },
        { [], 2, [TestUnitIds.Banner, TestUnitIds.Banner] },
        { null, 2, [TestUnitIds.Banner, TestUnitIds.Banner] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void BannerRequestsCycleThroughTheConfiguredIds(string?[]? ids, int requests, string[] expected)
    {
        using var f = new AdsFixture(m => m.bannerIds = ids?.Select(s => s!).ToArray());
        // Four different kinds of banner take turns, which shows that they share one counter.
        var ops = new Action[] { f.Manager.showBannerTop, f.Manager.showSmartBannerBottomLeft, f.Manager.showRectangleBannerCenter, f.Manager.showAdaptiveBannerTopRight };
        for (var i = 0; i < requests; i++) ops[i % ops.Length]();
        Assert.Equal(expected, f.IdsOf(AdFormat.Banner));
        // The counter must stay a valid index: 0 to 2 for three ids, and 0 for null or empty ids,
        // where the length minus one would be -1.
        Assert.InRange(f.Manager.bannerInc, 0, Math.Max(0, (ids?.Length ?? 0) - 1));
    }

    /// <summary>
    /// Seven positions times four kinds give 28 rows. TopLeft with showSmartBanner, for example,
    /// becomes the method showSmartBannerTopLeft and the slot bannerViewTopLeft.
    /// </summary>
    public static TheoryData<string, string, BannerSize, AdPosition> BannerOperations()
    {
        var data = new TheoryData<string, string, BannerSize, AdPosition>();
        (string Prefix, BannerSize Size)[] kinds =
        [
            ("showBanner", BannerSize.Standard), ("showRectangleBanner", BannerSize.MediumRectangle),
            ("showSmartBanner", BannerSize.Smart), ("showAdaptiveBanner", BannerSize.FullWidthAdaptive),
        ];
        foreach (var p in Positions)
            foreach (var (prefix, size) in kinds)
                data.Add(prefix + p, "bannerView" + p, size, Enum.Parse<AdPosition>(p));
        return data;
    }

    [Theory]
    [MemberData(nameof(BannerOperations))]
    public void EachBannerOperationReplacesTheBannerOfItsPosition(string operation, string slot, BannerSize size, AdPosition position)
    {
        using var f = new AdsFixture();
        var op = typeof(AdsManager).GetMethod(operation, Type.EmptyTypes)!;
        var field = typeof(AdsManager).GetProperty(slot)!;
        op.Invoke(f.Manager, null);
        var first = (BannerAd)field.GetValue(f.Manager)!;
        f.Host.RunSeconds(0.6);
        Assert.True(first.IsVisible);

        op.Invoke(f.Manager, null);
        var second = (BannerAd)field.GetValue(f.Manager)!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal((size, position), (second.Size, second.Position));
        f.Host.RunSeconds(0.6);
        Assert.Equal([second], f.Network.Banners);
        Assert.True(second.Strip!.ActiveInHierarchy);

        var others = Positions.Select(p => typeof(AdsManager).GetProperty("bannerView" + p)!).Where(x => x != field);
        Assert.All(others, o => Assert.Null(o.GetValue(f.Manager)));
    }

    [Fact]
    public void HidingDestroysTheBannersButTheSlotsKeepThem()
    {
        using var f = new AdsFixture();
        var m = f.Manager;
        foreach (var p in Positions) typeof(AdsManager).GetMethod("showBanner" + p)!.Invoke(m, null);
        var slots = Positions.Select(p => (BannerAd)typeof(AdsManager).GetProperty("bannerView" + p)!.GetValue(m)!).ToList();
        f.Host.RunSeconds(0.6);
        Assert.All(slots, b => Assert.True(b.IsVisible));

        m.hideTopBanner();
        Assert.True(m.bannerViewTop!.IsDestroyed);
        m.hideAllBanners();
        // Null must be accepted here, just as hideAllBanners had to cope with a top banner that
        // was already destroyed.
        m.hideBanner(null);
        Assert.All(slots, b => Assert.True(b.IsDestroyed));
        Assert.Equal(slots, Positions.Select(p => typeof(AdsManager).GetProperty("bannerView" + p)!.GetValue(m)));
        Assert.Empty(f.Network.Banners);

        // The slots still hold destroyed banners, so this call meets them and must not make one
        // visible again.
        m.ShowBannersForAppOpenAd();
        Assert.All(slots, b => Assert.False(b.IsVisible));
    }

    [Fact]
    public void HideBannerHidesAndDestroysTheGivenBanner()
    {
        using var f = new AdsFixture();
        f.Manager.showBannerBottom();
        var b = f.Manager.bannerViewBottom!;
        f.Manager.hideBanner(b);
        Assert.True(b.IsHidden);
        Assert.True(b.IsDestroyed);
    }
}
