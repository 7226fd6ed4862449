using System.Numerics;

namespace Kerbside.Platform.Vehicles;

/// <summary>The driving camera: chases its target in third person, sits in the cockpit, or looks from above.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 14f;
    public float Height = 5f;

    public CameraMode Mode { get; set; } = CameraMode.ThirdPerson;

    public void NextMode() => Mode = Mode switch
    {
        CameraMode.ThirdPerson => CameraMode.Cockpit,
        CameraMode.Cockpit => CameraMode.Top,
        _ => CameraMode.ThirdPerson,
    };

    protected internal override void OnEnabled() => Engine.Vehicles().Camera = this;

    protected internal override void OnLateFrame()
    {
        var target = Target ?? Engine.Vehicles().ActivePlayer?.Transform;
        if (target == null) return;
        var back = -target.Forward;
        Transform.Position = target.Position + back * Distance + Vector3.UnitY * Height;
        Transform.LookAt(target.Position + Vector3.UnitY * 1.5f);
    }
}
