/*
 * Builds the hidden Driving page: three settings, each with an ON and an OFF button. The buttons
 * call TurnOn or TurnOff on one DrivingPage behaviour with the row number, and the behaviour gets
 * both button Images per row plus the two colours to mark the choice. BuildControls calls this and
 * opens the page through a PanelToggle.
 */
using System.Numerics;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The Driving page, opened from the Controls page: the steering help, the top view's north up and the ghost.
public static partial class SettingsPages
{
    private static SceneObject BuildDriving(SceneObject canvas)
    {
        const float rowH = 110, top = 170, labelX = 60, onX = 620;
        // The position is the number given to TurnOn and TurnOff and the index into Faces, so
        // reordering labels changes which setting a row controls. The page height follows the
        // count: three rows give 170 + 330 + 170 = 670.
        string[] labels = ["STEERING HELP", "TOP VIEW NORTH UP", "GHOST OF BEST RUN"];
        var size = new Vector2(1160, top + labels.Length * rowH + 170);
        var page = Page(canvas, "DrivingPage", size, "DRIVING");
        var box = page.FindChild("Box")!;
        var behaviour = page.AddComponent<DrivingPage>(p =>
        {
            p.Chosen = Chosen;
            p.Plain = Plain;
        });
        var faces = new (Image On, Image Off)[labels.Length];
        Button first = null!;
        for (var i = 0; i < labels.Length; i++)
        {
            var y = top + i * rowH;
            UiKit.Label(box, $"Label{i}", labels[i], 32, UiKit.TopLeft, new Vector2(labelX, y), new Vector2(540, 80), UiKit.AccentColor, TextAlign.Left, bold: true);
            var on = UiKit.Button(box, $"On{i}", "ON", UiKit.TopLeft, new Vector2(onX, y), new Vector2(220, 80), fontSize: 30);
            on.Bind(behaviour, nameof(DrivingPage.TurnOn), i);
            // ON spans 620 to 840 and OFF 860 to 1080, inside the 1160-wide box.
            var off = UiKit.Button(box, $"Off{i}", "OFF", UiKit.TopLeft, new Vector2(onX + 240, y), new Vector2(220, 80), fontSize: 30);
            off.Bind(behaviour, nameof(DrivingPage.TurnOff), i);
            faces[i] = (on.SceneObject.GetComponent<Image>()!, off.SceneObject.GetComponent<Image>()!);
            if (i == 0) first = on;
        }
        // Assigned after the loop, once both Images of all rows are known.
        behaviour.Faces = faces;
        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(0, -30), new Vector2(340, 90), behaviour, nameof(DrivingPage.Close),
            color: UiKit.GoodColor, fontSize: 36);
        back.IsCancel = true;
        page.AddComponent<FocusOnShow>(f => f.Candidates = [first]);
        return page;
    }
}
