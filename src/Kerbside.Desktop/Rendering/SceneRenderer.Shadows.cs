using System.Numerics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Raylib_cs;
using PCamera = Kerbside.Platform.Rendering.Camera;

namespace Kerbside.Desktop.Rendering;

/// <summary>What the sun's real-time shadow map costs at a quality level: none, or its size and reach.</summary>
/// <param name="Size">Texels a side; 0 for none (the soft patch under vehicles instead).</param>
/// <param name="HalfWidth">Metres from the map's middle to its edge.</param>
public readonly record struct SunShadowSettings(int Size, float HalfWidth)
{
    public bool On => Size > 0;

    // Low and medium keep the soft patch: medium's frame has no room for the map (about 2 ms at 1080p on the
    // software renderer). High's map is 1536 a side, 5 cm a texel: at 2048 the frame at 1080p came out about a
    // millisecond dearer, with no edge a player would tell apart from the chase view.
    public static SunShadowSettings For(int level) => level >= 2 ? new SunShadowSettings(1536, 40f) : new SunShadowSettings(0, 0);
}

/// <summary>
/// The sun's shadow map for what the bake misses: vehicles, people, posts, trees and signs near the bus, drawn
/// depth only into a small square map around it each frame, then read by the lit shader where it is on.
/// </summary>
public sealed partial class SceneRenderer
{
    // Two maps in turn: each frame draws one and reads the one drawn the frame before. A software renderer that
    // reads a map in the frame that drew it stalls on every draw reading it; a frame's lag costs a moving
    // shadow a few centimetres.
    private readonly ShadowMap?[] _shadowMaps = new ShadowMap?[2];
    private ShadowMap? _shadowRead;
    private bool _shadowOn;

    private sealed class ShadowMap : IDisposable
    {
        private const string DepthVertex = """
            #version 330
            in vec3 vertexPosition;
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """;

        // Nothing but depth: no colour is written, and a software renderer runs next to nothing per pixel.
        private const string DepthFragment = """
            #version 330
            void main() { }
            """;

        public ShadowMap(int size)
        {
            Size = size;
            Shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
            Material = Raylib.LoadMaterialDefault();
            if (!Raylib.IsShaderValid(Shader)) return;
            Material.Shader = Shader;
            var fbo = Rlgl.LoadFramebuffer();
            var depth = Rlgl.LoadTextureDepth(size, size, false);
            Target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
                Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
            };
            if (fbo == 0 || depth == 0) return;
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // Linear filtering with the compare on: each read is four neighbours' answers blended.
            Rlgl.TextureParameters(depth, 0x2800, 0x2601);
            Rlgl.TextureParameters(depth, 0x2801, 0x2601);
            IsValid = Rlgl.FramebufferComplete(fbo) && GlNative.SetDepthCompare(depth);
        }

        public int Size { get; }

        /// <summary>Where it lay when last drawn, and in which frame.</summary>
        public SunShadowFrame Frame;
        public Vector3 Focus;
        public long DrawnFrame = long.MinValue / 2;
        public Shader Shader { get; }
        public Material Material;
        public RenderTexture2D Target;
        public bool IsValid { get; }

        public void Dispose()
        {
            // The framebuffer takes its depth texture with it.
            if (Target.Id != 0) Rlgl.UnloadFramebuffer(Target.Id);
            else if (Target.Depth.Id != 0) Rlgl.UnloadTexture(Target.Depth.Id);
            if (Raylib.IsShaderValid(Shader)) Raylib.UnloadShader(Shader);
        }
    }

    /// <summary>The first view drawn to the screen, round whose subject the map is placed.</summary>
    private PCamera? ScreenCamera()
    {
        foreach (var cam in _cameras)
            if (cam.Target == null) return cam;
        return null;
    }

    /// <summary>Draws this frame's shadow map, or turns shadows off where the level, the light or the weather has none.</summary>
    private void DrawSunShadowMap(SceneEnvironment env)
    {
        _shadowOn = false;
        _shadowRead = null;
        var settings = SunShadowSettings.For(_engine.App.QualityLevel);
        // Overcast skies cast no sharp shadows, and the night's moon too faint a one to pay for.
        if (!settings.On || env.Rain || env.Darkness > 0.9f || ScreenCamera() is not { } cam)
        {
            if (!settings.On) DropShadowMaps();
            return;
        }
        if (_shadowMaps[0] is { } old && old.Size != settings.Size) DropShadowMaps();
        var map = _shadowMaps[_frameCount & 1] ??= MakeShadowMap(settings.Size);
        if (!map.IsValid) return;

        // Round the bus (or whatever the view looks at), reaching further ahead than behind.
        var anchor = SightTarget(cam);
        var ahead = cam.Transform.Forward with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.Zero;
        map.Focus = (anchor + ahead * settings.HalfWidth * 0.35f) with { Y = 0 };
        map.Frame = SunShadowFrame.Fit(map.Focus, env.SunDirection, settings.HalfWidth, settings.Size);
        var frame = map.Frame;

        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginTextureMode(map.Target);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.UnitY, Vector3.Zero, Vector3.UnitZ, 45, CameraProjection.Orthographic));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Clip));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Both faces: open posts and cones have no back to them.
        Rlgl.DisableBackfaceCulling();
        var detail = QualitySettings.For(_engine.App.QualityLevel).Detail;
        foreach (var r in _dynamic)
        {
            // Glowing parts (lamps, markers) and see-through ones cast nothing.
            if (r.Emissive || r.Tint.A < 0.5f || r.MinQuality > detail || r.Mesh is not { VertexCount: > 0 }) continue;
            if (!r.SceneObject.ActiveInHierarchy) continue;
            var g = Gpu(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var radius = g.Radius * scale;
            // Smaller than a few texels: its shadow would not show.
            if (radius < frame.Texel * 2 || !frame.Covers(Vector3.Transform(g.Center, world), radius)) continue;
            Raylib.DrawMesh(g.Mesh, map.Material, Matrix4x4.Transpose(world));
            Profile.ShadowDraws++;
        }
        if (env.ShadowCasters is { } casters)
            for (var i = 0; i < casters.Count; i++)
            {
                var g = Gpu(casters[i]);
                if (!frame.Covers(g.Center, g.Radius)) continue;
                Raylib.DrawMesh(g.Mesh, map.Material, Matrix4x4.Identity);
                Profile.ShadowDraws++;
            }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        map.DrawnFrame = _frameCount;
        Profile.ShadowMs += Ms(t0);

        // Read last frame's map; on the first frame of shadows, the one just drawn.
        var other = _shadowMaps[(_frameCount + 1) & 1];
        _shadowRead = other is { IsValid: true } && other.DrawnFrame == _frameCount - 1 ? other : map;
        _shadowOn = true;
    }

    private ShadowMap MakeShadowMap(int size)
    {
        var made = new ShadowMap(size);
        if (!made.IsValid) _engine.Log.Line("The sun's shadow map could not be made; vehicles keep their soft patches.");
        return made;
    }

    /// <summary>Whether a static piece of the city with these bounds may fall in the map's square.</summary>
    private bool InShadowMap(GpuMesh g)
    {
        if (_shadowRead is not { } map) return false;
        var (min, max) = map.Frame.GroundBounds(map.Focus);
        return g.Min.X <= max.X && g.Max.X >= min.X && g.Min.Z <= max.Y && g.Max.Z >= min.Y;
    }

    /// <summary>The map and its place on a shader that reads it.</summary>
    private void SetSunShadow(LitShader shader)
    {
        if (!shader.SunShadow || _shadowRead is not { } map) return;
        var texel = map.Frame.Texel;
        // Pushed off the surface by a texel and a half and compared with a little slack: no dark speckles on the
        // surface itself, and a shadow still starts right at the foot of what casts it.
        shader.SetSunShadow(Matrix4x4.Transpose(map.Frame.Map), map.Target.Depth, 1f / map.Size, texel * 1.5f,
            texel * 1.5f / (2 * SunShadowFrame.DepthReach));
    }

    private void DropShadowMaps()
    {
        for (var i = 0; i < _shadowMaps.Length; i++)
        {
            _shadowMaps[i]?.Dispose();
            _shadowMaps[i] = null;
        }
        _shadowRead = null;
        _shadowOn = false;
    }
}
