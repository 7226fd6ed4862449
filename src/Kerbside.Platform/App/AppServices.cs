using System.Diagnostics;

namespace Kerbside.Platform.App;

/// <summary>What the platform does for the app: frame rate, quality, screen, web pages, quitting, vibration.</summary>
public sealed class AppServices
{
    private readonly GameLog _log;
    private int _quality = 2;

    internal AppServices(GameLog log) => _log = log;

    /// <summary>0 means the platform's default; on the desktop: the player's frame cap and vsync, else uncapped.</summary>
    public int TargetFrameRate { get; set; }

    public bool KeepScreenAwake { get; set; }

    /// <summary>Graphics quality 0 (low), 1 (medium) or 2 (high); the renderer applies it at once.</summary>
    public int QualityLevel
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, 2);
    }

    public bool QuitRequested { get; private set; }

    /// <summary>False while the app is in the background (on the desktop: the window is minimised or hidden).</summary>
    public bool InForeground { get; private set; } = true;

    /// <summary>Raised with true when the app comes to the foreground, false when it goes to the background.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Reported by the host when the app goes to the background or comes back.</summary>
    public void SetForeground(bool foreground)
    {
        if (foreground == InForeground) return;
        InForeground = foreground;
        FocusChanged?.Invoke(foreground);
    }

    /// <summary>Whether the window has the keyboard focus (a desktop notion; the background state is separate).</summary>
    public bool WindowFocused { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? WindowFocusChanged;

    public void SetWindowFocus(bool focused)
    {
        if (focused == WindowFocused) return;
        WindowFocused = focused;
        WindowFocusChanged?.Invoke(focused);
    }

    /// <summary>Counts vibration requests; the desktop shakes the camera and rumbles a gamepad.</summary>
    public int VibrationCount { get; private set; }

    public event Action? Vibrated;

    /// <summary>Starts a program with an argument list, never through a shell. Replaceable for tests.</summary>
    public Func<string, IReadOnlyList<string>, bool> Launcher { get; set; } = DefaultLauncher;

    /// <summary>Addresses passed to the browser, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    public void Quit() => QuitRequested = true;

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    /// <summary>Opens an http or https address in the system browser; anything else is refused with a log line.</summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            _log.Line($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        OpenedUrls.Add(url);
        var (program, args) = BrowserCommand(url);
        if (Launcher(program, args)) return true;
        _log.Line($"Could not open {url} in a browser.");
        return false;
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && !url!.Any(char.IsControl);

    /// <summary>
    /// Whether a web address's host is one of the names kept for examples and tests, which never have a page: a
    /// browser sent there shows only an error.
    /// </summary>
    public static bool IsPlaceholderAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        var host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        string[] reservedNames = ["example", "invalid", "test", "localhost"];
        string[] reservedDomains = ["example.com", "example.net", "example.org"];
        return reservedNames.Any(n => host == n || host.EndsWith("." + n, StringComparison.Ordinal))
            || reservedDomains.Any(d => host == d || host.EndsWith("." + d, StringComparison.Ordinal));
    }

    private static (string, IReadOnlyList<string>) BrowserCommand(string url)
    {
        if (OperatingSystem.IsWindows()) return ("explorer.exe", [url]);
        if (OperatingSystem.IsMacOS()) return ("open", [url]);
        return ("xdg-open", [url]);
    }

    private static bool DefaultLauncher(string program, IReadOnlyList<string> args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
