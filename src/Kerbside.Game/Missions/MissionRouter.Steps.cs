/*
 * Gives a level's script its steps on the bus and the scene, with the router itself passed in as
 * the IMissionSteps. PassengerStopMission and SecondStopMission run Arrive first, then the script.
 * The steps keep no state of their own: they act on the objects of Game, the bus's drag and
 * SquadState.
 */
using System.Collections;
using Kerbside.Game.Levels;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Missions;

// The steps a level's script is made of, on the scene's objects.
public sealed partial class MissionRouter : IMissionSteps
{
    /// <summary>
    /// Forwards to the public BoardAll; an explicit member is reachable only through the interface,
    /// so this does not call itself.
    /// </summary>
    IEnumerator IMissionSteps.BoardAll(bool withFourth, double lastWalk) => BoardAll(withFourth, lastWalk);

    void IMissionSteps.ShowArrow(Arrow arrow, bool on) => Game.ArrowOf(arrow).SetActive(on);

    void IMissionSteps.ShowIntroCamera(IntroCamera camera, bool on) => Game.CameraOf(camera).SetActive(on);

    void IMissionSteps.ShowDrivingCamera() => Game.MainCamera.SetActive(true);

    void IMissionSteps.EnableControls() => Game.Controls.SetActive(true);

    void IMissionSteps.ShowGotItButton() => Game.GotItButton.SetActive(true);

    /// <summary>
    /// Reverses what Arrive did to the drag, the controls and the main camera; Release does not
    /// switch the controls back on.
    /// </summary>
    void IMissionSteps.HandBack(SceneObject zone)
    {
        Drag = BusDrag.Free;
        Game.Controls.SetActive(true);
        Game.MainCamera.SetActive(true);
        zone.SetActive(false);
        DestinationBoard.SetActive(true);
    }

    void IMissionSteps.ShowObjectiveWithOk(string text)
    {
        var game = Game;
        game.ObjectivePanel.SetActive(true);
        game.OkButton.SetActive(true);
        game.ObjText.Value = text;
    }

    bool IMissionSteps.JoinedSquad => SquadState == 2;

    void IMissionSteps.ReleaseSquad()
    {
        var game = Game;
        game.Buses[game.SelectedBusIndex].GetComponent<RigidBody>()!.Drag = BusDrag.Free;
        // SquadFinishMission switches off these same five components, so a change to the convoy
        // belongs in both places.
        game.Squad.GetComponent<PathWalker>()!.Enabled = true;
        game.SquadCar1.GetComponent<PathWalker>()!.Enabled = true;
        game.SquadCar1.GetComponent<Animator>()!.Enabled = true;
        game.SquadCar2.GetComponent<PathWalker>()!.Enabled = true;
        game.SquadCar2.GetComponent<Animator>()!.Enabled = true;
    }
}
