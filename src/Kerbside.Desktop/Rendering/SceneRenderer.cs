using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Raylib_cs;
using PCamera = Kerbside.Platform.Rendering.Camera;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Draws the scene: every live mesh renderer through every live camera in depth order, each in its viewport,
/// cameras with a target into their texture first. Static objects are drawn from merged chunks.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly LitShader _shader;
    // The other variants, made on first use: with the ground's light map, the lights of the dark, the sight cut,
    // the materials and the sun's shadow map, in any mix.
    private readonly LitShader?[] _variants = new LitShader?[128];
    private readonly MaterialAtlas _atlas = new();
    private BakedLight? _light;
    private readonly List<Kerbside.Platform.Vehicles.CarController> _cars = new();
    private readonly StaticBatcher _batcher = new();
    private readonly List<PCamera> _cameras = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _statics = new();
    private (int Render, int Hierarchy) _collected = (-1, -1);
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<RigidBody, Footprint> _footprints = new();
    private readonly Picture _shadow = MakeShadow();
    private readonly List<MeshData> _uploaded = new();
    private readonly HashSet<MeshData> _uploadedSet = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTarget, TargetTexture> _targets = new(ReferenceEqualityComparer.Instance);
    private Scene? _scene;
    private readonly Action<MeshData> _release;

    public SceneRenderer(Engine engine)
    {
        _engine = engine;
        _release = Release;
        _shader = new LitShader();
        if (!_shader.IsValid) engine.Log.Line("The lit shader did not compile; drawing unlit.");
        _variants[0] = _shader;
        MaterialAtlas.Start();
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
        public float Scale;

        /// <summary>The frame it was last drawn in; long ago for one never drawn.</summary>
        public long DrawnFrame = long.MinValue / 2;
    }

    private long _frameCount;

    /// <summary>Walks the scene, brings batches up to date and draws cameras that render into textures.</summary>
    public void Prepare()
    {
        var active = _engine.Scenes.ActiveScene;
        var warm = false;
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
            Textures.BeginScene();
            ForgetLight();
            LightBakeCache.Shared.BeginScene();
            _collected = (-1, -1);
            warm = true;
        }
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Profile = default;
        var light = BakedLight.For(active.Environment, _light);
        var groundLight = QualitySettings.For(_engine.App.QualityLevel).GroundLight;
        if (!ReferenceEquals(light, _light))
        {
            ForgetLight();
            _light = light;
            if (groundLight) _light?.StartGround(active.Environment.Lamps);
        }
        // The scene is walked again only when something drawn came or went, or objects moved in the hierarchy.
        if (_collected != (_engine.Versions.Render, _engine.Versions.Hierarchy))
        {
            _collected = (_engine.Versions.Render, _engine.Versions.Hierarchy);
            _cameras.Clear();
            _dynamic.Clear();
            _statics.Clear();
            _sprites.Clear();
            _particles.Clear();
            _bodies.Clear();
            _cars.Clear();
            _roadLights.Clear();
            _dayTime = null;
            // Indexed: a foreach over a read-only list boxes its enumerator.
            var roots = active.Roots;
            for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
            roots = _engine.Scenes.KeptScene.Roots;
            for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        }
        // Every frame, so a static object moved or given another mesh is batched again.
        _batcher.Begin();
        foreach (var mr in _statics)
            if (mr.Mesh is { VertexCount: > 0 }) _batcher.See(mr);
        var rebuilds = _batcher.Rebuilds;
        _batcher.End(_release);
        if (_batcher.Rebuilds != rebuilds) PrebakeChunks();
        _cameras.Sort(ByDepth);
        DrawCalls = 0;
        Profile.CollectMs = Ms(t0);
        // While the new chunks' light is baked on other cores.
        if (warm) WarmUp(active);

        // Cameras drawing into textures (the mirrors) take turns, each redrawn every other frame: at a glance
        // nobody sees a mirror lag a frame, and on a software renderer each one costs as much as a third of a frame.
        // A texture just made is drawn at once.
        _frameCount++;
        var drawn = 0;
        foreach (var cam in _cameras)
        {
            if (cam.Target is not { } target) continue;
            var index = drawn++;
            var tTarget = System.Diagnostics.Stopwatch.GetTimestamp();
            var t = TargetFor(target);
            // Shown again after a pause, its picture is old: drawn now whatever the turn.
            var stale = t.DrawnFrame < _frameCount - 2;
            if (!stale && (_frameCount + index) % 2 != 0) continue;
            DrawTarget(cam, t);
            if (index == 0) Profile.Target1Ms += Ms(tTarget);
            else Profile.Target2Ms += Ms(tTarget);
        }
        DrawWarmTargets();
        // Last, after the mirrors: the map drawn now is read in the next frame.
        DrawSunShadowMap(active.Environment);
    }

    private void DrawTarget(PCamera cam, TargetTexture t)
    {
        Raylib.BeginTextureMode(t.Texture);
        DrawCamera(cam, t.Texture.Texture.Width, t.Texture.Texture.Height);
        Raylib.EndTextureMode();
        t.DrawnFrame = _frameCount;
    }

    /// <summary>The texture a camera renders into, for on-screen images.</summary>
    public RenderTexture2D TextureFor(RenderTarget target) => TargetFor(target).Texture;

    private TargetTexture TargetFor(RenderTarget target)
    {
        var scale = QualitySettings.For(_engine.App.QualityLevel).MirrorScale;
        if (_targets.TryGetValue(target, out var t) && t.Scale == scale) return t;
        if (t != null) Raylib.UnloadRenderTexture(t.Texture);
        var w = Math.Max(1, (int)MathF.Round(target.Width * scale));
        var h = Math.Max(1, (int)MathF.Round(target.Height * scale));
        t = new TargetTexture { Texture = Raylib.LoadRenderTexture(w, h), Scale = scale };
        Raylib.SetTextureFilter(t.Texture.Texture, TextureFilter.Bilinear);
        _targets[target] = t;
        target.RendererHandle = t;
        return t;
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
                // Kept with no mesh or picture yet: one given later is drawn without a new walk.
                case MeshRenderer mr:
                    if (o.IsStatic) _statics.Add(mr);
                    else _dynamic.Add(mr);
                    break;
                case PCamera cam:
                    _cameras.Add(cam);
                    break;
                case SpriteRenderer s:
                    _sprites.Add(s);
                    break;
                case ParticleEffect p:
                    _particles.Add(p);
                    break;
                case RigidBody rb:
                    _bodies.Add(rb);
                    break;
                case Kerbside.Platform.Vehicles.CarController car:
                    _cars.Add(car);
                    break;
                case RoadLight light:
                    _roadLights.Add(light);
                    break;
                case Kerbside.Content.City.DayTimeLight day:
                    _dayTime = day.When;
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>Beyond this a moving thing's shade is too small to see and not worth the walk towards the sun.</summary>
    private const float ObjectShadeDistance = 150f;

    /// <summary>A view's light, fog and lamps on a shader it draws with.</summary>
    private void SetUp(LitShader shader, SceneEnvironment env, Vector3 pos, float fogStart, float fogEnd, Texture2D? atlas)
    {
        shader.SetEnvironment(env, pos, fogStart, fogEnd);
        if (atlas is { } materials) shader.SetMaterials(materials);
        shader.SetTint(Rgba.White);
        if (shader.GroundLight) shader.SetGround(_light!.Ground(env.Lamps), _light.GroundMin, _light.GroundSize);
        if (shader.Headlights) SetHeadlights(shader);
        if (shader.SunShadow) SetSunShadow(shader);
    }

    /// <summary>The shader for what this view shows; the plain one where a variant does not compile.</summary>
    private LitShader ShaderFor(bool groundLight, bool night, bool headlights, bool sightCut, bool materials, bool wet, bool sunShadow = false)
    {
        var i = (groundLight ? 1 : 0) + (night ? 2 : 0) + (night && headlights ? 4 : 0) + (sightCut ? 8 : 0) + (materials ? 16 : 0) + (materials && wet ? 32 : 0)
            + (sunShadow ? 64 : 0);
        if (_variants[i] is { } made) return made.IsValid ? made : _shader;
        made = _variants[i] = new LitShader(groundLight, night, headlights, sightCut, materials, wet, sunShadow);
        if (!made.IsValid)
            _engine.Log.Line($"A lit shader variant did not compile (ground light {groundLight}, night {night}, headlights {headlights}, sight cut {sightCut}, materials {materials}, wet {wet}, sun shadow {sunShadow}); drawing without it.");
        return made.IsValid ? made : _shader;
    }

    /// <summary>A scene just built, not drawn yet: what its first frame needs is started on other cores.</summary>
    public void Foresee(Scene scene)
    {
        if (QualitySettings.For(_engine.App.QualityLevel).GroundLight) BakedLight.Foresee(scene.Environment);
    }

    private readonly List<MeshData> _toBake = new();

    // The chunks just merged are baked together, on every core, while the frame gets on with other work; their
    // upload waits for it.
    private void PrebakeChunks()
    {
        if (_light == null) return;
        _toBake.Clear();
        foreach (var chunk in _batcher.Chunks)
            foreach (var m in chunk.Meshes)
                if (m.RendererHandle is not GpuMesh g || g.LightStamp != _light.Stamp || g.Version != m.Version) _toBake.Add(m);
        if (_toBake.Count > 0) _light.Prebake(_toBake);
        _toBake.Clear();
    }

    private void ForgetLight()
    {
        _light?.Dispose();
        _light = null;
    }

    private GpuMesh Gpu(MeshData d, BakedLight? light = null)
    {
        var g = GpuMeshes.Get(d, light);
        if (_uploadedSet.Add(d)) _uploaded.Add(d);
        return g;
    }

    private void Release(MeshData d)
    {
        GpuMeshes.Release(d);
        if (_uploadedSet.Remove(d)) _uploaded.Remove(d);
    }

    /// <summary>
    /// The vertical view in degrees a camera draws with. Cameras are framed for a 16:9 screen; on a narrower one
    /// (4:3, 5:4) the view opens upward and downward instead of losing its sides, so the road, the kerbs and the
    /// outside mirrors stay in sight. Mirrors keep their own framing.
    /// </summary>
    internal static float ScreenFieldOfView(float fieldOfView, float aspect, bool mirror)
    {
        var fov = Math.Clamp(fieldOfView, 1f, 179f);
        if (mirror || aspect >= FramedAspect) return fov;
        var widened = 2 * MathF.Atan(MathF.Tan(fov * Maths.Deg2Rad / 2) * FramedAspect / aspect) * Maths.Rad2Deg;
        return Math.Min(widened, 179f);
    }

    private const float FramedAspect = 16f / 9f;

    /// <param name="target">The size of the texture drawn into when the surface is only its top-left corner.</param>
    private void DrawCamera(PCamera cam, int surfaceW, int surfaceH, (int W, int H)? target = null)
    {
        var (fboW, fboH) = target ?? (surfaceW, surfaceH);
        var vp = cam.Viewport;
        var x = (int)MathF.Round(vp.X * surfaceW);
        var y = (int)MathF.Round(vp.Y * surfaceH);
        var w = Math.Max(1, (int)MathF.Round(vp.Z * surfaceW));
        var h = Math.Max(1, (int)MathF.Round(vp.W * surfaceH));
        var env = _engine.Scenes.ActiveScene.Environment;
        var quality = QualitySettings.For(_engine.App.QualityLevel);
        var near = MathF.Max(0.01f, cam.Near);
        var mirror = cam.Target != null;
        var far = MathF.Max(MathF.Min(cam.Far, mirror ? quality.MirrorDistance : quality.DrawDistance), near + 0.1f);
        var detailDistance = mirror ? quality.MirrorDetailDistance : quality.DetailDistance;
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
        var fovRad = ScreenFieldOfView(cam.FieldOfView, aspect, mirror) * Maths.Deg2Rad;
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
            DrawSky(env, pos, forward, viewProj, x, y, w, h, fogEnd < env.FogEnd, quality.Clouds);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, fboH - y - h, w, h);

        var cam3 = new Camera3D(pos, pos + forward, up, fovRad * Maths.Rad2Deg, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam3);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fovRad, aspect, near, far));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(pos, pos + forward, up));
        var night = env.Darkness > 0.01f;
        var groundLight = quality.GroundLight && _light != null;
        var headlights = night && HeadlightsOn() != null;
        // Materials wait for their atlas, painted off the main thread; rain puddles come with them. Mirrors show
        // flat paint: their texels would be too small to see for what they cost.
        var atlas = quality.Materials && !mirror ? _atlas.Get(quality.TrilinearMaterials) : null;
        var materials = atlas != null;
        var wet = env.Wetness > 0.01f;
        var shader = ShaderFor(groundLight, night, headlights, false, materials, wet);
        SetUp(shader, env, pos, fogStart, fogEnd, atlas);
        // The pieces of the city the line of sight to the bus passes through are drawn with it cut out.
        var toSight = mirror ? Vector3.Zero : SightTarget(cam) - pos;
        var cut = toSight.LengthSquared() > 1e-6f ? ShaderFor(groundLight, night, headlights, true, materials, wet) : null;
        if (cut is { SightCut: true })
        {
            SetUp(cut, env, pos, fogStart, fogEnd, atlas);
            cut.SetSightLine(toSight, SightLine.Radius);
        }
        // What falls in the sun's shadow map draws with it (the sight cut's pieces too); the rest, and the mirrors, without.
        var shaded = _shadowOn && !mirror ? ShaderFor(groundLight, night, headlights, false, materials, wet, sunShadow: true) : null;
        if (shaded is { SunShadow: true }) SetUp(shaded, env, pos, fogStart, fogEnd, atlas);
        else shaded = null;
        var shadedCut = shaded != null && cut is { SightCut: true } ? ShaderFor(groundLight, night, headlights, true, materials, wet, sunShadow: true) : null;
        if (shadedCut is { SunShadow: true, SightCut: true })
        {
            SetUp(shadedCut, env, pos, fogStart, fogEnd, atlas);
            shadedCut.SetSightLine(toSight, SightLine.Radius);
        }
        else shadedCut = null;

        var tStatic = System.Diagnostics.Stopwatch.GetTimestamp();
        // Nearest first, so the depth test spares the rasteriser what nearer chunks hide; flat ground last.
        _visibleChunks.Clear();
        foreach (var chunk in _batcher.Chunks)
        {
            if (chunk.Key.MinQuality > quality.Detail) continue;
            foreach (var m in chunk.Meshes)
            {
                var g = Gpu(m, _light);
                if (!VisibleBox(frustum, pos, g, far)) continue;
                var d = Vector3.DistanceSquared(pos, Vector3.Clamp(pos, g.Min, g.Max));
                if (chunk.Key.Detail && d > detailDistance * detailDistance) continue;
                if (g.Max.Y - g.Min.Y < 1f) d += 1e12f;
                _visibleChunks.Add(new ChunkDraw(d, g, chunk.Key.Emissive, shaded != null && InShadowMap(g)));
            }
        }
        _visibleChunks.Sort(ByDistance);
        foreach (var c in _visibleChunks)
        {
            var crossed = cut is { SightCut: true } && SightLine.Crosses(pos, toSight, c.Mesh.Min, c.Mesh.Max);
            var drawWith = c.Shaded ? (crossed ? shadedCut ?? cut! : shaded!) : crossed ? cut! : shader;
            drawWith.SetEmissive(c.Emissive);
            Raylib.DrawMesh(c.Mesh.Mesh, drawWith.Material, Matrix4x4.Identity);
            DrawCalls++;
            Profile.StaticDraws++;
            Profile.StaticVertices += c.Mesh.Mesh.VertexCount;
        }
        var tDynamic = System.Diagnostics.Stopwatch.GetTimestamp();
        Profile.StaticMs += Ms(tStatic);
        shader.SetWindows(false);
        _translucent.Clear();
        shaded?.SetWindows(false);
        // Moving things near the bus take the shadow map; its rim fades to lit for any just outside it.
        var moving = shaded ?? shader;
        foreach (var r in _dynamic)
        {
            if (r.MinQuality > quality.Detail || r.Mesh is not { VertexCount: > 0 }) continue;
            if (r.Translucent)
            {
                _translucent.Add(r);
                continue;
            }
            var g = Gpu(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            var center = Vector3.Transform(g.Center, world);
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var radius = g.Radius * scale;
            if (!Visible(frustum, pos, center, radius, far)) continue;
            // Smaller than about a pixel across: not worth its vertices.
            if (radius * pixelsPerUnit < 0.6f * Vector3.Distance(pos, center)) continue;
            moving.SetEmissive(r.Emissive);
            moving.SetTint(r.Tint);
            // Moving things are not baked: they take the city's shadow where they stand.
            moving.SetObjectSun(_light != null && Vector3.DistanceSquared(pos, center) < ObjectShadeDistance * ObjectShadeDistance
                ? _light.ObjectSun(center) : 1f);
            Raylib.DrawMesh(g.Mesh, moving.Material, Matrix4x4.Transpose(world));
            DrawCalls++;
            Profile.DynamicDraws++;
            Profile.DynamicVertices += g.Mesh.VertexCount;
        }
        DrawTranslucent(shader, frustum, pos, far);
        foreach (var used in (ReadOnlySpan<LitShader?>)[shader, shaded])
        {
            used?.SetTint(Rgba.White);
            used?.SetObjectSun(1);
            used?.SetWindows(true);
        }
        var tOther = System.Diagnostics.Stopwatch.GetTimestamp();
        Profile.DynamicMs += Ms(tDynamic);

        // Mirrors leave out what is small in them: shadow patches, sparkles and rain streaks. Overcast weather
        // casts no sharp shadows. The soft patch under vehicles stands in where the shadow map is off.
        if (!_shadowOn && !mirror && !env.Rain) DrawShadows(frustum, pos, MathF.Min(far, 120f), Vector3.Normalize(env.SunDirection));
        if (!mirror) DrawRoadLights(frustum, pos, env.Darkness);
        if (!mirror) DrawParticles(quality, frustum, pos, far);
        DrawSprites(cam3, frustum, pos, far);
        DrawGlows(cam3, pos, env.Darkness);
        if (env.Rain && !mirror) DrawRain(quality, pos);
        Raylib.EndMode3D();
        Profile.OtherMs += Ms(tOther);
        Rlgl.Viewport(0, 0, fboW, fboH);
        Raylib.EndScissorMode();
    }

    private static readonly Comparison<PCamera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<ChunkDraw> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    private static double Ms(long since) =>
        (System.Diagnostics.Stopwatch.GetTimestamp() - since) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private readonly record struct ChunkDraw(float Distance, GpuMesh Mesh, bool Emissive, bool Shaded);

    private readonly List<ChunkDraw> _visibleChunks = new();

    private static bool VisibleBox(in Frustum f, Vector3 eye, GpuMesh g, float far) =>
        Vector3.Distance(eye, Vector3.Clamp(eye, g.Min, g.Max)) <= far && f.Intersects(g.Min, g.Max);

    private static bool Visible(in Frustum f, Vector3 eye, Vector3 center, float radius, float far) =>
        Vector3.Distance(eye, center) - radius <= far && f.Intersects(center, radius);

    public void Dispose()
    {
        _batcher.Clear(Release);
        foreach (var m in _uploaded.ToArray()) GpuMeshes.Release(m);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        Textures.ReleaseAll();
        ForgetLight();
        _atlas.Dispose();
        DropShadowMaps();
        _post?.Dispose();
        _post = null;
        foreach (var v in _variants) v?.Dispose();
    }
}
