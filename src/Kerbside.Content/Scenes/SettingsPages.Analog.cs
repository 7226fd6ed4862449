/*
 * Builds the hidden Analog page as a table with one row each for steering, gas and brake and one
 * column per setting. Buttons pass their row number to a shared AnalogPage behaviour, so one
 * handler serves all three rows. The Text of each cell is collected by column and given to that
 * behaviour, which needs them to show the current values. BuildControls calls this and opens the
 * page through a PanelToggle.
 */
using System.Numerics;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The Analog page, opened from the Controls page: the axes of steering, gas and brake and their shaping.
public static partial class SettingsPages
{
    /// <summary>
    /// Returns the page still inactive, with its behaviour wired to the texts and buttons.
    /// </summary>
    private static SceneObject BuildAnalog(SceneObject canvas)
    {
        const float rowH = 110, top = 230, cellH = 80;
        // Three rows of 110 under a top of 230, plus 230 for the status line and buttons, give a
        // height of 790.
        var size = new Vector2(1800, top + 3 * rowH + 230);
        var page = Page(canvas, "AnalogPage", size, "ANALOG");
        var box = page.FindChild("Box")!;
        var behaviour = page.AddComponent<AnalogPage>();
        // The position here is the row number the handlers receive, so this order must agree with
        // the one AnalogPage uses.
        string[] names = ["STEERING", "GAS", "BRAKE"];
        (string Head, float X, float W)[] heads =
            [("AXIS", 260, 300), ("DIRECTION", 580, 200), ("DEAD ZONE", 800, 260), ("SENSITIVITY", 1080, 260), ("CURVE", 1360, 260), ("NOW", 1640, 110)];
        // The heading positions and widths repeat those passed to the cells below; move a column
        // in both places. Spaces are dropped for the object name, so "DEAD ZONE" becomes
        // "DEADZONEHead".
        foreach (var (head, x, w) in heads)
            UiKit.Label(box, head.Replace(" ", "", StringComparison.Ordinal) + "Head", head, 26, UiKit.TopLeft, new Vector2(x, top - 56), new Vector2(w, 36), UiKit.AccentColor, bold: true);

        // Indexed by column first, then row, so that each inner array can be handed over whole as
        // one of the behaviour's text arrays.
        var texts = new Text[6][];
        for (var k = 0; k < texts.Length; k++) texts[k] = new Text[3];
        Button first = null!;
        Text Cell(string name, string op, int row, float x, float w, float y)
        {
            var b = UiKit.Button(box, name, "-", UiKit.TopLeft, new Vector2(x, y), new Vector2(w, cellH), fontSize: 26);
            b.Bind(behaviour, op, row);
            // Row 0 makes two cells, axis and then direction. The null test keeps the first, so
            // focus starts on the steering axis button.
            if (row == 0 && first == null) first = b;
            return b.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        }
        // "-  value  +" for one shaping setting.
        Text Stepper(string name, string down, string up, int row, float x, float y)
        {
            // Buttons of 70 on either side of a 120-wide value add up to 260, the width of the
            // column's heading.
            UiKit.Button(box, name + "Down" + row, "-", UiKit.TopLeft, new Vector2(x, y), new Vector2(70, cellH), fontSize: 34).Bind(behaviour, down, row);
            UiKit.Button(box, name + "Up" + row, "+", UiKit.TopLeft, new Vector2(x + 190, y), new Vector2(70, cellH), fontSize: 34).Bind(behaviour, up, row);
            return UiKit.Label(box, name + "Text" + row, "", 28, UiKit.TopLeft, new Vector2(x + 70, y), new Vector2(120, cellH), bold: true);
        }
        for (var row = 0; row < 3; row++)
        {
            var y = top + row * rowH;
            UiKit.Label(box, "Label" + row, names[row], 30, UiKit.TopLeft, new Vector2(50, y), new Vector2(200, cellH), align: TextAlign.Left, bold: true);
            texts[0][row] = Cell("Axis" + row, nameof(AnalogPage.ChooseAxis), row, 260, 300, y);
            texts[1][row] = Cell("Invert" + row, nameof(AnalogPage.Invert), row, 580, 200, y);
            texts[2][row] = Stepper("DeadZone", nameof(AnalogPage.DeadZoneDown), nameof(AnalogPage.DeadZoneUp), row, 800, y);
            texts[3][row] = Stepper("Sensitivity", nameof(AnalogPage.SensitivityDown), nameof(AnalogPage.SensitivityUp), row, 1080, y);
            texts[4][row] = Stepper("Curve", nameof(AnalogPage.CurveDown), nameof(AnalogPage.CurveUp), row, 1360, y);
            // The reading is a plain label, not a button: it only displays a value.
            texts[5][row] = UiKit.Label(box, "Reading" + row, "0.00", 28, UiKit.TopLeft, new Vector2(1640, y), new Vector2(110, cellH), UiKit.AccentColor, bold: true);
        }
        behaviour.AxisTexts = texts[0];
        behaviour.InvertTexts = texts[1];
        behaviour.DeadZoneTexts = texts[2];
        behaviour.SensitivityTexts = texts[3];
        behaviour.CurveTexts = texts[4];
        behaviour.ReadingTexts = texts[5];
        // The status line sits 140 above the bottom edge, clear of the buttons, which take up 30
        // to 120.
        behaviour.Status = UiKit.Label(box, "Status", "", 28, UiKit.Bottom, new Vector2(0, -140), new Vector2(size.X - 100, 44), UiKit.AccentColor);

        UiKit.Button(box, "Defaults", "DEFAULTS", UiKit.Bottom, new Vector2(-200, -30), new Vector2(340, 90), behaviour, nameof(AnalogPage.Defaults), fontSize: 36);
        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(200, -30), new Vector2(340, 90), behaviour, nameof(AnalogPage.Close),
            color: UiKit.GoodColor, fontSize: 36);
        back.IsCancel = true;
        // Must follow the loop, since first is only set there.
        page.AddComponent<FocusOnShow>(f => f.Candidates = [first]);
        return page;
    }
}
