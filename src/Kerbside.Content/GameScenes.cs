using Kerbside.Content.Scenes;
using Kerbside.Platform;

namespace Kerbside.Content;

/// <summary>The one place where the program learns the game's scenes, in build order.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        // Until the real scenes exist, the first scene shows the renderer's test scene.
        engine.Scenes.Register(new SceneDefinition("Boot", (scene, _) => TestScene.Build(engine, scene)));
        TestScene.Register(engine);
    }
}
