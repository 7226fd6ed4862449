/*
 * Dresses the driving overlay with the game's pictures, adds a column of buttons on the left, and
 * stores on GamePlay the objects and pictures that belong to its controls. BuildControls builds
 * the overlay, dresses the pedals and steer buttons, then calls Cockpit, which ends with
 * DressDashboardRow. That order matters: Cockpit hides the row's view and hazard keys first, and
 * the row is then laid out from the keys still active. DressOverlay needs no GamePlay, so free
 * driving uses it alone.
 */
using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Animation;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Rendering;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

using static Kerbside.Content.Scenes.GamePlayScene;
using static Kerbside.Content.Scenes.GamePlayWidgets;
namespace Kerbside.Content.Scenes;

// The driving overlay dressed as the game's cockpit.
internal static partial class GamePlayCockpit
{
    /// <summary>The vehicle package's driving overlay with the game's cockpit on it; hidden until the engine runs.</summary>
    internal static void BuildControls(SceneObject hud, GamePlay game)
    {
        var driving = DrivingControls.Build(hud.Engine, hud);
        var controls = driving.SceneObject;
        game.Controls = controls;
        // The overlay may lack a pedal; the game then holds null for it, and DressOverlay passes
        // over it.
        game.GasButton = driving.Gas?.SceneObject;
        game.BrakeButton = driving.Brake?.SceneObject;
        DressOverlay(driving);
        Cockpit(controls, driving, game);
    }

    /// <summary>Icons on the package's pedals and steer buttons; the package keeps tinting their plates when pressed.</summary>
    internal static void DressOverlay(DrivingControls driving)
    {
        // The caption only decides whether the label shows: null hides it, and any other value
        // keeps the label's own text, enlarged and moved to the bottom edge.
        void Dress(HoldButton? control, Picture icon, float iconSize, float iconY, string? caption)
        {
            if (control == null) return;
            var o = control.SceneObject;
            var label = o.FindChild("Label");
            if (caption == null) label?.SetActive(false);
            else if (label?.GetComponent<Text>() is { } t)
            {
                t.FontSize = 30;
                var rect = label.GetComponent<RectTransform>()!;
                rect.Anchor(UiKit.Bottom, new Vector2(0, -14), new Vector2(rect.SizeDelta.X, 40));
            }
            var image = UiKit.Picture(o, "Icon", icon, UiKit.Center, new Vector2(0, iconY), new Vector2(iconSize));
            // The icon lies over the button, so it must let the pointer through or it would take
            // the press itself.
            image.RaycastTarget = false;
        }

        Dress(driving.Gas, Icons.Pedal, 120, -30, "GAS");
        Dress(driving.Brake, Icons.Brake, 110, -20, "BRAKE");
        Dress(driving.SteerLeft, Icons.ArrowLeft, 130, 0, null);
        Dress(driving.SteerRight, Icons.ArrowRight, 130, 0, null);
    }

    /// <summary>
    /// The game's own cockpit: the dashboard toggle slides the package's dashboard row, the column on the left
    /// edge holds door, dashboard, mirror, view and hazard. The view and hazard keys of the row move into the
    /// column (their keyboard keys with them), because the game adds its own step to each.
    /// </summary>
    internal static void Cockpit(SceneObject controls, DrivingControls driving, GamePlay game)
    {
        var size = new Vector2(200, 84);
        // Rows are 94 apart and buttons 84 high, which leaves a gap of 10; row 4 starts at 170 + 4
        // * 94 = 546. The operation is a method of game.Cockpit, and a null one leaves the button
        // without a target.
        Button Column(string name, string label, int row, string? operation, Picture face) =>
            FaceButton(controls, name, label, UiKit.TopLeft, new Vector2(30, 170 + row * 94), size, face,
                operation == null ? null : game.Cockpit, operation, 28);

        var door = Column("DorBTn", "DOOR", 0, nameof(CockpitButtons.DoorBTn), Face("DoorFace", size, Faces.Blue, Icons.Door));
        door.Shortcut = InputAction.Door;
        var doorOpen = new AnimationClip("DoorBtnOpen");
        // Keys are a time, then red, green and blue. The label goes from white to amber in 0.3
        // seconds, and the closing clip starts from that amber, so the colour does not jump
        // between the two.
        doorOpen.Track("Label", TrackProperty.Color).Key(0, 1, 1, 1).Key(0.3f, 1, 0.8f, 0.2f);
        var doorClose = new AnimationClip("BtnDoorClose");
        doorClose.Track("Label", TrackProperty.Color).Key(0, 1, 0.8f, 0.2f).Key(0.3f, 1, 1, 1);
        door.SceneObject.AddComponent<ClipPlayer>(p => p.Clips.AddRange([doorOpen, doorClose]));
        game.DoorButton = door.SceneObject;

        game.ArrowUp = Face("ArrowUp", size, Faces.Blue, Icons.ArrowUp);
        game.ArrowDown = Face("ArrowDown", size, Faces.Blue, Icons.ArrowDown);
        // The down arrow is the first face because the row starts in its raised place.
        var dash = Column("DashbordBtn", "DASH", 1, nameof(CockpitButtons.DashBoardOnBTn), game.ArrowDown);
        dash.Shortcut = InputAction.Dashboard;
        game.DashboardImage = dash.SceneObject.GetComponent<Image>()!;
        Column("MirrorBtn", "MIRROR", 2, nameof(CockpitButtons.Mirror), Face("MirrorFace", size, Faces.Blue, Icons.Mirror)).Shortcut = InputAction.Mirror;
        // The companion reads the camera mode first, then the overlay changes it.
        var view = Column("CameraBtn", "VIEW", 3, nameof(CockpitButtons.CameraChanger), Face("CameraFace", size, Faces.Blue, Icons.Camera));
        view.OnClick(() => driving.PressDashboard(DashboardButtonKind.CameraChange));
        game.HazardBlue = Face("HazradBlue", size, Faces.Blue, Icons.Hazard);
        game.HazardOrange = Face("HazradOrange", size, Faces.Orange, Icons.Hazard);
        var hazard = Column("HazardBtn", "HAZARD", 4, nameof(CockpitButtons.Parking), game.HazardBlue);
        // Column has already bound the game's own Parking step, so the overlay's hazard press is
        // added after it, in the same order as for the view button.
        hazard.OnClick(() => driving.PressDashboard(DashboardButtonKind.Hazard));
        game.HazardImage = hazard.SceneObject.GetComponent<Image>()!;

        // The column buttons take over the entries of the two row keys, so a lookup by kind now
        // finds them. The old key is hidden if the overlay has one, and its icon entry is dropped
        // so that nothing refers to the hidden key's icon.
        foreach (var (kind, moved) in new[] { (DashboardButtonKind.CameraChange, view), (DashboardButtonKind.Hazard, hazard) })
        {
            if (driving.DashboardButtons.TryGetValue(kind, out var old)) old.SceneObject.SetActive(false);
            driving.DashboardIcons.Remove(kind);
            driving.DashboardButtons[kind] = moved;
        }

        DressDashboardRow(driving, game);
    }

    /// <summary>The package's dashboard row: icons on its keys, and the headlight key shows the game's pictures.</summary>
    private static void DressDashboardRow(DrivingControls driving, GamePlay game)
    {
        const float key = 96, gap = 10;
        var keySize = new Vector2(key, key);
        // The same headlight picture in three icon colours, kept on the game; the key starts with
        // the white one.
        game.White = Face("White", keySize, Faces.Slate, Icons.Lights, Faces.IconPlace.Top, Rgba.White);
        game.Orange = Face("Orange", keySize, Faces.Slate, Icons.Lights, Faces.IconPlace.Top, new Rgba(1f, 0.66f, 0.15f));
        game.Blue = Face("Blue", keySize, Faces.Slate, Icons.Lights, Faces.IconPlace.Top, new Rgba(0.4f, 0.7f, 1f));
        var row = driving.DashboardRoot!;
        var icons = new Dictionary<DashboardButtonKind, Picture>
        {
            [DashboardButtonKind.Engine] = Icons.Engine,
            [DashboardButtonKind.Headlights] = Icons.Lights,
            [DashboardButtonKind.LeftIndicator] = Icons.ArrowLeft,
            [DashboardButtonKind.RightIndicator] = Icons.ArrowRight,
            [DashboardButtonKind.Horn] = Icons.Horn,
        };
        // Hidden keys are left out, so the others close up without holes. The moved view and
        // hazard keys must be hidden by now: they are no longer in DashboardButtons, and the
        // search for their kind below would throw.
        var shown = row.Children.Where(c => c.ActiveSelf).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var o = shown[i];
            // Each key starts 106 after the one before, so the third is at 212.
            o.GetComponent<RectTransform>()!.Anchor(UiKit.Left, new Vector2(i * (key + gap), 0), keySize);
            var label = o.FindChild("Label");
            if (label?.GetComponent<Text>() is { } t)
            {
                t.FontSize = 18;
                t.Value = t.Value switch { "ENG" => "ENGINE", "LIGHT" => "LIGHTS", "<<" => "LEFT", ">>" => "RIGHT", var v => v };
                label.GetComponent<RectTransform>()!.Anchor(UiKit.Bottom, new Vector2(0, -8), new Vector2(key - 6, 24));
            }
            // Finds the kind by the key's object; First throws if an active child of the row is
            // not a registered button.
            var kind = driving.DashboardButtons.First(p => p.Value.SceneObject == o).Key;
            if (kind == DashboardButtonKind.Headlights)
            {
                // Here the picture replaces the whole plate instead of lying on it as an icon.
                // White leaves its colours untinted, and the corner radius goes because the face
                // brings its own shape.
                var img = o.GetComponent<Image>()!;
                img.Picture = game.White;
                img.Color = Rgba.White;
                img.CornerRadius = 0;
                game.HeadlightImage = img;
            }
            else if (icons.TryGetValue(kind, out var icon))
            {
                var io = UiKit.Picture(o, "Icon", icon, UiKit.Top, new Vector2(0, 10), new Vector2(52, 52));
                io.RaycastTarget = false;
            }
        }
        var rowRect = row.GetComponent<RectTransform>()!;
        // The last key has no gap after it: five keys give 5 * 106 - 10 = 520.
        rowRect.Anchor(UiKit.Bottom, new Vector2(0, -160), new Vector2(shown.Count * (key + gap) - gap, key));

        var down = new AnimationClip("DashboardDown");
        // Y grows downwards, so -160 is above the parent's bottom edge and 140 below it. The row
        // is 96 high, so at 140 its top is 44 under the edge and none of it shows. The up clip
        // runs the same way back, and its end is the position set above.
        down.Track("", TrackProperty.AnchoredPosition).Key(0, 0, -160).Key(0.35f, 0, 140);
        var up = new AnimationClip("DashBoardUp");
        up.Track("", TrackProperty.AnchoredPosition).Key(0, 0, 140).Key(0.35f, 0, -160);
        row.AddComponent<ClipPlayer>(p => p.Clips.AddRange([down, up]));
        game.DashboardBtn = row;
    }
}
