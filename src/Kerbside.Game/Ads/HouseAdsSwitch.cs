using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Ads;

/// <summary>The settings button that turns house ads off and on again; its label says which.</summary>
public sealed class HouseAdsSwitch : Behaviour
{
    public const string OnText = "HOUSE ADS: ON";
    public const string OffText = "HOUSE ADS: OFF";

    public Text Label { get; set; } = null!;

    /// <summary>The banner of the screens the switch sits on, taken down or put up at once.</summary>
    public BannerSpot? Banner { get; set; }

    protected override void OnStart() => Show();

    public void Toggle()
    {
        var on = !HouseAds.On(Prefs);
        HouseAds.Set(Prefs, on);
        if (HouseAds.AppManager(Engine) is { } manager)
        {
            if (!on) manager.hideAllBanners();
            else
            {
                // Back on: ask for what was never asked for while they were off.
                manager.loadInterstitial0();
                manager.loadInterstitial1();
                manager.loadInterstitial2();
                if (manager.showAppOpenAd && !manager.IsAdAvailable) manager.LoadAppOpenAd();
            }
        }
        Banner?.Refresh();
        Show();
    }

    private void Show()
    {
        if (Label != null) Label.Value = HouseAds.On(Prefs) ? OnText : OffText;
    }
}
