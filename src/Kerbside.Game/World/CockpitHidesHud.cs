using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.World;

/// <summary>
/// Puts away the HUD's speed, gear and fuel readouts while the view is in the cockpit, where the dashboard shows
/// them, and brings them back outside it.
/// </summary>
public sealed class CockpitHidesHud : Behaviour
{
    public List<SceneObject> Hidden { get; } = new();

    private bool _seated;

    protected override void OnFrame()
    {
        var camera = Engine.Vehicles().Camera;
        var seated = camera is { IsLive: true } && camera.Mode == CameraMode.Cockpit;
        if (seated == _seated) return;
        _seated = seated;
        foreach (var o in Hidden) o.SetActive(!seated);
    }
}
