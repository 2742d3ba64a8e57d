/*
 * Has a texture's producer draw pixels with DrawDetached, which leaves the texture unmade, then
 * changes the texture and offers the pixels back through Adopt. Each case supplies the change made
 * in between and whether Adopt should still accept. A texture built from ready pixels has no
 * producer, so DrawDetached throws.
 */
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Tests.Drawing;

/// <summary>Pixels drawn away from the frame and handed back: taken only while nothing better is there.</summary>
public class TextureDrawnAwayTests
{
    private static PixelImage Pixels(byte shade) => new(1, 1, new byte[] { shade, shade, shade, 255 });

    public static TheoryData<string, Action<Texture>, bool> Cases => new()
    {
        { "nothing made yet", _ => { }, true },
        { "made its own meanwhile", t => _ = t.Image, false },
        { "a back-end holds its copy", t => t.BackendHandle = new object(), false },
        { "its pixels were replaced", t => t.Replace(Pixels(9)), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DrawnPixelsAreTakenOnlyByATextureWithoutPixelsOrACopy(string what, Action<Texture> before, bool taken)
    {
        int draws = 0;
        // Each draw returns a new image with the next shade, so Assert.Same below tells the
        // adopted image from one the producer made later.
        var texture = new Texture("face", () => Pixels((byte)++draws));
        var drawn = texture.DrawDetached();
        Assert.False(texture.IsMade);

        before(texture);

        Assert.True(texture.Adopt(drawn) == taken, what);
        if (taken) Assert.Same(drawn, texture.Image);
        else Assert.NotSame(drawn, texture.Image);
    }

    [Fact]
    public void ATextureWithoutAProducerCannotBeDrawnAway()
    {
        var texture = new Texture("picture", Pixels(3));
        Assert.Throws<InvalidOperationException>(() => texture.DrawDetached());
    }
}
