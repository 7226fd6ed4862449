/*
 * Runs the program with a small test scene and judges it by what it leaves behind: the screenshot,
 * the log file, the terminal output and the exit code. Screenshot starts a run and Decode turns
 * its PNG into an array of pixels, which the picture test searches for the colour of a known box.
 * The click tests work out where the scene's button lies in the window, pass that point on the
 * command line and look for the line the button writes. The restart tests run the program several
 * times on one data folder to see which settings carry over.
 */
using System.Numerics;
using Kerbside.Content.Scenes;
using Kerbside.Platform.Ui;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Launch;

/// <summary>The real program in a real window (Xvfb under scripts/test.sh), one at a time.</summary>
[Collection("Window")]
public class WindowTests
{
    /// <summary>
    /// Pure magenta, the colour searched for in the pictures; it has to agree with the box in the
    /// test scene.
    /// </summary>
    private static readonly Color Known = new(255, 0, 255, 255);

    /// <summary>
    /// Each call gets a fresh data folder, so no remembered setting can affect the picture. The
    /// result is returned unchecked: callers must look at the exit code before they decode the
    /// file.
    /// </summary>
    private static (ProgramRunner.Result Result, string Png) Screenshot(int w, int h, params string[] extra)
    {
        var dir = ProgramRunner.TempDir();
        var png = Path.Combine(dir, "shot.png");
        string[] args = ["--data-dir", dir, "--scene", TestScene.Name, "--size", $"{w}x{h}", "--screenshot", png, "--frames", "6", .. extra];
        return (ProgramRunner.Run(args), png);
    }

    /// <summary>
    /// Copies the pixels into a managed array indexed [x, y], because the native memory is released
    /// before returning. raylib stores them row by row, so in a picture 800 wide the pixel (3, 2)
    /// is number 2 * 800 + 3 = 1603.
    /// </summary>
    private static unsafe Color[,] Decode(string png, out int width, out int height)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            width = image.Width;
            height = image.Height;
            var colors = Raylib.LoadImageColors(image);
            var result = new Color[width, height];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++) result[x, y] = colors[y * width + x];
            Raylib.UnloadImageColors(colors);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. With the default tolerance (243,
    /// 12, 243) still counts as the box's magenta, and (242, 12, 243) does not.
    /// </summary>
    private static bool Near(Color a, Color b, int tol = 12) =>
        Math.Abs(a.R - b.R) <= tol && Math.Abs(a.G - b.G) <= tol && Math.Abs(a.B - b.B) <= tol;

    [WindowTheory]
    [InlineData(800, 450)]
    [InlineData(640, 480)]
    [InlineData(1260, 540)]
    public void Screenshot_has_the_requested_size_and_shows_the_known_box_in_the_middle(int w, int h)
    {
        var (r, png) = Screenshot(w, h);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains($"Screenshot saved to {png}", r.Output);
        var px = Decode(png, out var width, out var height);
        Assert.Equal((w, h), (width, height));

        // Looks at every fourth pixel both ways, 200 by 113 samples at 800x450, which is enough to
        // tell a drawn scene from an empty one.
        var distinct = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < h; y += 4)
            for (var x = 0; x < w; x += 4) distinct.Add((px[x, y].R, px[x, y].G, px[x, y].B));
        Assert.True(distinct.Count > 50, $"only {distinct.Count} colours: the picture is nearly uniform");

        // The main camera looks straight at the known box: its colour fills the middle of the view.
        var hits = 0;
        // The square reaches h / 40 pixels each way from the middle. At a height of 450 that is
        // 11, so 23 by 23 or 529 pixels, of which more than 476 must match.
        var total = 0;
        for (var dy = -h / 40; dy <= h / 40; dy++)
            for (var dx = -h / 40; dx <= h / 40; dx++)
            {
                total++;
                if (Near(px[w / 2 + dx, h / 2 + dy], Known)) hits++;
            }
        Assert.True(hits > total * 9 / 10, $"{hits} of {total} pixels at the middle are the known box's colour; the middle pixel is {px[w / 2, h / 2]}");

        // And only there: the edges are sky or buildings, not the box.
        Assert.False(Near(px[2, h / 3], Known));
        Assert.False(Near(px[w - 3, h / 3], Known));

        // The rear camera renders into a texture shown by the mirror image at the top-left corner, and the map
        // camera draws in its own viewport at the bottom: the box shows in both.
        var s = Canvas.ScaleFor(w, h);
        // The mirror's place is given in canvas units, so it is multiplied by the canvas scale to
        // get window pixels. The box is small in this view, so three matching pixels are enough.
        Assert.True(CountKnown(px, 48 * s, 48 * s, 320 * s, 180 * s) >= 3, "the mirror view does not show the known box");
        // The map's viewport is a fraction of the window and takes no canvas scale: at 800x450 it
        // starts near (320, 333) and is about 160 by 99 pixels.
        Assert.True(CountKnown(px, 0.4f * w, 0.74f * h, 0.2f * w, 0.22f * h) >= 3, "the map viewport does not show the known box");
    }

    /// <summary>
    /// Counts the box's pixels in a rectangle given in window pixels, with its right and bottom
    /// edges left out. Nothing is clipped, so the rectangle must lie inside the picture or the
    /// array access throws.
    /// </summary>
    private static int CountKnown(Color[,] px, float x, float y, float w, float h)
    {
        var n = 0;
        for (var yy = (int)y; yy < (int)(y + h); yy++)
            for (var xx = (int)x; xx < (int)(x + w); xx++)
                if (Near(px[xx, yy], Known)) n++;
        return n;
    }

    /// <summary>
    /// The button's offset is measured from the top-left corner of the canvas, while canvas y grows
    /// upward. Adding the canvas height moves the origin to the bottom, and taking off half the
    /// button's height goes from its top edge to its centre.
    /// </summary>
    private static Vector2 ButtonCentreInWindow(int w, int h)
    {
        var canvas = Canvas.SizeFor(w, h);
        var x = TestScene.ButtonOffset.X + TestScene.ButtonSize.X / 2;
        var y = canvas.Y + TestScene.ButtonOffset.Y - TestScene.ButtonSize.Y / 2;
        return DesktopHost.CanvasToWindow(new Vector2(x, y), w, h);
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Clicking_the_button_calls_its_bound_operation(int w, int h)
    {
        // The point is worked out anew for each size, because the canvas changes with the window's
        // shape: one row is 16:9 and the other 4:3.
        var at = ButtonCentreInWindow(w, h);
        var dir = ProgramRunner.TempDir();
        var r = ProgramRunner.Run("--data-dir", dir, "--scene", TestScene.Name, "--size", $"{w}x{h}", "--frames", "8",
            "--click", FormattableString.Invariant($"{at.X:F0},{at.Y:F0}@3"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        // The log is read after the program has ended, when everything it wrote is in the file.
        Assert.Contains(TestScene.PingLine, File.ReadAllText(Path.Combine(dir, "kerbside.log")));
        // The game's own lines are the log file's: the terminal stays quiet unless asked.
        Assert.DoesNotContain(TestScene.PingLine, r.Output);
    }

    [WindowFact]
    public void With_verbose_the_games_own_lines_reach_the_terminal_too()
    {
        var at = ButtonCentreInWindow(1280, 720);
        var r = ProgramRunner.Run("--data-dir", ProgramRunner.TempDir(), "--scene", TestScene.Name, "--size", "1280x720", "--frames", "8",
            "--click", FormattableString.Invariant($"{at.X:F0},{at.Y:F0}@3"), "--verbose");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        // A whole trimmed line must equal the text, so on the terminal it has to stand without a
        // time or level in front.
        Assert.Contains(TestScene.PingLine, r.Output.Split('\n').Select(l => l.Trim()));
    }

    [WindowFact]
    public void Clicking_beside_the_button_calls_nothing()
    {
        // Only y is shifted, by 120 window pixels, which has to be more than half the button's
        // height on screen.
        var at = ButtonCentreInWindow(1280, 720) + new Vector2(0, -120);
        var dir = ProgramRunner.TempDir();
        var r = ProgramRunner.Run("--data-dir", dir, "--scene", TestScene.Name, "--size", "1280x720", "--frames", "8",
            "--click", FormattableString.Invariant($"{at.X:F0},{at.Y:F0}@3"));

        // Without this check a run that crashed before the click would pass, as it would not log
        // the line either.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.DoesNotContain(TestScene.PingLine, File.ReadAllText(Path.Combine(dir, "kerbside.log")));
    }

    [WindowFact]
    public void The_quality_in_force_survives_a_restart_and_the_bench_names_it()
    {
        var dir = ProgramRunner.TempDir();
        var first = ProgramRunner.Run("--data-dir", dir, "--scene", TestScene.Name, "--quality", "0", "--frames", "3");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");

        // No --quality is given here, so quality 0 can only come from what the first run stored in
        // the folder.
        var again = ProgramRunner.Run("--data-dir", dir, "--free-drive", "--bench", "--frames", "20", "--size", "640x360");
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Error}");
        Assert.Contains("at quality 0 (low)", again.Output, StringComparison.Ordinal);

        // The folder still says 0, so medium shows that the option outranks the stored value.
        var other = ProgramRunner.Run("--data-dir", dir, "--free-drive", "--bench", "--frames", "20", "--size", "640x360", "--quality", "1");
        Assert.Contains("at quality 1 (medium)", other.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_window_size_is_remembered_and_the_command_line_wins()
    {
        var dir = ProgramRunner.TempDir();
        var first = ProgramRunner.Run("--data-dir", dir, "--scene", TestScene.Name, "--size", "1000x560", "--frames", "3");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");

        var png = Path.Combine(dir, "again.png");
        // Leaves out --size, so the picture's 1000x560 must come from the first run.
        var again = ProgramRunner.Run("--data-dir", dir, "--scene", TestScene.Name, "--frames", "3", "--screenshot", png);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Error}");
        Decode(png, out var w, out var h);
        Assert.Equal((1000, 560), (w, h));

        var other = Path.Combine(dir, "other.png");
        ProgramRunner.Run("--data-dir", dir, "--scene", TestScene.Name, "--size", "800x600", "--frames", "3", "--screenshot", other);
        Decode(other, out w, out h);
        Assert.Equal((800, 600), (w, h));
    }

    [WindowFact]
    public void The_terminal_gets_only_the_games_own_lines_and_the_log_file_starts_with_the_version()
    {
        var dir = ProgramRunner.TempDir();
        var r = ProgramRunner.Run("--data-dir", dir, "--scene", TestScene.Name, "--frames", "3");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        // raylib's INFO/WARNING lines and ALSA's complaints (this machine may have no sound card) stay off the terminal.
        Assert.Equal("", r.Error);
        Assert.DoesNotContain("ALSA", r.Output);
        Assert.DoesNotContain("INFO:", r.Output);
        Assert.DoesNotContain("WARNING:", r.Output);
        var log = File.ReadAllLines(Path.Combine(dir, "kerbside.log"));
        // Only the end of the line is compared, which leaves what stands before the level free to
        // vary.
        Assert.EndsWith($" INFO  Kerbside {BuildInfo.Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}) started", log[0]);
    }
}

/// <summary>
/// Carries the attribute and needs no members. Its name must match the one in the Collection
/// attribute of WindowTests; turning parallel running off keeps these tests from running beside
/// other collections.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection;
