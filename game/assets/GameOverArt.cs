/*
 * Paints the banner for a won game into a transparent bitmap, from shapes and text alone. Picture
 * picks the phrases by language index, then paints confetti, ribbon, stars and words in that
 * order, each layer covering parts of the one before. The ribbon, stars and words are all placed
 * from one panel rectangle, so moving it moves them together, while the confetti follows the size
 * of the whole picture. The words are rendered once to measure their ink and then drawn again at
 * the corrected place.
 */
using Pelloran.Engine.Rendering;
using Pelloran.Engine.Text;
using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>
/// The picture shown when a game is won: a ribbon banner with stars and confetti and the words in the
/// player's language, drawn in that language's face (Arabic shaped and reordered first). Transparent
/// round the banner: it is drawn over the table as a UI picture.
/// </summary>
public static class GameOverArt
{
    public const int Width = 1024;
    public const int Height = 512;

    /// <summary>Language codes in the game's language order.</summary>
    public static readonly IReadOnlyList<string> Languages = new[] { "en", "fr", "de", "it", "pt", "es", "ru", "ja", "zh", "ko", "ar", "hi" };

    // The small line above and the large one, per language.
    private static readonly (string Small, string Large)[] Phrases =
    {
        ("Congratulations!", "You won!"),
        ("Félicitations\u00A0!", "Vous avez gagné\u00A0!"),
        ("Herzlichen Glückwunsch!", "Sie haben gewonnen!"),
        ("Congratulazioni!", "Hai vinto!"),
        ("Parabéns!", "Você venceu!"),
        ("¡Felicidades!", "¡Has ganado!"),
        ("Поздравляем!", "Вы победили!"),
        ("おめでとうございます！", "あなたの勝ちです！"),
        ("恭喜你！", "你赢了！"),
        ("축하합니다!", "승리했습니다!"),
        ("تهانينا!", "لقد فزت!"),
        ("बधाई हो!", "आप जीत गए!"),
    };

    /// <summary>The words of the banner, in logical order (for tests and the log).</summary>
    public static (string Small, string Large) PhraseOf(int language) => Phrases[Check(language)];

    /// <summary>
    /// Throws for an index outside the language table before any drawing starts. The result is
    /// painted anew on each call.
    /// </summary>
    public static PixelImage Picture(int language)
    {
        Check(language);
        string code = Languages[language];
        var (small, large) = Phrases[language];
        // Shaping comes before measuring, so the fitted size and the ink box belong to the very
        // string that is drawn. PhraseOf still returns the unshaped words.
        if (code == "ar")
        {
            small = ArabicShaper.Shape(small);
            large = ArabicShaper.Shape(large);
        }

        using var bitmap = SkiaPixels.NewBitmap(Width, Height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Runs from 120 to 904 across and from 142 to 398 down. The 120 pixels at each side
            // leave room for the ribbon tails, which reach 110 beyond the panel, and the space
            // above is for the stars.
            var panel = new SKRect(120, 142, Width - 120, 398);
            DrawConfetti(canvas);
            DrawRibbon(canvas, panel);
            DrawStars(canvas, panel);
            DrawWords(canvas, panel, small, large, code);
        }
        return SkiaPixels.ToPixelImage(bitmap);
    }

    /// <summary>
    /// The limit comes from Phrases, yet the checked index is used on Languages too. Both tables
    /// must therefore keep the same length and order when a language is added.
    /// </summary>
    private static int Check(int language)
    {
        if (language < 0 || language >= Phrases.Length)
            throw new ArgumentOutOfRangeException(nameof(language), language, $"languages are 0..{Phrases.Length - 1}");
        return language;
    }

    private static readonly SKColor Gold = new(0xF2, 0xC9, 0x4C);
    private static readonly SKColor DeepGold = new(0xB0, 0x82, 0x1E);
    private static readonly SKColor Cloth = new(0x13, 0x5E, 0x3A);
    private static readonly SKColor ClothDark = new(0x0B, 0x3B, 0x24);

    private static void DrawRibbon(SKCanvas canvas, SKRect panel)
    {
        // The folded tails behind the panel, left and right.
        foreach (int side in new[] { -1, 1 })
        {
            // Side is -1 or 1 and mirrors every horizontal offset. On the left x is 120, so the
            // tail runs from outer 10 to inner 130; the 10 pixels beyond the panel's edge are
            // hidden when the panel is painted over them.
            float x = side < 0 ? panel.Left : panel.Right;
            using var tail = new SKPathBuilder();
            float outer = x + side * 110, inner = x - side * 10;
            tail.MoveTo(inner, panel.Top + 46);
            tail.LineTo(outer, panel.Top + 46);
            // The notch of the swallowtail: 44 pixels in from the outer end and halfway down the
            // tail, since MidY + 34 lies midway between Top + 46 and Bottom + 22.
            tail.LineTo(outer - side * 44, panel.MidY + 34);
            tail.LineTo(outer, panel.Bottom + 22);
            tail.LineTo(inner, panel.Bottom + 22);
            tail.Close();
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
            canvas.Save();
            canvas.Translate(0, 8);
            canvas.DrawPath(tail, shadow);
            canvas.Restore();
            using var fill = CardArt.Fill(ClothDark);
            canvas.DrawPath(tail, fill);
            // The small dark triangle just below the panel's corner, where the ribbon seems to
            // turn behind it. It goes over the tail's fill but under its edge line.
            using var fold = new SKPathBuilder();
            fold.MoveTo(x, panel.Bottom);
            fold.LineTo(x, panel.Bottom + 22);
            fold.LineTo(inner, panel.Bottom + 22);
            fold.Close();
            using var dark = CardArt.Fill(new SKColor(0x05, 0x22, 0x14));
            canvas.DrawPath(fold, dark);
            using var edge = CardArt.Stroke(DeepGold, 3);
            canvas.DrawPath(tail, edge);
        }

        var shape = new SKRoundRect(panel, 26);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12) })
        {
            canvas.Save();
            canvas.Translate(0, 10);
            canvas.DrawRoundRect(shape, shadow);
            canvas.Restore();
        }
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, panel.Top), new SKPoint(0, panel.Bottom),
                new[] { new SKColor(0x22, 0x8C, 0x58), Cloth, ClothDark }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(shape, fill);
        }
        // A highlight on the upper half only. It fades to zero alpha exactly at MidY, where its
        // shape ends, so no lower edge shows.
        using (var sheen = new SKPaint { IsAntialias = true })
        {
            sheen.Shader = SKShader.CreateLinearGradient(new SKPoint(0, panel.Top), new SKPoint(0, panel.MidY),
                new[] { SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(0) }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(panel.Left + 6, panel.Top + 6, panel.Right - 6, panel.MidY), 20), sheen);
        }
        using (var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 })
        {
            gold.Shader = SKShader.CreateLinearGradient(new SKPoint(panel.Left, panel.Top), new SKPoint(panel.Right, panel.Bottom),
                new[] { Gold, DeepGold, Gold, DeepGold, Gold }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(shape, gold);
            gold.StrokeWidth = 2;
            canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(panel, -12, -12), 16), gold);
        }

        // Suits at both ends of the panel.
        using var red = CardArt.Fill(new SKColor(0xE8, 0x4A, 0x4A));
        using var cream = CardArt.Fill(new SKColor(0xF7, 0xEE, 0xD8));
        // Hearts and diamonds are red, spades and clubs cream. Their centres lie 44 pixels inside
        // the panel, while DrawWords keeps the words 95 pixels from either side.
        SuitShapes.Draw(canvas, 2, panel.Left + 44, panel.MidY - 26, 34, red);
        SuitShapes.Draw(canvas, 1, panel.Left + 44, panel.MidY + 26, 34, cream);
        SuitShapes.Draw(canvas, 3, panel.Right - 44, panel.MidY - 26, 34, cream);
        SuitShapes.Draw(canvas, 4, panel.Right - 44, panel.MidY + 26, 34, red);
    }

    private static void DrawStars(SKCanvas canvas, SKRect panel)
    {
        (float dx, float dy, float r)[] stars = { (-96, 18, 30), (0, 0, 46), (96, 18, 30) };
        foreach (var (dx, dy, r) in stars)
        {
            // Centres sit just above the panel's top edge and the lower points reach over it,
            // which is why the stars are painted after the ribbon. The middle star is centred at y
            // 114 and its lowest points come to about 151, past the edge at 142.
            float cx = panel.MidX + dx, cy = panel.Top - 28 + dy;
            using var star = StarPath(cx, cy, r, r * 0.45f);
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
            canvas.Save();
            canvas.Translate(0, 5);
            canvas.DrawPath(star, shadow);
            canvas.Restore();
            using var fill = new SKPaint { IsAntialias = true };
            // The bright centre is shifted up and to the left by a share of the radius, so stars
            // of every size look lit from the same side.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.2f, cy - r * 0.3f), r * 1.2f,
                new[] { new SKColor(0xFF, 0xF4, 0xC0), Gold, DeepGold }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            canvas.DrawPath(star, fill);
            using var edge = CardArt.Stroke(new SKColor(0x8A, 0x62, 0x10), 2.5f);
            edge.StrokeJoin = SKStrokeJoin.Round;
            canvas.DrawPath(star, edge);
        }
    }

    /// <summary>
    /// Hands a new builder to the caller, who has to dispose of it.
    /// </summary>
    private static SKPathBuilder StarPath(float cx, float cy, float outer, float inner)
    {
        var path = new SKPathBuilder();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, alternating outer and inner radius. Subtracting a
            // quarter turn puts corner 0 straight up, as y grows downwards; corner 5 is then the
            // inner one straight below the centre.
            float a = i * MathF.PI / 5 - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    private static void DrawConfetti(SKCanvas canvas)
    {
        // The fixed seed gives the same confetti on each call. Each piece takes its numbers from
        // this one sequence, so an added, removed or reordered draw changes all the pieces after
        // it.
        var random = new Random(2024);
        SKColor[] colours =
        {
            new(0xF2, 0xC9, 0x4C), new(0xE8, 0x4A, 0x4A), new(0x4A, 0x9D, 0xE8), new(0x5C, 0xC9, 0x7B), new(0xF7, 0xEE, 0xD8), new(0xB5, 0x6C, 0xE0),
        };
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 90; i++)
        {
            // Thrown up from behind the banner: denser near it, thinning out towards the picture's edge.
            float a = (float)(random.NextDouble() * Math.PI * 2);
            // A share of the way from the centre to the edge, from 0.55 up to 1; a random 0.25
            // gives 0.55 + 0.5 * 0.45 = 0.775. The margins of 18 and 14 below keep even a turned
            // strip inside the picture.
            float d = 0.55f + (float)Math.Sqrt(random.NextDouble()) * 0.45f;
            float x = Width / 2f + MathF.Cos(a) * d * (Width / 2f - 18);
            float y = Height / 2f + MathF.Sin(a) * d * (Height / 2f - 14);
            paint.Color = colours[random.Next(colours.Length)];
            canvas.Save();
            canvas.Translate(x, y);
            canvas.RotateDegrees(random.Next(360));
            // About one piece in three is a dot of radius 4 to 6, the rest strips of 14 x 7. Both
            // are drawn round the origin, so the translation and rotation above place and turn
            // them about their own middle.
            if (random.Next(3) == 0) canvas.DrawCircle(0, 0, 4 + random.Next(3), paint);
            else canvas.DrawRect(-7, -3.5f, 14, 7, paint);
            canvas.Restore();
        }
    }

    private static void DrawWords(SKCanvas canvas, SKRect panel, string small, string large, string code)
    {
        // Leaves 95 pixels free on each side for the suits: 784 - 190 = 594. Each line is fitted
        // to it separately, so a long large line does not shrink the small one.
        float room = panel.Width - 190;
        var smallStyle = FitStyle(small, new TextStyle(46, new Color(0.97f, 0.93f, 0.85f)) { Bold = true, Language = code }, room);
        var largeStyle = FitStyle(large, new TextStyle(104, Color.White) { Bold = true, Language = code }, room);

        // Scripts differ a lot in how far their faces reach above and below the letters, so the lines are
        // placed by their ink, not by their font boxes.
        var smallInk = InkBounds(TextRenderer.Render(small, smallStyle));
        var largeInk = InkBounds(TextRenderer.Render(large, largeStyle));
        float gap = 22;
        float total = smallInk.Height + gap + largeInk.Height;
        // Centres the two lines and their gap as one block, 2 pixels below the panel's middle.
        // With ink heights of 40 and 80 the total is 142, so the block starts at 270 - 71 + 2 =
        // 201 and the large ink at 263.
        float top = panel.MidY - total / 2 + 2;

        // Ink boxes are measured from the rendered image's own corner, so their offset is
        // subtracted to make the ink itself, not its surrounding box, land at the wanted spot.
        TextRenderer.Draw(canvas, small, smallStyle, panel.MidX - smallInk.MidX, top - smallInk.Top);

        float largeLeft = panel.MidX - largeInk.MidX, largeTop = top + smallInk.Height + gap - largeInk.Top;
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 140), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            TextRenderer.Draw(canvas, large, largeStyle, largeLeft + 3, largeTop + 5, shadow);
        using var goldText = new SKPaint { IsAntialias = true };
        // The ink box moved to canvas coordinates, so the gold gradient spans the visible letters
        // from top to bottom whatever the script or font size.
        float inkTop = largeTop + largeInk.Top, inkBottom = largeTop + largeInk.Bottom;
        goldText.Shader = SKShader.CreateLinearGradient(new SKPoint(0, inkTop), new SKPoint(0, inkBottom),
            new[] { new SKColor(0xFF, 0xF6, 0xD2), Gold, new SKColor(0xE0, 0xA8, 0x2E) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        TextRenderer.Draw(canvas, large, largeStyle, largeLeft, largeTop, goldText);
    }

    // The box of the pixels that carry ink.
    private static SKRect InkBounds(PixelImage image)
    {
        // The limits start inverted, so the first inked pixel sets all four. A right of -1 after
        // the loops means that none was found.
        int left = image.Width, right = -1, top = image.Height, bottom = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                // Reads the alpha byte, the fourth of each pixel's four: pixel (2, 1) of an image
                // 10 wide is at (10 + 2) * 4 + 3 = 51. Pixels with alpha below 24 don't count, so
                // a faint fringe does not widen the box.
                if (image.Rgba[(y * image.Width + x) * 4 + 3] < 24) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        // The right and bottom edges are exclusive, hence the + 1: ink in columns 3 to 7 gives a
        // width of 5. Without ink the whole image is the box, which keeps the layout sums usable.
        return right < 0 ? new SKRect(0, 0, image.Width, image.Height) : new SKRect(left, top, right + 1, bottom + 1);
    }

    // The largest size up to the style's own at which the text fits the room.
    private static TextStyle FitStyle(string text, TextStyle style, float room)
    {
        var size = TextRenderer.Measure(text, style);
        if (size.Width <= room) return style;
        // Scales the size by the ratio of room to measured width and rounds down: size 104
        // measured at 800 for a room of 594 gives 77.2, so 77. The result is a copy, and it is not
        // measured again. Text that already fits is never enlarged.
        return style with { FontSize = MathF.Floor(style.FontSize * room / size.Width) };
    }
}
