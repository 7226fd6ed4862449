using System.Globalization;
using Kerbside.Content.Pictures;
using Kerbside.Content.Prefabs;
using Kerbside.Game.Ads;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Scenes;

/// <summary>The ad manager's object of the first scene, with its scene data, and the house ads it shows.</summary>
public static partial class AdsSetup
{
    public const string ObjectName = "AdsManager";

    /// <summary>
    /// House ads for the game's own buses, each with its picture, name and price, and one for the career levels.
    /// A click leads to the bus choice or the level list, never out of the game.
    /// </summary>
    public static IReadOnlyList<HouseCreative> Creatives { get; } = MakeCreatives();

    private static HouseCreative[] MakeCreatives()
    {
        var ads = new List<HouseCreative>();
        foreach (var bus in BusCatalog.Models)
        {
            var price = bus.Price == 0
                ? "Free to drive. Take it out on the next route!"
                : $"Yours for {bus.Price.ToString("N0", CultureInfo.InvariantCulture)} coins. Save up and drive it across town!";
            ads.Add(new HouseCreative(bus.Name, price, bus.Body.Scale(0.55f), AdPictures.Bus(bus.Name, bus.Body, bus.Trim), HouseAdLinks.Buses));
        }
        ads.Insert(2, new HouseCreative("Fifteen routes, one city", "Pick up passengers, beat the clock, escort the convoy. Play the next level!",
            new Rgba(0.16f, 0.36f, 0.24f), AdPictures.City, HouseAdLinks.Levels));
        return ads.ToArray();
    }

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
        Limit(network, engine.Prefs);

        var o = new SceneObject(engine, ObjectName);
        o.AddComponent<HouseAdLinks>();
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
