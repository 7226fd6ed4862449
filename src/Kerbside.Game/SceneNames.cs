namespace Kerbside.Game;

/// <summary>The names the game's scenes are registered and loaded by.</summary>
public static class SceneNames
{
    /// <summary>The first scene: it starts the ad network and moves on to the menu.</summary>
    public const string Boot = "Boot";

    public const string MainMenu = "MainMenu";

    /// <summary>One level of the career.</summary>
    public const string GamePlay = "GamePlay";
}
