using System.Runtime.InteropServices;
using Kerbside.Platform.App;

namespace Kerbside.Desktop.Tests.Lifetime;

// The log hook is process-wide, as it is in the game: kept apart from the tests that open a window in-process.
[Collection("Window")]
public unsafe class NativeLogTests
{
    // Asking ALSA for a device that is not configured makes it report through its variadic error handler, with the
    // name as the argument of "Unknown PCM %s": the real path, with no sound card needed.
    private static void OpenMissingDevice(string name)
    {
        var open = (delegate* unmanaged[Cdecl]<nint*, byte*, int, int, int>)NativeLibrary.GetExport(Alsa.Handle, "snd_pcm_open");
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        nint pcm = 0;
        fixed (byte* n = bytes) Assert.True(open(&pcm, n, 0, 0) < 0, $"ALSA opened a device called {name}");
    }

    private static string[] AlsaLines(Action act)
    {
        var dir = ProgramRunner.TempDir();
        using (var log = new GameLog(dir, echoToConsole: false))
        {
            NativeLog.Install(log);
            try
            {
                act();
            }
            finally
            {
                NativeLog.Uninstall();
            }
        }
        return File.ReadAllLines(Path.Combine(dir, GameLog.FileName)).Where(l => l.Contains("ALSA", StringComparison.Ordinal)).ToArray();
    }

    [AlsaFact]
    public void Alsa_messages_are_logged_with_their_arguments_filled_in()
    {
        // A percent sign in the argument must come out as it is, not be read as a further format.
        var lines = AlsaLines(() => OpenMissingDevice("kerbside-no-such-device-%s-42"));

        var line = Assert.Single(lines, l => l.Contains("Unknown PCM", StringComparison.Ordinal));
        Assert.EndsWith("ALSA: snd_pcm_open_noupdate: Unknown PCM kerbside-no-such-device-%s-42", line);
    }

    [AlsaFact]
    public void Alsa_messages_while_the_sound_device_opens_make_one_line()
    {
        var lines = AlsaLines(() =>
        {
            using (NativeLog.GatherAlsaMessages())
            {
                OpenMissingDevice("kerbside-first");
                OpenMissingDevice("kerbside-second");
                OpenMissingDevice("kerbside-third");
            }
            OpenMissingDevice("kerbside-after");
        });

        Assert.Equal(2, lines.Length);
        Assert.Matches(@"ALSA: snd_pcm_open_noupdate: Unknown PCM kerbside-first \(and \d+ more ALSA messages\)$", lines[0]);
        Assert.EndsWith("Unknown PCM kerbside-after", lines[1]);
    }
}

/// <summary>Skipped where ALSA's library is not installed (scripts/test.sh installs it).</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (Alsa.Handle == 0) Skip = "libasound.so.2 is not installed.";
    }
}

internal static class Alsa
{
    public static readonly nint Handle = NativeLibrary.TryLoad("libasound.so.2", out var h) ? h : 0;
}
