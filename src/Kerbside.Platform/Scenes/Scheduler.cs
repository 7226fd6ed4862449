using System.Collections;
using System.Reflection;
using Kerbside.Platform.App;
using Kerbside.Platform.Time;

namespace Kerbside.Platform.Scenes;

/// <summary>A running sequence. Stopping it is final.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitInstruction? Wait;
    internal double WaitBegin;
    internal long StartFrame;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Sequences and delayed calls. Every wait ends in a frame after the one it began in; a game-time wait of d seconds
/// ends in the first such frame in which the game time elapsed since it began is at least d.
/// </summary>
public sealed class Scheduler
{
    // Game time is a sum of float frame steps; this keeps 18 frames of 1/60 s from falling short of 0.3 s.
    private const double Tolerance = 1e-6;

    private readonly Clock _clock;
    private readonly ErrorSink _errors;
    private readonly List<Sequence> _running = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _dueBuffer = new();

    internal Scheduler(Clock clock, ErrorSink errors)
    {
        _clock = clock;
        _errors = errors;
    }

    public int RunningCount => _running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var seq = new Sequence(owner) { StartFrame = _clock.FrameCount };
        seq.Stack.Push(routine);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            // A sequence cannot run on an inactive object.
            seq.IsRunning = false;
            return seq;
        }
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsRunning = false;
    }

    internal void CallLater(Behaviour owner, MethodInfo method, double seconds) =>
        _calls.Add(new DelayedCall(owner, method, _clock.GameTime + seconds, _clock.FrameCount));

    internal void CancelCalls(Behaviour owner, string? name)
    {
        _calls.RemoveAll(c => c.Owner == owner && (name == null || c.Method.Name == name));
    }

    public bool IsCallPending(Behaviour owner, string name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.Method.Name == name) return true;
        return false;
    }

    /// <summary>Resumes the sequences whose waits have ended and runs the delayed calls that are due.</summary>
    internal void Resume()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (!seq.IsRunning) continue;
            bool done;
            try
            {
                done = IsDone(seq);
            }
            catch (Exception ex)
            {
                // A wait condition that throws ends its sequence, like a fault in a step.
                seq.IsRunning = false;
                _errors.Report($"wait of {seq.Owner.GetType().Name} on '{seq.Owner.SceneObject.Path}'", ex);
                continue;
            }
            if (done) Advance(seq);
        }
        _running.RemoveAll(static s => !s.IsRunning);

        if (_calls.Count == 0) return;
        _dueBuffer.Clear();
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.ScheduledFrame < _clock.FrameCount && _clock.GameTime - c.Due >= -Tolerance) _dueBuffer.Add(c);
        }
        if (_dueBuffer.Count == 0) return;
        _calls.RemoveAll(c => _dueBuffer.Contains(c));
        // Calls that fall due in one frame run in the order of their due times, ties in scheduling order.
        for (var i = 1; i < _dueBuffer.Count; i++)
        {
            var item = _dueBuffer[i];
            var j = i - 1;
            while (j >= 0 && _dueBuffer[j].Due > item.Due)
            {
                _dueBuffer[j + 1] = _dueBuffer[j];
                j--;
            }
            _dueBuffer[j + 1] = item;
        }
        foreach (var c in _dueBuffer)
        {
            if (c.Owner.SceneObject.IsDestroyed) continue;
            try
            {
                c.Method.Invoke(c.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                _errors.Report($"{c.Owner.GetType().Name}.{c.Method.Name}", ex.InnerException ?? ex);
            }
        }
        // Kept, the calls just run would hold their owners' scene alive after it was left, until the next call.
        _dueBuffer.Clear();
    }

    private bool IsDone(Sequence seq)
    {
        if (seq.StartFrame >= _clock.FrameCount) return false;
        return seq.Wait switch
        {
            null or WaitFrame => true,
            WaitSeconds w => _clock.GameTime - seq.WaitBegin + Tolerance >= w.Seconds,
            WaitSecondsOr o => o.Early() || _clock.GameTime - seq.WaitBegin + Tolerance >= o.Seconds,
            WaitRealSeconds r => _clock.RealTime - seq.WaitBegin + Tolerance >= r.Seconds,
            WaitUntil u => u.Condition(),
            _ => true,
        };
    }

    private void Advance(Sequence seq)
    {
        while (seq.IsRunning && seq.Stack.Count > 0)
        {
            var top = seq.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // A fault ends this sequence only, as a missing scene object would.
                seq.IsRunning = false;
                _errors.Report($"sequence of {seq.Owner.GetType().Name} on '{seq.Owner.SceneObject.Path}'", ex);
                return;
            }
            if (!seq.IsRunning) return;
            if (!moved)
            {
                seq.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    seq.Stack.Push(nested);
                    continue;
                case WaitInstruction wait:
                    seq.Wait = wait;
                    break;
                default:
                    seq.Wait = null;
                    break;
            }
            seq.StartFrame = _clock.FrameCount;
            seq.WaitBegin = seq.Wait is WaitRealSeconds ? _clock.RealTime : _clock.GameTime;
            return;
        }
        seq.IsRunning = false;
    }

    internal void Clear(Func<Behaviour, bool> belongs)
    {
        foreach (var s in _running)
            if (belongs(s.Owner)) s.IsRunning = false;
        _running.RemoveAll(static s => !s.IsRunning);
        _calls.RemoveAll(c => belongs(c.Owner));
    }

    private sealed record DelayedCall(Behaviour Owner, MethodInfo Method, double Due, long ScheduledFrame);
}
