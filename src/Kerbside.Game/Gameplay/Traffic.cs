using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Gameplay;

/// <summary>
/// A city traffic vehicle that halts and sounds the horn while it overlaps anything tagged "Traffic", and drives on
/// along its path once the overlap ends.
/// </summary>
public sealed class Traffic : Behaviour, IPlaySessionPart
{
    public const string TrafficTag = "Traffic";

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != TrafficTag) return;
        SetMoving(false);
        // Asked at every step of the overlap, not only the first.
        Session.Controller.TrafficHorn.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != TrafficTag) return;
        SetMoving(true);
        // One horn for all traffic: any overlap that ends stops it; a remaining one plays it again next step.
        Session.Controller.TrafficHorn.Stop();
    }

    private void SetMoving(bool moving)
    {
        if (GetComponent<PathWalker>() is { } walker) walker.Enabled = moving;
        if (GetComponent<Animator>() is { } animator) animator.Enabled = moving;
    }
}
