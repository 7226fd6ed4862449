using Kerbside.Game.Frontend;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Ads;

/// <summary>
/// Where a click on a house ad leads: into the game's own bus choice or level list, never to a web page. From a
/// level the menu is loaded first. Kept with the ad manager for the life of the app.
/// </summary>
public sealed class HouseAdLinks : Behaviour
{
    public const string Buses = "buses";
    public const string Levels = "levels";

    /// <summary>The link waiting for the menu to come up.</summary>
    public string? Pending { get; private set; }

    protected override void OnCreated() => Engine.Ads().CreativeClicked += Open;

    protected override void OnDestroyed() => Engine.Ads().CreativeClicked -= Open;

    private void Open(HouseCreative creative)
    {
        if (creative.Link is not (Buses or Levels)) return;
        Pending = creative.Link;
        if (Scenes.ActiveScene.Name != SceneNames.MainMenu)
        {
            Time.TimeScale = 1;
            Scenes.Load(SceneNames.MainMenu);
        }
    }

    protected override void OnFrame()
    {
        if (Pending == null || MainMenu.Of(Scenes.ActiveScene) is not { } menu) return;
        if (Pending == Buses) menu.OpenBusChoice();
        else menu.OpenLevelList();
        Pending = null;
    }
}
