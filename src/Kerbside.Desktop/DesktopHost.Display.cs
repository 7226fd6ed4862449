using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Ui;
using Raylib_cs;

namespace Kerbside.Desktop;

// The window's display: quality, size and place on the screens, fullscreen, vsync and the frame cap.
public sealed partial class DesktopHost
{
    private void ApplyQuality()
    {
        var q = Engine.App.QualityLevel;
        if (q == _appliedQuality) return;
        _appliedQuality = q;
        // Whichever panel or option chose it, the next start begins with it.
        if (Engine.Display.Quality != q)
        {
            Engine.Display.Quality = q;
            Engine.Display.Save(Engine.Prefs);
        }
        // Anti-aliasing belongs to the highest quality; the other levels save the GPU the samples.
        if (_msaa) GlNative.SetMultisample(q >= 2);
    }

    private static string QualityName(int level) => level switch { <= 0 => "low", 1 => "medium", _ => "high" };

    private int _appliedDisplay = -1;
    private (int X, int Y) _lastPlace;

    /// <summary>
    /// Puts the window where it was left, when that is on a screen, and lists the window sizes this screen takes.
    /// A remembered size larger than the screen is brought down to fit.
    /// </summary>
    private void FitToScreen()
    {
        var display = Engine.Display;
        var monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        if (sw > 0 && sh > 0)
        {
            display.Sizes.Clear();
            foreach (var size in DisplaySettings.CommonSizes)
                if (size.Width <= sw && size.Height <= sh) display.Sizes.Add(size);
            if (!display.Sizes.Contains((sw, sh))) display.Sizes.Add((sw, sh));
            display.Sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
            if (Raylib.GetScreenWidth() > sw || Raylib.GetScreenHeight() > sh) Raylib.SetWindowSize(Math.Min(Raylib.GetScreenWidth(), sw), Math.Min(Raylib.GetScreenHeight(), sh));
        }
        if (display.Position is { } p && OnSomeMonitor(p.X, p.Y)) Raylib.SetWindowPosition(p.X, p.Y);
        var at = Raylib.GetWindowPosition();
        _lastPlace = ((int)at.X, (int)at.Y);
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var o = Raylib.GetMonitorPosition(m);
            if (x >= o.X && y >= o.Y && x < o.X + Raylib.GetMonitorWidth(m) - 64 && y < o.Y + Raylib.GetMonitorHeight(m) - 64) return true;
        }
        return false;
    }

    /// <summary>Applies what the display settings changed, and remembers the window's size and place as the player leaves them.</summary>
    private void ApplyDisplay()
    {
        var display = Engine.Display;
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!borderless)
        {
            if (Raylib.IsWindowResized()) display.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var at = Raylib.GetWindowPosition();
            var place = ((int)at.X, (int)at.Y);
            if (place != _lastPlace)
            {
                _lastPlace = place;
                display.SetPosition(place.Item1, place.Item2);
                display.Save(Engine.Prefs);
            }
        }
        if (display.Version == _appliedDisplay) return;
        _appliedDisplay = display.Version;
        if (display.Fullscreen != borderless) Raylib.ToggleBorderlessWindowed();
        else if (!borderless && display.Width > 0 && (display.Width != Raylib.GetScreenWidth() || display.Height != Raylib.GetScreenHeight()))
            Raylib.SetWindowSize(display.Width, display.Height);
        if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Canvas.UiScale = display.UiScale;
        _targetFps = -1;
        display.Save(Engine.Prefs);
    }

    private void ApplyFrameRate()
    {
        // The player's cap wins over the game's own wish (0: synced to the display).
        // The bench measures what a frame costs, so it runs unpaced unless the player chose a cap.
        var cap = _options.Bench ? Engine.Display.FrameCap : Engine.Display.EffectiveFrameCap;
        var fps = cap > 0 ? cap : Engine.App.TargetFrameRate;
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(Math.Max(0, fps));
    }
}
