/*
 * Checks that a culture built from a C library locale name formats numbers with that locale's own
 * separators. The tests get a culture from PlatformNumberFormat.FromLocale and pass it through
 * Percent, which makes it current just long enough to format 0.45. The German test first compiles
 * a locale into a temporary folder and points LOCPATH there.
 */
using System.Runtime.InteropServices;
using Kerbside.Desktop.Tests.Packaging;
using Kerbside.Game.Frontend;

namespace Kerbside.Desktop.Tests.Launch;

public class PlatformNumberFormatTests
{
    [Fact]
    public void The_C_locale_and_an_unknown_one_give_a_point()
    {
        Assert.Equal("45.0%", Percent(PlatformNumberFormat.FromLocale("C")));
        Assert.Equal("45.0%", Percent(PlatformNumberFormat.FromLocale("xx_NOWHERE.UTF-8")));
    }

    // The C library reads compiled locales from LOCPATH: compile German into a folder of the test's own.
    [ToolFact("localedef", RequiredFile = "/usr/share/i18n/locales/de_DE")]
    public void A_german_locale_gives_a_comma_without_any_culture_data_of_the_runtime()
    {
        var dir = ProgramRunner.TempDir();
        var made = Tools.Run("localedef", "-i", "de_DE", "-f", "UTF-8", Path.Combine(dir, "de_DE.UTF-8"));
        // The compiled file is what the test needs, so its presence is checked, with the tool's
        // error text as the message.
        Assert.True(File.Exists(Path.Combine(dir, "de_DE.UTF-8", "LC_NUMERIC")), made.Error);
        var before = Environment.GetEnvironmentVariable("LOCPATH");
        // On Unix, Environment.SetEnvironmentVariable changes only the runtime's own copy, which
        // the C library does not see.
        setenv("LOCPATH", dir, 1);
        try
        {
            var culture = PlatformNumberFormat.FromLocale("de_DE.UTF-8");
            Assert.Equal("45,0%", Percent(culture));
            Assert.Equal("1.234,5", 1234.5.ToString("N1", culture));
        }
        finally
        {
            if (before == null) unsetenv("LOCPATH");
            else setenv("LOCPATH", before, 1);
        }
    }

    /// <summary>
    /// SceneLoading.Percent takes no culture, so the current one is swapped and put back even if
    /// formatting throws.
    /// </summary>
    private static string Percent(System.Globalization.CultureInfo culture)
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
            return SceneLoading.Percent(0.45f);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = was;
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
