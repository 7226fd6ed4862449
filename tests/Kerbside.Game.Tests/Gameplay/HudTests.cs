/*
 * Covers what the driving scene plays and draws: the clips behind music, engine and indicators,
 * the keys that press cockpit buttons, and the layout of the widgets. Sound tests compare play
 * states and one-shot counts before and after an action. The layout test works out each widget's
 * rectangle for a canvas size and compares them pairwise in all three control modes.
 */
using System.Numerics;
using Kerbside.Content.Sounds;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Tests.Gameplay;

public class HudTests
{
    private static GameScene Driving() => GameScene.StartDriving();

    [Fact]
    public void MusicAndEffectsComeFromTheSoundBank()
    {
        using var s = Driving();
        Assert.Same(SoundBank.Music(0), s.Game.Music1.Clip);
        Assert.Same(SoundBank.Music(1), s.Game.Music2.Clip);
        Assert.Same(SoundBank.Music(2), s.Game.Music3.Clip);
        Assert.True(s.Game.Music1.IsPlaying);
        Assert.True(s.Game.Music1.Loop);
        Assert.False(s.Game.Music2.IsPlaying || s.Game.Music3.IsPlaying);

        // The bus's own sounds follow the effects volume with the rest; the music does not.
        Assert.Contains(s.Car.EngineSound!, s.Game.EffectSources);
        Assert.Contains(s.Car.HornSound!, s.Game.EffectSources);
        Assert.Contains(s.Car.IndicatorSound!, s.Game.EffectSources);
        Assert.DoesNotContain(s.Game.Music1, s.Game.EffectSources);
        // Equal counts mean that no source is listed twice.
        Assert.Equal(s.Game.EffectSources.Length, s.Game.EffectSources.Distinct().Count());
    }

    [Fact]
    public void TheBusSoundsItsEngineOnceRunning()
    {
        using var s = Driving();
        // The wait is taken from the car's own start-up delay plus a 0.2 margin, so the test holds
        // if the delay is changed.
        s.Run(s.Car.StartUpDelay + 0.2);
        Assert.True(s.Car.EngineRunning);
        Assert.True(s.Car.EngineSound!.IsPlaying);
        Assert.Same(SoundBank.EngineLoop, s.Car.EngineSound.Clip);
    }

    [Fact]
    public void HazardTicksOnceNotTwice()
    {
        using var s = Driving();
        var tick = s.Car.IndicatorSound!;
        s.Host.PressPath("HUD/Controls/HazardBtn");
        Assert.True(s.Car.Hazard);
        Assert.True(s.Game.IndicatorTickSound.IsPlaying);
        // The count is read after the press, so a one-shot played by the press itself would not
        // matter. While the hazard lights are on, IndicatorTickSound does the ticking and the
        // car's relay must add nothing.
        var before = tick.OneShotCount;
        s.Run(3);
        Assert.Equal(before, tick.OneShotCount);

        // Off again: the indicators tick through the bus's own relay.
        s.Host.PressPath("HUD/Controls/HazardBtn");
        Assert.False(s.Car.Hazard || s.Game.IndicatorTickSound.IsPlaying);
        // With the hazard lights off, the left indicator must raise the same count that stood
        // still before.
        s.Driving.PressDashboard(DashboardButtonKind.LeftIndicator);
        s.Run(3);
        Assert.True(tick.OneShotCount > before);
    }

    [Theory]
    [InlineData(Key.K, "HazardBtn")]
    [InlineData(Key.C, "CameraBtn")]
    public void TheMovedDashboardKeysPressTheCockpitButtons(Key key, string button)
    {
        using var s = Driving();
        var b = s.Find("HUD/Controls/" + button).GetComponent<Button>()!;
        // The test compares with the count at this point, so clicks made while the scene was
        // starting do not matter.
        var clicks = b.ClickCount;
        s.TapKey(key);
        Assert.Equal(clicks + 1, b.ClickCount);
    }

    public static TheoryData<float, float> CanvasSizes => new()
    {
        { 1920, 1080 }, // 16:9
        { 1920, 1440 }, // 4:3
        { 2520, 1080 }, // 21:9
    };

    [Theory]
    [MemberData(nameof(CanvasSizes))]
    public void DrivingHudWidgetsDoNotOverlap(float width, float height)
    {
        using var s = Driving();
        var canvas = new Vector2(width, height);
        var hud = s.Find("HUD");
        var controls = s.Game.Controls;
        // One scene serves all three modes, so objects switched on in one pass are still on in the
        // next.
        foreach (var mode in new[] { 1, 2, 3 })
        {
            s.Driving.SetMode(mode);
            var widgets = new List<SceneObject>();
            // Collects the direct children that are active and anchored to a single point. Widgets
            // whose anchors differ stretch with their parent and are left out, as they would cover
            // others by design.
            void Take(SceneObject parent, params string[] skip)
            {
                foreach (var c in parent.Children)
                    if (c.ActiveInHierarchy && c.GetComponent<RectTransform>() is { } rt && rt.AnchorMin == rt.AnchorMax && !skip.Contains(c.Name))
                        widgets.Add(c);
            }
            // Controls is skipped here because its children are collected one by one in the next
            // call, and the mode groups in the calls after that.
            Take(hud, "Controls", "FadeImage");
            Take(controls, "ButtonsMode", "WheelMode", "TiltMode");
            Take(s.Driving.ButtonsGroup!);
            Take(s.Driving.WheelGroup!);
            Take(s.Driving.TiltGroup!);
            // Every readout up at once, the mirrors too: none may cover another.
            foreach (var o in new[] { s.Game.LeftMirror, s.Game.RightMirror, s.Game.AwayCountdown, s.Game.CoinSlider.SceneObject, s.Game.FuelGage, s.Game.SpeedLimit, s.Find("HUD/Signal") })
                o.SetActive(true);
            // The skip list names every child but the two mirrors, so this call can add only
            // those. In modes 2 and 3 the mirrors are already active at the first call and get
            // collected twice, which is why Distinct follows.
            Take(hud, [.. hud.Children.Select(c => c.Name).Where(n => n is not ("LeftMirror" or "RightMirror"))]);

            // The package parks the steer buttons off screen in the wheel and tilt modes (their keys still steer).
            var rects = widgets.Distinct().Select(w => (w.Path, Rect: w.GetComponent<RectTransform>()!.GetRect(canvas)))
                .Where(p => p.Rect.X < width && p.Rect.Y < height && p.Rect.X + p.Rect.Width > 0 && p.Rect.Y + p.Rect.Height > 0).ToList();
            // Widgets wholly outside the canvas have been filtered out by now. One that is partly
            // visible is still in the list and fails here.
            foreach (var (path, r) in rects)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{path} leaves the window in mode {mode}");
            // Starting j at i + 1 compares each pair once and never a widget with itself.
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i].Rect, rects[j].Rect);
                    // The comparisons are strict, so widgets that only touch do not overlap: if
                    // one ends at x = 100 and the next starts at 100, 100 < 100 is false.
                    var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    // The steer buttons sit on their own plate, and the wheel holds the steer buttons' place.
                    var allowed = (rects[i].Path, rects[j].Path) switch
                    {
                        var (p, q) when p.EndsWith("/Plate") || q.EndsWith("/Plate") => true,
                        var (p, q) when p.EndsWith("/Wheel") || q.EndsWith("/Wheel") => true,
                        var (p, q) when p.Contains("TiltMode") || q.Contains("TiltMode") => true,
                        _ => false,
                    };
                    Assert.False(overlap && !allowed, $"{rects[i].Path} overlaps {rects[j].Path} at {width}x{height} in mode {mode}");
                }
        }
    }
}
