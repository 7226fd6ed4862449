using System.Numerics;
using Kerbside.Game.Ads;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Advertising;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Scenes;

// The menu's house ads: a banner over its screens, the ad break before a level starts and the switch in the
// settings that turns them off.
public static partial class MainMenuScene
{
    /// <summary>Under the mode and level lists the bottom of the screen is free; the other screens use it.</summary>
    public const AdPosition BannerPosition = AdPosition.Bottom;

    private static void AddHouseAds(SceneObject controller, MainMenu menu)
    {
        foreach (var panel in new[] { menu.ModePanel, menu.LevelSelectionPanel })
            panel.AddComponent<BannerSpot>(b => b.Position = BannerPosition);

        if (menu.SettingPanel.FindChild("Box") is { } box)
        {
            // Up by the title: the bottom row belongs to CONTROLS, SAVE and DISPLAY.
            var toggle = UiKit.Button(box, "HouseAds", HouseAdsSwitch.OnText, UiKit.TopRight, new Vector2(-90, 40), new Vector2(340, 76), fontSize: 30);
            var label = toggle.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
            var adsSwitch = toggle.SceneObject.AddComponent<HouseAdsSwitch>(s => s.Label = label);
            toggle.Bind(adsSwitch, nameof(HouseAdsSwitch.Toggle));
        }

        // The overlay's own button goes on at once, and Escape does the same.
        if (menu.AdLoadingPanel.Find("Box/Continue")?.GetComponent<Button>() is { } go) go.IsCancel = true;

        // Without an ad manager (a start straight into the menu) the level buttons keep their plain operation.
        if (HouseAds.AppManager(controller.Engine) == null) return;
        var levelBreak = controller.AddComponent<AdBreak>(b =>
        {
            b.Overlay = menu.AdLoadingPanel;
            b.Then = menu.AdLoad;
        });
        foreach (var button in menu.button)
        {
            if (button.Bindings.FirstOrDefault(b => b.Operation == nameof(MainMenu.SelectLevel)) is not { Argument: { } level }) continue;
            button.Unbind(nameof(MainMenu.SelectLevel)).Bind(levelBreak, nameof(AdBreak.SelectLevel), level);
        }
    }
}
