using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// When a panel opens, its main button becomes the one Enter and the pad's A press, so the player goes on at once
/// without Tab. A keyboard or pad player also gets the focus ring on it; mouse players do not.
/// </summary>
public sealed class FocusOnShow : Behaviour
{
    /// <summary>In order of preference; the first one open and interactable gets the focus.</summary>
    public Button[] Candidates { get; set; } = [];

    /// <summary>Prefer the last open candidate (the newest level) instead of the first.</summary>
    public bool PreferLast { get; set; }

    private bool _pending;
    private bool _ring;

    protected override void OnEnabled()
    {
        _pending = true;
        _ring = Engine.Ui.Selected != null || Engine.Ui.UsingKeys || Input.WasPressed(Key.Enter) || Input.WasPressed(Key.Escape) || Input.WasPressed(Key.Tab);
    }

    // The panel's buttons come alive after the panel itself, so the focus moves at the end of the frame.
    protected override void OnLateFrame()
    {
        if (!_pending) return;
        // A full-screen ad in front keeps the focus on its close button: the panel takes it once the ad is gone.
        if (Engine.Ui.Modal != null) return;
        _pending = false;
        var open = Candidates.Where(b => b.IsLive && b.Interactable);
        var pick = PreferLast ? open.LastOrDefault() : open.FirstOrDefault();
        if (pick == null) return;
        Engine.Ui.DefaultButton = pick;
        if (_ring) Engine.Ui.Select(pick);
    }
}
