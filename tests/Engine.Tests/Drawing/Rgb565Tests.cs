using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Tests.Drawing;

/// <summary>Opaque textures go up in 5-6-5 bits, each channel rounded to its nearest step; others stay as they are.</summary>
public class Rgb565Tests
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
        var rgba = new byte[] { r, g, b, 255, 255, 255, 255, 255 };
        Assert.Equal(new[] { (ushort)packed, (ushort)0xFFFF }, Rgb565.PackInPlace(rgba).ToArray());
    }

    [Fact]
    public void Only_a_picture_with_every_pixel_fully_opaque_may_be_packed()
    {
        Assert.True(Rgb565.IsOpaque(new PixelImage(2, 1, new byte[] { 9, 9, 9, 255, 0, 0, 0, 255 })));
        Assert.False(Rgb565.IsOpaque(new PixelImage(2, 2, new byte[] { 9, 9, 9, 255, 9, 9, 9, 255, 9, 9, 9, 255, 9, 9, 9, 254 })));
    }

    [Fact]
    public void A_mip_chain_is_packed_after_each_level_averaged_the_eight_bit_one_above()
    {
        // 5 x 2: red, black, white, black, white over white, black, white, black, white (the odd column is left out).
        byte[] Px(params (byte R, byte G, byte B)[] row) => row.SelectMany(p => new[] { p.R, p.G, p.B, (byte)255 }).ToArray();
        (byte, byte, byte) red = (255, 0, 0), black = (0, 0, 0), white = (255, 255, 255);
        var image = new PixelImage(5, 2, Px(red, black, white, black, white).Concat(Px(white, black, white, black, white)).ToArray());

        var chain = MipChain.Build(image);
        var packed = Rgb565.PackInPlace(chain).ToArray();

        Assert.Equal(10 + 2 + 1, packed.Length);
        Assert.Equal(Rgb565.Pack(255, 0, 0), packed[0]);
        // (255 + 0 + 255 + 0) / 4 = 128 of red, 64 of green and blue: 16, 16 and 8 steps once packed.
        Assert.Equal(new[] { Rgb565.Pack(128, 64, 64), Rgb565.Pack(128, 128, 128) }, packed[10..12]);
        // The last level averages the two 8-bit averages, not their packed steps.
        Assert.Equal(Rgb565.Pack(128, 96, 96), packed[12]);
    }
}
