using System.Diagnostics;

namespace Kerbside.Desktop.Tests.Lifetime;

/// <summary>
/// Displays that answer but cannot give the window what it needs: raylib would crash on them, the game says in one
/// line what is missing and exits 1. Each runs on an X server of its own, started here.
/// </summary>
public class DisplayLackTests
{
    public static TheoryData<string, string?, string> Lacks() => new()
    {
        { "-extension GLX", null, "has no GLX" },
        { "", "2.1", "offers an OpenGL older than 3.3" },
    };

    [Theory]
    [MemberData(nameof(Lacks))]
    public void A_display_without_what_the_window_needs_gives_one_line_and_exit_1(string serverOptions, string? glVersion, string lacks)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        using var server = XServer.Start(serverOptions);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["MESA_GL_VERSION_OVERRIDE"] = glVersion, ["WAYLAND_DISPLAY"] = null };

        var r = ProgramRunner.RunWith(env, "--data-dir", ProgramRunner.TempDir(), "--frames", "2", "--size", "320x200");

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Error}");
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the display '{server.Display}' {lacks}", line, StringComparison.Ordinal);
        Assert.Contains("OpenGL 3.3", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_with_opengl_3_3_passes_the_check()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        using var server = XServer.Start("");
        Assert.Null(Kerbside.Desktop.Lifetime.DisplayCheck.Problem(k => k == "DISPLAY" ? server.Display : null));
    }

    /// <summary>An Xvfb on a free display number, which it picks and tells.</summary>
    private sealed class XServer(Process process, string display) : IDisposable
    {
        public string Display => display;

        public static XServer Start(string options)
        {
            var info = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in $"-displayfd 1 -nolisten tcp -screen 0 640x480x24 {options}".Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            _ = p.StandardError.ReadToEndAsync();
            // The number is written once the server takes connections.
            var number = p.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            return new XServer(p, ":" + number!.Trim());
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
