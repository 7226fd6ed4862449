/*
 * Exercises the game log in a temporary directory: what reaches the file, what stays in memory,
 * how the file rolls over and what happens with several writing threads. Each test disposes the
 * log before it reads the file, then strips the stamps to compare plain text.
 */
using System.Text.RegularExpressions;
using Kerbside.Platform.App;
namespace Kerbside.Platform.Tests.Robustness;

/// <summary>The log file and lines written from more than one thread.</summary>
public class GameLogTests
{
    // The file puts a UTC timestamp and a level before the plain line.
    private static readonly Regex Stamped = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO |WARN |ERROR) (.*)$");

    /// <summary>
    /// Fails on any line without a proper stamp, so lines that ran into each other are caught here
    /// as well.
    /// </summary>
    private static string[] PlainLines(string file) =>
        File.ReadAllLines(file).Select(l =>
        {
            var m = Stamped.Match(l);
            Assert.True(m.Success, $"not a stamped line: {l}");
            return m.Groups[2].Value;
        }).ToArray();

    [Fact]
    public void LinesGoToTheLogFileInTheDataDirectoryStampedAndPlainElsewhere()
    {
        using var dir = new TempDir();
        using (var log = new GameLog(dir.Path, echoToConsole: false))
        {
            log.Line("Closed app open ad");
            log.Line("Failed to load the ad. (reason: no fill)");
        }
        // Opening the log again in the same directory adds to the file; the earlier lines must
        // still come first.
        using (var again = new GameLog(dir.Path, echoToConsole: false)) again.Line("X");
        Assert.Equal(["Closed app open ad", "Failed to load the ad. (reason: no fill)", "X"], PlainLines(dir.File(GameLog.FileName)));
    }

    [Fact]
    public void LibraryLinesGoToTheFileOnly()
    {
        using var dir = new TempDir();
        using (var log = new GameLog(dir.Path, echoToConsole: false))
        {
            log.FileOnly("WARN", "raylib: no audio device");
            log.Line("Game line");
            Assert.Equal(["Game line"], log.Lines);
        }
        var file = File.ReadAllLines(dir.File(GameLog.FileName));
        // Levels are padded to five characters, so WARN and INFO are followed by two spaces.
        Assert.Contains(" WARN  raylib: no audio device", file[0]);
        Assert.Contains(" INFO  Game line", file[1]);
    }

    [Fact]
    public void TheFileIsCappedKeepingOnePreviousFile()
    {
        using var dir = new TempDir();
        // An old log already over the cap is moved aside at start; the one before it is dropped.
        File.WriteAllText(dir.File(GameLog.PreviousFileName), "oldest\n");
        File.WriteAllText(dir.File(GameLog.FileName), new string('o', 5000) + "\n");
        using (var log = new GameLog(dir.Path, echoToConsole: false, maxFileBytes: 4096))
        {
            for (var i = 0; i < 400; i++) log.Line($"line {i}");
            // The cap applies to the file only; the list in memory keeps all 400 lines.
            Assert.Equal(400, log.Lines.Count);
        }
        var current = new FileInfo(dir.File(GameLog.FileName));
        var previous = new FileInfo(dir.File(GameLog.PreviousFileName));
        // A file is rolled after the line that takes it past the cap, so it may exceed 4096 by up
        // to one line; 200 bytes leave room for that. At about 40 bytes a line, 400 lines roll the
        // file several times.
        Assert.InRange(current.Length, 1, 4096 + 200);
        Assert.InRange(previous.Length, 4096, 4096 + 200);
        Assert.DoesNotContain("oldest", File.ReadAllText(previous.FullName));
        Assert.Equal("line 399", PlainLines(current.FullName)[^1]);
        // Nothing between the two files is lost: the previous file ends where the current one begins.
        var last = int.Parse(PlainLines(previous.FullName)[^1]["line ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"line {last + 1}", PlainLines(current.FullName)[0]);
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
        // Eight threads write 500 lines each and no two texts are alike, so 4000 distinct lines
        // mean none was lost or doubled.
        Assert.Equal(4000, log.Lines.Distinct().Count());
        // The file is complete only after this call. The using statement disposes the log again at
        // the end, so a second Dispose has to be harmless.
        log.Dispose();
        Assert.Equal(4000, PlainLines(dir.File(GameLog.FileName)).Length);
    }
}
