using Kerbside.Platform.Input;

namespace Kerbside.Platform.Ui;

// Keys and pad in the menus: walking the buttons, choosing, going back, and the buttons' shortcut keys.
public sealed partial class UiSystem
{
    private readonly HashSet<Input.InputAction> _fired = new();

    // The topmost live button of an action takes its press; one press, one click, whatever else carries the action.
    private void Shortcuts(InputState input)
    {
        _fired.Clear();
        var bindings = _bindings;
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            if (_hits[i].Widget is not Button { Shortcut: { } action } b || !b.Interactable || _fired.Contains(action)) continue;
            if (!bindings.WasPressed(input, action)) continue;
            _fired.Add(action);
            b.Click();
        }
    }

    /// <summary>Whether a button took the action's press this frame (so others leave it alone).</summary>
    public bool ShortcutTaken(Input.InputAction action) => _fired.Contains(action);

    private void Navigate(InputState input)
    {
        var nav = _nav;
        nav.Clear();
        _navRects.Clear();
        for (var i = 0; i < _hits.Count; i++)
            if (_hits[i].Widget is Button { Navigable: true } b && b.Interactable && _hits[i].Canvas.KeyboardNavigation && !_unreachable[i])
            {
                nav.Add(b);
                _navRects.Add(_hits[i].Rect);
            }
        if (Selected != null && !nav.Contains(Selected))
        {
            Selected.IsSelected = false;
            Selected = null;
        }
        if (DefaultButton != null && !(DefaultButton.IsLive && DefaultButton.Interactable)) DefaultButton = null;
        if (input.PointerPressed) UsingKeys = false;
        // The pad's B goes back only in the menus (a full-screen ad's close is one): while driving it is the handbrake.
        var padBack = input.WasPressed(GamepadButton.East) && nav.Count > 0;
        if (input.WasPressed(Key.Escape) || padBack)
        {
            for (var i = _hits.Count - 1; i >= 0; i--)
                if (_hits[i].Widget is Button { IsCancel: true } cancel && cancel.Interactable && (!padBack || _hits[i].Canvas.KeyboardNavigation))
                {
                    if (padBack) input.Consume(GamepadButton.East);
                    input.Consume(Key.Escape);
                    UsingKeys = true;
                    cancel.Click();
                    return;
                }
        }
        if (nav.Count == 0) return;
        var arrow = ArrowPressed(input);
        var bumper = input.WasPressed(GamepadButton.LeftBumper) || input.WasPressed(GamepadButton.RightBumper);
        if ((arrow != null || bumper) && !PressArrowButton(input, arrow) && arrow is { } direction) MoveFocus(direction);
        var back = input.WasPressed(Key.Tab) && (input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift));
        var step = 0;
        if (back) step = -1;
        else if (input.WasPressed(Key.Tab)) step = 1;
        if (step != 0)
        {
            UsingKeys = true;
            var i = Selected == null ? (step > 0 ? 0 : nav.Count - 1) : (nav.IndexOf(Selected) + step + nav.Count) % nav.Count;
            Select(nav[i]);
        }
        var padChoose = input.WasPressed(GamepadButton.South);
        if (!input.WasPressed(Key.Enter) && !padChoose) return;
        var chosen = Selected ?? (DefaultButton is { } d && nav.Contains(d) ? d : null);
        if (chosen == null) return;
        // The press is the menu's: the same key or button does not also act on the game this frame.
        if (padChoose) input.Consume(GamepadButton.South);
        input.Consume(Key.Enter);
        UsingKeys = true;
        chosen.Click();
    }

    public void Select(Button? b)
    {
        // The focus stays inside a modal widget (a full-screen ad) while it is up.
        if (b != null && Modal is { } modal && !IsUnder(b.SceneObject, modal)) return;
        if (Selected != null) Selected.IsSelected = false;
        Selected = b;
        if (b != null) b.IsSelected = true;
    }
}
