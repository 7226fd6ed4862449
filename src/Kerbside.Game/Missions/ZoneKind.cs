namespace Kerbside.Game.Missions;

/// <summary>
/// One kind of mission zone: the tag levels.json and the scene give it, whether the route guide and the autopilot
/// head for it, the name the HUD shows for it (null: the name of the place it stands at) and what it does.
/// </summary>
public sealed record ZoneKind(string Tag, bool IsGoal, string? DisplayName, ZoneMission Mission);

/// <summary>Every kind of mission zone, in the order the contact sequence compares the tags.</summary>
public static class ZoneKinds
{
    public static ZoneKind Finish { get; } = new("Finish", true, null, new DropOffMission());
    public static ZoneKind Gold { get; } = new("Gold", false, null, new CoinMission());
    public static ZoneKind FuelStation { get; } = new("FuelStation", true, "Gas station", new FuelStationMission());
    public static ZoneKind CameraSnap { get; } = new("CameraSnap", true, "Speed camera", new CameraSnapMission());
    public static ZoneKind Trip { get; } = new("Trip", true, null, new TripMission());
    public static ZoneKind ChekPost { get; } = new("ChekPost", true, "Checkpost", new CheckpostMission());
    public static ZoneKind PassengerStop { get; } = new("PassangerPickUp", true, null, new PassengerStopMission());
    public static ZoneKind Squad { get; } = new("Squad", false, null, new JoinSquadMission());
    public static ZoneKind SquadFinish { get; } = new("SquadFinish", true, "Convoy end", new SquadFinishMission());
    public static ZoneKind SecondStop { get; } = new("PickPoint2", true, null, new SecondStopMission());
    public static ZoneKind RedSignal { get; } = new("RedSignal", false, null, new RedSignalMission());
    public static ZoneKind BrakeFail { get; } = new("BrakeFail", true, "Safe stop", new BrakeFailMission());

    public static IReadOnlyList<ZoneKind> All { get; } =
        [Finish, Gold, FuelStation, CameraSnap, Trip, ChekPost, PassengerStop, Squad, SquadFinish, SecondStop, RedSignal, BrakeFail];

    private static readonly Dictionary<string, ZoneKind> ByTag = All.ToDictionary(k => k.Tag, StringComparer.Ordinal);

    /// <summary>The kind a tag names, or null for a tag that is no mission zone.</summary>
    public static ZoneKind? Of(string tag) => ByTag.GetValueOrDefault(tag);

    /// <summary>True for the tag of a zone the mission heads for.</summary>
    public static bool IsGoal(string tag) => Of(tag) is { IsGoal: true };
}
