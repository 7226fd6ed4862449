using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Frontend;

/// <summary>
/// Where a panel leads to a scene (the menu to a level, a level's end to the next), that scene's preparation starts
/// as the panel shows, while the player reads it, instead of after the button.
/// </summary>
public sealed class PrepareAheadOnShow : Behaviour
{
    public string Scene { get; set; } = SceneNames.GamePlay;

    protected override void OnEnabled() => Scenes.PrepareAhead(Scene);
}
