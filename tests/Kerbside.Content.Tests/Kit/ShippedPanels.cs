using System.Numerics;
using Kerbside.Content.Scenes;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Content.Tests.Kit;

/// <summary>
/// The panels of the real menu and level scenes, each shown on its own: a canvas as the scene starts, and every
/// hidden object under it that holds something to press (a panel, a dialog, a page, a button shown in turn).
/// Widget rectangles are worked out for any canvas size, so no process-wide UI scale is touched.
/// </summary>
public static class ShippedPanels
{
    public sealed record Panel(string Path, SceneObject Root, Canvas Canvas);

    public sealed record Widget(Component Component, UiRect Rect)
    {
        public string Path => Component.SceneObject.Path;
        public bool Navigable => Component is Button { Navigable: true };
    }

    /// <summary>The canvas size at a UI scale in a 16:9 window (1280x720 and 1920x1080 alike).</summary>
    public static Vector2 CanvasAt(float scale) => new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) / scale;

    /// <summary>The menu scene, started as the game starts it.</summary>
    public static HeadlessHost Menu()
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.Load(MainMenuScene.Name);
        if (!host.RunUntil(() => host.Scene.Name == MainMenuScene.Name && MainMenu.Of(host.Scene) != null, 600)) throw new InvalidOperationException("The menu did not start.");
        host.Step();
        return host;
    }

    /// <summary>Free drive, its bus running.</summary>
    public static HeadlessHost FreeDrive()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(FreeDriveScene.Definition(host.Engine));
        host.Engine.Scenes.Load(FreeDriveScene.Name);
        if (!host.RunUntil(() => host.Scene.Name == FreeDriveScene.Name && host.Engine.Ui.Canvases.Count > 0, 600)) throw new InvalidOperationException("Free drive did not start.");
        host.Step(5);
        return host;
    }

    /// <summary>The level scene at its first level.</summary>
    public static HeadlessHost Level() => LevelRun.StartLevel(0, 0);

    public static List<Panel> Of(HeadlessHost host)
    {
        var panels = new List<Panel>();
        foreach (var canvas in host.Engine.Ui.Canvases)
        {
            panels.Add(new Panel(canvas.SceneObject.Path, canvas.SceneObject, canvas));
            canvas.SceneObject.Walk(o =>
            {
                if (o != canvas.SceneObject && !o.ActiveSelf && HoldsInteractable(o)) panels.Add(new Panel(o.Path, o, canvas));
            });
        }
        return panels;
    }

    /// <summary>The interactable widgets on show with the panel open (and what holds it), at a canvas size.</summary>
    public static List<Widget> Interactables(Panel panel, Vector2 canvasSize)
    {
        var found = new List<Widget>();
        Visit(panel, canvasSize, (o, rect) =>
        {
            foreach (var c in o.Components)
                if (IsInteractable(c)) found.Add(new Widget(c, rect));
        });
        return found;
    }

    /// <summary>Every object on show with the panel open (and what holds it), with its rectangle at a canvas size.</summary>
    public static void Visit(Panel panel, Vector2 canvasSize, Action<SceneObject, UiRect> visit)
    {
        var opened = new List<SceneObject>();
        for (var o = panel.Root; o != null; o = o.Parent)
            if (!o.ActiveSelf) opened.Add(o);
        for (var i = opened.Count - 1; i >= 0; i--) opened[i].SetActive(true);
        try
        {
            Walk(panel.Root, RectOf(panel.Root, canvasSize), visit);
        }
        finally
        {
            foreach (var o in opened) o.SetActive(false);
        }
    }

    private static bool IsInteractable(Component c) => c.Enabled && c switch
    {
        Button b => b.Interactable,
        HoldButton h => h.Interactable,
        Slider s => s.Interactable,
        _ => false,
    };

    private static bool HoldsInteractable(SceneObject o)
    {
        var any = false;
        o.Walk(x => any |= x.Components.Any(IsInteractable));
        return any;
    }

    // As the widget system lays them out: each object in its parent's rectangle, the canvas filling the window.
    public static UiRect RectOf(SceneObject o, Vector2 canvasSize)
    {
        if (o.GetComponent<Canvas>() is { } canvas) return canvas.RootRect(canvasSize);
        if (o.Parent == null) return new UiRect(0, 0, canvasSize.X, canvasSize.Y);
        var parent = RectOf(o.Parent, canvasSize);
        return o.GetComponent<RectTransform>()?.Resolve(parent) ?? parent;
    }

    private static void Walk(SceneObject o, UiRect rect, Action<SceneObject, UiRect> visit)
    {
        visit(o, rect);
        foreach (var child in o.Children)
            if (child.ActiveSelf) Walk(child, child.GetComponent<RectTransform>()?.Resolve(rect) ?? rect, visit);
    }
}
