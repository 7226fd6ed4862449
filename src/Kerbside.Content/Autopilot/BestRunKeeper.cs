using System.Globalization;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;

namespace Kerbside.Content.Autopilot;

/// <summary>
/// Tapes the level being played as a replay of its own, from the scene's first frame, with the bus's pose after
/// every physics step of the drive; when the level is completed the run is offered to the level's best runs.
/// The drive's clock starts at the first physics step in which the bus can be driven (the driving controls show):
/// the ghost of a best run starts from there too, however long the player read the objective.
/// </summary>
public sealed class BestRunKeeper : Behaviour, IPlaySessionPart
{
    /// <summary>The frame in which a level started from the command line (<c>--level N</c>) runs its first frame.</summary>
    public const long FirstFrameOfDirectStart = 2;

    /// <summary>Room made at the start for a drive of this many seconds, so taping it allocates nothing frame by
    /// frame; a longer one grows its lists as usual.</summary>
    private const int ReservedSeconds = 240;

    private readonly Snapshot _devices = new();
    // A frame's length other than the tape's own comes nearly every frame on a real clock: kept as a number, and
    // written as the replay's "dt" line only when the run is offered.
    private readonly List<(long Frame, string? What, double Length)> _events = new(ReservedSeconds * 60);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private long _firstFrame;
    // The game time a replay of this tape reaches, added up as its clock will add it: the end line it prints
    // then matches to the last digit.
    private double _replayClock;
    private double _replayStart = double.NaN;
    private bool _tooLong;

    public PlaySession Session { get; set; } = null!;

    /// <summary>True from the first physics step in which the bus could be driven.</summary>
    public bool Driving { get; private set; }

    /// <summary>Physics steps since the drive started.</summary>
    public long Step { get; private set; }

    /// <summary>The level was completed (the drive's clock stopped).</summary>
    public bool Finished { get; private set; }

    /// <summary>This drive's poses so far.</summary>
    public PoseTrack Track { get; } = new(ReservedSeconds * 50);

    /// <summary>Offered to the level's best runs at the completion: whether it was kept.</summary>
    public bool? Kept { get; private set; }

    protected override void OnStart()
    {
        _firstFrame = Time.FrameCount;
        foreach (var (k, v) in Prefs.Ints) _ints[k] = v;
        foreach (var (k, v) in Prefs.Floats) _floats[k] = v;
        // The physics steps keep the phase they had against the frames: a replay that starts the level from the
        // command line runs a first frame of just that much time before the level's.
        var carried = Time.PhysicsDebt - (Time.RealDeltaTime == (float)(1.0 / 60) ? 1.0 / 60 : Time.DeltaTime);
        carried = Math.Max(0, carried);
        _events.Add((1, null, carried));
        _replayClock = carried;
        HandWatch.Add(Engine, OnActed);
    }

    protected override void OnDestroyed() => HandWatch.Remove(Engine, OnActed);

    private long TapeFrame(long frame) => frame - _firstFrame + FirstFrameOfDirectStart;

    private void OnActed(HandAction a)
    {
        if (Finished || _tooLong) return;
        _events.Add((TapeFrame(a.Frame), a.IsClick ? $"click {a.Path}" : $"hold {a.Path} {(a.Held ? 1 : 0)}", 0));
    }

    protected override void OnPhysicsStep()
    {
        if (Finished) return;
        if (!Driving && Session.Controller.Controls.ActiveInHierarchy) Driving = true;
        if (!Driving) return;
        NotePose();
        Step++;
        if (Step > BestRunStore.MaxSteps) _tooLong = true;
    }

    protected override void OnFrame()
    {
        if (Finished || _tooLong) return;
        var frame = TapeFrame(Time.FrameCount);
        // A frame of another length than the tape's own is noted as the existing replays do.
        var length = 1.0 / 60;
        if (Time.RealDeltaTime != (float)length)
        {
            length = Time.RealDeltaTime;
            _events.Add((frame, null, length));
        }
        // Time runs at a scale of 1 or stands still.
        if (Time.DeltaTime > 0) _replayClock += Math.Min(length, Clock.MaxFrameTime);
        if (double.IsNaN(_replayStart)) _replayStart = _replayClock;
        // Indexed: a foreach over a read-only list boxes its enumerator every frame.
        var changes = _devices.Changes(Input);
        for (var i = 0; i < changes.Count; i++) _events.Add((frame, changes[i], 0));
    }

    protected override void OnLateFrame()
    {
        if (Finished) return;
        if (Driving) NotePose();
        if (Session.Controller.LevelCompletePanel.ActiveInHierarchy) Finish();
    }

    // The pose the simulation holds: the one drawn may be blended between two steps.
    private void NotePose()
    {
        if (_tooLong || Session.Bus?.GetComponent<RigidBody>() is not { IsSimulated: true } body) return;
        var (position, rotation) = body.SimulatedPose;
        Track.Note(Step, position, rotation);
    }

    private void Finish()
    {
        Finished = true;
        if (_tooLong || !Driving || Track.Count == 0) return;
        // The completion takes the bus out of the simulation: the track ends at this step with the last pose it had.
        var (position, rotation) = Track.At(Step);
        Track.Note(Step, position, rotation, always: true);
        Kept = BestRunStore.For(Engine).Offer(new BestRun(TapedReplay(), Track));
    }

    /// <summary>The level as a replay that starts it from the command line, as the player's run went.</summary>
    private Replay TapedReplay()
    {
        var game = Session.Controller;
        var level = _ints.GetValueOrDefault(PrefKeys.SelectedLevel.Key);
        var replay = new Replay { Seed = (Engine as GameEngine)?.Options.RandomSeed ?? 0 };
        var ci = CultureInfo.InvariantCulture;
        replay.Args.AddRange(["--level", (level + 1).ToString(ci), "--bus", (game.SelectedBusIndex + 1).ToString(ci)]);
        foreach (var (k, v) in _ints) replay.Ints[k] = v;
        foreach (var (k, v) in _floats) replay.Floats[k] = v;
        foreach (var (frame, what, length) in _events) replay.Events.Add((frame, what ?? "dt " + length.ToString("R", ci)));
        replay.Frames = TapeFrame(Time.FrameCount);
        // As a replay's observer notes the level's end, so playing it back says whether it ends the same.
        replay.Results.Add(new LevelOutcome(level, LevelOutcome.Completed, _replayClock - _replayStart, Prefs.Get(PrefKeys.Coins), Session.Result).ToString());
        replay.Pose = Replay.BusPose(SceneObject.Scene);
        return replay;
    }
}
