using Plankway.Desktop.Rendering;

namespace Plankway.Desktop.Tests.Rendering;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 8, 4)]
    public void A_chain_runs_down_to_one_pixel_halving_each_side_but_never_below_one(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, 4);

        Assert.Equal(levels, chain.Levels);
        // The driver reads the levels back to back by the same sizes: the buffer must hold exactly them.
        var bytes = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h * 4;
        }
        Assert.Equal(bytes, chain.Pixels.Length);
    }

    [Fact]
    public void Each_smaller_pixel_is_the_rounded_average_of_the_block_above_it()
    {
        // 2x2 grey-and-alpha: level 1 is one pixel, the mean of the four, rounded.
        byte[] pixels = [0, 255, 10, 255, 20, 0, 31, 0];

        var chain = MipChain.Build(pixels, 2, 2, 2);

        Assert.Equal(pixels, chain.Pixels[..8]);
        Assert.Equal(new byte[] { 15, 128 }, chain.Pixels[8..]);
    }

    [Fact]
    public void An_odd_edge_is_folded_into_the_last_block()
    {
        // 3x1 colour: level 1 is one pixel wide, the mean of all three, none of them left out.
        byte[] pixels = [30, 0, 0, 255, 60, 0, 0, 255, 90, 0, 0, 255];

        var chain = MipChain.Build(pixels, 3, 1, 4);

        Assert.Equal(new byte[] { 60, 0, 0, 255 }, chain.Pixels[12..]);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(new byte[12], 2, 2, 3));
    }
}
