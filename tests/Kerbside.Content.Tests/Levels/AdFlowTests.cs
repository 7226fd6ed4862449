/*
 * Plays the house ads through the real scene flow on a headless host. Each test builds its own
 * App, which stores the ads switch, loads the boot scene and runs frames until the main menu can
 * be found. From there the tests press buttons by name or path, tap keys and run frames, since
 * most effects only show after a step. They judge the outcome by the ad network's requests,
 * banners and ad on screen, together with the active panels and the clock. The network's cap is
 * lifted unless a test asks to keep it, so an ad can come at each chance.
 */
using Kerbside.Content.Prefabs;
using Kerbside.Content.Scenes;
using Kerbside.Content.World;
using Kerbside.Game.Ads;
using Kerbside.Game.Frontend;
using Kerbside.Game.Gameplay;
using Kerbside.Game.Progress;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Content.Tests.Levels;

/// <summary>The house ads as the shipped scenes bind them, from the first scene on.</summary>
public sealed class AdFlowTests
{
    private sealed class App : IDisposable
    {
        /// <summary>Uncapped unless asked: the flows below see an ad at every chance, as the ad manager's rules give them.</summary>
        public App(bool adsOn, bool capped = false)
        {
            // The switch is written to the prefs before the boot scene loads, so whatever that
            // scene and the menu start already finds the choice. Setting it afterwards would test
            // a change of the setting instead of a start with it.
            Host = new HeadlessHost();
            GameScenes.Register(Host.Engine);
            HouseAds.Set(Host.Prefs, adsOn);
            Host.Engine.Scenes.Load(BootScene.Name);
            // Both conditions are needed: the scene's name alone does not show that its menu can
            // be found yet, and the tests use the menu right away.
            Until(() => Host.Scene.Name == MainMenuScene.Name && MainMenu.Of(Host.Scene) != null, 5, "the menu");
            if (!capped) Network.Cap = FullScreenCap.None;
        }

        /// <summary>
        /// A slot that holds no ad is null and counts as not shown, because null compared with true
        /// is false.
        /// </summary>
        public bool AnyInterstitialShown => new[] { Manager.interstitialAd0, Manager.interstitialAd1, Manager.interstitialAd2 }.Any(a => a?.IsSpent == true);

        public HeadlessHost Host { get; }
        public AdNetwork Network => Host.Engine.Ads();
        public AdsManager Manager => AdsManager.Of(Host.Engine)!;

        /// <summary>
        /// Turns the seconds into a number of frames, cut down to a whole number with one added, so
        /// even a wait shorter than a frame runs at least one. The text in the last parameter ends
        /// up in the failure message, which is how a timed-out step is told from the others.
        /// </summary>
        public void Until(Func<bool> condition, double seconds, string what)
        {
            if (!Host.RunUntil(condition, (int)(seconds * LevelRun.Fps) + 1))
                throw new Xunit.Sdk.XunitException($"{what} did not happen within {seconds} s.");
        }

        /// <summary>From the level list into level 1, up to driving with the engine running.</summary>
        public GamePlay StartLevel1()
        {
            // Opening the list gets a frame of its own before the level's button is pressed in it.
            MainMenu.Of(Host.Scene)!.OpenLevelList();
            Host.Step();
            Host.PressPath("Canvas/LevelSelectionPanel/Box/Content/Level1");
            Host.Step();
            // The press can lead to an ad or straight to the level, depending on the switch and
            // the cap. This waits for whichever comes first, and is skipped when one of them is
            // there already.
            if (Network.OnScreen == null && Host.Scene.Name != GamePlayScene.Name)
                Until(() => Network.OnScreen != null || Host.Scene.Name == GamePlayScene.Name, 3, "the ad or the level");
            // An ad that came up is closed here without any report to the caller, so a test that
            // expects no ad has to check that separately afterwards.
            if (Network.OnScreen != null) Tap(Key.Escape);
            Until(() => PlaySession.Of(Host.Scene) != null, 10, "the level");
            var game = PlaySession.Of(Host.Scene)!.Controller;
            // The objective comes up only some time after the level has loaded, and its button has
            // to be pressed before the engine is started.
            Until(() => game.ObjectivePanel.ActiveInHierarchy, 20, "the objective");
            Host.Press("GotitButton");
            Host.Press("StartEngineBtn");
            Until(() => game.Controls.ActiveInHierarchy, 5, "the driving controls");
            return game;
        }

        public void Tap(Key key)
        {
            // Down for one frame and up for one frame: the game sees a full press, and a second
            // tap of the same key counts as a new one.
            Host.SetKey(key, true);
            Host.Step();
            Host.SetKey(key, false);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void With_ads_on_a_level_start_and_the_pause_each_go_through_the_overlay_and_an_ad_that_holds_the_game()
    {
        using var app = new App(adsOn: true);
        // Without a loaded interstitial the level would have no ad to show, so the press below
        // waits for one.
        app.Until(() => app.Manager.IsInterstitialReady, 8, "an interstitial loading");
        var menu = MainMenu.Of(app.Host.Scene)!;

        // Before the level: the overlay, then an ad, with the level loading behind it.
        menu.OpenLevelList();
        app.Host.Step();
        app.Host.PressPath("Canvas/LevelSelectionPanel/Box/Content/Level1");
        // The list counts levels from 1 and the saved choice from 0, so the button Level1 stores
        // 0.
        Assert.Equal(0, app.Host.Prefs.Get(PrefKeys.SelectedLevel));
        Assert.True(menu.AdLoadingPanel.ActiveSelf);
        Assert.False(menu.LoadingPanel.ActiveSelf);
        // The clock is held from the overlay on, before the ad itself is on screen.
        Assert.True(app.Host.Clock.IsHeld);
        app.Until(() => app.Network.OnScreen != null, 2, "the ad before the level");
        Assert.False(menu.AdLoadingPanel.ActiveSelf);
        Assert.True(menu.LoadingPanel.ActiveSelf);
        app.Until(() => PlaySession.Of(app.Host.Scene) != null, 10, "the level loading under the ad");
        // Read once the level exists under the ad; sixty frames later the scene time must be
        // exactly the same, so the briefing cannot run unseen.
        var briefingAt = app.Host.Clock.SceneTime;
        app.Host.Step(60);
        Assert.Equal(briefingAt, app.Host.Clock.SceneTime); // the level waits for the ad
        app.Tap(Key.Escape);
        Assert.Null(app.Network.OnScreen);

        // Drive a little, then pause: overlay, then an ad over the pause panel.
        var game = PlaySession.Of(app.Host.Scene)!.Controller;
        app.Until(() => game.ObjectivePanel.ActiveInHierarchy, 20, "the objective");
        app.Host.Press("GotitButton");
        app.Host.Press("StartEngineBtn");
        app.Until(() => game.Controls.ActiveInHierarchy, 5, "the driving controls");
        var car = game.Buses[game.SelectedBusIndex].GetComponent<CarController>()!;
        // The gas is held from here until its release further down, through the pause and the ad,
        // to show that a control already pressed is cut off as well.
        app.Host.Hold("HUD/Controls/Gas");
        app.Until(() => car.SpeedKmh > 15, 10, "the bus getting going");

        app.Host.PressPath("HUD/PauseBT");
        Assert.True(game.AdLoadingPanel.ActiveSelf);
        Assert.False(game.PausePanel.ActiveSelf);
        app.Until(() => app.Network.OnScreen != null, 2, "the ad before the pause panel");
        Assert.True(game.PausePanel.ActiveSelf);
        Assert.False(game.AdLoadingPanel.ActiveSelf);

        // Nothing reaches the game under the ad: the gas stays held and W is pressed, and even with the time scale
        // set back to 1 behind it the bus does not move and game time stands.
        game.Resume();
        var bus = game.Buses[game.SelectedBusIndex].Transform;
        var (at, speed, time) = (bus.Position, car.SpeedKmh, app.Host.Clock.GameTime);
        app.Host.SetKey(Key.W, true);
        app.Host.Step(120);
        // Compared exactly, without a tolerance, since no movement at all is allowed over the 120
        // frames.
        Assert.Equal(at, bus.Position);
        Assert.Equal(speed, car.SpeedKmh);
        Assert.Equal(time, app.Host.Clock.GameTime);
        app.Host.SetKey(Key.W, false);
        app.Host.Release("HUD/Controls/Gas");

        // The pad's B closes it, and the game goes on from where it stood.
        app.Host.TapPad(GamepadButton.East);
        Assert.Null(app.Network.OnScreen);
        Assert.False(app.Host.Clock.IsHeld);
        // No step is run between the tap and this check, so the frames of the tap itself must
        // already have moved game time on.
        Assert.True(app.Host.Clock.GameTime > time);
    }

    [Fact]
    public void With_ads_off_nothing_is_requested_and_the_pause_panel_comes_at_once()
    {
        using var app = new App(adsOn: false);
        var game = app.StartLevel1();
        // By now the flow has passed the menu, the level list and the level start, the places
        // where the other tests meet ads, and still nothing was requested.
        Assert.Empty(app.Network.Requests);
        Assert.Empty(app.Network.Banners);

        app.Host.PressPath("HUD/PauseBT");
        Assert.True(game.PausePanel.ActiveSelf);
        Assert.False(game.AdLoadingPanel.ActiveSelf);
        // Without an ad the pause rests on the time scale, which goes to 0.
        Assert.Equal(0f, app.Host.Clock.TimeScale);
        app.Host.Press("Resume");

        // Back to the menu at once too, and still nothing asked for.
        game.Onfail();
        // The failure is called directly, so the test need not drive the bus into one.
        Assert.True(game.LevelFailPanel.ActiveSelf);
        Assert.False(game.AdLoadingPanel.ActiveSelf);
        app.Host.PressPath("Panels/LevelFailPanel/Box/Home");
        Assert.True(game.LoadingPanel.ActiveSelf);
        app.Until(() => app.Host.Scene.Name == MainMenuScene.Name, 10, "the menu");
        Assert.Empty(app.Network.Requests);
    }

    /// <summary>A click on a house ad, from the menu or from a level: where it leads.</summary>
    [Theory]
    [InlineData(HouseAdLinks.Buses, false)]
    [InlineData(HouseAdLinks.Levels, false)]
    [InlineData(HouseAdLinks.Buses, true)]
    public void A_house_ad_leads_to_the_bus_choice_or_the_level_list_never_out_of_the_game(string link, bool fromLevel)
    {
        using var app = new App(adsOn: true);
        if (fromLevel) app.StartLevel1();
        var creative = AdsSetup.Creatives.First(c => c.Link == link);

        // The click goes to the network with a creative picked by its link, so the test does not
        // depend on which ad happens to be on screen.
        app.Network.ClickCreative(creative);
        // The menu is looked up anew on each frame, because from a level the menu scene has to
        // load first and there is no menu until then.
        app.Until(() => MainMenu.Of(app.Host.Scene) is { } m
            && (link == HouseAdLinks.Buses ? m.VehicleSelectionPanel : m.LevelSelectionPanel).ActiveSelf, 10, "the panel");
        var menu = MainMenu.Of(app.Host.Scene)!;
        Assert.False(menu.menuPanel.ActiveSelf);
        // The level list must be open exactly when the link asks for it: true for Levels, false
        // for Buses.
        Assert.Equal(link == HouseAdLinks.Levels, menu.LevelSelectionPanel.ActiveSelf);
        Assert.Empty(app.Host.Engine.App.OpenedUrls);
    }

    [Fact]
    public void The_settings_switch_takes_the_banner_down_and_once_back_on_asks_for_ads_again()
    {
        using var app = new App(adsOn: false);
        var menu = MainMenu.Of(app.Host.Scene)!;
        menu.OpenLevelList();
        // Ninety frames on the level list, where the banner shows later in this test, give it the
        // time to appear if the switch were ignored.
        app.Host.Step(90);
        Assert.Empty(app.Network.Banners);

        menu.Setting();
        app.Host.Step();
        app.Host.PressPath("Canvas/SettingPanel/Box/HouseAds");
        Assert.Equal(HouseAdsSwitch.OnText, app.Host.FindPath("Canvas/SettingPanel/Box/HouseAds/Label").GetComponent<Platform.Ui.Text>()!.Value);
        // One request for each of the manager's three interstitial slots, made as soon as the
        // switch is pressed.
        Assert.Equal(3, app.Network.Requests.Count(r => r.Format == AdFormat.Interstitial));
        app.Until(() => app.Manager.IsInterstitialReady, 3, "an interstitial");

        menu.OpenLevelList();
        app.Until(() => app.Network.Banners.Any(b => b.IsVisible), 3, "the banner");
        menu.Setting();
        app.Host.Step();
        app.Host.PressPath("Canvas/SettingPanel/Box/HouseAds");
        Assert.True(app.Host.Prefs.Get(PrefKeys.AdsOff) == 1);
        // The banner must be gone from the network's list, not merely hidden, and the interstitial
        // loaded earlier no longer counts as ready.
        Assert.Empty(app.Network.Banners);
        Assert.False(app.Manager.IsInterstitialReady);
    }

    [Fact]
    public void The_house_network_spares_a_new_player_gives_one_ad_in_a_while_and_offers_no_bus_already_owned()
    {
        using var app = new App(adsOn: true, capped: true);
        // Marks the second bus as bought, which the check of the ad's headline below relies on.
        app.Host.Prefs.Set(PrefKeys.Car(1), 1);
        app.Until(() => app.Network.Requests.Count(r => r.Format == AdFormat.Interstitial) == 3, 10, "the interstitials asked for");
        // Gives the three requests time to load, so that a missing ad below comes from the cap and
        // not from an empty slot.
        app.Host.RunSeconds(2);

        // No level completed yet: the level starts and the pause panel comes without an ad.
        var game = app.StartLevel1();
        app.Host.PressPath("HUD/PauseBT");
        app.Host.RunSeconds(1);
        Assert.True(game.PausePanel.ActiveSelf);
        Assert.Null(app.Network.OnScreen);
        // StartLevel1 closes an ad on its own, so an empty screen proves little; a spent slot
        // would give away an ad shown on the way.
        Assert.False(app.AnyInterstitialShown);
        app.Host.Press("Resume");

        // Once a level is done, the next pause has one; it offers neither the free bus nor the one bought.
        app.Host.Prefs.Set(PrefKeys.UnlockedLevels, 1);
        app.Host.RunSeconds(3);
        app.Host.PressPath("HUD/PauseBT");
        app.Until(() => app.Network.OnScreen != null, 2, "the first ad");
        var shown = app.Network.OnScreen!.Creative!;
        // The headline is compared as a whole with both names: model 0 is the free bus and model 1
        // the one marked as bought above.
        Assert.DoesNotContain(shown.Headline, new[] { BusCatalog.Models[0].Name, BusCatalog.Models[1].Name });
        app.Tap(Key.Escape);
        app.Host.Press("Resume");

        // The next pause, a moment later, has none.
        app.Host.RunSeconds(3);
        app.Host.PressPath("HUD/PauseBT");
        app.Host.RunSeconds(1);
        Assert.True(game.PausePanel.ActiveSelf);
        Assert.Null(app.Network.OnScreen);
    }

    /// <summary>Enter closes the ad in front of each flow, and the panel behind then takes Enter for its own button.</summary>
    [Theory]
    [InlineData("start")]
    [InlineData("pause")]
    [InlineData("fail")]
    [InlineData("home")]
    [InlineData("app-open")]
    public void Enter_closes_every_full_screen_ad_and_the_panel_behind_gets_the_focus_after(string flow)
    {
        using var app = new App(adsOn: true);
        app.Until(() => app.Manager.IsInterstitialReady, 8, "an interstitial loading");
        var ui = app.Host.Engine.Ui;
        GamePlay? game = null;
        if (flow == "start")
        {
            MainMenu.Of(app.Host.Scene)!.OpenLevelList();
            app.Host.Step();
            app.Host.PressPath("Canvas/LevelSelectionPanel/Box/Content/Level1");
        }
        else if (flow == "app-open")
        {
            app.Until(() => app.Manager.IsAdAvailable, 8, "the app-open ad loading");
            // The app-open ad comes on the return to the foreground, so the app leaves it for one
            // frame first.
            app.Host.Engine.App.SetForeground(false);
            app.Host.Step();
            app.Host.Engine.App.SetForeground(true);
        }
        else
        {
            app.Network.Cap = FullScreenCap.None;
            game = app.StartLevel1();
            // The level start has already used up an interstitial, so the flow under test must
            // wait for another.
            app.Until(() => app.Manager.IsInterstitialReady, 8, "the next interstitial");
            if (flow == "pause") app.Host.PressPath("HUD/PauseBT");
            else
            {
                game.Onfail();
                if (flow == "home")
                {
                    app.Until(() => app.Network.OnScreen != null, 2, "the failure's ad");
                    // The failure's own ad covers the panel, so it is closed before Home is
                    // pressed, and the next ad must load before Home can show one.
                    app.Tap(Key.Enter);
                    app.Until(() => app.Manager.IsInterstitialReady, 8, "the next interstitial");
                    app.Host.PressPath("Panels/LevelFailPanel/Box/Home");
                }
            }
        }
        app.Until(() => app.Network.OnScreen != null, 3, $"the ad of the {flow} flow");
        // Whatever came up behind it, the ad's close button has the focus.
        app.Host.Step(3);
        Assert.Equal("Close", ui.Selected?.SceneObject.Name);

        app.Tap(Key.Enter);
        Assert.Null(app.Network.OnScreen);
        Assert.Empty(app.Host.Engine.App.OpenedUrls);
        // Enter on the ad's card instead of its close button would open the bus choice, as a click
        // on a bus ad does. A menu already destroyed is left out of the check.
        Assert.False(MainMenu.Of(app.Host.Scene) is { } m && !m.SceneObject.IsDestroyed && m.VehicleSelectionPanel.ActiveSelf, "Enter went to the ad's card");
        if (flow is "pause" or "fail")
        {
            // The focus moves to the panel behind only after a further frame.
            app.Host.Step();
            var panel = flow == "pause" ? game!.PausePanel : game!.LevelFailPanel;
            Assert.True(panel.ActiveSelf);
            Assert.NotNull(ui.DefaultButton);
            // Accepts a button two levels below the panel, or one directly inside the child named
            // Box.
            Assert.True(ui.DefaultButton!.SceneObject.Parent!.Parent == panel || ui.DefaultButton.SceneObject.Parent == panel.FindChild("Box"),
                $"{ui.DefaultButton.SceneObject.Path} has the focus");
        }
    }
}
