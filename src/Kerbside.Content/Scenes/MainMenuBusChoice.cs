/*
 * Builds the menu page where the player looks through the buses, selects one or unlocks it.
 * BuildVehiclePanel lays out the page, takes the figures from BuildBars and the dialog from
 * BuildNotEnoughCoinsDialog, and hands the parts to a VehicleSelection component. The buttons are
 * bound to that component's methods last, since they need it as their target. The bars, their
 * values, the price label and the dialog are also given to MainMenu, so both work on the same
 * objects. The page and the dialog both start inactive.
 */
using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Frontend;
using Kerbside.Game.Levels;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

using static Kerbside.Content.Scenes.MainMenuScene;
namespace Kerbside.Content.Scenes;

// The bus choice: name, bars, select or unlock, and the not-enough-coins dialog.
internal static class MainMenuBusChoice
{
    /// <summary>
    /// The vehicles must come in the order of Buses: prices and names are taken from Buses, while
    /// the models come from the caller, and nothing here checks that the two agree. Buses may not
    /// be empty, as the first name is read at once.
    /// </summary>
    internal static (SceneObject, VehicleSelection) BuildVehiclePanel(SceneObject canvas, MainMenu menu, SceneObject controller, SceneObject menuPanel,
        SceneObject[] vehicles, SceneObject spot, ParticleEffect dust, SoundSource click)
    {
        var panel = UiKit.Fill(canvas, "VehicleSelectionPanel");
        panel.SetActive(false);
        // Lets a button close the page through a binding of its own; SELECT and DRIVE MY BUS use
        // it.
        var hidePanel = panel.AddComponent<PanelToggle>(t => t.Target = panel);

        UiKit.Label(panel, "Title", "CHOOSE YOUR BUS", 72, UiKit.Top, new Vector2(0, 40), new Vector2(1100, 90), UiKit.AccentColor, bold: true);
        // Only a starting text; the VehicleNameLabel added below holds this label along with all
        // the names.
        var name = UiKit.Label(panel, "BusName", Buses[0].Name.ToUpperInvariant(), 50, UiKit.Top, new Vector2(0, 132), new Vector2(1100, 70));

        var back = UiKit.Button(panel, "Back", "BACK", UiKit.TopLeft, new Vector2(50, 50), new Vector2(240, 96), fontSize: 40);
        back.IsCancel = true;
        var earning = CoinBadge(panel, "Coins", "$0");

        var left = UiKit.Button(panel, "LeftBtn", null, UiKit.Left, new Vector2(60, -60), new Vector2(150, 150), icon: Icons.ChevronLeft);
        var right = UiKit.Button(panel, "RightBtn", null, UiKit.Right, new Vector2(-60, -60), new Vector2(150, 150), icon: Icons.ChevronRight);
        left.SceneObject.AddComponent<ArrowPress>(a => a.Direction = NavDirection.Left);
        right.SceneObject.AddComponent<ArrowPress>(a => a.Direction = NavDirection.Right);

        // The strip at the bottom: four bars, and the select or buy button.
        var strip = UiKit.Panel(panel, "Figures", new Vector2(1640, 250), anchor: UiKit.Bottom, position: new Vector2(0, -40));
        // Read once, so that the bars, VehicleSelection and MainMenu all get the same array.
        var values = BarValues;
        var bars = BuildBars(strip, values);

        var select = UiKit.Button(strip, "SelectBtn", "SELECT", UiKit.Right, new Vector2(-50, 0), new Vector2(360, 150), color: UiKit.GoodColor, fontSize: 56);
        // Takes exactly the same place as SELECT, so only one of the two may be active at a time.
        // This one starts hidden, and VehicleSelection receives both.
        var buy = UiKit.Button(strip, "BuyBtn", null, UiKit.Right, new Vector2(-50, 0), new Vector2(360, 150), color: UiKit.AccentColor);
        UiKit.Label(buy.SceneObject, "Caption", "UNLOCK", 36, UiKit.Top, new Vector2(0, 18), new Vector2(320, 46), UiKit.PanelColor, bold: true);
        var price = UiKit.Label(buy.SceneObject, "Price", "$0", 56, UiKit.Bottom, new Vector2(0, -18), new Vector2(320, 70), UiKit.PanelColor, bold: true);
        price.Wrap = false;
        buy.SceneObject.SetActive(false);

        var (dialog, hideDialog, drive, ok) = BuildNotEnoughCoinsDialog(panel);
        // Both are candidates because either may be the button on show.
        panel.AddComponent<FocusOnShow>(f => f.Candidates = [select, buy]);

        var selection = panel.AddComponent<VehicleSelection>(v =>
        {
            v.InsufficientCashDialoge = dialog;
            v.VehicleselectionPanel = panel;
            v.DisplaySpot = spot;
            v.sliders = bars;
            v.slidersValues = values;
            v.LeftBtn = left.SceneObject;
            v.RightBtn = right.SceneObject;
            v.Vehicles = vehicles;
            // One price per bus, in the order of Buses, so an index means the same bus here and in
            // the names below.
            v.Price = Buses.Select(s => s.Price).ToArray();
            v.SelectBtn = select.SceneObject;
            v.BuyBtn = buy.SceneObject;
            v.PriceInBuyBtn = price;
            v.EarningTxt = earning;
            v.dust = dust;
            v.MainMenuPanel = menuPanel;
            v.Mainmenuscript = controller;
            v.ClickSource = click;
        });
        panel.AddComponent<VehicleNameLabel>(l =>
        {
            l.Selection = selection;
            l.Names = Buses.Select(s => s.Name.ToUpperInvariant()).ToArray();
            l.Label = name;
        });

        back.Bind(selection, nameof(VehicleSelection.BackFunc));
        left.Bind(selection, nameof(VehicleSelection.LeftFunc));
        right.Bind(selection, nameof(VehicleSelection.RightFunc));
        // Moving on closes the bus view, so the mode and level lists stand alone over the plaza.
        select.Bind(selection, nameof(VehicleSelection.SelectFunc)).Bind(hidePanel, nameof(PanelToggle.Hide));
        buy.Bind(selection, nameof(VehicleSelection.BuyBtnFunc));
        // No Hide is bound here, so closing the dialog is left to InsufficientCashOk.
        ok.Bind(selection, nameof(VehicleSelection.InsufficientCashOk));
        // The dialog is a child of the page, so hiding the page alone would leave the dialog
        // active, and it would be there again when the page next opened. Both are therefore
        // hidden.
        drive.Bind(selection, nameof(VehicleSelection.UnlockFuncNO)).Bind(hideDialog, nameof(PanelToggle.Hide)).Bind(hidePanel, nameof(PanelToggle.Hide));

        // MainMenu shares these with VehicleSelection, so a change made through one is seen by the
        // other.
        menu.sliders = bars;
        menu.slidersValues = values;
        menu.PriceText = price;
        menu.notEnoughPanel = dialog;
        return (panel, selection);
    }

    /// <summary>The four figures of the bus on show, as bars in two columns.</summary>
    private static Slider[] BuildBars(SceneObject strip, float[] values)
    {
        // The names follow the order of the values: values[k] belongs to barNames[k], and at least
        // four values are needed.
        string[] barNames = ["SPEED", "HANDLING", "BRAKES", "CAPACITY"];
        var bars = new Slider[4];
        for (var k = 0; k < 4; k++)
        {
            // Fills a column before moving to the next. For k = 1 the column is 0 and the row 1,
            // giving (50, 145); for k = 2 they are 1 and 0, giving (650, 50).
            var col = k / 2;
            var row = k % 2;
            var x = 50 + col * 600;
            var y = 50 + row * 95;
            UiKit.Label(strip, barNames[k] + "Label", barNames[k], 34, UiKit.TopLeft, new Vector2(x, y), new Vector2(220, 50), align: TextAlign.Left, bold: true);
            // The 10 centres a bar 30 high on a label 50 high. The right column ends at 650 + 230
            // + 330 = 1210, just short of the button, which starts at 1640 - 50 - 360 = 1230.
            var bar = UiKit.Slider(strip, barNames[k] + "Bar", UiKit.TopLeft, new Vector2(x + 230, y + 10), new Vector2(330, 30), values[k]);
            // Display only: not draggable. Drawn dimmed as any inactive slider, so its fill starts brighter.
            bar.Interactable = false;
            bar.ShowHandle = false;
            bar.FillColor = new Rgba(1.6f, 1.25f, 0.2f, 1.43f);
            bars[k] = bar;
        }
        return bars;
    }

    /// <summary>The dialog for a bus the coins do not reach yet.</summary>
    private static (SceneObject Dialog, PanelToggle Hide, Button Drive, Button Ok) BuildNotEnoughCoinsDialog(SceneObject panel)
    {
        var dialog = UiKit.Dimmer(panel, "InsufficientCashDialoge", 0.6f);
        dialog.SetActive(false);
        var hideDialog = dialog.AddComponent<PanelToggle>(t => t.Target = dialog);
        var box = UiKit.Panel(dialog, "Box", new Vector2(900, 480), "NOT ENOUGH COINS");
        // The reward is written into the text when the dialog is built, not each time it opens.
        UiKit.Label(box, "Message", $"Finish levels to earn coins: each completed level pays {LevelCatalog.Reward}. You can still drive the bus you have.", 38,
            UiKit.Center, new Vector2(0, -20), new Vector2(780, 150));
        var drive = UiKit.Button(box, "DriveMyBus", "DRIVE MY BUS", UiKit.Bottom, new Vector2(-200, -44), new Vector2(370, 100), fontSize: 38);
        var ok = UiKit.Button(box, "Ok", "OK", UiKit.Bottom, new Vector2(200, -44), new Vector2(300, 100), color: UiKit.GoodColor);
        ok.IsCancel = true;
        // OK has the focus and is the cancel button as well, so taking the other bus needs a
        // deliberate move.
        dialog.AddComponent<FocusOnShow>(f => f.Candidates = [ok]);
        // The buttons go back unbound, because the VehicleSelection they call does not exist yet.
        return (dialog, hideDialog, drive, ok);
    }
}
