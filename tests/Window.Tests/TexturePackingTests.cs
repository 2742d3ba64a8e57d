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
        var pixels = TextureCache.Packed(image);
        Assert.NotNull(pixels);
        Assert.Equal(new[] { (ushort)packed, (ushort)0xFFFF }, pixels);
    }

    [Fact]
    public void A_picture_with_any_pixel_not_fully_opaque_is_not_packed()
    {
        var image = new PixelImage(2, 2, new byte[] { 9, 9, 9, 255, 9, 9, 9, 255, 9, 9, 9, 255, 9, 9, 9, 254 });
        Assert.Null(TextureCache.Packed(image));
    }
}
