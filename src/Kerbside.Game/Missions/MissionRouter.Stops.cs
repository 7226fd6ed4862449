using System.Collections;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Game.Missions;

/// <summary>
/// Passenger stops ("PassangerPickUp", and "PickPoint2" in the two-stop levels): the bus halts and docks, the door
/// opens, the waiting passengers walk to the door one by one, and the level's script points to the next goal.
/// </summary>
public sealed partial class MissionRouter
{
    public GamePlay Game => Session.Controller;

    /// <summary>A wait of game time: it stands still while the game is paused.</summary>
    private static WaitSeconds Seconds(double seconds) => Platform.Time.Wait.Seconds(seconds);

    /// <summary>Halt, dock, switch to the stop's view and open the door; 3 s in all.</summary>
    public IEnumerator Arrive(SceneObject zone)
    {
        zone.GetChild(2).SetActive(false);
        Game.Controls.SetActive(false);
        Drag = BusDrag.Halted;
        yield return Seconds(0.5);
        Dock(zone);
        yield return Seconds(0.5);
        zone.GetChild(1).SetActive(true);
        Game.MainCamera.SetActive(false);
        yield return Seconds(1);
        DoorOpen();
        yield return Seconds(1);
    }

    /// <summary>Takes the waiting passenger with that letter's tag into the field of the same letter.</summary>
    private void Find(char letter)
    {
        var found = Engine.FindWithTag("Passanger" + letter)!;
        switch (letter)
        {
            case 'X': PassengerX = found; break;
            case 'Y': PassengerY = found; break;
            case 'Z': PassengerZ = found; break;
            default: PassengerA = found; break;
        }
    }

    /// <summary>Three or four passengers walk to the door a second apart; the last one gets <paramref name="lastWalk"/>.</summary>
    public IEnumerator BoardAll(bool withA, double lastWalk)
    {
        Find('X');
        Find('Y');
        Find('Z');
        if (withA) Find('A');
        yield return Seconds(1.5);
        BoardingWalk(PassengerX);
        yield return Seconds(1);
        BoardingWalk(PassengerY);
        yield return Seconds(1);
        BoardingWalk(PassengerZ);
        if (!withA)
        {
            yield return Seconds(lastWalk);
            yield break;
        }
        yield return Seconds(1);
        BoardingWalk(PassengerA);
        yield return Seconds(lastWalk);
    }

    /// <summary>The first of two stops: X and Y board.</summary>
    public IEnumerator BoardFirstPair(double lastWalk)
    {
        Find('X');
        Find('Y');
        yield return Seconds(1.5);
        BoardingWalk(PassengerX);
        yield return Seconds(1);
        BoardingWalk(PassengerY);
        yield return Seconds(lastWalk);
    }

    /// <summary>The second of two stops: Z and A board.</summary>
    public IEnumerator BoardSecondPair()
    {
        Find('Z');
        Find('A');
        yield return Seconds(1);
        BoardingWalk(PassengerZ);
        yield return Seconds(1);
        BoardingWalk(PassengerA);
    }
}
