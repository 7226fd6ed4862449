using System.Collections;
using Kerbside.Game.Progress;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Ads;

/// <summary>
/// The ad-loading overlay in front of an action (the pause panel, the failure panel, the way back to the menu, a
/// level start): a moment of "Loading ad...", then an interstitial if one is ready, then the action, which hides the
/// overlay. With house ads off or no interstitial ready the action runs at once. While the overlay is up game time
/// stands still and only the overlay hears input; its close button skips the ad.
/// </summary>
public sealed class AdBreak : Behaviour
{
    public const float DefaultSeconds = 0.75f;

    /// <summary>The scene's ad-loading overlay.</summary>
    public SceneObject Overlay { get; set; } = null!;

    /// <summary>The action behind the break: the scene's own operation that hides the overlay and goes on.</summary>
    public Action Then { get; set; } = null!;

    /// <summary>Real seconds the overlay shows before the ad.</summary>
    public float Seconds { get; set; } = DefaultSeconds;

    public bool IsRunning { get; private set; }

    public void Show()
    {
        if (IsRunning) return;
        var manager = HouseAds.Manager(Engine);
        if (manager == null || !manager.IsInterstitialReady)
        {
            Then();
            return;
        }
        StartSequence(Run(manager));
    }

    /// <summary>
    /// A level button in front of the menu's own SelectLevel: the level is stored first, as SelectLevel stores it,
    /// then the break runs. It keeps the name, so a level button is found by it whether ads are on or not.
    /// </summary>
    public void SelectLevel(int level)
    {
        if (IsRunning) return;
        Prefs.Set(PrefKeys.SelectedLevel, level);
        Show();
    }

    private IEnumerator Run(AdsManager manager)
    {
        IsRunning = true;
        Overlay.SetActive(true);
        Engine.Ui.PushModal(Overlay);
        Time.Hold(this);
        var waited = 0.0;
        while (waited < Seconds && Overlay.ActiveSelf)
        {
            yield return Wait.Frame;
            waited += Time.RealDeltaTime;
        }
        LetGo();
        // Closed by the player: no ad, straight on.
        if (Overlay.ActiveSelf && !manager.SceneObject.IsDestroyed && manager.IsInterstitialReady) manager.showInterstitial();
        Then();
    }

    private void LetGo()
    {
        IsRunning = false;
        Time.Release(this);
        if (Overlay != null) Engine.Ui.PopModal(Overlay);
    }

    // A break cut short (the scene replaced) must never leave the game held.
    protected override void OnDisabled()
    {
        if (IsRunning) LetGo();
    }

    protected override void OnDestroyed()
    {
        if (IsRunning) LetGo();
    }
}

/// <summary>Puts an ad break in front of a panel that the game shows by itself (the failure panel).</summary>
public sealed class AdBreakOnShow : Behaviour
{
    public AdBreak Break { get; set; } = null!;

    protected override void OnEnabled()
    {
        if (Break != null && !Break.IsRunning) Break.Show();
    }
}
