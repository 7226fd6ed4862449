/*
 * Compares the game's renderer with a plain raylib loop that draws the same meshes from the same
 * viewpoint. The scene is built and fogged first, then OurFrame runs until the static chunks
 * exist, and only then can BareFrame be given their GPU meshes. Both advance the same time
 * variable and take mover positions from MoverPose, so the movers carry on along their circles
 * whichever loop is running. Measure collects the frame times, and the report gives the ratio of
 * the medians.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Desktop;
using Kerbside.Desktop.Bench;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Raylib_cs;
using PCamera = Kerbside.Platform.Rendering.Camera;

// Frame time of our renderer over 2,000 static boxes and 50 moving objects, against a bare raylib loop drawing
// the very same meshes with the same shader, in one run and one window. Rounds alternate so drift hits both.

const int Width = 1280, Height = 720, StaticBoxes = 2000, Movers = 50;
// The defaults give each loop 10 x 100 = 1000 measured frames.
var rounds = 10;
var framesPerRound = 100;
if (args.Length > 0) rounds = int.Parse(args[0], CultureInfo.InvariantCulture);
if (args.Length > 1) framesPerRound = int.Parse(args[1], CultureInfo.InvariantCulture);

if (DesktopHost.NoDisplayReason() is { } reason)
{
    Console.Error.WriteLine($"render bench: {reason}.");
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(0);
Raylib.InitWindow(Width, Height, "Kerbside render bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("render bench: the window could not be opened.");
    return 1;
}
Raylib.SetTargetFPS(0);

var engine = new GameEngine(new EngineOptions { EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });
// Two boxes in one mesh, so a mover costs the bare loop one draw. The variable is kept because
// that loop later looks up the GPU copy by this mesh.
var moverMesh = new MeshBuilder()
    .Box(new Vector3(0, 0.9f, 0), new Vector3(2.4f, 1.6f, 5), Rgba.FromHex("#f2b63c"))
    .Box(new Vector3(0, 2.1f, 0.3f), new Vector3(2.3f, 0.8f, 3.6f), Rgba.FromHex("#9fd3f5"))
    .Build("mover");
// A cube of side 1 centred on the origin, so a box's scale is also its size in metres.
var unit = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("unit");
// One metre thick and centred at -0.5, which puts its top at height 0, where the boxes stand.
var ground = new MeshBuilder().Box(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), new Rgba(0.36f, 0.62f, 0.32f)).Build("ground");
var movers = new List<SceneObject>();
// Shared by the scene's camera and the bare loop's, so a change here moves both views together.
var camPos = new Vector3(0, 60, 170);
var camTarget = new Vector3(0, 0, -20);

engine.Scenes.Register(new SceneDefinition("Bench", (scene, _) =>
{
    // The fixed seed makes the same city every run. The boxes draw from it in sequence, so adding
    // or moving a NextDouble call changes all that follows.
    var rng = new Random(42);
    var g = new SceneObject(engine, "Ground") { IsStatic = true };
    g.AddComponent<MeshRenderer>(r => r.Mesh = ground);
    var city = new SceneObject(engine, "City") { IsStatic = true };
    for (var i = 0; i < StaticBoxes; i++)
    {
        var b = new SceneObject(engine, $"Box{i}", city) { IsStatic = true };
        // Heights run from 2 up to 16. Placing the centre at h / 2 rests the box on the ground.
        var h = 2 + (float)rng.NextDouble() * 14;
        b.Transform.LocalPosition = new Vector3((float)rng.NextDouble() * 360 - 180, h / 2, (float)rng.NextDouble() * 360 - 200);
        b.Transform.LocalScale = new Vector3(3 + (float)rng.NextDouble() * 6, h, 3 + (float)rng.NextDouble() * 6);
        b.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = unit;
            r.Tint = new Rgba(0.4f + 0.6f * (float)rng.NextDouble(), 0.4f + 0.6f * (float)rng.NextDouble(), 0.4f + 0.6f * (float)rng.NextDouble());
        });
    }
    for (var i = 0; i < Movers; i++)
    {
        var m = new SceneObject(engine, $"Mover{i}");
        m.AddComponent<MeshRenderer>(r => r.Mesh = moverMesh);
        movers.Add(m);
    }
    var cam = new SceneObject(engine, "Camera");
    cam.Transform.Position = camPos;
    cam.Transform.LookAt(camTarget);
    cam.AddComponent<PCamera>(c => c.Far = 1000);
}));
engine.Scenes.Load("Bench");
engine.Tick(1 / 60.0);
// Done before the first frame is drawn, and BareFrame reads its fog from the same environment.
scene_env(engine.Scenes.ActiveScene.Environment);

var renderer = new SceneRenderer(engine);
var time = 0.0;

// Gives mover i's place at time t on a circle round (0, 0, -20). The radius grows by 2.5 for each
// mover, from 30 for the first to 152.5 for the last, and the 0.7 radian offset spreads them
// round. The facing vector is the derivative of the position, so each mover points along its
// travel. Rotation comes before translation, as System.Numerics multiplies row vectors.
Matrix4x4 MoverPose(int i, double t)
{
    var a = (float)(t * 0.3 + i * 0.7);
    var radius = 30 + i * 2.5f;
    var pos = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius - 20);
    var rot = Maths.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)), Vector3.UnitY);
    return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
}

void MoveMovers(double t)
{
    for (var i = 0; i < movers.Count; i++)
    {
        var pose = MoverPose(i, t);
        movers[i].Transform.SetPositionAndRotation(pose.Translation, Quaternion.CreateFromRotationMatrix(pose));
    }
}

// The game's full path for a frame. The movers are set before the tick, so the frame that is drawn
// shows their new places.
void OurFrame()
{
    time += 1 / 60.0;
    MoveMovers(time);
    engine.Tick(1 / 60.0);
    renderer.Prepare();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    renderer.DrawToScreen(Width, Height);
    Raylib.EndDrawing();
}

// Warm up ours once so the static chunks exist, then borrow exactly those meshes for the bare loop.
for (var i = 0; i < 30; i++) OurFrame();
// The list is taken once and drawn whole on every bare frame, with no culling, unlike the renderer
// it is compared with.
var chunks = renderer.Batcher.Chunks.SelectMany(c => c.Meshes).Select(m => GpuMeshes.Get(m)).ToList();
var moverGpu = GpuMeshes.Get(moverMesh);
using var bareShader = new LitShader();
var env = engine.Scenes.ActiveScene.Environment;
var cam3 = new Camera3D(camPos, camTarget, Vector3.UnitY, 60, CameraProjection.Perspective);

void BareFrame()
{
    time += 1 / 60.0;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(190, 220, 245, 255));
    Raylib.BeginMode3D(cam3);
    bareShader.SetEnvironment(env, camPos, env.FogStart, env.FogEnd);
    bareShader.SetEmissive(false);
    bareShader.SetTint(Rgba.White);
    // The identity matrix works because the chunk vertices are already in world space.
    foreach (var c in chunks) Raylib.DrawMesh(c.Mesh, bareShader.Material, Matrix4x4.Identity);
    // System.Numerics keeps the translation in the last row and raylib expects it in the last
    // column, hence the transpose. Without it the movers would be drawn in the wrong place.
    for (var i = 0; i < Movers; i++) Raylib.DrawMesh(moverGpu.Mesh, bareShader.Material, Matrix4x4.Transpose(MoverPose(i, time)));
    Raylib.EndMode3D();
    Raylib.EndDrawing();
}

// Warms up the bare loop as well, so its first draws are not counted against it.
for (var i = 0; i < 30; i++) BareFrame();

var ours = new FrameStats();
var bare = new FrameStats();
var watch = Stopwatch.StartNew();
// Times whole frames, swap included, and adds them to the set it is given, so one set gathers
// every round of its loop.
void Measure(Action frame, FrameStats into)
{
    for (var i = 0; i < framesPerRound; i++)
    {
        var t0 = watch.Elapsed.TotalMilliseconds;
        frame();
        into.Add(watch.Elapsed.TotalMilliseconds - t0);
    }
}
for (var r = 0; r < rounds; r++)
{
    Measure(OurFrame, ours);
    Measure(BareFrame, bare);
}

// Holds the count from the last OurFrame, since the bare loop does not go through the renderer.
var drawCalls = renderer.DrawCalls;
Raylib.CloseWindow();

string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
Console.WriteLine($"Render bench at {Width}x{Height}: {StaticBoxes} static boxes, {Movers} moving objects, {chunks.Count} static chunks, {drawCalls} draw calls (ours, culled)");
Console.WriteLine(ours.Summary("Our renderer"));
Console.WriteLine(bare.Summary("Bare raylib loop"));
// Above 1 means the game's renderer is slower: 5.5 ms against 5.0 ms gives 1.10, inside the goal
// of 1.15.
Console.WriteLine($"Ratio (median ours / median bare): {F(ours.Median / bare.Median)}; p99 ratio {F(ours.Percentile(99) / bare.Percentile(99))}");
// The goals are only printed; a miss still exits with 0.
Console.WriteLine($"Goals: median <= 16.7 ms: {(ours.Median <= 16.7 ? "met" : "missed")}; ratio <= 1.15: {(ours.Median / bare.Median <= 1.15 ? "met" : "missed")}");
return 0;

// Changes the environment it is handed, so fog starts at 150 and is complete at 500.
static void scene_env(SceneEnvironment e)
{
    e.FogStart = 150;
    e.FogEnd = 500;
}
