using Kerbside.Platform.Scenes;

namespace Kerbside.Game.World;

/// <summary>Leaves the frame rate to the platform (synced to the display).</summary>
public sealed class DisableVSync : Behaviour
{
    protected override void OnStart() => App.TargetFrameRate = 0;
}
