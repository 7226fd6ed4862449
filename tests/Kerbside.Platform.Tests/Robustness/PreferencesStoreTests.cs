/*
 * Tests the preferences store against a real directory, through a host or directly, and reads the
 * JSON file back to see what was written. A restart is played by disposing one host and opening
 * another on the same directory. Values are set in memory first and reach the file through the
 * host's own saving while it steps, through an explicit Save, or when the host is disposed. The
 * failure tests damage the file or block the path, then check that play goes on and that the log
 * gets one line per problem, not one per attempt.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Robustness;

/// <summary>The preferences store on disk: restarts, kills, damaged files and writes that fail.</summary>
public class PreferencesStoreTests
{
    /// <summary>
    /// Calling this twice with one directory stands for two runs of the game, provided the first
    /// host is disposed before the second opens.
    /// </summary>
    private static HeadlessHost HostIn(TempDir dir) =>
        new(new EngineOptions { DataDirectory = dir.Path, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });

    /// <summary>
    /// The parser throws on a file that is cut short, so a successful read also shows that the file
    /// is whole.
    /// </summary>
    private static JsonElement ReadFile(string path) => JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;

    [Fact]
    public void ValuesSurviveARestartAndMissingKeysReadZero()
    {
        using var dir = new TempDir();
        using (var first = HostIn(dir))
        {
            // Nothing calls Save here: disposing the host at the end of the block has to write the
            // values.
            first.Prefs.SetInt("Coins", 350);
            first.Prefs.SetInt("SelectedLevel", 14);
            first.Prefs.SetFloat("Music", 0.5f);
            first.Prefs.SetFloat("Sfx", 0.1f);
            first.Prefs.SetInt("Neg", -7);
        }
        using var second = HostIn(dir);
        Assert.Equal(350, second.Prefs.GetInt("Coins"));
        Assert.Equal(14, second.Prefs.GetInt("SelectedLevel"));
        Assert.Equal(-7, second.Prefs.GetInt("Neg"));
        Assert.Equal(0.5f, second.Prefs.GetFloat("Music"));
        Assert.Equal(0.1f, second.Prefs.GetFloat("Sfx"));
        Assert.Equal(0, second.Prefs.GetInt("UnlockedLevels"));
        Assert.Equal(0f, second.Prefs.GetFloat("First"));
        // Integers and floats are separate maps.
        Assert.Equal(0f, second.Prefs.GetFloat("Coins"));
        Assert.Equal(0, second.Prefs.GetInt("Music"));
        // A normal restart, including reads of keys that were never set, must not log anything.
        Assert.Empty(second.Log.Lines);
    }

    [Fact]
    public void AChangeReachesTheFileSoonWithoutQuitting()
    {
        using var dir = new TempDir();
        using var host = HostIn(dir);
        host.Prefs.SetInt("Coins", 700);
        host.Step(30); // half a second
        // Read from disk while the host is still running, so the write cannot have come from
        // quitting.
        Assert.Equal(700, ReadFile(dir.File(PreferencesStore.FileName)).GetProperty("ints").GetProperty("Coins").GetInt32());
        Assert.False(host.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void KilledWhileWritingLeavesAWholeRecentFile()
    {
        using var dir = new TempDir();
        var path = dir.File(PreferencesStore.FileName);
        // Runs this same test assembly as a second process, whose Main takes "prefs-writer" and a
        // directory. Redirecting the error stream requires UseShellExecute to be false.
        var info = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add("prefs-writer");
        info.ArgumentList.Add(dir.Path);
        using var writer = Process.Start(info)!;

        var seen = 0;
        var deadline = Stopwatch.StartNew();
        try
        {
            // Poll until the writer is well into its loop; every read must find a whole file.
            while (seen < 200)
            {
                // The error stream is read only once the process has exited; reading to its end
                // while the writer runs would block the test.
                Assert.False(writer.HasExited, "the writer stopped: " + (writer.HasExited ? writer.StandardError.ReadToEnd() : ""));
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the writer wrote nothing in time");
                // There is no file until the first save has gone through, so its absence is not
                // yet a failure; the deadline limits the wait.
                if (!File.Exists(path))
                {
                    Thread.Yield();
                    continue;
                }
                // Counter goes up by one with each save, so reaching 200 means the kill will land
                // among many rapid writes.
                seen = ReadFile(path).GetProperty("ints").GetProperty("Counter").GetInt32();
            }
        }
        finally
        {
            // The writer loops until killed, so this must happen even when an assertion fails.
            // Waiting for the exit makes sure nothing writes while the store below opens the
            // directory.
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }

        using var log = new GameLog(null, echoToConsole: false);
        var store = new PreferencesStore(log, dir.Path);
        Assert.Empty(log.Lines);
        var counter = store.GetInt("Counter");
        // The writer may have saved again after the last poll, so the count can be higher than the
        // one seen but must not have gone back.
        Assert.True(counter >= seen, $"read {counter}, had seen {seen}");
        // Both keys come from the same save: a Counter of 201 must pair with 100.5. A mix of two
        // saves would break this.
        Assert.Equal(counter / 2f, store.GetFloat("Half"));
        // The kill can leave a temp file behind; once the store has been opened it must be gone.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Finds a dotnet executable to start the writer with: the one the CLI names in the
    /// environment, then the current process if that is dotnet itself, and last whatever the search
    /// path offers.
    /// </summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        // The tests may run inside another executable that cannot take the "exec" argument, hence
        // the check of the name.
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// The rows cover text that is not whole JSON, a root that is not an object, values of the
    /// wrong type, a number beyond the int range (99999999999 against 2147483647) and a key given
    /// twice. Any one of them rejects the file as a whole.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\n  \"version\": 1,\n  \"ints\": {\n    \"Coins\": 350,\n    \"Sele")] // cut short
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("{\"ints\": {\"Coins\": \"many\"}}")]
    [InlineData("{\"ints\": {\"Coins\": 1.5}}")]
    [InlineData("{\"ints\": {\"Coins\": 99999999999}}")]
    [InlineData("{\"floats\": {\"Music\": true}}")]
    [InlineData("{\"ints\": {\"Coins\": null}}")]
    [InlineData("{\"ints\": {\"Coins\": 1, \"Coins\": 2}}")]
    [InlineData("\u0000\u0001\u0002garbage")]
    public void UnreadableFileIsSetAsideReportedOnceAndTheGameStartsFresh(string content)
    {
        using var dir = new TempDir();
        var path = dir.File(PreferencesStore.FileName);
        File.WriteAllText(path, content);

        using var host = HostIn(dir);
        Assert.Empty(host.Prefs.Ints);
        Assert.Empty(host.Prefs.Floats);
        var line = Assert.Single(host.Log.Lines);
        Assert.StartsWith($"Preferences file {path} could not be read (", line, StringComparison.Ordinal);
        Assert.EndsWith("the game starts fresh.", line, StringComparison.Ordinal);

        // The damaged file is renamed rather than deleted, with its content unchanged, and the log
        // line names the copy so that a player can find it.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, PreferencesStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);
        // Setting the file aside leaves its old name free; nothing is written there until the next
        // save.
        Assert.False(File.Exists(path));

        host.Prefs.SetInt("Coins", 5);
        Assert.True(host.Prefs.Save());
        Assert.Equal(5, ReadFile(path).GetProperty("ints").GetProperty("Coins").GetInt32());
    }

    [Fact]
    public void WriteThatFailsIsReportedOnceAndTheValuesStayInMemory()
    {
        using var dir = new TempDir();
        var path = dir.File(PreferencesStore.FileName);
        // Disposing this host writes 350, the last good value that the failing saves must not
        // harm.
        using (var before = HostIn(dir)) before.Prefs.SetInt("Coins", 350);

        // Permission bits do not stop root, so the write is blocked another way: the temp file's name is taken
        // by a folder.
        var blocker = path + ".tmp";
        using (var host = HostIn(dir))
        {
            // Made only after the host has opened the store, so loading works and just the saves
            // fail.
            Directory.CreateDirectory(blocker);
            host.Prefs.SetInt("Coins", 700);
            host.Prefs.SetFloat("Music", 0.25f);
            // A change is normally saved within half a second, so three seconds leave time for
            // repeated attempts, which must share a single log line.
            host.RunSeconds(3);
            host.Prefs.SetInt("Coins", 1050);
            host.RunSeconds(3);

            Assert.Equal(1050, host.Prefs.GetInt("Coins"));
            Assert.Equal(0.25f, host.Prefs.GetFloat("Music"));
            var line = Assert.Single(host.Log.Lines);
            Assert.StartsWith($"Could not save preferences to {path}: ", line, StringComparison.Ordinal);
            Assert.EndsWith("They are kept in memory for now.", line, StringComparison.Ordinal);
            // The flag stays set after a failed save, and this is what keeps the store trying.
            Assert.True(host.Prefs.HasUnsavedChanges);
            // The last good file is untouched.
            Assert.Equal(350, ReadFile(path).GetProperty("ints").GetProperty("Coins").GetInt32());

            // Once writing works again the next save goes through.
            Directory.Delete(blocker);
            // No value is changed after the blocker goes, so the save has to come from the store's
            // own retry.
            host.RunSeconds(1);
            Assert.False(host.Prefs.HasUnsavedChanges);
            Assert.Equal(1050, ReadFile(path).GetProperty("ints").GetProperty("Coins").GetInt32());
        }
    }

    [Fact]
    public void QuittingWhileWritesFailDoesNotCrash()
    {
        using var dir = new TempDir();
        // Blocks the temp file's name before the host starts, so the save made on quitting is
        // bound to fail.
        Directory.CreateDirectory(dir.File(PreferencesStore.FileName + ".tmp"));
        var host = HostIn(dir);
        host.Prefs.SetInt("Coins", 1);
        // Disposed by hand because the test looks at the log afterwards; the failed save must be
        // logged and not thrown.
        host.Dispose();
        Assert.Single(host.Log.Lines);
        Assert.False(File.Exists(dir.File(PreferencesStore.FileName)));
    }

    [Fact]
    public void DataDirectoryThatCannotBeMadeIsReportedAndTheGamePlaysOn()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("taken"), "a file where the folder should go");
        // A path that runs through an ordinary file cannot be created as a directory, whatever
        // rights the user has.
        var blocked = Path.Combine(dir.File("taken"), "kerbside");
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = blocked, EchoLogToConsole = false });
        host.Prefs.SetInt("Coins", 350);
        host.RunSeconds(2);
        Assert.Equal(350, host.Prefs.GetInt("Coins"));
        // One line for the log file and one for the preferences, in that order, though two seconds
        // give time for more than one attempt to save.
        Assert.Equal(2, host.Log.Lines.Count);
        Assert.StartsWith($"Cannot write the log file in {blocked}: ", host.Log.Lines[0], StringComparison.Ordinal);
        Assert.StartsWith("Could not save preferences to ", host.Log.Lines[1], StringComparison.Ordinal);
    }

    // NaN and infinities are refused on the way in: see below.
    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(-0.0001f)]
    [InlineData(0.1f)]
    public void AnyFloatIsSavedAndReadBack(float value)
    {
        using var dir = new TempDir();
        using (var first = HostIn(dir))
        {
            first.Prefs.SetFloat("Music", value);
            first.Prefs.SetInt("Coins", 3);
            first.Step(30);
            Assert.Empty(first.Log.Lines);
        }
        using var second = HostIn(dir);
        // Compared without a tolerance: the text in the file must bring back exactly the same
        // float.
        Assert.Equal(value, second.Prefs.GetFloat("Music"));
        Assert.Equal(3, second.Prefs.GetInt("Coins"));
    }

    // Values that must never reach the store, files an editor may have touched, and volumes out of range.
    private const string Saved = "{\"version\": 1, \"ints\": {\"Coins\": 700, \"UnlockedLevels\": 4}, \"floats\": {\"Music\": 0.25}}";

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedOnceAndTheOldValueStays(float value)
    {
        using var dir = new TempDir();
        using (var host = HostIn(dir))
        {
            host.Prefs.SetFloat("Music", 0.25f);
            // The refusal happens in SetFloat itself, so the earlier 0.25 is never overwritten.
            // The second attempt with the same value adds no further line.
            host.Prefs.SetFloat("Music", value);
            host.Prefs.SetFloat("Music", value);

            Assert.Equal(0.25f, host.Prefs.GetFloat("Music"));
            var line = Assert.Single(host.Log.Lines);
            Assert.Equal($"Preferences: \"Music\" cannot be {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; the value stays 0.25.", line);
        }
        // The restart shows that the refused value did not reach the file either.
        using var again = HostIn(dir);
        Assert.Equal(0.25f, again.Prefs.GetFloat("Music"));
        Assert.Empty(again.Log.Lines);
    }

    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e39")] // beyond a float
    public void NonFiniteFloatInTheFileIsLeftOutAndTheRestIsKept(string music)
    {
        using var dir = new TempDir();
        var path = dir.File(PreferencesStore.FileName);
        // Puts the row's text in place of 0.25 in an otherwise good file. 1e39 is valid JSON but
        // lies above the largest float, about 3.4e38.
        File.WriteAllText(path, Saved.Replace("0.25", music, StringComparison.Ordinal));

        using var host = HostIn(dir);
        Assert.Equal(700, host.Prefs.GetInt("Coins"));
        Assert.Equal(4, host.Prefs.GetInt("UnlockedLevels"));
        // The key is missing altogether, not stored as zero, while the good values beside it are
        // kept.
        Assert.False(host.Prefs.Floats.ContainsKey("Music"));
        var line = Assert.Single(host.Log.Lines);
        Assert.StartsWith($"Preferences file {path}: \"Music\" (", line, StringComparison.Ordinal);
        // One bad float does not condemn the file, so no copy is set aside, unlike with the
        // unreadable files above.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));

        // A volume check afterwards gives the refused value its fallback, saying so.
        host.Prefs.Limit("Music", 0, 1, 0.5f);
        Assert.Equal(0.5f, host.Prefs.GetFloat("Music"));
        // The key is absent from Floats, yet Limit fills it in, so the store must remember which
        // keys it refused while loading. A key that was simply never there gets no value.
        Assert.Equal($"Preferences file {path}: \"Music\" was not a finite number; 0.5 is used instead.", host.Log.Lines[^1]);
    }

    [Fact]
    public void FileStartingWithAByteOrderMarkIsRead()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferencesStore.FileName), Saved, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Makes sure the file really starts with the mark, without which the test would prove
        // nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(dir.File(PreferencesStore.FileName))[0]);

        using var host = HostIn(dir);
        Assert.Equal(700, host.Prefs.GetInt("Coins"));
        Assert.Equal(0.25f, host.Prefs.GetFloat("Music"));
        Assert.Empty(host.Log.Lines);
    }

    [Theory]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 1f, false)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(-0.01f, 0.5f, true)]
    [InlineData(3e38f, 0.5f, true)]
    public void LimitPutsAnOutOfRangeValueBackWithOneLine(float stored, float expected, bool reported)
    {
        using var dir = new TempDir();
        using var host = HostIn(dir);
        host.Prefs.SetFloat("Sfx", stored);
        // Both bounds are allowed values. Anything outside gets the fallback and not the nearest
        // bound: 1.5 becomes 0.5, not 1.
        host.Prefs.Limit("Sfx", 0, 1, 0.5f);
        host.Prefs.Limit("Never", 0, 1, 0.5f);

        Assert.Equal(expected, host.Prefs.GetFloat("Sfx"));
        // Limiting a key that was never stored must neither create it nor log a line.
        Assert.False(host.Prefs.Floats.ContainsKey("Never"));
        if (reported) Assert.Contains("\"Sfx\"", Assert.Single(host.Log.Lines), StringComparison.Ordinal);
        else Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void SaveErrorEndsInOneFullStop()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(PreferencesStore.FileName + ".tmp"));
        using var host = HostIn(dir);
        host.Prefs.SetInt("Coins", 1);
        // Save reports failure through its return value and the log, so callers need no exception
        // handling for it.
        Assert.False(host.Prefs.Save());

        var line = Assert.Single(host.Log.Lines);
        // The system's error text may end in a full stop of its own, and adding the store's
        // sentence after it must not double that.
        Assert.DoesNotContain("..", line, StringComparison.Ordinal);
        Assert.DoesNotContain(". .", line, StringComparison.Ordinal);
    }

    [Fact]
    public void SliderIgnoresNaNSoItsKnobStaysAndStepsStillMoveIt()
    {
        var slider = new Slider { MinValue = 0, MaxValue = 1 };
        slider.Value = 0.4f;
        // The setter has to drop NaN: once stored, NaN plus any step is NaN again, so the knob
        // could never be moved by steps.
        slider.Value = float.NaN;
        Assert.Equal(0.4f, slider.Value);
        slider.Value += 0.1f;
        // 0.4 plus 0.1 is compared to five decimals, since float addition may be off in the last
        // digits.
        Assert.Equal(0.5f, slider.Value, 5);
    }
}
