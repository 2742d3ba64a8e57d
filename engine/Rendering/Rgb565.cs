namespace Pelloran.Engine.Rendering;

/// <summary>
/// Opaque pictures packed into 5-6-5 bits a pixel for the scene's textures: half their memory, as software
/// GL keeps every texture in main memory. Each channel goes to its nearest step; a mipmap chain is packed
/// after its levels were averaged at 8 bits a channel (<see cref="MipChain"/>), so the steps of 5 and 6 bits
/// do not add up down the chain. On the table a texture is shaded, filtered and seen smaller than drawn,
/// which hides the coarser steps; a picture shown pixel for pixel (the screens' own) keeps its 8 bits.
/// </summary>
public static class Rgb565
{
    /// <summary>Whether every pixel of the picture is fully opaque: only such a picture can lose its alpha.</summary>
    public static bool IsOpaque(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var rgba = image.Rgba;
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>One pixel: red in the top five bits, green in the middle six, blue in the low five.</summary>
    public static ushort Pack(byte r, byte g, byte b) => (ushort)(Scale(r, 31) << 11 | Scale(g, 63) << 5 | Scale(b, 31));

    /// <summary>
    /// Packs the RGBA pixels of <paramref name="rgba"/> into its own first half, pixel by pixel in place
    /// (two bytes a pixel in the machine's order, alpha dropped); returns the packed pixels.
    /// </summary>
    public static Span<ushort> PackInPlace(Span<byte> rgba)
    {
        int count = rgba.Length / 4;
        var packed = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(rgba)[..count];
        // Pixel p is read from bytes 4p..4p+2 before bytes 2p, 2p+1 are written, which lie at or before them.
        for (int p = 0; p < count; p++)
            packed[p] = Pack(rgba[4 * p], rgba[4 * p + 1], rgba[4 * p + 2]);
        return packed;
    }

    private static int Scale(byte channel, int most) => (channel * most + 127) / 255;
}
