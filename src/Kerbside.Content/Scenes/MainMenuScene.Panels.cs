/*
 * Assembles the canvas panels around starting and leaving a game, with buttons bound by operation
 * name to the one MainMenu passed in. The title panel is left active; the others start inactive.
 * The title and mode panels are returned, because Build also hands them to the bus choice, while
 * the other builders store theirs in the menu. The click sound is not set here: Build adds it by
 * walking the canvas once all the panels exist.
 */
using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Frontend;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The title panel, the mode list, the exit question and the loading panels.
public static partial class MainMenuScene
{
    private static SceneObject BuildMenuPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Fill(canvas, "MenuPanel");
        // The title, the button column and the key hint share the screen's height: at a large UI scale they are
        // drawn smaller together rather than run into each other.
        panel.GetComponent<RectTransform>()!.MinLayoutSize = new Vector2(1600, 1060);
        UiKit.Label(panel, "Title", "KERBSIDE", 132, UiKit.TopLeft, new Vector2(90, 50), new Vector2(1000, 150), UiKit.AccentColor, TextAlign.Left, bold: true);
        UiKit.Label(panel, "Subtitle", "CITY BUS DRIVER", 44, UiKit.TopLeft, new Vector2(98, 200), new Vector2(900, 56), align: TextAlign.Left);

        // With the panel at its minimum height of 1060, the column's middle lies at 530 + 130 =
        // 660, so it runs from 270 to 1050. That is just under the subtitle, which ends at 256,
        // and just inside the bottom edge; a taller column needs a larger MinLayoutSize too.
        var column = UiKit.Panel(panel, "Buttons", new Vector2(560, 780), anchor: UiKit.Left, position: new Vector2(90, 130));
        var play = UiKit.Button(column, "Play", "PLAY", UiKit.Top, new Vector2(0, 34), new Vector2(480, 120), menu, nameof(MainMenu.Play), color: UiKit.GoodColor, fontSize: 64);
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [play]);
        (string Name, string Label, string Op)[] items =
        [
            ("Settings", "SETTINGS", nameof(MainMenu.Setting)),
            ("MoreGames", "MORE GAMES", nameof(MainMenu.MoreGames)),
            ("RateUs", "RATE US", nameof(MainMenu.RateUs)),
            ("Share", "SHARE", nameof(MainMenu.Share)),
            ("PrivacyPolicy", "PRIVACY POLICY", nameof(MainMenu.PrivacyPolicy)),
        ];
        // Rows 84 high on a step of 98 leave gaps of 14. The five entries start at 172 to 564 and
        // Exit follows at 172 + 5 * 98 = 662, ending at 746 in a column 780 high. A sixth entry
        // would move Exit to 760 and past the column's end, so the column must grow with the list.
        for (var i = 0; i < items.Length; i++)
            UiKit.Button(column, items[i].Name, items[i].Label, UiKit.Top, new Vector2(0, 172 + i * 98), new Vector2(480, 84), menu, items[i].Op, fontSize: 40);
        var exit = UiKit.Button(column, "Exit", "EXIT", UiKit.Top, new Vector2(0, 172 + items.Length * 98), new Vector2(480, 84), menu, nameof(MainMenu.MenuExit), color: UiKit.DangerColor, fontSize: 40);
        exit.IsCancel = true;

        menu.CoinText = CoinBadge(panel, "Coins", "0");
        BuildMedalBadge(panel, menu);
        var hint = UiKit.Node(panel, "Hint", UiKit.BottomRight, new Vector2(-50, -36), new Vector2(880, 56));
        hint.AddComponent<Image>(i =>
        {
            i.Color = UiKit.PanelColor;
            i.CornerRadius = 28;
        });
        var hintText = UiKit.Label(hint, "Text", "Tab / arrows to move  -  Enter to choose  -  Esc to go back", 28, UiKit.Center, Vector2.Zero,
            new Vector2(840, 44), UiKit.TextColor.WithAlpha(0.85f));
        hint.AddComponent<InputHint>(h => h.Text = hintText);
        return panel;
    }

    /// <summary>A coin count in the top-right corner.</summary>
    internal static Text CoinBadge(SceneObject parent, string name, string value)
    {
        // The coin covers 14 to 86 from the left and the number's box begins at 330 - 30 - 210 =
        // 90, so a wider box would run into the coin. The corner radius is half the height, which
        // makes the ends round.
        var badge = UiKit.Node(parent, name, UiKit.TopRight, new Vector2(-50, 50), new Vector2(330, 96));
        badge.AddComponent<Image>(i =>
        {
            i.Color = UiKit.PanelColor;
            i.CornerRadius = 48;
        });
        UiKit.Picture(badge, "Coin", Icons.Coin, UiKit.Left, new Vector2(14, 0), new Vector2(72, 72));
        var t = UiKit.Label(badge, "Value", value, 52, UiKit.Right, new Vector2(-30, 0), new Vector2(210, 80), UiKit.AccentColor, TextAlign.Right, bold: true);
        t.Wrap = false;
        return t;
    }

    /// <summary>
    /// Returned rather than stored, since Build gives the same panel to the vehicle selection and
    /// to the menu. AddHouseAds then reaches it through menu.ModePanel to add a banner spot.
    /// </summary>
    private static SceneObject BuildModePanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "ModePanel", 0.45f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(1000, 640), "GAME MODE");
        var career = UiKit.Button(box, "Career", null, UiKit.Center, new Vector2(0, -10), new Vector2(560, 280), menu, nameof(MainMenu.CareerMode), color: UiKit.GoodColor);
        UiKit.Label(career.SceneObject, "Label", "CAREER", 72, UiKit.Center, new Vector2(0, -34), new Vector2(520, 90), bold: true);
        // This is fixed text, while the level list takes its length from LevelCatalog.Count, so a
        // change in the number of levels has to be repeated here.
        UiKit.Label(career.SceneObject, "Caption", "15 levels across the city", 34, UiKit.Center, new Vector2(0, 56), new Vector2(520, 50));
        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(0, -40), new Vector2(300, 96), menu, nameof(MainMenu.ModeBackBtn), fontSize: 40);
        back.IsCancel = true;
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [career]);
        return panel;
    }

    private static void BuildExitPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "ExitPanel", 0.6f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(860, 440), "LEAVE KERBSIDE?");
        UiKit.Label(box, "Message", "Your coins and levels are saved.", 40, UiKit.Center, new Vector2(0, -10), new Vector2(760, 80));
        UiKit.Button(box, "Yes", "YES", UiKit.Bottom, new Vector2(-190, -44), new Vector2(320, 100), menu, nameof(MainMenu.yessBtn), color: UiKit.DangerColor);
        var no = UiKit.Button(box, "No", "NO", UiKit.Bottom, new Vector2(190, -44), new Vector2(320, 100), menu, nameof(MainMenu.NoBtn), color: UiKit.GoodColor);
        // No is both the focus candidate and the button Escape presses, so a hasty key press after
        // opening the question does not choose to leave.
        no.IsCancel = true;
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [no]);
        menu.ExitPanel = panel;
    }

    /// <summary>
    /// The loader component sits on the panel whose bar, text and coin it is given. It is returned
    /// for Build to expose in MenuObjects, while the menu itself receives only the panel.
    /// </summary>
    private static LevelLoader BuildLoadingPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Fill(canvas, "LoadingPanel");
        panel.SetActive(false);
        panel.AddComponent<Image>(i => i.Color = new Rgba(0.05f, 0.07f, 0.12f));
        UiKit.Label(panel, "Title", "KERBSIDE", 140, UiKit.Center, new Vector2(0, -230), new Vector2(1200, 170), UiKit.AccentColor, bold: true);
        UiKit.Label(panel, "Tip", "Tip: stop with the doors inside the bus stop, and the passengers will walk in.", 36, UiKit.Center,
            new Vector2(0, -70), new Vector2(1300, 60), UiKit.TextColor.WithAlpha(0.85f));
        var bar = UiKit.Node(panel, "Bar", UiKit.Center, new Vector2(0, 90), new Vector2(1100, 46));
        bar.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.16f, 0.19f, 0.27f);
            i.CornerRadius = 23;
        });
        // The inset of 6 on each side leaves a fill 34 high inside the bar of 46. Its radius of 17
        // is the bar's 23 less that inset, which keeps the two curves parallel.
        var fillObject = UiKit.Fill(bar, "Fill", 6);
        var fill = fillObject.AddComponent<Image>(i =>
        {
            i.Color = UiKit.AccentColor;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0;
            i.CornerRadius = 17;
        });
        // Wide enough for the message of a load that fails.
        var percent = UiKit.Label(panel, "Percent", "0.0%", 56, UiKit.Center, new Vector2(0, 180), new Vector2(1400, 80), bold: true);
        var coin = UiKit.Picture(panel, "Coin", Icons.Coin, UiKit.Center, new Vector2(0, 300), new Vector2(110, 110)).SceneObject;
        var loader = panel.AddComponent<LevelLoader>(l =>
        {
            l.fill = fill;
            l.My_text = percent;
            l.coin = coin;
        });
        menu.LoadingPanel = panel;
        return loader;
    }

    private static void BuildAdLoadingPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "AdLoadingPanel", 0.75f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(860, 420), "ONE MOMENT");
        UiKit.Label(box, "Message", "Getting your bus ready...", 42, UiKit.Center, new Vector2(0, -10), new Vector2(760, 80));
        // AddHouseAds finds this button by the path Box/Continue to let Escape press it, and skips
        // that step silently if the path is not found, so renaming either object loses the key
        // without an error. When there is an ad manager, its AdBreak uses this panel as the
        // overlay and gets the same AdLoad to run afterwards.
        var go = UiKit.Button(box, "Continue", "CONTINUE", UiKit.Bottom, new Vector2(0, -44), new Vector2(360, 100), menu, nameof(MainMenu.AdLoad), color: UiKit.GoodColor);
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [go]);
        menu.AdLoadingPanel = panel;
    }
}
