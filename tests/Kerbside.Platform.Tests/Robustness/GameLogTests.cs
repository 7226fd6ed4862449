using Kerbside.Platform.App;
namespace Kerbside.Platform.Tests.Robustness;

/// <summary>The log file and lines written from more than one thread.</summary>
public class GameLogTests
{
    [Fact]
    public void LinesGoPlainToTheLogFileInTheDataDirectory()
    {
        using var dir = new TempDir();
        using (var log = new GameLog(dir.Path, echoToConsole: false))
        {
            log.Line("Closed app open ad");
            log.Line("Failed to load the ad. (reason: no fill)");
        }
        using (var again = new GameLog(dir.Path, echoToConsole: false)) again.Line("X");
        Assert.Equal(["Closed app open ad", "Failed to load the ad. (reason: no fill)", "X"], File.ReadAllLines(dir.File(GameLog.FileName)));
    }

    [Fact]
    public void LinesFromPreparationThreadsAreAllKept()
    {
        using var dir = new TempDir();
        using var log = new GameLog(dir.Path, echoToConsole: false);
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 500; i++) log.Line($"thread {t} line {i}");
        });
        Assert.Equal(4000, log.Lines.Distinct().Count());
        log.Dispose();
        Assert.Equal(4000, File.ReadAllLines(dir.File(GameLog.FileName)).Length);
    }
}
