/*
 * Creates the texts and pictures that show a player's results, and hands them to the view
 * components that hold them. BuildLevelPanel calls LevelRecord once per level button, collects the
 * pairs by level index and passes the arrays to AddLevelRecords after its loop. The medal badge is
 * built as part of the title panel and its button runs CareerSummary, while the career page is a
 * separate panel stored in the menu.
 */
using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// Medals and best times: on the level buttons, the count beside the coins, and the career page it opens.
public static partial class MainMenuScene
{
    /// <summary>A level button's medal (top left, across from the lock) and best time (under the number).</summary>
    private static (Image Medal, Text Best) LevelRecord(SceneObject button)
    {
        // The medal starts hidden and the time empty, so a button shows no record until one is
        // filled in. The picture lies on top of the button, so it is no raycast target and leaves
        // clicks to the button.
        var medal = UiKit.Picture(button, "Medal", MedalIcon.Picture, UiKit.TopLeft, new Vector2(12, 10), new Vector2(50, 50));
        medal.RaycastTarget = false;
        medal.SceneObject.SetActive(false);
        var best = UiKit.Label(button, "BestTime", "", 24, UiKit.Bottom, new Vector2(0, -6), new Vector2(200, 30), UiKit.TextColor.WithAlpha(0.9f));
        best.Wrap = false;
        return (medal, best);
    }

    /// <summary>
    /// Both arrays are indexed by level, in the order of the level buttons, and must be completely
    /// filled before this call.
    /// </summary>
    private static void AddLevelRecords(SceneObject levelPanel, Image[] medals, Text[] bestTimes) =>
        levelPanel.AddComponent<LevelRecordsView>(v =>
        {
            v.Medals = medals;
            v.BestTimes = bestTimes;
        });

    /// <summary>Under the coins: the medals won, a button to the career page.</summary>
    private static void BuildMedalBadge(SceneObject menuPanel, MainMenu menu)
    {
        // The coin badge above ends at 50 + 96 = 146, so 164 leaves a gap of 18; moving or
        // resizing that badge means changing this offset as well.
        var badge = UiKit.Button(menuPanel, "Medals", null, UiKit.TopRight, new Vector2(-50, 164), new Vector2(330, 96), menu, nameof(MainMenu.CareerSummary),
            color: UiKit.PanelColor);
        UiKit.Picture(badge.SceneObject, "Medal", MedalIcon.Picture, UiKit.Left, new Vector2(14, 0), new Vector2(72, 72), MedalLook.Color(Medal.Gold)).RaycastTarget = false;
        var count = UiKit.Label(badge.SceneObject, "Value", "0 / 15", 48, UiKit.Right, new Vector2(-30, 0), new Vector2(210, 80), UiKit.AccentColor, TextAlign.Right, bold: true);
        count.Wrap = false;
        menuPanel.AddComponent<MedalCountBadge>(b => b.Count = count);
    }

    private static void BuildCareerPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "CareerPanel", 0.55f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(1000, 800), "CAREER");

        Text Row(int i, string name, string caption)
        {
            // Rows are 72 high on a step of 86: row 0 starts at 150 and row 5 at 580, ending at
            // 652. The Back button begins at 800 - 40 - 96 = 664, so a seventh row would overlap
            // it unless the box grows.
            var row = UiKit.Plate(box, name, UiKit.Top, new Vector2(0, 150 + i * 86), new Vector2(860, 72), new Rgba(1, 1, 1, 0.05f), 20);
            UiKit.Label(row.SceneObject, "Caption", caption, 34, UiKit.Left, new Vector2(30, 0), new Vector2(480, 50), UiKit.TextColor.WithAlpha(0.85f), TextAlign.Left);
            var value = UiKit.Label(row.SceneObject, "Value", "-", 40, UiKit.Right, new Vector2(-30, 0), new Vector2(320, 56), UiKit.AccentColor, TextAlign.Right, bold: true);
            value.Wrap = false;
            return value;
        }

        // The medal rows lead with the medal itself, their figures kept in line with the rows above.
        Text MedalRow(int i, string name, string caption, Medal medal)
        {
            var value = Row(i, name, caption);
            // Row returns only the value text, so the row is reached as its parent. The caption is
            // then found by the name Row gave it; changing that name in one place only would make
            // the menu's build fail here.
            var row = value.SceneObject.Parent!;
            UiKit.Picture(row, "Medal", MedalIcon.Picture, UiKit.Left, new Vector2(24, 0), new Vector2(56, 56), MedalLook.Color(medal)).RaycastTarget = false;
            // The medal covers 24 to 80, so the caption moves from 30 to 96 to clear it.
            row.FindChild("Caption")!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(96, 0);
            return value;
        }

        var time = Row(0, "TimeDriven", "TIME DRIVEN");
        var distance = Row(1, "Distance", "DISTANCE");
        var passengers = Row(2, "Passengers", "PASSENGERS CARRIED");
        var gold = MedalRow(3, "Gold", "GOLD MEDALS", Medal.Gold);
        var silver = MedalRow(4, "Silver", "SILVER MEDALS", Medal.Silver);
        var bronze = MedalRow(5, "Bronze", "BRONZE MEDALS", Medal.Bronze);
        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(0, -40), new Vector2(300, 96), menu, nameof(MainMenu.CareerBack), fontSize: 40);
        back.IsCancel = true;
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [back]);
        panel.AddComponent<CareerSummaryPage>(p =>
        {
            p.TimeDriven = time;
            p.Distance = distance;
            p.Passengers = passengers;
            p.Gold = gold;
            p.Silver = silver;
            p.Bronze = bronze;
        });
        menu.CareerPanel = panel;
    }
}
