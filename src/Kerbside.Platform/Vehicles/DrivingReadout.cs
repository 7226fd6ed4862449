using System.Globalization;
using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The keyboard's slim readout beside the driving overlay: speed, gear, the indicator and headlight tell-tales and a
/// hint of the keys for the step at hand ("E start the engine"). It shows while the pointer's controls are hidden.
/// </summary>
public sealed class DrivingReadout : Behaviour
{
    public Text? SpeedText;
    public Text? GearText;
    public Text? LeftLamp;
    public Text? RightLamp;
    public Text? LowBeam;
    public Text? HighBeam;
    public Text? Hint;
    public SceneObject? HintPlate;

    /// <summary>The plate with the speed, gear and tell-tales (the hint has a plate of its own).</summary>
    public SceneObject? Plate;

    public static readonly Rgba Off = new(0.45f, 0.47f, 0.52f);
    public static readonly Rgba Indicator = new(1f, 0.62f, 0.05f);
    public static readonly Rgba Low = new(0.3f, 0.85f, 0.35f);
    public static readonly Rgba High = new(0.35f, 0.6f, 1f);

    private static readonly string[] Gears = ["D1", "D2", "D3", "D4", "D5", "D6", "D7", "D8"];

    private enum Step { None, Engine, Drive }

    private int _shownKmh = -1;
    private Step _shownStep = Step.None;
    private bool _bindingsChanged = true;
    private bool _padShown;
    private bool _underWay;

    /// <summary>The hint for the step at hand, or "" when the player is under way.</summary>
    public string HintText => Hint?.Value ?? "";

    private Step CurrentStep()
    {
        var car = Engine.Vehicles().ActivePlayer;
        if (car == null) return Step.None;
        var controls = Engine.Vehicles().Controls;
        var overlayUp = controls is { IsLive: true };
        if (!car.EngineRunning)
            return !car.IsStarting && (overlayUp || Engine.Ui.ShortcutLive(InputAction.Engine)) ? Step.Engine : Step.None;
        // The driving keys are shown until the bus first gets going; after that the player knows them.
        if (MathF.Abs(car.SpeedKmh) >= 5) _underWay = true;
        return overlayUp && !_underWay ? Step.Drive : Step.None;
    }

    private string TextOf(Step step) => step switch
    {
        Step.Engine => $"{KeysOf(InputAction.Engine)}  start the engine",
        Step.Drive => $"{KeysOf(InputAction.Gas)}  drive     {KeysOf(InputAction.SteerLeft)} {KeysOf(InputAction.SteerRight)}  steer     {KeysOf(InputAction.Brake)}  brake",
        _ => "",
    };

    // With a pad in, the key and the pad button in the captions' short form ("W | A").
    private string KeysOf(InputAction action) =>
        Input.GamepadConnected ? Engine.Bindings.Caption(action) : Engine.Bindings.Label(Engine.Bindings.KeyOf(action));

    private void OnBindingsChanged() => _bindingsChanged = true;

    protected internal override void OnEnabled() => Engine.Bindings.Changed += OnBindingsChanged;

    protected internal override void OnDisabled() => Engine.Bindings.Changed -= OnBindingsChanged;

    protected internal override void OnFrame()
    {
        var car = Engine.Vehicles().ActivePlayer;
        var kmh = (int)MathF.Round(car != null ? MathF.Abs(car.SpeedKmh) : 0f);
        if (SpeedText != null && kmh != _shownKmh)
        {
            _shownKmh = kmh;
            SpeedText.Value = kmh.ToString(CultureInfo.InvariantCulture);
        }
        if (GearText != null)
        {
            var gear = car == null || !car.EngineRunning ? (car?.IsStarting == true ? "..." : "OFF") : car.Gear < 0 ? "R" : Gears[Math.Clamp(car.Gear, 1, Gears.Length) - 1];
            if (!ReferenceEquals(GearText.Value, gear)) GearText.Value = gear;
        }
        Lamp(LeftLamp, car?.LeftLampLit == true, Indicator);
        Lamp(RightLamp, car?.RightLampLit == true, Indicator);
        Lamp(LowBeam, car != null && (car.LowBeam || car.HighBeam), Low);
        Lamp(HighBeam, car?.HighBeam == true, High);
        if (Hint != null)
        {
            var step = CurrentStep();
            // Made again only when the step, the keys or the device change: nothing is allocated per frame.
            if (step != _shownStep || _bindingsChanged || _padShown != Input.GamepadConnected)
            {
                _shownStep = step;
                _bindingsChanged = false;
                _padShown = Input.GamepadConnected;
                Hint.Value = TextOf(step);
                HintPlate?.SetActive(step != Step.None);
                FitHint();
            }
        }
    }

    // The plate hugs its line: about half an em a character, so a short hint is a small plate.
    private void FitHint()
    {
        if (Hint == null || HintPlate?.GetComponent<RectTransform>() is not { } plate) return;
        var width = Math.Clamp(Hint.Value.Length * Hint.FontSize * 0.56f + 48, 240, 1200);
        plate.SizeDelta = plate.SizeDelta with { X = width };
        if (Hint.SceneObject.GetComponent<RectTransform>() is { } text) text.SizeDelta = text.SizeDelta with { X = width - 20 };
    }

    private static void Lamp(Text? lamp, bool lit, Rgba color)
    {
        if (lamp != null) lamp.Color = lit ? color : Off;
    }

    /// <summary>Builds the readout (bottom right) and the hint (bottom centre) on a canvas or a widget of one.</summary>
    public static DrivingReadout Build(Engine engine, SceneObject canvasParent)
    {
        var root = new SceneObject(engine, "DrivingReadout", canvasParent);
        root.AddComponent<RectTransform>(r => r.Stretch());
        root.AddComponent<PointerReveal>(p => p.WhileHidden = true);
        var readout = root.AddComponent<DrivingReadout>();
        var dark = new Rgba(0.06f, 0.08f, 0.13f, 0.78f);

        var plate = UiKit.Plate(root, "Plate", UiKit.BottomRight, new Vector2(-30, -30), new Vector2(300, 128), dark, 24).SceneObject;
        plate.GetComponent<Image>()!.RaycastTarget = false;
        readout.Plate = plate;
        readout.SpeedText = Label(plate, "Speed", "0", 64, UiKit.TopLeft, new Vector2(16, 6), new Vector2(130, 70), TextAlign.Right);
        Label(plate, "Unit", "km/h", 24, UiKit.TopLeft, new Vector2(152, 40), new Vector2(70, 30), TextAlign.Left);
        readout.GearText = Label(plate, "Gear", "OFF", 34, UiKit.TopRight, new Vector2(-14, 12), new Vector2(76, 44), TextAlign.Center, UiKit.AccentColor);
        readout.LeftLamp = Label(plate, "LeftLamp", "\u2190", 34, UiKit.BottomLeft, new Vector2(22, -6), new Vector2(50, 40), TextAlign.Center, Off);
        readout.LowBeam = Label(plate, "LowBeam", "LOW", 24, UiKit.Bottom, new Vector2(-38, -10), new Vector2(66, 32), TextAlign.Center, Off);
        readout.HighBeam = Label(plate, "HighBeam", "HIGH", 24, UiKit.Bottom, new Vector2(38, -10), new Vector2(70, 32), TextAlign.Center, Off);
        readout.RightLamp = Label(plate, "RightLamp", "\u2192", 34, UiKit.BottomRight, new Vector2(-22, -6), new Vector2(50, 40), TextAlign.Center, Off);

        var hintPlate = UiKit.Plate(root, "HintPlate", UiKit.Bottom, new Vector2(0, -30), new Vector2(640, 50), dark, 20).SceneObject;
        hintPlate.GetComponent<Image>()!.RaycastTarget = false;
        readout.Hint = Label(hintPlate, "Hint", "", 27, UiKit.Center, Vector2.Zero, new Vector2(620, 46), TextAlign.Center);
        readout.HintPlate = hintPlate;
        return readout;
    }

    private static Text Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlign align, Rgba? color = null) =>
        UiKit.Label(parent, name, text, size, anchor, position, box, color ?? Rgba.White, align, bold: true, wrap: false);
}
