namespace Kerbside.Platform.Advertising;

/// <summary>
/// How often the network has a full-screen ad to give: at most one in <see cref="MinSeconds"/> of real time, none
/// while <see cref="Hold"/> says so (a new player), and none at the chance right after one was shown.
/// </summary>
public sealed record FullScreenCap(double MinSeconds, bool SkipChanceAfterShown, Func<bool>? Hold = null)
{
    /// <summary>No cap: every loaded ad is there to show (the network as the ad manager's own tests see it).</summary>
    public static readonly FullScreenCap None = new(0, false);
}

// The frequency cap. Loads still fill; a loaded ad reads as not ready while the cap holds it back, so the ad
// manager's own rules decide the rest exactly as before.
public sealed partial class AdNetwork
{
    /// <summary>Reads of readiness closer together than this belong to one chance (a break checks twice).</summary>
    public const double ChanceGapSeconds = 2;

    private double _lastShownAt = double.NegativeInfinity;
    private double _lastAskedAt = double.NegativeInfinity;
    private bool _skipNextChance;
    private bool _chanceSkipped;

    public FullScreenCap Cap { get; set; } = FullScreenCap.None;

    /// <summary>Whether a house ad may offer this creative now (the game leaves out buses owned, levels done).</summary>
    public Func<HouseCreative, bool>? Offers { get; set; }

    /// <summary>Whether the network gives this loaded ad now; asking is what counts as a chance for an ad.</summary>
    internal bool Gives(FullScreenAd ad)
    {
        var now = _engine.Clock.RealTime;
        if (OnScreen == null && now - _lastAskedAt >= ChanceGapSeconds)
        {
            _chanceSkipped = _skipNextChance;
            _skipNextChance = false;
        }
        _lastAskedAt = now;
        if (_chanceSkipped || Cap.Hold?.Invoke() == true) return false;
        if (now - _lastShownAt + Tolerance < Cap.MinSeconds) return false;
        return ad.Creative == null || Offers == null || Offers(ad.Creative) || ad.ChooseCreativeAgain();
    }

    internal void FullScreenShown()
    {
        _lastShownAt = _engine.Clock.RealTime;
        _skipNextChance = Cap.SkipChanceAfterShown;
    }

    /// <summary>The next creative in turn that the game lets an ad offer, or null when it offers none.</summary>
    internal HouseCreative? NextOfferable()
    {
        for (var i = 0; i < Creatives.Count; i++)
        {
            var c = NextCreative();
            if (Offers == null || Offers(c)) return c;
        }
        return null;
    }
}
