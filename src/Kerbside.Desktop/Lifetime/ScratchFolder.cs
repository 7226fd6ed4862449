using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Lifetime;

/// <summary>
/// A folder that only this run made and only this run uses: raylib's own F12 screenshot lands in the working
/// directory, so the window runs from here and the files are dropped. It lives in the data folder, never in the
/// shared temp directory, is made fresh under a new name and is removed when the game closes.
/// </summary>
public sealed partial class ScratchFolder : IDisposable
{
    /// <summary>Inside the data folder; every run makes its own folder below it.</summary>
    public const string ParentName = "scratch";

    /// <summary>Written into every folder this class makes: only a folder holding it is ever cleared as a leftover.</summary>
    public const string MarkerName = ".kerbside-scratch";

    private const string MarkerText = "A folder of one run of Kerbside, removed when that run ends.\n";

    private ScratchFolder(string path)
    {
        Path = path;
        // An exit that skips the window's own clean-up (a fault on another thread) still takes the folder.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string Path { get; }

    /// <summary>
    /// Makes a new folder. With <paramref name="clearLeftovers"/> (this run holds the data folder) the folders of
    /// runs that were killed before they could clean up are removed first. Falls back to a private folder of the
    /// system's making when the data folder cannot hold one; null when neither can be made.
    /// </summary>
    public static ScratchFolder? Create(string dataDir, bool clearLeftovers)
    {
        var parent = System.IO.Path.Combine(dataDir, ParentName);
        try
        {
            Directory.CreateDirectory(parent);
            // A link there would lead the clearing below into someone else's folder: the data folder is not used.
            if (new DirectoryInfo(parent).LinkTarget != null) throw new IOException($"{parent} is a link");
            if (clearLeftovers)
                foreach (var old in Directory.EnumerateDirectories(parent))
                    if (IsLeftover(old)) TryDelete(old);
            for (var attempt = 0; attempt < 8; attempt++)
            {
                var path = System.IO.Path.Combine(parent, "run-" + Guid.NewGuid().ToString("N")[..12]);
                if (!MakeNew(path)) continue;
                File.WriteAllText(System.IO.Path.Combine(path, MarkerName), MarkerText);
                return new ScratchFolder(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder: the system's own private temp folder below.
        }
        try
        {
            // Made with a random name and owner-only access, and never one that was there before.
            return new ScratchFolder(Directory.CreateTempSubdirectory("kerbside-").FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Deletes what raylib wrote here. A folder that has gone meanwhile is no fault.</summary>
    public void Empty()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(Path))
                if (System.IO.Path.GetFileName(f) != MarkerName) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Gone, or a file still being written: the next frame tries again.
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        TryDelete(Path);
    }

    private void OnProcessExit(object? sender, EventArgs e) => TryDelete(Path);

    /// <summary>A folder a killed run of ours left: its name as we make them, a real folder, and our marker inside.</summary>
    internal static bool IsLeftover(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        if (name.Length != 16 || !name.StartsWith("run-", StringComparison.Ordinal) || !name[4..].All(char.IsAsciiHexDigitLower)) return false;
        try
        {
            if (new DirectoryInfo(path).LinkTarget != null) return false;
            var marker = new FileInfo(System.IO.Path.Combine(path, MarkerName));
            return marker.Exists && marker.LinkTarget == null && marker.Length == MarkerText.Length && File.ReadAllText(marker.FullName) == MarkerText;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Links inside are removed as links: the runtime never follows them into their targets.
    private static void TryDelete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    // mkdir fails when the name is taken, which Directory.CreateDirectory would quietly accept.
    private static bool MakeNew(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path) || File.Exists(path)) return false;
            Directory.CreateDirectory(path);
            return true;
        }
        if (MakeDirectory(path, 0b111_000_000) == 0) return true;
        if (Marshal.GetLastPInvokeError() == EExist) return false;
        throw new IOException($"Cannot make the folder {path} (error {Marshal.GetLastPInvokeError()}).");
    }

    private const int EExist = 17;

    [LibraryImport("libc", EntryPoint = "mkdir", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeDirectory(string path, uint mode);
}
