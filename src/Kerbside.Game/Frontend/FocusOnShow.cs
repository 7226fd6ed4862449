using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// When a panel opens for a keyboard player, puts the focus on its main button, so Enter goes on at once.
/// Mouse players get no focus ring.
/// </summary>
public sealed class FocusOnShow : Behaviour
{
    /// <summary>In order of preference; the first one open and interactable gets the focus.</summary>
    public Button[] Candidates = [];

    /// <summary>Prefer the last open candidate (the newest level) instead of the first.</summary>
    public bool PreferLast;

    private bool _pending;

    protected override void OnEnabled()
    {
        _pending = Engine.Ui.Selected != null || Input.WasPressed(Key.Enter) || Input.WasPressed(Key.Escape) || Input.WasPressed(Key.Tab);
    }

    // The panel's buttons come alive after the panel itself, so the focus moves at the end of the frame.
    protected override void OnLateFrame()
    {
        if (!_pending) return;
        _pending = false;
        var open = Candidates.Where(b => b.IsLive && b.Interactable);
        var pick = PreferLast ? open.LastOrDefault() : open.FirstOrDefault();
        if (pick != null) Engine.Ui.Select(pick);
    }
}
