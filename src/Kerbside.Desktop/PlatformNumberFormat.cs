using System.Globalization;
using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// The program runs without the system's ICU, so the runtime knows no cultures. The C library's locale still says
/// which decimal and group separators the player's platform uses, and numbers shown in the player's format (the
/// loading percentage) follow it, as they did with ICU.
/// </summary>
public static unsafe class PlatformNumberFormat
{
    private const int LcNumericMask = 1 << 1;
    private const int RadixChar = 0x10000;
    private const int ThousandsSeparator = 0x10001;

    /// <summary>The current culture: invariant apart from the separators of the C locale named ("" reads LC_ALL, LC_NUMERIC, LANG).</summary>
    public static CultureInfo FromLocale(string locale)
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        if (!OperatingSystem.IsLinux()) return culture;
        var name = System.Text.Encoding.UTF8.GetBytes(locale + "\0");
        nint handle;
        fixed (byte* n = name) handle = Libc.newlocale(LcNumericMask, n, 0);
        if (handle == 0) return culture;
        try
        {
            var radix = Marshal.PtrToStringUTF8(Libc.nl_langinfo_l(RadixChar, handle));
            var group = Marshal.PtrToStringUTF8(Libc.nl_langinfo_l(ThousandsSeparator, handle));
            if (!string.IsNullOrEmpty(radix))
            {
                culture.NumberFormat.NumberDecimalSeparator = radix;
                culture.NumberFormat.PercentDecimalSeparator = radix;
                culture.NumberFormat.CurrencyDecimalSeparator = radix;
            }
            // A group separator equal to the decimal one would make numbers unreadable; keep the invariant one then.
            if (!string.IsNullOrEmpty(group) && group != culture.NumberFormat.NumberDecimalSeparator)
            {
                culture.NumberFormat.NumberGroupSeparator = group;
                culture.NumberFormat.PercentGroupSeparator = group;
                culture.NumberFormat.CurrencyGroupSeparator = group;
            }
        }
        finally
        {
            Libc.freelocale(handle);
        }
        return culture;
    }

    /// <summary>Makes the platform's separators the current culture's, on this thread and every new one.</summary>
    public static void Apply()
    {
        if (!CultureInfo.InvariantCulture.Equals(CultureInfo.CurrentCulture)) return;
        var culture = FromLocale("");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.CurrentCulture = culture;
    }

    private static class Libc
    {
        [DllImport("libc")]
        public static extern nint newlocale(int mask, byte* locale, nint baseLocale);

        [DllImport("libc")]
        public static extern nint nl_langinfo_l(int item, nint locale);

        [DllImport("libc")]
        public static extern void freelocale(nint locale);
    }
}
