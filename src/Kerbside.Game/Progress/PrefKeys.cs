using System.Globalization;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Progress;

/// <summary>A stored whole number, by its key in the preferences file.</summary>
public sealed record IntPref(string Key);

/// <summary>A stored fraction, by its key in the preferences file.</summary>
public sealed record FloatPref(string Key);

/// <summary>
/// Every key the game stores. The strings are what saved games hold, so they never change; code reads and writes
/// them only through these names.
/// </summary>
public static class PrefKeys
{
    /// <summary>The chosen career level, 0-based.</summary>
    public static readonly IntPref SelectedLevel = new("SelectedLevel");

    /// <summary>The chosen bus, 0-based.</summary>
    public static readonly IntPref SelectedIndex = new("SelectedIndex");

    /// <summary>The newest open level, 0-based.</summary>
    public static readonly IntPref UnlockedLevels = new("UnlockedLevels");

    public static readonly IntPref Coins = new("Coins");

    /// <summary>The on-screen driving control mode (1 to 3).</summary>
    public static readonly IntPref ControlButton = new("ControlButton");

    public static readonly FloatPref Music = new("Music");
    public static readonly FloatPref Sfx = new("Sfx");

    /// <summary>The master volume over both; the sound mixer reads it itself, and a save without it plays at full.</summary>
    public static readonly FloatPref Master = new(AudioMixer.MasterKey);

    /// <summary>Non-zero once the first start has set the volumes.</summary>
    public static readonly FloatPref First = new("First");

    /// <summary>1 once the player has switched house ads off in the settings; missing (0) means on.</summary>
    public static readonly IntPref AdsOff = new("AdsOff");

    /// <summary>1 for a square minimap, 0 (the default) for a round one.</summary>
    public static readonly IntPref MinimapSquare = new("MinimapSquare");

    /// <summary>1 keeps north up on the minimap, 0 (the default) turns it with the bus.</summary>
    public static readonly IntPref MinimapNorthUp = new("MinimapNorthUp");

    /// <summary>1 once the player has switched the steering help for keys and buttons off; missing (0) means on.</summary>
    public static readonly IntPref SteeringAssistOff = new("SteeringAssistOff");

    /// <summary>1 once the player has switched off the ghost of a level's best run; missing (0) means on.</summary>
    public static readonly IntPref GhostOff = new("GhostOff");

    /// <summary>1 keeps north up in the top camera view, 0 (the default) turns it with the bus.</summary>
    public static readonly IntPref TopViewNorthUp = new("TopViewNorthUp");

    /// <summary>1 when the bus at this index is bought.</summary>
    public static IntPref Car(int index) => new("Car" + index.ToString(CultureInfo.InvariantCulture));
}

public static class PrefKeysExtensions
{
    public static int Get(this PreferencesStore prefs, IntPref key) => prefs.GetInt(key.Key);
    public static void Set(this PreferencesStore prefs, IntPref key, int value) => prefs.SetInt(key.Key, value);
    public static float Get(this PreferencesStore prefs, FloatPref key) => prefs.GetFloat(key.Key);
    public static void Set(this PreferencesStore prefs, FloatPref key, float value) => prefs.SetFloat(key.Key, value);

    /// <summary>
    /// Reads a stored choice out of <paramref name="count"/> entries. A hand-edited or damaged save can hold one
    /// that is not there: it is pulled back into range, written back and logged, so every later read agrees.
    /// </summary>
    public static int GetChoice(this PreferencesStore prefs, IntPref key, int count, GameLog log)
    {
        var stored = prefs.Get(key);
        if (count <= 0 || (stored >= 0 && stored < count)) return count <= 0 ? 0 : stored;
        var fixedValue = Math.Clamp(stored, 0, count - 1);
        prefs.Set(key, fixedValue);
        log.Line($"Stored {key.Key} {stored} is outside 0 to {count - 1}; using {fixedValue}");
        return fixedValue;
    }
}
