using Kerbside.Game.Ads;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Scenes;

/// <summary>The ad manager's object of the first scene, with its scene data, and the house ads it shows.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdsManager";

    /// <summary>House ads for the game's own buses, shown in turn by every format.</summary>
    public static readonly HouseCreative[] Creatives =
    [
        new("The City Hopper", "Nimble, thrifty, always on time. Take it out on the next route!", new Rgba(0.13f, 0.42f, 0.86f)),
        new("Ride the Double Decker", "Twice the seats, twice the view. Save up and drive it across town.", new Rgba(0.86f, 0.22f, 0.2f)),
        new("Kerbside Coach Lines", "Fifteen routes, one city. Pick a bus and pick up your passengers.", new Rgba(0.2f, 0.62f, 0.32f)),
        new("The Night Express", "Headlights on, horn ready: the late shift pays in gold coins.", new Rgba(0.32f, 0.2f, 0.62f)),
    ];

    /// <summary>
    /// Adds the manager's object to a scene while it is built. Test ads are on (the house network fills them
    /// every time), and so is the app-open ad; the production ids are the house network's plain unit names.
    /// </summary>
    public static AdsManager AddTo(Engine engine, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(scene);
        if (engine.Scenes.ActiveScene != scene)
            throw new InvalidOperationException($"The ad manager is added while '{scene.Name}' is being built.");

        var network = engine.Ads();
        network.Creatives.Clear();
        network.Creatives.AddRange(Creatives);

        var o = new SceneObject(engine, ObjectName);
        return o.AddComponent<AdsManager>(m =>
        {
            m.ShowTestAds = true;
            m.showAppOpenAd = true;
            m.screenOrientationForAppOpenAd = ScreenOrientation.LandscapeLeft;
            m.bannerIds = ["kerbside-banner-menu", "kerbside-banner-garage", "kerbside-banner-levels"];
            m.interstitialIds = ["kerbside-interstitial-complete", "kerbside-interstitial-fail", "kerbside-interstitial-home"];
            m.rewardedInterstitialID = "kerbside-rewarded-interstitial";
            m.rewardedVideoID = "kerbside-rewarded-video";
            m.appOpenAdID = "kerbside-app-open";
        });
    }
}
