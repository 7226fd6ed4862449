/*
 * Builds a demonstration scene entirely in code and animates it. Registration stores a builder
 * under the scene's name; when it runs, world objects come first, then the cameras, then the
 * canvas, because the canvas needs the moving object, the particle effect and the mirror texture
 * made before it. A behaviour on the canvas object holds those references and, every frame,
 * derives the mover's pose and the gauge's fill from scene time. The public constants are used by
 * the builder itself, so a reader of them sees the same colour, places and log line as the scene.
 */
using System.Numerics;
using Kerbside.Content.Meshes;
using Kerbside.Content.Pictures;
using Kerbside.Platform.App;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

/// <summary>
/// A small scene that shows every kind of thing the renderer draws: ground, lit boxes, a cylinder and a wedge,
/// static boxes merged into chunks, a moving object, a billboard, a particle burst, a mirror view and a few
/// widgets. The desktop tests look for its known box and press its button.
/// </summary>
public static class TestScene
{
    public const string Name = "TestScene";

    /// <summary>The known box: emissive, so it shows exactly this colour whatever the light.</summary>
    public static readonly Rgba KnownBoxColor = new(1f, 0f, 1f);

    /// <summary>The known box sits at the middle of the main camera's view.</summary>
    public static readonly Vector3 KnownBoxPosition = new(0, 1.5f, 0);
    public static readonly Vector3 CameraPosition = new(0, 7, 16);

    /// <summary>
    /// Made of the object names given in BuildCanvas, parent first; renaming the canvas or the
    /// button there means changing this too.
    /// </summary>
    public const string ButtonPath = "Canvas/PingButton";
    public const string PingLine = "Test button pressed";

    /// <summary>The button's place on the canvas: anchored at the bottom-left corner.</summary>
    public static readonly Vector2 ButtonSize = new(360, 110);
    /// <summary>
    /// Canvas y grows downwards from the top, so with an anchor of (0, 1) the negative y lifts the
    /// button 48 units off the bottom edge.
    /// </summary>
    public static readonly Vector2 ButtonOffset = new(48, -48);

    /// <summary>
    /// Can be called repeatedly: a name already in the list is left alone. Nothing is built here;
    /// the lambda keeps the engine and calls Build when the definition is run.
    /// </summary>
    public static void Register(Engine engine)
    {
        if (engine.Scenes.IndexOf(Name) < 0) engine.Scenes.Register(new SceneDefinition(Name, (scene, _) => Build(engine, scene)));
    }

    public static void Build(Engine engine, Scene scene)
    {
        // The farthest street blocks stand at z -142, which is 158 from the main camera along z,
        // so the street runs well into this range without reaching its end.
        scene.Environment.FogStart = 60;
        scene.Environment.FogEnd = 260;

        var ground = new SceneObject(engine, "Ground") { IsStatic = true };
        // The slab is 1 thick and centred at -0.5, so its top lies at y 0, the level everything
        // else stands on. The road strip spans y 0 to 0.02, just high enough not to share a plane
        // with the grass.
        ground.AddComponent<MeshRenderer>(r => r.Mesh = new MeshBuilder()
            .Box(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), new Rgba(0.36f, 0.62f, 0.32f))
            .Box(new Vector3(0, 0.01f, -20), new Vector3(8, 0.02f, 400), new Rgba(0.3f, 0.3f, 0.33f))
            .Build("ground"));
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(400, 1, 400);
            c.Center = new Vector3(0, -0.5f, 0);
        });

        var known = new SceneObject(engine, "KnownBox");
        // The mesh is centred on its own origin and 3 high, so a centre at y 1.5 rests the box on
        // the ground.
        known.Transform.Position = KnownBoxPosition;
        known.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(3, 3, 3), KnownBoxColor).Build("known box");
            r.Emissive = true;
        });

        BuildStreet(engine);

        var pillar = new SceneObject(engine, "Pillar") { IsStatic = true };
        var sign = new SceneObject(engine, "Sign");
        sign.Transform.Position = new Vector3(-4, 2.5f, 4);
        sign.Transform.EulerAngles = new Vector3(0, 20, 0);
        sign.AddComponent<SpriteRenderer>(s =>
        {
            s.Picture = Icons.ArrowLeft;
            // With billboarding off the sign keeps the 20 degree turn set above instead of facing
            // the camera.
            s.Billboard = false;
            s.Size = new Vector2(2, 2);
            s.Color = new Rgba(0.2f, 0.4f, 1f);
        });

        // The pillar's transform stays at its default, so these shapes carry their world places in
        // the mesh itself. The extruded outline is an L with an inward corner at (1, 2), which a
        // plain convex fan would not fill correctly.
        pillar.AddComponent<MeshRenderer>(r => r.Mesh = new MeshBuilder()
            .Cylinder(new Vector3(-6, 2, -2), 1, 4, Rgba.FromHex("#f2b63c"))
            .Wedge(new Vector3(6, 1, -2), new Vector3(3, 2, 4), Rgba.FromHex("#3c8ef2"))
            .Extrude([new(-3, 0), new(3, 0), new(3, 2), new(1, 2), new(1, 5), new(-3, 5)], 0, 0.4f, Rgba.FromHex("#f5f5f0"),
                Matrix4x4.CreateTranslation(-8, 0, 6))
            .Build("props"));

        var mover = new SceneObject(engine, "Mover");
        // Modelled with its lowest point at y 0, since the driver places it at that height: the
        // wheels have centre and radius 0.45. The 90 degree turn about z lays each wheel's axis
        // along x.
        mover.AddComponent<MeshRenderer>(r => r.Mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.9f, 0), new Vector3(2.4f, 1.6f, 5), Rgba.FromHex("#f2b63c"))
            .Box(new Vector3(0, 2.1f, 0.3f), new Vector3(2.3f, 0.8f, 3.6f), Rgba.FromHex("#9fd3f5"))
            .Cylinder(new Vector3(-1.2f, 0.45f, -1.6f), 0.45f, 0.3f, new Rgba(0.1f, 0.1f, 0.1f), 10, Maths.Euler(0, 0, 90))
            .Cylinder(new Vector3(1.2f, 0.45f, -1.6f), 0.45f, 0.3f, new Rgba(0.1f, 0.1f, 0.1f), 10, Maths.Euler(0, 0, 90))
            .Cylinder(new Vector3(-1.2f, 0.45f, 1.6f), 0.45f, 0.3f, new Rgba(0.1f, 0.1f, 0.1f), 10, Maths.Euler(0, 0, 90))
            .Cylinder(new Vector3(1.2f, 0.45f, 1.6f), 0.45f, 0.3f, new Rgba(0.1f, 0.1f, 0.1f), 10, Maths.Euler(0, 0, 90))
            .Build("mover"));
        // The driver writes the transform directly each frame, so physics must not move this body
        // as well.
        mover.AddComponent<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        mover.AddComponent<BoxCollider>(c =>
        {
            // Covers the body and cabin from the ground to the cabin's top: 2.1 + 0.8 / 2 = 2.5.
            c.Size = new Vector3(2.4f, 2.5f, 5);
            c.Center = new Vector3(0, 1.25f, 0);
        });

        var coin = new SceneObject(engine, "Coin");
        coin.Transform.Position = new Vector3(5, 3.5f, 3);
        coin.AddComponent<SpriteRenderer>(s =>
        {
            s.Picture = Icons.Coin;
            s.Size = new Vector2(1.6f, 1.6f);
        });
        var sparkle = coin.AddComponent<ParticleEffect>(p => p.Count = 30);

        var mirror = BuildCameras(engine);
        BuildCanvas(engine, mover, sparkle, mirror);
    }

    /// <summary>A street of static blocks, merged by the renderer into a few meshes.</summary>
    private static void BuildStreet(Engine engine)
    {
        Rgba[] colors = [Rgba.FromHex("#e8483a"), Rgba.FromHex("#f2b63c"), Rgba.FromHex("#3c8ef2"), Rgba.FromHex("#f5f5f0"), Rgba.FromHex("#49c26b")];
        // One mesh serves all the blocks: scale gives each its size and tint its colour, so the
        // vertices are white.
        var unit = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("unit box");
        var street = new SceneObject(engine, "Street") { IsStatic = true };
        for (var i = 0; i < 24; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            // The remainder cycles through 0, 2, 4, 1, 3, giving heights 3, 7, 11, 5, 9 and then
            // the same again.
            var h = 3 + (i * 7 % 5) * 2;
            var block = new SceneObject(engine, $"Block{i}", street) { IsStatic = true };
            // Integer division puts each even and odd pair at the same z on opposite sides: 4 and
            // 5 both get -10 - 2 * 12 = -34. Half the height as y stands the block on the ground.
            block.Transform.LocalPosition = new Vector3(side * 14, h / 2f, -10 - i / 2 * 12);
            block.Transform.LocalScale = new Vector3(8, h, 9);
            block.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = unit;
                // A for loop's i is one variable shared by every lambda, so this relies on the
                // callback running before the loop moves on; run later, each block would read 24.
                r.Tint = colors[i % colors.Length];
                // Blocks 5, 11, 17 and 23 get 1, the rest 0.
                r.MinQuality = i % 6 == 5 ? 1 : 0;
            });
        }
    }

    /// <summary>The main camera, a rear camera into a texture, and a map view from above.</summary>
    private static RenderTarget BuildCameras(Engine engine)
    {
        // The same size as the Mirror widget in BuildReadouts, so the picture is shown without
        // stretching its proportions.
        var mirror = new RenderTarget("TestMirror", 320, 180);
        var cameraObject = new SceneObject(engine, "Main Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(KnownBoxPosition);
        cameraObject.AddComponent<Camera>(c => c.Depth = 0);

        var rear = new SceneObject(engine, "Rear Camera");
        rear.Transform.Position = new Vector3(0, 5, -30);
        rear.Transform.LookAt(KnownBoxPosition);
        rear.AddComponent<Camera>(c =>
        {
            c.Target = mirror;
            // Below the main camera's 0, so the texture is filled before the main view is drawn.
            c.Depth = -1;
        });

        // A map view from above in its own viewport, drawn after the main camera.
        var map = new SceneObject(engine, "Map Camera");
        map.Transform.Position = new Vector3(0, 70, -8);
        // Aimed one unit off straight down: a view exactly along the vertical would leave no
        // sideways axis to derive from an upward Y.
        map.Transform.LookAt(new Vector3(0, 0, -9));
        map.AddComponent<Camera>(c =>
        {
            c.Depth = 1;
            // As fractions of the screen this is centred across, 0.4 + 0.2 / 2 = 0.5.
            c.Viewport = new Vector4(0.4f, 0.74f, 0.2f, 0.22f);
            c.FieldOfView = 50;
        });
        return mirror;
    }

    /// <summary>The canvas: title, buttons, slider, gauge, the mirror's picture and a hold pedal.</summary>
    private static void BuildCanvas(Engine engine, SceneObject mover, ParticleEffect sparkle, RenderTarget mirror)
    {
        var canvasObject = new SceneObject(engine, "Canvas");
        canvasObject.AddComponent<Canvas>(c => c.KeyboardNavigation = true);
        // Gauge is not set here because its widget does not exist yet; BuildReadouts fills it in.
        var driver = canvasObject.AddComponent<TestSceneDriver>(d =>
        {
            d.Mover = mover;
            d.Sparkle = sparkle;
        });

        var title = Widget(engine, canvasObject, "Title", r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(900, 120)));
        title.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.08f, 0.1f, 0.16f, 0.7f);
            i.CornerRadius = 24;
            i.RaycastTarget = false;
        });
        var titleText = Widget(engine, title, "Text", r => r.Stretch(10));
        titleText.AddComponent<Text>(t =>
        {
            t.Value = "Kerbside test scene";
            t.FontSize = 64;
            t.Bold = true;
        });

        var button = Widget(engine, canvasObject, "PingButton", r => r.Anchor(new Vector2(0, 1), ButtonOffset, ButtonSize));
        button.AddComponent<Image>(i =>
        {
            i.Color = Rgba.FromHex("#2f7de1");
            i.CornerRadius = 20;
        });
        // Bound by method name, so nameof keeps the binding in step when Ping is renamed.
        button.AddComponent<Button>().Bind(driver, nameof(TestSceneDriver.Ping));
        Widget(engine, button, "Label", r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Value = "Ping";
            t.FontSize = 48;
        });

        // Placed from the first button's own constants: x is 48 + 360 + 32 = 440, a gap of 32 that
        // holds if the size changes.
        var disabled = Widget(engine, canvasObject, "DisabledButton", r => r.Anchor(new Vector2(0, 1), new Vector2(ButtonOffset.X + ButtonSize.X + 32, ButtonOffset.Y), ButtonSize));
        disabled.AddComponent<Image>(i =>
        {
            i.Color = Rgba.FromHex("#2f7de1");
            i.CornerRadius = 20;
        });
        disabled.AddComponent<Button>(b => b.Interactable = false);
        Widget(engine, disabled, "Label", r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Value = "Off";
            t.FontSize = 48;
        });

        var slider = Widget(engine, canvasObject, "Slider", r => r.Anchor(new Vector2(1, 1), new Vector2(-48, -80), new Vector2(480, 48)));
        slider.AddComponent<Slider>(s => s.Value = 0.6f);

        BuildReadouts(engine, canvasObject, driver, mirror);
    }

    /// <summary>A radial gauge, the rear camera's picture and a pedal held by Space.</summary>
    private static void BuildReadouts(Engine engine, SceneObject canvasObject, TestSceneDriver driver, RenderTarget mirror)
    {
        var gauge = Widget(engine, canvasObject, "Gauge", r => r.Anchor(new Vector2(1, 0), new Vector2(-48, 48), new Vector2(180, 180)));
        gauge.AddComponent<Image>(i =>
        {
            i.Picture = Icons.Disc;
            i.Color = new Rgba(0.95f, 0.75f, 0.2f);
            i.FillMethod = FillMethod.Radial;
            // Only a starting value: the driver overwrites it on each frame it runs.
            i.FillAmount = 0.7f;
            i.RaycastTarget = false;
        });
        var icon = Widget(engine, gauge, "Icon", r => r.Stretch(40));
        icon.AddComponent<Image>(i =>
        {
            i.Picture = Icons.SteeringWheel;
            i.Color = new Rgba(0.1f, 0.1f, 0.15f);
            i.RaycastTarget = false;
        });
        driver.Gauge = gauge.GetComponent<Image>();

        var mirrorView = Widget(engine, canvasObject, "Mirror", r => r.Anchor(new Vector2(0, 0), new Vector2(48, 48), new Vector2(320, 180)));
        mirrorView.AddComponent<Image>(i =>
        {
            i.Texture = mirror;
            // Swaps left and right, as a real mirror does compared with a camera's view.
            i.FlipX = true;
            i.RaycastTarget = false;
        });

        // Raised 160 to clear the slider below, which reaches 80 + 48 = 128 from the bottom.
        var hold = Widget(engine, canvasObject, "Pedal", r => r.Anchor(new Vector2(1, 1), new Vector2(-48, -160), new Vector2(120, 160)));
        hold.AddComponent<Image>(i => i.Picture = Icons.Pedal);
        hold.AddComponent<HoldButton>(h => h.Keys = [Key.Space]);
    }

    /// <summary>
    /// Attaches the rectangle before place runs on it, then returns the object so the caller can
    /// add its visuals or use it as a parent.
    /// </summary>
    private static SceneObject Widget(Engine engine, SceneObject parent, string name, Action<RectTransform> place)
    {
        var o = new SceneObject(engine, name, parent);
        place(o.AddComponent<RectTransform>());
        return o;
    }
}

/// <summary>Moves the test scene's mover round a loop, spins the gauge and answers the button.</summary>
public sealed class TestSceneDriver : Behaviour
{
    public SceneObject? Mover { get; set; }
    public ParticleEffect? Sparkle { get; set; }
    public Image? Gauge { get; set; }
    public int Pings { get; set; }

    /// <summary>
    /// Counts and logs even when no particle effect is set.
    /// </summary>
    public void Ping()
    {
        Pings++;
        Log(TestScene.PingLine);
        Sparkle?.Play();
    }

    protected override void OnFrame()
    {
        // Poses are computed from the time itself, not added up frame by frame, so the path does
        // not depend on frame rate.
        var t = (float)Time.SceneTime;
        if (Mover != null)
        {
            var a = t * 0.5f;
            // An ellipse centred on (0, -12), reaching 9 along x and 5 along z. At half a radian
            // per second one lap takes about 12.6 seconds.
            Mover.Transform.Position = new Vector3(MathF.Cos(a) * 9, 0, MathF.Sin(a) * 5 - 12);
            // The facing is the derivative of the position, leaving out the constant 0.5 as only
            // direction matters. At a = 0 the mover is at x 9 and faces +z. The vector cannot be
            // zero, since sine and cosine never vanish together.
            Mover.Transform.Rotation = Maths.LookRotation(new Vector3(-MathF.Sin(a) * 9, 0, MathF.Cos(a) * 5), Vector3.UnitY);
        }
        // Shifts the sine from -1..1 to the 0..1 a fill takes; one swing up and down lasts about
        // 6.3 seconds.
        if (Gauge != null) Gauge.FillAmount = 0.5f + 0.5f * MathF.Sin(t);
        // Bursts near every third second. Several frames can land in the 0.05 second window, so
        // the IsPlaying test keeps them from restarting a running burst, including one begun by
        // Ping.
        if (Sparkle != null && !Sparkle.IsPlaying && t % 3 < 0.05f) Sparkle.Play();
    }
}
