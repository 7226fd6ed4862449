using System.Collections;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.Progress;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Gameplay;

/// <summary>The level briefing: intro shot, objective panel, its confirmation and the objective recall.</summary>
public sealed partial class GamePlay
{
    /// <summary>The briefing of the selected level; the scene start runs its first step.</summary>
    public IEnumerator Levels()
    {
        var info = LevelCatalog.Get(Prefs.Get(PrefKeys.SelectedLevel));
        switch (info.Index)
        {
            case 0:
                IntroShot(info);
                yield return Wait.Seconds(9);
                Back(info);
                Objective(info);
                break;
            case 1:
                IntroShot(info);
                yield return Wait.Seconds(9);
                Back(info);
                yield return Wait.Seconds(1);
                Objective(info);
                break;
            case LevelCatalog.HiddenStop:
                IntroShot(info);
                yield return Wait.Seconds(7.5);
                // The stop itself hands the view back to the driving camera.
                Level3PickPoint.SetActive(true);
                break;
            case 3:
                IntroShot(info);
                yield return Wait.Seconds(5);
                Back(info);
                yield return Wait.Seconds(2);
                Objective(info);
                break;
            case LevelCatalog.Coins:
            case 5:
                IntroShot(info);
                yield return Wait.Seconds(8);
                Back(info);
                Objective(info);
                break;
            case LevelCatalog.BrakeFailure:
                MainCamera.SetActive(true);
                FadeImage.SetActive(true);
                yield return Wait.Seconds(1);
                Objective(info);
                break;
            case 7:
                IntroShot(info);
                yield return Wait.Seconds(4);
                FadeImage.SetActive(true);
                Back(info);
                Objective(info);
                break;
            case 8:
                IntroShot(info);
                yield return Wait.Seconds(5);
                FadeImage.SetActive(true);
                Back(info);
                Objective(info);
                break;
            case 9:
            case 10:
                IntroShot(info);
                yield return Wait.Seconds(7);
                Back(info);
                Objective(info);
                break;
            case 11:
                IntroShot(info);
                yield return Wait.Seconds(4);
                MainCamera.SetActive(true);
                // The rain effect hangs three levels under the driving camera.
                MainCamera.GetChild(0).GetChild(0).GetChild(0).SetActive(true);
                CameraOf(info.Shot!.Value).SetActive(false);
                Objective(info);
                break;
            case LevelCatalog.Convoy:
                IntroShot(info);
                yield return Wait.Seconds(4);
                Back(info);
                Objective(info);
                break;
            case LevelCatalog.Signals:
                var countdown = timer.GetComponent<Timer>()!;
                countdown.timeStart = true;
                countdown.timr = 15;
                IntroShot(info);
                yield return Wait.Seconds(5);
                Back(info);
                Objective(info);
                Collion.Instance!.B.SetActive(true);
                break;
            case LevelCatalog.SpeedLimit:
                IntroShot(info);
                yield return Wait.Seconds(4);
                CameraOf(info.Shot!.Value).SetActive(false);
                MainCamera.SetActive(true);
                Objective(info);
                yield return Wait.Seconds(4);
                SpeedLimit.SetActive(true);
                break;
        }
    }

    /// <summary>The guide arrow of that name in this scene.</summary>
    public SceneObject ArrowOf(Arrow arrow) => Arrows[(int)arrow];

    /// <summary>The intro camera of that name in this scene.</summary>
    public SceneObject CameraOf(IntroCamera camera) => Camera[(int)camera];

    private void IntroShot(LevelInfo info)
    {
        CameraOf(info.Shot!.Value).SetActive(true);
        MainCamera.SetActive(false);
    }

    private void Back(LevelInfo info)
    {
        MainCamera.SetActive(true);
        CameraOf(info.Shot!.Value).SetActive(false);
    }

    private void Objective(LevelInfo info)
    {
        ObjectivePanel.SetActive(true);
        ObjText.Value = info.BriefingObjective ?? "";
        if (info.ObjectiveArrow is { } a) ArrowOf(a).SetActive(true);
    }

    /// <summary>Confirms the objective panel and hands over to driving.</summary>
    public void GotitButton()
    {
        ObjectivePanel.SetActive(false);
        if (Busses[SelectedBuss].GetComponent<CarController>()!.EngineRunning) Controls.SetActive(true);
        else EngineStartBtn.SetActive(true);

        var level = Prefs.Get(PrefKeys.SelectedLevel);
        if (level == LevelCatalog.Convoy && Collion.Instance!.sqad == 2)
        {
            Busses[SelectedBuss].GetComponent<RigidBody>()!.Drag = 0.01f;
            Squad.GetComponent<MovePathScript1>()!.Enabled = true;
            SquadCar1.GetComponent<MovePathScript1>()!.Enabled = true;
            SquadCar1.GetComponent<Animator>()!.Enabled = true;
            SquadCar2.GetComponent<MovePathScript1>()!.Enabled = true;
            SquadCar2.GetComponent<Animator>()!.Enabled = true;
        }
        if (level == LevelCatalog.Coins) CoinSlider.SceneObject.SetActive(true);
    }

    /// <summary>Shows the objective again for three seconds; every press starts its own recall.</summary>
    public void Record() => StartSequence(Wait1());

    public IEnumerator Wait1()
    {
        yield return Wait.Seconds(0.1);
        GotItbuton.SetActive(false);
        Controls.SetActive(false);
        EngineStartBtn.SetActive(false);
        ObjectivePanel.SetActive(true);
        ObjText.Value = LevelCatalog.Get(Prefs.Get(PrefKeys.SelectedLevel)).RecallObjective;
        yield return Wait.Seconds(3);
        ObjectivePanel.SetActive(false);
        Controls.SetActive(true);
        EngineStartBtn.SetActive(true);
    }
}
