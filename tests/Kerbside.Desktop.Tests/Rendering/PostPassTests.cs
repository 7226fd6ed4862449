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
        var column = W / Chart.Length;
        var shown = Pass(post, W, H, 1f, (_, _) =>
        {
            for (var i = 0; i < Chart.Length; i++) Raylib.DrawRectangle(i * column, 0, column, H, Chart[i]);
        }, look, features, bloom);
        var result = new (float, float, float)[Chart.Length];
        // The middle of each column, clear of the filters' reach across its edges.
        for (var i = 0; i < Chart.Length; i++)
        {
            var c = shown[H / 2 * W + i * column + column / 2];
            result[i] = (c.R, c.G, c.B);
        }
        return result;
    }

    /// <summary>
    /// Draws a picture at a scale of a window of w by h (the drawing is given the picture's size) and brings it
    /// through the pass; gives the window's pixels, row by row, top row first.
    /// </summary>
    private static Color[] Pass(PostPass post, int w, int h, float scale, Action<int, int> draw, PostLook look, PostFeatures features, bool bloom = false)
    {
        var (pw, ph) = post.Begin(w, h, scale, scale);
        draw(pw, ph);
        PostPass.End();
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            post.Draw(w, h, look, features, bloom);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // A texture target's rows are kept bottom first.
                var shown = new Color[w * h];
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++) shown[y * w + x] = Raylib.GetImageColor(image, x, h - 1 - y);
                return shown;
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

    /// <summary>
    /// As <see cref="Pass"/>, brought to the window itself as the game does: the bloom draws into a target of its
    /// own first, which leaves any other target bound before it.
    /// </summary>
    private static Color[] OnScreen(PostPass post, int size, float scale, Action<int, int> draw, PostLook look, PostFeatures features, bool bloom)
    {
        var (pw, ph) = post.Begin(size, size, scale, scale);
        draw(pw, ph);
        PostPass.End();
        Raylib.BeginDrawing();
        post.Draw(size, size, look, features, bloom);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var shown = new Color[size * size];
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++) shown[y * size + x] = Raylib.GetImageColor(image, x, y);
            return shown;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static readonly PostFeatures Plain = PostFeatures.For(0, software: true);
    private static readonly PostFeatures Filtered = PostFeatures.For(2, software: true);

    private static float Luma((float R, float G, float B) c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private static float Luma(Color c) => Luma((c.R, c.G, c.B));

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

    [Theory]
    // A software renderer: the full-size picture by day goes straight to the window, filters or not.
    [InlineData(2, true, 1f, false, false)]
    [InlineData(1, true, 1f, false, false)]
    [InlineData(2, true, 1f, true, true)]
    [InlineData(1, true, 1f, true, false)]
    [InlineData(0, true, 0.75f, false, true)]
    [InlineData(2, true, 0.85f, false, true)]
    // A graphics card runs the pass for its filters.
    [InlineData(2, false, 1f, false, true)]
    [InlineData(1, false, 1f, false, true)]
    [InlineData(0, false, 1f, true, false)]
    public void The_pass_runs_where_the_picture_needs_it(int quality, bool software, float scale, bool night, bool runs) =>
        Assert.Equal(runs, PostFeatures.For(quality, software).NeedsPass(scale, night));

    [WindowFact]
    public void The_edge_filter_softens_a_slanted_edge_and_leaves_the_rest_as_drawn_and_the_upscale_sharpens()
    {
        const int size = 64;
        Raylib.InitWindow(size, size, "post pass edge test");
        try
        {
            using var post = new PostPass();

            // Full size, unfiltered: every pixel where it was drawn, rows and columns neither doubled nor dropped.
            static Color Marked(int x, int y) => new((byte)(x * 5), (byte)(y * 3 + 2), (byte)((x + y) % 7 * 20), (byte)255);
            var copied = Pass(post, size, size, 1f, (w, h) =>
            {
                for (var y = 0; y < h; y++)
                    for (var x = 0; x < w; x++) Raylib.DrawPixel(x, y, Marked(x, y));
            }, PostLook.Neutral, Plain);
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var (want, got) = (Marked(x, y), copied[y * size + x]);
                    Assert.True(Math.Abs(want.R - got.R) <= 1 && Math.Abs(want.G - got.G) <= 1 && Math.Abs(want.B - got.B) <= 1, $"({x}, {y}): {got} for {want}");
                }

            // A hard black edge across white, climbing 0.6 of a pixel a column: steps of one and two pixels.
            static float LineY(float x) => 14 + 0.6f * x;
            void Slanted(int w, int h)
            {
                Raylib.ClearBackground(Color.White);
                var s = w / (float)size;
                Raylib.DrawTriangle(new(0, LineY(0) * s), new(0, h), new(w, LineY(size) * s), Color.Black);
                Raylib.DrawTriangle(new(w, LineY(size) * s), new(0, h), new(w, h), Color.Black);
            }
            foreach (var (features, softened) in new[] { (Plain, false), (Filtered, true) })
            {
                var shown = Pass(post, size, size, 1f, Slanted, PostLook.Neutral, features);
                int between = 0, columnsSoftened = 0;
                for (var x = 1; x < size - 1; x++)
                {
                    var inColumn = 0;
                    for (var y = 1; y < size - 1; y++)
                    {
                        var v = shown[y * size + x].G;
                        var distance = MathF.Abs(y + 0.5f - LineY(x + 0.5f));
                        // Away from the edge the picture is as drawn: white above, black below.
                        if (distance > 2.5f) Assert.True(Math.Abs(v - (y < LineY(x) ? 255 : 0)) <= 1, $"({x}, {y}) away from the edge: {v}");
                        else if (v is > 25 and < 230) inColumn++;
                    }
                    between += inColumn;
                    if (inColumn > 0) columnsSoftened++;
                }
                if (softened) Assert.True(columnsSoftened > size * 0.6f, $"in-between values in {columnsSoftened} of {size - 2} columns ({between} pixels)");
                else Assert.Equal(0, between);
            }

            // A step between two greys drawn at half size: the sharpened upscale climbs it in a steeper step than
            // the plain one, never past either grey.
            const int low = 48, high = 160;
            int Steepest(PostFeatures features)
            {
                var shown = Pass(post, size, size, 0.5f, (w, h) =>
                {
                    Raylib.DrawRectangle(0, 0, w / 2, h, Gray(low));
                    Raylib.DrawRectangle(w / 2, 0, w - w / 2, h, Gray(high));
                }, PostLook.Neutral, features);
                var steepest = 0;
                for (var x = 0; x < size; x++)
                {
                    var v = shown[size / 2 * size + x].G;
                    Assert.InRange(v, low - 1, high + 1);
                    if (x > 0) steepest = Math.Max(steepest, v - shown[size / 2 * size + x - 1].G);
                }
                return steepest;
            }
            var plain = Steepest(Plain);
            var sharpened = Steepest(Filtered);
            Assert.InRange(plain, 40, 70);
            Assert.True(sharpened > plain * 1.4f, $"sharpened step {sharpened} against {plain}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void At_night_a_bright_light_glows_round_itself_where_it_is_and_the_dark_far_from_it_stays_dark()
    {
        const int size = 128;
        Raylib.InitWindow(size, size, "post pass bloom test");
        try
        {
            using var post = new PostPass();
            // A white square in the top-left quarter of a grey picture, drawn at full size and at half, with the
            // night's bloom and without it.
            foreach (var scale in new[] { 1f, 0.5f })
            {
                Color[] Shown(bool bloom) => OnScreen(post, size, scale, (pw, ph) =>
                {
                    Raylib.ClearBackground(Gray(90));
                    Raylib.DrawRectangle(pw * 16 / 128, ph * 16 / 128, pw * 20 / 128, ph * 20 / 128, Color.White);
                }, PostLook.For(DayTime.Night), Filtered, bloom);
                var glowing = Shown(bloom: true);
                var plain = Shown(bloom: false);
                float Gain(int x, int y) => Luma(glowing[y * size + x]) - Luma(plain[y * size + x]);
                // Just outside the square, left, right, above and below: lit by its glow.
                foreach (var (x, y) in new[] { (13, 26), (39, 26), (26, 13), (26, 39) })
                    Assert.True(Gain(x, y) > 4, $"no glow at ({x}, {y}) at scale {scale}: {Gain(x, y):F1}");
                // The mirror places of the square across the picture get none.
                foreach (var (x, y) in new[] { (102, 26), (26, 102), (102, 102) })
                    Assert.InRange(Gain(x, y), -1.5f, 1.5f);
            }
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
