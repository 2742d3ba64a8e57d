using Pelloran.Engine.Raylib;
using Pelloran.Engine.Rendering;

namespace Pelloran.Window.Tests;

/// <summary>Opaque textures go up in 5-6-5 bits, each channel rounded to its nearest step; others stay as they are.</summary>
public class TexturePackingTests
{
    [Theory]
    [InlineData(255, 255, 255, 0xFFFF)]
    [InlineData(0, 0, 0, 0x0000)]
    [InlineData(255, 0, 0, 0xF800)]
    [InlineData(0, 255, 0, 0x07E0)]
    [InlineData(0, 0, 255, 0x001F)]
    // A step of red or blue is 8.2 of 255, of green 4.05: 4 and 2 round down, 5 and 3 up.
    [InlineData(4, 2, 4, 0x0000)]
    [InlineData(5, 3, 5, 0x0821)]
    [InlineData(0x1F, 0x6E, 0x3D, (4 << 11) | (27 << 5) | 7)]
    public void An_opaque_pixel_packs_to_the_nearest_step_of_each_channel(byte r, byte g, byte b, int packed)
    {
        var image = new PixelImage(2, 1, new byte[] { r, g, b, 255, 255, 255, 255, 255 });
        var levels = TextureCache.PackedMipmaps(image);
        Assert.NotNull(levels);
        Assert.Equal(new[] { (ushort)packed, (ushort)0xFFFF }, levels[0].Pixels);
    }

    [Fact]
    public void A_picture_with_any_pixel_not_fully_opaque_is_not_packed()
    {
        var image = new PixelImage(2, 2, new byte[] { 9, 9, 9, 255, 9, 9, 9, 255, 9, 9, 9, 255, 9, 9, 9, 254 });
        Assert.Null(TextureCache.PackedMipmaps(image));
    }

    [Fact]
    public void Each_mipmap_averages_two_by_two_pixels_of_the_level_above_before_packing_down_to_one_pixel()
    {
        // 5 x 2: red, black, white, black, white over white, black, white, black, white (the odd column is left out).
        byte[] Px(params (byte R, byte G, byte B)[] row) => row.SelectMany(p => new[] { p.R, p.G, p.B, (byte)255 }).ToArray();
        (byte, byte, byte) red = (255, 0, 0), black = (0, 0, 0), white = (255, 255, 255);
        var image = new PixelImage(5, 2, Px(red, black, white, black, white).Concat(Px(white, black, white, black, white)).ToArray());
        var levels = TextureCache.PackedMipmaps(image)!;
        Assert.Equal(new[] { (5, 2), (2, 1), (1, 1) }, levels.Select(l => (l.Width, l.Height)));
        // (255 + 0 + 255 + 0) / 4 = 128 of red, 64 of green and blue: 16, 16 and 8 steps once packed.
        ushort Mid(int r, int g, int b) => (ushort)(((r * 31 + 127) / 255) << 11 | ((g * 63 + 127) / 255) << 5 | ((b * 31 + 127) / 255));
        Assert.Equal(new[] { Mid(128, 64, 64), Mid(128, 128, 128) }, levels[1].Pixels);
        // The last level averages the two 8-bit averages, not their packed steps.
        Assert.Equal(new[] { Mid(128, 96, 96) }, levels[2].Pixels);
    }
}
