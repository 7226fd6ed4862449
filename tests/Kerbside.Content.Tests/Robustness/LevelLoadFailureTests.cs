/*
 * Runs the real boot and menu scenes on a headless host beside a game scene whose preparation
 * always throws, then follows the failure from the loading panel and the log back to a fresh menu.
 */
using Kerbside.Content.Scenes;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content.Tests.Robustness;

public class LevelLoadFailureTests
{
    [Fact]
    public void A_level_whose_preparation_breaks_says_so_on_the_loading_panel_and_goes_back_to_the_menu()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(BootScene.Definition);
        host.Engine.Scenes.Register(MainMenuScene.Definition);
        // Registered under the game scene's own name, so picking a level in the menu leads to this
        // definition and its exception.
        host.Engine.Scenes.Register(new SceneDefinition(GamePlayScene.Name, (_, _) => { },
            _ => throw new InvalidDataException("the city data is broken")));
        host.Engine.Scenes.Load(MainMenuScene.Name);
        Assert.True(host.RunUntil(() => MainMenu.Of(host.Scene) != null, 60));
        var menu = MainMenu.Of(host.Scene)!;
        // Kept to compare by reference: the menu that comes back has the same name, so a different
        // scene object is what shows it was loaded again.
        var firstMenu = host.Scene;

        menu.SelectLevel(0);
        var label = menu.LoadingPanel.GetComponent<LevelLoader>()!.My_text;
        Assert.True(host.RunUntil(() => label.Value == LevelLoader.FailureMessage, 60), $"the panel shows '{label.Value}'");
        Assert.Contains(host.Log.Lines, l => l.Contains("preparing scene 'GamePlay'", StringComparison.Ordinal) && l.Contains("the city data is broken", StringComparison.Ordinal));

        // One message, a moment to read it, then a fresh menu.
        Assert.True(host.RunUntil(() => host.Scene != firstMenu, (int)(SceneLoading.FailureSeconds * 60) + 30));
        Assert.Equal(MainMenuScene.Name, host.Scene.Name);
        host.Step();
        Assert.True(MainMenu.Of(host.Scene)!.menuPanel.ActiveSelf);
        Assert.False(MainMenu.Of(host.Scene)!.LoadingPanel.ActiveSelf);
    }
}
