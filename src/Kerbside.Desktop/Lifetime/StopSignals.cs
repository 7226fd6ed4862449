using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Lifetime;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to stop instead of ending it on the spot: the frame loop sees
/// <see cref="Requested"/> and leaves the way closing the window does, so the preferences are saved, the scratch
/// folder goes and the exit status is 0.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _signal;

    private StopSignals()
    {
    }

    /// <summary>Starts listening; on systems without these signals nothing is registered.</summary>
    public static StopSignals Listen()
    {
        var stop = new StopSignals();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                stop._registrations.Add(PosixSignalRegistration.Create(signal, context => stop.OnSignal(context, name)));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        return stop;
    }

    /// <summary>A stop was asked for: the loop should end after this frame.</summary>
    public bool Requested => _signal != null;

    /// <summary>The signal that asked, for the log.</summary>
    public string? Signal => _signal;

    /// <summary>The line to log when the loop ends on a signal.</summary>
    public string? StopLine => _signal is { } s ? $"{s} received: saving and closing." : null;

    private void OnSignal(PosixSignalContext context, string name)
    {
        // A second signal while the first is still being handled ends the game the usual way, in case the loop is stuck.
        if (_signal != null) return;
        _signal = name;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
