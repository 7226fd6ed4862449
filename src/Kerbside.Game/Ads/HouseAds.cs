using Kerbside.Game.Progress;
using Kerbside.Platform.Prefs;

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

    /// <summary>The live ad manager of the app these preferences belong to, if it has one (a start straight into a level has none).</summary>
    public static AdsManager? AppManager(PreferencesStore prefs) =>
        AdsManager.instance is { SceneObject.IsDestroyed: false } m && m.Prefs == prefs ? m : null;

    /// <summary>The app's ad manager when the player wants ads.</summary>
    public static AdsManager? Manager(PreferencesStore prefs) => On(prefs) ? AppManager(prefs) : null;
}
