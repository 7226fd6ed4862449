/*
 * Times the free-drive city in a real window and prints the figures once that window is closed.
 * The scene callbacks fill world, prepareMs and buildMs by the time the first Tick returns, so
 * whatever uses the world has to come after that Tick and its null check. The route is turned into
 * a closed loop of nodes with running lengths, which At reads to give a point at a distance, and
 * Place uses At to set the bus and camera for a frame. Run places, ticks, draws and swaps for each
 * frame at one quality, reading the one shared stopwatch between stages.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Desktop;
using Kerbside.Desktop.Bench;
using Kerbside.Desktop.Rendering;
using Kerbside.Desktop.Ui;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Scenes;
using Raylib_cs;

// Frame time of the free-drive city at 1280x720 along a fixed camera path at bus height, at each graphics
// quality, with a breakdown of where the main thread's time goes, and the time the city takes to build.
// Arguments: frames per quality (default 900), level shown (default 0; -1 for none), window width (1280).

// A third argument sets another window width (16:9), to tell fill cost from vertex cost.
var Width = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1280;
// Multiplying before dividing keeps the integer arithmetic exact for 1280: 11520 / 16 = 720.
// Grouping 9 / 16 first would give 0.
var Height = Width * 9 / 16;
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 900;
var noUi = Environment.GetEnvironmentVariable("CITY_BENCH_NO_UI") == "1";
var skyOnly = Environment.GetEnvironmentVariable("CITY_BENCH_SKY") == "1";
var showLevel = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;

if (DesktopHost.NoDisplayReason() is { } reason)
{
    Console.Error.WriteLine($"city bench: {reason}.");
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(0);
Raylib.InitWindow(Width, Height, "Kerbside city bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("city bench: the window could not be opened.");
    return 1;
}
// Zero means no frame cap, so raylib adds no sleep to EndDrawing and a short frame is measured as
// short.
Raylib.SetTargetFPS(0);
// Read while the window is open, because the report that prints it comes after CloseWindow.
var gl = GlNative.Renderer() ?? "unknown";

var engine = new GameEngine(new EngineOptions { EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });
GameWorld? world = null;
var watch = Stopwatch.StartNew();
double prepareMs = 0, buildMs = 0;
// What the second callback returns reaches the first as prepared. Each callback times itself,
// which lets the report split the load into its two halves.
engine.Scenes.Register(new SceneDefinition(FreeDriveScene.Name,
    (scene, prepared) =>
    {
        var t = watch.Elapsed.TotalMilliseconds;
        world = FreeDriveScene.Build(engine, scene, prepared as CityLayout, showLevel: showLevel < 0 ? null : showLevel);
        buildMs = watch.Elapsed.TotalMilliseconds - t;
    },
    progress =>
    {
        var t = watch.Elapsed.TotalMilliseconds;
        var r = GameWorldBuilder.Prepare(progress);
        prepareMs = watch.Elapsed.TotalMilliseconds - t;
        return r;
    }));

var renderer = new SceneRenderer(engine);
var fonts = new Fonts(DesktopHost.AssetDirectory, _ => { });
var ui = new UiRenderer(engine, fonts, renderer);

var loadStart = watch.Elapsed.TotalMilliseconds;
engine.Scenes.LoadAsync(FreeDriveScene.Name);
// The load gets this one tick to finish. If the build callback has not run by then, world is still
// null and the bench stops below.
engine.Tick(1 / 60.0);
var loadMs = watch.Elapsed.TotalMilliseconds - loadStart;
if (world == null)
{
    Console.Error.WriteLine("city bench: the free-drive scene did not build.");
    return 1;
}
// The camera flies the path itself: the follow camera stays out of it.
world.Cam.Enabled = false;
var cam = world.MainCamera.Transform;
// The bus drives the path ahead of the camera, moved by the bench rather than by its wheels.
var bus = world.Buses.First(b => b.Root.ActiveSelf);
bus.Controller.EngineRunning = false;
// A kinematic body is not pushed about by forces or gravity, so the pose Place sets each frame is
// not fought by the physics.
if (bus.Root.GetComponent<RigidBody>() is { } body) body.IsKinematic = true;
var t1 = watch.Elapsed.TotalMilliseconds;
// Done once here so the first batching and upload has its own figure and does not land in a frame
// of Run.
renderer.Prepare();
var firstPrepareMs = watch.Elapsed.TotalMilliseconds - t1;

// A long loop round the city and back through its middle, in the right-hand lane.
var route = new List<Cell>();
// Adds the cells from the start up to, but not including, the end, so a corner shared by two legs
// enters the route once. Leg(1, 1, 22, 1) gives n = 21 and adds columns 1 to 21; the next leg adds
// (22, 1). A leg must be straight, since both axes step by one cell until n is reached.
void Leg(int c0, int r0, int c1, int r1)
{
    var n = Math.Max(Math.Abs(c1 - c0), Math.Abs(r1 - r0));
    for (var i = 0; i < n; i++) route.Add(new Cell(c0 + Math.Sign(c1 - c0) * i, r0 + Math.Sign(r1 - r0) * i));
}
Leg(1, 1, 22, 1);
Leg(22, 1, 22, 13);
Leg(22, 13, 10, 13);
Leg(10, 13, 10, 22);
Leg(10, 22, 1, 22);
// Stops at (1, 2), so the loop closes on the first cell without repeating it.
Leg(1, 22, 1, 1);
var nodes = GameWorldBuilder.LaneLoop(route);
// lengths[i] is the distance along the loop to node i. It has one entry more than nodes: the last
// adds the stretch from the final node back to node 0, which makes it the whole perimeter.
var lengths = new List<float> { 0 };
for (var i = 1; i <= nodes.Count; i++) lengths.Add(lengths[^1] + Vector3.Distance(nodes[i - 1], nodes[i % nodes.Count]));
var total = lengths[^1];
// Gives the point at distance d along the loop, for negative d too: with a total of 100, -18
// becomes 82. It then finds the last node at or before d and blends towards the next one. The
// clamp keeps i + 1 inside lengths, and a segment of no length returns its start instead of
// dividing by zero.
Vector3 At(float d)
{
    d = ((d % total) + total) % total;
    var i = lengths.FindLastIndex(l => l <= d);
    i = Math.Min(i, nodes.Count - 1);
    var seg = lengths[i + 1] - lengths[i];
    return Vector3.Lerp(nodes[i], nodes[(i + 1) % nodes.Count], seg <= 0 ? 0 : (d - lengths[i]) / seg);
}

void Place(int frame)
{
    // Spreads one lap over the frames argument, so frame 450 of 900 is halfway round. More frames
    // mean smaller steps along the same path.
    var d = frame * total / frames;
    // The bus on the path; the camera 14 m behind and 5 m up, looking just past it, as the follow camera does.
    var busAt = At(d);
    // The heading is the line from 3 m behind to 3 m ahead, so the bus turns gradually through a
    // corner instead of snapping at a node.
    bus.Root.Transform.SetPositionAndRotation(busAt, Maths.LookRotation(At(d + 3) - At(d - 3), Vector3.UnitY));
    // Averaging three points 4 m apart rounds off the corners for the eye, and the same is done
    // for the point it looks at, centred 6 m ahead of the bus.
    var eye = (At(d - 18) + At(d - 14) + At(d - 10)) / 3 + new Vector3(0, 5, 0);
    var ahead = (At(d + 2) + At(d + 6) + At(d + 10)) / 3 + new Vector3(0, 1.5f, 0);
    cam.Position = eye;
    cam.Rotation = Maths.LookRotation(ahead - eye, Vector3.UnitY);
    // Sky mode keeps the camera's position and replaces only its rotation, with a pitch one degree
    // short of vertical.
    if (skyOnly) cam.Rotation = Maths.Euler(-89, 0, 0);
}

var tick = new FrameStats();
var frame = new FrameStats();
var results = new List<string>();
// Warm-up at each quality, with the results dropped, so first-use costs stay out of the recorded
// runs. Below 10 frames the count is 0 and Run returns before it divides by it.
for (var q = 2; q >= 0; q--) Run(q, frames / 10, false);
foreach (var q in new[] { 2, 1, 0 }) results.Add(Run(q, frames, true));

Raylib.CloseWindow();
Console.WriteLine($"City bench at {Width}x{Height} on {gl}: {frames} frames per quality over a {total:F0} m loop, level {showLevel} shown");
Console.WriteLine($"City build: prepare {prepareMs:F0} ms + build {buildMs:F0} ms = {prepareMs + buildMs:F0} ms (scene load {loadMs:F0} ms; first batching and upload {firstPrepareMs:F0} ms)");
Console.WriteLine($"Static: {renderer.Batcher.MemberCount} static renderers in {renderer.Batcher.Chunks.Count()} chunks, {renderer.Batcher.Chunks.Sum(c => c.Meshes.Sum(m => m.VertexCount))} vertices");
foreach (var r in results) Console.WriteLine(r);
if (Environment.GetEnvironmentVariable("CITY_BENCH_CENSUS") == "1")
{
    // Counts vertices by exact colour over the static chunks and prints the 15 commonest.
    var byColor = new Dictionary<Rgba, int>();
    foreach (var m in renderer.Batcher.Chunks.SelectMany(c => c.Meshes))
        foreach (var c in m.Colors) byColor[c] = byColor.GetValueOrDefault(c) + 1;
    foreach (var (c, n) in byColor.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"  {c}: {n} vertices");
}
Console.WriteLine($"Goals at quality 2: median <= 16.7 ms, p99 <= 25 ms, build <= 1000 ms");
return 0;

string Run(int quality, int count, bool keep)
{
    engine.App.QualityLevel = quality;
    var stats = new FrameStats();
    double tickMs = 0, collectMs = 0, staticMs = 0, dynamicMs = 0, otherMs = 0, uiMs = 0, swapMs = 0;
    long draws = 0, staticDraws = 0, dynamicDraws = 0, staticVerts = 0, dynamicVerts = 0;
    var gen0 = GC.CollectionCount(0);
    // Counts this thread's allocations only, while the collection count is for the whole process.
    var alloc = GC.GetAllocatedBytesForCurrentThread();
    for (var f = 0; f < count; f++)
    {
        var start = watch.Elapsed.TotalMilliseconds;
        // Inside the timed span, so moving the bus and camera counts towards the tick figure.
        Place(f);
        engine.Input.BeginFrame();
        engine.Tick(1 / 60.0);
        var afterTick = watch.Elapsed.TotalMilliseconds;
        renderer.Prepare();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        renderer.DrawToScreen(Width, Height);
        var afterScene = watch.Elapsed.TotalMilliseconds;
        if (!noUi) ui.Draw(Width, Height);
        var afterUi = watch.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        var end = watch.Elapsed.TotalMilliseconds;
        stats.Add(end - start);
        tickMs += afterTick - start;
        // Read after every frame and summed, so the report can divide by count.
        var p = renderer.Profile;
        collectMs += p.CollectMs;
        staticMs += p.StaticMs;
        dynamicMs += p.DynamicMs;
        otherMs += p.OtherMs;
        uiMs += afterUi - afterScene;
        swapMs += end - afterUi;
        draws += renderer.DrawCalls;
        staticDraws += p.StaticDraws;
        dynamicDraws += p.DynamicDraws;
        staticVerts += p.StaticVertices;
        dynamicVerts += p.DynamicVertices;
    }
    // Leaves before the averages, which need a count above zero.
    if (!keep) return "";
    var allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc) / (double)count;
    string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
    return $"Quality {quality}: median {F(stats.Median)} ms, p99 {F(stats.Percentile(99))} ms, mean {F(stats.Mean)} ms; "
        + $"{draws / (double)count:F0} draw calls a frame ({staticDraws / (double)count:F1} static, {dynamicDraws / (double)count:F1} dynamic), "
        + $"{staticVerts / count / 1000}k static + {dynamicVerts / count / 1000}k dynamic vertices\n"
        + $"  per frame: tick {F(tickMs / count)}, collect {F(collectMs / count)}, static {F(staticMs / count)}, dynamic {F(dynamicMs / count)}, "
        + $"shadows/particles/sprites {F(otherMs / count)}, ui {F(uiMs / count)}, swap {F(swapMs / count)} ms; "
        + $"{allocPerFrame:F0} bytes allocated, {GC.CollectionCount(0) - gen0} gen-0 collections";
}
