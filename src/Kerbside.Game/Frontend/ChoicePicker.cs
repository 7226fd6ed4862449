using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Frontend;

/// <summary>
/// A row of option buttons bound to one stored choice: choosing an option stores it, and the option in use shows
/// its chosen picture, the others their plain one. Each time its panel opens it shows what is stored.
/// </summary>
public sealed class ChoicePicker : Behaviour
{
    public IReadOnlyList<PickerOption> Options { get; set; } = [];

    public StoredChoice Choice { get; set; } = null!;

    /// <summary>The option shown as chosen.</summary>
    public int Shown { get; private set; } = -1;

    public void Choose(int index)
    {
        Choice.Write(index);
        Show(index);
    }

    protected override void OnEnabled()
    {
        if (Choice != null) Show(Choice.Read());
    }

    private void Show(int index)
    {
        Shown = index;
        for (var i = 0; i < Options.Count; i++) Options[i].Image.Picture = i == index ? Options[i].Chosen : Options[i].Plain;
    }
}

/// <summary>One option of a picker: its button's image and the two pictures it shows.</summary>
public sealed record PickerOption(Image Image, Picture? Chosen, Picture? Plain);

/// <summary>Where a picker's choice is kept, read and written as the index of its option.</summary>
public sealed class StoredChoice(Func<int> read, Action<int> write)
{
    public int Read() => read();

    public void Write(int index) => write(index);

    /// <summary>The graphics quality: low, medium, high, held by the app (not a preference).</summary>
    public static StoredChoice Quality(AppServices app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return new(() => app.QualityLevel, i => app.QualityLevel = i);
    }

    /// <summary>The options of the control picker, in their order on screen.</summary>
    public static IReadOnlyList<ControlMode> ControlModes { get; } = [ControlMode.Buttons, ControlMode.SteeringWheel, ControlMode.Tilt];

    /// <summary>
    /// The driving-control mode, stored as the mode's number ("ControlButton": 1 buttons, 2 wheel, 3 tilt), as saves
    /// have always kept it. A save without one shows the buttons, the mode the overlay starts in.
    /// </summary>
    public static StoredChoice Controls(PreferencesStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return new(
            () => Math.Max(0, IndexOfMode(prefs.Get(PrefKeys.ControlButton))),
            i => prefs.Set(PrefKeys.ControlButton, (int)ControlModes[i]));
    }

    private static int IndexOfMode(int stored)
    {
        for (var i = 0; i < ControlModes.Count; i++)
            if ((int)ControlModes[i] == stored) return i;
        return -1;
    }
}
