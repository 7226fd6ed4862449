/*
 * Adds the AUTO, ALWAYS and NEVER buttons to the Display page, driven by an OnScreenControlsPicker
 * of their own and not by DisplayPage. BuildDisplay supplies the position of the first button.
 */
using System.Numerics;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The Display page's row for the on-screen driving controls: with the pointer, always or never.
public static partial class SettingsPages
{
    private static void OnScreenControlsRow(SceneObject page, SceneObject box, Vector2 at)
    {
        var picker = page.AddComponent<OnScreenControlsPicker>(p =>
        {
            p.Chosen = Chosen;
            p.Plain = Plain;
        });
        (string Name, string Label, string Operation)[] choices =
        [
            ("OnScreenAuto", "AUTO", nameof(OnScreenControlsPicker.AutoBtn)),
            ("OnScreenAlways", "ALWAYS", nameof(OnScreenControlsPicker.AlwaysBtn)),
            ("OnScreenNever", "NEVER", nameof(OnScreenControlsPicker.NeverBtn)),
        ];
        // Faces keeps the order of choices: auto, always, never.
        var faces = new Image[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            var (name, label, op) = choices[i];
            // Steps of 247 with a width of 226 leave gaps of 21, and the three end at 2 * 247 +
            // 226 = 720, level with the page's other full-width rows.
            var b = UiKit.Button(box, name, label, UiKit.TopLeft, at + new Vector2(i * 247, 0), new Vector2(226, 80), picker, op, fontSize: 28);
            faces[i] = b.SceneObject.GetComponent<Image>()!;
        }
        picker.Faces = faces;
    }
}
