/*
 * Keeps the minimap's shape and turning as two stored 0-or-1 preferences. A button flips its own
 * value and then rewrites both labels from the store, so the text cannot drift from the setting.
 */
using Kerbside.Game.Progress;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>The minimap's two choices in the settings: round or square, turning with the bus or north up.</summary>
public sealed class MinimapOptions : Behaviour
{
    public Text ShapeLabel { get; set; } = null!;
    public Text TurnLabel { get; set; } = null!;

    protected override void OnEnabled() => Show();

    public void MinimapShape()
    {
        // Only 0 becomes 1; other values go back to 0, as Show reads non-zero as square.
        Prefs.Set(PrefKeys.MinimapSquare, Prefs.Get(PrefKeys.MinimapSquare) == 0 ? 1 : 0);
        Show();
    }

    public void MinimapTurn()
    {
        Prefs.Set(PrefKeys.MinimapNorthUp, Prefs.Get(PrefKeys.MinimapNorthUp) == 0 ? 1 : 0);
        Show();
    }

    private void Show()
    {
        ShapeLabel.Value = Prefs.Get(PrefKeys.MinimapSquare) == 0 ? "ROUND" : "SQUARE";
        TurnLabel.Value = Prefs.Get(PrefKeys.MinimapNorthUp) == 0 ? "HEADING UP" : "NORTH UP";
    }
}
