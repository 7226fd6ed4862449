using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Autopilot;

/// <summary>
/// Each level's best run, one file a level in <c>best-runs/</c> of the data folder beside the saved game (in memory
/// only when the saved game is). A new run is kept only when it is faster; the file is written beside and renamed
/// over the old one, so a kill mid-write leaves the old best. A file that cannot be read, is not a best run of its
/// level or was driven under another driving model is set aside with one line, as a broken saved game is.
/// </summary>
public sealed class BestRunStore
{
    public const string FolderName = "best-runs";

    /// <summary>
    /// The longest drive kept: half an hour, far past any level's own pace (the autopilot's slowest takes minutes)
    /// and the size of the pose track with it: at most one line of 80 bytes a physics step, 7 MB.
    /// </summary>
    public const long MaxSteps = 30 * 60 * 50;

    /// <summary>
    /// A best-run file beyond this is not one: the longest drive's pose track and a player's input at 60 frames a
    /// second (sticks moving all the time) fit under it, and it is read whole at a level's start.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly ConditionalWeakTable<Engine, BestRunStore> Stores = new();

    private readonly GameLog _log;
    private readonly Dictionary<int, BestRun?> _known = [];

    public BestRunStore(GameLog log, string? folder)
    {
        _log = log;
        Folder = folder;
    }

    /// <summary>Where the files go; null keeps the runs in memory.</summary>
    public string? Folder { get; }

    /// <summary>The engine's store: beside its saved game, or in memory when the saved game is.</summary>
    public static BestRunStore For(Engine engine) => Stores.GetValue(engine, e =>
        new BestRunStore(e.Log, e.Prefs.FilePath is { } prefs ? Path.Combine(Path.GetDirectoryName(prefs)!, FolderName) : null));

    public string? PathOf(int level) =>
        Folder == null ? null : Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"level-{level + 1:00}.replay"));

    /// <summary>The level's best run, or null when there is none yet (or the file was set aside).</summary>
    public BestRun? Load(int level)
    {
        if (_known.TryGetValue(level, out var known)) return known;
        var run = Read(level);
        _known[level] = run;
        return run;
    }

    private BestRun? Read(int level)
    {
        if (PathOf(level) is not { } path || !File.Exists(path)) return null;
        var replay = Replay.Load(path, MaxFileBytes, out var error);
        var run = replay == null ? null : BestRun.From(replay, level, out error);
        if (run != null) return run;
        SetAside(path, level, error!);
        return null;
    }

    private void SetAside(string path, int level, string why)
    {
        var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string kept;
        try
        {
            File.Move(path, aside, overwrite: true);
            kept = $"it was kept as {Path.GetFileName(aside)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            kept = "it could not be moved aside";
        }
        why = why.TrimEnd('.');
        _log.Line($"Best run of level {level + 1} could not be used ({why}); {kept}, and the next completion keeps a new one.");
    }

    /// <summary>Keeps the run when its level has none or only a slower one; false when it was not kept.</summary>
    public bool Offer(BestRun run)
    {
        var level = run.Level;
        if (Load(level) is { } best && best.Steps <= run.Steps) return false;
        var text = run.Replay.ToText();
        if (Encoding.UTF8.GetByteCount(text) > MaxFileBytes)
        {
            _log.Line($"The run of level {level + 1} is too large to keep as a best run.");
            return false;
        }
        _known[level] = run;
        if (PathOf(level) is { } path) Write(path, text);
        _log.GameLine(string.Create(CultureInfo.InvariantCulture, $"Best run of level {level + 1}: {run.Seconds:F2} s"));
        return true;
    }

    // Written beside and renamed over: the old best stays whole until the new one is.
    private void Write(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            if (new DirectoryInfo(Folder!).LinkTarget is { } target)
                throw new IOException($"{Folder} is a link to {target}; the game writes only into a folder of its own");
            Directory.CreateDirectory(Folder!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.UTF8.GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Line($"Could not keep the best run {path}: {ex.Message.TrimEnd('.')}. It is kept for this session only.");
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left for the next write to replace.
            }
        }
    }
}
