using System.Collections;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.World;

/// <summary>
/// A seat of the bus. A walking passenger whose collider enters the seat's trigger sits down, rides with the seat
/// from then on, and snaps onto the seat's first child half a second later. A seat takes one passenger.
/// </summary>
public sealed class PassengerSeating : Behaviour
{
    private static readonly string[] PassengerTags = ["PassangerX", "PassangerY", "PassangerZ", "PassangerA"];

    /// <summary>Whether a scene object with this tag is one of the passengers who ride.</summary>
    public static bool IsPassenger(string tag) => Array.IndexOf(PassengerTags, tag) >= 0;

    protected override void OnTriggerEnter(Collider other) => StartSequence(Board(other.SceneObject));

    private IEnumerator Board(SceneObject passenger)
    {
        var tag = passenger.Tag;
        if (!IsPassenger(tag)) yield break;

        passenger.SetParent(SceneObject, keepWorldPose: true);
        passenger.GetComponent<Animator>()?.Play("Sitting");
        var walker = passenger.GetComponent<PathWalker>();
        if (walker != null) walker.Enabled = false;
        var body = passenger.GetComponent<BoxCollider>();
        if (body != null) body.Enabled = false;
        var seat = SceneObject.GetComponent<BoxCollider>();
        if (seat != null) seat.Enabled = false;

        yield return Wait.Seconds(0.5);

        var pose = SceneObject.GetChild(0).Transform;
        passenger.Transform.Position = pose.Position;
        passenger.Transform.Rotation = pose.Rotation;
        if (tag == "PassangerX") Log("X");
        else if (tag == "PassangerY") Log("Y");
    }
}
