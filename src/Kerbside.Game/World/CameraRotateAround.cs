using System.Numerics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>Orbits a camera about the vertical axis through a centre object, while switched on.</summary>
public sealed class CameraRotateAround : Behaviour
{
    public Transform? RotateCamera { get; set; }
    public Transform? Player { get; set; }
    public bool CheckForRotate { get; set; }
    public float speed { get; set; } = 40f;

    protected override void OnFrame()
    {
        if (!CheckForRotate || RotateCamera == null || Player == null) return;
        RotateCamera.RotateAround(Player.Position, Vector3.UnitY, speed * Time.DeltaTime);
    }
}
