using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>What the final pass does at a graphics quality level.</summary>
/// <remarks>
/// The medium and high levels draw the 3D picture at their render scale and bring it to the window in one
/// full-screen pass, exposed, tone mapped and graded for the time of day; the high level adds bloom at night (a
/// small bright pass and four reads of it). On medium and high the pass also smooths polygon edges, and when the
/// picture is smaller than the window it sharpens the upscale. Both work on texels fetched whole, unfiltered (the
/// four round each window pixel when it upscales, the pixel and its four neighbours at full size), which a
/// software renderer fetches far cheaper than filtered reads: there the filters add about a quarter to the plain
/// pass. The low level keeps the plain upscale. A graphics card runs the pass whenever a filter is on; a software
/// renderer only when the picture needs it for another reason (a smaller picture, bloom at night), the full-size
/// picture by day being drawn straight to the window: there the pass costs more than it saves at the high level's
/// detail.
/// </remarks>
public readonly record struct PostFeatures(bool Sharpen, bool Edges, bool Bloom, bool FiltersNeedPass)
{
    public static PostFeatures For(int quality, bool software) => quality switch
    {
        <= 0 => new(Sharpen: false, Edges: false, Bloom: false, FiltersNeedPass: false),
        1 => new(Sharpen: true, Edges: true, Bloom: false, FiltersNeedPass: !software),
        _ => new(Sharpen: true, Edges: true, Bloom: true, FiltersNeedPass: !software),
    };

    /// <summary>Whether the picture needs the pass at all at this scale, by night or by day (bloom is for the night).</summary>
    public bool NeedsPass(float scale, bool night) => scale < 0.999f || (FiltersNeedPass && (Sharpen || Edges)) || (Bloom && night);
}

/// <summary>
/// The 3D picture's own target, drawn smaller than the window, and the one pass that brings it to the window:
/// a sharpening upscale with an edge filter, exposure, a filmic shoulder, the colour grade and, at night, bloom.
/// The picture is drawn into the target's top-left corner, so a scale that changes every few frames costs no
/// new texture.
/// </summary>
public sealed class PostPass : IDisposable
{
    // The default vertex shader hands over fragTexCoord: the scene texture's coordinates of this window pixel.
    // UPSCALE: the picture is smaller than the window. Without it each window pixel is one texel of the picture.
    private const string Fragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        // The drawn corner of the target, as the range a read may take (half a texel in from its edges).
        uniform vec4 sourceRect;
        uniform vec2 texel;
        uniform float sharpness;
        uniform float exposure;
        // How far past the knee the brightest light goes, in the shoulder's own units.
        uniform float whitePoint;
        uniform float contrast;
        uniform float saturation;
        uniform vec3 lift;
        uniform vec3 gain;
        #ifdef BLOOM
        uniform sampler2D bloomMap;
        uniform vec2 screenSize;
        uniform float bloomStrength;
        #endif
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        // A whole texel, kept inside the drawn corner.
        vec3 fetch(ivec2 p)
        {
            return texelFetch(texture0, clamp(p, ivec2(sourceRect.xy / texel), ivec2(sourceRect.zw / texel)), 0).rgb;
        }
        // A clear step in brightness, against how bright it is: a polygon's edge, not the grain of a texture.
        float edgeOf(float darkest, float brightest)
        {
            return clamp((brightest - darkest - max(0.05, 0.15 * brightest)) * 8.0, 0.0, 1.0);
        }
        void main()
        {
        #ifdef UPSCALE
        #if defined(SHARPEN) || defined(EDGES)
            // The four texels round the pixel, blended here as the filter would: the sharpen and the edge filter
            // read nothing more.
            vec2 pos = fragTexCoord / texel - 0.5;
            vec2 cell = floor(pos);
            vec2 f = pos - cell;
            ivec2 p = ivec2(cell);
            vec3 t00 = fetch(p), t10 = fetch(p + ivec2(1, 0)), t01 = fetch(p + ivec2(0, 1)), t11 = fetch(p + ivec2(1, 1));
            vec3 c = mix(mix(t00, t10, f.x), mix(t01, t11, f.x), f.y);
            float k = 0.0;
        #ifdef SHARPEN
            // Pushed away from the four's mean the blend steepens the way it slopes; kept inside the four so it
            // never rings round a bright light.
            k = sharpness;
        #endif
        #ifdef EDGES
            // One texel against the other three, or the diagonals apart, is a step of a slanted edge's stair:
            // drawn towards the mean instead of sharpened, the stair reads as a line.
            float l00 = luma(t00), l10 = luma(t10), l01 = luma(t01), l11 = luma(t11);
            float darkest = min(min(l00, l10), min(l01, l11)), brightest = max(max(l00, l10), max(l01, l11));
            float stair = edgeOf(darkest, brightest) * clamp(abs(l00 + l11 - l10 - l01) / max(brightest - darkest, 0.004), 0.0, 1.0);
            k = mix(k, -0.6, stair);
        #endif
            c = clamp(c + (c - (t00 + t10 + t01 + t11) * 0.25) * k, min(min(t00, t10), min(t01, t11)), max(max(t00, t10), max(t01, t11)));
        #else
            vec3 c = texture(texture0, clamp(fragTexCoord, sourceRect.xy, sourceRect.zw)).rgb;
        #endif
        #else
            ivec2 p = ivec2(fragTexCoord / texel);
            vec3 c = texelFetch(texture0, p, 0).rgb;
        #ifdef EDGES
            // Where the pixel stands apart from its neighbours across a clear edge (the steps of a slanted edge,
            // a thin line), it takes some of the neighbour across the edge; along a straight edge it barely moves.
            vec3 n = fetch(p + ivec2(0, 1)), s = fetch(p - ivec2(0, 1)), e = fetch(p + ivec2(1, 0)), w = fetch(p - ivec2(1, 0));
            float lc = luma(c), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float darkest = min(lc, min(min(ln, ls), min(le, lw))), brightest = max(lc, max(max(ln, ls), max(le, lw)));
            float apart = clamp(abs((ln + ls + le + lw) * 0.25 - lc) / max(brightest - darkest, 0.004), 0.0, 1.0);
            float blend = edgeOf(darkest, brightest) * smoothstep(0.0, 1.0, apart) * 0.6;
            bool acrossRows = abs(ln + ls - 2.0 * lc) >= abs(le + lw - 2.0 * lc);
            vec3 across = acrossRows ? (abs(ln - lc) >= abs(ls - lc) ? n : s) : (abs(le - lc) >= abs(lw - lc) ? e : w);
            c = mix(c, across, blend);
        #endif
        #endif
            c *= exposure;
        #ifdef BLOOM
            // The glow map comes blurred already, at an eighth of the size: one read a window pixel.
            c += texture(bloomMap, gl_FragCoord.xy / screenSize).rgb * bloomStrength;
        #endif
            // A filmic shoulder: past the knee, light rolls off to reach white at the white point instead of
            // clipping flat (it leaves the picture as it is when nothing goes past white).
            const float knee = 0.75;
            vec3 over = max(c - knee, 0.0) / (1.0 - knee);
            c = min(c, vec3(knee)) + (1.0 - knee) * over * (1.0 + over / (whitePoint * whitePoint)) / (1.0 + over);
            c = c * gain + lift * (1.0 - c);
            c = (c - 0.45) * contrast + 0.45;
            c = mix(vec3(luma(c)), c, saturation);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    // What glows: the part of each pixel over the threshold, four reads spread over the texels one bloom texel covers.
    private const string BrightFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 sourceRect;
        uniform vec2 texel;
        uniform float threshold;
        out vec4 finalColor;
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, clamp(uv, sourceRect.xy, sourceRect.zw)).rgb;
            return max(c - threshold, 0.0) / (1.0 - threshold);
        }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 sum = bright(uv + texel) + bright(uv - texel) + bright(uv + vec2(texel.x, -texel.y)) + bright(uv - vec2(texel.x, -texel.y));
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    // The glow spread: four reads round each texel of the small bright map. Done here, on an eighth of the
    // pixels, rather than in the pass on every window pixel.
    private const string BlurFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 sum = texture(texture0, uv + texel).rgb + texture(texture0, uv - texel).rgb
                + texture(texture0, uv + vec2(texel.x, -texel.y)).rgb + texture(texture0, uv - vec2(texel.x, -texel.y)).rgb;
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    // Where the shader's shoulder begins.
    private const float Knee = 0.75f;

    /// <summary>The bloom texture's side against the window's.</summary>
    private const int BloomDivisor = 8;

    private readonly Dictionary<int, PassShader?> _programs = new();
    private readonly HashSet<int> _readied = new();
    private bool _fullSizeShown;
    private PassShader? _bright;
    private bool _brightTried;
    private RenderTexture2D _scene;
    private RenderTexture2D _bloom;
    private RenderTexture2D _glow;
    private PassShader? _blur;
    private (int W, int H) _drawn;
    private Action<string>? _log;

    public PostPass(Action<string>? log = null) => _log = log;

    /// <summary>The size of the last picture drawn into the target.</summary>
    public (int Width, int Height) Drawn => _drawn;

    /// <summary>The target's own size.</summary>
    public (int Width, int Height) TargetSize => (_scene.Texture.Width, _scene.Texture.Height);

    /// <summary>
    /// Starts drawing the picture into the target at a scale of the window, making the target (as large as the
    /// largest scale wanted) when needed. Gives the size to draw at, in the target's top-left corner.
    /// </summary>
    public (int Width, int Height) Begin(int screenW, int screenH, float scale, float largestScale)
    {
        scale = Math.Clamp(scale, 0.25f, 1f);
        largestScale = Math.Clamp(MathF.Max(scale, largestScale), 0.25f, 1f);
        var tw = Math.Max(1, (int)MathF.Ceiling(screenW * largestScale));
        var th = Math.Max(1, (int)MathF.Ceiling(screenH * largestScale));
        if (_scene.Id == 0 || _scene.Texture.Width != tw || _scene.Texture.Height != th)
        {
            if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
            _scene = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        }
        _drawn = (Math.Clamp((int)MathF.Round(screenW * scale), 1, tw), Math.Clamp((int)MathF.Round(screenH * scale), 1, th));
        Raylib.BeginTextureMode(_scene);
        Raylib.ClearBackground(Color.Black);
        return _drawn;
    }

    public static void End() => Raylib.EndTextureMode();

    /// <summary>Brings the picture to the whole window (or the bound target of that size).</summary>
    public void Draw(int screenW, int screenH, PostLook look, PostFeatures features, bool bloom)
    {
        if (bloom && features.Bloom && !_brightTried)
        {
            _brightTried = true;
            _bright = Compile("", BrightFragment);
        }
        features = features with { Bloom = features.Bloom && bloom && _bright != null };
        var upscale = _drawn.W < screenW || _drawn.H < screenH;
        var program = ProgramFor(features, upscale);
        if (program == null && features.Bloom) program = ProgramFor(features = features with { Bloom = false }, upscale);
        var source = SourceRect();
        var dest = new Rectangle(0, 0, screenW, screenH);
        if (program == null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_scene.Texture, source, dest, Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        if (features.Bloom) DrawBloom(screenW, screenH, source);
        // Dynamic resolution may take the picture below the window's size at any frame, and a software renderer
        // builds a program's code the first time it draws with it: a stall of a good part of a second mid-drive.
        // A pixel drawn with the upscaling program under the picture builds it early, on the second full-size
        // frame (the level's first picture, which builds the full-size program, would come later for it).
        if (!upscale)
        {
            if (_fullSizeShown && _readied.Add(KeyOf(features, upscale: true)) && ProgramFor(features, upscale: true) is { } upscaling)
                DrawWith(upscaling, look, features, source, new Rectangle(0, 0, 1, 1), screenW, screenH);
            _fullSizeShown = true;
        }
        DrawWith(program, look, features, source, dest, screenW, screenH);
    }

    private void DrawWith(PassShader p, PostLook look, PostFeatures features, Rectangle source, Rectangle dest, int screenW, int screenH)
    {
        var tex = new Vector2(1f / _scene.Texture.Width, 1f / _scene.Texture.Height);
        // Sharpen harder the smaller the picture: the upscale's blur grows with the step.
        var scale = _drawn.W / (float)screenW;
        p.Set("sourceRect", ReadRange(tex));
        p.Set("texel", tex);
        p.Set("sharpness", 0.4f + 1.0f * (1f - scale));
        p.Set("exposure", look.Exposure);
        // Exposure and bloom take light past white; the shoulder brings the brightest of it back to white.
        var white = MathF.Max(1f, look.Exposure) * (features.Bloom ? 1.6f : 1f);
        p.Set("whitePoint", MathF.Max(1f, (white - Knee) / (1f - Knee)));
        p.Set("contrast", look.Contrast);
        p.Set("saturation", look.Saturation);
        p.Set("lift", look.Lift);
        p.Set("gain", look.Gain);
        Raylib.BeginShaderMode(p.Shader);
        if (features.Bloom)
        {
            p.Set("screenSize", new Vector2(screenW, screenH));
            p.Set("bloomStrength", 0.6f);
            Raylib.SetShaderValueTexture(p.Shader, p.Location("bloomMap"), (_blur != null ? _glow : _bloom).Texture);
        }
        // The picture covers the window: blending would read every pixel under it for nothing.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_scene.Texture, source, dest, Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void DrawBloom(int screenW, int screenH, Rectangle source)
    {
        var bw = Math.Max(1, screenW / BloomDivisor);
        var bh = Math.Max(1, screenH / BloomDivisor);
        if (_bloom.Id == 0 || _bloom.Texture.Width != bw || _bloom.Texture.Height != bh)
        {
            _bloom = SmallTarget(_bloom, bw, bh);
            _glow = SmallTarget(_glow, bw, bh);
            _blur ??= Compile("", BlurFragment);
        }
        var b = _bright!;
        var tex = new Vector2(1f / _scene.Texture.Width, 1f / _scene.Texture.Height);
        // Four reads a quarter of the way into each quadrant of what one bloom texel covers.
        var spread = _drawn.W / (float)bw * 0.25f;
        b.Set("sourceRect", ReadRange(tex));
        b.Set("texel", tex * spread);
        b.Set("threshold", 0.75f);
        Raylib.BeginTextureMode(_bloom);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginShaderMode(b.Shader);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_scene.Texture, source, new Rectangle(0, 0, bw, bh), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        if (_blur is not { } blur) return;
        blur.Set("texel", new Vector2(0.75f / bw, 0.75f / bh));
        Raylib.BeginTextureMode(_glow);
        Raylib.BeginShaderMode(blur.Shader);
        Rlgl.DisableColorBlend();
        // Upside down as drawn, so that it lies the way the bright map does.
        Raylib.DrawTexturePro(_bloom.Texture, new Rectangle(0, 0, bw, -bh), new Rectangle(0, 0, bw, bh), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    private static RenderTexture2D SmallTarget(RenderTexture2D old, int w, int h)
    {
        if (old.Id != 0) Raylib.UnloadRenderTexture(old);
        var made = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        // Repeated, the glow of one side of the window would show on the other.
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        return made;
    }

    // The picture fills the top-left corner as raylib draws it, which is the top rows of the texture as OpenGL
    // keeps it; a negative height shows it the right way up.
    private Rectangle SourceRect() => new(0, _scene.Texture.Height - _drawn.H, _drawn.W, -_drawn.H);

    private Vector4 ReadRange(Vector2 tex) =>
        new(0.5f * tex.X, (_scene.Texture.Height - _drawn.H + 0.5f) * tex.Y, (_drawn.W - 0.5f) * tex.X, (_scene.Texture.Height - 0.5f) * tex.Y);

    // Sharpening is for a picture brought up to the window's size.
    private static int KeyOf(PostFeatures features, bool upscale) =>
        (features.Sharpen && upscale ? 1 : 0) | (features.Edges ? 2 : 0) | (features.Bloom ? 4 : 0) | (upscale ? 8 : 0);

    private PassShader? ProgramFor(PostFeatures features, bool upscale)
    {
        var key = KeyOf(features, upscale);
        if (_programs.TryGetValue(key, out var made)) return made;
        var sharpen = (key & 1) != 0;
        var defines = (sharpen ? "#define SHARPEN\n" : "") + (features.Edges ? "#define EDGES\n" : "")
            + (features.Bloom ? "#define BLOOM\n" : "") + (upscale ? "#define UPSCALE\n" : "");
        made = _programs[key] = Compile(defines, Fragment);
        return made;
    }

    private PassShader? Compile(string defines, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(null, "#version 330\n" + defines + fragment);
        if (Raylib.IsShaderValid(shader)) return new PassShader(shader);
        _log?.Invoke($"The final pass's shader did not compile ({defines.Replace('\n', ' ').Trim()}); the picture is shown without it.");
        _log = null;
        return null;
    }

    private sealed class PassShader(Shader shader)
    {
        // Looked up once: a lookup by name crosses into the driver and makes a string for it every time.
        private readonly Dictionary<string, int> _locations = new();

        public Shader Shader { get; } = shader;

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var at)) _locations[name] = at = Raylib.GetShaderLocation(Shader, name);
            return at;
        }

        public void Set(string name, float v) => Raylib.SetShaderValue(Shader, Location(name), v, ShaderUniformDataType.Float);

        public void Set(string name, Vector2 v) => Raylib.SetShaderValue(Shader, Location(name), v, ShaderUniformDataType.Vec2);

        public void Set(string name, Vector3 v) => Raylib.SetShaderValue(Shader, Location(name), v, ShaderUniformDataType.Vec3);

        public void Set(string name, Vector4 v) => Raylib.SetShaderValue(Shader, Location(name), v, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_bloom.Id != 0) Raylib.UnloadRenderTexture(_bloom);
        if (_glow.Id != 0) Raylib.UnloadRenderTexture(_glow);
        _scene = _bloom = _glow = default;
        if (_blur != null) Raylib.UnloadShader(_blur.Shader);
        _blur = null;
        foreach (var p in _programs.Values)
            if (p != null) Raylib.UnloadShader(p.Shader);
        _programs.Clear();
        _readied.Clear();
        _fullSizeShown = false;
        if (_bright != null) Raylib.UnloadShader(_bright.Shader);
        _bright = null;
        _brightTried = false;
    }
}
