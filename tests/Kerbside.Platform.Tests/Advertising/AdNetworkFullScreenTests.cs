/*
 * Checks what a player sees and what the ad network reports while a full-screen ad is up: the
 * overlay drawn over the game, the ways to close it and the reward for staying. Each test builds
 * an AdFixture with zero load latency, gets a loaded ad, shows it and then steps the host. Showing
 * and closing change OnScreen at once, whereas the events arrive during a later host step, so the
 * tests assert state before the step and events after it.
 */
using Kerbside.Platform.Advertising;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Advertising;

public class AdNetworkFullScreenTests
{
    [Fact]
    public void ShowingDrawsAnOverlayAndItsCloseButtonClosesTheAd()
    {
        using var f = new AdFixture(0);
        var ad = f.LoadedInterstitial();
        // Loading has already noted "loaded"; clearing it lets the exact comparison below cover
        // just what Show causes.
        f.Journal.Clear();
        ad.Show();

        Assert.Same(ad, f.Network.OnScreen);
        Assert.False(ad.IsLoaded);
        Assert.True(ad.IsSpent);
        var close = f.Host.FindPath("AdOverlay/FullScreen/Close").GetComponent<Button>();
        Assert.NotNull(close);
        f.Host.Step();
        Assert.Equal(["presented", "impression", "paid USD 1000"], f.Journal);

        f.Host.PressPath("AdOverlay/FullScreen/Close");
        Assert.Null(f.Network.OnScreen);
        f.Host.Step();
        Assert.Equal("closed", f.Journal[^1]);
        Assert.Null(f.Host.Engine.Scenes.KeptScene.Find("AdOverlay/FullScreen"));
    }

    [Fact]
    public void TheOverlayIsAboveEveryOtherCanvasAndSurvivesSceneLoads()
    {
        using var f = new AdFixture(0);
        var menu = new SceneObject(f.Host.Engine, "Menu");
        menu.AddComponent<Canvas>(c => c.SortOrder = 500);
        var button = new SceneObject(f.Host.Engine, "Play", menu);
        button.AddComponent<RectTransform>(r => r.Stretch());
        button.AddComponent<Button>();
        var ad = f.LoadedInterstitial();
        ad.Show();

        // The list runs from back to front, so its last widget is the topmost: the overlay has to
        // beat even a canvas with sort order 500.
        var widgets = f.Host.Engine.Ui.Widgets.Select(w => w.Widget).ToList();
        Assert.Equal("Close", widgets[^1].SceneObject.Name);
        Assert.True(widgets.FindIndex(w => w.SceneObject.Name == "Play") < widgets.FindIndex(w => w.SceneObject.Name == "FullScreen"));

        // The overlay hangs in the kept scene, so replacing the game's scene leaves the ad up and
        // its button working.
        f.Host.LoadScene("Other", _ => { });
        f.Host.Step();
        Assert.Same(ad, f.Network.OnScreen);
        f.Host.PressPath("AdOverlay/FullScreen/Close");
        Assert.Null(f.Network.OnScreen);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void KeysBehindTheAdDoNotReachTheMenu(Key key)
    {
        using var f = new AdFixture(0);
        var menu = new SceneObject(f.Host.Engine, "Menu");
        menu.AddComponent<Canvas>(c => c.KeyboardNavigation = true);
        var play = new SceneObject(f.Host.Engine, "Play", menu);
        play.AddComponent<RectTransform>(r => r.Stretch());
        var button = play.AddComponent<Button>();
        // Being both selected and a cancel button, it could answer Enter as well as Escape, so a
        // click count of zero covers both rows.
        button.IsCancel = true;
        f.Host.Engine.Ui.Select(button);
        var ad = f.LoadedInterstitial();
        ad.Show();
        f.Host.Step();

        // Key edges are cleared when a host frame begins, so press and tick directly.
        f.Host.Engine.Input.SetKey(key, true);
        f.Host.Engine.Tick(1.0 / 60);
        Assert.Null(f.Network.OnScreen);
        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void AShownAdCannotBeShownAgainAndOnlyOneAdIsOnScreen()
    {
        using var f = new AdFixture(0);
        var errors = new List<string>();
        AppOpenAd? first = null, second = null;
        AppOpenAd.Load(f.Network, TestUnitIds.AppOpen, ScreenOrientation.LandscapeLeft, new AdRequest(), (a, _) => first = a);
        AppOpenAd.Load(f.Network, TestUnitIds.AppOpen, ScreenOrientation.LandscapeLeft, new AdRequest(), (a, _) => second = a);
        f.Host.Step();
        first!.FailedToPresent += e => errors.Add("first: " + e.Message);
        second!.FailedToPresent += e => errors.Add("second: " + e.Message);

        first.Show();
        first.Show();
        second.Show();
        f.Host.Step();
        // Repeating Show on the ad that is already up reports nothing; the refusal goes to the
        // second ad, which stays loaded for later.
        Assert.Equal(["second: Another ad is on screen."], errors);

        f.Network.CloseFullScreenAd();
        // With the screen free again the refusal has another cause: the first ad was used up by
        // its one showing.
        first.Show();
        f.Host.Step();
        Assert.Equal("first: The ad has already been shown.", errors[^1]);
        Assert.True(second.IsLoaded);
    }

    [Theory]
    [InlineData(4.9, false)]
    [InlineData(5.0, true)]
    public void ARewardedAdRewardsOnlyWhenItStayedLongEnough(double seconds, bool rewarded)
    {
        using var f = new AdFixture(0);
        var video = new RewardedVideoAd(f.Network, TestUnitIds.RewardedVideo);
        video.RewardEarned += r => f.Note($"reward {r.Type} {r.Amount}");
        video.Closed += () => f.Note("closed");
        video.Load(new AdRequest());
        RewardedInterstitialAd? ri = null;
        RewardedInterstitialAd.Load(f.Network, TestUnitIds.RewardedInterstitial, new AdRequest(), (a, _) => ri = a);
        f.Host.Step();

        // Each ad counts from its own Show: two stays of 4.9 s must not add up to a reward for the
        // second ad.
        video.Show();
        f.Host.RunSeconds(seconds);
        f.Network.CloseFullScreenAd();
        f.Host.Step();
        ri!.Dismissed += () => f.Note("dismissed");
        ri.Show(r => f.Note("ri reward"));
        f.Host.RunSeconds(seconds);
        f.Network.CloseFullScreenAd();
        f.Host.Step();

        // The five-second limit is inclusive, and a reward is reported ahead of the closing event.
        string[] expected = rewarded
            ? ["reward Reward 1", "closed", "ri reward", "dismissed"]
            : ["closed", "dismissed"];
        Assert.Equal(expected, f.Journal);
    }
}
