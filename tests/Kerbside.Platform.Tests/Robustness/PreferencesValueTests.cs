/*
 * Drives the preferences store through headless hosts over private temp directories, covering
 * non-finite numbers, a byte order mark, limits and a failing save. A test either sets values
 * through the host or writes the file before creating it. Results are mostly checked both as a
 * value and as the lines left in the host's log, so a silent repair fails as surely as a repeated
 * complaint. The slider test at the end needs no host.
 */
using System.Text;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Robustness;

/// <summary>Values that must never reach the store, files an editor may have touched, and volumes out of range.</summary>
public class PreferencesValueTests
{
    /// <summary>
    /// Two hosts built in turn over one directory act as a restart. Declare the directory before
    /// the host: using declarations unwind in reverse, so the host is closed before its directory
    /// is deleted.
    /// </summary>
    private static HeadlessHost HostIn(TempDir dir) =>
        new(new EngineOptions { DataDirectory = dir.Path, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });

    /// <summary>
    /// The text 0.25 must occur here just once, because a test below swaps it for a bad number by
    /// plain replacement.
    /// </summary>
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
            host.Prefs.SetFloat("Music", value);
            // The repeat is deliberate: the second refusal must not add a second log line.
            host.Prefs.SetFloat("Music", value);

            Assert.Equal(0.25f, host.Prefs.GetFloat("Music"));
            var line = Assert.Single(host.Log.Lines);
            Assert.Equal($"Preferences: \"Music\" cannot be {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; the value stays 0.25.", line);
        }
        // Save is not called above, so 0.25 can be found here only if the first host had written
        // it by the time it was disposed.
        using var again = HostIn(dir);
        Assert.Equal(0.25f, again.Prefs.GetFloat("Music"));
        Assert.Empty(again.Log.Lines);
    }

    /// <summary>
    /// The quoted cases are valid JSON strings. 1e39 is a valid JSON number but exceeds the largest
    /// float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e39")] // beyond a float
    public void NonFiniteFloatInTheFileIsLeftOutAndTheRestIsKept(string music)
    {
        using var dir = new TempDir();
        var path = dir.File(PreferencesStore.FileName);
        File.WriteAllText(path, Saved.Replace("0.25", music, StringComparison.Ordinal));

        using var host = HostIn(dir);
        Assert.Equal(700, host.Prefs.GetInt("Coins"));
        Assert.Equal(4, host.Prefs.GetInt("UnlockedLevels"));
        // Looks for the key itself, since GetFloat returns a plain number that cannot tell a
        // missing entry from a stored one.
        Assert.False(host.Prefs.Floats.ContainsKey("Music"));
        var line = Assert.Single(host.Log.Lines);
        Assert.StartsWith($"Preferences file {path}: \"Music\" (", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));

        // A volume check afterwards gives the refused value its fallback, saying so.
        host.Prefs.Limit("Music", 0, 1, 0.5f);
        Assert.Equal(0.5f, host.Prefs.GetFloat("Music"));
        Assert.Equal($"Preferences file {path}: \"Music\" was not a finite number; 0.5 is used instead.", host.Log.Lines[^1]);
    }

    [Fact]
    public void FileStartingWithAByteOrderMarkIsRead()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferencesStore.FileName), Saved, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Guards the setup: without the mark's first byte on disk the test would pass while
        // proving nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(dir.File(PreferencesStore.FileName))[0]);

        using var host = HostIn(dir);
        Assert.Equal(700, host.Prefs.GetInt("Coins"));
        Assert.Equal(0.25f, host.Prefs.GetFloat("Music"));
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// Both bounds are allowed values. Anything outside gets the fallback, not the nearest bound:
    /// 1.5 becomes 0.5, not 1. 3e38 is still finite, so SetFloat takes it and Limit has to catch
    /// it.
    /// </summary>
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
        host.Prefs.Limit("Sfx", 0, 1, 0.5f);
        host.Prefs.Limit("Never", 0, 1, 0.5f);

        Assert.Equal(expected, host.Prefs.GetFloat("Sfx"));
        Assert.False(host.Prefs.Floats.ContainsKey("Never"));
        if (reported) Assert.Contains("\"Sfx\"", Assert.Single(host.Log.Lines), StringComparison.Ordinal);
        else Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void SaveErrorEndsInOneFullStop()
    {
        using var dir = new TempDir();
        // A directory sitting on the temporary file's name makes the write fail without any change
        // of permissions.
        Directory.CreateDirectory(dir.File(PreferencesStore.FileName + ".tmp"));
        using var host = HostIn(dir);
        host.Prefs.SetInt("Coins", 1);
        Assert.False(host.Prefs.Save());

        var line = Assert.Single(host.Log.Lines);
        // System error texts often end in a full stop already, so adding another would show up
        // here.
        Assert.DoesNotContain("..", line, StringComparison.Ordinal);
        Assert.DoesNotContain(". .", line, StringComparison.Ordinal);
    }

    [Fact]
    public void SliderIgnoresNaNSoItsKnobStaysAndStepsStillMoveIt()
    {
        var slider = new Slider { MinValue = 0, MaxValue = 1 };
        slider.Value = 0.4f;
        slider.Value = float.NaN;
        Assert.Equal(0.4f, slider.Value);
        // Had NaN been stored, adding a step would give NaN again and the knob could not recover.
        slider.Value += 0.1f;
        Assert.Equal(0.5f, slider.Value, 5);
    }
}
