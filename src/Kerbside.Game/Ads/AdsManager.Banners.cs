/*
 * Exposes the banner operations as methods with a fixed size and position, so that a button can
 * bind to one without passing arguments. Calls go to a single BannerSlots object, made on first
 * use, which holds one banner per position, so the four sizes offered for a position share its
 * slot. The sized show methods use Replace, which destroys the slot's banner and then creates,
 * loads and stores another. The hide methods hide and destroy. The app-open pair only hides and
 * shows again, so it has to be called in that order.
 */
using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Ads;

// Banners: the operations buttons call by name, each handing over to the banner slots.
public sealed partial class AdsManager
{
    /// <summary>
    /// Null until a banner member is first used; a field initialiser cannot refer to this, so the
    /// property below makes the object.
    /// </summary>
    private BannerSlots? banners;

    private BannerSlots Banners => banners ??= new BannerSlots(this);

    /// <summary>
    /// These properties reach straight into the slots. Setting one only swaps the reference: the
    /// banner held before is neither hidden nor destroyed, so a caller must take it down first.
    /// Reading one can return a destroyed banner, because hiding does not empty the slot.
    /// </summary>
    public BannerAd? bannerViewTop { get => Banners[AdPosition.Top]; set => Banners[AdPosition.Top] = value; }
    public BannerAd? bannerViewBottom { get => Banners[AdPosition.Bottom]; set => Banners[AdPosition.Bottom] = value; }
    public BannerAd? bannerViewTopLeft { get => Banners[AdPosition.TopLeft]; set => Banners[AdPosition.TopLeft] = value; }
    public BannerAd? bannerViewTopRight { get => Banners[AdPosition.TopRight]; set => Banners[AdPosition.TopRight] = value; }
    public BannerAd? bannerViewBottomLeft { get => Banners[AdPosition.BottomLeft]; set => Banners[AdPosition.BottomLeft] = value; }
    public BannerAd? bannerViewBottomRight { get => Banners[AdPosition.BottomRight]; set => Banners[AdPosition.BottomRight] = value; }
    public BannerAd? bannerViewCenter { get => Banners[AdPosition.Center]; set => Banners[AdPosition.Center] = value; }

    /// <summary>Creates and loads a banner at a position; the first argument is not used.</summary>
    public void showBanner(BannerAd? banner, BannerSize size, AdPosition position) => Banners.Show(size, position);

    /// <summary>
    /// Replace destroys the old banner before Show checks the ads switch, so with house ads off the
    /// position is cleared and nothing new goes up. Unit ids rotate across the positions together:
    /// with three ids and the counter at 0, four calls take ids 0, 1, 2 and 0. Test ads leave the
    /// counter alone.
    /// </summary>
    public void showBannerTop() => Banners.Replace(BannerSize.Standard, AdPosition.Top);
    public void showRectangleBannerTop() => Banners.Replace(BannerSize.MediumRectangle, AdPosition.Top);
    public void showSmartBannerTop() => Banners.Replace(BannerSize.Smart, AdPosition.Top);
    public void showAdaptiveBannerTop() => Banners.Replace(BannerSize.FullWidthAdaptive, AdPosition.Top);

    public void showBannerBottom() => Banners.Replace(BannerSize.Standard, AdPosition.Bottom);
    public void showRectangleBannerBottom() => Banners.Replace(BannerSize.MediumRectangle, AdPosition.Bottom);
    public void showSmartBannerBottom() => Banners.Replace(BannerSize.Smart, AdPosition.Bottom);
    public void showAdaptiveBannerBottom() => Banners.Replace(BannerSize.FullWidthAdaptive, AdPosition.Bottom);

    public void showBannerTopLeft() => Banners.Replace(BannerSize.Standard, AdPosition.TopLeft);
    public void showRectangleBannerTopLeft() => Banners.Replace(BannerSize.MediumRectangle, AdPosition.TopLeft);
    public void showSmartBannerTopLeft() => Banners.Replace(BannerSize.Smart, AdPosition.TopLeft);
    public void showAdaptiveBannerTopLeft() => Banners.Replace(BannerSize.FullWidthAdaptive, AdPosition.TopLeft);

    public void showBannerTopRight() => Banners.Replace(BannerSize.Standard, AdPosition.TopRight);
    public void showRectangleBannerTopRight() => Banners.Replace(BannerSize.MediumRectangle, AdPosition.TopRight);
    public void showSmartBannerTopRight() => Banners.Replace(BannerSize.Smart, AdPosition.TopRight);
    public void showAdaptiveBannerTopRight() => Banners.Replace(BannerSize.FullWidthAdaptive, AdPosition.TopRight);

    public void showBannerBottomLeft() => Banners.Replace(BannerSize.Standard, AdPosition.BottomLeft);
    public void showRectangleBannerBottomLeft() => Banners.Replace(BannerSize.MediumRectangle, AdPosition.BottomLeft);
    public void showSmartBannerBottomLeft() => Banners.Replace(BannerSize.Smart, AdPosition.BottomLeft);
    public void showAdaptiveBannerBottomLeft() => Banners.Replace(BannerSize.FullWidthAdaptive, AdPosition.BottomLeft);

    public void showBannerBottomRight() => Banners.Replace(BannerSize.Standard, AdPosition.BottomRight);
    public void showRectangleBannerBottomRight() => Banners.Replace(BannerSize.MediumRectangle, AdPosition.BottomRight);
    public void showSmartBannerBottomRight() => Banners.Replace(BannerSize.Smart, AdPosition.BottomRight);
    public void showAdaptiveBannerBottomRight() => Banners.Replace(BannerSize.FullWidthAdaptive, AdPosition.BottomRight);

    public void showBannerCenter() => Banners.Replace(BannerSize.Standard, AdPosition.Center);
    public void showRectangleBannerCenter() => Banners.Replace(BannerSize.MediumRectangle, AdPosition.Center);
    public void showSmartBannerCenter() => Banners.Replace(BannerSize.Smart, AdPosition.Center);
    public void showAdaptiveBannerCenter() => Banners.Replace(BannerSize.FullWidthAdaptive, AdPosition.Center);

    /// <summary>
    /// The banner is destroyed as well as hidden, so only a show method, with a new request, fills
    /// the position again. An empty slot is left as it is.
    /// </summary>
    public void hideTopBanner() => Banners.Hide(AdPosition.Top);
    public void hideBottomBanner() => Banners.Hide(AdPosition.Bottom);
    public void hideTopLeftBanner() => Banners.Hide(AdPosition.TopLeft);
    public void hideTopRightBanner() => Banners.Hide(AdPosition.TopRight);
    public void hideBottomLeftBanner() => Banners.Hide(AdPosition.BottomLeft);
    public void hideBottomRightBanner() => Banners.Hide(AdPosition.BottomRight);
    public void hideCenterBanner() => Banners.Hide(AdPosition.Center);

    /// <summary>
    /// HouseAdsSwitch calls this after storing the switch as off, which works because hiding does
    /// not consult the switch.
    /// </summary>
    public void hideAllBanners() => Banners.HideAll();

    /// <summary>
    /// Acts on the banner passed in without looking at the slots; null is ignored.
    /// </summary>
    public void hideBanner(BannerAd? banner) => BannerSlots.Hide(banner);

    /// <summary>
    /// Hides without destroying, so that the same loaded banners can come back afterwards.
    /// </summary>
    public void HideBannersForAppOpenAd() => Banners.HideForAppOpenAd();

    /// <summary>
    /// Shows the banners the slots still hold, with no new request and no step in the unit id
    /// rotation.
    /// </summary>
    public void ShowBannersForAppOpenAd() => Banners.ShowAfterAppOpenAd();
}
