using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>The gameplay scene's loading screen: loads "MainMenu" in the background as soon as it is shown.</summary>
public sealed class MenuLoader : Behaviour
{
    public Image fill { get; set; } = null!;
    public Text My_text { get; set; } = null!;

    public SceneLoad? Operation { get; private set; }

    protected override void OnStart() => StartSequence(Loadings());

    public const string FailureMessage = "The menu could not be loaded. Trying again...";

    /// <summary>The level stays underneath while the menu cannot be loaded, so the loader tries again.</summary>
    public IEnumerator Loadings() =>
        SceneLoading.Run(this, SceneNames.MainMenu, fill, My_text, op => Operation = op, FailureMessage, () => StartSequence(Loadings()));
}
