using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

/// <summary>
/// Marks widgets that are there for the pointer: they show while it is in use and fade out after (see
/// <see cref="UiSystem.PointerControlsAlpha"/>). Hidden, they are neither drawn nor hit by the pointer, but their
/// keys and pad buttons still work, and the objects stay active for the game's own rules.
/// </summary>
public sealed class PointerReveal : Component
{
    /// <summary>The other way round: shown only while the pointer's widgets are hidden (the keyboard's readouts).</summary>
    public bool WhileHidden;

    /// <summary>
    /// A HUD button rather than a driving control: it follows the pointer in auto, but the player who never wants
    /// the driving controls keeps it (it is the mouse's only way to it).
    /// </summary>
    public bool KeptWhenNever;

    private bool Kept(UiSystem ui) => KeptWhenNever && ui.OnScreenControls == OnScreenControls.Never;

    /// <summary>How opaque this object is drawn now, 0..1.</summary>
    public float Alpha(UiSystem ui) => Kept(ui) ? 1f : WhileHidden ? 1f - ui.PointerControlsAlpha : ui.PointerControlsAlpha;

    /// <summary>Whether the pointer may press what is under this object now.</summary>
    public bool Reachable(UiSystem ui) => Kept(ui) || (WhileHidden ? !ui.PointerControlsShown : ui.PointerControlsShown);
}
