using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>Leaves the frame rate to the platform: a target of 0, which the desktop runs uncapped.</summary>
public sealed class DisableVSync : Behaviour
{
    protected override void OnStart() => App.TargetFrameRate = 0;
}
