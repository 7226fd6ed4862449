using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbside.Platform.App;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Keeps raylib's and ALSA's own messages off the terminal: raylib's warnings and errors, and ALSA's complaints
/// when there is no sound card, go to the log file only. The game says in its own words what matters to the player
/// (no sound card, no display).
/// </summary>
public static unsafe class NativeLog
{
    // Enough to see what went wrong; a broken setup can repeat itself every frame.
    private const int MaxLines = 200;
    private static GameLog? _log;
    private static int _lines;

    public static void Install(GameLog log)
    {
        _log = log;
        _lines = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The message is formatted with the C library's vsnprintf, which is found by that name on Linux only.
        if (!OperatingSystem.IsLinux()) return;
        Raylib.SetTraceLogCallback(&OnRaylib);
        SilenceAlsa();
    }

    public static void Uninstall()
    {
        if (OperatingSystem.IsLinux()) Raylib.SetTraceLogCallback(null);
        _log = null;
    }

    private static void Write(string level, string line)
    {
        if (_log == null || Interlocked.Increment(ref _lines) > MaxLines) return;
        _log.FileOnly(level, line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        var buffer = stackalloc byte[512];
        var n = Libc.vsnprintf(buffer, 512, (byte*)text, args);
        var message = n < 0 ? Marshal.PtrToStringUTF8((nint)text) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, 511));
        Write(level >= (int)TraceLogLevel.Error ? "ERROR" : "WARN", $"raylib: {message}");
    }

    // ALSA's handler is variadic; the fixed arguments are enough to say where the complaint came from.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(byte* file, int line, byte* function, int error, byte* format)
    {
        var where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
        var what = Marshal.PtrToStringUTF8((nint)format) ?? "";
        Write("WARN", $"ALSA: {where}: {what.Trim()} (error {error})");
    }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&OnAlsa);
    }

    private static class Libc
    {
        [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
        public static extern int vsnprintf(byte* buffer, nuint size, byte* format, sbyte* args);
    }
}
