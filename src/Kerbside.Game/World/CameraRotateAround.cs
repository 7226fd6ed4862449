using System.Numerics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>Orbits a camera about the vertical axis through a centre object, while switched on.</summary>
public sealed class CameraRotateAround : Behaviour
{
    public static CameraRotateAround? instance;

    public Transform? RotateCamera;
    public Transform? Player;
    public bool CheckForRotate;
    public float speed = 40f;

    protected override void OnCreated() => instance = this;

    protected override void OnFrame()
    {
        if (!CheckForRotate || RotateCamera == null || Player == null) return;
        RotateCamera.RotateAround(Player.Position, Vector3.UnitY, speed * Time.DeltaTime);
    }
}
