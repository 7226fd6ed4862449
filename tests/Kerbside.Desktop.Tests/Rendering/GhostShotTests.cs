using Kerbside.Content;
using Kerbside.Content.Autopilot;
using Kerbside.Game.Gameplay;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicles;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>The ghost of a best run as the real renderer draws it: seen, and changing nothing else of the picture.</summary>
[Collection("Window")]
public sealed class GhostShotTests
{
    private const int Width = 640, Height = 360;

    /// <summary>Level 2 completed headless by the autopilot, so the folder holds its best run.</summary>
    private static string FolderWithBestRun()
    {
        var dir = ProgramRunner.TempDir();
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true });
        GameScenes.Register(host.Engine);
        host.Prefs.SetInt("SelectedLevel", 1);
        host.Engine.Scenes.Load("GamePlay");
        using var pilot = new Autopilot(host.Engine);
        Assert.True(host.RunUntil(() => pilot.Finished, 60 * 300) && pilot.AllCompleted, "level 2 was not completed");
        return dir;
    }

    /// <summary>Level 2 in a window, the objective confirmed and the engine started, the bus left standing while the ghost drives off.</summary>
    private static Color[] Picture(string bestRuns, bool ghostOff)
    {
        var dir = ProgramRunner.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, BestRunStore.FolderName));
        foreach (var f in Directory.GetFiles(bestRuns)) File.Copy(f, Path.Combine(dir, BestRunStore.FolderName, Path.GetFileName(f)));
        var png = Path.Combine(dir, "shot.png");
        var options = new LaunchOptions { Level = 2, Size = (Width, Height), DataDir = dir, Screenshot = png };
        using var host = new DesktopHost(new EngineOptions { DataDirectory = dir, EchoLogToConsole = false, RandomSeed = 1, PrepareScenesOnMainThread = true }, options, dir);
        if (ghostOff) host.Engine.Prefs.SetInt("GhostOff", 1);
        Assert.True(Program.Start(host.Engine, options));
        Assert.True(host.Open(), "the window did not open");
        try
        {
            GamePlay? game = null;
            for (var i = 0; i < 60 * 30 && game?.ObjectivePanel.ActiveInHierarchy != true; i++)
            {
                host.Step();
                game = PlaySession.Of(host.Engine.Scenes.ActiveScene)?.Controller;
            }
            Assert.True(game?.ObjectivePanel.ActiveInHierarchy, "no objective");
            game!.GotitButton();
            game.Cockpit!.StartEngineBtn();
            for (var i = 0; i < 60 * 6; i++) host.Step();
            Assert.True(game.Controls.ActiveInHierarchy && game.Buses[0].GetComponent<CarController>()!.EngineRunning);
            host.CaptureNextFrame();
            host.Step();
            var image = Raylib.LoadImage(png);
            try
            {
                var pixels = new Color[Width * Height];
                for (var y = 0; y < Height; y++)
                    for (var x = 0; x < Width; x++) pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
                return pixels;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            host.Close();
        }
    }

    [WindowFact]
    public void The_ghost_shows_through_and_leaves_the_rest_of_the_picture_as_it_was()
    {
        var bestRuns = Path.Combine(FolderWithBestRun(), BestRunStore.FolderName);
        var on = Picture(bestRuns, ghostOff: false);
        var off = Picture(bestRuns, ghostOff: true);

        var changed = Enumerable.Range(0, on.Length).Where(i => !Same(on[i], off[i])).ToList();
        // The ghost a few seconds down the street: a patch of the view, not nothing and not the whole.
        Assert.InRange(changed.Count, 200, on.Length / 8);
        var (minX, maxX) = (changed.Min(i => i % Width), changed.Max(i => i % Width));
        var (minY, maxY) = (changed.Min(i => i / Width), changed.Max(i => i / Width));
        // Outside the ghost's patch every pixel is as it was: the bus, the street, the HUD and the panels.
        Assert.True(maxX - minX < Width / 2 && maxY - minY < Height / 2, $"pixels changed from {minX},{minY} to {maxX},{maxY}");
        // Seen through: where it covers the street, the street still shows in the blend (no pixel turns the ghost's own flat colour).
        Assert.True(changed.Select(i => on[i]).Distinct().Count() > changed.Count / 20, "the ghost is drawn as one flat colour");
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;
}
