using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Advertising;

/// <summary>
/// Our in-process house-ad network. Loads take a configurable latency of game time and fill by a configurable
/// rate; every callback and event is queued and delivered on the main thread at the end of a frame, in the order it
/// arose, so a run is the same every time. Tests inject load and presentation faults.
/// </summary>
public sealed partial class AdNetwork
{
    private const double Tolerance = 1e-6;

    private readonly Engine _engine;
    private readonly List<PendingWork> _pending = new();
    private readonly List<PendingWork> _dueBuffer = new();
    private readonly Queue<(string Where, Action Call)> _callbacks = new();
    private readonly List<(AdFormat? Format, string Message)> _loadFaults = new();
    private readonly List<(AdFormat? Format, string Message)> _presentFaults = new();
    private readonly List<AdRequestRecord> _requests = new();
    private readonly List<BannerAd> _banners = new();
    private long _sequence;
    private double _fillCredit = 0.5;
    private int _creativeTurn;
    private bool _initialising;

    internal AdNetwork(Engine engine, UiSystem ui)
    {
        _engine = engine;
        Ui = ui;
        Overlay = new AdOverlay(engine, ui, this);
        engine.FrameEnding += DeliverDue;
        // The app goes to the background when its window is minimised and comes back when it is restored.
        engine.App.FocusChanged += NotifyAppState;
    }

    internal UiSystem Ui { get; }
    internal Clock Clock => _engine.Clock;
    internal AdOverlay Overlay { get; }

    /// <summary>Seconds of game time from a load request to its result.</summary>
    public double LoadSeconds { get; set; } = 1.0;

    /// <summary>Seconds of game time from initialising to its completion callback.</summary>
    public double InitialiseSeconds { get; set; } = 0.5;

    /// <summary>Share of requests for production unit ids that fill, 0..1, spread evenly. Test ids always fill.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>How long a rewarded ad must stay on screen before closing it earns the reward.</summary>
    public double RewardSeconds { get; set; } = 5.0;

    /// <summary>What every paid event reports.</summary>
    public AdValue PaidValue { get; set; } = new("USD", 1000);

    public Reward RewardGiven { get; set; } = new("Reward", 1);

    /// <summary>House ads shown in turn; the game puts its own here.</summary>
    public List<HouseCreative> Creatives { get; } =
    [
        new("Your app here", "Thanks for playing.", new Rgba(0.13f, 0.42f, 0.86f)),
    ];

    public bool IsInitialised { get; private set; }

    public bool IsInitialising => _initialising;

    /// <summary>The app's state as last notified; the app starts in the foreground.</summary>
    public AppState State { get; private set; } = AppState.Foreground;

    /// <summary>Raised (on the main thread, at the end of a frame) when the app goes to the background or comes back.</summary>
    public event Action<AppState>? AppStateChanged;

    /// <summary>Every load so far, in request order.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => _requests;

    /// <summary>Banners created and not yet destroyed, in creation order.</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? OnScreen { get; internal set; }

    /// <summary>Raised (at the end of the frame) when the player clicks a house ad that carries a link.</summary>
    public event Action<HouseCreative>? CreativeClicked;

    /// <summary>Callbacks waiting for the end of the frame.</summary>
    public int QueuedCallbacks => _callbacks.Count;

    /// <summary>Starts the network; the callback follows after <see cref="InitialiseSeconds"/>.</summary>
    public void Initialise(Action<InitialisationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (IsInitialised)
        {
            Queue("initialisation", () => onComplete(new InitialisationStatus(true)));
            return;
        }
        _initialising = true;
        Schedule(InitialiseSeconds, () =>
        {
            IsInitialised = true;
            _initialising = false;
            Queue("initialisation", () => onComplete(new InitialisationStatus(true)));
        });
    }

    /// <summary>Fed from the window's focus. Only a change of state is reported.</summary>
    public void NotifyAppState(bool foreground)
    {
        var state = foreground ? AppState.Foreground : AppState.Background;
        if (state == State) return;
        State = state;
        Queue("app state", () => AppStateChanged?.Invoke(state));
    }

    /// <summary>The next load (of that format, or of any) fails with this message.</summary>
    public void FailNextLoad(string message, AdFormat? format = null) => _loadFaults.Add((format, message));

    /// <summary>The next presentation (of that format, or of any) fails with this message.</summary>
    public void FailNextPresent(string message, AdFormat? format = null) => _presentFaults.Add((format, message));

    /// <summary>Closes the full-screen ad on screen, as its close button does.</summary>
    public bool CloseFullScreenAd()
    {
        var ad = OnScreen;
        if (ad == null) return false;
        OnScreen = null;
        Overlay.HideFullScreen();
        // Real time: game time stands still while the ad is up.
        var earned = _engine.Clock.RealTime - ad.ShownAt + Tolerance >= RewardSeconds;
        ad.Close(earned);
        return true;
    }

    /// <summary>The player clicked a house ad: a full-screen one closes, and the game hears where it leads.</summary>
    public void ClickCreative(HouseCreative creative, FullScreenAd? closing = null)
    {
        ArgumentNullException.ThrowIfNull(creative);
        if (closing != null && OnScreen == closing) CloseFullScreenAd();
        if (creative.Link != null) Queue("house ad clicked", () => CreativeClicked?.Invoke(creative));
    }

    /// <summary>Records a load and works out its result now; the result is delivered after the latency.</summary>
    internal void StartLoad(AdFormat format, string? unitId, AdRequest request, Action<AdError?> complete)
    {
        ArgumentNullException.ThrowIfNull(request);
        var id = unitId ?? "";
        _requests.Add(new AdRequestRecord(format, id, _engine.Clock.GameTime, _engine.Clock.FrameCount));
        var error = TakeFault(_loadFaults, format) is { } fault ? new AdError(fault)
            : id.Length == 0 ? new AdError("Missing ad unit id.")
            : !Fills(id) ? new AdError("No fill.")
            : null;
        Schedule(LoadSeconds, () => complete(error));
    }

    internal string? TakePresentFault(AdFormat format) => TakeFault(_presentFaults, format);

    internal HouseCreative NextCreative()
    {
        if (Creatives.Count == 0) return new HouseCreative("", "", new Rgba(0.2f, 0.2f, 0.2f));
        var c = Creatives[_creativeTurn % Creatives.Count];
        _creativeTurn++;
        return c;
    }

    internal void Queue(string where, Action call) => _callbacks.Enqueue((where, call));

    internal void BannerCreated(BannerAd b) => _banners.Add(b);

    internal void BannerDestroyed(BannerAd b) => _banners.Remove(b);

    private bool Fills(string unitId)
    {
        if (unitId == TestUnitIds.Banner || unitId == TestUnitIds.Interstitial
            || unitId == TestUnitIds.RewardedInterstitial || unitId == TestUnitIds.RewardedVideo || unitId == TestUnitIds.AppOpen)
            return true;
        _fillCredit += Math.Clamp(FillRate, 0, 1);
        if (_fillCredit + Tolerance < 1) return false;
        _fillCredit -= 1;
        return true;
    }

    private static string? TakeFault(List<(AdFormat? Format, string Message)> faults, AdFormat format)
    {
        for (var i = 0; i < faults.Count; i++)
        {
            if (faults[i].Format is { } f && f != format) continue;
            var message = faults[i].Message;
            faults.RemoveAt(i);
            return message;
        }
        return null;
    }

    private void Schedule(double seconds, Action done) =>
        _pending.Add(new PendingWork(_sequence++, _engine.Clock.GameTime, Math.Max(0, seconds), _engine.Clock.FrameCount, done));

    /// <summary>
    /// End of frame: finishes the work that is due (in request order), then delivers the callbacks queued so far.
    /// Callbacks queued while delivering wait for the next frame, so handlers that answer each other cannot spin.
    /// </summary>
    private void DeliverDue()
    {
        var clock = _engine.Clock;
        if (_pending.Count > 0)
        {
            _dueBuffer.Clear();
            foreach (var w in _pending)
            {
                var elapsed = clock.GameTime - w.Begin;
                var laterFrame = clock.FrameCount > w.Frame || w.Seconds <= 0;
                if (laterFrame && elapsed + Tolerance >= w.Seconds) _dueBuffer.Add(w);
            }
            if (_dueBuffer.Count > 0)
            {
                _pending.RemoveAll(w => _dueBuffer.Contains(w));
                _dueBuffer.Sort(static (a, b) =>
                {
                    var byDue = (a.Begin + a.Seconds).CompareTo(b.Begin + b.Seconds);
                    return byDue != 0 ? byDue : a.Sequence.CompareTo(b.Sequence);
                });
                foreach (var w in _dueBuffer) w.Done();
            }
        }
        var count = _callbacks.Count;
        for (var i = 0; i < count; i++)
        {
            var (where, call) = _callbacks.Dequeue();
            _engine.Guard("ad callback: " + where, call);
        }
    }

    private sealed record PendingWork(long Sequence, double Begin, double Seconds, long Frame, Action Done);
}
