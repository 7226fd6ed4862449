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
        foreach (var step in info.Briefing)
        {
            switch (step.Action)
            {
                case BriefingAction.Pause:
                    yield return Wait.Seconds(step.Seconds);
                    break;
                case BriefingAction.Shot:
                    CameraOf(info.Shot!.Value).SetActive(true);
                    MainCamera.SetActive(false);
                    break;
                case BriefingAction.Back:
                    MainCamera.SetActive(true);
                    CameraOf(info.Shot!.Value).SetActive(false);
                    break;
                case BriefingAction.DrivingView:
                    MainCamera.SetActive(true);
                    break;
                case BriefingAction.EndShot:
                    CameraOf(info.Shot!.Value).SetActive(false);
                    break;
                case BriefingAction.Fade:
                    FadeImage.SetActive(true);
                    break;
                case BriefingAction.Objective:
                    ObjectivePanel.SetActive(true);
                    ObjText.Value = info.BriefingObjective ?? "";
                    if (info.ObjectiveArrow is { } a) ArrowOf(a).SetActive(true);
                    break;
                case BriefingAction.ShowHiddenStop:
                    // The stop itself hands the view back to the driving camera.
                    Level3PickPoint.SetActive(true);
                    break;
                case BriefingAction.Rain:
                    // The rain effect hangs three levels under the driving camera.
                    MainCamera.GetChild(0).GetChild(0).GetChild(0).SetActive(true);
                    break;
                case BriefingAction.Countdown:
                    var countdown = timer.GetComponent<Timer>()!;
                    countdown.timeStart = true;
                    countdown.timr = (float)step.Seconds;
                    break;
                case BriefingAction.SignalBarrier:
                    Collion.Instance!.B.SetActive(true);
                    break;
                case BriefingAction.SpeedLimitSign:
                    SpeedLimit.SetActive(true);
                    break;
            }
        }
    }

    /// <summary>The guide arrow of that name in this scene.</summary>
    public SceneObject ArrowOf(Arrow arrow) => Arrows[(int)arrow];

    /// <summary>The intro camera of that name in this scene.</summary>
    public SceneObject CameraOf(IntroCamera camera) => Camera[(int)camera];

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
