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
/// The mission on the player's bus: it routes every zone that touches the bus's trigger volume to the mission of
/// the zone's kind, and holds the mission's state and the shared steps every mission is built from.
/// </summary>
public sealed partial class MissionRouter : Behaviour, IPlaySessionPart, IBusMission
{
    // The waiting passengers of the level's stops, by the letter of their tag ("PassangerX" ...).
    public SceneObject PassengerX { get; set; } = null!;
    public SceneObject PassengerY { get; set; } = null!;
    public SceneObject PassengerZ { get; set; } = null!;
    public SceneObject PassengerA { get; set; } = null!;
    public SceneObject RightMirrorCamera { get; set; } = null!;
    public SceneObject LeftMirrorCamera { get; set; } = null!;
    public SceneObject Driver { get; set; } = null!;

    /// <summary>The lit destination board, on once passengers are aboard.</summary>
    public SceneObject DestinationBoard { get; set; } = null!;

    /// <summary>The view at the end of the brake-failure run.</summary>
    public SceneObject BrakeFailEndView { get; set; } = null!;

    /// <summary>A hazard beacon on the roof; no mission switches it.</summary>
    public SceneObject? HazardBeacon { get; set; }

    public SceneObject[] DropPassengers { get; set; } = [];

    /// <summary>Which drop passenger each of the seven walks off showed.</summary>
    public int[] DroppedPassengers { get; } = new int[DropOffMission.Walks];

    public int CoinsCollected { get; set; }

    /// <summary>0 until the bus has joined the squad, 2 after.</summary>
    public int SquadState { get; set; }

    public ParticleEffect Gold { get; set; } = null!;

    /// <summary>The tourist places: counts 5 up; 6, 7 and 8 are the first, second and third place visited.</summary>
    public int TripStage { get; set; } = 5;

    /// <summary>True once the bus has left the squad: from then on coming back stops the away countdown.</summary>
    public bool LeftSquad { get; set; }

    /// <summary>The level being played, handed over by the scene builder.</summary>
    public PlaySession Session { get; set; } = null!;

    bool IBusMission.JoinedSquad => SquadState == 2;

    // Only the player's bus is ever switched on, so the mission that starts is the session's.
    protected override void OnStart() => Session.Mission = this;

    protected override void OnDestroyed()
    {
        if (Session?.Mission == this) Session.Mission = null;
    }

    protected override void OnTriggerEnter(Collider other) => StartSequence(Contact(other));

    /// <summary>One contact: the branch of the zone's kind runs, and the sequence ends with it.</summary>
    public IEnumerator Contact(Collider other)
    {
        var zone = other.SceneObject;
        if (ZoneKinds.Of(zone.Tag) is { } kind) yield return kind.Mission.Enter(this, zone);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var touching = other.SceneObject;
        ZoneKinds.Of(touching.Tag)?.Mission.Stay(this, touching);
        if (touching.Tag == "Car2") SetMoving(touching, false);
        if (touching.Tag == "Traffic")
        {
            SetMoving(touching, false);
            // Asked again at every step; the horn is one source shared by all traffic.
            Game.TrafficHorn.Play();
        }
    }

    protected override void OnTriggerExit(Collider other) => StartSequence(Leave(other));

    /// <summary>The exit sequence for a collider that left the trigger volume.</summary>
    public IEnumerator Leave(Collider other)
    {
        var zone = other.SceneObject;
        if (ZoneKinds.Of(zone.Tag)?.Mission.Exit(this, zone) is { } exit) yield return exit;
        if (zone.Tag == "Car2") SetMoving(zone, true);
        if (zone.Tag == "Traffic")
        {
            SetMoving(zone, true);
            Game.TrafficHorn.Stop();
        }
    }

    /// <summary>Halts or restarts a traffic vehicle: its path walker and its animator together.</summary>
    private static void SetMoving(SceneObject vehicle, bool moving)
    {
        if (vehicle.GetComponent<PathWalker>() is { } walker) walker.Enabled = moving;
        if (vehicle.GetComponent<Animator>() is { } animator) animator.Enabled = moving;
    }

    // Shared steps.

    private RigidBody Body => SceneObject.GetComponent<RigidBody>()!;

    /// <summary>The linear drag of the bus: <see cref="BusDrag"/> says which value means what.</summary>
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
        Game.DoorSound.Play();
    }

    public void DoorClose()
    {
        DoorClips.Play("BussDoorClose");
        Game.DoorSound.Play();
    }

    /// <summary>Sends a waiting passenger along this bus's own walk-in path to its door.</summary>
    public void BoardingWalk(SceneObject passenger)
    {
        passenger.GetComponent<Animator>()!.Play("Walk");
        var walker = passenger.GetComponent<PathWalker>()!;
        walker.Enabled = true;
        walker.PathFollow = Game.WalkInPaths[Prefs.Get(PrefKeys.SelectedIndex)];
    }

    /// <summary>Sends a passenger off along the path it already has.</summary>
    public void DropWalk(SceneObject passenger)
    {
        passenger.GetComponent<Animator>()!.Play("Walk");
        passenger.GetComponent<PathWalker>()!.Enabled = true;
    }

    /// <summary>Lets the bus drive on and spends the zone.</summary>
    public void Release(SceneObject zone)
    {
        Drag = BusDrag.Free;
        Game.MainCamera.SetActive(true);
        zone.SetActive(false);
        DestinationBoard.SetActive(true);
    }

    public void ShowObjective(string text)
    {
        var game = Game;
        game.ObjectivePanel.SetActive(true);
        game.ObjText.Value = text;
    }

    public void Complete() => Game.LevelComplete();

    public void Fail() => Game.Onfail();

    /// <summary>The end of the brake-failure run: the end view after 13 s, completion at 20 s.</summary>
    public IEnumerator Wait()
    {
        Log("Complt");
        Log("Complt ho rha ha");
        yield return Seconds(13);
        BrakeFailEndView.SetActive(true);
        Game.MainCamera.SetActive(false);
        yield return Seconds(7);
        Complete();
    }

    public SceneObject SelectedBus => Game.Buses[Game.SelectedBusIndex];

    /// <summary>The countdown component of this scene.</summary>
    public LevelCountdown Countdown => Session.Countdown ?? Game.CountdownObject.GetComponent<LevelCountdown>()!;

    public void StopPlayerEngine() => SceneObject.Engine.Vehicles().ActivePlayer!.StopEngine();
}
