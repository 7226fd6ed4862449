namespace Kerbside.Platform.Prefs;

/// <summary>When the on-screen driving controls show to the player.</summary>
public enum OnScreenControls
{
    /// <summary>While the pointer or a touch is the last input, and a few seconds after.</summary>
    Auto = 0,
    Always = 1,
    Never = 2,
}
