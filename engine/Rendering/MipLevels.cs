using System.Runtime.InteropServices;

namespace Pelloran.Engine.Rendering;

/// <summary>
/// A picture's levels as the back-end uploads them: its <see cref="MipChain"/>, packed to 5-6-5 bits when
/// asked and the picture is opaque (<see cref="Rgb565"/>). They lie in memory of their own, given back as
/// soon as the upload is done (<see cref="Dispose"/>), so a texture's levels never sit in the garbage
/// collector's large-object heap. Making them touches no graphics, so a worker can make them ahead of the
/// upload (<see cref="Texture.PrepareLevels"/>).
/// </summary>
public sealed unsafe class MipLevels : IDisposable
{
    private byte* data;

    private MipLevels(int width, int height, bool packAsked)
    {
        Width = width;
        Height = height;
        PackAsked = packAsked;
        LevelCount = MipChain.LevelCount(width, height);
        ByteCount = MipChain.ByteCount(width, height);
        data = (byte*)NativeMemory.Alloc((nuint)ByteCount);
    }

    /// <summary>Makes the levels of <paramref name="image"/>, packed when <paramref name="pack"/> and the picture is opaque.</summary>
    public static MipLevels Make(PixelImage image, bool pack)
    {
        ArgumentNullException.ThrowIfNull(image);
        var levels = new MipLevels(image.Width, image.Height, pack);
        try
        {
            var chain = new Span<byte>(levels.data, levels.ByteCount);
            MipChain.Build(image, chain);
            levels.Packed = pack && Rgb565.IsOpaque(image);
            if (levels.Packed) Rgb565.PackInPlace(chain);
            return levels;
        }
        catch
        {
            levels.Dispose();
            throw;
        }
    }

    public int Width { get; }
    public int Height { get; }
    public int LevelCount { get; }

    /// <summary>Whether packing was asked for: levels made for one kind of upload don't serve the other.</summary>
    public bool PackAsked { get; }

    /// <summary>Whether the levels are packed to two bytes a pixel (else four, RGBA).</summary>
    public bool Packed { get; private set; }

    /// <summary>The bytes set aside: the unpacked chain's size; packed levels fill the first half.</summary>
    public int ByteCount { get; }

    /// <summary>The levels, largest first, one after another.</summary>
    public byte* Data => data != null ? data : throw new ObjectDisposedException(nameof(MipLevels));

    public void Dispose()
    {
        var held = data;
        data = null;
        if (held != null) NativeMemory.Free(held);
        GC.SuppressFinalize(this);
    }

    ~MipLevels()
    {
        if (data != null) NativeMemory.Free(data);
    }
}
