/*
 * Runs the vehicle panel around ActiveIndex, which picks the entry in Vehicles and Price and the
 * ownership preference. Enabling the panel shows the current bus; the arrows hide it, step the
 * index and let Browsed refresh bars, buttons and price. An owned bus offers Select, another
 * offers Buy, and selecting stores the index and opens the mode panel. Vehicles and Price need an
 * entry for every index that can be reached.
 */
using System.Globalization;
using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// The bus choice: browse the display buses, see price and bars, take a bus once the coins reach its price,
/// and select it for play.
/// </summary>
public sealed class VehicleSelection : Behaviour
{
    public SceneObject InsufficientCashDialoge { get; set; } = null!;
    public SceneObject ModePanel { get; set; } = null!;
    public SceneObject VehicleselectionPanel { get; set; } = null!;
    public SceneObject DisplaySpot { get; set; } = null!;
    public Slider[] sliders { get; set; } = [];
    public float[] slidersValues { get; set; } = [];
    public SceneObject? LeftBtn { get; set; }
    public SceneObject? RightBtn { get; set; }
    public SceneObject[] Vehicles { get; set; } = [];
    public int[] Price { get; set; } = [];
    public int ActiveIndex { get; set; }
    public int lastIndex { get; set; }
    public SceneObject SelectBtn { get; set; } = null!;
    public SceneObject BuyBtn { get; set; } = null!;
    public Text PriceInBuyBtn { get; set; } = null!;
    public Text EarningTxt { get; set; } = null!;
    public ParticleEffect? dust { get; set; }
    public SceneObject MainMenuPanel { get; set; } = null!;
    public SceneObject? Mainmenuscript { get; set; }
    public SoundSource? ClickSource { get; set; }

    // Which value each bar shows, per bus index; buses past the table leave the bars as they are.
    private static readonly int[][] SpecificationRows =
    [
        [0, 1, 2, 3],
        [3, 2, 0, 1],
        [2, 0, 3, 1],
        [0, 2, 3, 1],
    ];

    protected override void OnEnabled()
    {
        App.KeepScreenAwake = true;
        // Bus 0 is marked as owned before ShowCar reads ownership, so it offers Select even when
        // nothing has been stored yet.
        Prefs.Set(PrefKeys.Car(0), 1);
        lastIndex = ActiveIndex;
        PriceInBuyBtn.Value = PriceLabel(ActiveIndex);
        // The method is found by its name, so renaming Dust means changing this string and the one
        // in Browsed.
        CallLater("Dust", 0.35);
        ShowCar(ActiveIndex);
    }

    protected override void OnFrame()
    {
        EarningTxt.Value = "$" + Prefs.Get(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Does not hide the bus shown before: a caller that moves to another index has to switch the
    /// old one off first, as the arrow handlers do.
    /// </summary>
    public void ShowCar(int CarIndex)
    {
        ActiveIndex = CarIndex;
        if (IsOwned(ActiveIndex))
        {
            SelectBtn.SetActive(true);
            BuyBtn.SetActive(false);
        }
        else
        {
            SelectBtn.SetActive(false);
            BuyBtn.SetActive(true);
            PriceInBuyBtn.Value = PriceLabel(ActiveIndex);
        }
        Vehicles[CarIndex].SetActive(true);
        Click();
    }

    public void LeftFunc()
    {
        Vehicles[ActiveIndex].SetActive(false);
        // Wraps at both ends: with four buses, left from 0 gives 3, and right from 3 gives 0.
        ActiveIndex = ActiveIndex > 0 ? ActiveIndex - 1 : Vehicles.Length - 1;
        Browsed();
    }

    public void RightFunc()
    {
        Vehicles[ActiveIndex].SetActive(false);
        ActiveIndex = ActiveIndex < Vehicles.Length - 1 ? ActiveIndex + 1 : 0;
        Browsed();
    }

    private void Browsed()
    {
        Specification();
        Vehicles[ActiveIndex].SetActive(true);
        CallLater("Dust", 0.35);
        var owned = IsOwned(ActiveIndex);
        SelectBtn.SetActive(owned);
        BuyBtn.SetActive(!owned);
        PriceInBuyBtn.Value = PriceLabel(ActiveIndex);
        var spot = DisplaySpot.Transform.Position;
        // Hidden buses are moved too, so each one already stands on the spot when its turn comes.
        foreach (var v in Vehicles) v.Transform.Position = spot;
        Click();
    }

    /// <summary>Sets the four bars from the four values, in the order of the bus on show.</summary>
    public void Specification()
    {
        if (ActiveIndex < 0 || ActiveIndex >= SpecificationRows.Length) return;
        var row = SpecificationRows[ActiveIndex];
        // For bus 1 the row is 3, 2, 0, 1: the first bar shows slidersValues[3], the second
        // slidersValues[2]. Both arrays need at least four entries.
        for (var k = 0; k < row.Length; k++) sliders[k].Value = slidersValues[row[k]];
    }

    /// <summary>The price is a threshold: reaching it lets the player take the bus, and spends nothing.</summary>
    public void BuyBtnFunc()
    {
        var price = Price[ActiveIndex];
        var coins = Prefs.Get(PrefKeys.Coins);
        // Coins equal to the price are enough: 500 coins against a price of 500 swap Buy for
        // Select.
        if (price > coins)
        {
            InsufficientCashDialoge.SetActive(true);
        }
        else
        {
            SelectBtn.SetActive(true);
            BuyBtn.SetActive(false);
        }
        Click();
    }

    public void SelectFunc()
    {
        Click();
        // Browsing changes ActiveIndex alone; the choice reaches the preferences only here.
        Prefs.Set(PrefKeys.SelectedIndex, ActiveIndex);
        ModePanel.SetActive(true);
    }

    public void UnlockFuncNO()
    {
        Click();
        ModePanel.SetActive(true);
    }

    public void InsufficientCashOk()
    {
        Click();
        InsufficientCashDialoge.SetActive(false);
    }

    public void BackFunc()
    {
        Click();
        MainMenuPanel.SetActive(true);
        Mainmenuscript?.SetActive(true);
        VehicleselectionPanel.SetActive(false);
    }

    public void Dust() => dust?.Play();

    private bool IsOwned(int index) => Prefs.Get(PrefKeys.Car(index)) == 1;

    private string PriceLabel(int index) => "$" + Price[index].ToString(CultureInfo.InvariantCulture);

    private void Click() => ClickSource?.PlayOneShot();
}
