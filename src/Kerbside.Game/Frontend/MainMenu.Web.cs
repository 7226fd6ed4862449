namespace Kerbside.Game.Frontend;

/// <summary>Web pages, opened in the system browser. Share has no dialog of its own: it opens the store page.</summary>
public sealed partial class MainMenu
{
    public void PrivacyPolicy() => App.OpenUrl(PrivacyPolicyUrl);

    public void MoreGames() => App.OpenUrl(DeveloperPageUrl);

    public void RateUs() => App.OpenUrl(StorePageUrl);

    public void Share() => App.OpenUrl(StorePageUrl);
}
