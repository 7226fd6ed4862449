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

    // ALSA reports through a variadic handler. On x86-64 the first variadic argument comes in a register and the
    // rest on the stack, so taking six more pointer-sized parameters picks up every argument its messages use
    // (unused ones read the caller's stack harmlessly); they are handed to vsnprintf through a va_list of our own.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(byte* file, int line, byte* function, int error, byte* format, nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        var where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
        string what;
        if (RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            var args = stackalloc nint[] { a0, a1, a2, a3, a4, a5 };
            what = FormatWithStackArguments(format, args);
        }
        else what = Marshal.PtrToStringUTF8((nint)format) ?? "";
        var message = $"ALSA: {where}: {what.Trim()}" + (error != 0 ? $" (error {error})" : "");
        lock (AlsaGate)
        {
            if (_alsaGathering)
            {
                _alsaFirst ??= message;
                _alsaCount++;
                return;
            }
        }
        Write("WARN", message);
    }

    // The System V x86-64 va_list: with every register marked used, vsnprintf takes each argument in turn from
    // the overflow area, which here is our array.
    [StructLayout(LayoutKind.Sequential)]
    private struct VaList
    {
        public uint GpOffset;
        public uint FpOffset;
        public nint OverflowArgArea;
        public nint RegSaveArea;
    }

    private static string FormatWithStackArguments(byte* format, nint* args)
    {
        var list = new VaList { GpOffset = 6 * 8, FpOffset = 6 * 8 + 8 * 16, OverflowArgArea = (nint)args };
        var buffer = stackalloc byte[512];
        var n = Libc.vsnprintf(buffer, 512, format, (sbyte*)&list);
        return n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, 511));
    }

    private static readonly Lock AlsaGate = new();
    private static bool _alsaGathering;
    private static string? _alsaFirst;
    private static int _alsaCount;

    /// <summary>
    /// Opening the sound device without a sound card makes ALSA complain dozens of times, all about the same missing
    /// card: while the returned scope lasts its messages are counted, and ending it logs the first with the count.
    /// </summary>
    public static IDisposable GatherAlsaMessages()
    {
        lock (AlsaGate)
        {
            _alsaGathering = true;
            _alsaFirst = null;
            _alsaCount = 0;
        }
        return new AlsaGathering();
    }

    private sealed class AlsaGathering : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            string? first;
            int count;
            lock (AlsaGate)
            {
                _alsaGathering = false;
                first = _alsaFirst;
                count = _alsaCount;
            }
            if (first != null) Write("WARN", count > 1 ? $"{first} (and {count - 1} more ALSA messages)" : first);
        }
    }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, nint, nint, nint, nint, nint, nint, void>, int>)set)(&OnAlsa);
    }

    private static class Libc
    {
        [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
        public static extern int vsnprintf(byte* buffer, nuint size, byte* format, sbyte* args);
    }
}
