/*
 * Drives a real window from outside, through a second connection to the X server, and checks that
 * input which starts and ends between two host steps still takes effect. A test opens the test
 * scene, moves the pointer, sends the tap without stepping the host, then runs a few frames and
 * reads the driver's ping count or the full screen flag. It needs a running X server with the
 * XTest extension. The shared collection keeps these tests from running at the same time as others
 * that open windows in it.
 */
using System.Runtime.InteropServices;
using Kerbside.Content.Scenes;
using Kerbside.Platform.Hosting;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// Taps shorter than a frame, sent to the X server between two frames of a real window in this process: the press
/// and the release both arrive in one event poll, so only a host that keeps the press can count it.
/// </summary>
[Collection("Window")]
public sealed class TapTests
{
    /// <summary>
    /// The engine is started before the window opens, and five frames run before the driver is
    /// looked up in the active scene. The caller owns the returned host and has to close and
    /// dispose it.
    /// </summary>
    private static (DesktopHost Host, TestSceneDriver Driver) OpenTestScene()
    {
        var dir = ProgramRunner.TempDir();
        var options = new LaunchOptions { Scene = TestScene.Name, Size = (960, 540), DataDir = dir };
        var host = new DesktopHost(new EngineOptions { DataDirectory = dir, EchoLogToConsole = false, RandomSeed = 1 }, options, dir);
        Assert.True(Program.Start(host.Engine, options));
        Assert.True(host.Open(), "the window did not open");
        for (var i = 0; i < 5; i++) host.Step();
        var driver = host.Engine.Scenes.ActiveScene.Find("Canvas")?.GetComponent<TestSceneDriver>() ?? throw new InvalidOperationException("no test scene driver");
        return (host, driver);
    }

    /// <summary>
    /// Sent events wait in the X queue until the host steps and polls them, so results may be read
    /// only after this.
    /// </summary>
    private static void Settle(DesktopHost host, int frames = 4)
    {
        for (var i = 0; i < frames; i++) host.Step();
    }

    [WindowFact]
    public void A_key_tap_between_two_frames_counts_as_one_press()
    {
        var (host, driver) = OpenTestScene();
        using var _ = host;
        using var fake = FakeInput.Open();
        try
        {
            // XTest takes screen coordinates, so the window's position is added; 480 is half of
            // its 960 width.
            var pos = Raylib.GetWindowPosition();
            fake.MovePointer((int)pos.X + 480, (int)pos.Y + 100);
            Settle(host);

            // Tab selects the first button, Enter clicks it: each key goes down and up before the next frame.
            fake.Tap("Tab");
            // The selection made by Tab has to be in place before Return arrives, hence frames
            // between the two.
            Settle(host);
            fake.Tap("Return");
            Settle(host);

            // Zero would mean a lost tap, two a tap counted twice.
            Assert.Equal(1, driver.Pings);
        }
        finally
        {
            host.Close();
        }
    }

    [WindowFact]
    public void A_tap_of_f11_between_two_frames_switches_full_screen_like_any_other_key()
    {
        var (host, _) = OpenTestScene();
        using var __ = host;
        using var fake = FakeInput.Open();
        try
        {
            var pos = Raylib.GetWindowPosition();
            fake.MovePointer((int)pos.X + 480, (int)pos.Y + 100);
            Settle(host);
            // Compared with the state before, so the test holds whichever mode the window starts
            // in. A press handled twice would switch back and fail too.
            var before = host.Engine.Display.Fullscreen;

            fake.Tap("F11");
            Settle(host);
            Assert.NotEqual(before, host.Engine.Display.Fullscreen);
        }
        finally
        {
            host.Close();
        }
    }

    [WindowFact]
    public void A_click_shorter_than_a_frame_presses_the_button_once()
    {
        var (host, driver) = OpenTestScene();
        using var _ = host;
        using var fake = FakeInput.Open();
        try
        {
            var pos = Raylib.GetWindowPosition();
            // The button's centre in canvas units, where y grows upwards and the offset is taken
            // from the top left corner. With an offset of -40 and a height of 20 it lies 50 below
            // the top edge. The result is turned into window pixels, and the window's position is
            // added afterwards.
            var at = DesktopHost.CanvasToWindow(
                new System.Numerics.Vector2(TestScene.ButtonOffset.X + TestScene.ButtonSize.X / 2,
                    Kerbside.Platform.Ui.Canvas.SizeFor(960, 540).Y + TestScene.ButtonOffset.Y - TestScene.ButtonSize.Y / 2), 960, 540);
            fake.MovePointer((int)(pos.X + at.X), (int)(pos.Y + at.Y));
            // Lets the host see the pointer over the button before the press comes.
            Settle(host);

            fake.Click();
            Settle(host);

            Assert.Equal(1, driver.Pings);
        }
        finally
        {
            host.Close();
        }
    }

    /// <summary>The X test extension: input events as if from a real keyboard and mouse.</summary>
    private sealed class FakeInput : IDisposable
    {
        /// <summary>
        /// The X connection owned by this object; 0 once it is disposed.
        /// </summary>
        private nint _display;

        private FakeInput(nint display) => _display = display;

        public static FakeInput Open()
        {
            // A null name makes Xlib use the DISPLAY environment variable; it returns 0 when it
            // cannot connect.
            var d = XOpenDisplay(null);
            Assert.True(d != 0, "cannot open the X display");
            return new FakeInput(d);
        }

        public void MovePointer(int x, int y)
        {
            // Screen -1 means the one the pointer is on.
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            // Xlib buffers requests. XSync sends them and waits until the server has handled them,
            // so the events are out before the host's next step; 0 keeps any queued events.
            XSync(_display, 0);
        }

        public void Tap(string keysym)
        {
            // Takes X's own key names, such as "Return", and finds the keycode in the server's
            // present keyboard map.
            var code = XKeysymToKeycode(_display, XStringToKeysym(keysym));
            XTestFakeKeyEvent(_display, code, 1, 0);
            XTestFakeKeyEvent(_display, code, 0, 0);
            XSync(_display, 0);
        }

        public void Click()
        {
            // Button 1 is the left one; the next argument is 1 for press and 0 for release.
            XTestFakeButtonEvent(_display, 1, 1, 0);
            XTestFakeButtonEvent(_display, 1, 0, 0);
            XSync(_display, 0);
        }

        public void Dispose()
        {
            if (_display != 0) XCloseDisplay(_display);
            _display = 0;
        }

        /// <summary>
        /// Declared by hand to match the C headers: KeySym and Time are unsigned long there, hence
        /// nuint, and the Display pointer is nint.
        /// </summary>
        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
        [DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string name);
        [DllImport("libX11.so.6")] private static extern uint XKeysymToKeycode(nint display, nuint keysym);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    }
}
