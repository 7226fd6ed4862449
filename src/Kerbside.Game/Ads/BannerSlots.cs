using Kerbside.Platform.Advertising;

namespace Kerbside.Game.Ads;

/// <summary>
/// The manager's banners: one slot per position, a new banner replacing the one before it, unit ids taken in
/// rotation from the manager's list.
/// </summary>
internal sealed class BannerSlots(AdsManager owner)
{
    // The order an app-open ad hides them in and shows them again.
    private static readonly AdPosition[] AppOpenOrder =
    [
        AdPosition.Top, AdPosition.TopLeft, AdPosition.TopRight, AdPosition.Center,
        AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight,
    ];

    // The order "hide all" takes them down in.
    private static readonly AdPosition[] HideAllOrder =
    [
        AdPosition.Top, AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight,
        AdPosition.Center, AdPosition.TopLeft, AdPosition.TopRight,
    ];

    private readonly Dictionary<AdPosition, BannerAd?> slots = AppOpenOrder.ToDictionary(p => p, _ => (BannerAd?)null);

    public BannerAd? this[AdPosition position]
    {
        get => slots.GetValueOrDefault(position);
        set => slots[position] = value;
    }

    /// <summary>Destroys the banner at a position, then puts up a new one there.</summary>
    public void Replace(BannerSize size, AdPosition position)
    {
        this[position]?.Destroy();
        Show(size, position);
    }

    /// <summary>Creates and loads a banner at a position, unless the player turned house ads off.</summary>
    public void Show(BannerSize size, AdPosition position)
    {
        if (owner.AdsSwitchedOff) return;
        var unitId = NextUnitId();
        var created = new BannerAd(owner.Network, unitId, size, position);
        created.Load(new AdRequest());
        if (slots.ContainsKey(position)) slots[position] = created;
    }

    public void Hide(AdPosition position) => Hide(this[position]);

    public static void Hide(BannerAd? banner)
    {
        if (banner == null) return;
        banner.Hide();
        banner.Destroy();
    }

    public void HideAll()
    {
        foreach (var position in HideAllOrder) Hide(position);
    }

    /// <summary>Hides every banner a slot holds; destroyed ones are left alone by the network.</summary>
    public void HideForAppOpenAd()
    {
        foreach (var position in AppOpenOrder) this[position]?.Hide();
    }

    public void ShowAfterAppOpenAd()
    {
        foreach (var position in AppOpenOrder) this[position]?.Show();
    }

    // Test ads always use the test id; otherwise the next configured id, the test id where one is missing.
    private string NextUnitId()
    {
        if (owner.ShowTestAds) return TestUnitIds.Banner;
        var ids = owner.bannerIds;
        var count = ids?.Length ?? 0;
        var unitId = TestUnitIds.Banner;
        if (owner.bannerInc < count && !string.IsNullOrEmpty(ids![owner.bannerInc])) unitId = ids[owner.bannerInc];
        owner.bannerInc++;
        if (owner.bannerInc >= count) owner.bannerInc = 0;
        return unitId;
    }
}
