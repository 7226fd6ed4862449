/*
 * Lights and fogs the scene's meshes with one shader pair, which is attached to a raylib material
 * for drawing. SetEnvironment passes in the values shared by a whole view, while SetEmissive and
 * SetTint change what differs between draws. Light and wetness are settled in the vertex stage,
 * and the fragment stage only blends towards the fog colour. If the shader is not valid, the
 * material keeps raylib's default one and the uniform setters return early.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>The one lit shader: a sun, ambient light and distance fog over vertex colours.</summary>
public sealed class LitShader : IDisposable
{
    // Light is worked out per vertex: the meshes are flat-shaded (one normal per face), so this is exactly the
    // per-pixel result, and a software renderer spends most of its frame in the fragment shader. Fog stays per
    // pixel from the interpolated offset to the eye, so large ground quads fog correctly.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float emissive;
        uniform float wetness;
        uniform vec3 skyColor;
        out vec3 fragOffset;
        out vec4 fragColor;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(normal, -sunDirection), 0.0);
            vec3 lit = mix(base.rgb * (ambientColor + sunColor * sun), base.rgb, emissive);
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragOffset = world - viewPosition;
            // Wet ground: road and pavement tops darken and take a sheen of the sky, strongest at a low angle.
            float ground = wetness * step(0.9, normal.y) * step(world.y, 0.3);
            float grazing = pow(1.0 - abs(normalize(-fragOffset).y), 3.0);
            lit = mix(lit, lit * 0.6 + skyColor * (0.12 + 0.35 * grazing), ground);
            fragColor = vec4(lit, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog grows linearly with distance from the eye: with a range of 100 to 300, a point 200 away
    /// is half fog. The 0.001 floor avoids dividing by zero when start and end coincide. Alpha
    /// passes through unfogged.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragOffset;
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp((length(fragOffset) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    /// <summary>
    /// Uniform locations, looked up once in the constructor because a lookup by name for every draw
    /// would be wasteful. The names there must match the GLSL declarations exactly; raylib returns
    /// -1 for a name it cannot find.
    /// </summary>
    private readonly int _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _viewPos, _emissive, _wetness, _sky;
    /// <summary>
    /// The emissive value last sent to the shader; -1 equals neither 0 nor 1, so it forces the next
    /// SetEmissive to upload.
    /// </summary>
    private float _lastEmissive = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(Shader);
        Material = Raylib.LoadMaterialDefault();
        // The shader is attached only when valid, so the material can still draw with raylib's
        // default shader.
        if (IsValid) Material.Shader = Shader;
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _wetness = Raylib.GetShaderLocation(Shader, "wetness");
        _sky = Raylib.GetShaderLocation(Shader, "skyColor");
    }

    public Shader Shader { get; }
    /// <summary>
    /// raylib's Material holds its maps through a pointer, so a copy of this struct still sees
    /// later SetTint changes.
    /// </summary>
    public Material Material;
    public bool IsValid { get; }

    /// <summary>
    /// Call this again whenever the eye moves, since both the fog and the wet sheen are measured
    /// from viewPosition.
    /// </summary>
    public void SetEnvironment(SceneEnvironment env, Vector3 viewPosition, float fogStart, float fogEnd)
    {
        if (!IsValid) return;
        // The direction runs from the sun towards the scene, and the shader negates it: (0,-1,0)
        // lights an upward face fully. It must have unit length for the dot product to be a plain
        // cosine, and a zero vector would normalise to NaN.
        Raylib.SetShaderValue(Shader, _sunDir, Vector3.Normalize(env.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, Rgb(env.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(env.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        // Wetness is a blend weight in the shader, so it must stay within 0..1. It affects only
        // near-level faces no higher than 0.3 in world space.
        Raylib.SetShaderValue(Shader, _wetness, Math.Clamp(env.Wetness, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _sky, Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
        _lastEmissive = -1;
    }

    /// <summary>
    /// Emissive surfaces show their base colour without sun or ambient light, though fog still
    /// covers them. Repeated calls with the same value skip the upload.
    /// </summary>
    public void SetEmissive(bool emissive)
    {
        var v = emissive ? 1f : 0f;
        if (!IsValid || v.Equals(_lastEmissive)) return;
        _lastEmissive = v;
        Raylib.SetShaderValue(Shader, _emissive, v, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The tint is stored in the material, not sent at once: raylib passes the albedo colour as
    /// colDiffuse when it draws, so set it before the draw call. It multiplies the vertex colour,
    /// alpha included.
    /// </summary>
    public unsafe void SetTint(Rgba tint) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuMeshes.ToColor(tint);

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // Material carries the same shader handle, so nothing may be drawn with it after this.
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
