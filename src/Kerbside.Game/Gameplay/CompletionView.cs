using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// Behind the level-complete panel: a camera set behind the bus where it stopped, circling it slowly while the
/// panel is up.
/// </summary>
public sealed class CompletionView : Behaviour
{
    /// <summary>Carries a <see cref="CameraRotateAround"/> whose camera is <see cref="Camera"/>.</summary>
    public CameraRotateAround Orbit = null!;
    public SceneObject Camera = null!;

    // High enough to clear the roadside roofs as it circles.
    public Vector3 Offset = new(0, 16f, 18f);

    protected override void OnEnabled()
    {
        var game = GamePlay.Instance;
        if (game == null || Orbit == null || Camera == null) return;
        var bus = game.Busses[game.SelectedBuss].Transform;
        var cam = Camera.Transform;
        var centre = bus.Position + new Vector3(0, 1.6f, 0);
        var back = Vector3.Transform(Offset, bus.Rotation);
        cam.Position = bus.Position + back;
        cam.LookAt(centre);
        Orbit.RotateCamera = cam;
        Orbit.Player = bus;
        Camera.SetActive(true);
        game.MainCamera.SetActive(false);
        Orbit.CheckForRotate = true;
    }

    protected override void OnDisabled()
    {
        if (Orbit != null) Orbit.CheckForRotate = false;
        Camera?.SetActive(false);
    }
}
