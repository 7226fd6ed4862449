using System.Numerics;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Vehicles;

/// <summary>Builds the whole driving overlay out of plain widgets; content may later put pictures on the exposed images.</summary>
public sealed partial class DrivingControls
{
    /// <summary>
    /// Array order is the left-to-right order on screen. Kind is the key under which the icon and
    /// button are stored, so a repeated Kind would overwrite the earlier entry while both buttons
    /// stayed visible. Operation is bound by name, and nameof makes a renamed method fail at
    /// compile time.
    /// </summary>
    private static readonly (DashboardButtonKind Kind, string Name, string Label, string Operation)[] DashboardLayout =
    [
        (DashboardButtonKind.Engine, "Engine", "ENG", nameof(EngineButton)),
        (DashboardButtonKind.Headlights, "Headlights", "LIGHT", nameof(HeadlightsButton)),
        (DashboardButtonKind.LeftIndicator, "LeftIndicator", "<<", nameof(LeftIndicatorButton)),
        (DashboardButtonKind.Hazard, "Hazard", "HAZ", nameof(HazardButton)),
        (DashboardButtonKind.RightIndicator, "RightIndicator", ">>", nameof(RightIndicatorButton)),
        (DashboardButtonKind.Horn, "Horn", "HORN", nameof(HornButton)),
        (DashboardButtonKind.CameraChange, "CameraChange", "CAM", nameof(CameraButton)),
    ];

    /// <summary>
    /// The canvas area, in canvas units, the driving HUD holds in: the pedals, steer buttons, dashboard row and
    /// speedometer share the bottom edge, and the mirror views sit between the button column and the minimap, with
    /// nothing to spare at the reference size. A canvas the UI scale makes smaller draws the HUD scaled down to fit.
    /// </summary>
    public static readonly Vector2 LayoutSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>
    /// The overlay "Controls" under a canvas (or a widget of one): pedals, handbrake, steer buttons, wheel, tilt
    /// gauge, dashboard and speedometer. It becomes the engine's driving controls.
    /// </summary>
    public static DrivingControls Build(Engine engine, SceneObject canvasParent, string name = "Controls")
    {
        var root = new SceneObject(engine, name, canvasParent);
        root.AddComponent<RectTransform>(r => r.Stretch());
        // The player sees the overlay while pointing; keys and pads drive it all the same.
        root.AddComponent<PointerReveal>();
        var dc = root.AddComponent<DrivingControls>();

        // Per-mode groups first, so their plates draw under the controls.
        dc.ButtonsGroup = UiKit.Fill(root, "ButtonsMode");
        UiKit.Plate(dc.ButtonsGroup, "Plate", UiKit.BottomLeft, new Vector2(25, -25), new Vector2(460, 230), new Rgba(0, 0, 0, 0.25f), 30);

        dc.WheelGroup = UiKit.Fill(root, "WheelMode");
        var wheelObj = UiKit.Node(dc.WheelGroup, "Wheel", UiKit.BottomLeft, new Vector2(40, -40), new Vector2(380, 380));
        dc.WheelImage = wheelObj.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.18f, 0.18f, 0.2f, 0.85f);
            i.CornerRadius = 190;
        });
        dc.Wheel = wheelObj.AddComponent<HoldButton>();
        UiKit.Plate(wheelObj, "Rim", UiKit.Center, Vector2.Zero, new Vector2(300, 300), new Rgba(0.32f, 0.32f, 0.36f, 0.9f), 150);
        UiKit.Plate(wheelObj, "Hub", UiKit.Center, Vector2.Zero, new Vector2(120, 120), new Rgba(0.12f, 0.12f, 0.14f, 0.95f), 60);
        dc.WheelMarker = UiKit.Plate(wheelObj, "Marker", UiKit.Center, new Vector2(0, -dc.WheelMarkerRadius), new Vector2(54, 54), new Rgba(1f, 0.76f, 0.12f), 27)
            .SceneObject.GetComponent<RectTransform>();

        dc.TiltGroup = UiKit.Fill(root, "TiltMode");
        var bar = UiKit.Plate(dc.TiltGroup, "TiltBar", UiKit.BottomLeft, new Vector2(40, -90), new Vector2(440, 36), new Rgba(0.1f, 0.1f, 0.12f, 0.7f), 18).SceneObject;
        dc.TiltMarker = UiKit.Plate(bar, "Marker", UiKit.Center, Vector2.Zero, new Vector2(30, 70), new Rgba(1f, 0.76f, 0.12f), 10).SceneObject.GetComponent<RectTransform>();
        Label(dc.TiltGroup, "TiltLabel", "TILT", UiKit.BottomLeft, new Vector2(40, -140), new Vector2(440, 50), 34);

        // Hold controls. The steer buttons stay live in every mode so their keys steer.
        (dc.SteerLeft, dc.SteerLeftImage) = Hold(root, "SteerLeft", "<", UiKit.BottomLeft, new Vector2(40, -40), new Vector2(200, 200), new Rgba(0.15f, 0.4f, 0.85f, 0.8f));
        dc.SteerLeft.Keys = [Key.A, Key.Left];
        dc.SteerLeft.PadButtons = [GamepadButton.DpadLeft];
        dc.SteerLeft.PadAxis = GamepadAxis.LeftX;
        dc.SteerLeft.PadAxisThreshold = -0.2f;
        (dc.SteerRight, dc.SteerRightImage) = Hold(root, "SteerRight", ">", UiKit.BottomLeft, new Vector2(270, -40), new Vector2(200, 200), new Rgba(0.15f, 0.4f, 0.85f, 0.8f));
        dc.SteerRight.Keys = [Key.D, Key.Right];
        dc.SteerRight.PadButtons = [GamepadButton.DpadRight];
        dc.SteerRight.PadAxis = GamepadAxis.LeftX;
        dc.SteerRight.PadAxisThreshold = 0.2f;

        (dc.Gas, dc.GasImage) = Hold(root, "Gas", "GAS", UiKit.BottomRight, new Vector2(-40, -40), new Vector2(150, 300), new Rgba(0.2f, 0.7f, 0.3f, 0.85f));
        dc.Gas.Keys = [Key.W, Key.Up];
        dc.Gas.PadButtons = [GamepadButton.South];
        dc.Gas.PadAxis = GamepadAxis.RightTrigger;
        dc.Gas.PadAxisThreshold = 0.05f;
        (dc.Brake, dc.BrakeImage) = Hold(root, "Brake", "BRAKE", UiKit.BottomRight, new Vector2(-220, -40), new Vector2(170, 200), new Rgba(0.8f, 0.22f, 0.2f, 0.85f));
        dc.Brake.Keys = [Key.S, Key.Down];
        dc.Brake.PadButtons = [GamepadButton.West];
        dc.Brake.PadAxis = GamepadAxis.LeftTrigger;
        dc.Brake.PadAxisThreshold = 0.05f;
        (dc.HandbrakeButton, dc.HandbrakeImage) = Hold(root, "Handbrake", "P", UiKit.BottomRight, new Vector2(-220, -270), new Vector2(170, 90), new Rgba(0.55f, 0.2f, 0.6f, 0.85f));
        dc.HandbrakeButton.Keys = [Key.Space];
        dc.HandbrakeButton.PadButtons = [GamepadButton.East];

        // Dashboard row above the bottom edge (the game keeps its own cockpit strip below it).
        const float key = 80, gap = 8;
        var dash = UiKit.Node(root, "Dashboard", UiKit.Bottom, new Vector2(0, -175), new Vector2(DashboardLayout.Length * (key + gap) - gap, key));
        dc.DashboardRoot = dash;
        for (var i = 0; i < DashboardLayout.Length; i++)
        {
            var (kind, bname, label, op) = DashboardLayout[i];
            var o = UiKit.Node(dash, bname, UiKit.Left, new Vector2(i * (key + gap), 0), new Vector2(key, key));
            dc.DashboardIcons[kind] = o.AddComponent<Image>(img =>
            {
                img.Color = new Rgba(0.35f, 0.35f, 0.4f);
                img.CornerRadius = 18;
            });
            var b = o.AddComponent<Button>();
            b.Bind(dc, op);
            dc.DashboardButtons[kind] = b;
            Label(o, "Label", label, UiKit.Center, Vector2.Zero, new Vector2(key - 4, key - 4), 24);
        }

        // Speedometer beside the pedals: a dial, an arc filled with the speed, a dotted needle and the figures.
        var dial = UiKit.Node(root, "Speedometer", UiKit.BottomRight, new Vector2(-450, -40), new Vector2(200, 200));
        dc.SpeedometerRoot = dial;
        dial.AddComponent<Image>(i =>
        {
            i.Color = new Rgba(0.07f, 0.09f, 0.14f, 0.85f);
            i.CornerRadius = 100;
            i.RaycastTarget = false;
        });
        // Scale marks every 20 km/h round the rim, and the needle's tip as dots along its outer half.
        for (var kmh = 0; kmh <= (int)dc.SpeedometerMaxKmh; kmh += 20)
            UiKit.Plate(dial, "Mark" + kmh, UiKit.Center, dc.NeedlePoint(kmh, 88), new Vector2(8, 8), new Rgba(0.85f, 0.85f, 0.9f), 4);
        dc.NeedleLength = 80;
        for (var i = 0; i < 6; i++)
            dc.NeedleDots.Add(UiKit.Plate(dial, "Needle" + i, UiKit.Center, Vector2.Zero, new Vector2(15 - i, 15 - i), new Rgba(1f, 0.3f, 0.2f), 8).SceneObject.GetComponent<RectTransform>()!);
        dc.SpeedText = Label(dial, "Speed", "0", UiKit.Center, new Vector2(0, 2), new Vector2(120, 56), 50);
        Label(dial, "Unit", "km/h", UiKit.Center, new Vector2(0, 42), new Vector2(120, 30), 22);
        dc.GearText = Label(dial, "Gear", "OFF", UiKit.Center, new Vector2(0, -42), new Vector2(120, 36), 26);

        dc.Readout = DrivingReadout.Build(engine, canvasParent);

        engine.Vehicles().Controls = dc;
        dc.ApplyMode();
        return dc;
    }

    // The overlay's captions: white, bold, on one line.
    private static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize) =>
        UiKit.Label(parent, name, text, fontSize, anchor, position, size, Rgba.White, bold: true, wrap: false);

    /// <summary>
    /// Returns the button for input and the image so its picture can be changed. No keys or pad
    /// inputs are set here; the caller assigns them.
    /// </summary>
    private static (HoldButton, Image) Hold(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Rgba color)
    {
        var o = UiKit.Node(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 24;
        });
        var h = o.AddComponent<HoldButton>();
        Label(o, "Label", label, UiKit.Center, Vector2.Zero, size, 44);
        return (h, img);
    }
}
