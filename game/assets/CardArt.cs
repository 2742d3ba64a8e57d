using Pelloran.Engine.Rendering;
using Pelloran.Engine.Text;
using System.Collections.Concurrent;
using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>
/// Draws the six card sets from nothing: faces, backs and the empty-pile slots, in a normal version and a
/// mobile one whose corner indices stay readable when a card is small on a phone.
/// Suites: 1 spades, 2 hearts, 3 clubs, 4 diamonds; numbers 1 (ace) to 13 (king).
/// Every picture is portrait, drawn in a frame of <see cref="Width"/> x <see cref="Height"/> units (5:7), and
/// fully opaque: the square corners outside the rounded card take a colour close to the set's table. A
/// picture comes at that many pixels, or at any other width (the art drawn smaller, not shrunk afterwards).
/// </summary>
public static class CardArt
{
    public const int Width = 360;
    public const int Height = 504;

    /// <summary>
    /// The width the table's card textures are drawn at. The largest a card ever shows is on a 1920 x 1080
    /// window at the closest zoom, lifted by a drag at the bottom edge of the tilted view: about 195 by 307
    /// pixels. 230 by 322 covers it with a little to spare, at 40 % of the pixels of the full frame.
    /// </summary>
    public const int TextureWidth = 230;

    /// <summary>The height of a picture <paramref name="width"/> pixels wide: the 5:7 card, rounded.</summary>
    public static int HeightAt(int width) => (int)MathF.Round(width * (float)Height / Width);
    public const int SetCount = 6;
    public const float CornerRadius = 22;

    private static readonly SKRect CardRect = new(0, 0, Width, Height);

    /// <summary>The face of a card, <paramref name="width"/> pixels wide.</summary>
    public static PixelImage Face(int set, int suite, int number, bool mobile, int width = Width)
    {
        var style = StyleOf(set);
        if (suite < 1 || suite > 4) throw new ArgumentOutOfRangeException(nameof(suite), suite, "suites are 1..4");
        if (number < 1 || number > 13) throw new ArgumentOutOfRangeException(nameof(number), number, "numbers are 1..13");

        return Draw(width, canvas =>
        {
            DrawPaper(canvas, style, width);
            if (mobile) DrawMobileFace(canvas, style, suite, number);
            else DrawFace(canvas, style, suite, number);
        });
    }

    /// <summary>The back of every card of a set, <paramref name="width"/> pixels wide.</summary>
    public static PixelImage Back(int set, bool mobile, int width = Width)
    {
        StyleOf(set);
        return Draw(width, canvas => CardBackArt.Draw(canvas, set, mobile));
    }

    /// <summary>
    /// An empty pile, <paramref name="width"/> pixels wide: index 0 the plain slot, 1..4 the foundation of
    /// suite 1..4 with a large faint suit.
    /// </summary>
    public static PixelImage Slot(int set, int index, bool mobile, int width = Width)
    {
        StyleOf(set);
        if (index < 0 || index > 4) throw new ArgumentOutOfRangeException(nameof(index), index, "slots are 0..4");
        return Draw(width, canvas => DrawSlot(canvas, set, index, mobile));
    }

    /// <summary>The rank as printed in the corners.</summary>
    public static string RankText(int number) => number switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The common gate for set numbers: it turns a bad one into a clear exception before the array
    /// is indexed. CardStyles.All must hold at least SetCount entries.
    /// </summary>
    internal static CardStyle StyleOf(int set)
    {
        if (set < 0 || set >= SetCount) throw new ArgumentOutOfRangeException(nameof(set), set, $"card sets are 0..{SetCount - 1}");
        return CardStyles.All[set];
    }

    // The art is drawn in the frame's units, scaled to the picture's pixels.
    private static PixelImage Draw(int width, Action<SKCanvas> paint)
    {
        if (width < 1 || width > Width) throw new ArgumentOutOfRangeException(nameof(width), width, $"pictures are 1..{Width} pixels wide");
        using var bitmap = SkiaPixels.NewBitmap(width, HeightAt(width));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Scale(width / (float)Width);
            paint(canvas);
        }
        return SkiaPixels.ToPixelImage(bitmap);
    }

    /// <summary>
    /// The radius shrinks with the inset so that nested outlines stay parallel: inset 9 gives 13,
    /// inset 16 gives 6. From inset 20 on it stays at 2, which avoids a zero or negative radius.
    /// </summary>
    internal static SKRoundRect CardShape(float inset = 0) =>
        new(new SKRect(inset, inset, Width - inset, Height - inset), MathF.Max(2, CornerRadius - inset));

    /// <summary>
    /// The caller owns the returned paint and must dispose it; the same goes for Stroke and FontOf.
    /// </summary>
    internal static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    internal static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    internal static SKFont FontOf(FontFace face, float size, bool bold = true) =>
        new(FontLibrary.Get(face, bold), size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    // ---- the card itself -----------------------------------------------------------------------

    // The blank card of each set at each width drawn, drawn once: every face of the set starts from it.
    private static readonly ConcurrentDictionary<(int Style, int Width), Lazy<SKImage>> Blanks = new();

    private static void DrawPaper(SKCanvas canvas, CardStyle style, int width)
    {
        int index = Array.IndexOf(CardStyles.All, style);
        var blank = Blanks.GetOrAdd((index, width),
            key => new Lazy<SKImage>(() => DrawBlank(CardStyles.All[key.Style], key.Width), LazyThreadSafetyMode.ExecutionAndPublication));
        // Pixel for pixel: the blank is drawn at the picture's width already.
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(blank.Value, 0, 0, SKSamplingOptions.Default, null);
        canvas.Restore();
    }

    private static SKImage DrawBlank(CardStyle style, int width)
    {
        using var bitmap = SkiaPixels.NewBitmap(width, HeightAt(width));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Scale(width / (float)Width);
            DrawBlank(canvas, style);
        }
        return SKImage.FromBitmap(bitmap); // a copy: the bitmap goes away
    }

    private static void DrawBlank(SKCanvas canvas, CardStyle style)
    {
        // Fills the whole bitmap first, which makes the picture opaque out to the square corners
        // the card shape leaves uncovered.
        canvas.Clear(style.Corner);
        var shape = CardShape(0.5f);
        using (var paper = new SKPaint { IsAntialias = true })
        {
            paper.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width * 0.3f, Height),
                new[] { style.PaperTop, style.PaperBottom }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(shape, paper);
        }
        if (style.PaperGrain) DrawFibres(canvas, style);
        using (var edge = Stroke(style.Edge, 2f)) canvas.DrawRoundRect(CardShape(1.5f), edge);
        // A null InnerFrame fails the pattern, and the set gets no inner line.
        if (style.InnerFrame is SKColor frame)
        {
            using var line = Stroke(frame, 1.5f);
            canvas.DrawRoundRect(CardShape(9), line);
        }
    }

    private static void DrawFibres(SKCanvas canvas, CardStyle style)
    {
        // Old card stock: faint short fibres and a slightly darker rim, the same on every card of the set.
        var random = new Random(7);
        // The clip keeps fibres and rim shading off the corner colour; Restore lifts it again for
        // the edge and frame drawn afterwards.
        canvas.Save();
        canvas.ClipRoundRect(CardShape(2), antialias: true);
        using var fibre = Stroke(style.Edge.WithAlpha(26), 1f);
        for (int i = 0; i < 420; i++)
        {
            // Every fibre takes four numbers from the seeded sequence, in this order. Taking one
            // more or swapping two would move the fibres on all the cards of the set.
            float x = (float)random.NextDouble() * Width, y = (float)random.NextDouble() * Height;
            // Half a turn of angles covers all directions, since a line looks the same from either
            // end. Lengths run from 4 to 14.
            float a = (float)(random.NextDouble() * Math.PI), len = 4 + (float)random.NextDouble() * 10;
            canvas.DrawLine(x, y, x + MathF.Cos(a) * len, y + MathF.Sin(a) * len, fibre);
        }
        using var rim = new SKPaint { IsAntialias = true };
        // The radius is about 312, just beyond the corners at about 310 from the centre. Shading
        // starts at 0.7 of it, about 219, so the middles of the long sides, 180 away, stay clear
        // while the corners get nearly the full alpha of 60. The middle stop is the edge colour at
        // zero alpha, so the fade keeps its hue.
        rim.Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height / 2f), Height * 0.62f,
            new[] { SKColors.Transparent, style.Edge.WithAlpha(0), style.Edge.WithAlpha(60) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
        canvas.DrawRect(CardRect, rim);
        canvas.Restore();
    }

    // ---- the normal face -----------------------------------------------------------------------

    // Pip positions: column (-1 left, 0 centre, 1 right) and row (0 top .. 1 bottom). Pips below the middle
    // are printed upside down, as on real cards.
    private static readonly (int Col, float Row)[][] PipLayouts =
    {
        Array.Empty<(int, float)>(),
        new[] { (0, 0.5f) },
        new[] { (0, 0f), (0, 1f) },
        new[] { (0, 0f), (0, 0.5f), (0, 1f) },
        new[] { (-1, 0f), (1, 0f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (0, 0.5f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (-1, 0.5f), (1, 0.5f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (0, 0.25f), (-1, 0.5f), (1, 0.5f), (0, 0.75f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (-1, 1 / 3f), (1, 1 / 3f), (0, 0.5f), (-1, 2 / 3f), (1, 2 / 3f), (-1, 1f), (1, 1f) },
        new[] { (-1, 0f), (1, 0f), (0, 1 / 6f), (-1, 1 / 3f), (1, 1 / 3f), (-1, 2 / 3f), (1, 2 / 3f), (0, 5 / 6f), (-1, 1f), (1, 1f) },
    };

    /// <summary>
    /// The layout table is indexed by the card number, with an empty entry at 0. Court cards have
    /// no pips and give 0; a negative number throws.
    /// </summary>
    internal static int PipCount(int number) => number <= 10 ? PipLayouts[number].Length : 0;

    private static void DrawFace(SKCanvas canvas, CardStyle style, int suite, int number)
    {
        using var ink = Fill(style.InkOf(suite));
        DrawCornerIndex(canvas, style, suite, number, ink);
        canvas.Save();
        // Turning the canvas half round its centre puts the same index upside down in the opposite
        // corner. The Restore that follows is needed so that the middle of the card is drawn
        // upright.
        canvas.RotateDegrees(180, Width / 2f, Height / 2f);
        DrawCornerIndex(canvas, style, suite, number, ink);
        canvas.Restore();

        if (number >= 11)
        {
            // A larger index takes more room at the sides, so the court picture narrows: scale 1
            // leaves an inset of 70, scale 1.2 one of 78.
            float inset = 70 + (style.IndexScale - 1) * 40;
            CourtArt.Draw(canvas, style, suite, number, new SKRect(inset, 62, Width - inset, Height - 62), mobile: false);
            return;
        }
        if (number == 1)
        {
            DrawAce(canvas, style, suite, ink, 150 * style.PipScale);
            return;
        }

        // Smaller pips are also drawn closer together. At scale 1 the columns lie 70 from the
        // centre and the rows run from 96 to 408; at 0.5 they lie 63 away and run from 131 to 373,
        // with pips of 31 instead of 62.
        float s = style.PipScale;
        float half = 70 * (0.8f + 0.2f * s);
        float top = 96 + (1 - s) * 70, bottom = Height - top;
        float pip = 62 * s;
        foreach (var (col, row) in PipLayouts[number])
        {
            float x = Width / 2f + col * half;
            // Row is a fraction of the span between top and bottom: at scale 1 the row 0.25 of a
            // seven lands at 96 + 0.25 * 312 = 174.
            float y = top + row * (bottom - top);
            // The comparison is strict, so pips exactly on the middle row stay upright.
            SuitShapes.Draw(canvas, suite, x, y, pip, ink, flipped: row > 0.5f);
        }
    }

    private static void DrawCornerIndex(SKCanvas canvas, CardStyle style, int suite, int number, SKPaint ink)
    {
        float scale = style.IndexScale;
        string rank = RankText(number);
        using var font = FontOf(style.IndexFace, 58 * scale);
        // Ten is the only rank with two characters; it is squeezed to fit the same narrow column.
        if (rank == "10") font.ScaleX = 0.8f;
        // The column's centre moves right at half the rate the index grows: scale 1 gives 35,
        // scale 1.5 gives 43.75. A larger index thus keeps off the card's edge.
        float cx = 35 * (0.5f + 0.5f * scale);
        float cap = CapHeight(font);
        float top = 20;
        float suitHeight = 34 * scale;
        var paint = ink;
        using var onTab = Fill(style.PaperTop);
        if (style.IndexTab)
        {
            // A rounded tab of the suit colour behind the index, the paper colour cut out of it.
            top = 24;
            // The tab's height follows the measured capital height and the suit height, so it fits
            // whatever font the set uses. It has to be drawn before the rank and suit that lie on
            // it.
            var tab = new SKRect(cx - 26, 12, cx + 26, top + cap + 11 + suitHeight + 10);
            canvas.DrawRoundRect(tab, 10, 10, ink);
            paint = onTab;
        }
        // DrawText takes the baseline, so adding the capital height puts the top of the letters at
        // top.
        canvas.DrawText(rank, cx, top + cap, SKTextAlign.Center, font, paint);
        // SuitShapes.Draw is given a centre, hence half the suit's height on top of the gap below
        // the rank.
        SuitShapes.Draw(canvas, suite, cx, top + cap + 11 * scale + suitHeight / 2, suitHeight, paint);
    }

    /// <summary>
    /// Some fonts report no capital height. Then an H is measured instead; its bounds start above
    /// the baseline, where y is negative, so the sign is turned.
    /// </summary>
    internal static float CapHeight(SKFont font)
    {
        font.GetFontMetrics(out var metrics);
        if (metrics.CapHeight > 0) return metrics.CapHeight;
        font.MeasureText("H", out var bounds);
        return -bounds.Top;
    }

    private static void DrawAce(SKCanvas canvas, CardStyle style, int suite, SKPaint ink, float size)
    {
        float cx = Width / 2f, cy = Height / 2f;
        // There are three cases: a set without AceRing gets a faint disc, the spade of a ring set
        // gets the flourish, and the other suits of a ring set get the bare pip.
        if (!style.AceRing)
        {
            using var disc = Fill(ink.Color.WithAlpha(24));
            canvas.DrawCircle(cx, cy, size * 0.8f, disc);
        }
        else if (suite == 1)
        {
            // The ace of spades carries the maker's flourish: a larger spade in a double ring.
            size *= 1.2f;
            // The enlarged size also governs the pip and highlight below. From 150 it becomes 180,
            // which gives a ring of radius 129.6, a thin one at 137.6 and dots at 145.6, all
            // within the card's half width of 180.
            using var ring = Stroke(ink.Color, 3f);
            canvas.DrawCircle(cx, cy, size * 0.72f, ring);
            using var thin = Stroke(ink.Color.WithAlpha(140), 1.5f);
            canvas.DrawCircle(cx, cy, size * 0.72f + 8, thin);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6;
                float r = size * 0.72f + 4;
                using var dot = Fill(ink.Color);
                canvas.DrawCircle(cx + MathF.Cos(a) * (r + 12), cy + MathF.Sin(a) * (r + 12), 3f, dot);
            }
        }
        SuitShapes.Draw(canvas, suite, cx, cy, size, ink);
        if (!style.Flat)
        {
            // A thin highlight keeps a large pip from looking like a flat stamp.
            using var gloss = Stroke(SKColors.White.WithAlpha(70), 2f);
            canvas.Save();
            // From here on the path is drawn in its own units. The order matters: after the
            // scaling, the shift of -0.02 counts in those units, about 2.6 pixels upwards for a
            // size of 150.
            canvas.Translate(cx, cy);
            canvas.Scale(size * 0.86f);
            canvas.Translate(0, -0.02f);
            // The canvas scale also multiplies line widths, so the width is divided by it to come
            // out at 2 pixels. At size 150 the scale is 129.
            gloss.StrokeWidth = 2f / (size * 0.86f);
            canvas.DrawPath(SuitShapes.Get(suite), gloss);
            canvas.Restore();
        }
    }

    // ---- the mobile face -----------------------------------------------------------------------

    private static void DrawMobileFace(SKCanvas canvas, CardStyle style, int suite, int number)
    {
        using var ink = Fill(style.InkOf(suite));
        DrawMobileIndex(canvas, style, suite, number, ink);
        canvas.Save();
        canvas.RotateDegrees(180, Width / 2f, Height / 2f);
        DrawMobileIndex(canvas, style, suite, number, ink);
        canvas.Restore();

        if (number >= 11)
        {
            CourtArt.Draw(canvas, style, suite, number, new SKRect(76, 146, Width - 76, Height - 146), mobile: true);
            return;
        }
        if (number == 1)
        {
            using var ring = Stroke(ink.Color, 4f);
            canvas.DrawCircle(Width / 2f, Height / 2f, 104, ring);
            SuitShapes.Draw(canvas, suite, Width / 2f, Height / 2f, 150, ink);
            return;
        }
        // Ranks 2 to 10 share one large suit in place of counted pips, so only the index tells
        // them apart.
        SuitShapes.Draw(canvas, suite, Width / 2f, Height / 2f, 176, ink);
    }

    private static void DrawMobileIndex(SKCanvas canvas, CardStyle style, int suite, int number, SKPaint ink)
    {
        // The whole top strip carries rank and suit, large, so a card covered but for its top edge still reads.
        string rank = RankText(number);
        using var font = FontOf(style.IndexFace, 124);
        // Squeezed harder than on the normal face, since at this size a full-width 10 would take
        // much of the strip the suit needs.
        if (rank == "10") font.ScaleX = 0.74f;
        float cap = CapHeight(font);
        float top = 22;
        canvas.DrawText(rank, 20, top + cap, SKTextAlign.Left, font, ink);
        float suitHeight = cap * 0.92f;
        // The width is worked out first so that the suit can be set against the right side: its
        // centre lies half a width inside a margin of 22. A suit 80 wide is centred at 298 and
        // ends at 338.
        float suitWidth = suitHeight * SuitShapes.Aspect(suite);
        SuitShapes.Draw(canvas, suite, Width - 22 - suitWidth / 2, top + cap / 2, suitHeight, ink);
    }

    // ---- empty piles ---------------------------------------------------------------------------

    private static void DrawSlot(SKCanvas canvas, int set, int index, bool mobile)
    {
        // Clearing with the table's own colour lets the square corners outside the slot blend into
        // the cloth.
        var table = TableArt.BaseColor(set);
        canvas.Clear(table);
        // Opaque, but it reads as a shadowed hollow in the cloth: the table colour darkened, a soft light rim.
        var hollow = Darken(table, 0.72f);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height / 2f), Height * 0.6f,
                new[] { Darken(table, 0.8f), hollow }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(CardShape(4), fill);
        }
        // Inset and width change together: 7 with a width of 6, or 6 with a width of 4, both put
        // the rim's outer side at 4, where the hollow begins. Changing one alone opens a gap or an
        // overlap.
        using (var rim = Stroke(Mix(table, SKColors.White, 0.38f), mobile ? 6 : 4))
            canvas.DrawRoundRect(CardShape(mobile ? 7 : 6), rim);
        using (var inner = Stroke(Mix(hollow, SKColors.White, 0.12f), 1.5f))
            canvas.DrawRoundRect(CardShape(mobile ? 16 : 14), inner);

        // Slot index and suite number are the same for 1 to 4; index 0 stops before the suit.
        if (index >= 1)
        {
            // The faintness comes from mixing colours, not from alpha, so the suit itself is
            // painted opaque.
            using var faint = Fill(Mix(hollow, SKColors.White, 0.2f));
            SuitShapes.Draw(canvas, index, Width / 2f, Height / 2f, mobile ? 220 : 190, faint);
        }
    }

    /// <summary>
    /// Expects f within 0..1, as a larger factor could exceed a byte. Fractions are cut off, so 55
    /// * 0.72 = 39.6 becomes 39; alpha is kept.
    /// </summary>
    internal static SKColor Darken(SKColor c, float f) =>
        new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>
    /// Goes from a at t = 0 to b at t = 1, alpha included, and cuts off fractions: 101 towards 255
    /// at 0.38 is 159.52 and gives 159. A t outside 0..1 can leave the byte range.
    /// </summary>
    internal static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
