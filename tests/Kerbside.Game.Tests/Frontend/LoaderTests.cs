/*
 * Checks the loading screens that replace one scene with another: LevelLoader leads to GamePlay,
 * MenuLoader to MainMenu. BuildScreen makes a scene with an inactive loading panel, and activating
 * that panel starts the loader inside it. Loading then takes two frames before the operation
 * exists, after which label and bar follow its progress. GatedPreparation lets a test stop the
 * background preparation at chosen values, so each displayed percentage can be checked frame by
 * frame.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Kerbside.Game.Frontend;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Game.Tests.Frontend;

public class LoaderTests
{
    /// <summary>A scene preparation that reports exactly the progress the test hands it, one step at a time.</summary>
    private sealed class GatedPreparation : IDisposable
    {
        /// <summary>
        /// Values wait here until the preparation thread takes them; completing the collection is
        /// what ends Prepare.
        /// </summary>
        private readonly BlockingCollection<float> _steps = new();
        /// <summary>
        /// Starts at zero and is released once per reported value, so Report cannot return early.
        /// </summary>
        private readonly SemaphoreSlim _reported = new(0);

        public object? Prepare(Action<float> report)
        {
            // Blocks while the collection is empty and leaves the loop once adding is completed
            // and the remaining values are used up.
            foreach (var v in _steps.GetConsumingEnumerable())
            {
                report(v);
                _reported.Release();
            }
            return null;
        }

        /// <summary>Hands the preparation one progress value and waits until it has reported it.</summary>
        public void Report(float fraction)
        {
            _steps.Add(fraction);
            // The time limit turns a preparation that never started or got stuck into a failed
            // test instead of a hanging one.
            Assert.True(_reported.Wait(TimeSpan.FromSeconds(30)), "the preparation did not report");
        }

        public void Finish() => _steps.CompleteAdding();

        public void Dispose()
        {
            // If a test fails before Finish, the preparation would otherwise keep waiting for
            // values forever.
            if (!_steps.IsAddingCompleted) _steps.CompleteAdding();
        }
    }

    /// <summary>
    /// Holds the objects that BuildScreen creates, so tests can read them after the scene is built.
    /// Loader is set only for the level screen and stays null for the menu screen.
    /// </summary>
    private sealed class Screen
    {
        public SceneObject Panel = null!;
        public SceneObject Coin = null!;
        public Image Fill = null!;
        public Text Label = null!;
        public LevelLoader Loader = null!;
    }

    private static Screen BuildScreen(HeadlessHost host, bool toMenu)
    {
        var screen = new Screen();
        host.LoadScene("From", s =>
        {
            var e = s.Engine;
            var canvas = new SceneObject(e, "Canvas");
            canvas.AddComponent<Canvas>();
            screen.Panel = new SceneObject(e, "LoadingPanel", canvas);
            // A full bar and the text "authored" differ from what a loader writes first, so a test
            // can tell whether it has written yet.
            screen.Fill = new SceneObject(e, "Fill", screen.Panel).AddComponent<Image>(i => i.FillAmount = 1);
            screen.Label = new SceneObject(e, "Percent", screen.Panel).AddComponent<Text>(t => t.Value = "authored");
            screen.Coin = new SceneObject(e, "Coin", screen.Panel);
            if (toMenu)
            {
                screen.Panel.AddComponent<MenuLoader>(l =>
                {
                    l.fill = screen.Fill;
                    l.My_text = screen.Label;
                });
            }
            else
            {
                screen.Loader = screen.Panel.AddComponent<LevelLoader>(l =>
                {
                    l.fill = screen.Fill;
                    l.My_text = screen.Label;
                    l.coin = screen.Coin;
                });
            }
            // The panel is switched off before the first frame, so the loader starts only when a
            // test activates the panel.
            screen.Panel.SetActive(false);
        });
        host.Step();
        return screen;
    }

    [Fact]
    public void LabelAndBarFollowTheRealProgressAndActivationWaitsForNinetyPercent()
    {
        var culture = CultureInfo.CurrentCulture;
        // The label uses the current culture's decimal separator, so the culture is fixed for the
        // literal texts below and restored at the end.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        using var gate = new GatedPreparation();
        // Preparation must run off the main thread here: the main thread hands out the values and
        // would otherwise wait for itself.
        using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = false });
        try
        {
            host.Engine.RethrowErrors = true;
            host.Engine.Scenes.Register(new SceneDefinition("GamePlay", (s, _) => _ = new SceneObject(s.Engine, "Level"), gate.Prepare));
            var screen = BuildScreen(host, toMenu: false);

            screen.Panel.SetActive(true);
            host.Step();
            // The frame the loader starts in only hides the coin.
            Assert.False(screen.Coin.ActiveSelf);
            Assert.Null(screen.Loader.Operation);
            Assert.Equal("authored", screen.Label.Value);
            Assert.Equal(1f, screen.Fill.FillAmount);

            host.Step();
            var op = screen.Loader.Operation!;
            Assert.Equal("0.0%", screen.Label.Value);
            Assert.Equal(0f, screen.Fill.FillAmount);
            Assert.False(op.AllowSceneActivation);

            (float Reported, string Label, bool Allowed)[] steps = [(0.5f, "45.0%", false), (0.99f, "89.1%", false), (1f, "90.0%", true)];
            // The operation's progress is nine tenths of the reported value: 0.5 gives 45.0%, 0.99
            // gives 89.1% and 1 gives 90.0%, the point where activation is allowed. The old scene
            // stays even then, because the preparation has not returned.
            foreach (var (reported, label, allowed) in steps)
            {
                gate.Report(reported);
                host.Step();
                Assert.Equal(label, screen.Label.Value);
                Assert.Equal(op.Progress, screen.Fill.FillAmount);
                Assert.Equal(allowed, op.AllowSceneActivation);
                Assert.Equal("From", host.Scene.Name);
            }

            gate.Finish();
            // The preparation ends in real time while the host counts simulated time, so the test
            // waits for the thread before running frames.
            Assert.True(SpinWait.SpinUntil(() => op.PreparationEnded, TimeSpan.FromSeconds(30)));
            Assert.True(host.RunUntil(() => host.Scene.Name == "GamePlay", 3));
            Assert.True(op.IsDone);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A time scale of 0 must give the same result as 1, so the loaders may not depend on scaled
    /// time.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, "GamePlay")]
    [InlineData(false, 0f, "GamePlay")]
    [InlineData(true, 1f, "MainMenu")]
    [InlineData(true, 0f, "MainMenu")]
    public void EachLoaderReplacesItsSceneWithItsTargetEvenWhilePaused(bool toMenu, float timeScale, string target)
    {
        using var host = new HeadlessHost();
        host.Engine.RethrowErrors = true;
        foreach (var name in new[] { "MainMenu", "GamePlay" })
            host.Engine.Scenes.Register(new SceneDefinition(name, (s, _) => _ = new SceneObject(s.Engine, name + "Root")));
        var screen = BuildScreen(host, toMenu);
        host.Clock.TimeScale = timeScale;

        screen.Panel.SetActive(true);
        host.Step();
        // Only LevelLoader is given the coin to hide; on the menu screen it stays active.
        Assert.Equal(!toMenu, !screen.Coin.ActiveSelf);
        Assert.Equal("From", host.Scene.Name);
        host.Step();

        Assert.Equal(target, host.Scene.Name);
        // The culture is not fixed here, so a decimal comma is turned into a point. The label ends
        // at 90.0% because the scene is replaced before it can show more.
        Assert.Equal("90.0%", screen.Label.Value.Replace(',', '.'));
    }

    /// <summary>
    /// The fraction is multiplied by 100 and shown with one digit, so 0.123 gives 12.3%. Only the
    /// separator follows the culture; the sign has no space before it, even for German and French.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0.45f, "45.0%")]
    [InlineData("de-DE", 0.45f, "45,0%")]
    [InlineData("fr-FR", 0.9f, "90,0%")]
    [InlineData("en-GB", 0f, "0.0%")]
    [InlineData("en-US", 1f, "100.0%")]
    [InlineData("en-US", 0.123f, "12.3%")]
    public void PercentHasOneDigitAfterThePlatformsSeparator(string cultureName, float progress, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
            Assert.Equal(expected, SceneLoading.Percent(progress));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
