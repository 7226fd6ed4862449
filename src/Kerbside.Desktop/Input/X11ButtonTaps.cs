using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Counts mouse button presses as the X server reports them, one by one. raylib only keeps whether a button is
/// down at the end of each frame's event poll, so a click whose press and release fall between two polls is lost;
/// a second connection listening to raw button events sees both. Without X11 or its input extension this stays
/// empty and the game reads the mouse as before.
/// </summary>
public sealed unsafe class X11ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;

    private nint _display;
    private readonly int _opcode;
    private readonly int[] _presses = new int[8];

    private X11ButtonTaps(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the display named by DISPLAY, or null where there is none.</summary>
    public static X11ButtonTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = X.XOpenDisplay(null);
            if (display == 0) return null;
            int opcode, ev, err;
            if (X.XQueryExtension(display, "XInputExtension", &opcode, &ev, &err) == 0 || !SelectRawButtons(display))
            {
                X.XCloseDisplay(display);
                return null;
            }
            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool SelectRawButtons(nint display)
    {
        int major = 2, minor = 2;
        if (Xi.XIQueryVersion(display, &major, &minor) != 0) return false;
        var bits = stackalloc byte[4];
        bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 4, Mask = bits };
        if (Xi.XISelectEvents(display, X.XDefaultRootWindow(display), &mask, 1) != 0) return false;
        X.XFlush(display);
        return true;
    }

    /// <summary>Reads what arrived since the last call; then <see cref="Presses"/> tells how often each button went down.</summary>
    public void Poll()
    {
        Array.Clear(_presses);
        if (_display == 0) return;
        var ev = stackalloc byte[192];
        while (X.XPending(_display) > 0)
        {
            X.XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Head.Type != GenericEvent || cookie->Head.Extension != _opcode) continue;
            if (X.XGetEventData(_display, cookie) == 0) continue;
            if (cookie->Head.EvType == XiRawButtonPress)
            {
                var detail = ((XIRawEventHead*)cookie->Data)->Detail;
                if (detail is >= 1 and <= 7) _presses[detail]++;
            }
            X.XFreeEventData(_display, cookie);
        }
    }

    /// <summary>X's button number: 1 left, 2 middle, 3 right.</summary>
    public int Presses(int xButton) => xButton is >= 0 and < 8 ? _presses[xButton] : 0;

    public void Dispose()
    {
        if (_display != 0) X.XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    // What every generic (extension) event starts with.
    [StructLayout(LayoutKind.Sequential)]
    private struct GenericHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public GenericHead Head;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public GenericHead Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern nint XOpenDisplay(string? name);
        [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] public static extern int XQueryExtension(nint display, string name, int* opcode, int* ev, int* err);
        [DllImport(Lib)] public static extern nuint XDefaultRootWindow(nint display);
        [DllImport(Lib)] public static extern int XFlush(nint display);
        [DllImport(Lib)] public static extern int XPending(nint display);
        [DllImport(Lib)] public static extern int XNextEvent(nint display, byte* ev);
        [DllImport(Lib)] public static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    }

    private static class Xi
    {
        private const string Lib = "libXi.so.6";
        [DllImport(Lib)] public static extern int XIQueryVersion(nint display, int* major, int* minor);
        [DllImport(Lib)] public static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
    }
}
