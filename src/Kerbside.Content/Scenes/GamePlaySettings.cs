/*
 * Builds the settings panel shown over a level, a modal box with graphics choices, driving-control
 * choices, three volume sliders and SAVE between the buttons for two further pages. Presses on the
 * options and on SAVE go by method name to one SettingsPanel component on the panel. Two
 * ChoicePickers on the same panel tie each option's image to the stored choice. The panel is
 * returned inactive, so the caller gets something that has to be switched on before it shows.
 */
using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

using static Kerbside.Content.Scenes.GamePlayScene;
using static Kerbside.Content.Scenes.GamePlayWidgets;
namespace Kerbside.Content.Scenes;

// The settings panel of a level.
internal static class GamePlaySettings
{
    internal static SceneObject BuildSettings(SceneObject canvas)
    {
        var panel = ModalBox(canvas, "SettingPanel", new Vector2(1200, 920), "SETTINGS", Icons.Settings);
        var settings = panel.AddComponent<SettingsPanel>();
        var size = new Vector2(300, 100);
        // Both faces are painted at the options' own size and shared by all six of them. High and
        // Buttons start yellow, but the pickers hold both faces for each option.
        var yellow = Face("Yellow", size, Faces.Yellow, null, Faces.IconPlace.None, ring: true);
        var blue = Face("PlainBlue", size, Faces.Blue, null, Faces.IconPlace.None);

        // Returns the button's Image rather than the button, because the pickers work on the
        // picture. IconPlace.None also makes FaceButton centre the label.
        Image Option(string name, string label, float x, float y, string operation, Picture picture) =>
            FaceButton(panel, name, label, UiKit.Top, new Vector2(x, y), size, picture, settings, operation, 36, Faces.IconPlace.None)
                .SceneObject.GetComponent<Image>()!;

        void Caption(string name, string text, Picture icon, float y)
        {
            // The icon ends at x -128 (-150 plus half of 44) and the text starts at -110 (140 less
            // half of 500), which leaves 18 between them.
            UiKit.Picture(panel, name + "Icon", icon, UiKit.Top, new Vector2(-150, y - 4), new Vector2(44, 44), UiKit.AccentColor).RaycastTarget = false;
            UiKit.Label(panel, name, text, 34, UiKit.Top, new Vector2(140, y), new Vector2(500, 44), align: TextAlign.Left, bold: true);
        }

        Caption("GraphicsCaption", "GRAPHICS", Icons.Camera, 140);
        // Buttons 300 wide at x -340, 0 and 340 leave gaps of 40. The operation is passed as a
        // name, and nameof keeps it right when a method is renamed.
        var low = Option("Low", "LOW", -340, 192, nameof(SettingsPanel.LowGraphics), blue);
        var medium = Option("Medium", "MEDIUM", 0, 192, nameof(SettingsPanel.MediumGraphics), blue);
        var high = Option("High", "HIGH", 340, 192, nameof(SettingsPanel.HighGraphics), yellow);

        // The same words as the menu's panel; CONTROLS alone is the button to the key page.
        Caption("ControlsCaption", "DRIVING CONTROLS", Icons.SteeringWheel, 320);
        var buttons = Option("Buttons", "BUTTONS", -340, 372, nameof(SettingsPanel.ControlButton), yellow);
        var wheel = Option("Steering", "WHEEL", 0, 372, nameof(SettingsPanel.ControlSteering), blue);
        // The label and the method differ in wording here: TILT calls ControlTouch.
        var tilt = Option("Tilt", "TILT", 340, 372, nameof(SettingsPanel.ControlTouch), blue);

        UiKit.Picture(panel, "MusicIcon", Icons.Music, UiKit.Top, new Vector2(-470, 514), new Vector2(48, 48), UiKit.AccentColor).RaycastTarget = false;
        UiKit.Label(panel, "MusicCaption", "MUSIC", 34, UiKit.Top, new Vector2(-330, 518), new Vector2(200, 44), align: TextAlign.Left, bold: true);
        settings.MusicSlider = UiKit.Slider(panel, "MusicSlider", UiKit.Top, new Vector2(130, 518), new Vector2(660, 44));
        UiKit.Picture(panel, "SoundIcon", Icons.Horn, UiKit.Top, new Vector2(-470, 594), new Vector2(48, 48), UiKit.AccentColor).RaycastTarget = false;
        UiKit.Label(panel, "SoundCaption", "SOUND", 34, UiKit.Top, new Vector2(-330, 598), new Vector2(200, 44), align: TextAlign.Left, bold: true);
        settings.GameSlider = UiKit.Slider(panel, "GameSlider", UiKit.Top, new Vector2(130, 598), new Vector2(660, 44));
        UiKit.Picture(panel, "MasterIcon", Icons.Volume, UiKit.Top, new Vector2(-470, 674), new Vector2(48, 48), UiKit.AccentColor).RaycastTarget = false;
        UiKit.Label(panel, "MasterCaption", "MASTER", 34, UiKit.Top, new Vector2(-330, 678), new Vector2(200, 44), align: TextAlign.Left, bold: true);
        var master = UiKit.Slider(panel, "MasterSlider", UiKit.Top, new Vector2(130, 678), new Vector2(660, 44));
        // Unlike the music and game sliders, this one is not handed to SettingsPanel; its own
        // component holds it.
        master.SceneObject.AddComponent<MasterVolumeSlider>(m => m.Slider = master);

        var saveSize = new Vector2(340, 110);
        var save = FaceButton(panel, "SettingSaveButn", "SAVE", UiKit.Bottom, new Vector2(0, -40), saveSize, Face("SaveFace", saveSize, Faces.Green, Icons.Check),
            settings, nameof(SettingsPanel.SettingSaveButn), 40);
        // Leaving by the cancel action therefore runs SettingSaveButn too.
        save.IsCancel = true;

        // Controls and display pages over the panel, opened from either side of SAVE.
        var (controlsPage, displayPage) = SettingsPages.Build(canvas);
        // SAVE is 110 high and 40 up, these are 100 high and 45 up, so all three centres sit 95
        // above the bottom edge.
        SettingsPages.OpenButtons(panel, controlsPage, displayPage, UiKit.Bottom, new Vector2(-390, -45), new Vector2(390, -45), new Vector2(300, 100));

        settings.QualityPicker = panel.AddComponent<ChoicePicker>(p =>
        {
            p.Choice = StoredChoice.Quality(panel.Engine.App);
            // Nothing but its position tells the picker which option is which, so the order low,
            // medium, high must stay in step with the stored choice.
            p.Options = [new(low, yellow, blue), new(medium, yellow, blue), new(high, yellow, blue)];
        });
        settings.ControlPicker = panel.AddComponent<ChoicePicker>(p =>
        {
            p.Choice = StoredChoice.Controls(panel.Engine.Prefs);
            p.Options = [new(buttons, yellow, blue), new(wheel, yellow, blue), new(tilt, yellow, blue)];
        });
        panel.SetActive(false);
        return panel;
    }
}
