using Kerbside.Platform.App;

namespace Kerbside.Game.Frontend;

/// <summary>Web pages, opened in the system browser. Share has no dialog of its own: it opens the store page.</summary>
public sealed partial class MainMenu
{
    public const string PageNotAvailable = "This page is not available yet.";

    /// <summary>Says so on screen when a page cannot be shown; shown over the menu, hidden until needed.</summary>
    public TimedNotice? Notice { get; set; }

    public void PrivacyPolicy() => OpenPage(PrivacyPolicyUrl);

    public void MoreGames() => OpenPage(DeveloperPageUrl);

    public void RateUs() => OpenPage(StorePageUrl);

    public void Share() => OpenPage(StorePageUrl);

    private void OpenPage(string url)
    {
        // A placeholder address has no page behind it: a browser sent there shows only an error.
        if (AppServices.IsWebAddress(url) && AppServices.IsPlaceholderAddress(url))
        {
            Log($"Not opening {url}: it is a placeholder address.");
            Notice?.Show(PageNotAvailable);
            return;
        }
        if (!App.OpenUrl(url)) Notice?.Show(PageNotAvailable);
    }
}
