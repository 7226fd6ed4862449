using System.Globalization;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Autopilot;

/// <summary>Tapes a session into a <see cref="Replay"/>.</summary>
public sealed class ReplayRecorder : ISessionTape, IDisposable
{
    private readonly Engine _engine;
    private readonly PlayerHands? _hands;
    private readonly Snapshot _last = new();
    // A session starts with the window taken to have the focus, as the hosts and the player do.
    private bool _focus = true;

    public ReplayRecorder(Engine engine, int seed, IEnumerable<string> args, double frameTime, PlayerHands? hands)
    {
        _engine = engine;
        _hands = hands;
        Replay = new Replay { Seed = seed, FrameTime = frameTime };
        Replay.Args.AddRange(args);
        foreach (var (k, v) in engine.Prefs.Ints) Replay.Ints[k] = v;
        foreach (var (k, v) in engine.Prefs.Floats) Replay.Floats[k] = v;
        if (hands != null) hands.Acted += OnActed;
        engine.FrameEnding += OnFrameEnding;
    }

    public Replay Replay { get; }

    public bool ReplacesDevices => false;

    private void OnActed(HandAction a) =>
        Replay.Events.Add((a.Frame, a.IsClick ? $"click {a.Path}" : $"hold {a.Path} {(a.Held ? 1 : 0)}"));

    private void OnFrameEnding()
    {
        Replay.Frames = _engine.Clock.FrameCount;
        var pose = Replay.BusPose(_engine.Scenes.ActiveScene);
        if (pose != "none") Replay.Pose = pose;
    }

    public double FrameTime(long frame, double measured)
    {
        // Kept to what the tape holds exactly, so the replay runs the very same frames.
        var kept = (double)(float)measured;
        if (kept != Replay.FrameTime) Replay.Events.Add((frame, $"dt {kept.ToString("R", CultureInfo.InvariantCulture)}"));
        return kept;
    }

    public void Input(long frame, InputState input)
    {
        foreach (var change in _last.Changes(input)) Replay.Events.Add((frame, change));
    }

    public bool Focus(long frame, bool focused)
    {
        if (_focus != focused) Replay.Events.Add((frame, $"focus {(focused ? 1 : 0)}"));
        _focus = focused;
        return focused;
    }

    /// <summary>Notes how the session ended and writes the tape.</summary>
    public void Finish(string path, IEnumerable<string> results)
    {
        Replay.Results.AddRange(results);
        Replay.Save(path);
    }

    public void Dispose()
    {
        if (_hands != null) _hands.Acted -= OnActed;
        _engine.FrameEnding -= OnFrameEnding;
    }
}
