using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop.Tests.Rendering;

/// <summary>Mipmaps made on the CPU: the levels the upload reads, laid out as it reads them, each the mean of the one above.</summary>
public class MipChainTests
{
    // Sizes as the upload halves them: a side of one stays one, an odd side rounds down.
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(4, 1, new[] { 4, 1, 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(200, 84, new[] { 200, 84, 100, 42, 50, 21, 25, 10, 12, 5, 6, 2, 3, 1, 1, 1 })]
    public void Levels_and_the_chains_length_follow_the_halving_down_to_one_texel(int w, int h, int[] sizes)
    {
        Assert.Equal(sizes.Length / 2, MipChain.Levels(w, h));
        var bytes = 0;
        for (var i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(bytes, MipChain.Build(new byte[w * h * 4], w, h).Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_texels_above_it_and_the_picture_itself_comes_first()
    {
        // Red and alpha carry the values; the odd sides drop the third column and the white row below.
        byte[] px =
        [
            10, 0, 0, 255, 20, 0, 0, 255, 200, 0, 0, 0,
            30, 0, 0, 255, 41, 0, 0, 255, 100, 0, 0, 0,
            255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255,
        ];
        var chain = MipChain.Build(px, 3, 3);
        Assert.Equal(px, chain[..px.Length]);
        // 3x3 -> 1x1: the top-left 2x2 block, rounded to nearest: (10+20+30+41+2)/4 = 25.
        Assert.Equal(new byte[] { 25, 0, 0, 255 }, chain[px.Length..]);
    }

    [Fact]
    public void A_one_texel_wide_strip_averages_along_its_length_only()
    {
        byte[] px = [0, 0, 0, 0, 100, 100, 100, 100, 50, 50, 50, 50, 250, 250, 250, 250];
        var chain = MipChain.Build(px, 1, 4);
        Assert.Equal(new byte[] { 50, 50, 50, 50, 150, 150, 150, 150, 100, 100, 100, 100 }, chain[px.Length..]);
    }

    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(2, 2, 15)]
    public void A_size_that_does_not_match_its_bytes_is_refused(int w, int h, int bytes) =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[bytes], w, h));
}
