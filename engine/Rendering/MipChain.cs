namespace Pelloran.Engine.Rendering;

/// <summary>
/// A picture with every smaller level a sampler reads from afar, made on the processor: each level half
/// the one above (rounded down, at least one pixel), each of its pixels the plain mean of the 2 × 2 above
/// it, channel by channel on straight alpha, as the graphics driver's own mipmap generation does. The
/// levels lie one after another, largest first, as the back-end uploads them. Made here because the
/// software GL driver's own generation spends some 50 ms of its first call compiling what it draws with.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a picture of this size has, down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>The size of level <paramref name="level"/> (0: the picture itself).</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>All the levels of <paramref name="image"/>, the picture's own pixels first.</summary>
    public static byte[] Build(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        int levels = LevelCount(image.Width, image.Height);
        long total = 0;
        for (int level = 0; level < levels; level++)
        {
            var (w, h) = LevelSize(image.Width, image.Height, level);
            total += (long)w * h * 4;
        }
        var chain = new byte[total];
        image.Rgba.CopyTo(chain, 0);
        int from = 0;
        int to = image.Rgba.Length;
        for (int level = 1; level < levels; level++)
        {
            var (sw, sh) = LevelSize(image.Width, image.Height, level - 1);
            var (dw, dh) = LevelSize(image.Width, image.Height, level);
            Halve(chain.AsSpan(from, sw * sh * 4), sw, sh, chain.AsSpan(to, dw * dh * 4), dw, dh);
            from = to;
            to += dw * dh * 4;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int dw, int dh)
    {
        // A side of one pixel stays one: both samples along it are the same pixel.
        int dx1 = sw > 1 ? 4 : 0;
        int row = sw * 4;
        int dy1 = sh > 1 ? row : 0;
        for (int y = 0; y < dh; y++)
        {
            int top = 2 * y * row;
            int outRow = y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int a = top + 8 * x;
                int b = a + dx1;
                int c = a + dy1;
                int d = c + dx1;
                int o = outRow + 4 * x;
                for (int k = 0; k < 4; k++)
                    target[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
            }
        }
    }
}
