namespace Kerbside.Desktop.Lifetime;

/// <summary>
/// One game per data folder: the running copy holds an exclusive lock on a file there, and a second copy sees it
/// taken. The lock is the operating system's, so it goes with the process however that ends: a copy that was
/// killed leaves the file behind but never the lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kerbside.lock";

    // The error a second open meets while another holds the file (EWOULDBLOCK, and Windows' sharing violation).
    private const int Locked = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private FileStream? _file;

    private DataFolderLock(FileStream? file, bool takenByAnother, string? problem = null)
    {
        _file = file;
        TakenByAnother = takenByAnother;
        Problem = problem;
    }

    /// <summary>This run holds the folder: nothing else of the game writes there meanwhile.</summary>
    public bool Held => _file != null;

    /// <summary>Another copy of the game holds the folder.</summary>
    public bool TakenByAnother { get; }

    /// <summary>Why the folder cannot be locked at all, so a second copy could not be kept out; null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the lock. A folder that cannot be written gives neither held nor taken: the game goes on, and its
    /// saves say for themselves that they fail.
    /// </summary>
    public static DataFolderLock Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        // A folder there cannot be locked, and a run that went on anyway would let a second copy in unseen.
        if (Directory.Exists(path))
            return new DataFolderLock(null, false, $"the data folder {dataDir} cannot be locked against a second copy: {FileName} there is a folder, not a file; remove it and start again.");
        try
        {
            Directory.CreateDirectory(dataDir);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false);
        }
        catch (IOException ex) when (ex.HResult is Locked or SharingViolation)
        {
            return new DataFolderLock(null, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Read-only: the lock can still be taken on a file that is there already.
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), false);
            }
            catch (IOException again) when (again.HResult is Locked or SharingViolation)
            {
                return new DataFolderLock(null, true);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null, false);
            }
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
