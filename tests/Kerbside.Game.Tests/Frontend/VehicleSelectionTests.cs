/*
 * Opens the bus selection panel from the main menu and checks browsing, the bars, buying,
 * selecting and reopening. Tests get their panel from Opened, which seeds the preference store,
 * presses Play and steps one frame; they then call the panel's handlers and read back active
 * flags, labels and stored numbers. Theory rows name some handlers as strings and call them by
 * reflection, so those handlers must stay public, without parameters and without overloads, or the
 * rows fail at run time and not at compile time.
 */
using Kerbside.Content.Scenes;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Tests.Frontend;

public class VehicleSelectionTests
{
    /// <summary>
    /// The prefs callback runs after the coins are stored, so a test can add keys or overwrite the
    /// balance. The caller takes ownership of the host and must dispose it.
    /// </summary>
    private static (MenuHost Host, VehicleSelection V) Opened(int coins = 0, Action<PreferencesStore>? prefs = null)
    {
        var host = MenuHost.AtMenu(p =>
        {
            p.SetInt("Coins", coins);
            prefs?.Invoke(p);
        });
        host.Menu.Play();
        host.Step();
        return (host, host.Vehicles);
    }

    /// <summary>
    /// Pairs each bus with its position before filtering, so the result holds positions in
    /// Vehicles. Comparing it with a one-element array proves both that the right bus is shown and
    /// that no other is.
    /// </summary>
    private static int[] ActiveBuses(VehicleSelection v) => v.Vehicles.Select((b, i) => (b, i)).Where(x => x.b.ActiveSelf).Select(x => x.i).ToArray();

    [Fact]
    public void FirstOpeningOwnsBusZeroAndShowsTheBalance()
    {
        var (host, v) = Opened();
        using var _ = host;

        // Nothing but the coin balance was seeded, so this entry must have been written by opening
        // the menu and panel.
        Assert.Equal(1, host.Prefs.GetInt("Car0"));
        Assert.True(v.SelectBtn.ActiveSelf);
        Assert.False(v.BuyBtn.ActiveSelf);
        Assert.Equal("$0", v.EarningTxt.Value);
        Assert.Equal("$0", v.PriceInBuyBtn.Value);
        Assert.Equal([0], ActiveBuses(v));
        Assert.True(host.Engine.App.KeepScreenAwake);
        Assert.Equal(0, v.lastIndex);
        Assert.Equal(1, v.ClickSource!.OneShotCount);
    }

    [Theory]
    [InlineData(0, "LeftFunc", 4)]
    [InlineData(4, "RightFunc", 0)]
    [InlineData(0, "RightFunc", 1)]
    [InlineData(3, "LeftFunc", 2)]
    [InlineData(3, "RightFunc", 4)]
    public void BrowsingWrapsAroundAndKeepsOneBusOnTheSpot(int from, string step, int expected)
    {
        // The panel opens on bus 0 and the loop below only steps right, so reaching bus 3 takes
        // three steps. A starting index outside 0 to 4 would loop forever.
        var (host, v) = Opened();
        using var _ = host;
        while (v.ActiveIndex != from) v.RightFunc();
        // Pushes the bus that is about to appear off the spot. Otherwise the position check below
        // could pass even if browsing never placed the bus.
        v.Vehicles[expected].Transform.Position += new System.Numerics.Vector3(5, 0, 0);

        typeof(VehicleSelection).GetMethod(step)!.Invoke(v, null);

        Assert.Equal(expected, v.ActiveIndex);
        Assert.Equal([expected], ActiveBuses(v));
        Assert.All(v.Vehicles, b => Assert.Equal(v.DisplaySpot.Transform.Position, b.Transform.Position));
        Assert.Equal("$" + MainMenuScene.Buses[expected].Price, v.PriceInBuyBtn.Value);
        // Bus 0 is the one owned in a new store, so it alone offers Select; the other four offer
        // Buy.
        Assert.Equal(expected == 0, v.SelectBtn.ActiveSelf);
        Assert.Equal(expected != 0, v.BuyBtn.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the starting bus, the step, the bus reached and the four bars expected there.
    /// The four values differ, so a wrong order is caught: bus 1 shows 0.4, 0.3, 0.1, 0.2, which
    /// are values 3, 2, 0 and 1. Arriving at bus 4 from either side leaves the bars as they were.
    /// </summary>
    public static TheoryData<int, string, int, float[]> Bars => new()
    {
        // Values are 0.1, 0.2, 0.3, 0.4; the bars start at 0.9 each.
        { 4, "RightFunc", 0, [0.1f, 0.2f, 0.3f, 0.4f] },
        { 0, "RightFunc", 1, [0.4f, 0.3f, 0.1f, 0.2f] },
        { 1, "RightFunc", 2, [0.3f, 0.1f, 0.4f, 0.2f] },
        { 4, "LeftFunc", 3, [0.1f, 0.3f, 0.4f, 0.2f] },
        { 0, "LeftFunc", 4, [0.9f, 0.9f, 0.9f, 0.9f] },
        { 3, "RightFunc", 4, [0.9f, 0.9f, 0.9f, 0.9f] },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void BarsShowTheRowOfTheBusThatCameIntoView(int from, string step, int index, float[] expected)
    {
        var (host, v) = Opened();
        using var _ = host;
        v.slidersValues = [0.1f, 0.2f, 0.3f, 0.4f];
        while (v.ActiveIndex != from) v.RightFunc();
        // Must come after the loop, whose steps write the bars too. 0.9 is not among the four
        // values, so an untouched bar can be told from a written one.
        foreach (var s in v.sliders) s.Value = 0.9f;

        typeof(VehicleSelection).GetMethod(step)!.Invoke(v, null);

        Assert.Equal(index, v.ActiveIndex);
        Assert.Equal(expected, v.sliders.Select(s => s.Value));
    }

    /// <summary>
    /// Bus 1 has a row of its own, so any write to the bars during reopening would replace the 0.9
    /// set here.
    /// </summary>
    [Fact]
    public void OpeningThePanelLeavesTheBars()
    {
        var (host, v) = Opened();
        using var _ = host;
        v.RightFunc();
        foreach (var s in v.sliders) s.Value = 0.9f;
        v.BackFunc();
        host.Menu.Play();
        Assert.All(v.sliders, s => Assert.Equal(0.9f, s.Value));
    }

    /// <summary>
    /// Two steps right reach bus 2, priced 1500. The first two rows sit on either side of that
    /// limit: 1500 swaps Buy for Select, while 1499 opens the dialog and keeps Buy.
    /// </summary>
    [Theory]
    [InlineData(1500, true)]
    [InlineData(1499, false)]
    [InlineData(90000, true)]
    public void BuyingIsACoinThresholdThatSpendsNothing(int coins, bool taken)
    {
        var (host, v) = Opened(coins);
        using var _ = host;
        v.RightFunc();
        v.RightFunc();
        Assert.Equal(1500, v.Price[v.ActiveIndex]);
        var clicks = v.ClickSource!.OneShotCount;

        v.BuyBtnFunc();

        Assert.Equal(taken, v.SelectBtn.ActiveSelf);
        Assert.Equal(!taken, v.BuyBtn.ActiveSelf);
        Assert.Equal(!taken, v.InsufficientCashDialoge.ActiveSelf);
        Assert.Equal(coins, host.Prefs.GetInt("Coins"));
        // Looks for the key itself, because a number read back could not tell a missing entry from
        // a stored zero.
        Assert.False(host.Prefs.Ints.ContainsKey("Car2"));
        Assert.Equal(clicks + 1, v.ClickSource.OneShotCount);
    }

    /// <summary>
    /// A purchase lives only in the two buttons, so whatever redraws them for the current bus
    /// undoes it. 2000 coins cover the 700 of bus 1 each time, as nothing is deducted.
    /// </summary>
    [Fact]
    public void ATakenBusShowsTheBuyButtonAgainAfterBrowsingAwayAndBack()
    {
        var (host, v) = Opened(2000);
        using var _ = host;
        v.RightFunc();
        v.BuyBtnFunc();
        Assert.True(v.SelectBtn.ActiveSelf);

        v.RightFunc();
        v.LeftFunc();

        Assert.False(v.SelectBtn.ActiveSelf);
        Assert.True(v.BuyBtn.ActiveSelf);
        Assert.Equal("$700", v.PriceInBuyBtn.Value);

        // Reopening the panel also shows it again.
        v.BuyBtnFunc();
        v.BackFunc();
        host.Menu.Play();
        Assert.True(v.BuyBtn.ActiveSelf);
        Assert.Equal(1, v.lastIndex);
    }

    [Theory]
    [InlineData("SelectFunc", 2)]
    [InlineData("UnlockFuncNO", 1)]
    public void SelectStoresTheBusWhileTheOtherWayKeepsTheStoredOne(string handler, int storedAfter)
    {
        // The seeded 1 differs from the browsed bus 2, so the stored number shows which handler
        // wrote it. 1500 coins are exactly enough for bus 2.
        var (host, v) = Opened(1500, p => p.SetInt("SelectedIndex", 1));
        using var _ = host;
        v.RightFunc();
        v.RightFunc();
        v.BuyBtnFunc();
        var clicks = v.ClickSource!.OneShotCount;

        typeof(VehicleSelection).GetMethod(handler)!.Invoke(v, null);

        Assert.Equal(storedAfter, host.Prefs.GetInt("SelectedIndex"));
        Assert.True(v.ModePanel.ActiveSelf);
        Assert.Equal(clicks + 1, v.ClickSource.OneShotCount);
    }

    /// <summary>
    /// The checks at 0.3 and 0.4 seconds stand on either side of a third of a second. PlayCount
    /// adds up, so the browse step is expected to bring it to 2.
    /// </summary>
    [Fact]
    public void DustFollowsEachOpeningAndBrowseStepAfterAThirdOfASecond()
    {
        var (host, v) = Opened();
        using var _ = host;
        var dust = v.dust!;
        host.RunSeconds(0.3);
        Assert.Equal(0, dust.PlayCount);
        host.RunSeconds(0.1);
        Assert.Equal(1, dust.PlayCount);

        v.RightFunc();
        host.RunSeconds(0.3);
        Assert.Equal(1, dust.PlayCount);
        host.RunSeconds(0.1);
        Assert.Equal(2, dust.PlayCount);
    }

    [Fact]
    public void BalanceLabelFollowsTheStoreEveryFrame()
    {
        var (host, v) = Opened(350);
        using var _ = host;
        Assert.Equal("$350", v.EarningTxt.Value);
        // Changes the store behind the panel's back; only a label that is read again during the
        // next frame can show 1050.
        host.Prefs.SetInt("Coins", 1050);
        host.Step();
        Assert.Equal("$1050", v.EarningTxt.Value);
    }

    [Fact]
    public void DialogOkAndBackReturnWhereTheyShould()
    {
        var (host, v) = Opened();
        using var _ = host;
        v.RightFunc();
        // With no coins the 700 of bus 1 is out of reach, which is what brings up the dialog.
        v.BuyBtnFunc();
        Assert.True(v.InsufficientCashDialoge.ActiveSelf);
        v.InsufficientCashOk();
        Assert.False(v.InsufficientCashDialoge.ActiveSelf);

        var clicks = v.ClickSource!.OneShotCount;
        v.BackFunc();
        Assert.True(v.MainMenuPanel.ActiveSelf);
        Assert.True(v.Mainmenuscript!.ActiveSelf);
        Assert.False(v.VehicleselectionPanel.ActiveSelf);
        Assert.Equal(clicks + 1, v.ClickSource.OneShotCount);
    }

    [Fact]
    public void ReopeningShowsTheBusLastBrowsedAndANewMenuStartsAtBusZero()
    {
        var (host, v) = Opened();
        using var _ = host;
        v.RightFunc();
        v.RightFunc();
        v.RightFunc();
        v.BackFunc();
        host.Menu.Play();
        Assert.Equal(3, v.ActiveIndex);
        Assert.Equal([3], ActiveBuses(v));

        // The browsed position survives closing the panel but not loading the scene. The last
        // check asks the host for its panel again, since v was taken from the earlier scene.
        host.Load(MainMenuScene.Name);
        host.Step();
        host.Menu.Play();
        Assert.Equal(0, host.Vehicles.ActiveIndex);
    }
}
