using Kerbside.Platform.Prefs;

namespace Kerbside.Platform.Input;

/// <summary>What the player can do with a key or a pad button. Saved bindings are keyed by these names.</summary>
public enum InputAction
{
    Gas, Brake, SteerLeft, SteerRight, Handbrake,
    Engine, Headlights, LeftIndicator, RightIndicator, Hazard, Horn, Camera,
    Door, Mirror, Dashboard, Music, Pause, Goal, SkipIntro, Settings, Map,
}

/// <summary>One action's place in the Controls list: its label, its defaults and the keys that always do it too.</summary>
public sealed record ActionInfo(InputAction Action, string Label, Key DefaultKey, GamepadButton? DefaultPad, Key[] FixedKeys);

/// <summary>
/// The key and the pad button of each action, chosen by the player and kept in the preferences. Choosing a key or
/// button that another action has swaps the two, so no two actions ever share one. The keys that walk the menus
/// (arrows, Enter, Escape, Tab) and the window's own keys cannot be chosen.
/// </summary>
public sealed class InputBindings
{
    public static readonly IReadOnlyList<ActionInfo> Actions =
    [
        new(InputAction.Gas, "Gas", Key.W, GamepadButton.South, [Key.Up]),
        new(InputAction.Brake, "Brake / reverse", Key.S, GamepadButton.West, [Key.Down]),
        new(InputAction.SteerLeft, "Steer left", Key.A, GamepadButton.DpadLeft, [Key.Left]),
        new(InputAction.SteerRight, "Steer right", Key.D, GamepadButton.DpadRight, [Key.Right]),
        new(InputAction.Handbrake, "Handbrake", Key.Space, GamepadButton.East, []),
        new(InputAction.Engine, "Engine", Key.E, GamepadButton.RightStick, []),
        new(InputAction.Headlights, "Headlights", Key.L, GamepadButton.DpadUp, []),
        new(InputAction.LeftIndicator, "Left indicator", Key.Z, GamepadButton.LeftBumper, []),
        new(InputAction.RightIndicator, "Right indicator", Key.X, GamepadButton.RightBumper, []),
        new(InputAction.Hazard, "Hazard lights", Key.K, GamepadButton.DpadDown, []),
        new(InputAction.Horn, "Horn", Key.H, GamepadButton.LeftStick, []),
        new(InputAction.Camera, "Camera", Key.C, GamepadButton.North, []),
        new(InputAction.Door, "Door", Key.F, GamepadButton.RightStickDown, []),
        new(InputAction.Mirror, "Mirrors", Key.V, GamepadButton.RightStickLeft, []),
        new(InputAction.Dashboard, "Dashboard", Key.B, GamepadButton.RightStickUp, []),
        new(InputAction.Music, "Music", Key.N, GamepadButton.RightStickRight, []),
        new(InputAction.Pause, "Pause", Key.P, GamepadButton.Start, [Key.Escape]),
        new(InputAction.Goal, "Show the goal", Key.G, GamepadButton.Back, []),
        new(InputAction.SkipIntro, "Skip the intro", Key.Space, GamepadButton.South, []),
        // The pad has no button left for the settings: they are a choice away in the pause panel's reach.
        new(InputAction.Settings, "Settings", Key.O, null, []),
        // The left stick only steers across: pulled back it opens the full map.
        new(InputAction.Map, "Full map", Key.M, GamepadButton.LeftStickDown, []),
    ];

    // Skipping the intro happens only while the intro runs, when nothing drives: it may share with driving keys.
    private static readonly InputAction[] OwnTime = [InputAction.SkipIntro];

    private readonly Key[] _keys = new Key[Actions.Count];
    private readonly GamepadButton?[] _pads = new GamepadButton?[Actions.Count];

    public InputBindings()
    {
        ResetDefaults();
        Axes.Changed += () => Changed?.Invoke();
    }

    /// <summary>The analog axes that steer, accelerate and brake, with their shaping.</summary>
    public AxisBindings Axes { get; } = new();

    /// <summary>Raised after any change, so what shows or uses a binding can follow at once.</summary>
    public event Action? Changed;

    public static ActionInfo Info(InputAction action) => Actions[(int)action];

    public Key KeyOf(InputAction action) => _keys[(int)action];

    public GamepadButton? PadOf(InputAction action) => _pads[(int)action];

    /// <summary>Keys that walk the menus or belong to the window; they cannot be given to an action.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Up or Key.Down or Key.Left or Key.Right or Key.Enter or Key.Escape or Key.Tab
            or Key.F11 or Key.F12 or Key.LeftAlt or Key.RightAlt or Key.KpDecimal;

    public void ResetDefaults()
    {
        foreach (var a in Actions)
        {
            _keys[(int)a.Action] = a.DefaultKey;
            _pads[(int)a.Action] = a.DefaultPad;
        }
        Changed?.Invoke();
    }

    /// <summary>Gives the action a key; the action that had it takes this one's old key. False for a reserved key.</summary>
    public bool SetKey(InputAction action, Key key, out InputAction? swappedWith)
    {
        swappedWith = null;
        if (IsReserved(key)) return false;
        var old = _keys[(int)action];
        if (old == key) return true;
        foreach (var other in Actions)
        {
            if (other.Action == action || _keys[(int)other.Action] != key || !Clash(action, other.Action)) continue;
            _keys[(int)other.Action] = old;
            swappedWith = other.Action;
        }
        _keys[(int)action] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Gives the action a pad button (null: none); the action that had it takes this one's old button.</summary>
    public bool SetPad(InputAction action, GamepadButton? button, out InputAction? swappedWith)
    {
        swappedWith = null;
        var old = _pads[(int)action];
        if (old == button) return true;
        if (button != null)
        {
            foreach (var other in Actions)
            {
                if (other.Action == action || _pads[(int)other.Action] != button || !Clash(action, other.Action)) continue;
                _pads[(int)other.Action] = old;
                swappedWith = other.Action;
            }
        }
        _pads[(int)action] = button;
        Changed?.Invoke();
        return true;
    }

    private static bool Clash(InputAction a, InputAction b) => !OwnTime.Contains(a) && !OwnTime.Contains(b);

    /// <summary>The keys that do the action: the chosen one and the fixed ones.</summary>
    public Key[] KeysOf(InputAction action)
    {
        var info = Info(action);
        var key = _keys[(int)action];
        return key == Key.None ? [.. info.FixedKeys] : [key, .. info.FixedKeys];
    }

    public GamepadButton[] PadsOf(InputAction action) => _pads[(int)action] is { } b ? [b] : [];

    public bool WasPressed(InputState input, InputAction action)
    {
        var key = _keys[(int)action];
        if (key != Key.None && input.WasPressed(key)) return true;
        foreach (var k in Info(action).FixedKeys)
            if (input.WasPressed(k)) return true;
        return _pads[(int)action] is { } b && input.WasPressed(b);
    }

    public bool IsDown(InputState input, InputAction action)
    {
        var key = _keys[(int)action];
        if (key != Key.None && input.IsDown(key)) return true;
        foreach (var k in Info(action).FixedKeys)
            if (input.IsDown(k)) return true;
        return _pads[(int)action] is { } b && input.IsDown(b);
    }

    // Stored as the enums' numbers plus one, so a missing key (read as 0) means "the default".
    private const string KeyPrefix = "Key.";
    private const string PadPrefix = "Pad.";
    private const int NoPad = -1;

    public static string KeyPref(InputAction action) => KeyPrefix + action;

    public static string PadPref(InputAction action) => PadPrefix + action;

    /// <summary>Reads the saved choices; unknown numbers or reserved keys fall back to the defaults.</summary>
    public void Load(PreferencesStore prefs)
    {
        foreach (var a in Actions)
        {
            var k = prefs.GetInt(KeyPref(a.Action)) - 1;
            _keys[(int)a.Action] = k > 0 && Enum.IsDefined((Key)k) && !IsReserved((Key)k) ? (Key)k : a.DefaultKey;
            var p = prefs.GetInt(PadPref(a.Action));
            _pads[(int)a.Action] = p == NoPad ? null
                : p > 0 && Enum.IsDefined((GamepadButton)(p - 1)) ? (GamepadButton)(p - 1) : a.DefaultPad;
        }
        // A hand-edited file may give two actions one key: the later one goes back to its default, or to none.
        RepairClashes();
        Axes.Load(prefs);
        Changed?.Invoke();
    }

    public void Save(PreferencesStore prefs)
    {
        foreach (var a in Actions)
        {
            prefs.SetInt(KeyPref(a.Action), (int)_keys[(int)a.Action] + 1);
            prefs.SetInt(PadPref(a.Action), _pads[(int)a.Action] is { } b ? (int)b + 1 : NoPad);
        }
        Axes.Save(prefs);
    }

    private void RepairClashes()
    {
        for (var i = 0; i < Actions.Count; i++)
            for (var j = 0; j < i; j++)
            {
                if (!Clash(Actions[i].Action, Actions[j].Action)) continue;
                if (_keys[i] != Key.None && _keys[i] == _keys[j]) _keys[i] = KeyFree(Actions[i].DefaultKey, i) ? Actions[i].DefaultKey : Key.None;
                if (_pads[i] != null && _pads[i] == _pads[j]) _pads[i] = PadFree(Actions[i].DefaultPad, i) ? Actions[i].DefaultPad : null;
            }
    }

    private bool KeyFree(Key key, int except)
    {
        for (var i = 0; i < Actions.Count; i++)
            if (i != except && _keys[i] == key && Clash(Actions[i].Action, Actions[except].Action)) return false;
        return true;
    }

    private bool PadFree(GamepadButton? pad, int except)
    {
        for (var i = 0; i < Actions.Count; i++)
            if (i != except && _pads[i] == pad && Clash(Actions[i].Action, Actions[except].Action)) return false;
        return true;
    }

    /// <summary>
    /// What the player's keyboard layout prints on the key at a position, where the platform knows it (an AZERTY
    /// keyboard has Z where <see cref="Key.W"/> sits); null, or no answer, falls back to <see cref="KeyName"/>.
    /// </summary>
    public Func<Key, string?>? LayoutLabel { get; set; }

    /// <summary>A key's label for the player: the layout's, else its name.</summary>
    public string Label(Key key) => LayoutLabel?.Invoke(key) is { Length: > 0 } label ? label : KeyName(key);

    /// <summary>A key's name as printed on a button caption: "E", "Space", "3".</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + (int)(key - Key.Kp0),
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Grave => "`",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Insert => "Ins",
        Key.Delete => "Del",
        Key.KpAdd => "Num +",
        Key.KpSubtract => "Num -",
        Key.KpMultiply => "Num *",
        Key.KpDivide => "Num /",
        Key.KpDecimal => "Num .",
        _ => key.ToString(),
    };

    /// <summary>A pad button's name as printed on a caption, in the common A/B/X/Y layout.</summary>
    public static string PadName(GamepadButton? button) => button switch
    {
        null => "-",
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.RightStickUp => "R stick up",
        GamepadButton.RightStickDown => "R stick down",
        GamepadButton.RightStickLeft => "R stick left",
        GamepadButton.RightStickRight => "R stick right",
        GamepadButton.LeftStickUp => "L stick up",
        GamepadButton.LeftStickDown => "L stick down",
        GamepadButton.LeftStickLeft => "L stick left",
        GamepadButton.LeftStickRight => "L stick right",
        _ => button.ToString()!,
    };

    /// <summary>The short caption for a button face: key and pad button, "E | R3".</summary>
    public string Caption(InputAction action)
    {
        var key = Label(_keys[(int)action]);
        var pad = _pads[(int)action] is { } b ? ShortPadName(b) : null;
        return pad == null ? key : $"{key} | {pad}";
    }

    private static string ShortPadName(GamepadButton b) => b switch
    {
        GamepadButton.DpadUp => "D\u2191",
        GamepadButton.DpadDown => "D\u2193",
        GamepadButton.DpadLeft => "D\u2190",
        GamepadButton.DpadRight => "D\u2192",
        GamepadButton.RightStickUp => "RS\u2191",
        GamepadButton.RightStickDown => "RS\u2193",
        GamepadButton.RightStickLeft => "RS\u2190",
        GamepadButton.RightStickRight => "RS\u2192",
        GamepadButton.LeftStickUp => "LS\u2191",
        GamepadButton.LeftStickDown => "LS\u2193",
        GamepadButton.LeftStickLeft => "LS\u2190",
        GamepadButton.LeftStickRight => "LS\u2192",
        _ => PadName(b),
    };
}
