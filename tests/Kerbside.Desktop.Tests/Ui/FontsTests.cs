/*
 * Gets several font sizes by two routes, prefetched through Fonts and directly through raylib's
 * LoadFontEx, and requires equal metrics, glyph data, atlas rectangles and pixels. The window is
 * opened first because raylib needs its graphics context to make font textures.
 */
using Kerbside.Desktop.Ui;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Ui;

/// <summary>A font size rasterised ahead on a worker is the font the library loads itself: the same glyphs, places and atlas.</summary>
[Collection("Window")]
public class FontsTests
{
    [WindowFact]
    public unsafe void A_size_rasterised_ahead_is_the_size_loaded_the_usual_way()
    {
        Raylib.InitWindow(320, 180, "fonts test");
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window.
            using var fonts = new Fonts(DesktopHost.AssetDirectory, _ => { });
            (int Size, bool Bold)[] sizes = [(12, false), (24, true), (40, false), (84, true)];
            foreach (var (size, bold) in sizes) fonts.Prefetch(size, bold);
            foreach (var (size, bold) in sizes)
            {
                var ahead = fonts.Get(size, bold);
                var path = Path.Combine(DesktopHost.AssetDirectory, "Fonts", bold ? Fonts.Bold : Fonts.Regular);
                // Both routes must use the same characters, since these decide how the atlas is
                // packed.
                var codepoints = Fonts.CodepointsForTests;
                var usual = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                try
                {
                    // Checked before the loop: Glyphs and Recs are bare pointers without bounds
                    // checks, so equal counts keep the reads of both fonts in range.
                    Assert.Equal((usual.BaseSize, usual.GlyphCount, usual.GlyphPadding), (ahead.BaseSize, ahead.GlyphCount, ahead.GlyphPadding));
                    for (var i = 0; i < usual.GlyphCount; i++)
                    {
                        var (u, a) = (usual.Glyphs[i], ahead.Glyphs[i]);
                        Assert.Equal((u.Value, u.OffsetX, u.OffsetY, u.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                        Assert.Equal(usual.Recs[i], ahead.Recs[i]);
                    }
                    Assert.Equal(Pixels(usual.Texture), Pixels(ahead.Texture));
                }
                finally
                {
                    // Only the directly loaded font is freed here; the other belongs to Fonts.
                    Raylib.UnloadFont(usual);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe byte[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            var bytes = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            // Copies the pixels into a managed array, because the image's memory is freed on the
            // way out.
            return new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
