/*
 * Checks how the bounded reader and the host's startup cope with unusable saved data, first at the
 * level of the file and then of a stored value. Make puts a special file at a path, and the tests
 * read it directly or start a headless host on its directory. The host loads preferences while it
 * is constructed, so the bad data must be in place beforehand. Outcomes are read from the
 * exception, the log lines and the preferences saved afterwards.
 */
using System.Runtime.InteropServices;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Platform.Tests.Robustness;

/// <summary>
/// Files that are not files: a pipe where the saved game goes would hold the start forever, and /dev/zero would
/// fill the memory. Only regular files are read, each up to a cap.
/// </summary>
public class SpecialFileTests
{
    public enum Kind { Pipe, Zero, Folder, TooLarge }

    /// <summary>Puts the attack at <paramref name="path"/>.</summary>
    internal static void Make(Kind kind, string path)
    {
        switch (kind)
        {
            case Kind.Pipe:
                // The mode is octal 600, read and write for the owner; mkfifo returns 0 on
                // success.
                Assert.Equal(0, MakeFifo(path, 0b110_000_000));
                break;
            case Kind.Zero:
                // The path itself is a link, so the reader has to judge what it points to.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.Folder:
                Directory.CreateDirectory(path);
                break;
            // This branch serves TooLarge, and a new Kind without its own case would land here
            // too. The file is one byte over the cap, with no content written.
            default:
                using (var f = File.Create(path)) f.SetLength(BoundedFile.DataCap + 1);
                break;
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Theory]
    [InlineData(Kind.Pipe, "not a regular file")]
    [InlineData(Kind.Zero, "not a regular file")]
    [InlineData(Kind.Folder, "is a folder")]
    [InlineData(Kind.TooLarge, "is larger than 4096 KB")]
    public void Only_a_regular_file_under_the_cap_is_read(Kind kind, string why)
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var path = dir.File("data");
        Make(kind, path);

        // Opening a pipe for reading blocks until a writer appears, so a reader that opened it
        // plainly would hang this test instead of failing it.
        var ex = Assert.ThrowsAny<IOException>(() => BoundedFile.ReadAllText(path, BoundedFile.DataCap));

        Assert.Contains(why, ex.Message, StringComparison.Ordinal);
        // The control case: an ordinary file is read, and its leading byte order mark is dropped
        // from the text.
        File.WriteAllText(dir.File("plain"), "\ufeffplain");
        Assert.Equal("plain", BoundedFile.ReadAllText(dir.File("plain"), BoundedFile.DataCap));
    }

    [Theory]
    [InlineData(Kind.Pipe)]
    [InlineData(Kind.Zero)]
    [InlineData(Kind.TooLarge)]
    public void A_saved_game_that_is_a_special_file_gets_one_line_and_a_fresh_start(Kind kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var path = dir.File(PreferencesStore.FileName);
        Make(kind, path);

        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir.Path, EchoLogToConsole = false, PrepareScenesOnMainThread = true });

        Assert.Empty(host.Prefs.Ints);
        // Single also demands that nothing else was logged during the start.
        var line = Assert.Single(host.Log.Lines);
        Assert.Contains("could not be read", line, StringComparison.Ordinal);
        Assert.EndsWith("the game starts fresh.", line, StringComparison.Ordinal);
        host.Prefs.SetInt("Coins", 5);
        // Saving must leave a regular file at the path: written into the pipe or /dev/zero, the
        // text could not be read back below.
        Assert.True(host.Prefs.Save());
        Assert.Contains("\"Coins\": 5", File.ReadAllText(path), StringComparison.Ordinal);
    }
}

/// <summary>A window size stored in the saved game is held to the same sides as --size.</summary>
public class StoredWindowSizeTests
{
    /// <summary>
    /// Both limits are inclusive: 63 and 16385 are refused, 64 and 16384 accepted. One bad side is
    /// enough to drop the pair.
    /// </summary>
    [Theory]
    [InlineData(100000, 720, true)]
    [InlineData(1280, 100000, true)]
    [InlineData(-5, 720, true)]
    [InlineData(63, 720, true)]
    [InlineData(16385, 16384, true)]
    [InlineData(16384, 64, false)]
    [InlineData(1280, 720, false)]
    [InlineData(0, 0, false)]
    public void An_unusable_stored_size_is_dropped_with_one_line(int width, int height, bool dropped)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferencesStore.FileName), $"{{\"ints\": {{\"Display.Width\": {width}, \"Display.Height\": {height}}}}}");

        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir.Path, EchoLogToConsole = false, PrepareScenesOnMainThread = true });

        var d = host.Engine.Display;
        // A size of 0 by 0 means none is stored. A dropped size ends up there with a log line, a
        // stored 0 by 0 without one, and a usable size comes through unchanged.
        Assert.Equal(dropped || width == 0 ? (0, 0) : (width, height), (d.Width, d.Height));
        var lines = host.Log.Lines.Where(l => l.Contains("stored window size", StringComparison.Ordinal)).ToList();
        if (!dropped) Assert.Empty(lines);
        else Assert.Equal($"Preferences: the stored window size {width}x{height} is outside 64 to 16384 pixels a side; the default size is used.", Assert.Single(lines));
        // Stored back as no size at all, so the next start says nothing more.
        d.Save(host.Prefs);
        Assert.Equal(d.Width, host.Prefs.GetInt(DisplaySettings.WidthKey));
    }
}
