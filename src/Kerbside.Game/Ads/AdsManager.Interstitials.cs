using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Ads;

// Interstitials: three slots, tried in order when showing, each reloaded when its ad closes.
public sealed partial class AdsManager
{
    public void loadInterstitial0()
    {
        var created = RequestInterstitial(interstitialAd0, 0);
        if (created == null) return;
        interstitialAd0 = created;
        created.Load(new AdRequest());
        created.Closed += InterstitialAD_OnAdClosed0;
        created.ImpressionRecorded += InterstitialAd0_OnAdDidRecordImpression;
    }

    public void loadInterstitial1()
    {
        var created = RequestInterstitial(interstitialAd1, 1);
        if (created == null) return;
        interstitialAd1 = created;
        created.Load(new AdRequest());
        created.Closed += InterstitialAD_OnAdClosed1;
        created.ImpressionRecorded += InterstitialAd1_OnAdDidRecordImpression;
    }

    public void loadInterstitial2()
    {
        var created = RequestInterstitial(interstitialAd2, 2);
        if (created == null) return;
        interstitialAd2 = created;
        created.Load(new AdRequest());
        created.Closed += InterstitialAD_OnAdClosed2;
        created.ImpressionRecorded += InterstitialAd2_OnAdDidRecordImpression;
    }

    /// <summary>A new interstitial for slot k, or none when the slot has a loaded ad or no id of its own.</summary>
    private InterstitialAd? RequestInterstitial(InterstitialAd? slot, int k)
    {
        if (AdsSwitchedOff) return null;
        if (ShowTestAds) return new InterstitialAd(Network, TestUnitIds.Interstitial);
        if ((slot == null || !slot.IsLoaded) && interstitialIds != null && interstitialIds.Length > k)
            return new InterstitialAd(Network, interstitialIds[k]);
        return null;
    }

    public void InterstitialAd0_OnAdDidRecordImpression() => isAdAlreadyShowing = true;

    public void InterstitialAd1_OnAdDidRecordImpression() => isAdAlreadyShowing = true;

    public void InterstitialAd2_OnAdDidRecordImpression() => isAdAlreadyShowing = true;

    public void InterstitialAD_OnAdClosed0()
    {
        loadInterstitial0();
        isAdAlreadyShowing = false;
    }

    public void InterstitialAD_OnAdClosed1()
    {
        loadInterstitial1();
        isAdAlreadyShowing = false;
    }

    public void InterstitialAD_OnAdClosed2()
    {
        loadInterstitial2();
        isAdAlreadyShowing = false;
    }

    /// <summary>Shows the first ready slot and asks again for the slots tried before it; none ready: asks for all.</summary>
    public void showInterstitial()
    {
        if (AdsSwitchedOff) return;
        if (IsReady(interstitialAd0))
        {
            interstitialAd0!.Show();
        }
        else if (IsReady(interstitialAd1))
        {
            interstitialAd1!.Show();
            loadInterstitial0();
        }
        else if (IsReady(interstitialAd2))
        {
            interstitialAd2!.Show();
            loadInterstitial1();
            loadInterstitial0();
        }
        else
        {
            loadInterstitial2();
            loadInterstitial1();
            loadInterstitial0();
        }
    }

    /// <summary>Some slot holds a loaded interstitial, so <see cref="showInterstitial"/> would show one now.</summary>
    public bool IsInterstitialReady => !AdsSwitchedOff && (IsReady(interstitialAd0) || IsReady(interstitialAd1) || IsReady(interstitialAd2));

    private static bool IsReady(InterstitialAd? ad) => ad != null && ad.IsLoaded;
}
