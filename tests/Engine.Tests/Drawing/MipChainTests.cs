using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Tests.Drawing;

public class MipChainTests
{
    private static PixelImage Image(int width, int height, Func<int, int, int, byte> channel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 4; k++)
                    rgba[(y * width + x) * 4 + k] = channel(x, y, k);
        return new PixelImage(width, height, rgba);
    }

    /// <summary>Level sizes as GL counts them: halved and rounded down, never below one, down to 1 × 1.</summary>
    [Theory]
    [InlineData(1024, 512, new[] { 1024, 512, 512, 256, 256, 128, 128, 64, 64, 32, 32, 16, 16, 8, 8, 4, 4, 2, 2, 1, 1, 1 })]
    [InlineData(360, 504, new[] { 360, 504, 180, 252, 90, 126, 45, 63, 22, 31, 11, 15, 5, 7, 2, 3, 1, 1 })]
    [InlineData(5, 1, new[] { 5, 1, 2, 1, 1, 1 })]
    [InlineData(1, 1, new[] { 1, 1 })]
    public void The_levels_go_down_to_one_pixel_as_the_driver_counts_them(int width, int height, int[] sizes)
    {
        int levels = MipChain.LevelCount(width, height);
        Assert.Equal(sizes.Length / 2, levels);
        for (int level = 0; level < levels; level++)
            Assert.Equal((sizes[2 * level], sizes[2 * level + 1]), MipChain.LevelSize(width, height, level));

        var chain = MipChain.Build(Image(width, height, (x, y, k) => 0));
        Assert.Equal(Enumerable.Range(0, sizes.Length / 2).Sum(l => sizes[2 * l] * sizes[2 * l + 1] * 4), chain.Length);
    }

    [Fact]
    public void Each_pixel_is_the_rounded_mean_of_the_four_above_it_channel_by_channel()
    {
        // Straight alpha: a see-through pixel's colour counts as much as an opaque one's, as in the driver.
        byte[,] red = { { 0, 255 }, { 10, 11 } };
        byte[,] alpha = { { 0, 255 }, { 255, 255 } };
        var image = Image(2, 2, (x, y, k) => k switch { 0 => red[y, x], 1 => (byte)(100 + x), 2 => 7, _ => alpha[y, x] });

        var chain = MipChain.Build(image);

        Assert.Equal(image.Rgba, chain[..16]);
        Assert.Equal(new byte[] { (0 + 255 + 10 + 11 + 2) / 4, 101, 7, (0 + 255 * 3 + 2) / 4 }, chain[16..]);
    }

    [Fact]
    public void An_odd_edge_is_left_out_and_a_single_row_is_averaged_along_itself()
    {
        // 3 × 1: the one pixel of level 1 is the mean of the first two; the third column has no partner.
        var row = Image(3, 1, (x, y, k) => (byte)(x * 100));
        var chain = MipChain.Build(row);
        Assert.Equal(12 + 4, chain.Length);
        Assert.All(chain[12..], v => Assert.Equal(50, v));

        // A 4 × 4 checkerboard of black and white averages to mid-grey, then stays there.
        var board = Image(4, 4, (x, y, k) => (byte)((x + y) % 2 == 0 ? 0 : 255));
        var levels = MipChain.Build(board);
        Assert.All(levels[64..], v => Assert.Equal(128, v));
    }
}
