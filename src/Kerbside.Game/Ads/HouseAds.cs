using Kerbside.Game.Progress;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Ads;

/// <summary>The player's switch for house ads: on unless turned off in the settings.</summary>
public static class HouseAds
{
    public static bool On(PreferencesStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.Get(PrefKeys.AdsOff) == 0;
    }

    public static void Set(PreferencesStore prefs, bool on)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.Set(PrefKeys.AdsOff, on ? 0 : 1);
    }

    /// <summary>The live ad manager of this app, if it has one (a start straight into a level has none).</summary>
    public static AdsManager? AppManager(Engine engine) => AdsManager.Of(engine);

    /// <summary>The app's ad manager when the player wants ads.</summary>
    public static AdsManager? Manager(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return On(engine.Prefs) ? AppManager(engine) : null;
    }
}
