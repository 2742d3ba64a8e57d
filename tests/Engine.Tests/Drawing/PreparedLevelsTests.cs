using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Tests.Drawing;

/// <summary>A texture's levels made ahead of its upload are the ones the upload would make, and serve only that upload.</summary>
public class PreparedLevelsTests
{
    // 3 x 2, opaque but for one pixel when asked.
    private static PixelImage Picture(bool opaque) => new(3, 2, new byte[]
    {
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        10, 20, 30, 255, 200, 100, 50, 255, 7, 7, 7, (byte)(opaque ? 255 : 128),
    });

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Made_levels_hold_the_chain_packed_only_when_asked_and_opaque(bool opaque, bool pack, bool packed)
    {
        var image = Picture(opaque);
        using var levels = MipLevels.Make(image, pack);

        var chain = MipChain.Build(image);
        var expected = packed ? Rgb565.PackInPlace(chain).ToArray().SelectMany(BitConverter.GetBytes).ToArray() : chain;
        Assert.Equal(packed, levels.Packed);
        Assert.Equal(MipChain.LevelCount(3, 2), levels.LevelCount);
        Assert.Equal(expected, Bytes(levels, expected.Length));
    }

    [Fact]
    public void Prepared_levels_are_handed_over_once_and_only_to_the_upload_they_were_made_for()
    {
        var texture = new Texture("Logo", () => Picture(opaque: true));
        Assert.Null(texture.TakePreparedLevels(pack: true));

        texture.PrepareLevels(pack: true);
        Assert.True(texture.IsMade);
        using (var taken = texture.TakePreparedLevels(pack: true))
            Assert.True(taken is { Packed: true, Width: 3, Height: 2 });
        Assert.Null(texture.TakePreparedLevels(pack: true));

        // Made for a packed upload, they don't serve one that keeps 8 bits a channel.
        texture.PrepareLevels(pack: true);
        Assert.Null(texture.TakePreparedLevels(pack: false));
        Assert.Null(texture.TakePreparedLevels(pack: true));

        // Pixels replaced after the levels were made: those levels show the old picture.
        texture.PrepareLevels(pack: true);
        texture.Replace(Picture(opaque: false));
        Assert.Null(texture.TakePreparedLevels(pack: true));
    }

    private static unsafe byte[] Bytes(MipLevels levels, int count) => new ReadOnlySpan<byte>(levels.Data, count).ToArray();
}
