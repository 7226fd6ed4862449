/*
 * Checks the pictures and sounds the game generates in code by reading their raw pixels and
 * samples. Painter tests draw a small shape, turn it into a Picture and look at the alpha of
 * chosen pixels. Tests over Icons.All and SoundBank.All hold each entry to broad limits, so a new
 * icon or clip is covered as soon as it is listed there.
 */
using System.Numerics;
using Kerbside.Content.Pictures;
using Kerbside.Content.Sounds;
using Kerbside.Platform.App;
using Kerbside.Platform.Rendering;

namespace Kerbside.Desktop.Tests.Generated;

public class PainterTests
{
    /// <summary>
    /// Pixels are stored row by row in four bytes with alpha last. In a picture 64 wide, (32, 54)
    /// is at (54 * 64 + 32) * 4 + 3 = 13955.
    /// </summary>
    private static byte Alpha(Picture p, int x, int y) => p.Pixels[(y * p.Width + x) * 4 + 3];

    [Fact]
    public void A_circle_is_solid_inside_clear_outside_and_soft_at_its_edge()
    {
        var p = new Painter(64, 64).FillCircle(new Vector2(32, 32), 20, Rgba.White).ToPicture("c");

        Assert.Equal(255, Alpha(p, 32, 32));
        Assert.Equal(0, Alpha(p, 2, 2));
        Assert.Equal(0, Alpha(p, 32, 54));
        // Row 32 runs through the centre and crosses the rim on both sides; the partly transparent
        // pixels there are the soft edge.
        var edge = Enumerable.Range(0, 64).Select(x => Alpha(p, x, 32)).Where(a => a is > 0 and < 255).ToList();
        Assert.NotEmpty(edge);
    }

    [Fact]
    public void Erasing_cuts_a_hole()
    {
        var painter = new Painter(32, 32).FillRoundedRect(0, 0, 32, 32, 0, Rgba.White);
        // Erasing affects the fills that come after it, so it is set once the square is down. The
        // white circle then removes paint instead of adding it.
        painter.Erasing = true;
        painter.FillCircle(new Vector2(16, 16), 6, Rgba.White);

        var p = painter.ToPicture("hole");
        Assert.Equal(0, Alpha(p, 16, 16));
        Assert.Equal(255, Alpha(p, 2, 2));
    }

    [Fact]
    public void Polygons_fill_by_area()
    {
        var p = new Painter(40, 40).FillPolygon([new(0, 0), new(40, 0), new(0, 40)], Rgba.White).ToPicture("t");
        // Adding up alpha as fractions counts edge pixels by the share covered. The triangle's
        // area is 40 * 40 / 2 = 800, with 10 allowed either way.
        var covered = Enumerable.Range(0, 40 * 40).Sum(i => p.Pixels[i * 4 + 3] / 255.0);
        Assert.InRange(covered, 790, 810);
    }

    [Fact]
    public void Every_icon_is_painted_once_and_shows_something()
    {
        foreach (var icon in Icons.All)
        {
            Assert.Equal((Icons.Size, Icons.Size), (icon.Width, icon.Height));
            // Counts pixels more than half opaque. An icon of 64 by 64 would need over 204 and
            // under 3686 of its 4096.
            var opaque = Enumerable.Range(0, icon.Width * icon.Height).Count(i => icon.Pixels[i * 4 + 3] > 128);
            Assert.True(opaque > icon.Width * icon.Height / 20, $"{icon.Name} is almost empty");
            Assert.True(opaque < icon.Width * icon.Height * 9 / 10, $"{icon.Name} is almost a solid square");
        }
        Assert.Same(Icons.Coin, Icons.Coin);
    }
}

public class SoundBankTests
{
    [Fact]
    public void Every_clip_is_audible_and_within_range()
    {
        // The count is exact, so adding or removing a clip means changing it here too.
        Assert.Equal(31, SoundBank.All.Count);
        foreach (var clip in SoundBank.All)
        {
            Assert.Equal(SoundBank.Rate, clip.SampleRate);
            Assert.True(clip.Length > 0.03f, clip.Name);
            Assert.All(clip.ToFloats(), s => Assert.InRange(s, -1f, 1f));
            // The range check alone would accept a clip of zeros; the average level rules that
            // out.
            var rms = Math.Sqrt(clip.ToFloats().Average(s => (double)s * s));
            Assert.True(rms > 0.02, $"{clip.Name} is nearly silent");
        }
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(c => c.Name).Distinct().Count());
        Assert.Same(SoundBank.Horn, SoundBank.Horn);
    }

    [Fact]
    public void The_engine_loop_has_no_seam()
    {
        var s = SoundBank.EngineLoop.ToFloats();
        // Whole firing cycles: going from the last sample back to the first is no bigger a step than the
        // steps inside the clip (each firing starts with one).
        var inside = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
        // This is the step the ear gets when the loop restarts. It is measured against the largest
        // step inside the clip, not against zero.
        var wrap = Math.Abs(s[0] - s[^1]);
        Assert.True(wrap <= inside + 1e-3f, $"step of {wrap} at the loop point, at most {inside} inside");
    }

    [Fact]
    public void The_three_music_tracks_differ()
    {
        var tracks = Enumerable.Range(0, 3).Select(SoundBank.Music).ToList();
        Assert.Equal(3, SoundBank.MusicTrackCount);
        Assert.Equal(3, tracks.Distinct().Count());
        Assert.All(tracks, t => Assert.InRange(t.Length, 120f, 180f));
        Assert.NotEqual(tracks[0].SampleCount, tracks[1].SampleCount);
    }
}
