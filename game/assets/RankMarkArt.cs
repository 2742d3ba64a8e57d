using Pelloran.Engine.Rendering;
using Pelloran.Engine.Text;
using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>
/// The rank marks laid beside the foundations of a game whose foundations start at any rank: the rank's
/// letter or number in white on a clear ground, with a dark rim so it reads on every table. The material
/// colour tints it per card set.
/// </summary>
public static class RankMarkArt
{
    public const int Size = 128;

    public static PixelImage Mark(int number)
    {
        if (number < 1 || number > 13) throw new ArgumentOutOfRangeException(nameof(number), number, "numbers are 1..13");
        using var bitmap = SkiaPixels.NewBitmap(Size, Size);
        using (var canvas = new SKCanvas(bitmap))
        {
            string text = CardArt.RankText(number);
            using var font = CardArt.FontOf(FontFace.Serif, text.Length > 1 ? 78 : 96);
            float cap = CardArt.CapHeight(font);
            float y = Size / 2f + cap / 2f;
            using var rim = CardArt.Stroke(new SKColor(0, 0, 0, 150), 10f);
            rim.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawText(text, Size / 2f, y, SKTextAlign.Center, font, rim);
            using var ink = CardArt.Fill(SKColors.White);
            canvas.DrawText(text, Size / 2f, y, SKTextAlign.Center, font, ink);
        }
        return SkiaPixels.ToPixelImage(bitmap);
    }
}
