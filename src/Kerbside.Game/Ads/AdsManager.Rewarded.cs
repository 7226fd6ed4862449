/*
 * Requests and shows two full-screen rewarded formats, and asks for the next ad when one is
 * closed. The rewarded interstitial is held only after its load callback succeeds, while the video
 * object is held from the moment it is requested, so its readiness is read from IsLoaded. Both
 * formats set and clear the shared isAdAlreadyShowing flag. The first requests come from
 * onInitializationComp through delayed calls.
 */
using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Ads;

// The rewarded formats. No reward is defined: their reward callbacks do nothing.
public sealed partial class AdsManager
{
    public void loadRewardedInterstitial()
    {
        if (AdsSwitchedOff) return;
        // The id can be taken as non-null because checkForAdIds fills a missing one before the
        // network is initialised.
        var unitId = ShowTestAds ? TestUnitIds.RewardedInterstitial : rewardedInterstitialID!;
        RewardedInterstitialAd.Load(Network, unitId, new AdRequest(), adLoadCallback);
    }

    /// <summary>A failed load is not retried: the next request follows a dismissal or a failed presentation.</summary>
    public void adLoadCallback(RewardedInterstitialAd? ad, AdError? error)
    {
        if (error != null || ad == null) return;
        rewardedInterstitialAD = ad;
        ad.Paid += RewardedInterstitialAD_OnPaidEvent;
        ad.Dismissed += RewardedInterstitialAD_OnAdDidDismissFullScreenContent;
        ad.FailedToPresent += RewardedInterstitialAD_OnAdFailedToPresentFullScreenContent;
        ad.Presented += RewardedInterstitialAD_OnAdDidPresentFullScreenContent;
    }

    public void RewardedInterstitialAD_OnPaidEvent(AdValue value)
    {
    }

    public void RewardedInterstitialAD_OnAdDidDismissFullScreenContent()
    {
        isAdAlreadyShowing = false;
        loadRewardedInterstitial();
    }

    public void RewardedInterstitialAD_OnAdFailedToPresentFullScreenContent(AdError error) => loadRewardedInterstitial();

    public void RewardedInterstitialAD_OnAdDidPresentFullScreenContent() => isAdAlreadyShowing = true;

    public bool checkIfRewardedInterstitialIsLoaded() => rewardedInterstitialAD != null;

    public void ShowRewardedInterstitial()
    {
        // An ad loaded before the player switched ads off stays held but is not shown.
        if (AdsSwitchedOff) return;
        rewardedInterstitialAD?.Show(userEarnedRewardCallback);
    }

    public void userEarnedRewardCallback(Reward reward)
    {
    }

    /// <summary>Asks for a rewarded video unless one is loaded and waiting.</summary>
    public void LoadVideoAD()
    {
        if (AdsSwitchedOff || (videoAD != null && videoAD.IsLoaded)) return;
        var ad = new RewardedVideoAd(Network, ShowTestAds ? TestUnitIds.RewardedVideo : rewardedVideoID!);
        videoAD = ad;
        // Handlers are attached before Load, so no event it leads to is missed.
        ad.RewardEarned += VideoAD_OnAdRewarded;
        ad.Closed += VideoAD_OnAdClosed;
        ad.ImpressionRecorded += VideoAD_OnAdDidRecordImpression;
        ad.Load(new AdRequest());
    }

    public void VideoAD_OnAdRewarded(Reward reward)
    {
    }

    public void VideoAD_OnAdDidRecordImpression() => isAdAlreadyShowing = true;

    public void VideoAD_OnAdClosed()
    {
        isAdAlreadyShowing = false;
        LoadVideoAD();
    }

    /// <summary>
    /// With no video ready, this call only starts a request; showing the video takes another call.
    /// </summary>
    public void ShowRewardedVideoAd()
    {
        if (AdsSwitchedOff) return;
        if (videoAD != null && videoAD.IsLoaded) videoAD.Show();
        else LoadVideoAD();
    }

    /// <summary>
    /// Asking can also start a request: a video that is held but not loaded gives false and calls
    /// LoadVideoAD, whereas no video gives just false.
    /// </summary>
    public bool CheckIfRewardedVideoIsReady()
    {
        if (videoAD == null) return false;
        if (videoAD.IsLoaded) return true;
        LoadVideoAD();
        return false;
    }
}
