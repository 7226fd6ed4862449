using Kerbside.Content.Prefabs;
using Kerbside.Game.Ads;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.Prefs;

namespace Kerbside.Content.Scenes;

// How often the house network has a full-screen ad for this game, and which house ads are worth showing.
public static partial class AdsSetup
{
    /// <summary>Real seconds between two full-screen ads at the least.</summary>
    public const double SecondsBetweenFullScreenAds = 240;

    /// <summary>
    /// At most one full-screen ad in four minutes, none at the chance right after one, none until a new player has
    /// completed a level; no house ad offers a bus the player owns, nor the levels once every level is open.
    /// </summary>
    public static void Limit(AdNetwork network, PreferencesStore prefs)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(prefs);
        network.Cap = new FullScreenCap(SecondsBetweenFullScreenAds, SkipChanceAfterShown: true,
            Hold: () => prefs.Get(PrefKeys.UnlockedLevels) <= 0);
        network.Offers = creative => Offers(creative, prefs);
    }

    private static bool Offers(HouseCreative creative, PreferencesStore prefs)
    {
        if (creative.Link == HouseAdLinks.Levels) return prefs.Get(PrefKeys.UnlockedLevels) < LevelCatalog.Count - 1;
        for (var i = 0; i < BusCatalog.Models.Count; i++)
            if (BusCatalog.Models[i].Name == creative.Headline)
                return BusCatalog.Models[i].Price > 0 && prefs.Get(PrefKeys.Car(i)) != 1;
        return true;
    }
}
