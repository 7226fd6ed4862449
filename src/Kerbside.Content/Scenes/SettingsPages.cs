/*
 * Builds the Controls and Display pages and the buttons that open them; building Controls also
 * builds its Analog and Driving subpages. Each builder starts from Page, which supplies a hidden
 * dimmer with an opaque box, then adds a behaviour component, binds buttons to it by method name
 * and hands it the Texts and Images it works on. Pages are added to the canvas in opening order,
 * so a subpage lies above the page it is opened from. A panel calls Build first and passes the two
 * results to OpenButtons.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Game.Frontend;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

/// <summary>The Controls and Display pages, opened from the menu's and the level's settings panels alike.</summary>
public static partial class SettingsPages
{
    /// <summary>
    /// Chosen and Plain are passed to the Driving, Display and on-screen control behaviours along
    /// with the button Images, so those pages mark a choice with the same two colours.
    /// </summary>
    private static readonly Rgba Chosen = new(0.93f, 0.5f, 0.08f);
    private static readonly Rgba Plain = UiKit.ButtonColor;
    // Opaque: a page opens over a settings panel, whose labels would read through a see-through box.
    private static readonly Rgba Box = new(0.09f, 0.11f, 0.17f);

    /// <summary>Builds both pages (hidden) on the canvas, above what is already there.</summary>
    public static (SceneObject Controls, SceneObject Display) Build(SceneObject canvas) => (BuildControls(canvas), BuildDisplay(canvas));

    /// <summary>Two buttons that open the pages, for a settings panel to place.</summary>
    public static void OpenButtons(SceneObject parent, SceneObject controls, SceneObject display, Vector2 anchor, Vector2 controlsAt, Vector2 displayAt, Vector2 size)
    {
        // Two PanelToggles share the parent; each button is bound to its own instance, which is
        // what keeps the targets apart.
        var c = parent.AddComponent<PanelToggle>(t => t.Target = controls);
        UiKit.Button(parent, "ControlsBtn", "CONTROLS", anchor, controlsAt, size, c, nameof(PanelToggle.Show), fontSize: 34);
        var d = parent.AddComponent<PanelToggle>(t => t.Target = display);
        UiKit.Button(parent, "DisplayBtn", "DISPLAY", anchor, displayAt, size, d, nameof(PanelToggle.Show), fontSize: 34);
    }

    /// <summary>
    /// Returns the dimmer, not the box. Callers fetch the box with FindChild, so the child name
    /// "Box" must stay the same here and there.
    /// </summary>
    private static SceneObject Page(SceneObject canvas, string name, Vector2 size, string title)
    {
        var page = UiKit.Dimmer(canvas, name, 0.6f);
        var box = UiKit.Panel(page, "Box", size, title);
        // Replaces the panel's colour with the opaque one, so the settings panel underneath does
        // not show through.
        box.GetComponent<Image>()!.Color = Box;
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Lists the input actions in two columns, each with a button for its key and one for its pad
    /// input. The action's index links everything: it is the argument of ChooseKey and ChoosePad
    /// and the position in the four arrays.
    /// </summary>
    private static SceneObject BuildControls(SceneObject canvas)
    {
        var actions = InputBindings.Actions;
        const float rowH = 56, top = 190, colW = 700;
        // Rounds up, so an odd count puts the extra action in the first column: 15 actions would
        // give 8 and 7.
        var perColumn = (actions.Count + 1) / 2;
        // The height grows with the rows: 8 per column would give 190 + 448 + 200 = 838.
        var size = new Vector2(1520, top + perColumn * rowH + 200);
        var page = Page(canvas, "ControlsPage", size, "CONTROLS");
        var box = page.FindChild("Box")!;
        var behaviour = page.AddComponent<ControlsPage>();
        var keyTexts = new Text[actions.Count];
        var padTexts = new Text[actions.Count];
        var keyFaces = new Image[actions.Count];
        var padFaces = new Image[actions.Count];
        Button first = null!;

        for (var column = 0; column < 2; column++)
        {
            // The columns start at 50 and 780; the second one's pad buttons end at 780 + 496 + 200
            // = 1476, inside the 1520-wide box.
            var x = 50 + column * (colW + 30);
            UiKit.Label(box, $"KeyHead{column}", "KEY", 26, UiKit.TopLeft, new Vector2(x + 330, top - 50), new Vector2(150, 36), UiKit.AccentColor, bold: true);
            UiKit.Label(box, $"PadHead{column}", "PAD", 26, UiKit.TopLeft, new Vector2(x + 496, top - 50), new Vector2(200, 36), UiKit.AccentColor, bold: true);
        }
        for (var i = 0; i < actions.Count; i++)
        {
            // Fills the first column downwards before the second. With 8 per column, action 9
            // lands in column 1, row 1, at x 780 and y 246.
            var column = i / perColumn;
            var row = i % perColumn;
            var x = 50 + column * (colW + 30);
            var y = top + row * rowH;
            UiKit.Label(box, $"Label{i}", actions[i].Label, 28, UiKit.TopLeft, new Vector2(x, y), new Vector2(320, rowH - 6), align: TextAlign.Left, bold: true);
            // The dash is only a starting text; ControlsPage receives the label below in order to
            // write the binding there.
            var key = UiKit.Button(box, $"Key{i}", "-", UiKit.TopLeft, new Vector2(x + 330, y), new Vector2(150, rowH - 8), fontSize: 26);
            key.Bind(behaviour, nameof(ControlsPage.ChooseKey), i);
            var pad = UiKit.Button(box, $"Pad{i}", "-", UiKit.TopLeft, new Vector2(x + 496, y), new Vector2(200, rowH - 8), fontSize: 24);
            pad.Bind(behaviour, nameof(ControlsPage.ChoosePad), i);
            keyTexts[i] = key.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
            padTexts[i] = pad.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
            keyFaces[i] = key.SceneObject.GetComponent<Image>()!;
            padFaces[i] = pad.SceneObject.GetComponent<Image>()!;
            if (i == 0) first = key;
        }
        // The texts and faces are handed over after the loop has filled them.
        behaviour.KeyTexts = keyTexts;
        behaviour.PadTexts = padTexts;
        behaviour.KeyFaces = keyFaces;
        behaviour.PadFaces = padFaces;
        behaviour.Status = UiKit.Label(box, "Status", "", 28, UiKit.Bottom, new Vector2(0, -140), new Vector2(size.X - 100, 44), UiKit.AccentColor);

        UiKit.Button(box, "Defaults", "DEFAULTS", UiKit.Bottom, new Vector2(-200, -30), new Vector2(340, 90), behaviour, nameof(ControlsPage.Defaults), fontSize: 36);
        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(200, -30), new Vector2(340, 90), behaviour, nameof(ControlsPage.Close),
            color: UiKit.GoodColor, fontSize: 36);
        back.IsCancel = true;
        page.AddComponent<FocusOnShow>(f => f.Candidates = [first]);
        // The subpage is built only now, when the Controls page is already on the canvas, so that
        // it comes above it. The Driving page below relies on the same order.
        var analog = page.AddComponent<PanelToggle>(t => t.Target = BuildAnalog(canvas));
        UiKit.Button(box, "AnalogBtn", "ANALOG", UiKit.Bottom, new Vector2(-560, -30), new Vector2(300, 90), analog, nameof(PanelToggle.Show), fontSize: 36);
        var driving = page.AddComponent<PanelToggle>(t => t.Target = BuildDriving(canvas));
        UiKit.Button(box, "DrivingBtn", "DRIVING", UiKit.Bottom, new Vector2(560, -30), new Vector2(300, 90), driving, nameof(PanelToggle.Show), fontSize: 36);
        return page;
    }

    /// <summary>
    /// Nine rows, numbered 0 to 8, each made of a caption and controls starting at firstX. Most
    /// controls call DisplayPage; the minimap and on-screen rows have behaviours of their own.
    /// </summary>
    private static SceneObject BuildDisplay(SceneObject canvas)
    {
        var size = new Vector2(1280, 1040);
        var page = Page(canvas, "DisplayPage", size, "DISPLAY");
        var box = page.FindChild("Box")!;
        var d = page.AddComponent<DisplayPage>(p =>
        {
            p.Chosen = Chosen;
            p.Plain = Plain;
        });
        // Row 8 starts at 150 + 8 * 86 = 838 and ends at 918, just above BACK, which starts at 920
        // in the 1040-high box. Another row needs a taller box.
        const float labelX = 70, firstX = 470, rowH = 86, top = 150;
        var cell = new Vector2(230, 80);

        // Draws the caption and returns the row's y, so a call can sit inside the argument list of
        // the controls that share the row.
        float Row(int row, string label)
        {
            var y = top + row * rowH;
            UiKit.Label(box, label.Replace(" ", "", StringComparison.Ordinal) + "Caption", label, 32, UiKit.TopLeft, new Vector2(labelX, y), new Vector2(380, cell.Y),
                UiKit.AccentColor, TextAlign.Left, bold: true);
            return y;
        }
        Button Choice(string name, string text, float x, float y, string operation, Vector2? sizeOf = null) =>
            UiKit.Button(box, name, text, UiKit.TopLeft, new Vector2(x, y), sizeOf ?? cell, d, operation, fontSize: 30);
        Image Face(Button b) => b.SceneObject.GetComponent<Image>()!;
        // A value between a step down and a step up: "<  1280 x 720  >".
        Text Stepper(string name, float y, string down, string downOp, string up, string upOp)
        {
            // Down spans 470 to 570, the value 580 to 1080 and up 1090 to 1190, which makes the
            // row 720 wide.
            var step = new Vector2(100, 80);
            Choice(name + "Down", down, firstX, y, downOp, step);
            Choice(name + "Up", up, firstX + 620, y, upOp, step);
            return UiKit.Label(box, name + "Text", "", 34, UiKit.TopLeft, new Vector2(firstX + 110, y), new Vector2(500, 80), bold: true);
        }
        (Image On, Image Off) OnOff(string name, float y, string onOp, string offOp) =>
            (Face(Choice(name + "On", "ON", firstX, y, onOp)), Face(Choice(name + "Off", "OFF", firstX + 250, y, offOp)));

        var y0 = Row(0, "WINDOW");
        // Kept in a variable because it is also the button that gets focus when the page is shown.
        var windowed = Choice("Windowed", "WINDOW", firstX, y0, nameof(DisplayPage.WindowMode), new Vector2(350, 80));
        d.Windowed = Face(windowed);
        d.Fullscreen = Face(Choice("Fullscreen", "FULL SCREEN", firstX + 370, y0, nameof(DisplayPage.FullscreenMode), new Vector2(350, 80)));

        d.SizeText = Stepper("Size", Row(1, "WINDOW SIZE"), "<", nameof(DisplayPage.SizeDown), ">", nameof(DisplayPage.SizeUp));
        (d.VSyncOn, d.VSyncOff) = OnOff("VSync", Row(2, "VSYNC"), nameof(DisplayPage.VSyncOnBtn), nameof(DisplayPage.VSyncOffBtn));

        var y3 = Row(3, "FRAME CAP");
        var caps = new Image[DisplaySettings.FrameCaps.Length];
        for (var i = 0; i < caps.Length; i++)
        {
            // A cap of 0 is labelled NONE. The button passes its index in FrameCaps, not the cap
            // itself, so Cap has to look the value up in the same array.
            var cap = DisplaySettings.FrameCaps[i];
            var b = UiKit.Button(box, $"Cap{i}", cap == 0 ? "NONE" : cap.ToString(CultureInfo.InvariantCulture), UiKit.TopLeft,
                new Vector2(firstX + i * 182, y3), new Vector2(166, 80), fontSize: 30);
            b.Bind(d, nameof(DisplayPage.Cap), i);
            caps[i] = Face(b);
        }
        d.Caps = caps;

        d.ScaleText = Stepper("Scale", Row(4, "UI SCALE"), "-", nameof(DisplayPage.ScaleDown), "+", nameof(DisplayPage.ScaleUp));
        (d.PauseOn, d.PauseOff) = OnOff("Pause", Row(5, "PAUSE ON FOCUS LOSS"), nameof(DisplayPage.PauseOnBtn), nameof(DisplayPage.PauseOffBtn));

        // The minimap's shape, and whether it turns with the bus: each button flips its choice and shows it.
        var y6 = Row(6, "MINIMAP");
        // MinimapOptions gets the labels and not the Images, since these two buttons show their
        // state by their text.
        var minimap = page.AddComponent<MinimapOptions>();
        var wide = new Vector2(350, 80);
        var shape = UiKit.Button(box, "MinimapShape", "ROUND", UiKit.TopLeft, new Vector2(firstX, y6), wide, minimap, nameof(MinimapOptions.MinimapShape), fontSize: 30);
        var turn = UiKit.Button(box, "MinimapTurn", "HEADING UP", UiKit.TopLeft, new Vector2(firstX + 370, y6), wide, minimap, nameof(MinimapOptions.MinimapTurn), fontSize: 30);
        minimap.ShapeLabel = shape.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        minimap.TurnLabel = turn.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        OnScreenControlsRow(page, box, new Vector2(firstX, Row(7, "ON-SCREEN CONTROLS")));

        // "-  70%  +  DYNAMIC": the 3D picture's share of the window, and whether it gives way to hold the frame rate.
        var y8 = Row(8, "RENDER SCALE");
        var small = new Vector2(100, 80);
        Choice("RenderScaleDown", "-", firstX, y8, nameof(DisplayPage.RenderScaleDown), small);
        d.RenderScaleText = UiKit.Label(box, "RenderScaleText", "", 34, UiKit.TopLeft, new Vector2(firstX + 110, y8), new Vector2(230, 80), bold: true);
        Choice("RenderScaleUp", "+", firstX + 350, y8, nameof(DisplayPage.RenderScaleUp), small);
        // A single button serves as the switch, so only one Image is handed over, unlike the ON
        // and OFF pairs above. It ends at 470 + 250 = 720 from firstX, in line with the other
        // rows.
        d.Dynamic = Face(Choice("DynamicResolution", "DYNAMIC", firstX + 470, y8, nameof(DisplayPage.DynamicResolutionBtn), new Vector2(250, 80)));

        var back = UiKit.Button(box, "Back", "BACK", UiKit.Bottom, new Vector2(0, -30), new Vector2(340, 90), d, nameof(DisplayPage.Close), color: UiKit.GoodColor, fontSize: 36);
        back.IsCancel = true;
        page.AddComponent<FocusOnShow>(f => f.Candidates = [windowed]);
        return page;
    }
}
