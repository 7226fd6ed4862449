using Kerbside.Platform;

namespace Kerbside.Game.Frontend;

/// <summary>Shows or hides one object from a button, so a scene can close a panel as it moves on.</summary>
public sealed class PanelToggle : Behaviour
{
    public SceneObject Target = null!;

    public void Show() => Target.SetActive(true);

    public void Hide() => Target.SetActive(false);
}

/// <summary>Nudges a slider from buttons, so keyboard players can set it too.</summary>
public sealed class SliderStepper : Behaviour
{
    public Slider Slider = null!;
    public float Step = 0.1f;

    public void Down() => Slider.Value = MathF.Round((Slider.Value - Step) / Step) * Step;

    public void Up() => Slider.Value = MathF.Round((Slider.Value + Step) / Step) * Step;
}

/// <summary>Shows a lock over a button while it is not interactable (a level not yet open).</summary>
public sealed class LockOverlay : Behaviour
{
    public Button Button = null!;
    public SceneObject Lock = null!;
    public Text? Label;

    protected override void OnLateFrame() => Sync();

    protected override void OnStart() => Sync();

    private void Sync()
    {
        Lock.SetActive(!Button.Interactable);
        if (Label != null) Label.SceneObject.SetActive(Button.Interactable);
    }
}

/// <summary>Names the bus on show on the vehicle panel.</summary>
public sealed class VehicleNameLabel : Behaviour
{
    public VehicleSelection Selection = null!;
    public string[] Names = [];
    public Text Label = null!;

    protected override void OnLateFrame()
    {
        var i = Selection.ActiveIndex;
        Label.Value = i >= 0 && i < Names.Length ? Names[i] : "";
    }
}

/// <summary>A splash that moves on to the next scene of the build order after a few frames.</summary>
public sealed class BootSplash : Behaviour
{
    public int Frames = 2;

    protected override void OnStart() => StartSequence(Run());

    private System.Collections.IEnumerator Run()
    {
        for (var i = 0; i < Frames; i++) yield return Wait.Frame;
        Scenes.Load(SceneObject.Scene.BuildIndex + 1);
    }
}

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
