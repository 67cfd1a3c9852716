/*
 * Checks RaylibTextureCache.MipChain, which takes RGBA bytes and returns one array holding the
 * picture followed by its smaller levels, largest first, with the level count as an out value. One
 * test fixes the sizes; the other two work out the averaged bytes by hand.
 */
using Treadfire.Desktop;

namespace Treadfire.Game.Tests;

public sealed class TextureMipChainTests
{
    /// <summary>
    /// Each side halves, rounding down but not below 1: 8x2 goes to 4x1, 2x1 and 1x1, and 3x1 goes
    /// straight to 1x1.
    /// </summary>
    [Theory]
    // width, height -> levels, bytes of the whole chain
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(256, 256, 9, (65536 + 16384 + 4096 + 1024 + 256 + 64 + 16 + 4 + 1) * 4)]
    [InlineData(8, 2, 4, (16 + 4 + 2 + 1) * 4)]
    [InlineData(3, 1, 2, (3 + 1) * 4)]
    public void The_chain_goes_down_to_one_texel_halving_each_side_as_the_upload_expects(int width, int height, int levels, int bytes)
    {
        var chain = RaylibTextureCache.MipChain(new byte[width * height * 4], width, height, out var n);
        Assert.Equal((levels, bytes), (n, chain.Length));
    }

    [Fact]
    public void Each_level_is_the_rounded_average_of_the_texels_above_and_the_picture_itself_is_kept()
    {
        // 2x2 texels, RGBA: the next level is their average, channel by channel.
        byte[] pixels =
        [
            0, 10, 200, 255, 255, 11, 100, 255,
            0, 12, 0, 0, 255, 12, 1, 255,
        ];
        var chain = RaylibTextureCache.MipChain(pixels, 2, 2, out var levels);
        Assert.Equal(2, levels);
        // Four texels of 4 bytes fill the first 16 bytes. Red then averages 510 / 4 = 127.5,
        // rounded up to 128, while alpha's 191.25 goes down to 191.
        Assert.Equal(pixels, chain[..16]);
        Assert.Equal(new byte[] { 128, 11, 75, 191 }, chain[16..]);
    }

    [Fact]
    public void A_side_one_texel_wide_is_averaged_along_the_other_side_only()
    {
        // 1x4 grey column: 10, 30, 200, 100 -> 20, 150 -> 85.
        byte[] pixels = [10, 10, 10, 10, 30, 30, 30, 30, 200, 200, 200, 200, 100, 100, 100, 100];
        var chain = RaylibTextureCache.MipChain(pixels, 1, 4, out var levels);
        Assert.Equal(3, levels);
        Assert.Equal(new byte[] { 20, 20, 20, 20, 150, 150, 150, 150, 85, 85, 85, 85 }, chain[16..]);
    }
}
