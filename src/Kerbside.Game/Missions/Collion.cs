using System.Collections;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Progress;
using Kerbside.Game.World;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Missions;

/// <summary>
/// The mission behaviour on the player's bus. Every zone that touches the bus's trigger volume starts a contact
/// sequence; the zone's tag picks the branch. The shared steps below are what every branch is built from.
/// </summary>
public sealed partial class Collion : Behaviour, IPlaySessionPart, IBusMission
{
    public SceneObject X { get; set; } = null!;
    public SceneObject Y { get; set; } = null!;
    public SceneObject Z { get; set; } = null!;
    public SceneObject A { get; set; } = null!;
    public SceneObject Camera1 { get; set; } = null!;
    public SceneObject Camera2 { get; set; } = null!;
    public SceneObject Driver { get; set; } = null!;
    public SceneObject B { get; set; } = null!;
    public SceneObject C { get; set; } = null!;
    public SceneObject? D { get; set; }
    public SceneObject[] DropPassanger { get; set; } = [];
    public int count { get; set; }
    public int sqad { get; set; }
    public int trip { get; set; }
    public ParticleEffect Gold { get; set; } = null!;
    public int Count { get; set; } = 5;
    public int tower { get; set; } = 5;
    public int r { get; set; }
    public int T { get; set; }
    public int U { get; set; }
    public int V { get; set; }
    public int W { get; set; }
    public int S { get; set; }
    public int M { get; set; }
    public bool start { get; set; }

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    SceneObject IBusMission.LeftMirrorCamera => Camera2;
    SceneObject IBusMission.RightMirrorCamera => Camera1;
    SceneObject IBusMission.DestinationBoard => B;
    bool IBusMission.JoinedSquad => sqad == 2;

    // Only the player's bus is ever switched on, so the mission that starts is the session's.
    protected override void OnStart() => Session.Mission = this;

    protected override void OnDestroyed()
    {
        if (Session?.Mission == this) Session.Mission = null;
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
        Game.BussDoor.Play();
    }

    public void DoorClose()
    {
        DoorClips.Play("BussDoorClose");
        Game.BussDoor.Play();
    }

    /// <summary>Sends a waiting passenger along this bus's own walk-in path to its door.</summary>
    public void BoardingWalk(SceneObject passenger)
    {
        passenger.GetComponent<Animator>()!.Play("Walk");
        var walker = passenger.GetComponent<MovePathScript1>()!;
        walker.Enabled = true;
        walker.PathFollow = Game.PassangerPickPoints[Prefs.Get(PrefKeys.SelectedIndex)];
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
        Game.MainCamera.SetActive(true);
        zone.SetActive(false);
        B.SetActive(true);
    }

    public void ShowObjective(string text)
    {
        var game = Game;
        game.ObjectivePanel.SetActive(true);
        game.ObjText.Value = text;
    }

    public void Complete() => Game.LevelComplete();

    public void Fail() => Game.Onfail();

    private void StopPlayerEngine() => SceneObject.Engine.Vehicles().ActivePlayer!.StopEngine();
}
