using System.Collections;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Levels;

/// <summary>
/// What a level does at its own moments, beyond what its zones do everywhere: the passenger stops' follow-ups, the
/// speed camera, the squad released on confirming the objective. A level without special rules uses <see cref="Plain"/>.
/// </summary>
public class LevelScript
{
    public static LevelScript Plain { get; } = new();

    /// <summary>After the bus has arrived at the level's passenger stop; null leaves it standing with its door open.</summary>
    public virtual IEnumerator? FirstStop(IMissionSteps steps, SceneObject zone) => null;

    /// <summary>True when the level has a second stop ("PickPoint2"); elsewhere that zone does nothing.</summary>
    public virtual bool HasSecondStop => false;

    /// <summary>After the bus has arrived at the second stop.</summary>
    public virtual IEnumerator? SecondStop(IMissionSteps steps, SceneObject zone) => null;

    /// <summary>True when the level's camera zones are speed cameras that fail a fast pass, not photo stops.</summary>
    public virtual bool SpeedCamera => false;

    /// <summary>The player has just confirmed an objective.</summary>
    public virtual void ObjectiveConfirmed(IMissionSteps steps)
    {
    }
}

/// <summary>The steps a level's script is made of, carried out by the mission on the player's bus.</summary>
public interface IMissionSteps
{
    /// <summary>The waiting passengers X, Y, Z (and A) walk to the door a second apart.</summary>
    IEnumerator BoardAll(bool withFourth, double lastWalk);

    /// <summary>The first of two stops: X and Y board.</summary>
    IEnumerator BoardFirstPair(double lastWalk);

    /// <summary>The second of two stops: Z and A board.</summary>
    IEnumerator BoardSecondPair();

    void DoorClose();

    void ShowArrow(Arrow arrow, bool on);

    void ShowIntroCamera(IntroCamera camera, bool on);

    void ShowDrivingCamera();

    void EnableControls();

    void ShowGotItButton();

    /// <summary>Lets the bus drive on and spends the zone.</summary>
    void Release(SceneObject zone);

    /// <summary>Like <see cref="Release"/>, but the controls come back at once, before the camera.</summary>
    void HandBack(SceneObject zone);

    void ShowObjective(string text);

    /// <summary>The objective with its OK button, text set last.</summary>
    void ShowObjectiveWithOk(string text);

    bool JoinedSquad { get; }

    /// <summary>The bus and the squad drive off together.</summary>
    void ReleaseSquad();
}
