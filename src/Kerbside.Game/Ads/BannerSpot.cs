using Kerbside.Platform.Advertising;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Ads;

/// <summary>A house banner at one position for as long as this object is up (a menu screen).</summary>
public sealed class BannerSpot : Behaviour
{
    public AdPosition Position { get; set; } = AdPosition.BottomRight;

    public bool IsShowing { get; private set; }

    protected override void OnEnabled() => Refresh();

    /// <summary>Shows the banner when the player wants ads and none is up yet; takes it down when they do not.</summary>
    public void Refresh()
    {
        var manager = HouseAds.Manager(Engine);
        if (manager == null)
        {
            TakeDown();
            return;
        }
        if (IsShowing) return;
        IsShowing = true;
        switch (Position)
        {
            case AdPosition.Top: manager.showBannerTop(); break;
            case AdPosition.Bottom: manager.showBannerBottom(); break;
            case AdPosition.TopLeft: manager.showBannerTopLeft(); break;
            case AdPosition.TopRight: manager.showBannerTopRight(); break;
            case AdPosition.BottomLeft: manager.showBannerBottomLeft(); break;
            case AdPosition.BottomRight: manager.showBannerBottomRight(); break;
            default: manager.showBannerCenter(); break;
        }
    }

    // The banner belongs to these screens: it goes with them.
    protected override void OnDisabled() => TakeDown();

    protected override void OnDestroyed() => TakeDown();

    private void TakeDown()
    {
        if (!IsShowing) return;
        IsShowing = false;
        if (HouseAds.AppManager(Engine) is not { } manager) return;
        switch (Position)
        {
            case AdPosition.Top: manager.hideTopBanner(); break;
            case AdPosition.Bottom: manager.hideBottomBanner(); break;
            case AdPosition.TopLeft: manager.hideTopLeftBanner(); break;
            case AdPosition.TopRight: manager.hideTopRightBanner(); break;
            case AdPosition.BottomLeft: manager.hideBottomLeftBanner(); break;
            case AdPosition.BottomRight: manager.hideBottomRightBanner(); break;
            default: manager.hideCenterBanner(); break;
        }
    }
}
