namespace Kerbside.Platform.App;

/// <summary>
/// Plain lines, no level or prefix, to standard output and to kerbside.log in the data directory. The file adds a
/// UTC timestamp and a level in front of each line, so a report can be read against the clock; the lines the game
/// and the tests read stay plain. The file is capped: past the cap it becomes kerbside.log.1 (one previous file
/// kept) and a new one starts.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "kerbside.log";
    public const string PreviousFileName = FileName + ".1";
    public const long DefaultMaxFileBytes = 2 * 1024 * 1024;

    private readonly List<string> _lines = new();
    // Scene preparation runs on a worker thread and may report bad data while the main thread logs too.
    private readonly Lock _gate = new();
    private readonly int _keep;
    private readonly long _maxFileBytes;
    private readonly string? _path;
    private StreamWriter? _file;
    private long _fileBytes;

    public GameLog(string? dataDirectory, bool echoToConsole, int keepLines = 100_000, long maxFileBytes = DefaultMaxFileBytes)
    {
        EchoToConsole = echoToConsole;
        _keep = keepLines;
        _maxFileBytes = Math.Max(1024, maxFileBytes);
        if (dataDirectory == null) return;
        _path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            OpenFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Line($"Cannot write the log file in {dataDirectory}: {ex.Message}");
        }
    }

    private void OpenFile()
    {
        var info = new FileInfo(_path!);
        if (info.Exists && info.Length >= _maxFileBytes) File.Move(_path!, _path + ".1", overwrite: true);
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    public bool EchoToConsole { get; set; }

    /// <summary>Whether the game's own lines (<see cref="GameLine"/>) reach the console too; off, they go to the file only.</summary>
    public bool EchoGameLines { get; set; }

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

    /// <summary>A line for the player's terminal and the file: problems, start-up and closing figures.</summary>
    public void Line(string line) => Write(line, EchoToConsole);

    /// <summary>A line the game's behaviours write as they play ("UnlockedLevels1"): the file's, the terminal's only when asked for.</summary>
    public void GameLine(string line) => Write(line, EchoToConsole && EchoGameLines);

    private void Write(string line, bool echo)
    {
        lock (_gate)
        {
            if (_lines.Count >= _keep) _lines.RemoveRange(0, _keep / 2);
            _lines.Add(line);
            if (echo) Console.Out.WriteLine(line);
            ToFile("INFO", line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>A line for the file alone: what libraries report, kept out of the terminal and the game's lines.</summary>
    public void FileOnly(string level, string line)
    {
        lock (_gate) ToFile(level, line);
    }

    private void ToFile(string level, string line)
    {
        if (_file == null) return;
        var stamped = $"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture)} {level,-5} {line}";
        try
        {
            if (_fileBytes >= _maxFileBytes)
            {
                _file.Dispose();
                _file = null;
                OpenFile();
            }
            _file!.WriteLine(stamped);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
        }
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
