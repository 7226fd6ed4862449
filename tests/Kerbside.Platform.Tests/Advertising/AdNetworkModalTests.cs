/*
 * Checks that a full-screen ad shuts the game out and gives it back afterwards, and that a click
 * on a linked house ad is handed to the game. The modal tests put a small HUD behind the ad with
 * BuildPlay, press keys or pad buttons through the host and compare the HUD's pedal, cancel button
 * and key listener before, under and after the ad. The link tests replace the network's creatives
 * with a single one, click it and read the link that CreativeClicked carries.
 */
using System.Numerics;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Advertising;

/// <summary>A full-screen ad holds the game: game time stands still and the game hears no input until it closes.</summary>
public class AdNetworkModalTests
{
    /// <summary>Notes, every frame, whether the game heard the W key.</summary>
    private sealed class KeyListener : Behaviour
    {
        public int FramesHeard;

        /// <summary>
        /// Reads the key's held state, not its press edge, so a held W adds one for each frame in
        /// which input reaches the game.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (Input.IsDown(Key.W)) FramesHeard++;
        }
    }

    private sealed class Play
    {
        public required HoldButton Gas { get; init; }
        public required Button Cancel { get; init; }
        public required KeyListener Listener { get; init; }
    }

    /// <summary>A HUD behind the ad: a gas pedal held by W, a way-back button and a behaviour that reads the keys.</summary>
    private static Play BuildPlay(AdFixture f)
    {
        var e = f.Host.Engine;
        var hud = new SceneObject(e, "HUD");
        // With navigation off, the controls answer through their own bindings, Keys and IsCancel,
        // and not through a selection.
        hud.AddComponent<Canvas>(c => c.KeyboardNavigation = false);
        var gas = new SceneObject(e, "Gas", hud);
        gas.AddComponent<RectTransform>(r => r.Stretch());
        var pedal = gas.AddComponent<HoldButton>(h => h.Keys = [Key.W]);
        var back = new SceneObject(e, "Back", hud);
        back.AddComponent<RectTransform>(r => r.Stretch());
        var cancel = back.AddComponent<Button>(b => b.IsCancel = true);
        var listener = new SceneObject(e, "Listener").AddComponent<KeyListener>();
        f.Host.Step();
        return new Play { Gas = pedal, Cancel = cancel, Listener = listener };
    }

    [Fact]
    public void UnderTheAdGameTimeStandsAndNoKeyOrHeldControlReachesTheGame()
    {
        using var f = new AdFixture(0);
        var play = BuildPlay(f);
        f.Host.SetKey(Key.W, true);
        f.Host.Step();
        Assert.True(play.Gas.IsPressed);

        var ad = f.LoadedInterstitial();
        play.Gas.Forced = true; // held by the tilt reader or a test: covered all the same
        // The count is taken before Show and compared for equality after 30 frames, so even one
        // frame of leaked input fails the test.
        var heard = play.Listener.FramesHeard;
        ad.Show();
        var time = f.Host.Clock.GameTime;
        f.Host.Step(30);
        Assert.True(f.Host.Clock.IsHeld);
        Assert.Equal(time, f.Host.Clock.GameTime);
        Assert.False(play.Gas.IsPressed);
        Assert.Equal(heard, play.Listener.FramesHeard);
        Assert.Equal(1f, f.Host.Clock.TimeScale); // the game's own time scale is left alone

        f.Network.CloseFullScreenAd();
        // W was not released and Forced is still set, so the pedal and the listener come back
        // without a new press.
        f.Host.Step(2);
        Assert.False(f.Host.Clock.IsHeld);
        Assert.True(f.Host.Clock.GameTime > time);
        Assert.True(play.Gas.IsPressed);
        Assert.True(play.Listener.FramesHeard > heard);
    }

    /// <summary>
    /// Each row gives either a key or a pad button and leaves the other null; the test skips the
    /// null one.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?> CloseInputs() => new()
    {
        { Key.Escape, null },
        { Key.Enter, null },
        { null, GamepadButton.East },
    };

    [Theory]
    [MemberData(nameof(CloseInputs))]
    public void EscapeEnterAndThePadsBCloseTheAdAndNothingBehindIt(Key? key, GamepadButton? pad)
    {
        using var f = new AdFixture(0);
        var play = BuildPlay(f);
        f.LoadedInterstitial().Show();
        f.Host.Step();

        if (key is { } k) f.Host.SetKey(k, true);
        if (pad is { } p) f.Host.SetPadButton(p, true);
        f.Host.Step();
        Assert.Null(f.Network.OnScreen);
        // The cancel button behind the ad is the control a leaked Escape would click, so zero
        // shows that the ad used up the input.
        Assert.Equal(0, play.Cancel.ClickCount);
    }

    [Fact]
    public void InPlayThePadsBIsNotAWayBack()
    {
        using var f = new AdFixture(0);
        var play = BuildPlay(f);
        // The same button closes an ad, yet during play it must not click a cancel button, even
        // with one on the HUD.
        f.Host.SetPadButton(GamepadButton.East, true);
        f.Host.Step();
        Assert.Equal(0, play.Cancel.ClickCount);
    }

    [Fact]
    public void AClickOnAHouseAdWithALinkClosesItAndTellsTheGameWhereItLeads()
    {
        using var f = new AdFixture(0);
        // With the other creatives gone, the ad has to draw the linked one added next.
        f.Network.Creatives.Clear();
        f.Network.Creatives.Add(new HouseCreative("A bus", "Yours for 700 coins", new Rgba(0.5f, 0.1f, 0.1f), Link: "buses"));
        var clicked = new List<string?>();
        f.Network.CreativeClicked += c => clicked.Add(c.Link);
        f.LoadedInterstitial().Show();

        f.Host.PressPath("AdOverlay/FullScreen/Card");
        Assert.Null(f.Network.OnScreen);
        // The ad closes within the press itself, but the click is reported in the following step.
        f.Host.Step();
        Assert.Equal(["buses"], clicked);
        // The link is a name for the game to interpret, so it must not be opened as a web address.
        Assert.Empty(f.Host.Engine.App.OpenedUrls);
    }

    [Fact]
    public void ALinkedBannerIsClickedIntoTheGameButTheKeysSkipIt()
    {
        using var f = new AdFixture(0);
        f.Network.Creatives.Clear();
        f.Network.Creatives.Add(new HouseCreative("Levels", "Play the next level", new Rgba(0.1f, 0.4f, 0.2f), Link: "levels"));
        var clicked = new List<string?>();
        f.Network.CreativeClicked += c => clicked.Add(c.Link);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Standard, AdPosition.Bottom);
        banner.Load(new AdRequest());
        Assert.True(f.Host.RunUntil(() => banner.IsVisible, 60));

        // Tab would select a widget that takes part in keyboard navigation; the banner is
        // clickable but must stay out of it.
        f.Host.TapKey(Key.Tab);
        Assert.Null(f.Host.Engine.Ui.Selected);
        f.Host.PressPath("AdOverlay/Banners/Banner Bottom");
        f.Host.Step();
        Assert.Equal(["levels"], clicked);
        Assert.Empty(f.Host.Engine.App.OpenedUrls);
    }
}
