using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>The menu's loading screen: loads "GamePlay" in the background as soon as it is shown.</summary>
public sealed class LevelLoader : Behaviour
{
    public Image fill { get; set; } = null!;
    public Text My_text { get; set; } = null!;
    public SceneObject? coin { get; set; }

    /// <summary>The background load while <see cref="Loadings"/> runs.</summary>
    public SceneLoad? Operation { get; private set; }

    protected override void OnStart()
    {
        coin?.SetActive(false);
        StartSequence(Loadings());
    }

    public const string FailureMessage = "The level could not be loaded. Back to the menu...";

    /// <summary>A level that cannot be loaded leads back to a fresh menu.</summary>
    public IEnumerator Loadings() =>
        SceneLoading.Run(this, SceneNames.GamePlay, fill, My_text, op => Operation = op, FailureMessage, () => Scenes.Load(SceneNames.MainMenu));
}
