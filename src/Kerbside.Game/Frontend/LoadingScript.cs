using System.Collections;
using Kerbside.Platform;

namespace Kerbside.Game.Frontend;

/// <summary>The menu's loading screen: loads "GamePlay" in the background as soon as it is shown.</summary>
public sealed class LoadingScript : Behaviour
{
    public Image fill = null!;
    public Text My_text = null!;
    public SceneObject? coin;

    /// <summary>The background load while <see cref="Loadings"/> runs.</summary>
    public SceneLoad? Operation { get; private set; }

    protected override void OnStart()
    {
        coin?.SetActive(false);
        StartSequence(Loadings());
    }

    public IEnumerator Loadings() => SceneLoading.Run(this, "GamePlay", fill, My_text, op => Operation = op);
}

/// <summary>The gameplay scene's loading screen: loads "MainMenu" in the background as soon as it is shown.</summary>
public sealed class LoadingScript1 : Behaviour
{
    public Image fill = null!;
    public Text My_text = null!;

    public SceneLoad? Operation { get; private set; }

    protected override void OnStart() => StartSequence(Loadings());

    public IEnumerator Loadings() => SceneLoading.Run(this, "MainMenu", fill, My_text, op => Operation = op);
}

/// <summary>The loading sequence both screens share. Waits count frames, so a paused game still loads.</summary>
public static class SceneLoading
{
    /// <summary>The activation is held back until the load reports at least this much.</summary>
    public const float ActivationThreshold = 0.9f;

    public static IEnumerator Run(Behaviour owner, string scene, Image fill, Text label, Action<SceneLoad> started)
    {
        yield return Wait.Frame;
        var op = owner.Scenes.LoadAsync(scene);
        op.AllowSceneActivation = false;
        started(op);
        while (!op.IsDone)
        {
            var progress = op.Progress;
            label.Value = Percent(progress);
            fill.FillAmount = progress;
            if (progress >= ActivationThreshold) op.AllowSceneActivation = true;
            yield return Wait.Frame;
        }
    }

    /// <summary>"45.0%": one digit after the decimal separator of the current culture.</summary>
    public static string Percent(float progress) => (progress * 100f).ToString("F1", System.Globalization.CultureInfo.CurrentCulture) + "%";
}
