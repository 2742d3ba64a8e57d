using SizeF = System.Drawing.SizeF;
using Pelloran.Engine.Rendering;
using SkiaSharp;

namespace Pelloran.Engine.Text;

/// <summary>
/// Draws text in any of the game's languages: each line is split into runs by script, each run gets
/// its face (Noto for Latin, Cyrillic, Arabic, Devanagari and CJK, DejaVu for the suits) and is shaped
/// by HarfBuzz, so Devanagari conjuncts and CJK regional forms come out right. Text must arrive in
/// visual order (run Arabic through <see cref="ArabicShaper"/> first). "\n" breaks lines; with a
/// <see cref="TextStyle.MaxWidth"/> lines also wrap at spaces and between CJK characters.
/// </summary>
public static class TextRenderer
{
    /// <summary>
    /// The text on a transparent picture (straight alpha). Without a max width the picture is as wide as the
    /// longest line; with one it is that wide, so the alignment places each line inside it. A small margin
    /// surrounds the text on every side.
    /// </summary>
    public static PixelImage Render(string text, TextStyle style)
    {
        using var layout = TextLayout.Create(text, style);
        using var bitmap = SkiaPixels.NewBitmap((int)layout.Width, (int)layout.Height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = InkPaint(style.Color);
            layout.Draw(canvas, 0, 0, paint);
        }
        return SkiaPixels.ToPixelImage(bitmap);
    }

    /// <summary>The size of the picture <see cref="Render"/> would make for the same text and style.</summary>
    public static SizeF Measure(string text, TextStyle style)
    {
        using var layout = TextLayout.Create(text, style);
        return new SizeF(layout.Width, layout.Height);
    }

    /// <summary>
    /// Draws the text onto a picture being made, with the block's top-left corner (margin included)
    /// at (<paramref name="left"/>, <paramref name="top"/>), in <paramref name="paint"/> when given
    /// (for gradients or shadows), else in the style's colour.
    /// </summary>
    public static SizeF Draw(SKCanvas canvas, string text, TextStyle style, float left, float top, SKPaint? paint = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        using var layout = TextLayout.Create(text, style);
        if (paint != null)
        {
            layout.Draw(canvas, left, top, paint);
        }
        else
        {
            using var ink = InkPaint(style.Color);
            layout.Draw(canvas, left, top, ink);
        }
        return new SizeF(layout.Width, layout.Height);
    }

    private static SKPaint InkPaint(Color color) => new()
    {
        Color = SkiaPixels.ToSkColor(color),
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
    };
}
