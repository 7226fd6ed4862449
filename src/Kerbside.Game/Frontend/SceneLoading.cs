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

    /// <summary>Real seconds a failed load's message stays up before the loader moves on.</summary>
    public const double FailureSeconds = 3;

    /// <summary>
    /// Loads the scene with the bar and the label following its progress. Should its preparation fail, the label
    /// says so, and <paramref name="failed"/> runs a moment later.
    /// </summary>
    public static IEnumerator Run(Behaviour owner, string scene, Image fill, Text label, Action<SceneLoad> started,
        string? failureMessage = null, Action? failed = null)
    {
        yield return Wait.Frame;
        var op = owner.Scenes.LoadAsync(scene);
        op.AllowSceneActivation = false;
        started(op);
        while (!op.IsDone)
        {
            if (op.Error != null)
            {
                label.Value = failureMessage ?? "Could not load. Please try again.";
                yield return Wait.RealSeconds(FailureSeconds);
                failed?.Invoke();
                yield break;
            }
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
