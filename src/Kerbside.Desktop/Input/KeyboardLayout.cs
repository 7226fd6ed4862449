using System.Runtime.InteropServices;
using Kerbside.Platform.Input;

namespace Kerbside.Desktop.Input;

/// <summary>
/// What the player's keyboard layout prints on each key position. Bindings are positions (the key where W sits on
/// a US keyboard); the X server's keyboard extension names every position and gives the layout's symbol for it, so
/// an AZERTY player reads Z on the key a QWERTY player reads W on. Without X11 the positions keep their own names.
/// </summary>
public sealed class KeyboardLayout
{
    /// <summary>The positions that carry a printed character, by the keyboard extension's name for each.</summary>
    public static readonly (Key Key, string Position)[] Positions =
    [
        (Key.Grave, "TLDE"), (Key.D1, "AE01"), (Key.D2, "AE02"), (Key.D3, "AE03"), (Key.D4, "AE04"), (Key.D5, "AE05"),
        (Key.D6, "AE06"), (Key.D7, "AE07"), (Key.D8, "AE08"), (Key.D9, "AE09"), (Key.D0, "AE10"), (Key.Minus, "AE11"),
        (Key.Equal, "AE12"),
        (Key.Q, "AD01"), (Key.W, "AD02"), (Key.E, "AD03"), (Key.R, "AD04"), (Key.T, "AD05"), (Key.Y, "AD06"), (Key.U, "AD07"),
        (Key.I, "AD08"), (Key.O, "AD09"), (Key.P, "AD10"), (Key.LeftBracket, "AD11"), (Key.RightBracket, "AD12"),
        (Key.A, "AC01"), (Key.S, "AC02"), (Key.D, "AC03"), (Key.F, "AC04"), (Key.G, "AC05"), (Key.H, "AC06"), (Key.J, "AC07"),
        (Key.K, "AC08"), (Key.L, "AC09"), (Key.Semicolon, "AC10"), (Key.Apostrophe, "AC11"), (Key.Backslash, "BKSL"),
        (Key.Z, "AB01"), (Key.X, "AB02"), (Key.C, "AB03"), (Key.V, "AB04"), (Key.B, "AB05"), (Key.N, "AB06"), (Key.M, "AB07"),
        (Key.Comma, "AB08"), (Key.Period, "AB09"), (Key.Slash, "AB10"),
    ];

    private readonly Dictionary<Key, string> _labels;

    public KeyboardLayout(Dictionary<Key, string> labels) => _labels = labels;

    /// <summary>The layout's label for a position, or null where it gives none (the binding's own name is used).</summary>
    public string? Label(Key key) => _labels.TryGetValue(key, out var label) ? label : null;

    /// <summary>
    /// A symbol's label as printed on a key cap: the character, upper case. Latin-1 symbols are their own code
    /// points and newer ones carry theirs above 0x1000000; dead keys, control keys and the rest give none.
    /// </summary>
    public static string? LabelOf(ulong keysym)
    {
        int code;
        if (keysym is >= 0x21 and <= 0x7e or >= 0xa1 and <= 0xff) code = (int)keysym;
        else if (keysym is >= 0x1000021 and <= 0x110ffff) code = (int)(keysym - 0x1000000);
        else return null;
        if (code is >= 0xd800 and <= 0xdfff) return null;
        return char.ConvertFromUtf32(code).ToUpperInvariant();
    }

    /// <summary>Labels from the labels a lookup gives by position name (the X server's, or a test's).</summary>
    public static KeyboardLayout From(Func<string, ulong?> keysymAt)
    {
        var labels = new Dictionary<Key, string>();
        foreach (var (key, position) in Positions)
            if (keysymAt(position) is { } keysym && LabelOf(keysym) is { } label) labels[key] = label;
        return new KeyboardLayout(labels);
    }

    /// <summary>The layout of the display named by DISPLAY, in its current group, or null where there is none.</summary>
    public static KeyboardLayout? TryRead()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = X.XOpenDisplay(null);
            if (display == 0) return null;
            try
            {
                return ReadFrom(display);
            }
            finally
            {
                X.XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const uint UseCoreKeyboard = 0x100;
    private const uint KeyNamesMask = 1 << 9;

    // Offsets in the keyboard description and its names, as the 64-bit X library lays them out.
    private const int MinKeyCodeOffset = 12;
    private const int MaxKeyCodeOffset = 13;
    private const int NamesOffset = 48;
    private const int KeyNamesOffset = 57 * 8;

    private static unsafe KeyboardLayout? ReadFrom(nint display)
    {
        if (IntPtr.Size != 8) return null;
        var desc = X.XkbGetMap(display, 0, UseCoreKeyboard);
        if (desc == 0) return null;
        try
        {
            if (X.XkbGetNames(display, KeyNamesMask, desc) != 0) return null;
            var names = *(nint*)(desc + NamesOffset);
            if (names == 0) return null;
            var keys = *(byte**)(names + KeyNamesOffset);
            if (keys == null) return null;
            int min = *(byte*)(desc + MinKeyCodeOffset), max = *(byte*)(desc + MaxKeyCodeOffset);
            var byName = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var code = min; code <= max; code++)
            {
                var name = Marshal.PtrToStringAnsi((nint)(keys + code * 4), 4).TrimEnd('\0');
                if (name.Length > 0) byName.TryAdd(name, code);
            }
            var state = stackalloc byte[32];
            var group = X.XkbGetState(display, UseCoreKeyboard, state) == 0 ? state[0] : 0;
            return From(position => byName.TryGetValue(position, out var code) ? X.XkbKeycodeToKeysym(display, (byte)code, group, 0) : null);
        }
        finally
        {
            X.XkbFreeKeyboard(desc, 0, 1);
        }
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern nint XOpenDisplay(string? name);
        [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] public static extern nint XkbGetMap(nint display, uint which, uint deviceSpec);
        [DllImport(Lib)] public static extern int XkbGetNames(nint display, uint which, nint desc);
        [DllImport(Lib)] public static extern void XkbFreeKeyboard(nint desc, uint which, int freeAll);
        [DllImport(Lib)] public static extern unsafe int XkbGetState(nint display, uint deviceSpec, byte* state);
        [DllImport(Lib)] public static extern ulong XkbKeycodeToKeysym(nint display, byte keycode, int group, int level);
    }
}
