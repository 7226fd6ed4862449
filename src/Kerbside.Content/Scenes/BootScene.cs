using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.World;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

/// <summary>The first scene: a splash while the ad manager starts, which then moves on to the next scene.</summary>
public static class BootScene
{
    public const string Name = SceneNames.Boot;

    public static SceneDefinition Definition { get; } = new(Name, (scene, _) => Build(scene));

    public static void Build(Scene scene)
    {
        var e = scene.Engine;
        var camera = new SceneObject(e, "Camera");
        camera.AddComponent<Camera>();

        var canvas = UiKit.Canvas(e, "Canvas", keyboardNavigation: false);
        var splash = UiKit.Fill(canvas, "Splash");
        splash.AddComponent<Image>(i => i.Color = new Rgba(0.05f, 0.07f, 0.12f));
        UiKit.Label(splash, "Title", "KERBSIDE", 150, UiKit.Center, new Vector2(0, -40), new Vector2(1200, 180), UiKit.AccentColor, bold: true);
        UiKit.Label(splash, "Subtitle", "CITY BUS DRIVER", 44, UiKit.Center, new Vector2(0, 80), new Vector2(900, 60));
        UiKit.Label(splash, "Status", "Starting...", 32, UiKit.Bottom, new Vector2(0, -60), new Vector2(600, 50), UiKit.TextColor.WithAlpha(0.7f));

        new SceneObject(e, "FrameRate").AddComponent<DisableVSync>();

        // The ad manager moves the app on to the menu once the advertising network is ready.
        AdsSetup.AddTo(e, scene);
    }
}
