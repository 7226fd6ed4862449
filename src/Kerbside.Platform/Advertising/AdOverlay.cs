/*
 * Turns loaded ads into widget trees and takes them down again. The canvas and its banner layer
 * are built on first use and reused until destroyed. A banner's tree is remembered on the banner
 * itself, while the one full-screen tree is held here. Presses go back to the network, which
 * clears its own on-screen state, calls in here to remove the widgets and then tells the ad it has
 * closed. Showing a full-screen ad holds the game clock under this object and hiding it releases
 * that hold, so the two must stay paired.
 */
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Advertising;

/// <summary>
/// Where the house ads are drawn: widgets on a canvas kept across scene loads, above every other canvas, so the
/// renderer draws them with the rest of the interface. Banners are strips at their positions; a full-screen ad
/// covers everything and blocks presses behind it until its close button (or Escape) closes it.
/// </summary>
internal sealed class AdOverlay
{
    public const string RootName = "AdOverlay";
    public const int CanvasSortOrder = 30000;

    private static readonly Rgba Backdrop = new(0.02f, 0.03f, 0.06f, 0.96f);
    private static readonly Rgba Ink = new(0.97f, 0.97f, 0.99f);

    private readonly Engine _engine;
    private readonly UiSystem _ui;
    private readonly AdNetwork _network;
    /// <summary>
    /// Null until the first ad is shown; Ensure replaces it, together with the banner layer, if it
    /// has been destroyed.
    /// </summary>
    private SceneObject? _root;
    private SceneObject? _banners;
    private SceneObject? _fullScreen;

    public AdOverlay(Engine engine, UiSystem ui, AdNetwork network)
    {
        _engine = engine;
        _ui = ui;
        _network = network;
    }

    /// <summary>
    /// Called when a load succeeds. A live strip is kept as it is; only a missing or destroyed one
    /// is built.
    /// </summary>
    public void ShowBanner(BannerAd banner)
    {
        if (banner.Strip == null || banner.Strip.IsDestroyed)
        {
            Ensure();
            // The banner normally has its creative by now; the fallback also moves the network's
            // rotation on by one.
            var creative = banner.Creative ?? _network.NextCreative();
            var strip = UiKit.Node(_banners!, "Banner " + banner.Position, AnchorOf(banner.Position), Vector2.Zero, banner.CanvasSize);
            strip.AddComponent<Image>(i => i.Color = creative.Color);
            // The caps serve large strips and the shares small ones: a 720 by 112.5 strip gives
            // min(90, 144) by min(44, 45), so 90 by 44.
            var tagSize = new Vector2(MathF.Min(90, banner.CanvasSize.X * 0.2f), MathF.Min(44, banner.CanvasSize.Y * 0.4f));
            var tag = UiKit.Node(strip, "Badge", Vector2.Zero, new Vector2(6, 6), tagSize);
            tag.AddComponent<Image>(i =>
            {
                i.Color = new Rgba(1f, 0.76f, 0.12f);
                i.CornerRadius = 8;
                i.RaycastTarget = false;
            });
            Label(tag, "Text", "Ad", tagSize.Y * 0.7f, new Rgba(0.1f, 0.1f, 0.1f));
            // The headline is centred, so the badge's width is taken off both sides to keep the
            // text clear of it. At 720 wide that leaves 720 - 180 - 24 = 516, which starts at 102,
            // just past the badge's right edge at 96.
            var textWidth = banner.CanvasSize.X - tagSize.X * 2 - 24;
            if (creative.Picture != null)
            {
                var side = banner.CanvasSize.Y - 12;
                var picture = UiKit.Node(strip, "Picture", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(side * 1.6f, side));
                picture.AddComponent<Image>(i =>
                {
                    i.Picture = creative.Picture;
                    i.RaycastTarget = false;
                });
                textWidth -= side * 1.6f;
            }
            // With a picture on the right the headline moves left by 0.6 of the strip's height. At
            // 720 by 112.5 the picture starts near 551, and the 355-wide text, shifted by 67.5,
            // ends near 470.
            var text = UiKit.Node(strip, "Headline", new Vector2(0.5f), new Vector2(creative.Picture != null ? -banner.CanvasSize.Y * 0.6f : 0, 0),
                new Vector2(textWidth, banner.CanvasSize.Y - 8));
            Label(text, "Text", creative.Headline, MathF.Min(48, banner.CanvasSize.Y * 0.45f), Ink);
            // No full-screen ad is passed along, so a click here closes nothing and only reports
            // the link.
            if (creative.Link != null) strip.AddComponent<Button>(b => b.Navigable = false).OnClick(() => _network.ClickCreative(creative));
            banner.Strip = strip;
        }
        // Needed for a new strip too: the banner may have been hidden while it was still loading,
        // and its strip must then start inactive.
        RefreshBanner(banner);
    }

    public void RefreshBanner(BannerAd banner)
    {
        // Hiding or showing before a strip exists does nothing here; the banner's own flag is
        // applied once the strip is built.
        if (banner.Strip is { IsDestroyed: false } strip) strip.SetActive(banner.IsVisible);
    }

    public void RemoveBanner(BannerAd banner)
    {
        // A banner destroyed before it loaded has no strip. The banner marks itself destroyed
        // before calling, so a late load result cannot build one afterwards.
        if (banner.Strip is not { IsDestroyed: false } strip) return;
        strip.SetActive(false);
        _engine.Destroy(strip);
    }

    public void ShowFullScreen(FullScreenAd ad)
    {
        Ensure();
        // Clears any earlier screen first. It also releases the clock, so it has to run before the
        // hold taken at the end of this method.
        HideFullScreen();
        var creative = ad.Creative ?? _network.NextCreative();
        var screen = UiKit.Fill(_root!, "FullScreen");
        screen.AddComponent<Image>(i => i.Color = Backdrop);

        var card = UiKit.Node(screen, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 700));
        card.AddComponent<Image>(i =>
        {
            i.Color = creative.Color;
            i.CornerRadius = 36;
            i.RaycastTarget = creative.Link != null;
        });
        // A house ad leads into the game: the whole card is its button.
        if (creative.Link != null) card.AddComponent<Button>().OnClick(() => _network.ClickCreative(creative, ad));
        var kind = UiKit.Node(card, "Kind", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1100, 60));
        Label(kind, "Text", KindText(ad), 40, new Rgba(1f, 0.76f, 0.12f));
        var pictured = creative.Picture != null;
        if (pictured)
        {
            var picture = UiKit.Node(card, "Picture", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(520, 390));
            picture.AddComponent<Image>(i =>
            {
                i.Picture = creative.Picture;
                i.RaycastTarget = false;
            });
        }
        // The card is 1200 wide and the picture covers 50 to 570. Text 580 wide, centred 270 right
        // of the middle, covers 580 to 1160; without a picture it is centred with 50 free on each
        // side.
        var textX = pictured ? 270f : 0f;
        var textWidth = pictured ? 580f : 1100f;
        var headline = UiKit.Node(card, "Headline", new Vector2(0.5f), new Vector2(textX, -110), new Vector2(textWidth, 200));
        Label(headline, "Text", creative.Headline, pictured ? 72 : 88, Ink, bold: true);
        var body = UiKit.Node(card, "Body", new Vector2(0.5f), new Vector2(textX, 80), new Vector2(textWidth, 200));
        Label(body, "Text", creative.Body, 44, Ink);
        if (creative.Link != null)
        {
            // Looks like a button but carries none: its image takes no presses, leaving them to
            // the card's own button.
            var go = UiKit.Node(card, "Go", new Vector2(0.5f, 1), new Vector2(textX, -50), new Vector2(420, 90));
            go.AddComponent<Image>(i =>
            {
                i.Color = new Rgba(1f, 0.76f, 0.12f);
                i.CornerRadius = 45;
                i.RaycastTarget = false;
            });
            Label(go, "Text", "TAKE A LOOK", 40, new Rgba(0.1f, 0.1f, 0.1f), bold: true);
        }

        var close = UiKit.Node(screen, "Close", new Vector2(1, 0), new Vector2(-30, 30), new Vector2(110, 110));
        close.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0, 0, 0, 0.7f);
            i.CornerRadius = 55;
        });
        // Goes through the network rather than hiding the screen directly, because the network
        // also works out the reward and has the ad queue its closing callbacks.
        var button = close.AddComponent<Button>(b => b.IsCancel = true).OnClick(() => _network.CloseFullScreenAd());
        Label(close, "Text", "X", 60, Ink, bold: true);
        _fullScreen = screen;
        // While the ad is up the game stands still and hears nothing.
        _ui.PushModal(screen);
        // Enter closes it: the close button holds the focus until the ad goes.
        _ui.Select(button);
        // Game time stops here, which is why the network measures the time towards a reward in
        // real time.
        _engine.Clock.Hold(this);
    }

    public void HideFullScreen()
    {
        // Runs before the early return, so the hold is let go even if the screen object is already
        // gone. ShowFullScreen also comes through here with no hold taken, so releasing must
        // tolerate that.
        _engine.Clock.Release(this);
        if (_fullScreen is not { IsDestroyed: false } screen) return;
        _ui.PopModal(screen);
        // The close button and the card both sit directly under the screen, so checking the parent
        // covers either one holding the focus. A button nested deeper would be missed. A selection
        // elsewhere is left alone.
        if (_ui.Selected is { } selected && selected.SceneObject.Parent == screen) _ui.Select(null);
        screen.SetActive(false);
        _engine.Destroy(screen);
        _fullScreen = null;
    }

    private static string KindText(FullScreenAd ad) => ad.Format switch
    {
        AdFormat.RewardedVideo or AdFormat.RewardedInterstitial => "Rewarded ad",
        AdFormat.AppOpen => "Welcome back",
        _ => "Ad",
    };

    /// <summary>
    /// Must run before the root or banner layer is used, as callers rely on both being non-null
    /// afterwards.
    /// </summary>
    private void Ensure()
    {
        if (_root is { IsDestroyed: false }) return;
        var root = new SceneObject(_engine, RootName);
        root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = CanvasSortOrder;
            c.KeyboardNavigation = true;
        });
        // Without this the canvas would not outlast a scene load, and the strips of banners still
        // alive would go with it.
        _engine.Scenes.Keep(root);
        _engine.Lifecycle.RefreshActivation(root);
        _root = root;
        _banners = UiKit.Fill(root, "Banners");
    }

    /// <summary>The anchor point of a banner position; the strip's pivot sits there too, so it stays on screen.</summary>
    private static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => new Vector2(0.5f, 0),
        AdPosition.Bottom => new Vector2(0.5f, 1),
        AdPosition.TopLeft => new Vector2(0, 0),
        AdPosition.TopRight => new Vector2(1, 0),
        AdPosition.BottomLeft => new Vector2(0, 1),
        AdPosition.BottomRight => new Vector2(1, 1),
        _ => new Vector2(0.5f),
    };

    // Ad texts fill their box.
    private static void Label(SceneObject parent, string name, string value, float fontSize, Rgba color, bool bold = false) =>
        UiKit.Fill(parent, name).AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = color;
            t.Bold = bold;
        });
}
