/*
 * Runs a passenger stop from the contact until the bus is handed its next goal. PassengerStop and
 * SecondStop both go through Arrive, then hand over to a script chosen by the selected level
 * number. The scripts share a pattern: board the passengers, close the door, wait, switch the
 * guide arrows and let the bus go. Find must fill the passenger fields before BoardingWalk uses
 * them, and a second stop points the Z and A fields at its own pair. The steps are timed by waits
 * alone, so changing one wait shifts everything after it.
 */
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
/// opens, the waiting passengers walk to the door one by one, and each level's script points to the next goal.
/// </summary>
public sealed partial class Collion
{
    public const string GoodJobOtherStop = "Good Job, Now  Drive towards Other Buss Stop.";
    public const string WellDoneTerminal = "Well Done, now drop them at Buss terminal.";

    private GamePlay Game => Session.Controller;

    /// <summary>A wait of game time: it stands still while the game is paused.</summary>
    private static WaitSeconds Seconds(double seconds) => Platform.Time.Wait.Seconds(seconds);

    private IEnumerator PassengerStop(SceneObject zone)
    {
        // Yielding the nested sequence holds this one back until the door has been open for a
        // second.
        yield return Arrive(zone);
        var level = Prefs.Get(PrefKeys.SelectedLevel);
        // Calling an iterator method only creates it; no step of the chosen script runs until it
        // is yielded below.
        var first = level switch
        {
            1 => FirstStopLevel1(zone),
            2 => FirstStopLevel2(zone),
            3 => FirstStopLevel3(zone),
            5 or 6 => FirstStopLevel5Or6(zone, level),
            7 or 8 or 9 or 10 => FirstStopLevels7To10(zone, level),
            11 => FirstStopLevel11(zone),
            // The other levels carry no stop of their own: the bus just stands there with its door open.
            _ => null,
        };
        if (first != null) yield return first;
    }

    private IEnumerator SecondStop(SceneObject zone)
    {
        // The level is checked before Arrive, so in other levels the contact neither halts the bus
        // nor takes the controls away.
        var level = Prefs.Get(PrefKeys.SelectedLevel);
        if (level != 3 && level != 11) yield break;
        yield return Arrive(zone);
        yield return SecondStopScript(zone, level);
    }

    /// <summary>Halt, dock, switch to the stop's view and open the door; 3 s in all.</summary>
    private IEnumerator Arrive(SceneObject zone)
    {
        zone.GetChild(2).SetActive(false);
        Game.Controls.SetActive(false);
        Drag = 10;
        // The raised drag gets half a second to slow the bus before Dock is called.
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
        // The tag is built from the letter, 'X' giving "PassangerX", so the spelling must match
        // the tags in the scene. The ! is no runtime check.
        var found = Engine.FindWithTag("Passanger" + letter)!;
        switch (letter)
        {
            case 'X': X = found; break;
            case 'Y': Y = found; break;
            case 'Z': Z = found; break;
            // Any letter other than X, Y or Z lands in A, so a new letter needs its own case.
            default: A = found; break;
        }
    }

    /// <summary>Three or four passengers walk to the door a second apart; the last one gets <paramref name="lastWalk"/>.</summary>
    private IEnumerator BoardAll(bool withA, double lastWalk)
    {
        // The fields are filled before the first wait, so each later BoardingWalk finds its
        // passenger ready.
        Find('X');
        Find('Y');
        Find('Z');
        if (withA) Find('A');
        yield return Seconds(1.5);
        BoardingWalk(X);
        yield return Seconds(1);
        BoardingWalk(Y);
        yield return Seconds(1);
        BoardingWalk(Z);
        // With three passengers the last wait follows Z: 1.5 + 1 + 1 + 7 = 10.5 s for level 1. A
        // fourth adds one second, so the same last walk gives 11.5 s.
        if (!withA)
        {
            yield return Seconds(lastWalk);
            yield break;
        }
        yield return Seconds(1);
        BoardingWalk(A);
        yield return Seconds(lastWalk);
    }

    /// <summary>The first of two stops: X and Y board.</summary>
    private IEnumerator BoardFirstPair(double lastWalk)
    {
        Find('X');
        Find('Y');
        yield return Seconds(1.5);
        BoardingWalk(X);
        yield return Seconds(1);
        BoardingWalk(Y);
        // The pair takes 2.5 s plus the last walk: 8 s in level 3 and 8.5 s in level 11.
        yield return Seconds(lastWalk);
    }

    private IEnumerator FirstStopLevel1(SceneObject zone)
    {
        yield return BoardAll(withA: false, lastWalk: 7);
        DoorClose();
        Game.ArrowOf(Arrow.StopA).SetActive(false);
        Game.ArrowOf(Arrow.Terminal1).SetActive(true);
        yield return Seconds(1.5);
        // Level 1 hands the controls straight back instead of showing an objective.
        Drag = 0.01f;
        // This script does not call Release, so it has to restore the drag, controls and camera
        // and switch off the zone itself.
        Game.Controls.SetActive(true);
        Game.MainCamera.SetActive(true);
        zone.SetActive(false);
        B.SetActive(true);
    }

    /// <summary>
    /// Four board, then the view returns to the bus 1.5 s before Release, about 18.5 s after
    /// contact. The controls are not switched on here; the script ends by showing the objective.
    /// </summary>
    private IEnumerator FirstStopLevel2(SceneObject zone)
    {
        yield return BoardAll(withA: true, lastWalk: 7);
        DoorClose();
        yield return Seconds(2.5);
        var game = Game;
        // The briefing of this level left its intro camera on.
        game.CameraOf(IntroCamera.Depot).SetActive(false);
        game.ArrowOf(Arrow.StopA).SetActive(false);
        game.ArrowOf(Arrow.Terminal1).SetActive(true);
        game.MainCamera.SetActive(true);
        game.ArrowOf(Arrow.DepotGuide).SetActive(true);
        yield return Seconds(1.5);
        Release(zone);
        ShowObjective("Drive The Buss and Drop Passanger to Other Terminal.");
    }

    private IEnumerator FirstStopLevel3(SceneObject zone)
    {
        yield return BoardFirstPair(lastWalk: 5.5);
        DoorClose();
        yield return Seconds(2.5);
        Game.ArrowOf(Arrow.StopC).SetActive(true);
        yield return Seconds(1.5);
        yield return ReleaseTowardsSecondStop(zone);
        Game.GotItbuton.SetActive(true);
    }

    /// <summary>
    /// Same course as level 3 with a slightly longer last walk, but it also swaps guide arrows at
    /// the end. StopCGuide, lit here, is put out again at the second stop.
    /// </summary>
    private IEnumerator FirstStopLevel11(SceneObject zone)
    {
        yield return BoardFirstPair(lastWalk: 6);
        DoorClose();
        yield return Seconds(2.5);
        Game.ArrowOf(Arrow.StopC).SetActive(true);
        yield return Seconds(1.5);
        yield return ReleaseTowardsSecondStop(zone);
        var game = Game;
        game.GotItbuton.SetActive(true);
        game.ArrowOf(Arrow.StopCGuide).SetActive(true);
        game.ArrowOf(Arrow.StopG).SetActive(false);
    }

    /// <summary>
    /// Shared by levels 3 and 11. The closing 0.3 s keeps the callers' "got it" button from
    /// appearing together with the objective.
    /// </summary>
    private IEnumerator ReleaseTowardsSecondStop(SceneObject zone)
    {
        Release(zone);
        ShowObjective(GoodJobOtherStop);
        yield return Seconds(0.3);
    }

    /// <summary>
    /// Levels 5 and 6 differ only in their arrows. No objective follows, so the controls are
    /// switched on directly after Release.
    /// </summary>
    private IEnumerator FirstStopLevel5Or6(SceneObject zone, int level)
    {
        yield return BoardAll(withA: true, lastWalk: 7);
        DoorClose();
        yield return Seconds(2.5);
        var game = Game;
        game.CameraOf(IntroCamera.Depot).SetActive(false);
        if (level == 5)
        {
            game.ArrowOf(Arrow.BrokenBus).SetActive(false);
            game.ArrowOf(Arrow.BrokenBusGuide).SetActive(true);
            game.MainCamera.SetActive(true);
            game.ArrowOf(Arrow.DepotGuide).SetActive(true);
        }
        else
        {
            game.ArrowOf(Arrow.BrakeFailTerminal).SetActive(false);
            game.ArrowOf(Arrow.BrakeFail).SetActive(true);
            game.MainCamera.SetActive(true);
        }
        yield return Seconds(1.5);
        Release(zone);
        game.Controls.SetActive(true);
    }

    /// <summary>
    /// Boarding takes 4.5 + 9 = 13.5 s, so with arrival and the two later waits Release comes about
    /// 20.5 s after contact. What follows depends on the level.
    /// </summary>
    private IEnumerator FirstStopLevels7To10(SceneObject zone, int level)
    {
        yield return BoardAll(withA: true, lastWalk: 9);
        DoorClose();
        yield return Seconds(2.5);
        var game = Game;
        game.MainCamera.SetActive(true);
        yield return Seconds(1.5);
        Release(zone);
        // PassengerStop sends only levels 7 to 10 here, so the default branch means level 10. A
        // level added to that call without its own case would get level 10's arrows.
        switch (level)
        {
            case 7:
                ShowObjective("Good job, Now drop them at Drop point and don't exceed the Speed limit.");
                game.ArrowOf(Arrow.SpeedLimitTerminal).SetActive(true);
                break;
            case 8:
                ShowObjective("Weldone, Now Move toward First Historical Place.");
                game.ArrowOf(Arrow.Monument).SetActive(true);
                break;
            case 9:
                ShowObjective("Good job,Now drop them to City Terminal");
                game.ArrowOf(Arrow.CheckpostTerminal).SetActive(true);
                game.ArrowOf(Arrow.StopF).SetActive(true);
                break;
            default:
                // Level 10 shows no objective, so it switches the controls on itself, unlike the
                // three cases above.
                game.Controls.SetActive(true);
                game.ArrowOf(Arrow.Accident).SetActive(false);
                game.ArrowOf(Arrow.RescueTerminal).SetActive(true);
                break;
        }
    }

    /// <summary>Levels 3 and 11: Z and A board at the second stop; 14 s from the contact in all.</summary>
    private IEnumerator SecondStopScript(SceneObject zone, int level)
    {
        // Z and A are looked up only now, because BoardFirstPair fills just X and Y.
        Find('Z');
        Find('A');
        yield return Seconds(1);
        BoardingWalk(Z);
        yield return Seconds(1);
        BoardingWalk(A);
        yield return Seconds(5);
        DoorClose();
        yield return Seconds(2.5);
        var game = Game;
        // Level 3 lights its terminal arrow before the bus is released. Level 11 first clears the
        // guide left from its first stop and lights RainTerminal only after Release.
        if (level == 3) game.ArrowOf(Arrow.TwoStopsTerminal).SetActive(true);
        else game.ArrowOf(Arrow.StopCGuide).SetActive(false);
        yield return Seconds(1.5);
        Release(zone);
        if (level == 3)
        {
            // Level 3 switches on the panel and its OK button directly and sets the text last,
            // where level 11 goes through ShowObjective with the same text.
            game.ObjectivePanel.SetActive(true);
            game.OkBTn.SetActive(true);
            game.ObjText.Value = WellDoneTerminal;
        }
        else
        {
            game.ArrowOf(Arrow.RainTerminal).SetActive(true);
            ShowObjective(WellDoneTerminal);
        }
    }
}
