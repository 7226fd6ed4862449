using System.Numerics;
using Kerbside.Content.City;
using Kerbside.Content.Guide;
using Kerbside.Content.Pictures;
using Kerbside.Content.Routes;
using Kerbside.Platform.App;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

using static Kerbside.Content.Scenes.GamePlayScene;
using static Kerbside.Content.Scenes.GamePlayWidgets;
namespace Kerbside.Content.Scenes;

// The way to the goal: the minimap with the pointer and distance over it, and the full map on M or a click.
internal static class GamePlayMaps
{
    public const float MinimapSize = 230;

    internal static RouteGuide BuildMaps(SceneObject hud, SceneObject panels, CityMap map)
    {
        var sheet = CityMapSheet.Build(map);
        // Under the fuel readout, right of where the right mirror view comes up.
        const float plateHeight = 66;
        var root = UiKit.Node(hud, "Minimap", UiKit.TopRight, new Vector2(-30, 228), new Vector2(MinimapSize, MinimapSize + plateHeight + 6));

        // The goal's name and distance, with an arrow turned towards it.
        var plate = Plate(root, "GoalPlate", UiKit.Top, Vector2.Zero, new Vector2(MinimapSize, plateHeight));
        var pointer = UiKit.Node(plate, "Pointer", UiKit.Left, new Vector2(5, 0), new Vector2(58, 58)).AddComponent<DirectionPointer>();
        var name = UiKit.Label(plate, "GoalName", "", 22, UiKit.TopLeft, new Vector2(68, 4), new Vector2(MinimapSize - 74, 28), align: TextAlign.Left, bold: true, wrap: false);
        var distance = UiKit.Label(plate, "Distance", "", 26, UiKit.BottomLeft, new Vector2(68, -4), new Vector2(MinimapSize - 74, 30), UiKit.AccentColor, TextAlign.Left, bold: true, wrap: false);

        // A click on the minimap opens the full map, as M does.
        var frameSize = new Vector2(MinimapSize);
        var frame = UiKit.Node(root, "MinimapFrame", UiKit.Bottom, Vector2.Zero, frameSize);
        var open = frame.AddComponent<Button>();
        open.Shortcut = InputAction.Map;
        // The map draws its own rim: a backing disc would be drawn over again by the map, at a cost in fill.
        var mini = UiKit.Fill(frame, "MinimapView", 7).AddComponent<MapView>(v =>
        {
            v.Sheet = sheet;
            v.MetresAcross = RouteGuide.MiniMetres;
            v.Round = true;
            v.BorderWidth = 7;
        });
        // The button's own caption names its key, top right; this says what it opens.
        var badge = Plate(frame, "MapBadge", UiKit.BottomRight, new Vector2(4, 4), new Vector2(64, 34));
        UiKit.Label(badge, "Caption", "MAP", 19, UiKit.Center, Vector2.Zero, new Vector2(62, 30), UiKit.AccentColor, bold: true, wrap: false);

        // The full map, over a dimmed and paused game.
        var full = UiKit.Dimmer(panels, "FullMap", 0.7f);
        // The map fills the window's height with its CLOSE beside it: at a large UI scale they shrink together.
        full.GetComponent<RectTransform>()!.MinLayoutSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var side = 980f;
        var box = UiKit.Panel(full, "FullMapBox", new Vector2(side + 40, side + 60), anchor: UiKit.Center, position: Vector2.Zero);
        var fullView = UiKit.Node(box, "FullMapView", UiKit.Center, new Vector2(0, 10), new Vector2(side)).AddComponent<MapView>(v =>
        {
            v.Sheet = sheet;
            v.MetresAcross = MathF.Max(sheet.Size.X, sheet.Size.Y) + Grid.CellSize;
            v.Center = sheet.Size / 2;
            v.ShowNames = true;
        });
        var closeSize = new Vector2(260, 96);
        var close = FaceButton(full, "CloseMap", "CLOSE", UiKit.Right, new Vector2(-(1920 - side) / 4 + closeSize.X / 2, 0), closeSize,
            Face("CloseMapFace", closeSize, Faces.Blue, Icons.Check), fontSize: 36);
        close.IsCancel = true;
        close.Shortcut = InputAction.Map;
        UiKit.Label(full, "MapHint", "Esc closes it too", 28, UiKit.Right, new Vector2(-(1920 - side) / 4 + 160, 90), new Vector2(320, 40), wrap: false);
        full.SetActive(false);

        // On an object of its own: it hides and shows the minimap, so it cannot live on it.
        var guide = new SceneObject(hud.Engine, "RouteGuide", hud).AddComponent<RouteGuide>(g =>
        {
            g.Mini = mini;
            g.Full = fullView;
            g.MiniRoot = root;
            g.FullMap = full;
            g.GoalPlate = plate;
            g.GoalName = name;
            g.Distance = distance;
            g.Pointer = pointer;
            g.Routes = new StreetRoute(map);
        });
        open.Bind(guide, nameof(RouteGuide.ToggleMap));
        close.Bind(guide, nameof(RouteGuide.CloseMap));
        return guide;
    }
}
