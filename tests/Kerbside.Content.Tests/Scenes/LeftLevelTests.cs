using System.Runtime.CompilerServices;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;

namespace Kerbside.Content.Tests.Scenes;

/// <summary>
/// A level left for the menu while its sounds play: nothing of the engine (the mixer's sources, the scheduler's
/// calls, the trigger pass's receivers) holds on to its scene, so the whole level can be collected in the menu.
/// </summary>
public sealed class LeftLevelTests
{
    [Fact]
    public void A_level_left_while_it_sounds_is_held_alive_by_nothing_of_the_engine()
    {
        using var host = new HeadlessHost { FrameTime = 1.0 / 60 };
        GameScenes.Register(host.Engine);
        host.Prefs.SetInt("SelectedLevel", 0);
        host.Prefs.SetFloat("Music", 0.5f);
        host.Prefs.SetFloat("Sfx", 0.5f);
        var audio = new OfflineAudio(host.Clock);
        host.Engine.Audio.Output = audio;

        var level = PlayAndLeave(host, audio);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        Assert.False(level.IsAlive, "the level's scene is still reachable");
    }

    // Apart, so no local of the test's own frame holds the scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndLeave(HeadlessHost host, OfflineAudio audio)
    {
        host.Engine.Scenes.Load("GamePlay");
        Assert.True(host.RunUntil(() => PlaySession.Of(host.Scene) != null, 600));
        var game = PlaySession.Of(host.Scene)!.Controller;
        Assert.True(host.RunUntil(() => game.ObjectivePanel.ActiveInHierarchy, 20 * 60));
        host.Press("GotitButton");
        host.Step();
        host.Press(nameof(CockpitButtons.StartEngineBtn));
        host.Step(60 * 3);
        Assert.True(audio.Mixer.SoundingVoices > 0, "nothing sounded");
        var level = new WeakReference(host.Scene);
        host.Engine.Scenes.Load("MainMenu");
        // The level's sounds fade out rather than break off; then the menu plays on.
        host.Step(60 * 2);
        audio.Clear();
        return level;
    }
}
