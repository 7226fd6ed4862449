using System.Diagnostics;
using Kerbside.Platform.Input;
using Raylib_cs;

namespace Kerbside.Desktop;

// Input: focus, the window keys, the devices or a replayed tape, and scripted clicks from the command line.
public sealed partial class DesktopHost
{
    protected override void ReadInput(InputState input)
    {
        var inputStart = Stopwatch.GetTimestamp();
        _sceneBeforeTick = Engine.Scenes.ActiveScene;
        ReadDevices(input);
        _bench?.Steer(Engine, inputStart);
    }

    private void ReadDevices(InputState input)
    {
        var frame = Engine.Clock.FrameCount + 1;
        var focused = Raylib.IsWindowFocused();
        if (Tape != null) focused = Tape.Focus(frame, focused);
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused) input.ReleaseAll();
            Engine.App.SetWindowFocus(focused);
        }
        // The app is in the background only while its window is minimised or hidden, not whenever it loses focus.
        Engine.App.SetForeground(!Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden());
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _saveF12Shot = true;
            _dropShotsUntil = _frame + 120;
        }

        if (Tape is { ReplacesDevices: true })
        {
            Tape.Input(frame, input);
            return;
        }
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _devices!.Read(input, w, h);
        // The window keys are read from what the devices gave, so a tap shorter than a frame toggles too.
        var alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        if (input.WasPressed(Key.F11) || (alt && input.WasPressed(Key.Enter))) Engine.Display.Fullscreen = !Engine.Display.Fullscreen;
        if (alt)
        {
            // Alt+Enter is the window's: the menus do not choose with it.
            input.Consume(Key.Enter);
            input.SetKey(Key.Enter, false);
        }

        foreach (var click in _options.Clicks)
        {
            if (_frame == click.Frame) input.SetPointer(click.Position, true);
            else if (_frame == click.Frame + 1) input.SetPointer(click.Position, false);
        }
        foreach (var show in _options.Show)
        {
            if (_frame != show.Frame) continue;
            var target = Engine.Scenes.ActiveScene.Find(show.Path) ?? Engine.Scenes.KeptScene.Find(show.Path);
            if (target != null) target.SetActive(true);
            else Engine.Log.Line($"No object at '{show.Path}'.");
        }
        Tape?.Input(frame, input);
    }
}
