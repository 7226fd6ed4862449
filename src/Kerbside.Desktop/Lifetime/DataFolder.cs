using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;

namespace Kerbside.Desktop.Lifetime;

/// <summary>
/// The data folder as a run takes it: where it is, the lock against a second copy, and the game's own files there
/// made safe to open. The game only ever writes to files of its own names in it, and never through a link: a
/// link where one of them should be is removed and said, never followed out of the folder.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private DataFolderLock? _lock;

    private DataFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>This run holds the folder's lock.</summary>
    public bool Held => _lock?.Held == true;

    // Files the game opens for writing in place; prefs.json is written beside and renamed, which never follows a link.
    private static readonly string[] OpenedInPlace = [GameLog.FileName, GameLog.PreviousFileName, DataFolderLock.FileName];

    /// <summary>The folder: the option, else $XDG_DATA_HOME/kerbside, else ~/.local/share/kerbside.</summary>
    public static DataFolder? Resolve(string? option, Func<string, string?> environment, out string? error)
    {
        error = null;
        if (option != null && string.IsNullOrWhiteSpace(option))
        {
            // A blank option is a slip, not a wish for the real profile.
            error = "--data-dir is blank; give a folder, or leave the option out to use the usual one.";
            return null;
        }
        if (option != null) return new DataFolder(System.IO.Path.GetFullPath(option));
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return new DataFolder(System.IO.Path.Combine(xdg, "kerbside"));
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataFolder(System.IO.Path.Combine(home, ".local", "share", "kerbside"));
    }

    /// <summary>
    /// Readies the folder for a run: the game's own files that would be opened in place are made plain files again
    /// (a link or a special file there is removed; each is said on <paramref name="notes"/>), then the lock is taken
    /// when <paramref name="takeLock"/>. Null when the run may go on; else the one line why it may not.
    /// </summary>
    public string? Take(bool takeLock, TextWriter notes)
    {
        foreach (var name in OpenedInPlace) MakePlain(System.IO.Path.Combine(Path, name), notes);
        if (!takeLock) return null;
        _lock = DataFolderLock.Take(Path);
        if (_lock.TakenByAnother)
            return $"another copy of the game is using the data folder {Path}; close it first, or give this one its own --data-dir.";
        return _lock.Problem;
    }

    private static void MakePlain(string path, TextWriter notes)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists && info.LinkTarget == null) return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        // A folder is left alone: opening it fails with its own message, and the lock refuses it.
        if (info.Attributes.HasFlag(FileAttributes.Directory) && info.LinkTarget == null) return;
        var what = info.LinkTarget is { } target ? $"a link to {target}" : IsPlainFile(path) ? null : "not a plain file";
        if (what == null) return;
        try
        {
            File.Delete(path);
            notes.WriteLine($"kerbside: {path} was {what}; it was removed, and the game keeps its own file there.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            notes.WriteLine($"kerbside: {path} is {what} and cannot be removed ({ex.Message}); remove it.");
        }
    }

    private static bool IsPlainFile(string path)
    {
        try
        {
            return BoundedFile.IsRegular(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Why a file may not be written where <paramref name="path"/> leads (a replay over the saved game, the log or
    /// the lock), or null when it may. Links are followed, so a link to prefs.json is refused as well.
    /// </summary>
    public string? RefuseAsOutput(string path)
    {
        var target = Canonical(path);
        var folder = Canonical(Path);
        var parent = System.IO.Path.GetDirectoryName(target);
        var name = System.IO.Path.GetFileName(target);
        var own = string.Equals(parent, folder, StringComparison.Ordinal) && IsOwnName(name);
        var inScratch = target.StartsWith(System.IO.Path.Combine(folder, ScratchFolder.ParentName) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return own || inScratch || target == folder ? $"{path} is one of the game's own files in {Path}; record the replay somewhere else." : null;
    }

    private static bool IsOwnName(string name) =>
        name is PreferencesStore.FileName or GameLog.FileName or GameLog.PreviousFileName or DataFolderLock.FileName or ScratchFolder.ParentName
        || name.StartsWith(PreferencesStore.FileName + ".", StringComparison.Ordinal);

    /// <summary>The full path with every link on the way followed, as far as the path exists.</summary>
    internal static string Canonical(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        for (var hops = 0; hops < 40; hops++)
        {
            var changed = false;
            var root = System.IO.Path.GetPathRoot(full)!;
            var parts = full[root.Length..].Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var sofar = root;
            for (var i = 0; i < parts.Length; i++)
            {
                var next = System.IO.Path.Combine(sofar, parts[i]);
                string? link = null;
                try
                {
                    link = new FileInfo(next).LinkTarget;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
                if (link != null)
                {
                    var rest = string.Join(System.IO.Path.DirectorySeparatorChar, parts[(i + 1)..]);
                    full = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.Combine(sofar, link), rest));
                    changed = true;
                    break;
                }
                sofar = next;
            }
            if (!changed) return full.TrimEnd(System.IO.Path.DirectorySeparatorChar) is { Length: > 0 } t ? t : full;
        }
        return full;
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
