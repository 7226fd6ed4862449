/*
 * Checks when on-screen controls appear, fade and accept the pointer under the Auto, Always and
 * Never modes. Fixture builds one scene with a horn button and a pedal in a revealed group, plus a
 * readout that shows while they are hidden, and waits out the settling time before a test begins.
 * Tests then move the pointer, tap keys or let time run, and read UiSystem's shown flag and alpha
 * or the effect on the controls. The flag changes at once while the alpha follows over
 * FadeSeconds, so the two are checked at different moments. The last tests cover how display
 * settings are stored.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Ui;

/// <summary>Widgets shown for the pointer: up while it is the last input, gone for the keys, working either way.</summary>
public class PointerRevealTests
{
    private sealed class Panel : Behaviour
    {
        public int Honks;
        public void Honk() => Honks++;
    }

    // A 1920x1080 window: canvas units are pixels. A button with a key in the middle, a pedal held by W at the left,
    // both under one revealed group, and a readout shown while they are hidden.
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = Kit.Host();
        public Panel Panel = null!;
        public Button Horn = null!;
        public HoldButton Pedal = null!;
        public SceneObject Readout = null!;

        public Fixture(OnScreenControls mode, bool navigable = false)
        {
            Host.Engine.Display.OnScreenControls = mode;
            Host.LoadScene("Drive", _ =>
            {
                Panel = Host.Obj("Game").AddComponent<Panel>();
                var canvas = Host.Obj("Canvas");
                canvas.AddComponent<Canvas>(c => c.KeyboardNavigation = navigable);
                var group = Host.Obj("Controls", canvas);
                group.AddComponent<RectTransform>().Stretch();
                group.AddComponent<PointerReveal>();
                var horn = Host.Obj("Horn", group);
                // Centred on (960, 540), which is where the tests click to honk.
                horn.AddComponent<RectTransform>().Anchor(UiKit.Center, Vector2.Zero, new Vector2(200, 100));
                horn.AddComponent<Image>();
                Horn = horn.AddComponent<Button>().Bind(Panel, nameof(Panel.Honk));
                Horn.Shortcut = InputAction.Horn;
                var pedal = Host.Obj("Pedal", group);
                // Covers x from 100 to 300 around the middle height, so a pointer at (200, 540)
                // rests on the pedal.
                pedal.AddComponent<RectTransform>().Anchor(UiKit.Left, new Vector2(100, 0), new Vector2(200, 200));
                pedal.AddComponent<Image>();
                Pedal = pedal.AddComponent<HoldButton>(h => h.Keys = [Key.W]);
                Readout = Host.Obj("Readout", canvas);
                Readout.AddComponent<RectTransform>().Anchor(UiKit.BottomRight, Vector2.Zero, new Vector2(300, 100));
                Readout.AddComponent<Image>();
                // Reversed visibility: this one fades in as the controls fade out.
                Readout.AddComponent<PointerReveal>(p => p.WhileHidden = true);
            });
            // The window's first moments move the pointer by themselves: they are waited out.
            Host.RunSeconds(UiSystem.SettleSeconds);
        }

        public UiSystem Ui => Host.Engine.Ui;

        /// <summary>
        /// A height of 900 keeps the pointer clear of the horn, pedal and readout, so the movement
        /// alone is what reveals the controls.
        /// </summary>
        public void MoveMouse(float x = 900) => Host.Pointer(new Vector2(x, 900), false);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AutoShowsForThePointerAndFadesAfterItsLastUseOrAtAKey()
    {
        using var f = new Fixture(OnScreenControls.Auto);
        Assert.False(f.Ui.PointerControlsShown);
        Assert.Equal(0f, f.Ui.PointerControlsAlpha);

        f.MoveMouse();
        f.Host.Step();
        Assert.True(f.Ui.PointerControlsShown);
        // The extra 0.05 seconds carries the run past the end of the fade, so the alpha has
        // reached exactly 1.
        f.Host.RunSeconds(UiSystem.FadeSeconds + 0.05);
        Assert.Equal(1f, f.Ui.PointerControlsAlpha);
        // The readout's alpha complements that of the controls, so the two add up to 1.
        Assert.Equal(1f, f.Readout.GetComponent<PointerReveal>()!.Alpha(f.Ui) + f.Ui.PointerControlsAlpha, 3);

        // A resting pointer keeps them only for a while.
        f.Host.RunSeconds(UiSystem.PointerLingerSeconds);
        // The flag drops as soon as the linger time is over; the alpha needs another fade to reach
        // 0.
        Assert.False(f.Ui.PointerControlsShown);
        f.Host.RunSeconds(UiSystem.FadeSeconds + 0.05);
        Assert.Equal(0f, f.Ui.PointerControlsAlpha);

        // Back with the pointer, gone at once at the first key.
        f.MoveMouse(950);
        f.Host.Step();
        Assert.True(f.Ui.PointerControlsShown);
        // The key hides the controls and still honks, because the horn's shortcut does not depend
        // on its being visible.
        f.Host.TapKey(Key.H);
        Assert.False(f.Ui.PointerControlsShown);
        Assert.Equal(1, f.Panel.Honks);
    }

    [Fact]
    public void ThePointerMovedByTheWindowOpeningShowsNothing()
    {
        // Uses a bare host because Fixture would already have waited out the settling time, and
        // these moves have to fall inside it.
        using var host = Kit.Host();
        host.Pointer(new Vector2(0, 0), false);
        host.Step();
        host.Pointer(new Vector2(640, 360), false);
        host.Step();
        Assert.False(host.Engine.Ui.PointerControlsShown);
    }

    [Fact]
    public void APointerHeldOnAControlKeepsItUpWhileKeysAreUsedBesideIt()
    {
        using var f = new Fixture(OnScreenControls.Auto);
        // The press lands on the pedal and is never released. That hold outweighs both the later
        // key and a wait longer than the linger time.
        f.Host.Pointer(new Vector2(200, 540), true);
        f.Host.Step();
        Assert.True(f.Pedal.PressedByPointer);
        f.Host.TapKey(Key.H);
        f.Host.RunSeconds(UiSystem.PointerLingerSeconds + 1);
        Assert.True(f.Ui.PointerControlsShown);
        Assert.True(f.Pedal.IsPressed);
    }

    [Theory]
    [InlineData(OnScreenControls.Auto)]
    [InlineData(OnScreenControls.Always)]
    [InlineData(OnScreenControls.Never)]
    public void KeysWorkTheControlsInEveryMode(OnScreenControls mode)
    {
        using var f = new Fixture(mode);
        f.Host.TapKey(Key.H);
        Assert.Equal(1, f.Panel.Honks);
        f.Host.SetKey(Key.W, true);
        f.Host.Step();
        Assert.True(f.Pedal.IsPressed);
        // Keys were the only input, so Auto has no reason to show the controls and only Always
        // does.
        Assert.Equal(mode == OnScreenControls.Always, f.Ui.PointerControlsShown);
    }

    [Theory]
    [InlineData(OnScreenControls.Auto, true)]
    [InlineData(OnScreenControls.Always, true)]
    [InlineData(OnScreenControls.Never, false)]
    public void ThePointerPressesTheControlsWhereverTheyShowForIt(OnScreenControls mode, bool pressed)
    {
        using var f = new Fixture(mode);
        // A click on the hidden button's place: in auto the pointer brings the controls up and presses at once.
        f.Host.ClickAt(new Vector2(960, 540));
        // In Never the pointer cannot reach the controls even at the right spot, so neither the
        // click nor the hold below has an effect.
        Assert.Equal(pressed ? 1 : 0, f.Panel.Honks);
        f.Host.Pointer(new Vector2(200, 540), true);
        f.Host.Step();
        Assert.Equal(pressed, f.Pedal.IsPressed);
    }

    [Theory]
    [InlineData(OnScreenControls.Auto, false)]
    [InlineData(OnScreenControls.Never, true)]
    public void AHudButtonKeptWhenNeverStaysForTheMouseWhenTheDrivingControlsNeverShow(OnScreenControls mode, bool pressed)
    {
        using var f = new Fixture(mode);
        f.Horn.SceneObject.AddComponent<PointerReveal>(r => r.KeptWhenNever = true);
        f.Host.Step();
        var reveal = f.Horn.SceneObject.GetComponent<PointerReveal>()!;
        // Its group (the driving controls) hides it in auto; in never it stands alone.
        f.Horn.SceneObject.SetParent(f.Readout.Parent);
        f.Host.Step();
        Assert.Equal(pressed ? 1f : 0f, reveal.Alpha(f.Ui));
        Assert.Equal(pressed, reveal.Reachable(f.Ui));
        // The Auto case stops here, because a click would itself reveal the button and press it.
        if (!pressed) return;
        f.Host.ClickAt(new Vector2(960, 540));
        Assert.Equal(1, f.Panel.Honks);
    }

    [Fact]
    public void HiddenButtonsAreNotWalkedToWithTheKeys()
    {
        using var f = new Fixture(OnScreenControls.Never, navigable: true);
        f.Host.TapKey(Key.Tab);
        // The canvas does allow navigation, so nothing is selected only because the horn is
        // hidden; the Always fixture below shows that Tab would otherwise reach it.
        Assert.Null(f.Ui.Selected);

        using var shown = new Fixture(OnScreenControls.Always, navigable: true);
        shown.Host.TapKey(Key.Tab);
        Assert.Same(shown.Horn, shown.Ui.Selected);
    }

    [Fact]
    public void CoverageCountsWhatThePlayerSees()
    {
        using var f = new Fixture(OnScreenControls.Auto);
        var canvas = 1920f * 1080f;
        // Hidden controls: only the readout.
        Assert.Equal(300 * 100 / canvas, f.Ui.Coverage(), 3);
        f.MoveMouse();
        f.Host.RunSeconds(UiSystem.FadeSeconds + 0.05);
        // With the fade finished the readout no longer counts: horn 20,000 plus pedal 40,000 is
        // 60,000 square units, about 0.029 of the canvas, against 0.014 for the readout before.
        Assert.Equal((200 * 100 + 200 * 200) / canvas, f.Ui.Coverage(), 3);
    }

    [Fact]
    public void TheSettingIsKeptWithTheDisplaySettingsAndABadStoredValueReadsAsAuto()
    {
        using var host = Kit.Host();
        host.Engine.Display.OnScreenControls = OnScreenControls.Never;
        host.Engine.Display.Save(host.Prefs);
        var again = new Prefs.DisplaySettings();
        again.Load(host.Prefs);
        Assert.Equal(OnScreenControls.Never, again.OnScreenControls);

        // 7 matches no mode, and loading it must replace the Never already held by this object,
        // not leave it standing.
        host.Prefs.SetInt(Prefs.DisplaySettings.OnScreenControlsKey, 7);
        again.Load(host.Prefs);
        Assert.Equal(OnScreenControls.Auto, again.OnScreenControls);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, -1)]
    public void TheQualityInForceIsKeptForTheNextStartAndNoneChosenReadsAsNone(int chosen, int read)
    {
        using var host = Kit.Host();
        var fresh = new Prefs.DisplaySettings();
        fresh.Load(host.Prefs);
        // Nothing has been saved yet, so -1 here is the reading for no choice.
        Assert.Equal(-1, fresh.Quality);

        host.Engine.Display.Quality = chosen;
        host.Engine.Display.Save(host.Prefs);
        var again = new Prefs.DisplaySettings();
        again.Load(host.Prefs);
        // 0 is a real choice and must not be confused with none, while the out-of-range 7 is saved
        // as it is and reads back as -1.
        Assert.Equal(read, again.Quality);
    }
}
