using Pelloran.Engine.Rendering;
using SkiaSharp;

namespace Pelloran.Engine.Text;

/// <summary>
/// Moves pictures between Skia and our <see cref="PixelImage"/>. Skia draws only into premultiplied
/// surfaces, while the game keeps straight alpha, so every picture we draw goes through here.
/// </summary>
public static class SkiaPixels
{
    /// <summary>A premultiplied bitmap to draw into, transparent to start with.</summary>
    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>The bitmap's pixels as straight-alpha RGBA, rows top to bottom.</summary>
    public static unsafe PixelImage ToPixelImage(SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[bitmap.Width * bitmap.Height * 4];
        using var pixmap = bitmap.PeekPixels();
        fixed (byte* p = rgba)
        {
            if (!pixmap.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0))
                throw new InvalidOperationException("could not read the drawn pixels");
        }
        return new PixelImage(bitmap.Width, bitmap.Height, rgba);
    }

    /// <summary>A Skia image holding a copy of <paramref name="image"/>, to draw it onto another picture.</summary>
    public static SKImage ToSkImage(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, image.Rgba, info.RowBytes) ?? throw new InvalidOperationException("could not copy the picture");
    }

    /// <summary>The picture as a PNG file's bytes (for previews and screenshots).</summary>
    public static byte[] EncodePng(PixelImage image)
    {
        using var skImage = ToSkImage(image);
        using var data = skImage.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Skia's colour for one of ours.</summary>
    public static SKColor ToSkColor(Color color)
    {
        static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new SKColor(Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A));
    }
}
