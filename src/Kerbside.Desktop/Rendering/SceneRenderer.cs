using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Raylib_cs;
using PCamera = Kerbside.Platform.Rendering.Camera;

namespace Kerbside.Desktop.Rendering;

/// <summary>What a graphics quality level changes.</summary>
/// <remarks>
/// DetailDistance bounds static detail meshes (window bands, markings, poles); beyond it they are too small or
/// too fogged to see, and on a software renderer every vertex costs.
/// </remarks>
public readonly record struct QualitySettings(float DrawDistance, float FogScale, int Detail, float ParticleShare, float DetailDistance)
{
    public static QualitySettings For(int level) => level switch
    {
        <= 0 => new QualitySettings(160f, 0.55f, 0, 0.5f, 90f),
        1 => new QualitySettings(320f, 0.8f, 1, 0.75f, 160f),
        _ => new QualitySettings(float.MaxValue, 1f, 2, 1f, 300f),
    };
}

/// <summary>Time and work of one frame's drawing, in milliseconds of the main thread.</summary>
public struct RenderProfile
{
    public double CollectMs;
    public double StaticMs;
    public double DynamicMs;
    public double OtherMs;
    public int StaticDraws;
    public int DynamicDraws;
    public int StaticVertices;
    public int DynamicVertices;
}

/// <summary>
/// Draws the scene: every live mesh renderer through every live camera in depth order, each in its viewport,
/// cameras with a target into their texture first. Static objects are drawn from merged chunks.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly LitShader _shader;
    private readonly StaticBatcher _batcher = new();
    private readonly List<PCamera> _cameras = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<RigidBody, Footprint> _footprints = new();
    private readonly Picture _shadow = MakeShadow();
    private readonly List<MeshData> _uploaded = new();
    private readonly HashSet<MeshData> _uploadedSet = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTarget, TargetTexture> _targets = new(ReferenceEqualityComparer.Instance);
    private Scene? _scene;

    public SceneRenderer(Engine engine)
    {
        _engine = engine;
        _shader = new LitShader();
        if (!_shader.IsValid) engine.Log.Line("The lit shader did not compile; drawing unlit.");
    }

    /// <summary>Camera shake in metres (vibration on the desktop).</summary>
    public float Shake { get; set; }

    /// <summary>Draw calls of the last frame (meshes only).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Where the last frame's drawing went, for benchmarks.</summary>
    public RenderProfile Profile;
    public StaticBatcher Batcher => _batcher;

    private sealed class TargetTexture
    {
        public RenderTexture2D Texture;
    }

    /// <summary>Walks the scene, brings batches up to date and draws cameras that render into textures.</summary>
    public void Prepare()
    {
        var active = _engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, _scene))
        {
            _scene = active;
            _batcher.Clear(Release);
            foreach (var m in _uploaded) GpuMeshes.Release(m);
            _uploaded.Clear();
            _uploadedSet.Clear();
            // Targets of the old scene go with it; kept ones are made again on first use.
            foreach (var (rt, t) in _targets)
            {
                Raylib.UnloadRenderTexture(t.Texture);
                rt.RendererHandle = null;
            }
            _targets.Clear();
        }
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Profile = default;
        _cameras.Clear();
        _dynamic.Clear();
        _sprites.Clear();
        _particles.Clear();
        _bodies.Clear();
        _batcher.Begin();
        foreach (var r in active.Roots) Collect(r);
        foreach (var r in _engine.Scenes.KeptScene.Roots) Collect(r);
        _batcher.End(Release);
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        DrawCalls = 0;
        Profile.CollectMs = Ms(t0);

        foreach (var cam in _cameras)
        {
            if (cam.Target is not { } target) continue;
            var tex = TextureFor(target);
            Raylib.BeginTextureMode(tex);
            DrawCamera(cam, target.Width, target.Height);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Draws the cameras that render to the screen; call between BeginDrawing and EndDrawing.</summary>
    public void DrawToScreen(int width, int height)
    {
        foreach (var cam in _cameras)
            if (cam.Target == null) DrawCamera(cam, width, height);
    }

    /// <summary>The texture a camera renders into, for on-screen images.</summary>
    public RenderTexture2D TextureFor(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out var t))
        {
            t = new TargetTexture { Texture = Raylib.LoadRenderTexture(Math.Max(1, target.Width), Math.Max(1, target.Height)) };
            Raylib.SetTextureFilter(t.Texture.Texture, TextureFilter.Bilinear);
            _targets[target] = t;
            target.RendererHandle = t;
        }
        return t.Texture;
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer { Mesh.VertexCount: > 0 } mr:
                    if (o.IsStatic) _batcher.See(mr);
                    else _dynamic.Add(mr);
                    break;
                case PCamera cam:
                    _cameras.Add(cam);
                    break;
                case SpriteRenderer { Picture: not null } s:
                    _sprites.Add(s);
                    break;
                case ParticleEffect p:
                    _particles.Add(p);
                    break;
                case RigidBody rb:
                    _bodies.Add(rb);
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private GpuMesh Gpu(MeshData d)
    {
        var g = GpuMeshes.Get(d);
        if (_uploadedSet.Add(d)) _uploaded.Add(d);
        return g;
    }

    private void Release(MeshData d)
    {
        GpuMeshes.Release(d);
        if (_uploadedSet.Remove(d)) _uploaded.Remove(d);
    }

    private void DrawCamera(PCamera cam, int surfaceW, int surfaceH)
    {
        var vp = cam.Viewport;
        var x = (int)MathF.Round(vp.X * surfaceW);
        var y = (int)MathF.Round(vp.Y * surfaceH);
        var w = Math.Max(1, (int)MathF.Round(vp.Z * surfaceW));
        var h = Math.Max(1, (int)MathF.Round(vp.W * surfaceH));
        var env = _engine.Scenes.ActiveScene.Environment;
        var quality = QualitySettings.For(_engine.App.QualityLevel);
        var near = MathF.Max(0.01f, cam.Near);
        var far = MathF.Max(MathF.Min(cam.Far, quality.DrawDistance), near + 0.1f);
        var fogEnd = MathF.Min(env.FogEnd * quality.FogScale, far);
        var fogStart = MathF.Min(env.FogStart * quality.FogScale, fogEnd * 0.7f);

        var t = cam.Transform;
        var pos = t.Position;
        if (Shake > 0 && cam.Target == null)
        {
            var k = (float)_engine.Clock.RealTime * 60;
            pos += new Vector3(MathF.Sin(k * 1.7f), MathF.Sin(k * 2.3f), MathF.Sin(k * 1.3f)) * Shake;
        }
        var forward = t.Forward;
        var up = t.Up;
        var aspect = w / (float)h;
        var fovRad = Math.Clamp(cam.FieldOfView, 1f, 179f) * Maths.Deg2Rad;
        var viewSn = Matrix4x4.CreateLookAt(pos, pos + forward, up);
        var projSn = Matrix4x4.CreatePerspectiveFieldOfView(fovRad, aspect, near, far);
        var viewProj = viewSn * projSn;
        var frustum = new Frustum(viewProj);
        // Screen pixels covered by one metre at one metre's distance.
        var pixelsPerUnit = h / 2f / MathF.Tan(fovRad / 2);

        Raylib.BeginScissorMode(x, y, w, h);
        if (cam.ClearWithSky)
        {
            Raylib.ClearBackground(GpuMeshes.ToColor(fogEnd < env.FogEnd ? env.FogColor : env.SkyHorizon));
            DrawSky(env, pos, forward, viewProj, x, y, w, h, fogEnd < env.FogEnd);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, surfaceH - y - h, w, h);

        var cam3 = new Camera3D(pos, pos + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam3);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fovRad, aspect, near, far));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(pos, pos + forward, up));
        _shader.SetEnvironment(env, pos, fogStart, fogEnd);
        _shader.SetTint(Rgba.White);

        var tStatic = System.Diagnostics.Stopwatch.GetTimestamp();
        // Nearest first, so the depth test spares the rasteriser what nearer chunks hide; flat ground last.
        _visibleChunks.Clear();
        foreach (var chunk in _batcher.Chunks)
        {
            if (chunk.Key.MinQuality > quality.Detail) continue;
            foreach (var m in chunk.Meshes)
            {
                var g = Gpu(m);
                if (!VisibleBox(frustum, pos, g, far)) continue;
                var d = Vector3.DistanceSquared(pos, Vector3.Clamp(pos, g.Min, g.Max));
                if (chunk.Key.Detail && d > quality.DetailDistance * quality.DetailDistance) continue;
                if (g.Max.Y - g.Min.Y < 1f) d += 1e12f;
                _visibleChunks.Add(new ChunkDraw(d, g, chunk.Key.Emissive));
            }
        }
        _visibleChunks.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var c in _visibleChunks)
        {
            _shader.SetEmissive(c.Emissive);
            Raylib.DrawMesh(c.Mesh.Mesh, _shader.Material, Matrix4x4.Identity);
            DrawCalls++;
            Profile.StaticDraws++;
            Profile.StaticVertices += c.Mesh.Mesh.VertexCount;
        }
        var tDynamic = System.Diagnostics.Stopwatch.GetTimestamp();
        Profile.StaticMs += Ms(tStatic);
        foreach (var r in _dynamic)
        {
            if (r.MinQuality > quality.Detail) continue;
            var g = Gpu(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            var center = Vector3.Transform(g.Center, world);
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var radius = g.Radius * scale;
            if (!Visible(frustum, pos, center, radius, far)) continue;
            // Smaller than about a pixel across: not worth its vertices.
            if (radius * pixelsPerUnit < 0.6f * Vector3.Distance(pos, center)) continue;
            _shader.SetEmissive(r.Emissive);
            _shader.SetTint(r.Tint);
            Raylib.DrawMesh(g.Mesh, _shader.Material, Matrix4x4.Transpose(world));
            DrawCalls++;
            Profile.DynamicDraws++;
            Profile.DynamicVertices += g.Mesh.VertexCount;
        }
        _shader.SetTint(Rgba.White);
        var tOther = System.Diagnostics.Stopwatch.GetTimestamp();
        Profile.DynamicMs += Ms(tDynamic);

        if (quality.Detail >= 1) DrawShadows(frustum, pos, MathF.Min(far, 120f), Vector3.Normalize(env.SunDirection));
        DrawParticles(quality, frustum, pos, far);
        DrawSprites(cam3, frustum, pos, far);
        if (env.Rain) DrawRain(quality, pos);
        Raylib.EndMode3D();
        Profile.OtherMs += Ms(tOther);
        Rlgl.Viewport(0, 0, surfaceW, surfaceH);
        Raylib.EndScissorMode();
    }

    private static double Ms(long since) =>
        (System.Diagnostics.Stopwatch.GetTimestamp() - since) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private readonly record struct ChunkDraw(float Distance, GpuMesh Mesh, bool Emissive);

    private readonly List<ChunkDraw> _visibleChunks = new();

    private static bool VisibleBox(in Frustum f, Vector3 eye, GpuMesh g, float far) =>
        Vector3.Distance(eye, Vector3.Clamp(eye, g.Min, g.Max)) <= far && f.Intersects(g.Min, g.Max);

    private static bool Visible(in Frustum f, Vector3 eye, Vector3 center, float radius, float far) =>
        Vector3.Distance(eye, center) - radius <= far && f.Intersects(center, radius);

    private static void DrawSky(SceneEnvironment env, Vector3 pos, Vector3 forward, Matrix4x4 viewProj, int x, int y, int w, int h, bool fogged)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var horizonColor = GpuMeshes.ToColor(fogged ? env.FogColor : env.SkyHorizon);
        var top = GpuMeshes.ToColor(env.SkyTop);
        if (flat.LengthSquared() < 1e-6f)
        {
            if (forward.Y > 0) Raylib.DrawRectangle(x, y, w, h, top);
            return;
        }
        var p = Vector4.Transform(new Vector4(pos + Vector3.Normalize(flat) * 1000f, 1), viewProj);
        if (p.W <= 0) return;
        var ndcY = p.Y / p.W;
        var horizonY = y + (1 - ndcY) / 2 * h;
        var bottom = (int)MathF.Round(Math.Clamp(horizonY, y, y + h));
        if (bottom > y) Raylib.DrawRectangleGradientV(x, y, w, bottom - y, top, horizonColor);
    }

    private void DrawParticles(QualitySettings quality, in Frustum frustum, Vector3 eye, float far)
    {
        var now = _engine.Clock.GameTime;
        foreach (var p in _particles)
        {
            var age = (float)(now - p.LastPlayTime);
            if (age < 0 || age >= p.Lifetime) continue;
            var origin = p.Transform.Position;
            var reach = p.Speed * p.Lifetime + p.Gravity * p.Lifetime * p.Lifetime;
            if (!Visible(frustum, eye, origin, reach + 1, far)) continue;
            var fade = 1 - age / p.Lifetime;
            var color = GpuMeshes.ToColor(p.Color.WithAlpha(p.Color.A * fade));
            var count = Math.Max(1, (int)(p.Count * quality.ParticleShare));
            for (var i = 0; i < count; i++)
            {
                // The same burst every time for a given play: directions from a hash of the index.
                var h1 = Hash(i * 3 + p.PlayCount * 7919);
                var h2 = Hash(i * 3 + 1 + p.PlayCount * 7919);
                var h3 = Hash(i * 3 + 2 + p.PlayCount * 7919);
                var dir = Vector3.Normalize(new Vector3(h1 * 2 - 1, 0.6f + h2, h3 * 2 - 1));
                var speed = p.Speed * (0.6f + 0.4f * h2);
                var at = origin + dir * speed * age + new Vector3(0, -0.5f * p.Gravity * age * age, 0);
                var s = p.Size * (0.5f + 0.5f * fade);
                Raylib.DrawCube(at, s, s, s, color);
            }
        }
    }

    /// <summary>The outline of a body's meshes on the ground plane of the body, in its own space.</summary>
    private sealed class Footprint
    {
        public Vector2 Min;
        public Vector2 Max;
        public float Bottom;
        public float Top;
    }

    private Footprint FootprintOf(RigidBody body)
    {
        if (_footprints.TryGetValue(body, out var f)) return f;
        f = new Footprint { Min = new Vector2(float.MaxValue), Max = new Vector2(float.MinValue), Bottom = float.MaxValue, Top = float.MinValue };
        var root = body.Transform;
        body.SceneObject.Walk(o =>
        {
            var mr = o.GetComponent<MeshRenderer>();
            if (mr?.Mesh == null || !o.ActiveInHierarchy) return;
            var (min, max) = mr.Mesh.Bounds();
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var local = root.InverseTransformPoint(o.Transform.TransformPoint(corner));
                f.Min = Vector2.Min(f.Min, new Vector2(local.X, local.Z));
                f.Max = Vector2.Max(f.Max, new Vector2(local.X, local.Z));
                f.Bottom = MathF.Min(f.Bottom, local.Y);
                f.Top = MathF.Max(f.Top, local.Y);
            }
        });
        _footprints.Add(body, f);
        return f;
    }

    /// <summary>
    /// A soft dark patch on the ground under each body (buses, cars): the cheap shadow a software renderer
    /// can afford, from a ray cast straight down.
    /// </summary>
    private void DrawShadows(in Frustum frustum, Vector3 eye, float far, Vector3 sun)
    {
        if (_bodies.Count == 0) return;
        // Shadows lean away from the sun by half the body's height.
        var lean = sun.Y < -0.2f ? new Vector3(sun.X, 0, sun.Z) / -sun.Y : Vector3.Zero;
        var tex = Textures.For(_shadow);
        var any = false;
        foreach (var body in _bodies)
        {
            var f = FootprintOf(body);
            if (f.Min.X > f.Max.X) continue;
            var t = body.Transform;
            var origin = t.Position + new Vector3(0, 0.5f, 0);
            if (!Visible(frustum, eye, t.Position, (f.Max - f.Min).Length(), far)) continue;
            if (!_engine.Physics.Raycast(origin, -Vector3.UnitY, 30f, out var hit, body)) continue;
            var height = origin.Y - hit.Point.Y;
            var fade = Math.Clamp(1 - (height - 0.5f + f.Bottom) / 8f, 0, 1);
            if (fade <= 0) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            var right = t.Right with { Y = 0 };
            var fwd = Vector3.Cross(right, Vector3.UnitY);
            if (right.LengthSquared() < 1e-6f) continue;
            right = Vector3.Normalize(right);
            fwd = Vector3.Normalize(fwd);
            var centre = hit.Point + hit.Normal * 0.04f + lean * MathF.Max(0, f.Top - f.Bottom) * 0.5f;
            var pad = 0.6f;
            Vector3 P(float x, float z) => centre + right * x + fwd * -z;
            var cx = (f.Min.X + f.Max.X) / 2;
            var cz = (f.Min.Y + f.Max.Y) / 2;
            var hx = (f.Max.X - f.Min.X) / 2 + pad;
            var hz = (f.Max.Y - f.Min.Y) / 2 + pad;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(0, 0, 0, (byte)(150 * fade));
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(P(cx - hx, cz - hz).X, centre.Y, P(cx - hx, cz - hz).Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(P(cx - hx, cz + hz).X, centre.Y, P(cx - hx, cz + hz).Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(P(cx + hx, cz + hz).X, centre.Y, P(cx + hx, cz + hz).Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(P(cx + hx, cz - hz).X, centre.Y, P(cx + hx, cz - hz).Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static Picture MakeShadow()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // A rounded rectangle that fades out towards its edge.
                var dx = MathF.Max(0, MathF.Abs((x + 0.5f) / size * 2 - 1) - 0.55f) / 0.45f;
                var dy = MathF.Max(0, MathF.Abs((y + 0.5f) / size * 2 - 1) - 0.55f) / 0.45f;
                var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 255);
            }
        return new Picture("shadow", size, size, px);
    }

    private static float Hash(int n)
    {
        unchecked
        {
            var x = (uint)n * 747796405u + 2891336453u;
            x = ((x >> (int)((x >> 28) + 4)) ^ x) * 277803737u;
            x = (x >> 22) ^ x;
            return (x & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private void DrawSprites(Camera3D cam3, in Frustum frustum, Vector3 eye, float far)
    {
        foreach (var s in _sprites)
        {
            var pos = s.Transform.Position;
            if (!Visible(frustum, eye, pos, MathF.Max(s.Size.X, s.Size.Y), far)) continue;
            var tex = Textures.For(s.Picture!);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (s.Billboard)
            {
                Raylib.DrawBillboardPro(cam3, tex, src, pos, cam3.Up, s.Size, s.Size / 2, 0, GpuMeshes.ToColor(s.Color));
                continue;
            }
            // A flat picture in the world, facing along the object's forward axis (signs, decals).
            var right = s.Transform.Right * (s.Size.X / 2);
            var up = s.Transform.Up * (s.Size.Y / 2);
            var c = GpuMeshes.ToColor(s.Color);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(pos - right + up, 0, 0);
            Corner(pos - right - up, 0, 1);
            Corner(pos + right - up, 1, 1);
            Corner(pos + right + up, 1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Streaks of rain falling in a box that travels with the camera.</summary>
    private void DrawRain(QualitySettings quality, Vector3 eye)
    {
        const float box = 36f;
        var count = (int)(900 * quality.ParticleShare);
        var t = (float)_engine.Clock.GameTime;
        var color = new Color(200, 210, 225, 150);
        var fall = new Vector3(0.6f, -9f, 0.3f);
        var streak = Vector3.Normalize(fall) * 0.7f;
        for (var i = 0; i < count; i++)
        {
            var x = Hash(i * 5) * box;
            var z = Hash(i * 5 + 1) * box;
            var phase = Hash(i * 5 + 2);
            // Each drop falls through the box and starts again at the top, placed around the camera.
            var y = box - ((t * 9f / box + phase) % 1f) * box;
            var p = new Vector3(Wrap(x - eye.X, box), y, Wrap(z - eye.Z, box));
            var at = new Vector3(eye.X + p.X - box / 2, eye.Y + p.Y - box / 2, eye.Z + p.Z - box / 2);
            Raylib.DrawLine3D(at, at + streak, color);
        }
    }

    private static float Wrap(float v, float size) => ((v % size) + size) % size;

    public void Dispose()
    {
        _batcher.Clear(Release);
        foreach (var m in _uploaded.ToArray()) GpuMeshes.Release(m);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        _shader.Dispose();
    }
}

/// <summary>Textures for pictures painted in code, uploaded once.</summary>
public static class Textures
{
    private sealed class Handle
    {
        public Texture2D Texture;
    }

    public static unsafe Texture2D For(Picture p)
    {
        if (p.RendererHandle is Handle h) return h.Texture;
        Texture2D tex;
        fixed (byte* data = p.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = data,
                Width = p.Width,
                Height = p.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        p.RendererHandle = new Handle { Texture = tex };
        return tex;
    }
}
