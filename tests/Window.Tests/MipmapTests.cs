using System.Numerics;
using Pelloran.Engine.Raylib;
using Pelloran.Engine.Rendering;
using Pelloran.Window.Tests.Support;
using Color = Pelloran.Engine.Rendering.Color;

namespace Pelloran.Window.Tests;

/// <summary>The mipmaps we make for the graphics card: a full chain of means, and the card draws with it.</summary>
public class MipmapTests
{
    [Theory]
    [InlineData(230, 322, 9)]
    [InlineData(1024, 1024, 11)]
    [InlineData(1, 1, 1)]
    [InlineData(5, 1, 3)]
    public void The_chain_halves_down_to_one_pixel(int width, int height, int levels)
    {
        var (chain, count) = MipChain.Build(new byte[width * height * 4], width, height);
        Assert.Equal(levels, count);
        long expected = 0;
        for (int i = 0, w = width, h = height; i < count; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += (long)w * h * 4;
        Assert.Equal(expected, chain.LongLength);
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_two_by_two_below_it()
    {
        // 4 by 2: a white and a black column pair, then red over blue; an odd 3 by 1 after it.
        byte[] W = { 255, 255, 255, 255 }, K = { 0, 0, 0, 255 }, R = { 255, 0, 0, 255 }, B = { 0, 0, 255, 255 };
        var picture = new[] { W, K, R, R, K, W, B, B }.SelectMany(p => p).ToArray();
        var (chain, count) = MipChain.Build(picture, 4, 2);

        Assert.Equal(3, count);
        Assert.Equal(picture, chain[..32]);
        Assert.Equal(new byte[] { 128, 128, 128, 255, 128, 0, 128, 255 }, chain[32..40]);
        Assert.Equal(new byte[] { 128, 64, 128, 255 }, chain[40..44]);

        var (odd, _) = MipChain.Build(new[] { W, K, R }.SelectMany(p => p).ToArray(), 3, 1);
        // The odd last pixel is left out of the halving.
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, odd[12..16]);
    }

    [WindowFact]
    public void A_fine_checker_far_away_shows_its_mean_grey()
    {
        // One-pixel black and white squares shrunk to a few pixels on screen: drawn from a complete mip
        // chain they blend to grey; a chain the driver finds incomplete samples black, a missing one flickers.
        var checker = new byte[256 * 256 * 4];
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                byte v = (byte)((x + y) % 2 == 0 ? 255 : 0);
                int i = (y * 256 + x) * 4;
                checker[i] = checker[i + 1] = checker[i + 2] = v;
                checker[i + 3] = 255;
            }
        var material = new Material("checker") { Unlit = true, MainTexture = new Texture("checker", new PixelImage(256, 256, checker)) };
        Camera camera = null!;
        using var window = new TestWindow(r =>
        {
            camera = SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 40, -0.01f), 30f);
            SceneKit.AddPlane(r, "checker", Vector3.Zero, 4, 4, material);
        });
        window.Frames(2);
        var shot = window.Screenshot("checker-far");

        var (r, g, b) = shot.AtScreenPoint(camera.WorldToScreenPoint(Vector3.Zero));
        Assert.InRange((int)r, 100, 160);
        Assert.True(r == g && g == b, $"the checker shows ({r}, {g}, {b})");
    }
}
