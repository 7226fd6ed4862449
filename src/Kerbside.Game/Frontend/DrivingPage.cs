using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// The driving choices kept with the saved game: the steering help for keys and buttons, the top view's north up,
/// and the ghost of the best run. Each button flips its choice and the lit face shows what is stored.
/// </summary>
public sealed class DrivingPage : Behaviour
{
    /// <summary>For each choice, its ON and OFF faces.</summary>
    public (Image On, Image Off)[] Faces { get; set; } = [];
    public Rgba Chosen { get; set; } = new(0.93f, 0.5f, 0.08f);
    public Rgba Plain { get; set; } = new(0.13f, 0.42f, 0.86f);

    // A choice is on when its key holds this value; the keys were written before the page existed, so their sense
    // differs: two say "off", one says "on".
    private static readonly (IntPref Key, int OnValue)[] Choices =
    [
        (PrefKeys.SteeringAssistOff, 0),
        (PrefKeys.TopViewNorthUp, 1),
        (PrefKeys.GhostOff, 0),
    ];

    public static int Count => Choices.Length;

    public void TurnOn(int choice) => Set(choice, true);

    public void TurnOff(int choice) => Set(choice, false);

    public void Close() => SceneObject.SetActive(false);

    public bool IsOn(int choice) => Prefs.Get(Choices[choice].Key) == Choices[choice].OnValue;

    private void Set(int choice, bool on)
    {
        if (choice < 0 || choice >= Choices.Length) return;
        var (key, onValue) = Choices[choice];
        Prefs.Set(key, on ? onValue : 1 - onValue);
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < Faces.Length && i < Choices.Length; i++)
        {
            var on = IsOn(i);
            Faces[i].On.Color = on ? Chosen : Plain;
            Faces[i].Off.Color = on ? Plain : Chosen;
        }
    }
}
