/*
 * Keeps at most one app-open ad in thisAppOpenAd and runs its cycle: load, show, then drop it and
 * load the next. OnAppStateChanged starts a show when the app comes forward, and the ad's own
 * events drive the rest, so the state flags change in the handlers and not in ShowAppOpenAd.
 * Banners in the slots are hidden after the show call and brought back when the ad closes or
 * fails.
 */
using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Ads;

// The app-open ad: held once loaded, shown on return to the foreground unless another ad is up, banners hidden
// while it is on screen.
public sealed partial class AdsManager
{
    public bool IsAdAvailable => thisAppOpenAd != null;

    public void LoadAppOpenAd()
    {
        if (AdsSwitchedOff) return;
        var unitId = ShowTestAds ? TestUnitIds.AppOpen : appOpenAdID!;
        AppOpenAd.Load(Network, unitId, screenOrientationForAppOpenAd, new AdRequest(), AppOpenAdLoaded);
    }

    /// <summary>
    /// On an error the held ad is left as it was and no retry is started; the next ShowAppOpenAd
    /// with nothing held asks again.
    /// </summary>
    private void AppOpenAdLoaded(AppOpenAd? ad, AdError? error)
    {
        if (error != null)
        {
            Log(string.Format("Failed to load the ad. (reason: {0})", error.Message));
            return;
        }
        if (ad != null) thisAppOpenAd = ad;
    }

    /// <summary>
    /// isAdAlreadyShowing is set by the interstitials' impression events and cleared when they
    /// close, so returning from an interstitial does not stack a second ad on it.
    /// </summary>
    public void OnAppStateChanged(AppState state)
    {
        if (state == AppState.Foreground && showAppOpenAd && !isAdAlreadyShowing) ShowAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        if (AdsSwitchedOff) return;
        if (thisAppOpenAd == null)
        {
            LoadAppOpenAd();
            // Goes on only if the load callback ran before Load returned; otherwise the ad is kept
            // for a later call.
            if (thisAppOpenAd == null) return;
        }
        if (isShowingAppOpenAd) return;
        var ad = thisAppOpenAd;
        // Handlers are attached before Show so that events raised during the call are not missed.
        ad.Dismissed += HandleAdDidDismissFullScreenContentForAppOpenAd;
        ad.FailedToPresent += HandleAdFailedToPresentFullScreenContentForAppOpenAd;
        ad.Presented += HandleAdDidPresentFullScreenContentForAppOpenAd;
        ad.ImpressionRecorded += HandleAdDidRecordImpressionForAppOpenAd;
        ad.Paid += HandlePaidEventForAppOpenAd;
        ad.Show();
        HideBannersForAppOpenAd();
    }

    public void HandleAdDidPresentFullScreenContentForAppOpenAd()
    {
        Log("Displayed app open ad");
        isShowingAppOpenAd = true;
    }

    public void HandleAdDidRecordImpressionForAppOpenAd() => Log("Recorded ad impression");

    public void HandlePaidEventForAppOpenAd(AdValue value) =>
        Log(string.Format("Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));

    public void HandleAdDidDismissFullScreenContentForAppOpenAd()
    {
        Log("Closed app open ad");
        // The used ad is cleared before loading: the callback may store the new one straight away,
        // and clearing afterwards would throw it away.
        thisAppOpenAd = null;
        isShowingAppOpenAd = false;
        LoadAppOpenAd();
        ShowBannersForAppOpenAd();
    }

    /// <summary>
    /// An ad that could not be presented is dropped and replaced as well, so it is not offered
    /// again.
    /// </summary>
    public void HandleAdFailedToPresentFullScreenContentForAppOpenAd(AdError error)
    {
        Log(string.Format("Failed to present the ad (reason: {0})", error.Message));
        thisAppOpenAd = null;
        LoadAppOpenAd();
        ShowBannersForAppOpenAd();
    }
}
