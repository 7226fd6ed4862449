/*
 * Tests the life of a banner ad: where its strip is drawn and how large, and how loading, hiding,
 * showing and destroying affect each other. AdFixture supplies the network, its load latency in
 * seconds and a headless host. A banner has no Strip until its load has been delivered, so the
 * tests step the host before they look at it.
 */
using System.Numerics;
using Kerbside.Platform.Advertising;

namespace Kerbside.Platform.Tests.Advertising;

public class AdNetworkBannerTests
{
    // Canvas is 1920x1080 in the headless host; a standard banner is 720x112.5.
    [Theory]
    [InlineData(AdPosition.Top, 600, 0)]
    [InlineData(AdPosition.Bottom, 600, 967.5)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 1200, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 967.5)]
    [InlineData(AdPosition.BottomRight, 1200, 967.5)]
    [InlineData(AdPosition.Center, 600, 483.75)]
    public void ABannerDrawsAsAStripAtItsPositionOnceLoaded(AdPosition position, float x, float y)
    {
        using var f = new AdFixture(0.5);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Standard, position);
        banner.Load(new AdRequest());
        f.Host.Step();
        Assert.Null(banner.Strip);
        f.Host.RunSeconds(0.5);
        Assert.True(banner.IsVisible);
        // On the 1920x1080 canvas a centred strip starts at x (1920 - 720) / 2 = 600 and a
        // right-hand one at 1200. The bottom row starts at y 1080 - 112.5 = 967.5 and the middle
        // one at half of that, 483.75.
        var rect = f.Host.Engine.Ui.RectOf(banner.Strip!);
        Assert.Equal(new Vector2(x, y), new Vector2(rect.X, rect.Y));
        Assert.Equal(new Vector2(720, 112.5f), new Vector2(rect.Width, rect.Height));
    }

    [Theory]
    [InlineData(BannerSize.Standard, 720, 112.5)]
    [InlineData(BannerSize.MediumRectangle, 675, 562.5)]
    [InlineData(BannerSize.Smart, 1920, 112.5)]
    [InlineData(BannerSize.FullWidthAdaptive, 1920, 191.25)]
    public void SizeKinds(BannerSize size, float width, float height)
    {
        // SizeFor needs no banner, only the kind and the canvas. Smart and FullWidthAdaptive take
        // the full canvas width; Smart keeps the standard height.
        Assert.Equal(new Vector2(width, height), BannerAd.SizeFor(size, new Vector2(1920, 1080)));
    }

    [Fact]
    public void HideShowAndDestroy()
    {
        using var f = new AdFixture(0);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Smart, AdPosition.Bottom);
        // Hiding before the load is remembered: the strip is created when the load ends, but
        // inactive.
        banner.Hide();
        banner.Load(new AdRequest());
        f.Host.Step();
        Assert.True(banner.IsLoaded);
        Assert.False(banner.Strip!.ActiveSelf);

        banner.Show();
        Assert.True(banner.Strip.ActiveInHierarchy);
        banner.Hide();
        Assert.False(banner.Strip.ActiveInHierarchy);
        banner.Show();

        banner.Destroy();
        // Destroying is final, so a later Show must not bring the strip back or put the banner on
        // the network's list again.
        banner.Show();
        f.Host.Step();
        Assert.True(banner.IsDestroyed);
        Assert.False(banner.IsVisible);
        Assert.True(banner.Strip.IsDestroyed);
        Assert.DoesNotContain(banner, f.Network.Banners);
    }

    [Fact]
    public void ABannerDestroyedWhileLoadingNeverAppears()
    {
        using var f = new AdFixture(0.5);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Standard, AdPosition.Top);
        banner.Load(new AdRequest());
        banner.Destroy();
        // One second is twice the latency, so the pending load has had time to end, and still
        // neither the banner nor the overlay may hold a strip.
        f.Host.RunSeconds(1);
        Assert.Null(banner.Strip);
        Assert.Null(f.Host.Engine.Scenes.KeptScene.Find("AdOverlay/Banners/Banner Top"));
    }
}
