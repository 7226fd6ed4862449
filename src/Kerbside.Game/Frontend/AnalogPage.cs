/*
 * Lets the player rebind and shape the three analog controls, and repaints the page's texts on
 * each frame. ChooseAxis records where the axes rest and starts a wait; OnFrame then runs Listen
 * until an axis has moved far enough, Escape is pressed or the time limit passes. The shaping
 * buttons go through Change, which ends any wait, replaces the binding and saves it. A wait is
 * held in _waiting and mirrored in Engine.Ui.Capturing, so the two must be set and cleared
 * together, and StopWaiting is the one way out.
 */
using System.Globalization;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Frontend;

/// <summary>
/// The Analog page: which axis steers, accelerates and brakes, and how each is shaped (dead zone, sensitivity,
/// curve). Choose an axis cell, then move the axis; a pedal moved the other way is read inverted. Each change is
/// saved with the key bindings and drives at once; the live reading shows what the game sees.
/// </summary>
public sealed class AnalogPage : Behaviour
{
    /// <summary>By control, in <see cref="AnalogControl"/> order.</summary>
    public Text[] AxisTexts { get; set; } = [];
    /// <summary>
    /// The text arrays run parallel to AxisTexts. OnFrame takes its bound from AxisTexts alone, so
    /// a shorter array here would throw; a null entry is simply skipped.
    /// </summary>
    public Text[] InvertTexts { get; set; } = [];
    public Text[] DeadZoneTexts { get; set; } = [];
    public Text[] SensitivityTexts { get; set; } = [];
    public Text[] CurveTexts { get; set; } = [];
    public Text[] ReadingTexts { get; set; } = [];
    public Text Status { get; set; } = null!;

    /// <summary>
    /// Measured against Time.RealTime, so the wait does not depend on game time.
    /// </summary>
    private const double WaitLimit = 6;
    /// <summary>
    /// Compared with the change from rest, not with the raw reading: an axis resting at 0.2 has to
    /// reach 0.7 or -0.3.
    /// </summary>
    private const float MovedEnough = 0.5f;
    private static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();
    /// <summary>
    /// Readings taken when the cell was chosen, at the same indexes as AllAxes.
    /// </summary>
    private readonly float[] _rest = new float[AllAxes.Length];
    /// <summary>
    /// The control whose axis is being chosen, or null when no wait is on.
    /// </summary>
    private AnalogControl? _waiting;
    private long _waitFrom;
    private double _waitStart;

    public bool IsWaiting => _waiting != null;

    private AxisBindings Axes => Engine.Bindings.Axes;

    public static string AxisName(GamepadAxis? axis) => axis switch
    {
        null => "NONE",
        GamepadAxis.LeftX => "LEFT STICK X",
        GamepadAxis.LeftY => "LEFT STICK Y",
        GamepadAxis.RightX => "RIGHT STICK X",
        GamepadAxis.RightY => "RIGHT STICK Y",
        GamepadAxis.LeftTrigger => "LEFT TRIGGER",
        _ => "RIGHT TRIGGER",
    };

    protected override void OnEnabled() => Status.Value = "Choose an axis, then move it on the pad or the wheel.";

    /// <summary>
    /// Leaving the page by any route has to end the wait, or the UI would stay in capture with
    /// nothing left to release it.
    /// </summary>
    protected override void OnDisabled() => StopWaiting();

    protected override void OnDestroyed() => StopWaiting();

    /// <summary>
    /// Choosing another cell during a wait moves the wait to that control, with fresh rest readings
    /// and a full time limit.
    /// </summary>
    public void ChooseAxis(int control)
    {
        if (!Valid(control)) return;
        _waiting = (AnalogControl)control;
        // Listening starts on the next frame, so keys pressed in the frame of the choice cannot
        // end the wait.
        _waitFrom = Time.FrameCount + 1;
        _waitStart = Time.RealTime;
        for (var i = 0; i < AllAxes.Length; i++) _rest[i] = Input.Axis(AllAxes[i]);
        Engine.Ui.Capturing = true;
        Status.Value = $"Move the axis for {Name(_waiting.Value)} (Esc: keep it).";
    }

    /// <summary>
    /// The lambda returns a changed copy of the binding; Change stores and saves it.
    /// </summary>
    public void Invert(int control) => Change(control, b => b with { Invert = !b.Invert });

    public void DeadZoneDown(int control) => Change(control, b => b with { DeadZone = Step(b.DeadZone, -0.05f) });

    public void DeadZoneUp(int control) => Change(control, b => b with { DeadZone = Step(b.DeadZone, 0.05f) });

    public void SensitivityDown(int control) => Change(control, b => b with { Sensitivity = Step(b.Sensitivity, -0.25f) });

    public void SensitivityUp(int control) => Change(control, b => b with { Sensitivity = Step(b.Sensitivity, 0.25f) });

    public void CurveDown(int control) => Change(control, b => b with { Linearity = Step(b.Linearity, -0.25f) });

    public void CurveUp(int control) => Change(control, b => b with { Linearity = Step(b.Linearity, 0.25f) });

    /// <summary>
    /// The wait ends first, so an axis moved later cannot overwrite the restored bindings.
    /// </summary>
    public void Defaults()
    {
        StopWaiting();
        Axes.ResetDefaults();
        Engine.Bindings.Save(Prefs);
        Status.Value = "Steering, gas and brake have their first axes again.";
    }

    public void Close()
    {
        StopWaiting();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Button arguments arrive as plain integers, so they are checked here before the cast to
    /// AnalogControl; 0 to 2 are the three rows OnFrame paints.
    /// </summary>
    private static bool Valid(int control) => control >= 0 && control < 3;

    private static string Name(AnalogControl c) => c switch { AnalogControl.Steer => "steering", AnalogControl.Gas => "the gas", _ => "the brake" };

    // Steps land on round values, and the binding keeps them in range.
    private static float Step(float value, float by) => MathF.Round((value + by) * 100) / 100;

    /// <summary>
    /// An invalid control returns before anything happens, so it does not end a wait either. The
    /// copy has to be assigned back through the indexer, and before Save, to take effect and be
    /// stored.
    /// </summary>
    private void Change(int control, Func<AxisBinding, AxisBinding> change)
    {
        if (!Valid(control)) return;
        StopWaiting();
        var c = (AnalogControl)control;
        Axes[c] = change(Axes[c]);
        Engine.Bindings.Save(Prefs);
    }

    private void StopWaiting()
    {
        // Without a wait of its own the page leaves Capturing untouched, so repeated calls, as
        // when Close is followed by OnDisabled, do nothing more.
        if (_waiting == null) return;
        _waiting = null;
        Engine.Ui.Capturing = false;
    }

    private void Listen(AnalogControl control)
    {
        // Escape or more than six seconds ends the wait with the binding unchanged.
        if (Input.WasPressed(Key.Escape) || Time.RealTime - _waitStart > WaitLimit)
        {
            StopWaiting();
            // Only the first letter is raised: "the gas" gives "The gas keeps its axis."
            Status.Value = $"{char.ToUpperInvariant(Name(control)[0])}{Name(control)[1..]} keeps its axis.";
            return;
        }
        // The axis that moved furthest from where it rested when the cell was chosen.
        var best = -1;
        var moved = 0f;
        for (var i = 0; i < AllAxes.Length; i++)
        {
            var d = Input.Axis(AllAxes[i]) - _rest[i];
            // The sign is kept for the inversion test below. With changes of 0.3 and -0.6 the
            // second wins; on a tie the earlier axis stays.
            if (MathF.Abs(d) > MathF.Abs(moved)) (best, moved) = (i, d);
        }
        // Too small a movement leaves the wait running, and the next frame measures again from the
        // same rest readings.
        if (best < 0 || MathF.Abs(moved) < MovedEnough) return;
        // A pedal that moved by -0.8 is stored inverted. Steering has Invert cleared whichever way
        // it moved, so an earlier inversion is dropped, while dead zone, sensitivity and curve
        // carry over.
        var axis = AllAxes[best];
        // A pedal pushed towards the negative end reads inverted, so pressing it always gives more.
        Axes[control] = Axes[control] with { Axis = axis, Invert = control != AnalogControl.Steer && moved < 0 };
        Engine.Bindings.Save(Prefs);
        Status.Value = $"{char.ToUpperInvariant(Name(control)[0])}{Name(control)[1..]}: {AxisName(axis)}.";
        Input.ReleaseEdges();
        StopWaiting();
    }

    protected override void OnFrame()
    {
        // Listening comes before painting, so a newly chosen axis shows in the same frame.
        if (_waiting is { } w && Time.FrameCount >= _waitFrom) Listen(w);
        // Keeps the decimal point the same whatever the system's language.
        var ic = CultureInfo.InvariantCulture;
        for (var i = 0; i < 3 && i < AxisTexts.Length; i++)
        {
            var c = (AnalogControl)i;
            var b = Axes[c];
            Set(AxisTexts[i], _waiting == c ? "..." : AxisName(b.Axis));
            Set(InvertTexts[i], b.Invert ? "INVERTED" : "NORMAL");
            // The stored fraction is shown as a whole percentage: 0.15 reads "15%".
            Set(DeadZoneTexts[i], string.Create(ic, $"{MathF.Round(b.DeadZone * 100)}%"));
            Set(SensitivityTexts[i], b.Sensitivity.ToString("0.00", ic));
            Set(CurveTexts[i], b.Linearity.ToString("0.00", ic));
            Set(ReadingTexts[i], Axes.Read(Input, c).ToString("0.00", ic));
        }
    }

    private static void Set(Text? t, string value)
    {
        // Assigns only when the value differs, since this runs for the whole table on each frame.
        if (t != null && t.Value != value) t.Value = value;
    }
}
