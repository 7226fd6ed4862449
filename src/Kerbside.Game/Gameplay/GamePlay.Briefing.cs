using System.Collections;
using Kerbside.Game.Missions;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Time;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Gameplay;

/// <summary>The level briefing: intro shot, objective panel, its confirmation and the objective recall.</summary>
public sealed partial class GamePlay
{
    /// <summary>Objective shown by the briefing, by level; level 2 shows none.</summary>
    public static readonly string?[] BriefingObjectives =
    [
        "Drive the Bus to Nearest Gas Station, And Fill Gass",
        "Some Passangers are waiting for Bus at bus Stop, Drive bus and pick up the Passangers",
        null,
        "Pick up Passangers from two Different Points.",
        "Drive the Bus,Explore the City and Collect at least 30 Gold Coins to Complete this Level.",
        "A Passanger Bus is stoped due to some technical issues, go pick up passanger and drop to the nearest Terminal.",
        "Pick Up Passanger From terminal and Drop them to Bus Stand",
        "Drive safely and let the Camera Snap your Bus.",
        "Pick Up towerest and Visit them to 3 Historical Places of city.",
        "This is a High Security Zone,Drive carefully through All the chekposts.",
        "A Horriable Accident just happen with a Passanger Bus, go and Rescue them.",
        "it is heavy Raining, Drive Safely and Pick up Passangers from different Bus Stops.",
        "Join the Protocol Squad",
        "this is a Traffic signals Area, Do not cross the Road Untill signal will be Green",
        "This is a Lowest Speed Zone,drive Carefully and Don't exceed the Speed Limit to complete This level",
    ];

    /// <summary>Objective shown again by the recall button, by level.</summary>
    public static readonly string[] RecallObjectives =
    [
        "Drive the Bus to Nearest Gas Station, And Fill Gass",
        "Some Passangers are waiting for Bus at bus Stop, Drive bus and pick up the Passangers",
        "Drive The Bus and Drop The Passanger to other terminal",
        "Pick up Passangers from two Different Points.",
        "Drive the Bus,Explore the City and Collect at least 30 Gold Coins to Complete this Level",
        "A Passanger Bus is stoped due to some technical issues, go pick up passanger and drop to the nearest Terminal",
        "Brake has been Fail, steer the Bus untill it stoped",
        "Drive safely and let the Camera Snap your Bus",
        "Pick Up towerest and Visit them to 3 Historical Places of city",
        "This is a High Security Zone,Drive carefully through All the chekposts",
        "A Horriable Accident just happen with a Passanger Bus, go and Rescue them.",
        "it is heavy Raining, Drive Safely and Pick up Passangers from different Bus Stops.",
        "Join the Protocol Squad",
        "this is a Traffic signals Area, Do not cross the Road Untill signal will be Green",
        "This is a Lowest Speed Zone,drive Carefully and Don't exceed the Speed Limit to complete This level",
    ];

    /// <summary>The briefing of the selected level; the scene start runs its first step.</summary>
    public IEnumerator Levels()
    {
        var level = Prefs.GetInt("SelectedLevel");
        switch (level)
        {
            case 0:
                IntroShot(0);
                yield return Wait.Seconds(9);
                Back(0);
                Objective(level, 0);
                break;
            case 1:
                IntroShot(1);
                yield return Wait.Seconds(9);
                Back(1);
                yield return Wait.Seconds(1);
                Objective(level, 1);
                break;
            case 2:
                IntroShot(3);
                yield return Wait.Seconds(7.5);
                // The stop itself hands the view back to the driving camera.
                Level3PickPoint.SetActive(true);
                break;
            case 3:
                IntroShot(4);
                yield return Wait.Seconds(5);
                Back(4);
                yield return Wait.Seconds(2);
                Objective(level, 4);
                break;
            case 4:
                IntroShot(5);
                yield return Wait.Seconds(8);
                Back(5);
                Objective(level, null);
                break;
            case 5:
                IntroShot(6);
                yield return Wait.Seconds(8);
                Back(6);
                Objective(level, 7);
                break;
            case 6:
                MainCamera.SetActive(true);
                FadeImage.SetActive(true);
                yield return Wait.Seconds(1);
                Objective(level, 9);
                break;
            case 7:
                IntroShot(7);
                yield return Wait.Seconds(4);
                FadeImage.SetActive(true);
                Back(7);
                Arrows[10].SetActive(true);
                Objective(level, null);
                break;
            case 8:
                IntroShot(8);
                yield return Wait.Seconds(5);
                FadeImage.SetActive(true);
                Back(8);
                Objective(level, 12);
                break;
            case 9:
                IntroShot(9);
                yield return Wait.Seconds(7);
                Back(9);
                Objective(level, 16);
                break;
            case 10:
                IntroShot(10);
                yield return Wait.Seconds(7);
                Back(10);
                Objective(level, 18);
                break;
            case 11:
                IntroShot(11);
                yield return Wait.Seconds(4);
                MainCamera.SetActive(true);
                // The rain effect hangs three levels under the driving camera.
                MainCamera.GetChild(0).GetChild(0).GetChild(0).SetActive(true);
                Camera[11].SetActive(false);
                Objective(level, 20);
                break;
            case 12:
                IntroShot(12);
                yield return Wait.Seconds(4);
                Back(12);
                Objective(level, null);
                break;
            case 13:
                var countdown = timer.GetComponent<Timer>()!;
                countdown.timeStart = true;
                countdown.timr = 15;
                IntroShot(13);
                yield return Wait.Seconds(5);
                Back(13);
                Objective(level, 23);
                Collion.Instance!.B.SetActive(true);
                break;
            case 14:
                IntroShot(14);
                yield return Wait.Seconds(4);
                Camera[14].SetActive(false);
                MainCamera.SetActive(true);
                Objective(level, 24);
                yield return Wait.Seconds(4);
                SpeedLimit.SetActive(true);
                break;
        }
    }

    private void IntroShot(int k)
    {
        Camera[k].SetActive(true);
        MainCamera.SetActive(false);
    }

    private void Back(int k)
    {
        MainCamera.SetActive(true);
        Camera[k].SetActive(false);
    }

    private void Objective(int level, int? arrow)
    {
        ObjectivePanel.SetActive(true);
        ObjText.Value = BriefingObjectives[level] ?? "";
        if (arrow is { } a) Arrows[a].SetActive(true);
    }

    /// <summary>Confirms the objective panel and hands over to driving.</summary>
    public void GotitButton()
    {
        ObjectivePanel.SetActive(false);
        if (Busses[SelectedBuss].GetComponent<CarController>()!.EngineRunning) Controls.SetActive(true);
        else EngineStartBtn.SetActive(true);

        var level = Prefs.GetInt("SelectedLevel");
        if (level == 12 && Collion.Instance!.sqad == 2)
        {
            Busses[SelectedBuss].GetComponent<RigidBody>()!.Drag = 0.01f;
            Squad.GetComponent<MovePathScript1>()!.Enabled = true;
            SquadCar1.GetComponent<MovePathScript1>()!.Enabled = true;
            SquadCar1.GetComponent<Animator>()!.Enabled = true;
            SquadCar2.GetComponent<MovePathScript1>()!.Enabled = true;
            SquadCar2.GetComponent<Animator>()!.Enabled = true;
        }
        if (level == 4) CoinSlider.SceneObject.SetActive(true);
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
        ObjText.Value = RecallObjectives[Prefs.GetInt("SelectedLevel")];
        yield return Wait.Seconds(3);
        ObjectivePanel.SetActive(false);
        Controls.SetActive(true);
        EngineStartBtn.SetActive(true);
    }
}
