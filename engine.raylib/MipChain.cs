namespace Pelloran.Engine.Raylib;

/// <summary>
/// A texture's mipmaps in one buffer, level after level as the upload reads them: each level half the
/// one before (rounded down, at least 1) down to 1 by 1, every pixel the mean of the 2 by 2 it covers
/// (an odd last row or column is left out, as halving drops it).
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> by <paramref name="height"/> picture has, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>The picture followed by its mipmaps (straight RGBA, 4 bytes a pixel), and how many levels that is.</summary>
    public static (byte[] Levels, int Count) Build(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width} by {height} picture", nameof(rgba));
        int count = LevelCount(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < count; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var levels = new byte[total];
        Buffer.BlockCopy(rgba, 0, levels, 0, rgba.Length);
        int from = 0, sw = width, sh = height;
        int to = rgba.Length;
        for (int i = 1; i < count; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(levels, from, sw, sh, to, dw, dh);
            from = to;
            to += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return (levels, count);
    }

    private static void Halve(byte[] data, int from, int sw, int sh, int to, int dw, int dh)
    {
        // A side of 1 stays 1: its two source pixels along the other side are averaged.
        int stepX = sw > 1 ? 1 : 0, stepY = sh > 1 ? 1 : 0;
        for (int y = 0; y < dh; y++)
        {
            int row0 = from + (2 * y * sw) * 4;
            int row1 = from + ((2 * y + stepY) * sw) * 4;
            int outRow = to + y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int a = row0 + 2 * x * 4, b = a + stepX * 4;
                int c = row1 + 2 * x * 4, d = c + stepX * 4;
                int o = outRow + x * 4;
                for (int k = 0; k < 4; k++)
                    data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
            }
        }
    }
}
