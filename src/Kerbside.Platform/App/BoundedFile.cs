using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kerbside.Platform.App;

/// <summary>
/// Reads a file the game keeps or ships, but only a plain file and only up to a size: a pipe would hold the start
/// forever, and a device like /dev/zero never ends. Either is refused with an <see cref="IOException"/> whose
/// message says why, so the callers' usual handling gives its one line and the fallback.
/// </summary>
public static class BoundedFile
{
    /// <summary>The cap for a data file or the saved game: far above any real one, far below what would hurt.</summary>
    public const long DataCap = 4 * 1024 * 1024;

    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        // As File.ReadAllText: UTF-8 unless a byte-order mark says otherwise.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var handle = OpenWithoutWaiting(path);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // Pipes, sockets and terminals cannot seek; a regular file always can.
        if (!stream.CanSeek) throw new IOException($"{path} is not a regular file (a pipe or a device)");
        var size = stream.Length;
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            var n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length));
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            // A device such as /dev/zero seeks like a file but reads on past the size it gives.
            if (buffer.Length > size) throw new IOException($"{path} is not a regular file (a device)");
            if (buffer.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes / 1024} KB, more than such a file can hold");
        }
        return buffer.ToArray();
    }

    /// <summary>True when the path is a regular file (a link to one counts); false for a pipe, device or socket.</summary>
    public static bool IsRegular(string path)
    {
        if (Directory.Exists(path)) return false;
        using var handle = OpenWithoutWaiting(path);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return stream.CanSeek && (stream.Length > 0 || stream.Read(new byte[1], 0, 1) == 0);
    }

    private static SafeFileHandle OpenWithoutWaiting(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Opening a pipe for reading waits for a writer; without waiting it opens at once and is then refused.
        var fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        var errno = Marshal.GetLastPInvokeError();
        throw errno switch
        {
            NoEntry => new FileNotFoundException($"{path} does not exist", path),
            AccessDenied => new UnauthorizedAccessException($"{path} cannot be read (access denied)"),
            _ => new IOException($"{path} cannot be opened (error {errno})"),
        };
    }

    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int NoEntry = 2, AccessDenied = 13;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
