using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The lit shader: a sun, ambient light and distance fog over vertex colours, with the static world's baked sun
/// shadow and occlusion, and (at high quality) the material atlas and rain water on the road.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Light is worked out per vertex: the meshes are flat-shaded (one normal per face), so this is exactly the
    // per-pixel result, and a software renderer spends most of its frame in the fragment shader. The ambient and
    // the sun's share travel apart, so the ground's baked light map can scale each per pixel. Fog stays per pixel
    // from the interpolated offset to the eye, so large ground quads fog correctly.
    //
    // The second texture coordinates hold what was baked into a static vertex: x how much the sun is hidden, y how
    // much of the sky. A mesh without them reads 0, 0: in full sun, open to the sky.
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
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
        uniform float objectSun;
        // As few outputs as will do: a software renderer sets up and steps every one of them per triangle.
        out vec3 fragOffset;
        out vec4 fragLit;
        #if defined(GROUND_LIGHT) || defined(SUN_SHADOW)
        out vec4 fragSun;
        #endif
        #ifdef SUN_SHADOW
        // The sun's shadow map: world to its texture (x, y) and depth (z); x of the push: metres off the surface.
        uniform mat4 shadowMatrix;
        uniform vec2 shadowPush;
        out vec3 fragShadow;
        // Where the surface lands on the map, pushed along its normal so that it does not shadow itself.
        vec3 sunShadowCoord(vec3 world, vec3 normal)
        {
            return (shadowMatrix * vec4(world + normal * shadowPush.x, 1.0)).xyz;
        }
        #endif
        #ifdef NIGHT
        uniform float darkness;
        uniform vec3 windowColor;
        uniform vec3 windowColor2;
        uniform float windows;
        out vec4 fragBase;
        #endif
        #ifdef MATERIALS
        in vec2 vertexTexCoord;
        uniform vec4 tileMaps[TILE_SLOTS];
        out vec2 fragTileUv;
        flat out float fragTile;
        // Which tile of the material atlas a vertex takes (x of its first texture coordinates, -1 none) and where on
        // it: mapped flat from the way its face points, in the mesh's own space (the city's is the world's), so a
        // texture stays put on a moving bus.
        void mapSurface()
        {
            fragTile = vertexTexCoord.x;
            fragTileUv = vec2(0.0);
            if (fragTile < 0.0) return;
            vec4 m = tileMaps[int(vertexTexCoord.x + 0.5)];
            vec2 along = normalize(vec2(-vertexNormal.z, vertexNormal.x) + vec2(0.000001, 0.0));
            vec2 plane = abs(vertexNormal.y) > 0.6 ? vertexPosition.xz : vec2(dot(vertexPosition.xz, along), vertexPosition.y);
            fragTileUv = plane * m.xy + m.zw;
        }
        #endif
        void main()
        {
        #ifdef MATERIALS
            mapSurface();
        #endif
            vec4 base = vertexColor * colDiffuse;
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(normal, -sunDirection), 0.0) * (1.0 - vertexTexCoord2.x) * objectSun;
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragOffset = world - viewPosition;
            vec3 ambient = base.rgb * ambientColor * (1.0 - vertexTexCoord2.y);
            vec3 direct = base.rgb * sunColor * sun;
            // Wet ground: road and pavement tops darken and take a sheen of the sky, strongest at a low angle.
            float ground = step(0.9, normal.y) * step(world.y, 0.3);
            float wet = wetness * ground;
            float grazing = pow(1.0 - abs(normalize(-fragOffset).y), 3.0);
            ambient = mix(ambient, ambient * 0.6 + skyColor * (0.12 + 0.35 * grazing), wet);
            direct *= 1.0 - 0.4 * wet;
            ambient = mix(ambient, base.rgb, emissive);
            direct *= 1.0 - emissive;
        #if defined(GROUND_LIGHT) || defined(SUN_SHADOW)
            // Ambient and sun apart, for the ground's light map and the shadow map to scale each; a: how much of it is ground.
            fragLit = vec4(ambient, base.a);
            fragSun = vec4(direct, ground);
        #else
            fragLit = vec4(ambient + direct, base.a);
        #endif
        #ifdef NIGHT
            // The city's window glass, lit in the dark (picked per pixel: a band of panes spans a whole facade).
            float window = windows * darkness * (1.0 - emissive)
                * max(1.0 - step(0.03, distance(vertexColor.rgb, windowColor)), 1.0 - step(0.03, distance(vertexColor.rgb, windowColor2)));
            fragBase = vec4(base.rgb * (1.0 - emissive), window);
        #endif
        #ifdef SUN_SHADOW
            fragShadow = sunShadowCoord(world, normal);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 fragOffset;
        in vec4 fragLit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 grade;
        uniform vec3 viewPosition;
        #ifdef GROUND_LIGHT
        in vec4 fragSun;
        uniform sampler2D texture0;
        uniform vec4 groundArea;
        #endif
        #ifdef NIGHT
        in vec4 fragBase;
        uniform float darkness;
        #endif
        #ifdef HEADLIGHTS
        uniform vec3 headPosition;
        uniform vec3 headDirection;
        uniform vec3 headBeam;
        #endif
        #ifdef SIGHT_CUT
        uniform vec4 sightLine;
        #endif
        #ifdef MATERIALS
        in vec2 fragTileUv;
        flat in float fragTile;
        uniform sampler2D texture1;
        // The material atlas: tiles stacked top to bottom, each wrapping across by itself. A texel's colour multiplies
        // the paint (0.5 leaves it), its alpha is where rain water stands. Measured on the software renderer, the
        // read costs every pixel this variant draws, material or not (about 25 ms of one thread a 1080p frame):
        // branching round it saves nothing there.
        vec4 surfaceTexel(vec3 world)
        {
            if (fragTile < 0.0) return vec4(0.5, 0.5, 0.5, 0.0);
            vec2 uv = fragTileUv;
            // A facade's ground floor is a shop front, a tile of its own up to 2.15 m.
            float shop = (1.0 - step(0.1, abs(fragTile - TILE_FACADE))) * (1.0 - step(2.15, world.y));
            uv.y = mix(uv.y, world.y / 2.15, shop);
            vec2 at = vec2(uv.x, (fragTile + shop + fract(uv.y)) / TILE_COUNT);
            // The gradients of the unwrapped position: the wrap within the atlas must not look like a far pixel.
            vec2 scale = vec2(1.0, 1.0 / TILE_COUNT);
            return textureGrad(texture1, at, dFdx(uv) * scale, dFdy(uv) * scale);
        }
        #endif
        #ifdef WET
        uniform float wetness;
        uniform vec3 skyColor;
        uniform vec3 skyTop;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        // Soaked asphalt and slabs turn darker; standing water on the road mirrors the sky, most at a low angle, with
        // a glint of the sun. (The sheen of the whole wet ground is worked out per vertex.)
        vec3 wetReflection(vec3 lit, float water)
        {
            float soaked = (1.0 - step(0.5, abs(fragTile - TILE_ASPHALT))) + (1.0 - step(0.5, abs(fragTile - TILE_SLABS)));
            lit *= 1.0 - 0.35 * wetness * soaked;
            float puddle = smoothstep(0.15, 0.4, water) * wetness;
            if (puddle <= 0.0) return lit;
            vec3 view = normalize(fragOffset);
            float rise = clamp(-view.y, 0.0, 1.0);
            float fresnel = 0.04 + 0.96 * pow(1.0 - rise, 5.0);
            vec3 sky = mix(skyColor, skyTop, sqrt(rise));
            vec3 bounced = vec3(view.x, -view.y, view.z);
            float glint = pow(max(dot(bounced, -sunDirection), 0.0), 48.0);
            vec3 mirror = sky * mix(0.5, 1.0, fresnel) + sunColor * glint * 1.5;
            return mix(lit, lit * 0.3 + mirror, puddle);
        }
        #endif
        #ifdef SUN_SHADOW
        #ifndef GROUND_LIGHT
        in vec4 fragSun;
        #endif
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        // y: the depth compared with a little slack (x: one texel of the map).
        uniform vec2 shadowTexel;
        // The share of the sun that reaches this pixel past what the map holds: 1 lit, 0 in shadow. One read
        // blends four texels' answers (linear filtering), a soft edge for the price of one: on a software renderer
        // each further read costs about a millisecond at 1080p. The map's rim fades to lit, so its square never shows.
        float sunShadow()
        {
            vec2 rim = abs(fragShadow.xy - 0.5);
            float fade = smoothstep(0.42, 0.5, max(rim.x, rim.y));
            if (fade >= 1.0) return 1.0;
            float depth = fragShadow.z - shadowTexel.y;
            float lit = texture(shadowMap, vec3(fragShadow.xy, depth));
            return mix(lit, 1.0, fade);
        }
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef SIGHT_CUT
            // The city left out along the line of sight to the bus (xyz the bus from the eye, w the radius). Only
            // the pieces the line passes through are drawn with this: a discard costs a software renderer its
            // early depth test.
            float sightLength2 = max(dot(sightLine.xyz, sightLine.xyz), 0.000001);
            float sightAlong = dot(fragOffset, sightLine.xyz) / sightLength2;
            vec3 sightOff = fragOffset - sightLine.xyz * sightAlong;
            if (sightAlong > 0.5 * inversesqrt(sightLength2) && sightAlong < 1.0 && dot(sightOff, sightOff) < sightLine.w * sightLine.w) discard;
        #endif
        #ifdef GROUND_LIGHT
            // The ground's own light map: red the sun, green the open sky, blue the street lamps' pools. Read only
            // on the ground: a software renderer skips the read where a whole block of pixels is wall or roof.
            vec3 light = vec3(1.0, 1.0, 0.0);
            if (fragSun.a > 0.01)
            {
                vec2 at = ((fragOffset + viewPosition).xz - groundArea.xy) * groundArea.zw;
                light = mix(light, textureLod(texture0, at, 0.0).rgb, fragSun.a);
            }
            vec3 lit = fragLit.rgb * light.g;
            vec3 sunLit = fragSun.rgb * light.r;
        #elif defined(SUN_SHADOW)
            vec3 lit = fragLit.rgb;
            vec3 sunLit = fragSun.rgb;
        #else
            vec3 lit = fragLit.rgb;
        #endif
        #ifdef SUN_SHADOW
            // Read only where the sun reaches: faces turned away and the baked shade skip the map.
            if (max(sunLit.r, max(sunLit.g, sunLit.b)) > 0.002) sunLit *= sunShadow();
        #endif
        #if defined(GROUND_LIGHT) || defined(SUN_SHADOW)
            lit += sunLit;
        #endif
        #ifdef NIGHT
            vec3 added = vec3(0.0);
        #ifdef HEADLIGHTS
            // The bus's headlights: a cone from its front, reaching further on high beam (x reach, y cone edge, z strength).
            // A variant of its own: a software renderer runs every line of a shader on every pixel, branch or not.
            vec3 toPixel = fragOffset + viewPosition - headPosition;
            float dist = max(length(toPixel), 0.001);
            float cone = smoothstep(headBeam.y, headBeam.y + (1.0 - headBeam.y) * 0.6, dot(toPixel, headDirection) / dist);
            float reach = clamp(1.0 - dist / max(headBeam.x, 0.001), 0.0, 1.0);
            added += vec3(1.0, 0.93, 0.8) * cone * reach * reach * headBeam.z;
        #endif
        #ifdef GROUND_LIGHT
            added += vec3(1.0, 0.8, 0.52) * light.b * 1.6 * darkness;
        #endif
            lit += fragBase.rgb * added;
            // About half the panes glow warm, picked by a hash of the bay (4 m) and the floor (3.2 m): arithmetic
            // only, as a sine costs a software renderer dearly on every pixel.
            vec3 world = fragOffset + viewPosition;
            vec2 bay = fract((floor(world.xz * 0.25) + floor(world.y * 0.3125)) * vec2(0.1031, 0.1030));
            bay += dot(bay, bay.yx + 33.33);
            lit += step(0.5, fract((bay.x + bay.y) * bay.x)) * fragBase.a * vec3(1.0, 0.78, 0.45);
        #endif
        #ifdef MATERIALS
            vec4 texel = surfaceTexel(fragOffset + viewPosition);
            lit *= texel.rgb * 2.0;
        #ifdef WET
            lit = wetReflection(lit, texel.a);
        #endif
        #endif
            float fog = clamp((length(fragOffset) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog) * grade, fragLit.a);
        }
        """;

    private readonly int _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _viewPos, _emissive, _wetness, _sky, _objectSun, _groundArea;
    private readonly int _grade, _darkness, _window, _window2, _windows, _headPos, _headDir, _headBeam, _sightLine;
    private readonly int _shadowMatrix, _shadowPush, _shadowTexel;
    private readonly int _tileMaps, _skyTop;

    // The atlas's layout, for the shader to pick tiles by number.
    private static readonly string MaterialDefines = "#define MATERIALS\n"
        + FormattableString.Invariant($"#define TILE_SLOTS {SurfacePixels.TileCount}\n#define TILE_COUNT {SurfacePixels.TileCount}.0\n#define TILE_ASPHALT {(int)Surface.Asphalt}.0\n")
        + FormattableString.Invariant($"#define TILE_SLABS {(int)Surface.Slabs}.0\n#define TILE_FACADE {(int)Surface.Facade}.0\n");
    private float _lastWindows = -1;
    private float _lastEmissive = -1;
    private float _lastObjectSun = -1;

    /// <param name="groundLight">With the ground's light map sampled per pixel (baked shadows on the streets).</param>
    /// <param name="night">With the lights of the dark: lit windows and the street lamps' pools.</param>
    /// <param name="headlights">At night, with the bus's headlights on the road.</param>
    /// <param name="sightCut">Leaving out what lies on the line of sight to the bus.</param>
    /// <param name="materials">With the material atlas on roads, pavements, buildings, trees and buses.</param>
    /// <param name="wet">With materials, rain water standing on the road that mirrors the sky.</param>
    /// <param name="sunShadow">With the sun's shadow map read per pixel.</param>
    public LitShader(bool groundLight = false, bool night = false, bool headlights = false, bool sightCut = false, bool materials = false, bool wet = false,
        bool sunShadow = false)
    {
        GroundLight = groundLight;
        Night = night;
        Headlights = night && headlights;
        SightCut = sightCut;
        Materials = materials;
        Wet = materials && wet;
        var defines = "#version 330\n" + (groundLight ? "#define GROUND_LIGHT\n" : "") + (night ? "#define NIGHT\n" : "")
            + (Headlights ? "#define HEADLIGHTS\n" : "") + (sightCut ? "#define SIGHT_CUT\n" : "")
            + (materials ? MaterialDefines : "") + (Wet ? "#define WET\n" : "") + (sunShadow ? "#define SUN_SHADOW\n" : "");
        SunShadow = sunShadow;
        Shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        IsValid = Raylib.IsShaderValid(Shader);
        Material = Raylib.LoadMaterialDefault();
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
        _objectSun = Raylib.GetShaderLocation(Shader, "objectSun");
        _groundArea = Raylib.GetShaderLocation(Shader, "groundArea");
        _grade = Raylib.GetShaderLocation(Shader, "grade");
        _darkness = Raylib.GetShaderLocation(Shader, "darkness");
        _window = Raylib.GetShaderLocation(Shader, "windowColor");
        _window2 = Raylib.GetShaderLocation(Shader, "windowColor2");
        _windows = Raylib.GetShaderLocation(Shader, "windows");
        _headPos = Raylib.GetShaderLocation(Shader, "headPosition");
        _headDir = Raylib.GetShaderLocation(Shader, "headDirection");
        _headBeam = Raylib.GetShaderLocation(Shader, "headBeam");
        _sightLine = Raylib.GetShaderLocation(Shader, "sightLine");
        _tileMaps = Raylib.GetShaderLocation(Shader, "tileMaps");
        _skyTop = Raylib.GetShaderLocation(Shader, "skyTop");
        if (IsValid && Materials) Raylib.SetShaderValueV(Shader, _tileMaps, SurfaceKinds.TileMaps, ShaderUniformDataType.Vec4, SurfaceKinds.TileMaps.Length);
        _shadowMatrix = Raylib.GetShaderLocation(Shader, "shadowMatrix");
        _shadowPush = Raylib.GetShaderLocation(Shader, "shadowPush");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        // The shadow map rides in the material's third map (the second holds the material atlas): raylib binds it
        // to unit 2 and tells this sampler.
        if (IsValid && SunShadow)
            unsafe { Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "shadowMap"); }
    }

    public bool GroundLight { get; }
    public bool SightCut { get; }
    public bool Night { get; }
    public bool Headlights { get; }
    public bool Materials { get; }
    public bool Wet { get; }
    public bool SunShadow { get; }

    /// <summary>The sun's shadow map and where it lies (world to its texture, raylib's order), its texel, push and slack.</summary>
    public unsafe void SetSunShadow(Matrix4x4 map, Texture2D depth, float texel, float push, float slack)
    {
        if (!IsValid || !SunShadow) return;
        Material.Maps[(int)MaterialMapIndex.Normal].Texture = depth;
        Raylib.SetShaderValueMatrix(Shader, _shadowMatrix, map);
        Raylib.SetShaderValue(Shader, _shadowPush, new Vector2(push, 0), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _shadowTexel, new Vector2(texel, slack), ShaderUniformDataType.Vec2);
    }

    /// <summary>The colours of window glass that light up at night (the city's two kinds of pane).</summary>
    public static readonly Vector3 WindowGlass = new(0.24f, 0.36f, 0.5f);
    public static readonly Vector3 WindowGlass2 = new(0.44f, 0.576f, 0.688f);

    /// <summary>The bus's headlights: where they are, where they point, and how far (0: off) and wide they reach.</summary>
    public void SetHeadlights(Vector3 position, Vector3 direction, float reach, float coneCos, float strength)
    {
        if (!IsValid || !Headlights) return;
        Raylib.SetShaderValue(Shader, _headPos, position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _headDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _headBeam, new Vector3(reach, coneCos, strength), ShaderUniformDataType.Vec3);
    }

    /// <summary>Leaves out what lies round the line from the eye to a target (given from the eye); radius 0 turns it off.</summary>
    public void SetSightLine(Vector3 toTarget, float radius)
    {
        if (IsValid && SightCut) Raylib.SetShaderValue(Shader, _sightLine, new Vector4(toTarget, radius), ShaderUniformDataType.Vec4);
    }

    public Shader Shader { get; }
    public Material Material;
    public bool IsValid { get; }

    public void SetEnvironment(SceneEnvironment env, Vector3 viewPosition, float fogStart, float fogEnd)
    {
        if (!IsValid) return;
        Raylib.SetShaderValue(Shader, _sunDir, Vector3.Normalize(env.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, Rgb(env.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(env.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _wetness, Math.Clamp(env.Wetness, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _sky, Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _grade, Rgb(env.Grade), ShaderUniformDataType.Vec3);
        if (Wet) Raylib.SetShaderValue(Shader, _skyTop, Rgb(env.SkyTop), ShaderUniformDataType.Vec3);
        if (Night)
        {
            Raylib.SetShaderValue(Shader, _darkness, Math.Clamp(env.Darkness, 0f, 1f), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _window, WindowGlass, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _window2, WindowGlass2, ShaderUniformDataType.Vec3);
            SetHeadlights(Vector3.Zero, Vector3.UnitY, 0, 1, 0);
        }
        _lastEmissive = -1;
        _lastWindows = -1;
        SetWindows(true);
        _lastObjectSun = -1;
        SetObjectSun(1);
    }

    /// <summary>The ground light map and the ground it covers (x, z of its corner, metres across each way).</summary>
    public unsafe void SetGround(Texture2D map, Vector2 min, Vector2 size)
    {
        if (!IsValid) return;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = map;
        Raylib.SetShaderValue(Shader, _groundArea, new Vector4(min.X, min.Y, 1 / size.X, 1 / size.Y), ShaderUniformDataType.Vec4);
    }

    /// <summary>The material atlas the surfaces are drawn with.</summary>
    public unsafe void SetMaterials(Texture2D atlas)
    {
        if (IsValid && Materials) Material.Maps[(int)MaterialMapIndex.Metalness].Texture = atlas;
    }

    /// <summary>Whether glass lights up in the dark: the city's windows do, a bus's do not.</summary>
    public void SetWindows(bool on)
    {
        var v = on ? 1f : 0f;
        if (!IsValid || !Night || v.Equals(_lastWindows)) return;
        _lastWindows = v;
        Raylib.SetShaderValue(Shader, _windows, v, ShaderUniformDataType.Float);
    }

    /// <summary>How much of the sun reaches a moving object where it stands (1 for static ones: theirs is baked).</summary>
    public void SetObjectSun(float sun)
    {
        if (!IsValid || sun.Equals(_lastObjectSun)) return;
        _lastObjectSun = sun;
        Raylib.SetShaderValue(Shader, _objectSun, sun, ShaderUniformDataType.Float);
    }

    public void SetEmissive(bool emissive)
    {
        var v = emissive ? 1f : 0f;
        if (!IsValid || v.Equals(_lastEmissive)) return;
        _lastEmissive = v;
        Raylib.SetShaderValue(Shader, _emissive, v, ShaderUniformDataType.Float);
    }

    public unsafe void SetTint(Rgba tint) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuMeshes.ToColor(tint);

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
