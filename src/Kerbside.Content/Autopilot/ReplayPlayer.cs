using System.Globalization;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Autopilot;

/// <summary>Plays a <see cref="Replay"/> back into an engine, frame by frame.</summary>
public sealed class ReplayPlayer : ISessionTape, IDisposable
{
    private readonly Engine _engine;
    private readonly Replay _replay;
    private readonly PlayerHands _hands;
    private readonly Dictionary<long, List<string>> _byFrame = [];
    private bool _focus = true;

    public ReplayPlayer(Engine engine, Replay replay)
    {
        _engine = engine;
        _replay = replay;
        _hands = new PlayerHands(engine);
        foreach (var (frame, what) in replay.Events)
        {
            if (!_byFrame.TryGetValue(frame, out var list)) _byFrame[frame] = list = [];
            list.Add(what);
        }
        engine.FrameEnding += OnFrameEnding;
        LastPose = "none";
    }

    public bool ReplacesDevices => true;

    /// <summary>Taped clicks and holds that found no live control to act on: a sign the replay went its own way.</summary>
    public int Missed { get; private set; }

    /// <summary>The bus pose last seen, as the recorder notes it.</summary>
    public string LastPose { get; private set; }

    /// <summary>Every taped frame has run.</summary>
    public bool Done => _engine.Clock.FrameCount >= _replay.Frames;

    /// <summary>Sets the saved game the session started from.</summary>
    public static void RestorePrefs(Engine engine, Replay replay)
    {
        foreach (var (k, v) in replay.Ints) engine.Prefs.SetInt(k, v);
        foreach (var (k, v) in replay.Floats) engine.Prefs.SetFloat(k, v);
    }

    private IEnumerable<string> At(long frame) => _byFrame.TryGetValue(frame, out var list) ? list : [];

    public double FrameTime(long frame, double measured)
    {
        foreach (var e in At(frame))
            if (e.StartsWith("dt ", StringComparison.Ordinal) && double.TryParse(e[3..], NumberStyles.Float, CultureInfo.InvariantCulture, out var dt)) return dt;
        return _replay.FrameTime;
    }

    public void Input(long frame, InputState input)
    {
        foreach (var e in At(frame)) Snapshot.Apply(e, input);
    }

    public bool Focus(long frame, bool focused)
    {
        foreach (var e in At(frame))
            if (e.StartsWith("focus ", StringComparison.Ordinal)) _focus = e[6..] == "1";
        return _focus;
    }

    private void OnFrameEnding()
    {
        foreach (var e in At(_engine.Clock.FrameCount))
        {
            var done = true;
            if (e.StartsWith("click ", StringComparison.Ordinal)) done = _hands.Replay(new HandAction(0, true, e[6..], false));
            else if (e.StartsWith("hold ", StringComparison.Ordinal) && e.Length > 7)
                done = _hands.Replay(new HandAction(0, false, e[5..^2], e[^1] == '1'));
            if (!done) Missed++;
        }
        var pose = Replay.BusPose(_engine.Scenes.ActiveScene);
        if (pose != "none") LastPose = pose;
    }

    /// <summary>What differs between the taped end of the session and the replayed one, or null when they match.</summary>
    public string? Compare(IReadOnlyList<string> results)
    {
        var missed = Missed > 0 ? $" ({Missed} taped clicks and holds found no control to act on)" : "";
        if (!results.SequenceEqual(_replay.Results))
            return $"the session ended '{string.Join("; ", results)}' instead of '{string.Join("; ", _replay.Results)}'{missed}";
        if (LastPose != _replay.Pose) return $"the bus ended at {LastPose} instead of {_replay.Pose}{missed}";
        return null;
    }

    public void Dispose() => _engine.FrameEnding -= OnFrameEnding;
}
