using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Progress;

/// <summary>The values a fresh profile starts with, set by the menu or by a start straight into a level.</summary>
public static class FirstRun
{
    public static void Apply(PreferencesStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (prefs.Get(PrefKeys.First) != 0f) return;
        // The marker is a float and 0.5 means "initialised".
        prefs.Set(PrefKeys.First, 0.5f);
        prefs.Set(PrefKeys.Music, 0.5f);
        prefs.Set(PrefKeys.Sfx, 0.5f);
    }
}
