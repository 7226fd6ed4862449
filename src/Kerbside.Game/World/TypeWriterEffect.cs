using System.Collections;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Time;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.World;

/// <summary>Types its statement onto the label of its own object, one letter a tenth of a second, in real time.</summary>
public sealed class TypeWriterEffect : Behaviour
{
    public float delay { get; set; } = 0.1f;
    public string? LevelStatement { get; set; }
    public string currentText { get; set; } = "";

    protected override void OnStart() => StartSequence(ShowText(LevelStatement ?? ""));

    public IEnumerator ShowText(string CurrentStatement)
    {
        for (var k = 0; k <= CurrentStatement.Length; k++)
        {
            currentText = CurrentStatement[..k];
            var label = SceneObject.GetComponent<Text>();
            if (label != null) label.Value = currentText;
            yield return Wait.RealSeconds(delay);
        }
    }
}
