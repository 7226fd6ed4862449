/*
 * Builds the main menu's settings panel in code: a hidden dimmer holding one box with the graphics
 * and control choices, three volume rows, SAVE, and the buttons for the Controls and Display
 * pages. Local functions lay out each choice and volume row and return its Image or Slider. Those
 * results then go to the menu or to two ChoicePickers, so the widgets must be built before the
 * pickers. The two pages are built after the panel on the same canvas, which puts them above it.
 */
using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

using static Kerbside.Content.Scenes.MainMenuScene;
namespace Kerbside.Content.Scenes;

// The menu's settings panel.
internal static class MainMenuSettings
{
    /// <summary>
    /// Returns nothing: the results are left in menu's MusicSlider, GameSlider, SettingPanel,
    /// QualityPicker and ControlPicker.
    /// </summary>
    internal static void BuildSettingsPanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Dimmer(canvas, "SettingPanel", 0.55f);
        panel.SetActive(false);
        var box = UiKit.Panel(panel, "Box", new Vector2(1320, 1000), "SETTINGS");

        Image Choice(string name, string label, int index, float y, Picture? picture, string operation)
        {
            // Columns are 390 apart and 360 wide, so index 0, 1 and 2 start at 90, 480 and 870.
            // The last ends at 1230, leaving the same margin of 90 on the right of the 1320-wide
            // box.
            var o = UiKit.Node(box, name, UiKit.TopLeft, new Vector2(90 + index * 390, y), new Vector2(360, 100));
            var image = o.AddComponent<Image>(i => i.Picture = picture);
            o.AddComponent<Button>().Bind(menu, operation);
            var t = UiKit.Label(o, "Label", label, 40, UiKit.Center, Vector2.Zero, new Vector2(340, 90), UiKit.PanelColor, bold: true);
            t.Wrap = false;
            return image;
        }

        UiKit.Label(box, "Graphics", "GRAPHICS", 38, UiKit.TopLeft, new Vector2(90, 140), new Vector2(500, 50), UiKit.AccentColor, TextAlign.Left, bold: true);
        var low = Choice("Low", "LOW", 0, 200, Unchosen("BlueLow"), nameof(MainMenu.LowGraphics));
        var medium = Choice("Medium", "MEDIUM", 1, 200, Unchosen("BlueBlance"), nameof(MainMenu.MediumGraphics));
        var high = Choice("High", "HIGH", 2, 200, Chosen("YellowHD"), nameof(MainMenu.HighGraphics));

        UiKit.Label(box, "Controls", "DRIVING CONTROLS", 38, UiKit.TopLeft, new Vector2(90, 340), new Vector2(600, 50), UiKit.AccentColor, TextAlign.Left, bold: true);
        var buttons = Choice("Buttons", "BUTTONS", 0, 400, Chosen("YellowButton"), nameof(MainMenu.ControlButton));
        var wheel = Choice("Steering", "WHEEL", 1, 400, Unchosen("BlueSttering"), nameof(MainMenu.ControlSteering));
        var tilt = Choice("Tilt", "TILT", 2, 400, Unchosen("BlueTouch"), nameof(MainMenu.ControlTouch));

        Slider Volume(string name, string label, float y)
        {
            UiKit.Label(box, name + "Label", label, 38, UiKit.TopLeft, new Vector2(90, y), new Vector2(260, 80), UiKit.AccentColor, TextAlign.Left, bold: true);
            // Minus spans 360 to 444, the slider 470 to 1090 and plus 1116 to 1200, a gap of 26 on
            // both sides. The offset of 24 roughly centres the 34-high slider on the 80-high
            // buttons.
            var slider = UiKit.Slider(box, name + "Slider", UiKit.TopLeft, new Vector2(470, y + 24), new Vector2(620, 34), 0.5f);
            // The stepper belongs to this one slider and is the target of both buttons, so a row
            // can only step its own volume.
            var stepper = slider.SceneObject.AddComponent<SliderStepper>(s => s.Slider = slider);
            UiKit.Button(box, name + "Down", "-", UiKit.TopLeft, new Vector2(360, y), new Vector2(84, 80), stepper, nameof(SliderStepper.Down), fontSize: 56);
            UiKit.Button(box, name + "Up", "+", UiKit.TopLeft, new Vector2(1116, y), new Vector2(84, 80), stepper, nameof(SliderStepper.Up), fontSize: 56);
            return slider;
        }

        menu.MusicSlider = Volume("Music", "MUSIC", 550);
        menu.GameSlider = Volume("Sound", "SOUND", 660);
        var master = Volume("Master", "MASTER", 770);
        // The master slider is driven by a component of its own, where the other two are handed to
        // the menu.
        master.SceneObject.AddComponent<MasterVolumeSlider>(m => m.Slider = master);

        var save = UiKit.Button(box, "Save", "SAVE", UiKit.Bottom, new Vector2(0, -40), new Vector2(360, 100), menu, nameof(MainMenu.SettingSaveBtn), color: UiKit.GoodColor);
        // There is no separate back button: SAVE carries the cancel mark and is also the panel's
        // focus candidate.
        save.IsCancel = true;

        // Controls and display pages over the panel, opened from either side of SAVE.
        var (controlsPage, displayPage) = SettingsPages.Build(canvas);
        SettingsPages.OpenButtons(box, controlsPage, displayPage, UiKit.Bottom, new Vector2(-400, -40), new Vector2(400, -40), new Vector2(300, 100));
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [save]);

        menu.SettingPanel = panel;
        // An option ties a button's Image to its picture when chosen and its picture when not, so
        // a new choice needs both a button above and an entry here.
        menu.QualityPicker = panel.AddComponent<ChoicePicker>(p =>
        {
            p.Choice = StoredChoice.Quality(panel.Engine.App);
            p.Options =
            [
                new(low, Chosen("YellowLow"), Unchosen("BlueLow")),
                new(medium, Chosen("YellowBlance"), Unchosen("BlueBlance")),
                new(high, Chosen("YellowHD"), Unchosen("BlueHd")),
            ];
        });
        menu.ControlPicker = panel.AddComponent<ChoicePicker>(p =>
        {
            p.Choice = StoredChoice.Controls(panel.Engine.Prefs);
            p.Options =
            [
                new(buttons, Chosen("YellowButton"), Unchosen("BlueButon")),
                new(wheel, Chosen("YellowSteering"), Unchosen("BlueSttering")),
                new(tilt, Chosen("YellowTouch"), Unchosen("BlueTouch")),
            ];
        });
    }

    // The settings choices' plates: yellow for the one in use, light blue for the others, dark labels on both.
    internal static Picture Chosen(string name) => Faces.Face(name, 288, 80, Faces.Yellow, place: Faces.IconPlace.None);
    /// <summary>
    /// The face is 288 by 80 and the button 360 by 100, both 3.6 to 1, so the plate is not
    /// distorted. It has no icon because Choice adds the text as a label.
    /// </summary>
    internal static Picture Unchosen(string name) => Faces.Face(name, 288, 80, Faces.Sky, place: Faces.IconPlace.None);
}
