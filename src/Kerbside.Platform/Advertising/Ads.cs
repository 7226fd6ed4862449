using System.Numerics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Advertising;

/// <summary>
/// A banner strip at one of seven positions. It shows once loaded, unless hidden; a destroyed banner ignores
/// everything.
/// </summary>
public sealed class BannerAd
{
    private int _generation;

    public BannerAd(AdNetwork network, string unitId, BannerSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(network);
        Network = network;
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        CanvasSize = SizeFor(size, network.Ui.CanvasSize);
        network.BannerCreated(this);
    }

    public AdNetwork Network { get; }
    public string UnitId { get; }
    public BannerSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The strip's size in canvas units, fixed when the banner is made.</summary>
    public Vector2 CanvasSize { get; }

    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    public HouseCreative? Creative { get; private set; }

    /// <summary>The strip's widget object once loaded.</summary>
    public SceneObject? Strip { get; internal set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;

    public void Load(AdRequest request)
    {
        if (IsDestroyed) return;
        var generation = ++_generation;
        Network.StartLoad(AdFormat.Banner, UnitId, request, error =>
        {
            // A banner destroyed while loading must not put a strip back on screen, so its late
            // answer is dropped too.
            if (IsDestroyed || generation != _generation) return;
            if (error != null)
            {
                // The event is read when the queued action runs, so handlers added after this
                // point but before then are still called. A failed reload leaves IsLoaded as it
                // was, and a banner already showing stays up.
                Network.Queue("banner failed to load", () => FailedToLoad?.Invoke(error));
                return;
            }
            // The flag and the creative are set before ShowBanner because the overlay reads both:
            // Creative to build the strip, and IsLoaded, through IsVisible, to decide whether it
            // is active.
            IsLoaded = true;
            Creative = Network.NextCreative();
            Network.Overlay.ShowBanner(this);
            Network.Queue("banner loaded", () => Loaded?.Invoke());
        });
    }

    /// <summary>
    /// Also works before loading: the flag is remembered, and the strip then starts out inactive
    /// when the load completes.
    /// </summary>
    public void Hide()
    {
        if (IsDestroyed) return;
        IsHidden = true;
        Network.Overlay.RefreshBanner(this);
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsHidden = false;
        Network.Overlay.RefreshBanner(this);
    }

    /// <summary>
    /// The flag is set first, so the banner already counts as destroyed while the overlay and the
    /// network let go of it. A second call does nothing.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Network.Overlay.RemoveBanner(this);
        Network.BannerDestroyed(this);
    }

    /// <summary>
    /// Strip sizes in canvas units (a 1080-unit-high landscape screen is 480 device units high). The full-width
    /// adaptive banner spans the screen and grows with its width, within 50 to 90 device units.
    /// </summary>
    public static Vector2 SizeFor(BannerSize size, Vector2 canvas)
    {
        // Canvas units per device unit: 1080 / 480 = 2.25. On a canvas 1920 wide the adaptive
        // height is 1920 / 2.25 / 10 = 85.3, rounded to 85, giving 191.25 canvas units. At a width
        // of 2400 it would be 107, so the clamp holds it at 90, or 202.5.
        const float unit = 2.25f;
        return size switch
        {
            BannerSize.Standard => new Vector2(320, 50) * unit,
            BannerSize.MediumRectangle => new Vector2(300, 250) * unit,
            BannerSize.Smart => new Vector2(canvas.X, 50 * unit),
            _ => new Vector2(canvas.X, Math.Clamp(MathF.Round(canvas.X / unit / 10), 50, 90) * unit),
        };
    }
}

/// <summary>
/// A full-screen ad: loaded once, shown once (it is spent after that), closed by its close button. Presenting it
/// raises presented, impression recorded and paid, in that order; a failure raises failed to present instead.
/// </summary>
public abstract class FullScreenAd
{
    private int _generation;

    private protected FullScreenAd(AdNetwork network, AdFormat format, string? unitId)
    {
        ArgumentNullException.ThrowIfNull(network);
        Network = network;
        Format = format;
        UnitId = unitId ?? "";
    }

    public AdNetwork Network { get; }
    public AdFormat Format { get; }
    public string UnitId { get; }

    private bool _loaded;

    /// <summary>Loaded, not yet shown, and the network gives it now (its frequency cap may hold it back for a while).</summary>
    public bool IsLoaded => _loaded && Network.Gives(this);

    /// <summary>Shown once already; a shown ad cannot be shown again.</summary>
    public bool IsSpent { get; private set; }

    public bool IsOnScreen => Network.OnScreen == this;

    public HouseCreative? Creative { get; private set; }

    internal double ShownAt { get; private set; }

    public event Action? Presented;
    public event Action<AdError>? FailedToPresent;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;

    private protected void BeginLoad(AdRequest request, Action<AdError?> done)
    {
        var generation = ++_generation;
        _loaded = false;
        Network.StartLoad(Format, UnitId, request, error =>
        {
            if (generation != _generation) return;
            if (error == null)
            {
                _loaded = true;
                Creative = Network.NextOfferable() ?? Network.NextCreative();
            }
            done(error);
        });
    }

    /// <summary>The creative loaded is no longer one to offer (the bus was bought meanwhile): another, if any.</summary>
    internal bool ChooseCreativeAgain()
    {
        if (Network.NextOfferable() is not { } again) return false;
        Creative = again;
        return true;
    }

    /// <summary>Puts the ad on screen, or queues why it cannot be.</summary>
    private protected bool Present()
    {
        if (IsOnScreen) return false;
        var reason = IsSpent ? "The ad has already been shown."
            : !_loaded ? "The ad is not ready."
            : !Network.Gives(this) ? "No ad to give now."
            : Network.OnScreen != null ? "Another ad is on screen."
            : Network.TakePresentFault(Format);
        if (reason != null)
        {
            var error = new AdError(reason);
            Network.Queue(Format + " failed to present", () => FailedToPresent?.Invoke(error));
            return false;
        }
        IsSpent = true;
        _loaded = false;
        Network.FullScreenShown();
        ShownAt = Network.Clock.RealTime;
        Network.OnScreen = this;
        Network.Overlay.ShowFullScreen(this);
        var value = Network.PaidValue;
        Network.Queue(Format + " presented", () => Presented?.Invoke());
        Network.Queue(Format + " impression", () => ImpressionRecorded?.Invoke());
        Network.Queue(Format + " paid", () => Paid?.Invoke(value));
        return true;
    }

    /// <summary>The ad has left the screen; earned tells whether it stayed long enough for a reward.</summary>
    internal abstract void Close(bool earned);
}

public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(AdNetwork network, string unitId) : base(network, AdFormat.Interstitial, unitId)
    {
    }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Closed;

    public void Load(AdRequest request) => BeginLoad(request, error =>
    {
        if (error != null) Network.Queue("interstitial failed to load", () => FailedToLoad?.Invoke(error));
        else Network.Queue("interstitial loaded", () => Loaded?.Invoke());
    });

    public void Show() => Present();

    /// <summary>
    /// An interstitial has no reward, so earned makes no difference here.
    /// </summary>
    internal override void Close(bool earned) => Network.Queue("interstitial closed", () => Closed?.Invoke());
}

public sealed class RewardedVideoAd : FullScreenAd
{
    public RewardedVideoAd(AdNetwork network, string unitId) : base(network, AdFormat.RewardedVideo, unitId)
    {
    }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action<Reward>? RewardEarned;
    public event Action? Closed;

    public void Load(AdRequest request) => BeginLoad(request, error =>
    {
        if (error != null) Network.Queue("rewarded video failed to load", () => FailedToLoad?.Invoke(error));
        else Network.Queue("rewarded video loaded", () => Loaded?.Invoke());
    });

    public void Show() => Present();

    /// <summary>
    /// The reward is read at closing and queued ahead of the closed event. Closing too early queues
    /// only the closed event.
    /// </summary>
    internal override void Close(bool earned)
    {
        var reward = Network.RewardGiven;
        if (earned) Network.Queue("rewarded video reward", () => RewardEarned?.Invoke(reward));
        Network.Queue("rewarded video closed", () => Closed?.Invoke());
    }
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    /// <summary>
    /// Reward callback of the current showing, set by Show and cleared by Close.
    /// </summary>
    private Action<Reward>? _onReward;

    private RewardedInterstitialAd(AdNetwork network, string? unitId) : base(network, AdFormat.RewardedInterstitial, unitId)
    {
    }

    public event Action? Dismissed;

    /// <summary>Loads one; the callback gets the ad, or the load error.</summary>
    public static void Load(AdNetwork network, string unitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The constructor is private, so callers get an ad only through the callback, after a
        // successful load. On failure they get null and the error instead.
        var ad = new RewardedInterstitialAd(network, unitId);
        ad.BeginLoad(request, error =>
        {
            if (error != null) network.Queue("rewarded interstitial load", () => callback(null, error));
            else network.Queue("rewarded interstitial load", () => callback(ad, null));
        });
    }

    public void Show(Action<Reward>? onReward)
    {
        // Stored only if the ad really went up, so a refused second Show cannot replace the
        // callback of the showing in progress.
        if (Present()) _onReward = onReward;
    }

    internal override void Close(bool earned)
    {
        var reward = Network.RewardGiven;
        // Copied to a local because the field is cleared before the queued action runs.
        var onReward = _onReward;
        _onReward = null;
        if (earned && onReward != null) Network.Queue("rewarded interstitial reward", () => onReward(reward));
        Network.Queue("rewarded interstitial dismissed", () => Dismissed?.Invoke());
    }
}

public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdNetwork network, string? unitId, ScreenOrientation orientation) : base(network, AdFormat.AppOpen, unitId) =>
        Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public event Action? Dismissed;

    /// <summary>Loads one for an orientation; the callback gets the ad, or the load error.</summary>
    public static void Load(AdNetwork network, string unitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var ad = new AppOpenAd(network, unitId, orientation);
        ad.BeginLoad(request, error =>
        {
            if (error != null) network.Queue("app-open load", () => callback(null, error));
            else network.Queue("app-open load", () => callback(ad, null));
        });
    }

    public void Show() => Present();

    internal override void Close(bool earned) => Network.Queue("app-open dismissed", () => Dismissed?.Invoke());
}
