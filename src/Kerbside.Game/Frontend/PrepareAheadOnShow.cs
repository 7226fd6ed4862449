using Kerbside.Platform.Scenes;

namespace Kerbside.Game.Frontend;

/// <summary>
/// Where a panel leads to a scene (the menu to a level), that scene's preparation starts as the panel shows, while
/// the player looks at it, instead of after the button. Not on a level's end panel: a second city alive beside the
/// level kept about 50 MB more resident over a career, for a tenth of a second less at the next level.
/// </summary>
public sealed class PrepareAheadOnShow : Behaviour
{
    public string Scene { get; set; } = SceneNames.GamePlay;

    protected override void OnEnabled() => Scenes.PrepareAhead(Scene);
}
