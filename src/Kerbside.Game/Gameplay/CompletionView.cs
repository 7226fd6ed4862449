using System.Numerics;
using Kerbside.Game.World;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// Behind the level-complete panel: a camera set behind the bus where it stopped, circling it slowly while the
/// panel is up.
/// </summary>
public sealed class CompletionView : Behaviour, IPlaySessionPart
{
    /// <summary>Carries a <see cref="CameraRotateAround"/> whose camera is <see cref="Camera"/>.</summary>
    public CameraRotateAround Orbit { get; set; } = null!;
    public SceneObject Camera { get; set; } = null!;
    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    // High enough to clear the roadside roofs as it circles.
    public Vector3 Offset { get; set; } = new(0, 16f, 18f);

    protected override void OnEnabled()
    {
        var game = Session?.Controller;
        if (game is not { IsStarted: true } || Orbit == null || Camera == null) return;
        var bus = game.Buses[game.SelectedBusIndex].Transform;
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
