/*
 * Checks how keys, pad buttons and sticks become actions and menu presses. The binding tests work
 * on InputBindings directly or save through one GameEngine and read back through a second on the
 * same data directory, and the stick test feeds InputState frame by frame. The menu tests call
 * Scene for a headless host with two canvases, tap keys or pad buttons, and compare the names Menu
 * has recorded in Calls. That list grows through a test, so later assertions repeat the earlier
 * presses.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Ui;

/// <summary>The player's keys and pad buttons: choosing, swapping, keeping them; shortcuts and pad menus.</summary>
public class BindingsAndPadTests
{
    [Fact]
    public void A_taken_key_or_button_is_swapped_and_reserved_keys_are_refused()
    {
        var b = new InputBindings();

        // Horn takes W from Gas, so Gas is handed Horn's old key H and the out value names Gas.
        // Neither action ends up without a key.
        Assert.True(b.SetKey(InputAction.Horn, Key.W, out var swapped));
        Assert.Equal(InputAction.Gas, swapped);
        Assert.Equal((Key.W, Key.H), (b.KeyOf(InputAction.Horn), b.KeyOf(InputAction.Gas)));

        // Pad buttons swap the same way: Camera gives up North, which goes to Pause.
        Assert.True(b.SetPad(InputAction.Camera, GamepadButton.Start, out swapped));
        Assert.Equal(InputAction.Pause, swapped);
        Assert.Equal(GamepadButton.North, b.PadOf(InputAction.Pause));

        foreach (var reserved in new[] { Key.Enter, Key.Escape, Key.Up, Key.Tab, Key.F11, Key.None })
        {
            // A refusal must leave the earlier choice in place, so Horn still holds the W it won
            // above.
            Assert.False(b.SetKey(InputAction.Horn, reserved, out _));
            Assert.Equal(Key.W, b.KeyOf(InputAction.Horn));
        }

        // Skipping the intro happens when nothing drives: it may share Space with the handbrake.
        Assert.True(b.SetKey(InputAction.SkipIntro, Key.Space, out swapped));
        Assert.Null(swapped);
        Assert.Equal(Key.Space, b.KeyOf(InputAction.Handbrake));

        b.ResetDefaults();
        Assert.All(InputBindings.Actions, a => Assert.Equal((a.DefaultKey, a.DefaultPad), (b.KeyOf(a.Action), b.PadOf(a.Action))));
    }

    [Fact]
    public void Defaults_give_no_two_actions_one_key_or_button()
    {
        var b = new InputBindings();
        // SkipIntro is left out because it is allowed to share a key with a driving action.
        var driving = InputBindings.Actions.Where(a => a.Action != InputAction.SkipIntro).ToList();
        Assert.Equal(driving.Count, driving.Select(a => b.KeyOf(a.Action)).Distinct().Count());
        // Distinct counts nulls as one value, so two driving actions without a default pad button
        // would fail here too.
        Assert.Equal(driving.Count, driving.Select(a => b.PadOf(a.Action)).Distinct().Count());
        Assert.All(driving, a => Assert.False(InputBindings.IsReserved(a.DefaultKey)));
    }

    [Fact]
    public void Choices_survive_a_restart_and_a_hand_edited_file_is_mended()
    {
        using var dir = new TempDir();
        // This engine is disposed before the next one opens the same directory, so the choices
        // read below must have come through storage.
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = dir.Path, EchoLogToConsole = false }))
        {
            engine.Bindings.SetKey(InputAction.Gas, Key.T, out _);
            engine.Bindings.SetPad(InputAction.Door, null, out _);
            engine.Bindings.Save(engine.Prefs);
        }
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = dir.Path, EchoLogToConsole = false }))
        {
            Assert.Equal(Key.T, engine.Bindings.KeyOf(InputAction.Gas));
            // A button deliberately cleared has to come back as null, not as the action's default.
            Assert.Null(engine.Bindings.PadOf(InputAction.Door));
            Assert.Equal(Key.S, engine.Bindings.KeyOf(InputAction.Brake));

            // Unknown numbers, a reserved key and two actions on one key.
            engine.Prefs.SetInt(InputBindings.KeyPref(InputAction.Horn), 9999);
            // Keys are stored as the enum value plus one, so this entry means Enter and the next
            // one means T.
            engine.Prefs.SetInt(InputBindings.KeyPref(InputAction.Camera), (int)Key.Enter + 1);
            engine.Prefs.SetInt(InputBindings.KeyPref(InputAction.Brake), (int)Key.T + 1);
            engine.Prefs.SetInt(InputBindings.PadPref(InputAction.Music), 777);
            engine.Bindings.Load(engine.Prefs);

            // Each bad entry is mended alone: Horn and Camera end on their defaults. Brake's claim
            // to T loses to Gas, which keeps its saved choice, and Brake ends on S.
            Assert.Equal(Key.H, engine.Bindings.KeyOf(InputAction.Horn));
            Assert.Equal(Key.C, engine.Bindings.KeyOf(InputAction.Camera));
            Assert.Equal(Key.T, engine.Bindings.KeyOf(InputAction.Gas));
            Assert.Equal(Key.S, engine.Bindings.KeyOf(InputAction.Brake));
            Assert.Equal(GamepadButton.RightStickRight, engine.Bindings.PadOf(InputAction.Music));
        }
    }

    /// <summary>
    /// Pressing takes a farther push than holding does. From rest 0.7 presses and 0.5 does not, yet
    /// 0.5 keeps a stick that is already down pressed, and 0.3 releases it. A stick trembling
    /// around one threshold would otherwise press again and again.
    /// </summary>
    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(0.5f, false)]
    public void The_right_stick_pushed_far_is_a_button_that_does_not_flicker(float push, bool pressed)
    {
        var s = new InputState();
        s.SetAxis(GamepadAxis.RightY, push);
        Assert.Equal(pressed, s.WasPressed(GamepadButton.RightStickDown));

        // A new frame ends the WasPressed edge, so the stick easing back to 0.5 may still be down
        // but must not count as a second press.
        s.BeginFrame();
        s.SetAxis(GamepadAxis.RightY, 0.5f);
        Assert.Equal(pressed, s.IsDown(GamepadButton.RightStickDown));
        Assert.False(s.WasPressed(GamepadButton.RightStickDown));
        s.BeginFrame();
        s.SetAxis(GamepadAxis.RightY, 0.3f);
        Assert.False(s.IsDown(GamepadButton.RightStickDown));
    }

    /// <summary>
    /// Records which button operations ran, and in what order. The method names matter, because Add
    /// binds buttons to them by name.
    /// </summary>
    private sealed class Menu : Behaviour
    {
        public readonly List<string> Calls = new();
        public void One() => Calls.Add("One");
        public void Two() => Calls.Add("Two");
        public void Back() => Calls.Add("Back");
        public void Hud() => Calls.Add("Hud");
        public void HudBack() => Calls.Add("HudBack");
    }

    /// <summary>
    /// The op string serves as both the object's name and the name of the Menu method to call, so
    /// it must match one of them; callers pass nameof for that reason.
    /// </summary>
    private static Button Add(HeadlessHost host, SceneObject canvas, Menu menu, string op, float y)
    {
        var o = host.Obj(op, canvas);
        o.AddComponent<RectTransform>().Anchor(new(0.5f, 0), new(0, y), new(300, 80));
        o.AddComponent<Image>();
        return o.AddComponent<Button>().Bind(menu, op);
    }

    /// <summary>A menu canvas (walked with keys and the pad) over a driving canvas (not walked).</summary>
    private static (HeadlessHost Host, Menu Menu, Button One, Button Hud) Scene()
    {
        var host = Kit.Host();
        Menu menu = null!;
        Button one = null!, hud = null!;
        host.LoadScene("Pad", _ =>
        {
            menu = host.Obj("Menu").AddComponent<Menu>();
            var driving = host.Obj("Hud");
            // With navigation off, the focus keys and pad skip this canvas, while its shortcut and
            // its cancel button can still be reached.
            driving.AddComponent<Canvas>(c => c.KeyboardNavigation = false);
            hud = Add(host, driving, menu, nameof(Menu.Hud), 600);
            hud.Shortcut = InputAction.Goal;
            Add(host, driving, menu, nameof(Menu.HudBack), 700).IsCancel = true;
            var panel = host.Obj("Panel");
            panel.AddComponent<Canvas>(c =>
            {
                c.KeyboardNavigation = true;
                // The higher order puts the panel above the driving canvas, which decides who gets
                // a shortcut that both canvases hold.
                c.SortOrder = 1;
            });
            one = Add(host, panel, menu, nameof(Menu.One), 100);
            Add(host, panel, menu, nameof(Menu.Two), 200);
            Add(host, panel, menu, nameof(Menu.Back), 300).IsCancel = true;
        });
        // One frame runs with the finished scene before a test sends input. The caller owns the
        // returned host and has to dispose it.
        host.Step();
        return (host, menu, one, hud);
    }

    [Fact]
    public void The_pad_walks_a_menu_A_chooses_and_B_goes_back()
    {
        var (host, menu, _, _) = Scene();
        using var _h = host;

        // The first Down lands on One, the second on Two, and Up returns to One, which South then
        // presses.
        host.TapPad(GamepadButton.DpadDown);
        host.TapPad(GamepadButton.DpadDown);
        host.TapPad(GamepadButton.DpadUp);
        host.TapPad(GamepadButton.South);
        // The left stick walks too.
        host.SetPadAxis(GamepadAxis.LeftY, 1f);
        // One step with the stick pushed moves from One to Two; the stick is then centred for a
        // step so the push stays a single move.
        host.Step();
        host.SetPadAxis(GamepadAxis.LeftY, 0f);
        host.Step();
        host.TapPad(GamepadButton.South);
        host.TapPad(GamepadButton.East);

        Assert.Equal(["One", "Two", "Back"], menu.Calls);
    }

    [Fact]
    public void Enter_and_A_press_the_panels_main_button_without_focus_and_B_leaves_the_driving_canvas_alone()
    {
        var (host, menu, one, _) = Scene();
        using var _h = host;
        // Nothing is selected and no default button is set, so neither Enter nor South has a
        // target.
        host.TapKey(Key.Enter);
        host.TapPad(GamepadButton.South);
        Assert.Empty(menu.Calls);

        host.Engine.Ui.DefaultButton = one;
        host.TapKey(Key.Enter);
        host.TapPad(GamepadButton.South);
        Assert.Equal(["One", "One"], menu.Calls);

        // With the panel gone, B is the handbrake again: the driving canvas's way back is Escape's alone.
        host.FindPath("Panel").SetActive(false);
        host.Step();
        // East finds no cancel button once the panel is inactive, although HudBack is marked
        // IsCancel; Escape does reach it.
        host.TapPad(GamepadButton.East);
        Assert.Equal(["One", "One"], menu.Calls);
        host.TapKey(Key.Escape);
        Assert.Equal(["One", "One", "HudBack"], menu.Calls);
    }

    [Fact]
    public void A_shortcut_presses_its_button_once_by_key_or_pad_and_follows_a_new_binding()
    {
        var (host, menu, _, hud) = Scene();
        using var _h = host;

        // G and Back are the Goal action's default key and button, and each must add exactly one
        // call.
        host.TapKey(Key.G);
        host.TapPad(GamepadButton.Back);
        Assert.Equal(["Hud", "Hud"], menu.Calls);

        host.Engine.Bindings.SetKey(InputAction.Goal, Key.J, out _);
        // The old key has to go dead at once: G adds nothing and J adds the third Hud.
        host.TapKey(Key.G);
        host.TapKey(Key.J);
        Assert.Equal(["Hud", "Hud", "Hud"], menu.Calls);

        // Two live buttons of one action: only the topmost takes the press.
        var second = host.Obj("Second", host.FindPath("Panel"));
        second.AddComponent<RectTransform>().Anchor(new(0.5f, 0), new(0, 500), new(300, 80));
        second.AddComponent<Image>();
        second.AddComponent<Button>(b => b.Shortcut = InputAction.Goal).Bind(menu, nameof(Menu.Two));
        host.Step();
        host.TapKey(Key.J);
        Assert.Equal(["Hud", "Hud", "Hud", "Two"], menu.Calls);

        // A button that is not interactable and one that is inactive both drop out, so J finds no
        // taker and the count stays at four.
        hud.Interactable = false;
        second.SetActive(false);
        host.TapKey(Key.J);
        Assert.Equal(4, menu.Calls.Count);
    }
}
