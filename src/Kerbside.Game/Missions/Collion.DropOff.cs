/*
 * Ends the level at the terminal: the bus is halted, the view changes, the door opens and seven
 * drop passengers set off one after another. DropOff is a timed sequence, so its waits space the
 * steps and Complete runs only after the last of them. DrawDropPassenger shows a passenger and
 * returns its index, which DropWalk uses one interval later.
 */
using System.Collections;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Missions;

/// <summary>The terminal ("Finish"): the bus stops, the passengers get off one by one, and the level completes.</summary>
public sealed partial class Collion
{
    public const double DropInterval = 0.3;

    private IEnumerator DropOff(SceneObject zone)
    {
        Drag = 10;
        yield return Platform.Time.Wait.Seconds(1);

        zone.GetComponent<SpriteRenderer>()!.Enabled = false;
        zone.GetChild(0).SetActive(true);
        zone.GetChild(1).SetActive(false);
        Game.MainCamera.SetActive(false);
        StopPlayerEngine();
        Game.Controls.SetActive(false);
        DoorOpen();
        // The stop scripts point X and Y at boarded passengers through Find, so after a stop those
        // are the objects hidden here.
        X.SetActive(false);
        Y.SetActive(false);

        // Seven rounds of draw, 0.3 s pause and walk take 2.1 s; with 1 s before and 5 s after,
        // Complete comes about 8.1 s after contact.
        r = DrawDropPassenger();
        yield return Platform.Time.Wait.Seconds(DropInterval);
        DropWalk(DropPassanger[r]);
        T = DrawDropPassenger();
        yield return Platform.Time.Wait.Seconds(DropInterval);
        DropWalk(DropPassanger[T]);
        U = DrawDropPassenger();
        yield return Platform.Time.Wait.Seconds(DropInterval);
        DropWalk(DropPassanger[U]);
        V = DrawDropPassenger();
        yield return Platform.Time.Wait.Seconds(DropInterval);
        DropWalk(DropPassanger[V]);
        W = DrawDropPassenger();
        yield return Platform.Time.Wait.Seconds(DropInterval);
        DropWalk(DropPassanger[W]);
        M = DrawDropPassenger();
        yield return Platform.Time.Wait.Seconds(DropInterval);
        DropWalk(DropPassanger[M]);
        S = DrawDropPassenger();
        yield return Platform.Time.Wait.Seconds(DropInterval);
        DropWalk(DropPassanger[S]);
        yield return Platform.Time.Wait.Seconds(5);

        Complete();
    }

    /// <summary>Shows one drop passenger, drawn from all but the last (the last one is never drawn).</summary>
    private int DrawDropPassenger()
    {
        // Draws are independent, so the same index can come up twice in one run.
        var i = Random.Range(0, DropPassanger.Length - 1);
        DropPassanger[i].SetActive(true);
        return i;
    }
}
