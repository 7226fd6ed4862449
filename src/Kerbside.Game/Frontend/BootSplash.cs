using Kerbside.Platform;

namespace Kerbside.Game.Frontend;

/// <summary>A splash that moves on to the next scene of the build order after a few frames.</summary>
public sealed class BootSplash : Behaviour
{
    public int Frames = 2;

    protected override void OnStart() => StartSequence(Run());

    private System.Collections.IEnumerator Run()
    {
        for (var i = 0; i < Frames; i++) yield return Wait.Frame;
        // In the background, so the splash keeps drawing while the next scene is prepared.
        Scenes.LoadAsync(Scenes.BuildOrder[SceneObject.Scene.BuildIndex + 1].Name);
    }
}
