using Kerbside.Content.City;

namespace Kerbside.Desktop.Rendering;

/// <summary>The 3D picture drawn at the render scale into a texture of its own, then graded onto the window.</summary>
public sealed partial class SceneRenderer
{
    private PostPass? _post;
    private DayTime? _dayTime;

    /// <summary>The share of the window's width and height the 3D picture is drawn at; the host sets it each frame.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The largest scale asked for until the player changes it: the picture's texture is made that large.</summary>
    public float LargestRenderScale { get; set; } = 1f;

    /// <summary>Whether the OpenGL driver draws on the processor: the final pass runs there only when the picture needs it.</summary>
    public bool SoftwareRenderer { get; set; }

    /// <summary>What the final pass does now.</summary>
    public PostFeatures Features => PostFeatures.For(_engine.App.QualityLevel, SoftwareRenderer);

    /// <summary>Whether the picture goes through the final pass at this scale now.</summary>
    public bool PassWanted(float scale) => Features.NeedsPass(scale, Night);

    // Lamps, lit windows and headlights glow at night; at dusk the sunlit walls would glow with them.
    private bool Night => _engine.Scenes.ActiveScene.Environment.Darkness > 0.9f;

    /// <summary>The size the last 3D picture was drawn at.</summary>
    public (int Width, int Height) PictureSize { get; private set; }

    /// <summary>Draws the cameras that render to the screen; call between BeginDrawing and EndDrawing.</summary>
    public void DrawToScreen(int width, int height)
    {
        var features = Features;
        if (!features.NeedsPass(RenderScale, Night))
        {
            // Drawn once through the pass under this frame's picture, small: see ReadyThePassAhead.
            if (ReadyThePassNow()) DrawThroughPass(width, height, DynamicResolution.MinScale, features);
            PictureSize = (width, height);
            foreach (var cam in _cameras)
                if (cam.Target == null) DrawCamera(cam, width, height);
            return;
        }
        var (w, h) = DrawThroughPass(width, height, RenderScale, features);
        PictureSize = (w, h);
        // Views set into a corner (the minimap) are part of the HUD: drawn after, at full size and ungraded.
        foreach (var cam in _cameras)
            if (cam.Target == null && !FillsWindow(cam)) DrawCamera(cam, width, height);
    }

    private (int W, int H) DrawThroughPass(int width, int height, float scale, PostFeatures features)
    {
        _post ??= new PostPass(_engine.Log.Line);
        var (w, h) = _post.Begin(width, height, scale, LargestRenderScale);
        var target = _post.TargetSize;
        foreach (var cam in _cameras)
            if (cam.Target == null && FillsWindow(cam)) DrawCamera(cam, w, h, target);
        PostPass.End();
        _post.Draw(width, height, PostLook.For(_dayTime), features, bloom: Night);
        return (w, h);
    }

    /// <summary>
    /// Set while dynamic resolution may take a picture that needs no pass below full size. The first smaller
    /// frame would then make the pass's target and, on a software renderer, build the code of every kind of
    /// drawing into it and of the upscale: a stall of a good part of a second mid-drive. A few frames into each
    /// scene, under the intro, the picture is drawn through the pass once, small, and then drawn as usual over it.
    /// </summary>
    public bool ReadyThePassAhead { get; set; }

    private const int ReadyPassFrame = 4;
    private Kerbside.Platform.Scenes.Scene? _passReadyScene;
    private int _passReadyFrames;

    private bool ReadyThePassNow()
    {
        if (!ReadyThePassAhead) return false;
        if (!ReferenceEquals(_passReadyScene, _scene))
        {
            _passReadyScene = _scene;
            _passReadyFrames = 0;
        }
        return ++_passReadyFrames == ReadyPassFrame;
    }

    private static bool FillsWindow(Kerbside.Platform.Rendering.Camera cam) =>
        cam.Viewport is { X: <= 0.001f, Y: <= 0.001f, Z: >= 0.999f, W: >= 0.999f };
}
