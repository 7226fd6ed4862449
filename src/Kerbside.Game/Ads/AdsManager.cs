using Kerbside.Platform.Advertising;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Ads;

/// <summary>
/// The game's one advertising component. It lives in the first scene, outlives every later load, starts the ad
/// network and moves the app on to the next scene once the network is ready. It requests and shows banners,
/// interstitials, a rewarded interstitial, a rewarded video and an app-open ad, and keeps the app-open ad from
/// covering another ad. Scenes reach its operations through button bindings only.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    public InterstitialAd? interstitialAd0 { get; set; }
    public InterstitialAd? interstitialAd1 { get; set; }
    public InterstitialAd? interstitialAd2 { get; set; }
    public RewardedInterstitialAd? rewardedInterstitialAD { get; set; }
    public RewardedVideoAd? videoAD { get; set; }
    public AppOpenAd? thisAppOpenAd { get; set; }
    public ScreenOrientation screenOrientationForAppOpenAd { get; set; } = ScreenOrientation.LandscapeLeft;
    public bool showAppOpenAd { get; set; }
    public string[]? bannerIds { get; set; }
    public string[]? interstitialIds { get; set; }
    public string? rewardedInterstitialID { get; set; }
    public string? rewardedVideoID { get; set; }
    public string? appOpenAdID { get; set; }
    public bool ShowTestAds { get; set; }
    public bool isAdAlreadyShowing { get; set; }
    public int bannerInc { get; set; }
    public bool isShowingAppOpenAd { get; set; }

    internal AdNetwork Network => Engine.Ads();

    /// <summary>The player turned house ads off in the settings: then nothing is requested or shown.</summary>
    public bool AdsSwitchedOff => !HouseAds.On(Prefs);

    protected override void OnCreated()
    {
        // Only the first scene makes a manager; should it be loaded again, the newcomer bows out before it
        // initialises anything, so the app is not moved on twice.
        if (Of(Engine) is { } first && first != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        IsAppManager = true;
        checkForAdIds();
        Scenes.Keep(SceneObject);
        Network.Initialise(onInitializationComp);
    }

    protected override void OnDestroyed()
    {
        if (!IsAppManager) return;
        Network.AppStateChanged -= OnAppStateChanged;
        IsAppManager = false;
    }

    /// <summary>True for the one manager the app keeps; a newcomer that bowed out is not.</summary>
    private bool IsAppManager { get; set; }

    /// <summary>The manager the app keeps across scene loads, if the first scene made one.</summary>
    public static AdsManager? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var root in engine.Scenes.KeptScene.Roots)
            if (!root.IsDestroyed && root.GetComponent<AdsManager>() is { IsAppManager: true } manager) return manager;
        return null;
    }

    /// <summary>Fills missing unit ids with the network's test ids, so every format has one to ask for.</summary>
    public void checkForAdIds()
    {
        if (bannerIds is { Length: > 0 } && string.IsNullOrEmpty(bannerIds[0])) bannerIds[0] = TestUnitIds.Banner;
        if (interstitialIds != null)
        {
            for (var i = 0; i < interstitialIds.Length; i++)
                if (string.IsNullOrEmpty(interstitialIds[i])) interstitialIds[i] = TestUnitIds.Interstitial;
        }
        if (string.IsNullOrEmpty(rewardedInterstitialID)) rewardedInterstitialID = TestUnitIds.RewardedInterstitial;
        if (string.IsNullOrEmpty(rewardedVideoID)) rewardedVideoID = TestUnitIds.RewardedVideo;
        if (string.IsNullOrEmpty(appOpenAdID)) appOpenAdID = TestUnitIds.AppOpen;
    }

    /// <summary>
    /// The network is ready: stagger the first requests (slot 0, 1, 2, rewarded video, rewarded interstitial),
    /// start the app-open cycle if it is on, and leave the first scene.
    /// </summary>
    public void onInitializationComp(InitialisationStatus status)
    {
        CallLater(nameof(LoadVideoAD), 5);
        CallLater(nameof(loadInterstitial0), 2);
        CallLater(nameof(loadInterstitial1), 3);
        CallLater(nameof(loadInterstitial2), 4);
        CallLater(nameof(loadRewardedInterstitial), 6);
        if (showAppOpenAd)
        {
            LoadAppOpenAd();
            Network.AppStateChanged += OnAppStateChanged;
        }
        Scenes.Load(SceneNames.MainMenu);
    }
}
