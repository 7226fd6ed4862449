using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Frontend;
using Kerbside.Game.Levels;
using Kerbside.Platform.Animation;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The fifteen level buttons.
public static partial class MainMenuScene
{
    private static SceneObject BuildLevelPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "LevelSelectionPanel", 0.45f);
        panel.SetActive(false);
        var hidePanel = panel.AddComponent<PanelToggle>(t => t.Target = panel);
        var box = UiKit.Panel(panel, "Box", new Vector2(1440, 900), "SELECT LEVEL");

        // The grid slides in when the list first opens; its animator is switched off once that has played.
        var content = UiKit.Node(box, "Content", UiKit.Center, new Vector2(0, 10), new Vector2(1240, 580));
        var intro = new AnimationClip("Intro");
        intro.Track("", TrackProperty.AnchoredPosition).Key(0, 1500, 10).Key(0.45f, -24, 10).Key(0.6f, 0, 10);
        content.AddComponent<Animator>(a =>
        {
            a.States["Intro"] = intro;
            a.DefaultState = "Intro";
        });

        var buttons = new Button[LevelCatalog.Count];
        var medals = new Image[LevelCatalog.Count];
        var bestTimes = new Text[LevelCatalog.Count];
        for (var i = 0; i < LevelCatalog.Count; i++)
        {
            var col = i % 5;
            var row = i / 5;
            var b = UiKit.Button(content, "Level" + (i + 1), null, UiKit.TopLeft, new Vector2(col * 256, row * 210), new Vector2(216, 160), menu, null);
            b.Bind(menu, nameof(MainMenu.SelectLevel), i).Bind(hidePanel, nameof(PanelToggle.Hide));
            // Only the first level is open as authored; the menu opens the rest as they are unlocked.
            b.Interactable = i == 0;
            var o = b.SceneObject;
            var number = UiKit.Label(o, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 72, UiKit.Center, new Vector2(0, 14), new Vector2(200, 90), bold: true);
            UiKit.Label(o, "Caption", "LEVEL", 28, UiKit.Top, new Vector2(0, 12), new Vector2(200, 36), UiKit.TextColor.WithAlpha(0.8f));
            // The lock sits in a corner so a locked level still shows which one it is.
            var lockIcon = UiKit.Picture(o, "Lock", Icons.Lock, UiKit.TopRight, new Vector2(-16, 16), new Vector2(44, 44));
            lockIcon.RaycastTarget = false;
            o.AddComponent<LockOverlay>(l =>
            {
                l.Button = b;
                l.Lock = lockIcon.SceneObject;
                l.Label = number;
            });
            buttons[i] = b;
            (medals[i], bestTimes[i]) = LevelRecord(o);
        }
        AddLevelRecords(panel, medals, bestTimes);
        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(0, -40), new Vector2(300, 96), menu, nameof(MainMenu.LevelBack), fontSize: 40);
        back.IsCancel = true;
        // The newest open level is the likely next one.
        panel.AddComponent<FocusOnShow>(f =>
        {
            f.Candidates = buttons;
            f.PreferLast = true;
        });

        menu.button = buttons;
        menu.Content = content;
        return panel;
    }
}
