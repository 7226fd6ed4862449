using System.Runtime.CompilerServices;
using Kerbside.Desktop.Rendering;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>
/// A level left in a window takes what it owned with it: the GPU's meshes, pictures, the mirrors' targets and the
/// light bake go, and nothing keeps the scene itself alive, so a career's memory does not step up level by level.
/// </summary>
[Collection("Window")]
public sealed class SceneResourceTests
{
    private const int Width = 640, Height = 360;

    private sealed class Window : IDisposable
    {
        public Window(int quality)
        {
            var dir = ProgramRunner.TempDir();
            var options = new LaunchOptions { Size = (Width, Height), DataDir = dir, Quality = quality };
            Host = new DesktopHost(new EngineOptions { DataDirectory = dir, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true }, options, dir);
            Assert.True(Program.Start(Host.Engine, options));
            Assert.True(Host.Open(), "the window did not open");
            for (var i = 0; i < 60 * 20 && Scene.Name != "MainMenu"; i++) Step(1);
            Assert.Equal("MainMenu", Scene.Name);
            Step(30);
        }

        public DesktopHost Host { get; }
        public Scene Scene => Host.Engine.Scenes.ActiveScene;
        public GpuHoldings Holdings => Host.Renderer!.Holdings;

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++) Host.Step();
        }

        /// <summary>Plays a level until its mirrors are drawn, and says what the renderer held then.</summary>
        public GpuHoldings PlayLevel(int level)
        {
            Host.Engine.Prefs.SetInt("SelectedLevel", level - 1);
            Host.Engine.Scenes.Load("GamePlay");
            Step(3);
            var game = PlaySession.Of(Scene)!.Controller;
            for (var i = 0; i < 60 * 20 && !game.ObjectivePanel.ActiveInHierarchy; i++) Step(1);
            game.GotitButton();
            Step(60);
            return Holdings;
        }

        public void BackToMenu()
        {
            Host.Engine.Scenes.Load("MainMenu");
            Step(30);
        }

        public void Dispose()
        {
            Host.Close();
            Host.Dispose();
        }
    }

    [WindowTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_level_left_for_the_menu_leaves_no_meshes_targets_or_light_behind(int quality)
    {
        using var window = new Window(quality);
        var menu = window.Holdings;

        var inLevel = window.PlayLevel(1);
        Assert.True(inLevel.Meshes > menu.Meshes + 100, $"the level drew few meshes: {inLevel}");
        Assert.True(inLevel.Targets > 0, $"the level's mirrors made no targets: {inLevel}");
        window.BackToMenu();
        var after = window.Holdings;
        Assert.Equal(menu.Meshes, after.Meshes);
        Assert.Equal(0, after.Targets);
        Assert.False(after.GroundMap);

        // Round the loop again: nothing piles up from one visit to the next.
        Assert.Equal(inLevel, window.PlayLevel(1));
        window.BackToMenu();
        Assert.Equal(after, window.Holdings);
    }

    [WindowFact]
    public void Nothing_keeps_a_level_left_alive()
    {
        using var window = new Window(2);
        var level = PlayAndForget(window, 1);
        // A level after it, then the menu: the renderer, the sound and the bench have moved on twice.
        window.PlayLevel(2);
        window.BackToMenu();
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.False(level.IsAlive, "the first level's scene is still reachable after two scene changes");
    }

    // Apart, so no local of the test's own frame holds the scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndForget(Window window, int level)
    {
        window.PlayLevel(level);
        return new WeakReference(window.Scene);
    }
}
