using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The floor under every game frame: an empty raylib frame (clear and swap) at 1280x720, once with no window
// flags and once with the flags the game opens its window with. Arguments: frames (default 600), "msaa" to add
// the multisample hint to the game's flags, as the game did before it left the hint out on software drivers.

var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
var msaa = args.Contains("msaa");
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("floor bench: no display (start Xvfb and set DISPLAY).");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var game = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (msaa ? ConfigFlags.Msaa4xHint : 0);
foreach (var (name, flags) in new[] { ("no flags", (ConfigFlags)0), (msaa ? "game flags with multisample hint" : "game flags", game) })
{
    Raylib.SetConfigFlags(flags);
    Raylib.InitWindow(1280, 720, "Kerbside floor bench");
    if (!Raylib.IsWindowReady())
    {
        Console.Error.WriteLine("floor bench: the window could not be opened.");
        return 1;
    }
    Raylib.SetTargetFPS(0);
    var ms = new double[frames];
    var watch = Stopwatch.StartNew();
    for (var i = -30; i < frames; i++)
    {
        var t = watch.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        if (i >= 0) ms[i] = watch.Elapsed.TotalMilliseconds - t;
    }
    Raylib.CloseWindow();
    Array.Sort(ms);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Floor ({name}): {frames} frames, median {ms[frames / 2]:F2} ms, p99 {ms[(int)Math.Ceiling(frames * 0.99) - 1]:F2} ms"));
}
return 0;
