using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>
/// Leaves the frame rate to the platform: a target of 0, under which the desktop follows the player's display
/// settings (frame cap and vsync) and otherwise runs uncapped.
/// </summary>
public sealed class DisableVSync : Behaviour
{
    protected override void OnStart() => App.TargetFrameRate = 0;
}
