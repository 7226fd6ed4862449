/*
 * Holds the ad network to its contract on a headless host: when results arrive, which loads fill
 * or fail, how full-screen ads take the screen and where banners sit. AdFixture owns the host,
 * sets the load latency and keeps a journal that event handlers write through Note. A typical test
 * requests something, advances the host by frames or seconds and compares the journal or the ad's
 * state. Requests and shows return before their events are raised; these come during a later host
 * step, so a test that forgets to step sees an empty journal.
 */
using System.Numerics;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Advertising;

/// <summary>A headless host with a plain scene, its ad network and a journal of what the network reported.</summary>
internal sealed class AdFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Journal = new();
    /// <summary>
    /// Taken while the fixture is constructed, on the test's own thread, which is also the one that
    /// steps the host; callbacks are compared with it.
    /// </summary>
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    public readonly List<int> CallbackThreads = new();

    /// <summary>
    /// The latency goes to the network before a test requests anything. Zero still means the next
    /// step, not an immediate result.
    /// </summary>
    public AdFixture(double loadSeconds = 1.0)
    {
        Host.LoadScene("Plain", _ => { });
        Network.LoadSeconds = loadSeconds;
    }

    public AdNetwork Network => Host.Engine.Ads();

    /// <summary>
    /// Adds to both lists, so entry i of the journal was noted on thread i of CallbackThreads.
    /// </summary>
    public void Note(string entry)
    {
        CallbackThreads.Add(Environment.CurrentManagedThreadId);
        Journal.Add(entry);
    }

    /// <summary>
    /// Returns an ad that is ready to show and already watched. It leaves "loaded" in the journal,
    /// so tests that compare the whole journal clear it first.
    /// </summary>
    public InterstitialAd LoadedInterstitial(string unitId = TestUnitIds.Interstitial)
    {
        var ad = Watch(new InterstitialAd(Network, unitId));
        ad.Load(new AdRequest());
        // The limit keeps a load that never ends from hanging the run; the assertion after it then
        // fails here instead of later in the test.
        Host.RunUntil(() => ad.IsLoaded, 600);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    /// <summary>
    /// Must be called before Load or Show for their events to be journalled. Calling it twice on
    /// one ad would note each event twice.
    /// </summary>
    public InterstitialAd Watch(InterstitialAd ad)
    {
        ad.Loaded += () => Note("loaded");
        ad.FailedToLoad += e => Note("failed to load: " + e.Message);
        ad.Presented += () => Note("presented");
        ad.FailedToPresent += e => Note("failed to present: " + e.Message);
        ad.ImpressionRecorded += () => Note("impression");
        ad.Paid += v => Note($"paid {v.CurrencyCode} {v.Value}");
        ad.Closed += () => Note("closed");
        return ad;
    }

    public void Dispose() => Host.Dispose();
}

public class AdNetworkDeliveryTests
{
    [Fact]
    public void InitialisationCompletesAfterItsLatencyOnTheMainThreadAtTheEndOfAFrame()
    {
        using var f = new AdFixture();
        f.Network.InitialiseSeconds = 0.5;
        var begun = f.Host.Clock.GameTime;
        double? at = null;
        f.Network.Initialise(s =>
        {
            f.Note("ready " + s.Ready);
            at = f.Host.Clock.GameTime;
        });
        // Even the completion of Initialise is not raised inside the call; until then the network
        // reports that it is initialising.
        Assert.Empty(f.Journal);
        Assert.True(f.Network.IsInitialising);

        // The two runs bracket the latency: 0.45 s is still too early, and 0.55 s in total is past
        // the 0.5 s mark.
        f.Host.RunSeconds(0.45);
        Assert.Empty(f.Journal);
        f.Host.RunSeconds(0.1);

        Assert.Equal(["ready True"], f.Journal);
        Assert.True(f.Network.IsInitialised);
        // Completion waits for a frame to end, so it may come up to one frame late: between 0.5 s
        // and about 0.517 s, with a small allowance for rounding.
        Assert.InRange(at!.Value - begun, 0.5 - 1e-6, 0.5 + 1.0 / 60 + 1e-6);
        Assert.All(f.CallbackThreads, t => Assert.Equal(f.MainThread, t));
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames: nothing after 29, loaded after the 30th. Zero
    /// latency still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(2.0, 120)]
    public void ALoadEndsInTheFirstFrameItsLatencyHasPassed(double latency, int frames)
    {
        using var f = new AdFixture(latency);
        var ad = f.Watch(new InterstitialAd(f.Network, TestUnitIds.Interstitial));
        ad.Load(new AdRequest());
        Assert.False(ad.IsLoaded);
        // With a single frame there is no earlier frame to check, so the row for zero latency goes
        // straight to the final step.
        if (frames > 1)
        {
            f.Host.Step(frames - 1);
            Assert.False(ad.IsLoaded);
            Assert.Empty(f.Journal);
        }
        f.Host.Step();
        Assert.True(ad.IsLoaded);
        Assert.Equal(["loaded"], f.Journal);
    }

    [Fact]
    public void LoadsStandStillWhileGameTimeIsPaused()
    {
        using var f = new AdFixture(0.5);
        var ad = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
        ad.Load(new AdRequest());
        // Latency is counted in game time. 300 frames are 5 s of real time, ten times the latency,
        // and must not bring the load any closer.
        f.Host.Clock.TimeScale = 0;
        f.Host.Step(300);
        Assert.False(ad.IsLoaded);
        f.Host.Clock.TimeScale = 1;
        f.Host.RunSeconds(0.5);
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void ResultsArriveInRequestOrderAndLaterLatencyLater()
    {
        using var f = new AdFixture(1.0);
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var ad = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
            ad.Loaded += () => order.Add(name);
            ad.Load(new AdRequest());
        }
        // Each load keeps the latency in force when it was requested, so a, b and c still take 1 s
        // while the last request takes 0.25 s.
        f.Network.LoadSeconds = 0.25;
        var quick = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
        quick.Loaded += () => order.Add("quick");
        quick.Load(new AdRequest());

        f.Host.RunSeconds(1.05);
        // The quick one overtakes the others although it was asked for last; the three that fall
        // due together keep their request order.
        Assert.Equal(["quick", "a", "b", "c"], order);
        Assert.Equal(4, f.Network.Requests.Count);
        Assert.All(f.Network.Requests, r => Assert.Equal(AdFormat.Interstitial, r.Format));
    }

    [Fact]
    public void AFaultyCallbackIsReportedAndTheOthersStillRun()
    {
        using var f = new AdFixture(0);
        var first = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
        // This ad is requested first, so its handler throws before the second ad's result is
        // delivered in the same step.
        first.Loaded += () => throw new InvalidOperationException("boom");
        var second = f.Watch(new InterstitialAd(f.Network, TestUnitIds.Interstitial));
        first.Load(new AdRequest());
        second.Load(new AdRequest());
        f.Host.Step();
        Assert.Equal(["loaded"], f.Journal);
        // The exception does not come out of Step; it ends as a line in the host's log.
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void CallbacksRaisedWhileDeliveringWaitForTheNextFrame()
    {
        // A handler that answers a failure by trying again must not spin within one frame.
        using var f = new AdFixture(0);
        var ad = f.LoadedInterstitial();
        ad.Show();
        f.Host.PressPath("AdOverlay/FullScreen/Close");
        var tries = 0;
        ad.FailedToPresent += _ =>
        {
            tries++;
            ad.Show();
        };
        // The ad is spent, so Show queues a failure. The first step delivers it and the handler
        // queues the next: one try after one step, four after three more.
        ad.Show();
        f.Host.Step();
        Assert.Equal(1, tries);
        f.Host.Step(3);
        Assert.Equal(4, tries);
    }

    [Fact]
    public void AppStateIsReportedOnChangeOnlyAtTheEndOfTheFrame()
    {
        using var f = new AdFixture();
        f.Network.AppStateChanged += s => f.Note(s.ToString());
        // The network starts in the foreground, so this call changes nothing, and neither does the
        // second false; one "Background" is left to report.
        f.Network.NotifyAppState(true);
        f.Network.NotifyAppState(false);
        f.Network.NotifyAppState(false);
        Assert.Empty(f.Journal);
        f.Host.Step();
        f.Network.NotifyAppState(true);
        f.Host.Step();
        Assert.Equal(["Background", "Foreground"], f.Journal);
        Assert.Equal(AppState.Foreground, f.Network.State);
        Assert.All(f.CallbackThreads, t => Assert.Equal(f.MainThread, t));
    }

    [Fact]
    public void WindowFocusIsTheAppState()
    {
        using var f = new AdFixture();
        f.Network.AppStateChanged += s => f.Note(s.ToString());
        // Goes through the engine's app object, not NotifyAppState, to show that the network
        // follows the window's focus.
        f.Host.Engine.App.SetForeground(false);
        f.Host.Step();
        f.Host.Engine.App.SetForeground(true);
        f.Host.Step();
        Assert.Equal(["Background", "Foreground"], f.Journal);
    }
}

public class AdNetworkFillAndFaultTests
{
    /// <summary>
    /// Fills are spread evenly, not drawn at random. The strings fit a running total rounded half
    /// up: at 0.34 the totals 0.34, 0.68, 1.02, 1.36, 1.70 and 2.04 round to 0, 1, 1, 1, 2 and 2,
    /// so requests 2 and 5 fill.
    /// </summary>
    [Theory]
    [InlineData(1.0, "yyyyyy")]
    [InlineData(0.5, "ynynyn")]
    [InlineData(0.0, "nnnnnn")]
    [InlineData(0.34, "nynnyn")]
    public void ProductionIdsFillAtTheConfiguredRateEvenlyAndTestIdsAlways(double rate, string expected)
    {
        using var f = new AdFixture(0);
        f.Network.FillRate = rate;
        var got = "";
        var test = "";
        for (var i = 0; i < expected.Length; i++)
        {
            var ad = new InterstitialAd(f.Network, "our-interstitial");
            ad.Loaded += () => got += "y";
            ad.FailedToLoad += e =>
            {
                // An exception in a callback is logged and not rethrown, so a wrong message shows
                // up as a missing "n" in the final comparison.
                Assert.Equal("No fill.", e.Message);
                got += "n";
            };
            ad.Load(new AdRequest());
            // Test loads alternate with the production ones, which also shows that they do not
            // shift the production pattern.
            var t = new InterstitialAd(f.Network, TestUnitIds.Interstitial);
            t.Loaded += () => test += "y";
            t.Load(new AdRequest());
            f.Host.Step();
        }
        Assert.Equal(expected, got);
        Assert.Equal(new string('y', expected.Length), test);
    }

    [Fact]
    public void AnEmptyUnitIdFailsToLoad()
    {
        using var f = new AdFixture(0);
        AdError? error = null;
        AppOpenAd.Load(f.Network, "", ScreenOrientation.LandscapeLeft, new AdRequest(), (ad, e) =>
        {
            // Checked before the error is stored: if an ad did arrive, error would stay null and
            // the assertion after the step would fail.
            Assert.Null(ad);
            error = e;
        });
        f.Host.Step();
        Assert.Equal("Missing ad unit id.", error?.Message);
    }

    [Fact]
    public void FailNextLoadHitsTheNextLoadOfItsFormatOnce()
    {
        using var f = new AdFixture(0);
        // The banner is requested next but has another format, so it loads normally and the fault
        // waits for the rewarded interstitial.
        f.Network.FailNextLoad("Server said no.", AdFormat.RewardedInterstitial);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Standard, AdPosition.Top);
        banner.Load(new AdRequest());
        var results = new List<string>();
        for (var i = 0; i < 2; i++)
            RewardedInterstitialAd.Load(f.Network, TestUnitIds.RewardedInterstitial, new AdRequest(),
                (ad, e) => results.Add(e?.Message ?? (ad != null ? "ad" : "nothing")));
        f.Host.Step();
        Assert.True(banner.IsLoaded);
        // The fault is used up by the first matching load, so the second one gets its ad.
        Assert.Equal(["Server said no.", "ad"], results);
    }

    [Fact]
    public void FailNextLoadWithoutAFormatHitsWhateverLoadsNext()
    {
        using var f = new AdFixture(0);
        f.Network.FailNextLoad("Offline.");
        var ad = f.Watch(new InterstitialAd(f.Network, TestUnitIds.Interstitial));
        ad.Load(new AdRequest());
        f.Host.Step();
        Assert.False(ad.IsLoaded);
        Assert.Equal(["failed to load: Offline."], f.Journal);
        // A failed load does not use up the ad object: the same one can be loaded again, and the
        // fault has already been spent.
        ad.Load(new AdRequest());
        f.Host.Step();
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void FailNextPresentShowsNothingAndReportsTheMessage()
    {
        using var f = new AdFixture(0);
        var ad = f.LoadedInterstitial();
        f.Journal.Clear();
        f.Network.FailNextPresent("Screen busy.");
        ad.Show();
        // The refusal takes effect within Show, before any overlay is built; just the event waits
        // for the step.
        Assert.Null(f.Network.OnScreen);
        Assert.Null(f.Host.Engine.Scenes.KeptScene.Find("AdOverlay/FullScreen"));
        f.Host.Step();
        // The exact list also rules out "presented", "impression" and "paid" for an ad that nobody
        // saw.
        Assert.Equal(["failed to present: Screen busy."], f.Journal);
    }
}

public class AdNetworkFullScreenTests
{
    [Fact]
    public void ShowingDrawsAnOverlayAndItsCloseButtonClosesTheAd()
    {
        using var f = new AdFixture(0);
        var ad = f.LoadedInterstitial();
        // Drops the "loaded" entry so that the list below starts with the showing.
        f.Journal.Clear();
        ad.Show();

        // Show takes the screen and spends the ad immediately, whereas its three events are noted
        // in the next step.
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
        // Closing removes the overlay object itself, not just its visibility, and leaves the kept
        // scene without it.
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

        var widgets = f.Host.Engine.Ui.Widgets.Select(w => w.Widget).ToList();
        // Later widgets lie on top, so Close must come last and the menu's button must come before
        // the ad's backdrop.
        Assert.Equal("Close", widgets[^1].SceneObject.Name);
        Assert.True(widgets.FindIndex(w => w.SceneObject.Name == "Play") < widgets.FindIndex(w => w.SceneObject.Name == "FullScreen"));

        f.Host.LoadScene("Other", _ => { });
        f.Host.Step();
        // The ad belongs to the network and the kept scene, so loading another scene neither
        // closes nor replaces it.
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
        button.IsCancel = true;
        // Selecting the menu's button gives Enter a target behind the ad; IsCancel does the same
        // for Escape.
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

        // The second call is ignored because this very ad is up. The other ad's Show is an error,
        // but it does not use that ad up.
        first.Show();
        first.Show();
        second.Show();
        f.Host.Step();
        Assert.Equal(["second: Another ad is on screen."], errors);

        f.Network.CloseFullScreenAd();
        first.Show();
        f.Host.Step();
        // The ad on screen is gone by now, so the message names the ad's own state as the reason.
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

        // Both ads go through the same stay one after the other, and each is timed from its own
        // Show: 4.9 s twice earns nothing, 5.0 s twice earns both.
        video.Show();
        f.Host.RunSeconds(seconds);
        f.Network.CloseFullScreenAd();
        f.Host.Step();
        ri!.Dismissed += () => f.Note("dismissed");
        // This format hands its reward to the callback given to Show, while the video ad raises an
        // event for it.
        ri.Show(r => f.Note("ri reward"));
        f.Host.RunSeconds(seconds);
        f.Network.CloseFullScreenAd();
        f.Host.Step();

        string[] expected = rewarded
            ? ["reward Reward 1", "closed", "ri reward", "dismissed"]
            : ["closed", "dismissed"];
        Assert.Equal(expected, f.Journal);
    }
}

public class AdNetworkBannerTests
{
    // Canvas is 1920x1080 in the headless host; a standard banner is 720x112.5.
    [Theory]
    [InlineData(AdPosition.Top, 600, 0)]
    [InlineData(AdPosition.Bottom, 600, 967.5)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 1200, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 967.5)]
    [InlineData(AdPosition.BottomRight, 1200, 967.5)]
    [InlineData(AdPosition.Center, 600, 483.75)]
    public void ABannerDrawsAsAStripAtItsPositionOnceLoaded(AdPosition position, float x, float y)
    {
        using var f = new AdFixture(0.5);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Standard, position);
        banner.Load(new AdRequest());
        f.Host.Step();
        // No strip exists while the load is pending: one frame is far short of the 0.5 s latency.
        Assert.Null(banner.Strip);
        f.Host.RunSeconds(0.5);
        Assert.True(banner.IsVisible);
        var rect = f.Host.Engine.Ui.RectOf(banner.Strip!);
        // Y grows downwards from the top. Centred x is (1920 - 720) / 2 = 600, right is 1920 - 720
        // = 1200, bottom is 1080 - 112.5 = 967.5 and the middle is half of that, 483.75.
        Assert.Equal(new Vector2(x, y), new Vector2(rect.X, rect.Y));
        Assert.Equal(new Vector2(720, 112.5f), new Vector2(rect.Width, rect.Height));
    }

    [Theory]
    [InlineData(BannerSize.Standard, 720, 112.5)]
    [InlineData(BannerSize.MediumRectangle, 675, 562.5)]
    [InlineData(BannerSize.Smart, 1920, 112.5)]
    [InlineData(BannerSize.FullWidthAdaptive, 1920, 191.25)]
    public void SizeKinds(BannerSize size, float width, float height)
    {
        // Smart and FullWidthAdaptive take the whole canvas width of 1920 and differ in height;
        // the other two keep a width of their own.
        Assert.Equal(new Vector2(width, height), BannerAd.SizeFor(size, new Vector2(1920, 1080)));
    }

    [Fact]
    public void HideShowAndDestroy()
    {
        using var f = new AdFixture(0);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Smart, AdPosition.Bottom);
        // Hiding before the load is remembered: the strip is built when the load ends, but starts
        // inactive.
        banner.Hide();
        banner.Load(new AdRequest());
        f.Host.Step();
        Assert.True(banner.IsLoaded);
        Assert.False(banner.Strip!.ActiveSelf);

        banner.Show();
        Assert.True(banner.Strip.ActiveInHierarchy);
        banner.Hide();
        Assert.False(banner.Strip.ActiveInHierarchy);
        banner.Show();

        banner.Destroy();
        // Show after Destroy must be harmless and must not bring the banner back.
        banner.Show();
        f.Host.Step();
        Assert.True(banner.IsDestroyed);
        Assert.False(banner.IsVisible);
        Assert.True(banner.Strip.IsDestroyed);
        Assert.DoesNotContain(banner, f.Network.Banners);
    }

    [Fact]
    public void ABannerDestroyedWhileLoadingNeverAppears()
    {
        using var f = new AdFixture(0.5);
        var banner = new BannerAd(f.Network, TestUnitIds.Banner, BannerSize.Standard, AdPosition.Top);
        banner.Load(new AdRequest());
        // The result is still 0.5 s away. Running a full second carries the host past that moment,
        // so a late delivery would be noticed.
        banner.Destroy();
        f.Host.RunSeconds(1);
        Assert.Null(banner.Strip);
        Assert.Null(f.Host.Engine.Scenes.KeptScene.Find("AdOverlay/Banners/Banner Top"));
    }
}
