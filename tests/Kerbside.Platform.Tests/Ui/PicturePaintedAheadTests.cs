/*
 * Checks that Picture.PaintedAhead runs its painter once, hands the same array to concurrent
 * readers, and reports a wrong byte count when Pixels is read.
 */
using Kerbside.Platform.Rendering;

namespace Kerbside.Platform.Tests.Ui;

/// <summary>A picture painted on a worker reads as the one painted inline would: the painter's bytes, painted once.</summary>
public class PicturePaintedAheadTests
{
    [Fact]
    public void Its_pixels_are_the_painters_painted_once_however_many_read_them_at_once()
    {
        var paints = 0;
        byte[] made = [1, 2, 3, 4, 5, 6, 7, 8];
        var picture = Picture.PaintedAhead("Two", 2, 1, () =>
        {
            // Counted atomically, since a painter wrongly run by several readers at once could
            // otherwise lose counts and hide the failure.
            Interlocked.Increment(ref paints);
            return made;
        });
        var seen = new byte[]?[16];
        Parallel.For(0, seen.Length, i => seen[i] = picture.Pixels);
        // Same compares references, so a copy with equal bytes would fail.
        Assert.All(seen, s => Assert.Same(made, s));
        Assert.Equal(1, Volatile.Read(ref paints));
        Assert.Equal(("Two", 2, 1), (picture.Name, picture.Width, picture.Height));
    }

    [Fact]
    public void A_painter_that_gives_the_wrong_size_fails_where_the_pixels_are_read()
    {
        // Four bytes a pixel make 2 x 2 x 4 = 16, but the painter gives 4. Creating the picture
        // must not throw; the error waits for the read.
        var picture = Picture.PaintedAhead("Short", 2, 2, () => new byte[4]);
        var error = Assert.Throws<ArgumentException>(() => picture.Pixels);
        Assert.Contains("'Short' needs 16 bytes", error.Message);
    }
}
