namespace Kerbside.Platform.App;

/// <summary>Plain lines, no level or prefix, to standard output and to kerbside.log in the data directory.</summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "kerbside.log";

    private readonly List<string> _lines = new();
    // Scene preparation runs on a worker thread and may report bad data while the main thread logs too.
    private readonly Lock _gate = new();
    private readonly int _keep;
    private StreamWriter? _file;

    public GameLog(string? dataDirectory, bool echoToConsole, int keepLines = 100_000)
    {
        EchoToConsole = echoToConsole;
        _keep = keepLines;
        if (dataDirectory == null) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var stream = new FileStream(System.IO.Path.Combine(dataDirectory, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Line($"Cannot write the log file in {dataDirectory}: {ex.Message}");
        }
    }

    public bool EchoToConsole { get; set; }

    /// <summary>False once the file is closed or could not be opened: lines then only reach the console.</summary>
    public bool WritesFile
    {
        get
        {
            lock (_gate) return _file != null;
        }
    }

    /// <summary>The lines written so far (the most recent ones when there are very many).</summary>
    public IReadOnlyList<string> Lines => _lines;

    public event Action<string>? LineWritten;

    public void Line(string line)
    {
        lock (_gate)
        {
            if (_lines.Count >= _keep) _lines.RemoveRange(0, _keep / 2);
            _lines.Add(line);
            if (EchoToConsole) Console.Out.WriteLine(line);
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                _file = null;
            }
        }
        LineWritten?.Invoke(line);
    }

    public bool Contains(string line)
    {
        lock (_gate) return _lines.Contains(line);
    }

    public int Count(string line)
    {
        lock (_gate)
        {
            var n = 0;
            foreach (var l in _lines)
                if (l == line) n++;
            return n;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
