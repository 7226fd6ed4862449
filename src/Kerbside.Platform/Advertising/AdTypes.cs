using Kerbside.Platform.App;
namespace Kerbside.Platform.Advertising;

/// <summary>The ad formats of the house network.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedInterstitial,
    RewardedVideo,
    AppOpen,
}

/// <summary>Banner positions; the numbers are the network's position codes.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>Banner size kinds. The network works out the full-width adaptive size from the screen.</summary>
public enum BannerSize
{
    Standard,
    MediumRectangle,
    Smart,
    FullWidthAdaptive,
}

/// <summary>App states as the network reports them.</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}

/// <summary>Screen orientation codes an app-open ad is requested with.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>A plain ad request. The house network has no targeting, so it carries nothing but its identity.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load or a presentation failed.</summary>
public sealed class AdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}

/// <summary>What an ad earned, as a paid event reports it: a currency code and a value in millionths.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>The reward of a rewarded ad.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Handed to the initialisation callback.</summary>
public sealed class InitialisationStatus(bool ready)
{
    public bool Ready { get; } = ready;
}

/// <summary>The house network's published test unit ids: they always fill and are never billed.</summary>
public static class TestUnitIds
{
    public const string Banner = "house-test-banner";
    public const string Interstitial = "house-test-interstitial";
    public const string RewardedInterstitial = "house-test-rewarded-interstitial";
    public const string RewardedVideo = "house-test-rewarded-video";
    public const string AppOpen = "house-test-app-open";

    public static string For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.RewardedInterstitial => RewardedInterstitial,
        AdFormat.RewardedVideo => RewardedVideo,
        AdFormat.AppOpen => AppOpen,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };
}

/// <summary>One load as the network saw it: which format, which unit id, when.</summary>
public readonly record struct AdRequestRecord(AdFormat Format, string UnitId, double GameTime, long Frame);

/// <summary>
/// What a house ad says and shows. The game supplies its own; the network has a plain default. A click on an ad
/// with a link hands the link back to the game (<see cref="AdNetwork.CreativeClicked"/>): house ads lead into the
/// game, never to a web page.
/// </summary>
public sealed record HouseCreative(string Headline, string Body, Rgba Color, Rendering.Picture? Picture = null, string? Link = null);
