using Kerbside.Content.City;
using Kerbside.Desktop.Rendering;
using Kerbside.Platform.Hosting;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>
/// The final pass as the real renderer runs it: a chart of known colours drawn into the picture's target and
/// brought through the pass with each time of day's look, read back in pixels; and a level drawn at half scale,
/// whose HUD must still be drawn at full size.
/// </summary>
[Collection("Window")]
public sealed class PostPassTests
{
    private const int W = 160, H = 40;

    // The chart's columns: three greys, white, and a saturated red-orange.
    private static readonly Color[] Chart = [Gray(26), Gray(115), Gray(204), Gray(255), new Color(204, 77, 51, 255)];
    private const int Shadow = 0, Middle = 1, Highlight = 2, White = 3, Colour = 4;

    private static Color Gray(byte v) => new(v, v, v, (byte)255);

    /// <summary>Each chart column's colour after the pass with a look, as 0..255 floats (r, g, b).</summary>
    private static (float R, float G, float B)[] Through(PostPass post, PostLook look, PostFeatures features, bool bloom)
    {
        post.Begin(W, H, 1f, 1f);
        var column = W / Chart.Length;
        for (var i = 0; i < Chart.Length; i++) Raylib.DrawRectangle(i * column, 0, column, H, Chart[i]);
        PostPass.End();
        var target = Raylib.LoadRenderTexture(W, H);
        try
        {
            Raylib.BeginTextureMode(target);
            post.Draw(W, H, look, features, bloom);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var result = new (float, float, float)[Chart.Length];
                // The middle of each column, clear of the filters' reach across its edges.
                for (var i = 0; i < Chart.Length; i++)
                {
                    var c = Raylib.GetImageColor(image, i * column + column / 2, H / 2);
                    result[i] = (c.R, c.G, c.B);
                }
                return result;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static float Luma((float R, float G, float B) c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private static float Spread((float R, float G, float B) c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    [WindowFact]
    public void Each_time_of_day_moves_the_colours_its_own_way_and_the_shoulder_keeps_highlights_apart()
    {
        // Not hidden: raylib keeps config flags from one window to the next, and the tap tests need theirs shown.
        Raylib.InitWindow(W, H, "post pass test");
        try
        {
            using var post = new PostPass();
            // With every filter a graphics card gets: the colour moves must hold through them too.
            var high = PostFeatures.For(2, software: false);
            var neutral = Through(post, PostLook.Neutral, high, bloom: false);
            var noon = Through(post, PostLook.For(DayTime.Noon), high, bloom: false);
            var afternoon = Through(post, PostLook.For(DayTime.Afternoon), high, bloom: false);
            var morning = Through(post, PostLook.For(DayTime.Morning), high, bloom: false);
            var dusk = Through(post, PostLook.For(DayTime.Dusk), high, bloom: false);
            var night = Through(post, PostLook.For(DayTime.Night), high, bloom: false);

            // With nothing past white, the neutral look leaves the picture as it was.
            for (var i = 0; i < Chart.Length; i++) Assert.InRange(Luma(neutral[i]) - Luma((Chart[i].R, Chart[i].G, Chart[i].B)), -4f, 4f);
            // Noon: more colourful; the afternoon's highlights golden; the morning's shadows cool.
            Assert.True(Spread(noon[Colour]) > Spread(neutral[Colour]) + 8, $"noon {noon[Colour]} against {neutral[Colour]}");
            Assert.True(afternoon[Highlight].R - afternoon[Highlight].B > 12, $"afternoon highlight {afternoon[Highlight]}");
            Assert.True(morning[Shadow].B - morning[Shadow].R > 3, $"morning shadow {morning[Shadow]}");
            // Dusk: warm highlights over purple shadows (more blue and red than green).
            Assert.True(dusk[Highlight].R - dusk[Highlight].B > 12, $"dusk highlight {dusk[Highlight]}");
            Assert.True(dusk[Shadow].B > dusk[Shadow].G + 3 && dusk[Shadow].R > dusk[Shadow].G, $"dusk shadow {dusk[Shadow]}");
            // Night: opened up, blue in the shadows, colour drained; exposed past white, the shoulder still
            // keeps a bright grey below white instead of clipping both flat.
            Assert.True(Luma(night[Middle]) > Luma(neutral[Middle]) + 10, $"night middle {night[Middle]}");
            Assert.True(night[Shadow].B > night[Shadow].R + 5, $"night shadow {night[Shadow]}");
            Assert.True(Spread(night[Colour]) < Spread(neutral[Colour]), $"night colour {night[Colour]}");
            Assert.True(Luma(night[White]) - Luma(night[Highlight]) > 6, $"night white {night[White]} against {night[Highlight]}");
            Assert.True(Luma(night[White]) > 235, $"night white {night[White]}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void A_level_drawn_at_half_scale_keeps_its_hud_at_full_size()
    {
        const int width = 960, height = 540;
        var dir = ProgramRunner.TempDir();
        var png = Path.Combine(dir, "shot.png");
        var options = new LaunchOptions { FreeDrive = true, Level = 2, At = "StopA", Size = (width, height), DataDir = dir, Screenshot = png, Quality = 2 };
        using var host = new DesktopHost(new EngineOptions { DataDirectory = dir, EchoLogToConsole = false, RandomSeed = 1 }, options, dir);
        Assert.True(Program.Start(host.Engine, options));
        Assert.True(host.Open(), "the window did not open");
        try
        {
            bool[] Shot(int scale)
            {
                host.Engine.Display.RenderScale = scale;
                for (var i = 0; i < 20; i++) host.Step();
                host.CaptureNextFrame();
                host.Step();
                Assert.Equal((width * scale / 100, height * scale / 100), host.Renderer!.PictureSize);
                var image = Raylib.LoadImage(png);
                // The HUD's white text in the lower right (the speed and its unit).
                var text = new bool[width * height];
                for (var y = height * 3 / 4; y < height; y++)
                    for (var x = width * 3 / 4; x < width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        text[y * width + x] = c.R > 235 && c.G > 235 && c.B > 235;
                    }
                Raylib.UnloadImage(image);
                return text;
            }

            var full = Shot(100);
            var half = Shot(50);
            int inFull = 0, inBoth = 0, inHalf = 0;
            for (var i = 0; i < full.Length; i++)
            {
                if (full[i]) inFull++;
                if (half[i]) inHalf++;
                if (full[i] && half[i]) inBoth++;
            }
            Assert.True(inFull > 150, $"{inFull} text pixels at full scale");
            // The same crisp text, pixel for pixel: a HUD drawn small and stretched would blur and shift.
            Assert.True(inBoth > inFull * 0.95 && inHalf < inFull * 1.05, $"{inBoth} of {inFull} text pixels the same at half scale ({inHalf} there)");
        }
        finally
        {
            host.Close();
        }
    }
}
