using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Desktop.Lifetime;

/// <summary>
/// The last net under the whole program: an exception nothing else caught (frame loop, scene build, shutdown, a
/// worker thread) is written with its stack to the log, said in one line on stderr, the preferences are saved,
/// and the program ends with status 70.
/// </summary>
public sealed class CrashGuard
{
    /// <summary>The status of an unexpected fault (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    private readonly string _dataDir;
    private readonly TextWriter? _stderr;
    private readonly Lock _gate = new();
    private Engine? _engine;
    private bool _reported;

    public CrashGuard(string dataDir, TextWriter? stderr = null)
    {
        _dataDir = dataDir;
        _stderr = stderr;
    }

    /// <summary>The game once it exists: a crash logs and saves through it.</summary>
    public void Watch(Engine engine) => _engine = engine;

    /// <summary>Runs the program's body, turning an escaped exception into a report and status 70.</summary>
    public int Run(Func<int> body)
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        try
        {
            return body();
        }
        catch (Exception ex)
        {
            Report(ex);
            return ExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }
    }

    // A worker thread's fault would end the process without a word; report it and end it ourselves.
    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception ex) return;
        Report(ex);
        Environment.Exit(ExitCode);
    }

    public void Report(Exception ex)
    {
        lock (_gate)
        {
            if (_reported) return;
            _reported = true;
        }
        var logPath = Path.Combine(_dataDir, GameLog.FileName);
        var text = $"Unexpected error: {ex}";
        try
        {
            if (_engine is { Log.WritesFile: true } engine) engine.Log.Line(text);
            else File.AppendAllText(logPath, text + Environment.NewLine);
        }
        catch (Exception logFault) when (logFault is IOException or UnauthorizedAccessException)
        {
            logPath = "";
        }
        try
        {
            _engine?.Prefs.Save();
        }
        catch (Exception saveFault) when (saveFault is InvalidOperationException)
        {
            // The store was being changed on the thread that failed; what was saved before stands.
        }
        var where = logPath.Length > 0 ? $" (details in {logPath})" : "";
        (_stderr ?? Console.Error).WriteLine($"kerbside: unexpected error: {ex.GetType().Name}: {FirstLine(ex.Message)}{where}");
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }
}
