using SkiaSharp;
using Pelloran.Engine.Text;
using Pelloran.Game.Assets;

namespace Pelloran.Game.Scenery;

/// <summary>
/// A letter or a suit drawn small and read back as a grid of inked cells (row 0 at the top), the
/// outline that <see cref="SceneryMeshes.Extrude"/> pushes out into a solid.
/// </summary>
public sealed class InkGrid
{
    private InkGrid(bool[,] cells, float penColumn, float baselineRow, float advance, float inkLeft, float inkRight)
    {
        Cells = cells;
        PenColumn = penColumn;
        BaselineRow = baselineRow;
        Advance = advance;
        InkLeft = inkLeft;
        InkRight = inkRight;
    }

    public bool[,] Cells { get; }

    /// <summary>The column boundary where the pen stands when it draws the letter.</summary>
    public float PenColumn { get; }

    /// <summary>The row boundary the letter stands on.</summary>
    public float BaselineRow { get; }

    /// <summary>How far the pen moves on after the letter, in cells.</summary>
    public float Advance { get; }

    /// <summary>Where the ink starts and ends, in cells from the pen position.</summary>
    public float InkLeft { get; }

    public float InkRight { get; }

    public float InkMiddle => (InkLeft + InkRight) / 2;

    /// <summary>One letter of the serif face, <paramref name="capCells"/> cells from the baseline to the top of a capital.</summary>
    public static InkGrid Letter(string letter, int capCells)
    {
        using var font = new SKFont(FontLibrary.Get(FontFace.Serif, bold: true), 10f);
        font.GetFontMetrics(out var metrics);
        float cap = metrics.CapHeight > 0 ? metrics.CapHeight : 7f;
        font.Size = 10f * capCells / cap;
        font.MeasureText(letter, out var bounds);
        float advance = font.MeasureText(letter);
        int pad = 2;
        float left = MathF.Floor(bounds.Left) - pad, top = MathF.Floor(bounds.Top) - pad;
        int width = Math.Max(1, (int)MathF.Ceiling(bounds.Right - left) + pad);
        int height = Math.Max(1, (int)MathF.Ceiling(bounds.Bottom - top) + pad);
        var cells = Read(width, height, canvas =>
        {
            using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawText(letter, -left, -top, SKTextAlign.Left, font, ink);
        });
        return new InkGrid(cells, -left, -top, advance, bounds.Left, bounds.Right);
    }

    /// <summary>A suit sign (1..4) <paramref name="heightCells"/> cells tall, centred, standing on its lowest row.</summary>
    public static InkGrid Suit(int suite, int heightCells)
    {
        int size = heightCells + 4;
        var cells = Read(size, size, canvas =>
        {
            using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
            SuitShapes.Draw(canvas, suite, size / 2f, size / 2f, heightCells, ink);
        });
        return new InkGrid(cells, 0, size / 2f, size, 0, size);
    }

    private static bool[,] Read(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var cells = new bool[height, width];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                cells[y, x] = bitmap.GetPixel(x, y).Alpha >= 128;
        return cells;
    }
}
