using System.Collections;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Progress;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Missions;

/// <summary>
/// The mission behaviour on the player's bus. Every zone that touches the bus's trigger volume starts a contact
/// sequence; the zone's tag picks the branch. The shared steps below are what every branch is built from.
/// </summary>
public sealed partial class Collion : Behaviour
{
    public SceneObject X = null!;
    public SceneObject Y = null!;
    public SceneObject Z = null!;
    public SceneObject A = null!;
    public SceneObject Camera1 = null!;
    public SceneObject Camera2 = null!;
    public SceneObject Driver = null!;
    public SceneObject B = null!;
    public SceneObject C = null!;
    public SceneObject? D;
    public SceneObject[] DropPassanger = [];
    public int count;
    public int sqad;
    public int trip;
    public ParticleEffect Gold = null!;
    public int Count = 5;
    public int tower = 5;
    public int r;
    public int T;
    public int U;
    public int V;
    public int W;
    public int S;
    public int M;
    public static Collion? Instance;
    public bool start;

    protected override void OnStart() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnTriggerEnter(Collider other) => StartSequence(Contact(other));

    /// <summary>One contact: the first matching tag's branch runs, and the sequence ends with it.</summary>
    public IEnumerator Contact(Collider other)
    {
        var zone = other.SceneObject;
        var branch = zone.Tag switch
        {
            "Finish" => DropOff(zone),
            "Gold" => GoldCoin(zone),
            "FuelStation" => FuelStation(zone),
            "CameraSnap" => CameraSnap(zone),
            "Trip" => TripPlace(zone),
            "ChekPost" => CheckPost(zone),
            "PassangerPickUp" => PassengerStop(zone),
            "Squad" => JoinSquad(zone),
            "SquadFinish" => SquadFinish(zone),
            "PickPoint2" => SecondStop(zone),
            "RedSignal" => RedSignal(zone),
            "BrakeFail" => BrakeFail(zone),
            _ => null,
        };
        if (branch != null) yield return branch;
    }

    // Shared steps.

    private RigidBody Body => SceneObject.GetComponent<RigidBody>()!;

    /// <summary>The linear drag of the bus: 10 halts it, 0.01 is free driving.</summary>
    public float Drag
    {
        get => Body.Drag;
        set => Body.Drag = value;
    }

    public void Dock(SceneObject zone)
    {
        var spot = zone.GetChild(0).Transform;
        Transform.Position = spot.Position;
        Transform.Rotation = spot.Rotation;
    }

    private ClipPlayer DoorClips => SceneObject.GetChild(0).GetChild(0).GetComponent<ClipPlayer>()!;

    public void DoorOpen()
    {
        DoorClips.Play("BussDoorOpen");
        GamePlay.Instance!.BussDoor.Play();
    }

    public void DoorClose()
    {
        DoorClips.Play("BussDoorClose");
        GamePlay.Instance!.BussDoor.Play();
    }

    /// <summary>Sends a waiting passenger along this bus's own walk-in path to its door.</summary>
    public void BoardingWalk(SceneObject passenger)
    {
        passenger.GetComponent<Animator>()!.Play("Walk");
        var walker = passenger.GetComponent<MovePathScript1>()!;
        walker.Enabled = true;
        walker.PathFollow = GamePlay.Instance!.PassangerPickPoints[Prefs.Get(PrefKeys.SelectedIndex)];
    }

    /// <summary>Sends a passenger off along the path it already has.</summary>
    public void DropWalk(SceneObject passenger)
    {
        passenger.GetComponent<Animator>()!.Play("Walk");
        passenger.GetComponent<MovePathScript1>()!.Enabled = true;
    }

    /// <summary>Lets the bus drive on and spends the zone.</summary>
    public void Release(SceneObject zone)
    {
        Drag = 0.01f;
        GamePlay.Instance!.MainCamera.SetActive(true);
        zone.SetActive(false);
        B.SetActive(true);
    }

    public void ShowObjective(string text)
    {
        var game = GamePlay.Instance!;
        game.ObjectivePanel.SetActive(true);
        game.ObjText.Value = text;
    }

    public void Complete() => GamePlay.Instance!.LevelComplete();

    public void Fail() => GamePlay.Instance!.Onfail();

    private void StopPlayerEngine() => SceneObject.Engine.Vehicles().ActivePlayer!.StopEngine();
}
