using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Content.World;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Sounds;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using static Kerbside.Content.Scenes.GamePlayWidgets;
namespace Kerbside.Content.Scenes;

// What a run comes to: the meter on every bus, the comfort gauge of the HUD and the result on the complete panel.
public static partial class GamePlayScene
{
    /// <summary>Every bus counts its run; only the selected one is ever switched on. Built after the bus sounds it listens to.</summary>
    private static void AddRunMeters(GameWorld world)
    {
        foreach (var parts in world.Buses)
        {
            if (parts.Controller is not { } car) continue;
            BusSounds? sounds = null;
            parts.Root.Walk(o => sounds ??= o.GetComponent<BusSounds>());
            parts.Root.AddComponent<RunMeter>(m =>
            {
                m.Car = car;
                m.Sounds = sounds;
            });
        }
    }

    /// <summary>In the top row beside the level number, clear of the mirrors, the countdown and the button column.</summary>
    internal static void BuildComfortGauge(SceneObject hud)
    {
        var holder = UiKit.Node(hud, "Comfort", UiKit.TopLeft, new Vector2(320, 30), new Vector2(400, 60));
        var plate = Plate(holder, "ComfortPlate", UiKit.Center, Vector2.Zero, new Vector2(400, 60));
        UiKit.Label(plate, "Caption", "COMFORT", 24, UiKit.Left, new Vector2(16, 0), new Vector2(130, 34), UiKit.AccentColor, TextAlign.Left, bold: true);
        var bar = UiKit.Slider(plate, "ComfortBar", UiKit.Left, new Vector2(150, 0), new Vector2(160, 24), 100, 0, 100);
        bar.Interactable = false;
        bar.ShowHandle = false;
        Bar(bar, new Rgba(0.35f, 0.9f, 0.4f), new Rgba(0.95f, 0.25f, 0.15f));
        var percent = UiKit.Label(plate, "Percent", "100%", 28, UiKit.Right, new Vector2(-14, 0), new Vector2(76, 36), align: TextAlign.Right, bold: true);
        holder.AddComponent<ComfortGauge>(g =>
        {
            g.Plate = plate;
            g.Bar = bar;
            g.Percent = percent;
        });
    }

    /// <summary>The medal on the left of the complete panel, the time, damage and comfort rows on the right under the coins.</summary>
    private static void BuildRunResult(SceneObject completeBox, SceneObject panel)
    {
        var medal = Plate(completeBox, "Medal", UiKit.TopLeft, new Vector2(50, 140), new Vector2(360, 358));
        var picture = UiKit.Picture(medal, "MedalIcon", MedalIcon.Picture, UiKit.Top, new Vector2(0, 28), new Vector2(220, 220));
        picture.RaycastTarget = false;
        var medalText = UiKit.Label(medal, "MedalText", "-", 56, UiKit.Top, new Vector2(0, 252), new Vector2(320, 70), bold: true);

        Text Row(int i, string name, string caption, out Text note)
        {
            var row = Plate(completeBox, name, UiKit.TopRight, new Vector2(-50, 286 + i * 74), new Vector2(660, 64));
            UiKit.Label(row, "Caption", caption, 28, UiKit.Left, new Vector2(26, 0), new Vector2(170, 40), UiKit.AccentColor, TextAlign.Left, bold: true);
            note = UiKit.Label(row, "Mark", "", 24, UiKit.Left, new Vector2(196, 0), new Vector2(250, 36), align: TextAlign.Left);
            // Wide enough for "NO PASSENGERS", whose row has no mark beside it.
            var value = UiKit.Label(row, "Value", "-", 36, UiKit.Right, new Vector2(-26, 0), new Vector2(300, 48), align: TextAlign.Right, bold: true);
            value.Wrap = false;
            return value;
        }

        var time = Row(0, "Time", "TIME", out var timeNote);
        var damage = Row(1, "Damage", "DAMAGE", out var damageNote);
        var comfort = Row(2, "Comfort", "COMFORT", out var comfortNote);
        panel.AddComponent<RunResultView>(v =>
        {
            v.MedalImage = picture;
            v.MedalText = medalText;
            v.TimeText = time;
            v.TimeNote = timeNote;
            v.DamageText = damage;
            v.DamageNote = damageNote;
            v.ComfortText = comfort;
            v.ComfortNote = comfortNote;
        });
    }
}
