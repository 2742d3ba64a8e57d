/*
 * Draws the whole plaque in one pass on a bitmap and hands it back as a PixelImage, drawn anew on
 * each call. Later strokes cover earlier ones, so the order is fixed: lacquer, frame, the name's
 * shadow, the name, then the bottom row. The size comes from the tile constants, and the lettering
 * is placed against the row boundaries so that a cut between tiles falls below the name.
 */
using SkiaSharp;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.Text;
using Pelloran.Game.Assets;

namespace Pelloran.Game.Scenery;

/// <summary>
/// The maker's logo as a picture: the name in gold capitals on a black lacquer plaque, the word "GAMES"
/// beneath it between two rules. The plaque is cut into square tiles along <see cref="Columns"/> and
/// <see cref="Rows"/>; the last row holds the word "GAMES".
/// </summary>
public static class MakerLogoArt
{
    public const string MakerName = "TAMBLOR";
    public const string Subtitle = "GAMES";
    public const int Columns = 8;
    public const int Rows = 4;
    /// <summary>
    /// With 8 by 4 tiles the picture is 1024 by 512 pixels. Font sizes, margins and gradient ends
    /// in Picture are plain pixel counts, so they don't scale when this changes.
    /// </summary>
    public const int TilePixels = 128;
    public const int Width = Columns * TilePixels;
    public const int Height = Rows * TilePixels;

    /// <summary>A point of the lacquer at the plaque's very edge: the colour of the tiles' sides.</summary>
    public static readonly System.Numerics.Vector2 EdgeUv = new(2f / Width, 2f / Height);

    private static readonly SKColor Lacquer = new(0x0C, 0x0D, 0x12);
    private static readonly SKColor LacquerLight = new(0x22, 0x24, 0x30);
    private static readonly SKColor Gold = new(0xF2, 0xC9, 0x4C);
    private static readonly SKColor DeepGold = new(0xA8, 0x7A, 0x1C);

    public static PixelImage Picture()
    {
        using var bitmap = SkiaPixels.NewBitmap(Width, Height);
        // The canvas is disposed at the end of this block, before the bitmap's pixels are read.
        using (var canvas = new SKCanvas(bitmap))
        {
            using (var body = new SKPaint { IsAntialias = true })
            {
                body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                    new[] { LacquerLight, Lacquer, Lacquer }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
                canvas.DrawRect(0, 0, Width, Height, body);
            }
            using (var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7 })
            {
                frame.Shader = GoldShader(0, Height);
                canvas.DrawRoundRect(new SKRect(22, 22, Width - 22, Height - 22), 18, 18, frame);
                frame.StrokeWidth = 2;
                canvas.DrawRoundRect(new SKRect(36, 36, Width - 36, Height - 36), 12, 12, frame);
            }

            using var name = new SKFont(FontLibrary.Get(FontFace.Serif, bold: true), 190);
            name.ScaleX = 0.92f;
            using var ink = new SKPaint { IsAntialias = true, Shader = GoldShader(110, 300) };
            using var shade = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
            // Must follow the ScaleX setting, since the measured width includes it. The limit is
            // 1024 - 150 = 874 pixels.
            FitWidth(name, MakerName, Width - 150);
            // 3 * 128 - 92 = 292, which leaves 92 pixels above the last row's start at 384.
            float baseline = 3 * TilePixels - 92;
            canvas.DrawText(MakerName, Width / 2f + 5, baseline + 7, SKTextAlign.Center, name, shade);
            canvas.DrawText(MakerName, Width / 2f, baseline, SKTextAlign.Center, name, ink);

            using var small = new SKFont(FontLibrary.Get(FontFace.Sans, bold: true), 64);
            // Thin spaces between the letters widen the word; the same string is measured and
            // drawn, so the rules' 30-pixel gaps stay true.
            string spaced = string.Join("\u2009", Subtitle.ToCharArray());
            float wordWidth = small.MeasureText(spaced);
            float wordBaseline = Height - 64 + 22;
            using var subtitle = new SKPaint { IsAntialias = true, Color = Gold };
            canvas.DrawText(spaced, Width / 2f, wordBaseline, SKTextAlign.Center, small, subtitle);
            using var rule = new SKPaint { IsAntialias = true, Color = DeepGold, StrokeWidth = 4 };
            // 512 - 64 + 22 - 24 = 446, near the last row's middle at 448.
            float ruleY = wordBaseline - 24;
            canvas.DrawLine(80, ruleY, Width / 2f - wordWidth / 2 - 30, ruleY, rule);
            canvas.DrawLine(Width / 2f + wordWidth / 2 + 30, ruleY, Width - 80, ruleY, rule);
            foreach (var (suit, x) in new[] { (1, 120f), (2, 190f), (3, Width - 190f), (4, Width - 120f) })
                SuitShapes.Draw(canvas, suit, x, ruleY - 44, 34, subtitle);
        }
        return SkiaPixels.ToPixelImage(bitmap);
    }

    /// <summary>
    /// The ends are canvas heights, not relative to the shape painted; beyond them the end colours
    /// continue.
    /// </summary>
    private static SKShader GoldShader(float top, float bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
            new[] { new SKColor(0xFF, 0xEE, 0xB0), Gold, DeepGold }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);

    /// <summary>
    /// Only ever shrinks. Width grows in proportion to size, so one step is enough: a text 1000
    /// wide with 874 allowed gets 0.874 of its size.
    /// </summary>
    private static void FitWidth(SKFont font, string text, float width)
    {
        float measured = font.MeasureText(text);
        if (measured > width) font.Size *= width / measured;
    }
}
