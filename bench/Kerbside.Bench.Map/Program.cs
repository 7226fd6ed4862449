/*
 * Plays the gameplay scene past its briefing, then either saves screenshots or times the minimap,
 * depending on whether a shots folder was given. Both modes go through Frame, which poses the bus,
 * switches the minimap parts, ticks, draws and swaps, and adds its stage times to parts and
 * counts. The timing mode also keeps whole-frame times in two sets, with and without the map, and
 * reports the difference. Preferences and saved data go to a temporary folder that is deleted at
 * the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Content;
using Kerbside.Content.Guide;
using Kerbside.Desktop;
using Kerbside.Desktop.Bench;
using Kerbside.Desktop.Rendering;
using Kerbside.Desktop.Ui;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Raylib_cs;

// What the minimap and its route cost a frame: level 1 of the real game at 1280x720 with the bus turning on the
// spot at the depot, drawn in alternating blocks of frames with the minimap and without it, so both see the same
// load. With "--shots DIR" it saves the HUD at 16:9, 4:3 and 21:9, the square north-up minimap and the full map.
// Arguments: frames in all (default 1200), or --shots DIR.

var shotsAt = Array.IndexOf(args, "--shots");
var shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
// The count is read only when no folder was given, since in shots mode args[0] may be the option
// itself.
var frames = shots == null && args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
const int Width = 1280, Height = 720, Block = 20;

if (DesktopHost.NoDisplayReason() is { } reason)
{
    Console.Error.WriteLine($"map bench: {reason}.");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(0);
Raylib.InitWindow(Width, Height, "Kerbside map bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("map bench: the window could not be opened.");
    return 1;
}
Raylib.SetTargetFPS(0);
var gl = GlNative.Renderer() ?? "unknown";

// The process id keeps two benches running at once out of each other's data, and keeps both away
// from the player's own settings.
var dataDir = Path.Combine(Path.GetTempPath(), "kerbside-map-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
var engine = new GameEngine(new EngineOptions { EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true, DataDirectory = dataDir });
// Set before the scene is loaded, so the choice of level and bus is already in place when the
// scene is built.
engine.Prefs.Set(PrefKeys.SelectedLevel, 0);
engine.Prefs.Set(PrefKeys.SelectedIndex, 0);
GameScenes.Register(engine);
var renderer = new SceneRenderer(engine);
var fonts = new Fonts(DesktopHost.AssetDirectory, _ => { });
var ui = new UiRenderer(engine, fonts, renderer);
engine.Scenes.Load("GamePlay");
// Ticks until a play session exists, for at most 600 ticks or 10 s of game time. Running out is
// caught by the check that follows.
for (var i = 0; i < 600 && PlaySession.Of(engine.Scenes.ActiveScene) == null; i++) engine.Tick(1 / 60.0);
if (PlaySession.Of(engine.Scenes.ActiveScene)?.Controller is not { } game)
{
    Console.Error.WriteLine("map bench: the gameplay scene did not build.");
    return 1;
}
// Past the briefing: the objective confirmed, the engine started.
for (var i = 0; i < 60 * 12 && !game.ObjectivePanel.ActiveInHierarchy; i++) engine.Tick(1 / 60.0);
game.GotitButton();
game.Cockpit!.StartEngineBtn();
// Another 1.5 s of game time after the engine start, before anything is looked up or measured.
for (var i = 0; i < 90; i++) engine.Tick(1 / 60.0);

var guide = FindGuide();
// Tries each root of the active scene and returns the first match, or null when none has it.
SceneObject? FindPath(string name)
{
    foreach (var r in engine.Scenes.ActiveScene.Roots)
        if (r.Find(name) is { } o) return o;
    return null;
}
// Throws instead of returning null, because nothing after this can run without the guide.
RouteGuide FindGuide()
{
    foreach (var r in engine.Scenes.ActiveScene.Roots)
        if (r.Find("RouteGuide")?.GetComponent<RouteGuide>() is { } g) return g;
    throw new InvalidOperationException("map bench: no route guide in the scene.");
}
var bus = game.Buses[game.SelectedBusIndex];
var body = bus.GetComponent<RigidBody>();
if (body != null) body.IsKinematic = true;
// Taken once. Frame puts the bus back here every time, so it turns without drifting.
var busAt = bus.Transform.Position;
// MAP_BENCH_ONLY=view or =plate measures the map view or the goal plate alone.
var only = Environment.GetEnvironmentVariable("MAP_BENCH_ONLY");
var view = guide.Mini;
var plate = guide.GoalName.SceneObject.Parent!;
var watch = Stopwatch.StartNew();
// Row 0 is with the map and row 1 without; the columns are tick, interface and swap time in
// milliseconds. counts holds the number of frames added to each row.
var parts = new double[2, 3];
var counts = new int[2];

// Runs one whole frame. The switches are set before the tick, so they already hold when the guide
// updates and the interface is drawn.
void Frame(int f, bool map, int w, int h)
{
    // The bus turns slowly on the spot, so a heading-up map turns with it.
    bus.Transform.SetPositionAndRotation(busAt, Maths.Euler(0, f * 0.5f, 0));
    guide.Enabled = map;
    // Disabling the guide is not relied on to hide what it has already shown, so the root is
    // hidden as well. Frame never shows it again itself; that is left to the enabled guide.
    if (!map) guide.MiniRoot.SetActive(false);
    view.Enabled = only != "plate";
    plate.SetActive(only != "view");
    engine.Input.BeginFrame();
    var t0 = watch.Elapsed.TotalMilliseconds;
    engine.Tick(1 / 60.0);
    var t1 = watch.Elapsed.TotalMilliseconds;
    renderer.Prepare();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    renderer.DrawToScreen(w, h);
    // The time from t1 to t2, the 3D scene, is stored nowhere, so the three printed parts add up
    // to less than the frame.
    var t2 = watch.Elapsed.TotalMilliseconds;
    ui.Draw(w, h);
    var t3 = watch.Elapsed.TotalMilliseconds;
    Raylib.EndDrawing();
    var t4 = watch.Elapsed.TotalMilliseconds;
    var part = map ? 0 : 1;
    parts[part, 0] += t1 - t0;
    parts[part, 1] += t3 - t2;
    parts[part, 2] += t4 - t3;
    counts[part]++;
}

if (shots != null)
{
    Directory.CreateDirectory(shots);
    // Draws eight frames at the new size before the capture, so the picture is not of the first
    // frame after the resize. The frame number restarts at 0, so every shot has the bus at the
    // same 3.5 degrees.
    void Shot(string name, int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        for (var f = 0; f < 8; f++) Frame(f, true, w, h);
        var image = Raylib.LoadImageFromScreen();
        var path = Path.Combine(shots, name);
        Raylib.ExportImage(image, path);
        // The image lives in raylib's own memory, which the garbage collector does not free.
        Raylib.UnloadImage(image);
        Console.WriteLine($"Saved {path}");
    }
    Shot("minimap-16x9.png", 1280, 720);
    Shot("minimap-4x3.png", 1024, 768);
    Shot("minimap-21x9.png", 1680, 720);
    engine.Prefs.Set(PrefKeys.MinimapSquare, 1);
    engine.Prefs.Set(PrefKeys.MinimapNorthUp, 1);
    Shot("minimap-square-north-up.png", 1280, 720);
    // Put back so the shots that follow use the same settings as the first ones.
    engine.Prefs.Set(PrefKeys.MinimapSquare, 0);
    engine.Prefs.Set(PrefKeys.MinimapNorthUp, 0);
    guide.OpenMap();
    Shot("full-map.png", 1280, 720);
    // Closed before the settings are opened, so the map is not in the last shot.
    guide.CloseMap();
    game.SettingBtn();
    FindPath("DisplayPage")?.SetActive(true);
    Shot("display-settings.png", 1280, 720);
}
else
{
    var with = new FrameStats();
    var without = new FrameStats();
    // Four blocks of warm-up, 80 frames, alternating like the measured ones. They do enter parts
    // and counts, but not the two sets the medians come from.
    for (var f = 0; f < 4 * Block; f++) Frame(f, f % (2 * Block) < Block, Width, Height);
    for (var f = 0; f < frames; f++)
    {
        // Integer division numbers the blocks: frames 0 to 19 have the map, 20 to 39 do not, 40 to
        // 59 have it again.
        var map = f / Block % 2 == 0;
        var start = watch.Elapsed.TotalMilliseconds;
        Frame(f, map, Width, Height);
        (map ? with : without).Add(watch.Elapsed.TotalMilliseconds - start);
    }
    string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
    Console.WriteLine($"Map bench at {Width}x{Height} on {gl}: {frames} frames in blocks of {Block}, with and without the minimap");
    Console.WriteLine($"  with the minimap:    median {F(with.Median)} ms, mean {F(with.Mean)} ms, p99 {F(with.Percentile(99))} ms");
    Console.WriteLine($"  without the minimap: median {F(without.Median)} ms, mean {F(without.Mean)} ms, p99 {F(without.Percentile(99))} ms");
    for (var k = 0; k < 2; k++)
        Console.WriteLine($"  {(k == 0 ? "with" : "without")}: tick {F(parts[k, 0] / counts[k])}, ui {F(parts[k, 1] / counts[k])}, swap {F(parts[k, 2] / counts[k])} ms a frame");
    // The cost is the difference of the two medians, not the median of paired differences, so
    // noise can make it slightly negative.
    Console.WriteLine($"  the minimap costs {F(with.Median - without.Median)} ms a frame (median; mean {F(with.Mean - without.Mean)} ms). Goal: at most 0.5 ms");
}
Raylib.CloseWindow();
// A file still held open must not fail a finished run, so an IOException leaves the folder behind.
try { Directory.Delete(dataDir, true); }
catch (IOException) { }
return 0;
