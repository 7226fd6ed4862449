using Kerbside.Content.Scenes;
using Kerbside.Platform.Scenes;

namespace Kerbside.Content;

/// <summary>The one place where the program learns the game's scenes, in build order.</summary>
public static class GameScenes
{
    /// <param name="levelAt">A place of the city map where the level's bus starts instead of the depot (a tool for looking).</param>
    public static void Register(Engine engine, FreeDriveStart? freeDrive = null, string? levelAt = null)
    {
        // The build order the game relies on: the first scene's ad manager moves on to index 1.
        engine.Scenes.Register(BootScene.Definition);
        engine.Scenes.Register(MainMenuScene.Definition);
        engine.Scenes.Register(levelAt == null ? GamePlayScene.Definition : GamePlayScene.DefinitionAt(engine, levelAt));

        // Tools for looking at the world and the renderer; no game scene loads them.
        engine.Scenes.Register(FreeDriveScene.Definition(engine, freeDrive?.Bus ?? 0, startAt: freeDrive?.At, showLevel: freeDrive?.ShowLevel));
        engine.Scenes.Register(DriveTestScene.Definition);
        TestScene.Register(engine);
    }
}

/// <summary>Where free driving starts (a place of the city map) and which level's content it shows.</summary>
public sealed record FreeDriveStart(string? At, int? ShowLevel, int? Bus = null);
