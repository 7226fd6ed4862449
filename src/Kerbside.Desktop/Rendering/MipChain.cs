namespace Kerbside.Desktop.Rendering;

/// <summary>
/// A picture's mipmaps made on the CPU, every level down to 1x1 one after another as the upload reads them. The
/// software renderer makes mipmaps by drawing each level, waiting on its threads each time: 5 to 30 ms a small
/// picture, where this takes a fraction of a millisecond and may run on any thread.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a picture of that size has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The RGBA pixels followed by each smaller level, each the average of the 2x2 texels above it.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} picture needs {Math.Max(0, width * height * 4)} bytes, not {rgba.Length}.");
        var total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            if (w == 1 && h == 1) break;
        }
        var chain = new byte[total];
        rgba.CopyTo(chain);
        var src = 0;
        var (sw, sh) = (width, height);
        while (sw > 1 || sh > 1)
        {
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            var dst = src + sw * sh * 4;
            Halve(chain.AsSpan(src, sw * sh * 4), sw, sh, chain.AsSpan(dst, dw * dh * 4), dw, dh);
            (src, sw, sh) = (dst, dw, dh);
        }
        return chain;
    }

    // A side of one texel stays one texel: its neighbour along it is itself. An odd side drops its last texel.
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(y * 2, sh - 1);
            var y1 = Math.Min(y * 2 + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1);
                var x1 = Math.Min(x * 2 + 1, sw - 1);
                var a = (y0 * sw + x0) * 4;
                var b = (y0 * sw + x1) * 4;
                var c = (y1 * sw + x0) * 4;
                var d = (y1 * sw + x1) * 4;
                var o = (y * dw + x) * 4;
                for (var k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
