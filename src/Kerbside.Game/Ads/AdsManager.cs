using Kerbside.Platform.Advertising;
using Kerbside.Platform.Hosting;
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
    public static AdsManager? instance;

    public BannerAd? bannerViewTop;
    public BannerAd? bannerViewBottom;
    public BannerAd? bannerViewTopLeft;
    public BannerAd? bannerViewTopRight;
    public BannerAd? bannerViewBottomLeft;
    public BannerAd? bannerViewBottomRight;
    public BannerAd? bannerViewCenter;
    public InterstitialAd? interstitialAd0;
    public InterstitialAd? interstitialAd1;
    public InterstitialAd? interstitialAd2;
    public RewardedInterstitialAd? rewardedInterstitialAD;
    public RewardedVideoAd? videoAD;
    public AppOpenAd? thisAppOpenAd;
    public ScreenOrientation screenOrientationForAppOpenAd = ScreenOrientation.LandscapeLeft;
    public bool showAppOpenAd;
    public string[]? bannerIds;
    public string[]? interstitialIds;
    public string? rewardedInterstitialID;
    public string? rewardedVideoID;
    public string? appOpenAdID;
    public bool ShowTestAds;
    public bool isAdAlreadyShowing;
    public int bannerInc;
    public bool isShowingAppOpenAd;

    private AdNetwork Network => Engine.Ads();

    /// <summary>The player turned house ads off in the settings: then nothing is requested or shown.</summary>
    public bool AdsSwitchedOff => !HouseAds.On(Prefs);

    protected override void OnCreated()
    {
        // Only the first scene makes a manager; should it be loaded again, the newcomer bows out before it
        // initialises anything, so the app is not moved on twice.
        if (instance != null && instance != this && instance.IsAlive(Engine))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        instance = this;
        checkForAdIds();
        Scenes.Keep(SceneObject);
        Network.Initialise(onInitializationComp);
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        Network.AppStateChanged -= OnAppStateChanged;
        instance = null;
    }

    private bool IsAlive(Engine engine) => Engine == engine && !SceneObject.IsDestroyed;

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
        Scenes.Load(Scenes.ActiveScene.BuildIndex + 1);
    }
}
