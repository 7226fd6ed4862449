using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Lifetime;

/// <summary>
/// Opens the X display once before raylib is asked for a window: raylib crashes instead of failing when the
/// display named by DISPLAY cannot be reached, so the game finds out first and says so.
/// </summary>
public static class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Why no window can open here, or null when the display answered and offers OpenGL 3.3.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool>? canOpen = null, Func<string, string?>? glLacks = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window is made through X11; a Wayland session serves it through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); use --headless to run without a window"
                : "only WAYLAND_DISPLAY is set, and the window needs an X display (DISPLAY, as XWayland provides); use --headless to run without a window";
        }
        // raylib ends in a segmentation fault when the window's OpenGL cannot be made: find out first, on the same
        // connection (a busy server may refuse a second one, and the answer would be lost).
        var (opens, lacks) = canOpen == null && glLacks == null
            ? Probe(display)
            : ((canOpen ?? TryOpen)(display), glLacks?.Invoke(display));
        if (!opens) return $"the display '{display}' (DISPLAY) cannot be opened; use --headless to run without a window";
        return lacks != null
            ? $"the display '{display}' {lacks}, and the game needs OpenGL 3.3; use --headless to run without a window"
            : null;
    }

    /// <summary>True when an X server answers on the display; false also when the X11 library is missing.</summary>
    public static bool TryOpen(string display) => Probe(display, askOpenGl: false).Opens;

    private static (bool Opens, string? Lacks) Probe(string display, bool askOpenGl = true)
    {
        // Xlib is not safe to call from two threads at once unless told so; one probe at a time.
        lock (Gate) return Open(display, askOpenGl);
    }

    private static readonly Lock Gate = new();

    private static unsafe (bool, string?) Open(string display, bool askOpenGl)
    {
        // Left loaded: the window opens through the same library a moment later.
        if (!NativeLibrary.TryLoad(X11Library, out var lib)) return (false, null);
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) return (false, null);
        if (!NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return (false, null);
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero) return (false, null);
            var lacks = askOpenGl ? OpenGlCheck.Lacks(connection) : null;
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return (true, lacks);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
