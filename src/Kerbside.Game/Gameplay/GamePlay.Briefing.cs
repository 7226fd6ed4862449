using System.Collections;
using Kerbside.Game.Levels;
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
        var info = Session.Level;
        // The intro runs up to the objective (or the hidden stop): a skip cuts its pauses short.
        IntroRunning = info.Briefing.Any(s => s.Action is BriefingAction.Objective or BriefingAction.ShowHiddenStop);
        foreach (var step in info.Briefing)
        {
            switch (step.Action)
            {
                case BriefingAction.Pause:
                    yield return IntroRunning ? Intro(step.Seconds) : Wait.Seconds(step.Seconds);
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
                    EndIntro();
                    ObjectivePanel.SetActive(true);
                    ObjText.Value = info.BriefingObjective ?? "";
                    if (info.ObjectiveArrow is { } a) ArrowOf(a).SetActive(true);
                    break;
                case BriefingAction.ShowHiddenStop:
                    EndIntro();
                    // The stop itself hands the view back to the driving camera.
                    HiddenStop.SetActive(true);
                    break;
                case BriefingAction.Rain:
                    // The rain effect hangs three levels under the driving camera.
                    MainCamera.GetChild(0).GetChild(0).GetChild(0).SetActive(true);
                    break;
                case BriefingAction.Countdown:
                    var countdown = CountdownObject.GetComponent<LevelCountdown>()!;
                    countdown.Running = true;
                    countdown.SecondsLeft = (float)step.Seconds;
                    break;
                case BriefingAction.SignalBarrier:
                    Session.Mission!.DestinationBoard.SetActive(true);
                    break;
                case BriefingAction.SpeedLimitSign:
                    SpeedLimit.SetActive(true);
                    break;
            }
        }
    }

    private bool _skipIntro;

    /// <summary>The SKIP button, shown while the intro runs (scene data; a scene may have none).</summary>
    public SceneObject? SkipButton { get; set; }

    /// <summary>True while the level's intro runs, up to its objective: the SKIP button shows then.</summary>
    public bool IntroRunning { get; private set; }

    // An intro pause that a skip ends at once; after a skip every later pause up to the objective ends at once too.
    private WaitSecondsOr Intro(double seconds)
    {
        if (SkipButton != null && !_skipIntro) SkipButton.SetActive(true);
        return Wait.SecondsOr(seconds, () => _skipIntro);
    }

    /// <summary>Jumps to the objective: the intro's remaining pauses end this frame.</summary>
    public void SkipIntro()
    {
        if (!IntroRunning) return;
        _skipIntro = true;
        SkipButton?.SetActive(false);
    }

    private void EndIntro()
    {
        IntroRunning = false;
        SkipButton?.SetActive(false);
    }

    /// <summary>The guide arrow of that name in this scene.</summary>
    public SceneObject ArrowOf(Arrow arrow) => Arrows[(int)arrow];

    /// <summary>The intro camera of that name in this scene.</summary>
    public SceneObject CameraOf(IntroCamera camera) => IntroCameras[(int)camera];

    /// <summary>Confirms the objective panel and hands over to driving.</summary>
    public void GotitButton()
    {
        ObjectivePanel.SetActive(false);
        if (Buses[SelectedBusIndex].GetComponent<CarController>()!.EngineRunning) Controls.SetActive(true);
        else EngineStartBtn.SetActive(true);

        if (Session.Mission is IMissionSteps steps) Session.Level.Script.ObjectiveConfirmed(steps);
        if (Session.Level.Hud.HasFlag(HudExtras.CoinCounter)) CoinSlider.SceneObject.SetActive(true);
    }

    /// <summary>Shows the objective again for three seconds; every press starts its own recall.</summary>
    public void Record() => StartSequence(Wait1());

    public IEnumerator Wait1()
    {
        yield return Wait.Seconds(0.1);
        GotItButton.SetActive(false);
        Controls.SetActive(false);
        EngineStartBtn.SetActive(false);
        ObjectivePanel.SetActive(true);
        ObjText.Value = Session.Level.RecallObjective;
        yield return Wait.Seconds(3);
        ObjectivePanel.SetActive(false);
        Controls.SetActive(true);
        EngineStartBtn.SetActive(true);
    }
}
