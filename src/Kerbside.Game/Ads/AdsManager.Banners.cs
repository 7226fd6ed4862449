/*
 * Manages banner ads in seven screen positions, each with one slot field holding its latest
 * banner. The show methods destroy what their slot holds and call showBanner, which picks an ad
 * unit id, starts the load and stores the new banner in the slot. The hide methods hide and
 * destroy a banner but leave it in its slot. Around an app-open ad the slots are instead hidden
 * and shown again without being destroyed, by way of BannersInAppOpenOrder.
 */
using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Ads;

// Banners: one slot per position, ids in rotation, hidden and shown again around an app-open ad.
public sealed partial class AdsManager
{
    /// <summary>Creates and loads a banner at a position; the first argument is not used.</summary>
    public void showBanner(BannerAd? banner, BannerSize size, AdPosition position)
    {
        // With ads switched off nothing is created and the id rotation does not move.
        if (AdsSwitchedOff) return;
        // The test id is also the fallback when the configured list is missing, or its entry for
        // this turn is empty.
        var unitId = TestUnitIds.Banner;
        if (!ShowTestAds)
        {
            // A missing list counts as length 0, which makes the bounds check below fail before
            // the array is touched.
            var count = bannerIds?.Length ?? 0;
            if (bannerInc < count && !string.IsNullOrEmpty(bannerIds![bannerInc])) unitId = bannerIds[bannerInc];
            // The index moves on even when the entry was empty, so one blank id does not stall the
            // rotation. With three ids, successive calls use 0, 1, 2 and then 0 again. The index
            // is shared by all positions: showing top and then bottom takes two different entries.
            bannerInc++;
            if (bannerInc >= count) bannerInc = 0;
        }
        var created = new BannerAd(Network, unitId, size, position);
        created.Load(new AdRequest());
        // The slot is simply overwritten, so the caller must destroy the old banner first. A
        // position without a case here would get a banner that no slot refers to; a new one also
        // needs a hide method and a place in BannersInAppOpenOrder.
        switch (position)
        {
            case AdPosition.Top: bannerViewTop = created; break;
            case AdPosition.Bottom: bannerViewBottom = created; break;
            case AdPosition.TopLeft: bannerViewTopLeft = created; break;
            case AdPosition.TopRight: bannerViewTopRight = created; break;
            case AdPosition.BottomLeft: bannerViewBottomLeft = created; break;
            case AdPosition.BottomRight: bannerViewBottomRight = created; break;
            case AdPosition.Center: bannerViewCenter = created; break;
        }
    }

    /// <summary>
    /// Destroying comes first because showBanner replaces the slot's reference, after which the old
    /// banner could no longer be reached through it. The other show methods keep the same order.
    /// </summary>
    public void showBannerTop()
    {
        bannerViewTop?.Destroy();
        showBanner(bannerViewTop, BannerSize.Standard, AdPosition.Top);
    }

    /// <summary>
    /// Shares the slot with the other top sizes, so a rectangle replaces a standard banner here and
    /// does not sit beside it.
    /// </summary>
    public void showRectangleBannerTop()
    {
        bannerViewTop?.Destroy();
        showBanner(bannerViewTop, BannerSize.MediumRectangle, AdPosition.Top);
    }

    public void showSmartBannerTop()
    {
        bannerViewTop?.Destroy();
        showBanner(bannerViewTop, BannerSize.Smart, AdPosition.Top);
    }

    /// <summary>
    /// Only the size passed on differs from the other top methods; the id comes from the same
    /// rotation, so changing size also moves to the next id.
    /// </summary>
    public void showAdaptiveBannerTop()
    {
        bannerViewTop?.Destroy();
        showBanner(bannerViewTop, BannerSize.FullWidthAdaptive, AdPosition.Top);
    }

    /// <summary>
    /// Works on the bottom slot alone, so a banner at the top stays up.
    /// </summary>
    public void showBannerBottom()
    {
        bannerViewBottom?.Destroy();
        showBanner(bannerViewBottom, BannerSize.Standard, AdPosition.Bottom);
    }

    public void showRectangleBannerBottom()
    {
        bannerViewBottom?.Destroy();
        showBanner(bannerViewBottom, BannerSize.MediumRectangle, AdPosition.Bottom);
    }

    public void showSmartBannerBottom()
    {
        bannerViewBottom?.Destroy();
        showBanner(bannerViewBottom, BannerSize.Smart, AdPosition.Bottom);
    }

    public void showAdaptiveBannerBottom()
    {
        bannerViewBottom?.Destroy();
        showBanner(bannerViewBottom, BannerSize.FullWidthAdaptive, AdPosition.Bottom);
    }

    /// <summary>
    /// Corner slots are separate from the top and bottom ones: showing this does not remove a
    /// banner at AdPosition.Top, even if the two would overlap.
    /// </summary>
    public void showBannerTopLeft()
    {
        bannerViewTopLeft?.Destroy();
        showBanner(bannerViewTopLeft, BannerSize.Standard, AdPosition.TopLeft);
    }

    public void showRectangleBannerTopLeft()
    {
        bannerViewTopLeft?.Destroy();
        showBanner(bannerViewTopLeft, BannerSize.MediumRectangle, AdPosition.TopLeft);
    }

    public void showSmartBannerTopLeft()
    {
        bannerViewTopLeft?.Destroy();
        showBanner(bannerViewTopLeft, BannerSize.Smart, AdPosition.TopLeft);
    }

    public void showAdaptiveBannerTopLeft()
    {
        bannerViewTopLeft?.Destroy();
        showBanner(bannerViewTopLeft, BannerSize.FullWidthAdaptive, AdPosition.TopLeft);
    }

    /// <summary>
    /// The null-conditional call covers the first use, when the slot is still empty.
    /// </summary>
    public void showBannerTopRight()
    {
        bannerViewTopRight?.Destroy();
        showBanner(bannerViewTopRight, BannerSize.Standard, AdPosition.TopRight);
    }

    public void showRectangleBannerTopRight()
    {
        bannerViewTopRight?.Destroy();
        showBanner(bannerViewTopRight, BannerSize.MediumRectangle, AdPosition.TopRight);
    }

    public void showSmartBannerTopRight()
    {
        bannerViewTopRight?.Destroy();
        showBanner(bannerViewTopRight, BannerSize.Smart, AdPosition.TopRight);
    }

    public void showAdaptiveBannerTopRight()
    {
        bannerViewTopRight?.Destroy();
        showBanner(bannerViewTopRight, BannerSize.FullWidthAdaptive, AdPosition.TopRight);
    }

    /// <summary>
    /// Calling this again while a banner is up replaces it with a newly loaded one; it does not
    /// return early for a filled slot.
    /// </summary>
    public void showBannerBottomLeft()
    {
        bannerViewBottomLeft?.Destroy();
        showBanner(bannerViewBottomLeft, BannerSize.Standard, AdPosition.BottomLeft);
    }

    public void showRectangleBannerBottomLeft()
    {
        bannerViewBottomLeft?.Destroy();
        showBanner(bannerViewBottomLeft, BannerSize.MediumRectangle, AdPosition.BottomLeft);
    }

    public void showSmartBannerBottomLeft()
    {
        bannerViewBottomLeft?.Destroy();
        showBanner(bannerViewBottomLeft, BannerSize.Smart, AdPosition.BottomLeft);
    }

    public void showAdaptiveBannerBottomLeft()
    {
        bannerViewBottomLeft?.Destroy();
        showBanner(bannerViewBottomLeft, BannerSize.FullWidthAdaptive, AdPosition.BottomLeft);
    }

    /// <summary>
    /// The field destroyed here must be the one showBanner assigns for the same position, or the
    /// old banner would be left on screen.
    /// </summary>
    public void showBannerBottomRight()
    {
        bannerViewBottomRight?.Destroy();
        showBanner(bannerViewBottomRight, BannerSize.Standard, AdPosition.BottomRight);
    }

    public void showRectangleBannerBottomRight()
    {
        bannerViewBottomRight?.Destroy();
        showBanner(bannerViewBottomRight, BannerSize.MediumRectangle, AdPosition.BottomRight);
    }

    public void showSmartBannerBottomRight()
    {
        bannerViewBottomRight?.Destroy();
        showBanner(bannerViewBottomRight, BannerSize.Smart, AdPosition.BottomRight);
    }

    public void showAdaptiveBannerBottomRight()
    {
        bannerViewBottomRight?.Destroy();
        showBanner(bannerViewBottomRight, BannerSize.FullWidthAdaptive, AdPosition.BottomRight);
    }

    /// <summary>
    /// The centre slot follows the same replace rule as the edges and corners.
    /// </summary>
    public void showBannerCenter()
    {
        bannerViewCenter?.Destroy();
        showBanner(bannerViewCenter, BannerSize.Standard, AdPosition.Center);
    }

    public void showRectangleBannerCenter()
    {
        bannerViewCenter?.Destroy();
        showBanner(bannerViewCenter, BannerSize.MediumRectangle, AdPosition.Center);
    }

    public void showSmartBannerCenter()
    {
        bannerViewCenter?.Destroy();
        showBanner(bannerViewCenter, BannerSize.Smart, AdPosition.Center);
    }

    public void showAdaptiveBannerCenter()
    {
        bannerViewCenter?.Destroy();
        showBanner(bannerViewCenter, BannerSize.FullWidthAdaptive, AdPosition.Center);
    }

    /// <summary>
    /// Does nothing for a slot never filled. Afterwards the slot still refers to the destroyed
    /// banner, so a null check on it does not tell whether a banner is visible; the other hide
    /// methods behave alike.
    /// </summary>
    public void hideTopBanner()
    {
        if (bannerViewTop == null) return;
        bannerViewTop.Hide();
        bannerViewTop.Destroy();
    }

    public void hideBottomBanner()
    {
        if (bannerViewBottom == null) return;
        bannerViewBottom.Hide();
        bannerViewBottom.Destroy();
    }

    public void hideTopLeftBanner()
    {
        if (bannerViewTopLeft == null) return;
        bannerViewTopLeft.Hide();
        bannerViewTopLeft.Destroy();
    }

    public void hideTopRightBanner()
    {
        if (bannerViewTopRight == null) return;
        bannerViewTopRight.Hide();
        bannerViewTopRight.Destroy();
    }

    /// <summary>
    /// Ends this banner for good: bringing one back to this corner takes a show method, which loads
    /// a new ad.
    /// </summary>
    public void hideBottomLeftBanner()
    {
        if (bannerViewBottomLeft == null) return;
        bannerViewBottomLeft.Hide();
        bannerViewBottomLeft.Destroy();
    }

    public void hideBottomRightBanner()
    {
        if (bannerViewBottomRight == null) return;
        bannerViewBottomRight.Hide();
        bannerViewBottomRight.Destroy();
    }

    public void hideCenterBanner()
    {
        if (bannerViewCenter == null) return;
        bannerViewCenter.Hide();
        bannerViewCenter.Destroy();
    }

    /// <summary>
    /// Covers the seven slots one by one. The order does not matter, as each call touches only its
    /// own slot and returns early if that is empty.
    /// </summary>
    public void hideAllBanners()
    {
        hideTopBanner();
        hideBottomBanner();
        hideBottomLeftBanner();
        hideBottomRightBanner();
        hideCenterBanner();
        hideTopLeftBanner();
        hideTopRightBanner();
    }

    /// <summary>
    /// Acts on the banner passed in and does not look at the slots, so it also serves a banner that
    /// no slot holds.
    /// </summary>
    public void hideBanner(BannerAd? banner)
    {
        if (banner == null) return;
        banner.Hide();
        banner.Destroy();
    }

    /// <summary>Hides every banner a slot holds; destroyed ones are left alone by the network.</summary>
    public void HideBannersForAppOpenAd()
    {
        // Hides without destroying, so the same loaded banners can return after the ad with no new
        // request.
        foreach (var b in BannersInAppOpenOrder()) b?.Hide();
    }

    /// <summary>
    /// Called when the app-open ad is dismissed or fails to present. It reads the slots afresh, so
    /// a banner replaced in the meantime is the one shown.
    /// </summary>
    public void ShowBannersForAppOpenAd()
    {
        foreach (var b in BannersInAppOpenOrder()) b?.Show();
    }

    /// <summary>
    /// Builds a new array from the current slots on each call; empty slots appear as null, which is
    /// why both callers use a null-conditional call. A slot left out of this list would stay
    /// visible over an app-open ad.
    /// </summary>
    private BannerAd?[] BannersInAppOpenOrder() =>
        [bannerViewTop, bannerViewTopLeft, bannerViewTopRight, bannerViewCenter, bannerViewBottom, bannerViewBottomLeft, bannerViewBottomRight];
}
