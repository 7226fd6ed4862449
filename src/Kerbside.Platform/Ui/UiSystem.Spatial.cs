using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Ui;

/// <summary>A way the arrows, the d-pad and the left stick move the focus across the screen.</summary>
public enum NavDirection { Up, Down, Left, Right }

/// <summary>
/// On a button: while it is on show and not covered, the arrow (and the pad's way) of its direction presses it
/// instead of moving the focus; Left and Right also come from the pad's bumpers. A list browsed sideways uses it.
/// </summary>
public sealed class ArrowPress : Component
{
    public NavDirection Direction;
}

// Arrows, d-pad and left stick move the focus to the nearest button that way on screen; Tab keeps the ring.
public sealed partial class UiSystem
{
    private readonly List<UiRect> _navRects = new();
    private readonly List<Button> _open = new();
    private readonly List<UiRect> _openRects = new();

    private static readonly (NavDirection Direction, Key Key, GamepadButton Pad, GamepadButton Stick)[] Arrows =
    [
        (NavDirection.Up, Key.Up, GamepadButton.DpadUp, GamepadButton.LeftStickUp),
        (NavDirection.Down, Key.Down, GamepadButton.DpadDown, GamepadButton.LeftStickDown),
        (NavDirection.Left, Key.Left, GamepadButton.DpadLeft, GamepadButton.LeftStickLeft),
        (NavDirection.Right, Key.Right, GamepadButton.DpadRight, GamepadButton.LeftStickRight),
    ];

    private static NavDirection? ArrowPressed(InputState input)
    {
        foreach (var (direction, key, pad, stick) in Arrows)
            if (input.WasPressed(key) || input.WasPressed(pad) || input.WasPressed(stick)) return direction;
        return null;
    }

    private static bool BumperPressed(InputState input, NavDirection direction) => direction switch
    {
        NavDirection.Left => input.WasPressed(GamepadButton.LeftBumper),
        NavDirection.Right => input.WasPressed(GamepadButton.RightBumper),
        _ => false,
    };

    /// <summary>Presses the uncovered button that takes this arrow (or bumper) itself, if one is on show.</summary>
    private bool PressArrowButton(InputState input, NavDirection? arrow)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var (w, rect, canvas) = _hits[i];
            if (w is not Button { Interactable: true } b || !canvas.KeyboardNavigation) continue;
            if (b.SceneObject.GetComponent<ArrowPress>() is not { Enabled: true } press) continue;
            if (press.Direction != arrow && !BumperPressed(input, press.Direction)) continue;
            // A dialog over the list takes the arrows for itself.
            if (!Uncovered(b, rect)) continue;
            UsingKeys = true;
            b.Click();
            return true;
        }
        return false;
    }

    // A button under a dialog's dimmer is no place for the arrows to go.
    private bool Uncovered(Button b, UiRect rect)
    {
        var top = TopmostAt(rect.Center);
        return top == b || (top != null && IsUnder(top.SceneObject, b.SceneObject));
    }

    /// <summary>
    /// The index of the rectangle nearest to <paramref name="from"/> in a direction, or -1 when none lies that way.
    /// Only rectangles whose centre is past the current one's count. Those that share a row (or column) with it win
    /// over those that do not; among equals the gap along the way plus twice the gap across it decides.
    /// </summary>
    public static int Nearest(UiRect from, IReadOnlyList<UiRect> candidates, NavDirection direction)
    {
        var best = -1;
        var bestKey = (Beam: 1, Cost: float.MaxValue, Across: float.MaxValue);
        var c0 = from.Center;
        for (var i = 0; i < candidates.Count; i++)
        {
            var r = candidates[i];
            var c = r.Center;
            var (ahead, gap, crossGap, across) = direction switch
            {
                NavDirection.Right => (c.X - c0.X, r.X - (from.X + from.Width), Gap(from.Y, from.Height, r.Y, r.Height), MathF.Abs(c.Y - c0.Y)),
                NavDirection.Left => (c0.X - c.X, from.X - (r.X + r.Width), Gap(from.Y, from.Height, r.Y, r.Height), MathF.Abs(c.Y - c0.Y)),
                NavDirection.Down => (c.Y - c0.Y, r.Y - (from.Y + from.Height), Gap(from.X, from.Width, r.X, r.Width), MathF.Abs(c.X - c0.X)),
                _ => (c0.Y - c.Y, from.Y - (r.Y + r.Height), Gap(from.X, from.Width, r.X, r.Width), MathF.Abs(c.X - c0.X)),
            };
            if (ahead <= 0.5f) continue;
            var key = (Beam: crossGap > 0 ? 1 : 0, Cost: MathF.Max(0, gap) + 2 * crossGap, Across: across);
            if (best >= 0 && bestKey.CompareTo(key) <= 0) continue;
            best = i;
            bestKey = key;
        }
        return best;
    }

    // The gap between two ranges on one axis; 0 when they overlap.
    private static float Gap(float a, float aLength, float b, float bLength) => MathF.Max(0, MathF.Max(b - (a + aLength), a - (b + bLength)));

    /// <summary>
    /// Moves the focus one step by layout. With nothing focused yet it goes to the panel's main button, else to the
    /// first button on show (the last, going up or left).
    /// </summary>
    private void MoveFocus(NavDirection direction)
    {
        UsingKeys = true;
        _openRects.Clear();
        _open.Clear();
        for (var i = 0; i < _nav.Count; i++)
            if (Uncovered(_nav[i], _navRects[i]))
            {
                _open.Add(_nav[i]);
                _openRects.Add(_navRects[i]);
            }
        if (Selected == null)
        {
            var open = _open.Count > 0 ? _open : _nav;
            Select(DefaultButton is { } d && open.Contains(d) ? d : direction is NavDirection.Down or NavDirection.Right ? open[0] : open[^1]);
            return;
        }
        var next = Nearest(_navRects[_nav.IndexOf(Selected)], _openRects, direction);
        if (next >= 0) Select(_open[next]);
    }
}
