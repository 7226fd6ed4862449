using System.Numerics;
using Kerbside.Platform.Vehicles;
using PCamera = Kerbside.Platform.Rendering.Camera;

namespace Kerbside.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Where a chase camera looks at its bus, from which the city is cut along the line of sight; the eye itself
    /// (no line) for any other view, the cab's included, whose view out is never blocked by the bus's own pole.
    /// </summary>
    private Vector3 SightTarget(PCamera cam)
    {
        var eye = cam.Transform.Position;
        if (cam.SceneObject.GetComponent<FollowCamera>() is not { } follow || follow.Mode == CameraMode.Cockpit) return eye;
        // Whom the camera follows: its own target, else the bus being driven.
        var target = follow.Target ?? _engine.Vehicles().ActivePlayer?.Transform;
        return target == null ? eye : target.Position + target.Up * follow.LookHeight;
    }
}
