/*
 * Checks the app services reached through a host's engine, and the random range helper, against
 * tables of inputs and results. The address tests swap the launcher for a delegate, so no browser
 * starts and the program and arguments can be examined. A refusal has to show in three places: a
 * false result, no launcher call and one log line.
 */
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
namespace Kerbside.Platform.Tests.EngineContract;

/// <summary>Opening web addresses safely, and the other app services.</summary>
public class AppServicesTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://example.com/a b; rm -rf ~", true)] // harmless: one argument, no shell
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/\n--new-window", false)]
    [InlineData("--help", false)]
    public void OpenUrlPassesOnlyWebAddressesAsOneArgument(string url, bool opened)
    {
        using var host = Kit.Host();
        var calls = new List<(string Program, List<string> Args)>();
        host.Engine.App.Launcher = (program, args) =>
        {
            // Copies the arguments into a list, so the record stands apart from the sequence that
            // was passed in.
            calls.Add((program, args.ToList()));
            return true;
        };

        Assert.Equal(opened, host.Engine.App.OpenUrl(url));
        if (opened)
        {
            var (program, args) = Assert.Single(calls);
            // The address must arrive exactly as written, upper case, spaces and semicolon
            // included. An "https" start alone is not enough: the case with a line break inside is
            // refused.
            Assert.Equal([url], args);
            if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", program);
            Assert.Empty(host.Log.Lines);
        }
        else
        {
            Assert.Empty(calls);
            Assert.Equal([$"Refused to open '{url}': only http and https addresses are opened."], host.Log.Lines);
        }
    }

    [Theory]
    [InlineData("https://kerbside.example/privacy", true)]
    [InlineData("https://EXAMPLE.COM/", true)]
    [InlineData("https://www.example.org/a", true)]
    [InlineData("http://shop.test/", true)]
    [InlineData("http://localhost:8080/", true)]
    [InlineData("https://nothing.invalid./", true)]
    [InlineData("https://kerbside-game.net/", false)]
    [InlineData("https://example.community/", false)]
    [InlineData("https://myexample.com/", false)]
    [InlineData("https://testing.net/", false)]
    [InlineData("not an address", false)]
    public void PlaceholderAddressesAreTheNamesKeptForExamples(string url, bool placeholder) =>
        Assert.Equal(placeholder, AppServices.IsPlaceholderAddress(url));

    [Fact]
    public void OpenUrlSaysSoWhenNoBrowserStarts()
    {
        using var host = Kit.Host();
        host.Engine.App.Launcher = (_, _) => false;
        Assert.False(host.Engine.App.OpenUrl("https://example.com/"));
        Assert.Equal(["Could not open https://example.com/ in a browser."], host.Log.Lines);
    }

    /// <summary>
    /// Levels run from 0 to 2, and a value outside is moved to the nearer end: -1 reads back as 0
    /// and 7 as 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void QualityLevelStaysInItsRange(int set, int expected)
    {
        using var host = Kit.Host();
        host.Engine.App.QualityLevel = set;
        Assert.Equal(expected, host.Engine.App.QualityLevel);
    }

    [Theory]
    [InlineData(0, 10, 0, 9)]
    [InlineData(5, 6, 5, 5)]
    [InlineData(3, 3, 3, 3)] // an empty range gives its start
    public void RandomRangeExcludesItsEnd(int min, int max, int lowest, int highest)
    {
        var random = new GameRandom(42);
        // The fixed seed makes the draws repeatable, and 2000 of them are plenty to meet both ends
        // of a ten-value range. For 0 to 10 the lowest seen must be 0 and the highest 9.
        var seen = Enumerable.Range(0, 2000).Select(_ => random.Range(min, max)).ToList();
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
    }
}
