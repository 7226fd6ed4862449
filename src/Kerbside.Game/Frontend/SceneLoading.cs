using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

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
