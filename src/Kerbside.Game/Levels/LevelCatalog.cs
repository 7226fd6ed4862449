using Kerbside.Game.Progress;
using static Kerbside.Game.Levels.BriefingAction;
using static Kerbside.Game.Levels.BriefingStep;

namespace Kerbside.Game.Levels;

/// <summary>
/// The guide arrows of the city, by what they point at. levels.json places each one by this name; the value is its
/// slot in the world's arrow list.
/// </summary>
public enum Arrow
{
    GasStation = 0,
    StopA = 1,
    Terminal1 = 2,
    DepotGuide = 3,
    StopB = 4,
    StopC = 5,
    TwoStopsTerminal = 6,
    BrokenBus = 7,
    BrokenBusGuide = 8,
    BrakeFailTerminal = 9,
    StopD = 10,
    SpeedLimitTerminal = 11,
    StopE = 12,
    Monument = 13,
    ClockTower = 14,
    DomedHall = 15,
    StopF = 16,
    CheckpostTerminal = 17,
    Accident = 18,
    RescueTerminal = 19,
    StopG = 20,
    StopCGuide = 21,
    RainTerminal = 22,
    StopSignals = 23,
    StopSlowEnd = 24,
    BrakeFail = 25,
    ConvoyStart = 26,
}

/// <summary>The intro cameras of the city, by the goal they glide towards; the value is the slot in the world's list.</summary>
public enum IntroCamera
{
    GasStation = 0,
    StopA = 1,
    Terminal1 = 2,
    Depot = 3,
    StopB = 4,
    Monument = 5,
    BrokenBus = 6,
    StopD = 7,
    StopE = 8,
    Checkpost = 9,
    Accident = 10,
    StopG = 11,
    ConvoyStart = 12,
    StopSignals = 13,
    SpeedZone = 14,
}

/// <summary>What a briefing step does; the shot is the level's own intro camera.</summary>
public enum BriefingAction
{
    Pause,
    /// <summary>The level's intro camera on, the driving camera off.</summary>
    Shot,
    /// <summary>The driving camera on, then the intro camera off.</summary>
    Back,
    DrivingView,
    EndShot,
    Fade,
    /// <summary>The objective panel with the level's text, and its arrow if it has one.</summary>
    Objective,
    /// <summary>Shows the hidden stop, which then hands the view back itself.</summary>
    ShowHiddenStop,
    Rain,
    /// <summary>Starts the signal countdown at <see cref="BriefingStep.Seconds"/>.</summary>
    Countdown,
    SignalBarrier,
    SpeedLimitSign,
}

public readonly record struct BriefingStep(BriefingAction Action, double Seconds = 0)
{
    public static BriefingStep Wait(double seconds) => new(BriefingAction.Pause, seconds);
    public static BriefingStep CountdownFrom(double seconds) => new(BriefingAction.Countdown, seconds);
    public static implicit operator BriefingStep(BriefingAction action) => new(action);
}

/// <summary>
/// One career level as the briefing, the HUD and the menu see it: what it pays, the shot that opens it, the arrow
/// its objective lights (if any), the steps of its briefing and the objective texts.
/// </summary>
public sealed record LevelInfo(
    int Index,
    int Reward,
    IntroCamera? Shot,
    Arrow? ObjectiveArrow,
    IReadOnlyList<BriefingStep> Briefing,
    string? BriefingObjective,
    string? Recall = null)
{
    /// <summary>What the objective button shows again: the briefing's text unless the level words it otherwise.</summary>
    public string RecallObjective => Recall ?? BriefingObjective ?? "";

    /// <summary>1-based, as the player counts.</summary>
    public int Number => Index + 1;

    public bool IsLast => Index == LevelCatalog.Last;

    /// <summary>What the level does at its own moments.</summary>
    public LevelScript Script { get; init; } = LevelScript.Plain;

    public CountdownRule Countdown { get; init; } = CountdownRule.Idle;

    public HudExtras Hud { get; init; }

    /// <summary>The marks for silver and gold, as the autopilot's runs set them; levels.json may give its own.</summary>
    public LevelMarks Marks { get; init; } = LevelMarks.None;

    /// <summary>The mission zones the level carries, in playing order (repeats collapsed).</summary>
    public IReadOnlyList<string> Zones { get; init; } = [];

    /// <summary>Its first stop stays hidden until the briefing shows it.</summary>
    public bool HasHiddenStop => Briefing.Any(s => s.Action == ShowHiddenStop);
}

/// <summary>The fifteen career levels and the rules that single some of them out.</summary>
public static class LevelCatalog
{
    public const int Count = 15;
    public const int Last = Count - 1;
    public const int Reward = 350;

    // Levels with rules of their own, 0-based.
    public const int HiddenStop = 2;
    public const int Coins = 4;
    public const int BrakeFailure = 6;
    public const int Convoy = 12;
    public const int Signals = 13;
    public const int SpeedLimit = 14;

    public static readonly IReadOnlyList<LevelInfo> Levels =
    [
        new(0, Reward, IntroCamera.GasStation, Arrow.GasStation,
            [Shot, Wait(9), Back, Objective],
            "Drive the Bus to Nearest Gas Station, And Fill Gass")
        {
            Marks = new(59, 44, 0, 0),
            Zones = ["FuelStation"],
        },
        new(1, Reward, IntroCamera.StopA, Arrow.StopA,
            [Shot, Wait(9), Back, Wait(1), Objective],
            "Some Passangers are waiting for Bus at bus Stop, Drive bus and pick up the Passangers")
        {
            Marks = new(87, 65, 70, 92),
            Script = new FirstPickupScript(),
            Zones = ["PassangerPickUp", "Finish"],
        },
        // The stop itself shows what to do next, so the briefing shows no objective.
        new(2, Reward, IntroCamera.Depot, null,
            [Shot, Wait(7.5), ShowHiddenStop],
            null,
            "Drive The Bus and Drop The Passanger to other terminal")
        {
            Marks = new(37, 27, 80, 98),
            Script = new HiddenStopScript(),
            Zones = ["PassangerPickUp", "Finish"],
        },
        new(3, Reward, IntroCamera.StopB, Arrow.StopB,
            [Shot, Wait(5), Back, Wait(2), Objective],
            "Pick up Passangers from two Different Points.")
        {
            Marks = new(161, 121, 70, 91),
            Script = new TwoStopsScript(),
            Zones = ["PassangerPickUp", "PickPoint2", "Finish"],
        },
        new(4, Reward, IntroCamera.Monument, null,
            [Shot, Wait(8), Back, Objective],
            "Drive the Bus,Explore the City and Collect at least 30 Gold Coins to Complete this Level.",
            "Drive the Bus,Explore the City and Collect at least 30 Gold Coins to Complete this Level")
        {
            Marks = new(251, 190, 0, 0, GoldDamageFree: false),
            Hud = HudExtras.CoinCounter,
            Zones = ["Gold"],
        },
        new(5, Reward, IntroCamera.BrokenBus, Arrow.BrokenBus,
            [Shot, Wait(8), Back, Objective],
            "A Passanger Bus is stoped due to some technical issues, go pick up passanger and drop to the nearest Terminal.",
            "A Passanger Bus is stoped due to some technical issues, go pick up passanger and drop to the nearest Terminal")
        {
            Marks = new(160, 121, 60, 84),
            Script = new PickupAndGoScript(Arrow.BrokenBus, Arrow.BrokenBusGuide, Arrow.DepotGuide),
            Zones = ["PassangerPickUp", "Finish"],
        },
        // The brake failure opens on the driving camera and pays nothing.
        new(6, 0, null, Arrow.BrakeFailTerminal,
            [DrivingView, Fade, Wait(1), Objective],
            "Pick Up Passanger From terminal and Drop them to Bus Stand",
            "Brake has been Fail, steer the Bus untill it stoped")
        {
            Marks = new(188, 142, 65, 86),
            Script = new PickupAndGoScript(Arrow.BrakeFailTerminal, Arrow.BrakeFail),
            Zones = ["PassangerPickUp", "BrakeFail"],
        },
        new(7, Reward, IntroCamera.StopD, Arrow.StopD,
            [Shot, Wait(4), Fade, Back, Objective],
            "Drive safely and let the Camera Snap your Bus.",
            "Drive safely and let the Camera Snap your Bus")
        {
            Marks = new(205, 155, 45, 68),
            Script = new PickupThenObjectiveScript("Good job, Now drop them at Drop point and don't exceed the Speed limit.", Arrow.SpeedLimitTerminal),
            Zones = ["PassangerPickUp", "CameraSnap", "Finish"],
        },
        new(8, Reward, IntroCamera.StopE, Arrow.StopE,
            [Shot, Wait(5), Fade, Back, Objective],
            "Pick Up towerest and Visit them to 3 Historical Places of city.",
            "Pick Up towerest and Visit them to 3 Historical Places of city")
        {
            Marks = new(204, 154, 70, 92),
            Script = new PickupThenObjectiveScript("Weldone, Now Move toward First Historical Place.", Arrow.Monument),
            Zones = ["PassangerPickUp", "Trip"],
        },
        new(9, Reward, IntroCamera.Checkpost, Arrow.StopF,
            [Shot, Wait(7), Back, Objective],
            "This is a High Security Zone,Drive carefully through All the chekposts.",
            "This is a High Security Zone,Drive carefully through All the chekposts")
        {
            Marks = new(212, 161, 75, 97),
            Script = new PickupThenObjectiveScript("Good job,Now drop them to City Terminal", Arrow.CheckpostTerminal, Arrow.StopF),
            Zones = ["PassangerPickUp", "ChekPost", "Finish"],
        },
        new(10, Reward, IntroCamera.Accident, Arrow.Accident,
            [Shot, Wait(7), Back, Objective],
            "A Horriable Accident just happen with a Passanger Bus, go and Rescue them.")
        {
            Marks = new(163, 123, 60, 81),
            Script = new RescueScript(),
            Zones = ["PassangerPickUp", "Finish"],
        },
        new(11, Reward, IntroCamera.StopG, Arrow.StopG,
            [Shot, Wait(4), DrivingView, Rain, EndShot, Objective],
            "it is heavy Raining, Drive Safely and Pick up Passangers from different Bus Stops.")
        {
            Marks = new(245, 185, 80, 98),
            Script = new RainStopsScript(),
            Zones = ["PassangerPickUp", "PickPoint2", "Finish"],
        },
        new(12, Reward, IntroCamera.ConvoyStart, null,
            [Shot, Wait(4), Back, Objective],
            "Join the Protocol Squad")
        {
            Marks = new(91, 69, 0, 0),
            Script = new ConvoyScript(),
            Countdown = new(20, false, CountdownEnd.FailsLevel),
            Zones = ["Squad", "SquadFinish"],
        },
        new(13, Reward, IntroCamera.StopSignals, Arrow.StopSignals,
            [CountdownFrom(15), Shot, Wait(5), Back, Objective, SignalBarrier],
            "this is a Traffic signals Area, Do not cross the Road Untill signal will be Green")
        {
            Marks = new(71, 53, 0, 0),
            Countdown = new(15, true, CountdownEnd.Restarts),
            Hud = HudExtras.SignalSeconds,
            Zones = ["RedSignal"],
        },
        new(14, Reward, IntroCamera.SpeedZone, Arrow.StopSlowEnd,
            [Shot, Wait(4), EndShot, DrivingView, Objective, Wait(4), SpeedLimitSign],
            "This is a Lowest Speed Zone,drive Carefully and Don't exceed the Speed Limit to complete This level")
        {
            Marks = new(99, 74, 0, 0),
            Script = new SpeedLimitScript(),
            Zones = ["CameraSnap"],
        },
    ];

    /// <summary>The level at <paramref name="index"/>, pulled into range (a stored choice is clamped on read already).</summary>
    public static LevelInfo Get(int index) => Levels[Math.Clamp(index, 0, Last)];
}
