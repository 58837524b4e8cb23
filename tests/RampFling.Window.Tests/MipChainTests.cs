using RampFling.Raylib;

namespace RampFling.Window.Tests;

/// <summary>The mip levels the window uploads with each texture: raylib reads them back to back by size, so the count and the averages must agree with it.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(1024, 512, 11)]
    [InlineData(1, 64, 7)]
    public void A_chain_runs_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
    }

    [Fact]
    public void Each_level_averages_the_texels_below_it_and_an_odd_edge_keeps_its_last_column_out()
    {
        // 3×2, one channel: the 1×1 level is the mean of the left 2×2 block, rounded.
        byte[] pixels = [10, 20, 250, 31, 40, 250];
        var chain = new byte[MipChain.ChainBytes(3, 2, 1)];
        MipChain.Build(pixels, 3, 2, 1, chain);
        Assert.Equal(7, chain.Length);
        Assert.Equal(pixels, chain[..6]);
        Assert.Equal((10 + 20 + 31 + 40 + 2) / 4, chain[6]);
    }

    [Fact]
    public void Channels_are_averaged_apart_and_a_one_texel_row_halves_along_its_length()
    {
        // 4×1 RGBA: two levels follow, 2×1 then 1×1.
        byte[] pixels = [0, 255, 8, 255, 4, 255, 8, 255, 100, 0, 8, 0, 200, 0, 8, 0];
        var chain = new byte[MipChain.ChainBytes(4, 1, 4)];
        MipChain.Build(pixels, 4, 1, 4, chain);
        Assert.Equal(16 + 8 + 4, chain.Length);
        Assert.Equal(new byte[] { 2, 255, 8, 255, 150, 0, 8, 0 }, chain[16..24]);
        Assert.Equal(new byte[] { 76, 128, 8, 128 }, chain[24..28]);
    }
}
