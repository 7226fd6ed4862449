using System.Diagnostics;
using System.Text.Json;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Platform.Tests.Robustness;

/// <summary>The preferences store on disk: restarts, kills, damaged files and writes that fail.</summary>
public class PreferencesStoreTests
{
    private static HeadlessHost HostIn(TempDir dir) =>
        new(new EngineOptions { DataDirectory = dir.Path, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });

    private static JsonElement ReadFile(string path) => JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;

    [Fact]
    public void ValuesSurviveARestartAndMissingKeysReadZero()
    {
        using var dir = new TempDir();
        using (var first = HostIn(dir))
        {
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
        Assert.Empty(second.Log.Lines);
    }

    [Fact]
    public void AChangeReachesTheFileSoonWithoutQuitting()
    {
        using var dir = new TempDir();
        using var host = HostIn(dir);
        host.Prefs.SetInt("Coins", 700);
        host.Step(30); // half a second
        Assert.Equal(700, ReadFile(dir.File(PreferencesStore.FileName)).GetProperty("ints").GetProperty("Coins").GetInt32());
        Assert.False(host.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void KilledWhileWritingLeavesAWholeRecentFile()
    {
        using var dir = new TempDir();
        var path = dir.File(PreferencesStore.FileName);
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
                Assert.False(writer.HasExited, "the writer stopped: " + (writer.HasExited ? writer.StandardError.ReadToEnd() : ""));
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the writer wrote nothing in time");
                if (!File.Exists(path))
                {
                    Thread.Yield();
                    continue;
                }
                seen = ReadFile(path).GetProperty("ints").GetProperty("Counter").GetInt32();
            }
        }
        finally
        {
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }

        using var log = new GameLog(null, echoToConsole: false);
        var store = new PreferencesStore(log, dir.Path);
        Assert.Empty(log.Lines);
        var counter = store.GetInt("Counter");
        Assert.True(counter >= seen, $"read {counter}, had seen {seen}");
        Assert.Equal(counter / 2f, store.GetFloat("Half"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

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

        var aside = Assert.Single(Directory.GetFiles(dir.Path, PreferencesStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);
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
        using (var before = HostIn(dir)) before.Prefs.SetInt("Coins", 350);

        // Permission bits do not stop root, so the write is blocked another way: the temp file's name is taken
        // by a folder.
        var blocker = path + ".tmp";
        using (var host = HostIn(dir))
        {
            Directory.CreateDirectory(blocker);
            host.Prefs.SetInt("Coins", 700);
            host.Prefs.SetFloat("Music", 0.25f);
            host.RunSeconds(3);
            host.Prefs.SetInt("Coins", 1050);
            host.RunSeconds(3);

            Assert.Equal(1050, host.Prefs.GetInt("Coins"));
            Assert.Equal(0.25f, host.Prefs.GetFloat("Music"));
            var line = Assert.Single(host.Log.Lines);
            Assert.StartsWith($"Could not save preferences to {path}: ", line, StringComparison.Ordinal);
            Assert.EndsWith("They are kept in memory for now.", line, StringComparison.Ordinal);
            Assert.True(host.Prefs.HasUnsavedChanges);
            // The last good file is untouched.
            Assert.Equal(350, ReadFile(path).GetProperty("ints").GetProperty("Coins").GetInt32());

            // Once writing works again the next save goes through.
            Directory.Delete(blocker);
            host.RunSeconds(1);
            Assert.False(host.Prefs.HasUnsavedChanges);
            Assert.Equal(1050, ReadFile(path).GetProperty("ints").GetProperty("Coins").GetInt32());
        }
    }

    [Fact]
    public void QuittingWhileWritesFailDoesNotCrash()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(PreferencesStore.FileName + ".tmp"));
        var host = HostIn(dir);
        host.Prefs.SetInt("Coins", 1);
        host.Dispose();
        Assert.Single(host.Log.Lines);
        Assert.False(File.Exists(dir.File(PreferencesStore.FileName)));
    }

    [Fact]
    public void DataDirectoryThatCannotBeMadeIsReportedAndTheGamePlaysOn()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("taken"), "a file where the folder should go");
        var blocked = Path.Combine(dir.File("taken"), "kerbside");
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = blocked, EchoLogToConsole = false });
        host.Prefs.SetInt("Coins", 350);
        host.RunSeconds(2);
        Assert.Equal(350, host.Prefs.GetInt("Coins"));
        Assert.Equal(2, host.Log.Lines.Count);
        Assert.StartsWith($"Cannot write the log file in {blocked}: ", host.Log.Lines[0], StringComparison.Ordinal);
        Assert.StartsWith("Could not save preferences to ", host.Log.Lines[1], StringComparison.Ordinal);
    }

    // NaN and infinities are refused on the way in: PreferencesValueTests.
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
        Assert.Equal(value, second.Prefs.GetFloat("Music"));
        Assert.Equal(3, second.Prefs.GetInt("Coins"));
    }
}
