using System.Numerics;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

// Finding the live canvases and their widgets in draw order, and the widget under the pointer.
public sealed partial class UiSystem
{
    /// <summary>The live canvases in draw order, up to date (for the renderer).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshCanvases();
            return _canvases;
        }
    }

    /// <summary>Live widgets in draw order (later ones on top), with their rectangles.</summary>
    public IReadOnlyList<(Component Widget, UiRect Rect, Canvas Canvas)> Widgets
    {
        get
        {
            CollectWidgets();
            return _hits;
        }
    }

    private void CollectWidgets()
    {
        _hits.Clear();
        _unreachable.Clear();
        RefreshCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var children = c.SceneObject.ChildList;
            var root = c.RootRect(CanvasSize);
            for (var k = 0; k < children.Count; k++) Collect(children[k], c, root, false);
        }
    }

    private void RefreshCanvases()
    {
        // The canvases are found again only when one went live or stopped, or objects moved: a walk of the whole
        // city each frame would cost more than all the widgets.
        if (_canvasesVersion != _versions.Canvas || _canvasesOrder != _versions.Hierarchy)
        {
            _canvasesVersion = _versions.Canvas;
            _canvasesOrder = _versions.Hierarchy;
            _roots.Clear();
            _sceneCanvases.Clear();
            _scenes.CollectRoots(_roots);
            for (var i = 0; i < _roots.Count; i++) FindCanvases(_roots[i]);
        }
        _canvases.Clear();
        _canvases.AddRange(_sceneCanvases);
        // Stable, so canvases of one sort order keep scene order; sort orders may change at any time.
        if (_canvases.Count > 1) InsertionSort(_canvases);
    }

    private static void InsertionSort(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && BySortOrder(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void FindCanvases(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled)
        {
            _sceneCanvases.Add(canvas);
            return;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) FindCanvases(children[i]);
    }

    private void Collect(SceneObject o, Canvas canvas, UiRect parent, bool unreachable)
    {
        if (!o.ActiveInHierarchy) return;
        var parts = Parts.Of(o);
        var rect = parts.Rect?.Resolve(parent) ?? parent;
        if (parts.Reveal is { Enabled: true } reveal && !reveal.Reachable(this)) unreachable = true;
        var widgets = parts.Widgets;
        for (var i = 0; i < widgets.Length; i++)
            if (widgets[i].Enabled)
            {
                _hits.Add((widgets[i], rect, canvas));
                _unreachable.Add(unreachable);
            }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], canvas, rect, unreachable);
    }

    /// <summary>
    /// An object's rectangle and widgets, found once: the whole interface is walked every frame, and asking each
    /// object's components again each time cost more than the rest of the walk.
    /// </summary>
    private sealed class Parts
    {
        private int _components = -1;
        public RectTransform? Rect;
        public PointerReveal? Reveal;
        public Component[] Widgets = [];

        public static Parts Of(SceneObject o)
        {
            var parts = o.UiParts as Parts;
            if (parts == null) o.UiParts = parts = new Parts();
            var comps = o.Components;
            if (parts._components == comps.Count) return parts;
            parts._components = comps.Count;
            parts.Rect = o.GetComponent<RectTransform>();
            parts.Reveal = o.GetComponent<PointerReveal>();
            var widgets = new List<Component>();
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Button or HoldButton or Slider or Image) widgets.Add(comps[i]);
            parts.Widgets = widgets.ToArray();
            return parts;
        }
    }

    private Component? TopmostAt(Vector2 p)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var (w, rect, _) = _hits[i];
            if (_unreachable[i] || !rect.Contains(p)) continue;
            switch (w)
            {
                case Image img when !img.RaycastTarget:
                    continue;
                case Image img:
                    // An image on a button's object belongs to the button.
                    var owner = (Component?)img.SceneObject.GetComponent<Button>() ?? img.SceneObject.GetComponent<HoldButton>() ?? (Component?)img.SceneObject.GetComponent<Slider>();
                    if (owner != null && owner.Enabled) return owner;
                    return img;
                default:
                    return w;
            }
        }
        return null;
    }

    /// <summary>The canvas rectangle of a widget's object.</summary>
    public UiRect RectOf(SceneObject o) => o.GetComponent<RectTransform>()?.GetRect(CanvasSize) ?? new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
}
