using Kerbside.Platform.Prefs;

namespace Kerbside.Platform.Input;

/// <summary>What an analog axis can drive.</summary>
public enum AnalogControl { Steer, Gas, Brake }

/// <summary>
/// One axis bound to a control, and how its reading is shaped: a dead zone in the middle (or at rest, for a pedal),
/// a sensitivity that reaches full travel sooner, and a linearity that is 1 for a straight line and above 1 for
/// finer control near the middle.
/// </summary>
public sealed record AxisBinding(GamepadAxis? Axis, bool Invert = false, float DeadZone = 0.1f, float Sensitivity = 1f, float Linearity = 1f)
{
    public const float MaxDeadZone = 0.9f;
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 4f;
    public const float MinLinearity = 0.5f;
    public const float MaxLinearity = 3f;

    /// <summary>The same binding with every setting brought into its range (a hand-edited file may hold anything).</summary>
    public AxisBinding Checked() => this with
    {
        DeadZone = Finite(DeadZone, 0.1f, 0, MaxDeadZone),
        Sensitivity = Finite(Sensitivity, 1f, MinSensitivity, MaxSensitivity),
        Linearity = Finite(Linearity, 1f, MinLinearity, MaxLinearity),
    };

    /// <summary>A raw reading -1..1 shaped: 0 inside the dead zone, then from 0 to ±1 along the curve.</summary>
    public float Shape(float raw)
    {
        if (float.IsNaN(raw)) return 0;
        var v = Math.Clamp(Invert ? -raw : raw, -1f, 1f);
        var mag = MathF.Abs(v);
        if (mag <= DeadZone) return 0;
        var t = (mag - DeadZone) / (1 - DeadZone);
        t = MathF.Min(1f, MathF.Pow(t, Linearity) * Sensitivity);
        return MathF.CopySign(t, v);
    }

    private static float Finite(float v, float fallback, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>The axis of each analog control, chosen by the player and kept in the preferences.</summary>
public sealed class AxisBindings
{
    public static readonly AxisBinding DefaultSteer = new(GamepadAxis.LeftX, DeadZone: 0.15f);
    public static readonly AxisBinding DefaultGas = new(GamepadAxis.RightTrigger, DeadZone: 0.05f);
    public static readonly AxisBinding DefaultBrake = new(GamepadAxis.LeftTrigger, DeadZone: 0.05f);

    private readonly AxisBinding[] _bindings = [DefaultSteer, DefaultGas, DefaultBrake];

    /// <summary>Raised after any change, so the driving overlay follows at once.</summary>
    public event Action? Changed;

    public AxisBinding this[AnalogControl control]
    {
        get => _bindings[(int)control];
        set
        {
            _bindings[(int)control] = (value ?? throw new ArgumentNullException(nameof(value))).Checked();
            Changed?.Invoke();
        }
    }

    /// <summary>The control's shaped reading from this frame's input, -1..1 (steering) or 0..1 (pedals).</summary>
    public float Read(InputState input, AnalogControl control)
    {
        var b = _bindings[(int)control];
        if (b.Axis is not { } axis) return 0;
        var v = b.Shape(input.Axis(axis));
        return control == AnalogControl.Steer ? v : MathF.Max(0, v);
    }

    public void ResetDefaults()
    {
        _bindings[0] = DefaultSteer;
        _bindings[1] = DefaultGas;
        _bindings[2] = DefaultBrake;
        Changed?.Invoke();
    }

    // Stored per control: the axis as its number plus one (0: the default, -1: none), then the shaping.
    private static string Pref(AnalogControl c, string part) => $"Axis.{c}.{part}";

    public void Load(PreferencesStore prefs)
    {
        foreach (var c in Enum.GetValues<AnalogControl>())
        {
            var fallback = c switch { AnalogControl.Steer => DefaultSteer, AnalogControl.Gas => DefaultGas, _ => DefaultBrake };
            var stored = prefs.GetInt(Pref(c, "Axis"));
            if (stored == 0)
            {
                _bindings[(int)c] = fallback;
                continue;
            }
            GamepadAxis? axis = stored > 0 && Enum.IsDefined((GamepadAxis)(stored - 1)) ? (GamepadAxis)(stored - 1) : stored == -1 ? null : fallback.Axis;
            _bindings[(int)c] = new AxisBinding(axis, prefs.GetInt(Pref(c, "Invert")) == 1, prefs.GetFloat(Pref(c, "DeadZone")),
                prefs.GetFloat(Pref(c, "Sensitivity")), prefs.GetFloat(Pref(c, "Linearity"))).Checked();
        }
        Changed?.Invoke();
    }

    public void Save(PreferencesStore prefs)
    {
        foreach (var c in Enum.GetValues<AnalogControl>())
        {
            var b = _bindings[(int)c];
            prefs.SetInt(Pref(c, "Axis"), b.Axis is { } a ? (int)a + 1 : -1);
            prefs.SetInt(Pref(c, "Invert"), b.Invert ? 1 : 0);
            prefs.SetFloat(Pref(c, "DeadZone"), b.DeadZone);
            prefs.SetFloat(Pref(c, "Sensitivity"), b.Sensitivity);
            prefs.SetFloat(Pref(c, "Linearity"), b.Linearity);
        }
    }
}
