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

    /// <summary>How many bytes all the levels of a picture of this size take together.</summary>
    public static int ByteCount(int width, int height)
    {
        long total = 0;
        for (int level = 0; level < LevelCount(width, height); level++)
        {
            var (w, h) = LevelSize(width, height, level);
            total += (long)w * h * 4;
        }
        return checked((int)total);
    }

    /// <summary>All the levels of <paramref name="image"/>, the picture's own pixels first.</summary>
    public static byte[] Build(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var chain = new byte[ByteCount(image.Width, image.Height)];
        Build(image, chain);
        return chain;
    }

    /// <summary>
    /// Writes all the levels of <paramref name="image"/> into <paramref name="chain"/>, which holds at least
    /// <see cref="ByteCount"/> bytes: memory the caller frees at once after the upload, where a new array a
    /// texture would sit in the garbage collector's large-object heap until its next full collection.
    /// </summary>
    public static void Build(PixelImage image, Span<byte> chain)
    {
        ArgumentNullException.ThrowIfNull(image);
        int total = ByteCount(image.Width, image.Height);
        if (chain.Length < total) throw new ArgumentException($"the levels need {total} bytes, not {chain.Length}", nameof(chain));
        image.Rgba.CopyTo(chain);
        int from = 0;
        int to = image.Rgba.Length;
        for (int level = 1; level < LevelCount(image.Width, image.Height); level++)
        {
            var (sw, sh) = LevelSize(image.Width, image.Height, level - 1);
            var (dw, dh) = LevelSize(image.Width, image.Height, level);
            Halve(chain.Slice(from, sw * sh * 4), sw, sh, chain.Slice(to, dw * dh * 4), dw, dh);
            from = to;
            to += dw * dh * 4;
        }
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
