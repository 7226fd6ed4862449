using System.Numerics;
using Kerbside.Game.Frontend;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The short notice beside the menu, for a web page that cannot be shown; clear of the buttons and the key hints.
public static partial class MainMenuScene
{
    private static void BuildNotice(SceneObject canvas, MainMenu menu)
    {
        var box = UiKit.Node(canvas, "Notice", UiKit.BottomRight, new Vector2(-60, -130), new Vector2(900, 96));
        box.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.05f, 0.06f, 0.1f, 0.94f);
            i.CornerRadius = 24;
            i.RaycastTarget = false;
        });
        var label = UiKit.Label(box, "Message", "", 38, UiKit.Center, Vector2.Zero, new Vector2(860, 80), UiKit.AccentColor, bold: true);
        menu.Notice = box.AddComponent<TimedNotice>(n => n.Label = label);
        box.SetActive(false);
    }
}
