/*
 * Paints the back of a card onto a canvas supplied by the caller. Draw lays down the corner
 * colour, border and edge, clips to the inner panel, and passes the panel's rectangle and a scale
 * to the one pattern method that belongs to the set. The patterns work from back to front, ground
 * first and frame or centrepiece late, and rely on the clip to cut off whatever runs past the
 * panel. They share no state; paints and outlines come from CardArt, suit symbols from SuitShapes.
 * Where chance is used the seed is fixed, so the same back comes out on every call.
 */
using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>
/// The card backs, one pattern per set: a paper border round a printed panel. The mobile backs use
/// larger, bolder motifs, since fine lines turn to mush on a small card.
/// </summary>
internal static class CardBackArt
{
    private const int W = CardArt.Width;
    private const int H = CardArt.Height;

    /// <summary>
    /// The set must already be checked, as CardArt.Back does: a number outside the style array
    /// throws at the lookup below.
    /// </summary>
    public static void Draw(SKCanvas canvas, int set, bool mobile)
    {
        var style = CardStyles.All[set];
        canvas.Clear(style.Corner);
        // The inset is the width of the visible border. At 16 the panel is 328 x 472 with a corner
        // radius of 6; sets 2 and 3 have their own border colour and width.
        var (border, panelInset) = set switch
        {
            2 => (new SKColor(0xF1, 0xE6, 0xCC), 18f),
            3 => (new SKColor(0x1F, 0x27, 0x3B), 14f),
            _ => (new SKColor(0xFC, 0xFC, 0xFA), 16f),
        };
        using (var paper = CardArt.Fill(border)) canvas.DrawRoundRect(CardArt.CardShape(0.5f), paper);
        using (var edge = CardArt.Stroke(style.Edge, 2f)) canvas.DrawRoundRect(CardArt.CardShape(1.5f), edge);

        var panel = CardArt.CardShape(panelInset);
        // Patterns may start and end outside the panel; the clip trims them to its rounded
        // outline, and Restore removes it for the caller.
        canvas.Save();
        canvas.ClipRoundRect(panel, antialias: true);
        float scale = mobile ? 1.7f : 1f;
        switch (set)
        {
            case 0: Lattice(canvas, panel.Rect, scale); break;
            case 1: Frames(canvas, panel.Rect, scale); break;
            case 2: Damask(canvas, panel.Rect, scale); break;
            case 3: NightSky(canvas, panel.Rect, scale); break;
            case 4: BoldRings(canvas, panel.Rect, scale); break;
            default: Argyle(canvas, panel.Rect, scale); break;
        }
        canvas.Restore();
    }

    /// <summary>
    /// Runs from the top left corner to the bottom right one. The caller disposes the paint.
    /// </summary>
    private static SKPaint Gradient(SKRect r, SKColor a, SKColor b)
    {
        var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), new[] { a, b }, SKShaderTileMode.Clamp);
        return paint;
    }

    private static void Lattice(SKCanvas canvas, SKRect r, float scale)
    {
        using (var ground = Gradient(r, new SKColor(0xB3, 0x1B, 0x25), new SKColor(0x86, 0x10, 0x19))) canvas.DrawRect(r, ground);
        float step = 20 * scale;
        using var line = CardArt.Stroke(new SKColor(0xD6, 0x4B, 0x52), 1.6f * scale);
        // Each line shifts sideways by the panel's full height on its way down, so it lies at 45
        // degrees. The starts must therefore run on to width plus height, or the lower right would
        // stay empty; lines wholly outside are clipped.
        for (float d = -r.Height; d < r.Width + r.Height; d += step)
        {
            canvas.DrawLine(r.Left + d, r.Top, r.Left + d - r.Height, r.Bottom, line);
            canvas.DrawLine(r.Left + d - r.Height, r.Top, r.Left + d, r.Bottom, line);
        }
        // A small diamond in every cell.
        using var dot = CardArt.Fill(new SKColor(0xF6, 0xE7, 0xD0, 0xC0));
        for (float y = r.Top; y < r.Bottom + step; y += step / 2)
        {
            // The row number is rounded because y is a running sum of floats. Cutting off a 2.9999
            // would give the wrong parity and break the stagger of the diamonds.
            int row = (int)MathF.Round((y - r.Top) / (step / 2));
            for (float x = r.Left + (row % 2 == 0 ? step / 2 : 0); x < r.Right + step; x += step)
                SuitShapes.Draw(canvas, 4, x, y, 5 * scale, dot);
        }
        // Drawn after the lattice so that its solid oval hides the pattern beneath the suits.
        Medallion(canvas, r, scale, new SKColor(0xF8, 0xEE, 0xDC), new SKColor(0x86, 0x10, 0x19), new SKColor(0xB3, 0x1B, 0x25));
        using var frame = CardArt.Stroke(new SKColor(0xF6, 0xE7, 0xD0), 2.5f);
        canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(r, -8, -8), 8), frame);
    }

    // An oval in the middle holding the four suits.
    private static void Medallion(SKCanvas canvas, SKRect r, float scale, SKColor paper, SKColor line, SKColor suits)
    {
        float cx = r.MidX, cy = r.MidY;
        // The oval grows with the scale but is held to 42% of the panel's width on either side.
        // For the 328 wide panel the half width is 58, or 98.6 on mobile, so the limit is not
        // reached there.
        float rx = MathF.Min(58 * scale, r.Width * 0.42f), ry = rx * 1.28f;
        using var fill = CardArt.Fill(paper);
        canvas.DrawOval(cx, cy, rx, ry, fill);
        using var ring = CardArt.Stroke(line, 3f);
        canvas.DrawOval(cx, cy, rx - 6, ry - 6, ring);
        using var ink = CardArt.Fill(suits);
        // The upper and lower suits are moved out by a further 1.25, close to the oval's own
        // stretch of 1.28, so the four fill it evenly. With rx 58 they sit 29 to the sides and
        // 36.25 up and down.
        float d = rx * 0.5f, size = rx * 0.42f;
        SuitShapes.Draw(canvas, 1, cx, cy - d * 1.25f, size, ink);
        SuitShapes.Draw(canvas, 2, cx + d, cy, size, ink);
        SuitShapes.Draw(canvas, 3, cx, cy + d * 1.25f, size, ink);
        SuitShapes.Draw(canvas, 4, cx - d, cy, size, ink);
    }

    private static void Frames(SKCanvas canvas, SKRect r, float scale)
    {
        using (var ground = Gradient(r, new SKColor(0x2C, 0x5A, 0x9A), new SKColor(0x16, 0x33, 0x5E))) canvas.DrawRect(r, ground);
        // Concentric rounded frames, alternately light and dark, meeting in a bright centre.
        float step = 13 * scale;
        var light = new SKColor(0x6F, 0xA8, 0xE8, 0x70);
        int k = 0;
        // The loop stops short of the centre to leave room for the star. On the 328 wide panel the
        // limit is 164 - 40 = 124, which gives nine frames at insets 10 to 114; on mobile it is
        // 96, which gives four.
        for (float inset = 10; inset < MathF.Min(r.Width, r.Height) / 2 - 40 * scale; inset += step, k++)
        {
            using var line = CardArt.Stroke(k % 2 == 0 ? light : new SKColor(0x0E, 0x22, 0x42, 0x60), 3.5f * scale);
            canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(r, -inset, -inset), 14), line);
        }
        float cx = r.MidX, cy = r.MidY, size = 56 * scale;
        using var star = new SKPathBuilder();
        for (int i = 0; i < 8; i++)
        {
            // Eight corners 45 degrees apart, starting at the top, alternate between the full size
            // and 0.32 of it, which makes a star with four points.
            float a = i * MathF.PI / 4 - MathF.PI / 2;
            float rad = i % 2 == 0 ? size : size * 0.32f;
            var p = new SKPoint(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad);
            if (i == 0) star.MoveTo(p);
            else star.LineTo(p);
        }
        star.Close();
        using var glow = new SKPaint { IsAntialias = true };
        // Both stops share one colour and only the alpha falls, so the glow fades out without a
        // tint. It is drawn before the star so as to lie behind it.
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), size * 1.6f,
            new[] { new SKColor(0xBF, 0xDC, 0xFF, 0x90), new SKColor(0xBF, 0xDC, 0xFF, 0) }, SKShaderTileMode.Clamp);
        canvas.DrawCircle(cx, cy, size * 1.6f, glow);
        using var white = CardArt.Fill(new SKColor(0xF4, 0xF8, 0xFF));
        canvas.DrawPath(star, white);
    }

    private static void Damask(SKCanvas canvas, SKRect r, float scale)
    {
        using (var ground = Gradient(r, new SKColor(0x25, 0x47, 0x39), new SKColor(0x16, 0x2E, 0x24))) canvas.DrawRect(r, ground);
        var gold = new SKColor(0xC9, 0xA2, 0x5A);
        var faint = gold.WithAlpha(70);

        // A repeat of small four-petal flowers.
        float step = 36 * scale;
        using var petal = CardArt.Fill(faint);
        // Odd rows are shifted by half a step. Since y starts half a step down, the quotient is
        // near 0.5, 1.5, 2.5, well away from whole numbers, so cutting it off gives a reliable
        // row.
        for (float y = r.Top + step / 2; y < r.Bottom; y += step)
            for (float x = r.Left + step / 2 + ((int)((y - r.Top) / step) % 2) * step / 2; x < r.Right; x += step)
                for (int i = 0; i < 4; i++)
                {
                    canvas.Save();
                    canvas.Translate(x, y);
                    canvas.RotateDegrees(45 + i * 90);
                    // The oval reaches from -10 to 0 times the scale, so one end touches the
                    // flower's centre, and the four quarter turns make the petals meet there.
                    canvas.DrawOval(0, -5 * scale, 2.6f * scale, 5 * scale, petal);
                    canvas.Restore();
                }

        // Central rosette.
        float cx = r.MidX, cy = r.MidY, radius = MathF.Min(70 * scale, r.Width * 0.4f);
        using var ground2 = CardArt.Fill(new SKColor(0x1B, 0x36, 0x2B));
        // The solid disc blanks out the flowers, so the rosette's fine lines have a plain ground.
        canvas.DrawCircle(cx, cy, radius, ground2);
        using var line = CardArt.Stroke(gold, 2f);
        canvas.DrawCircle(cx, cy, radius, line);
        canvas.DrawCircle(cx, cy, radius * 0.3f, line);
        for (int i = 0; i < 12; i++)
        {
            canvas.Save();
            canvas.Translate(cx, cy);
            canvas.RotateDegrees(i * 30);
            // Centred at 0.62 of the radius with a half length of 0.3, each petal spans 0.32 to
            // 0.92 and so fits between the small ring at 0.3 and the outer circle.
            canvas.DrawOval(0, -radius * 0.62f, radius * 0.13f, radius * 0.3f, line);
            canvas.Restore();
        }
        using var heart = CardArt.Fill(gold);
        canvas.DrawCircle(cx, cy, radius * 0.12f, heart);

        // Corner fans and a double rule.
        var inner = SKRect.Inflate(r, -9, -9);
        canvas.DrawRoundRect(new SKRoundRect(inner, 6), line);
        using var thin = CardArt.Stroke(gold, 1f);
        canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(inner, -5, -5), 4), thin);
        // Each angle turns the canvas so that positive x and y point into the panel from that
        // corner, which lets one piece of drawing code serve all four.
        foreach (var (x, y, angle) in new[] { (inner.Left, inner.Top, 0f), (inner.Right, inner.Top, 90f), (inner.Right, inner.Bottom, 180f), (inner.Left, inner.Bottom, 270f) })
        {
            canvas.Save();
            canvas.Translate(x, y);
            canvas.RotateDegrees(angle);
            for (int i = 0; i <= 6; i++)
            {
                // Seven rays, 15 degrees apart, run from 0 to 90 degrees.
                float a = i * MathF.PI / 12;
                canvas.DrawLine(6, 6, 6 + MathF.Cos(a) * 34 * scale, 6 + MathF.Sin(a) * 34 * scale, thin);
            }
            // The arc shares the rays' origin at (6, 6) and their length of 34 times the scale, so
            // it closes the fan exactly at their tips.
            canvas.DrawArc(new SKRect(6 - 34 * scale, 6 - 34 * scale, 6 + 34 * scale, 6 + 34 * scale), 0, 90, false, line);
            canvas.Restore();
        }
    }

    private static void NightSky(SKCanvas canvas, SKRect r, float scale)
    {
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Height * 0.7f,
                new[] { new SKColor(0x2A, 0x36, 0x72), new SKColor(0x0B, 0x10, 0x2A) }, SKShaderTileMode.Clamp);
            canvas.DrawRect(r, sky);
        }
        // Stars and sparkles draw from one sequence, so a change in the number or order of the
        // calls moves everything after it. For this reason the mobile sparkles lie elsewhere than
        // the normal ones: fewer stars were drawn before them.
        var random = new Random(42);
        using var star = CardArt.Fill(SKColors.White);
        int count = scale > 1 ? 70 : 170;
        for (int i = 0; i < count; i++)
        {
            float x = r.Left + (float)random.NextDouble() * r.Width, y = r.Top + (float)random.NextDouble() * r.Height;
            // Multiplying two random numbers favours small results, so most stars are tiny and few
            // come near the largest size of 2.3 times the scale.
            float size = (0.5f + (float)random.NextDouble() * (float)random.NextDouble() * 1.8f) * scale;
            // Next leaves out its upper limit, so alpha runs from 110 to 254 and fits a byte. The
            // one paint is recoloured for every star.
            star.Color = SKColors.White.WithAlpha((byte)(110 + random.Next(145)));
            canvas.DrawCircle(x, y, size, star);
        }
        // A few sparkles.
        using var spark = CardArt.Stroke(new SKColor(0xFF, 0xF3, 0xD0, 0xE0), 1.4f * scale);
        for (int i = 0; i < 6; i++)
        {
            float x = r.Left + (float)random.NextDouble() * r.Width, y = r.Top + (float)random.NextDouble() * r.Height;
            float s = (5 + random.Next(5)) * scale;
            canvas.DrawLine(x - s, y, x + s, y, spark);
            canvas.DrawLine(x, y - s, x, y + s, spark);
        }
        // Crescent moon.
        float cx = r.MidX, cy = r.MidY, radius = 52 * scale;
        using var disc = new SKPathBuilder();
        disc.AddCircle(cx, cy, radius, SKPathDirection.Clockwise);
        using var bite = new SKPathBuilder();
        // The second circle is a little smaller and lies up and to the right. Subtracting it from
        // the disc leaves a crescent that is thickest at the lower left.
        bite.AddCircle(cx + radius * 0.42f, cy - radius * 0.22f, radius * 0.86f, SKPathDirection.Clockwise);
        using var discPath = disc.Detach();
        using var bitePath = bite.Detach();
        using var moon = discPath.Op(bitePath, SKPathOp.Difference);
        using var halo = new SKPaint { IsAntialias = true };
        halo.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius * 2f,
            new[] { new SKColor(0xFF, 0xE9, 0xA8, 0x50), new SKColor(0xFF, 0xE9, 0xA8, 0) }, SKShaderTileMode.Clamp);
        // Reaches twice the moon's radius and goes down before it, so the crescent stays crisp on
        // top.
        canvas.DrawCircle(cx, cy, radius * 2f, halo);
        using var gold = CardArt.Fill(new SKColor(0xF6, 0xDC, 0x8C));
        // The path operation can yield null when it fails; the back is then finished without a
        // moon.
        if (moon != null) canvas.DrawPath(moon, gold);
        using var frame = CardArt.Stroke(new SKColor(0xA8, 0xB4, 0xD8, 0xB0), 1.5f);
        canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(r, -7, -7), 8), frame);
    }

    private static void BoldRings(SKCanvas canvas, SKRect r, float scale)
    {
        using (var ground = CardArt.Fill(new SKColor(0x00, 0x7C, 0x70))) canvas.DrawRect(r, ground);
        // Wide diagonal bands.
        using var band = CardArt.Fill(new SKColor(0x00, 0x69, 0x5F));
        float step = 44 * scale;
        // Moving on two steps after each band one step wide leaves an equal stripe of ground
        // between them: 44 and 44 at scale 1. The slant and the range follow the same reasoning as
        // the lines in Lattice.
        for (float d = -r.Height; d < r.Width + r.Height; d += step * 2)
        {
            using var stripe = new SKPathBuilder();
            stripe.MoveTo(r.Left + d, r.Top);
            stripe.LineTo(r.Left + d + step, r.Top);
            stripe.LineTo(r.Left + d + step - r.Height, r.Bottom);
            stripe.LineTo(r.Left + d - r.Height, r.Bottom);
            stripe.Close();
            canvas.DrawPath(stripe, band);
        }
        float cx = r.MidX, cy = r.MidY;
        using var disc = CardArt.Fill(new SKColor(0xFF, 0xFF, 0xFF));
        // The centrepiece has fixed sizes; only the bands follow the scale. The ring of radius 104
        // and width 8 begins at 100, which leaves 14 of the pattern showing round the disc.
        canvas.DrawCircle(cx, cy, 86, disc);
        using var ring = CardArt.Stroke(new SKColor(0xFF, 0xFF, 0xFF), 8);
        canvas.DrawCircle(cx, cy, 104, ring);
        // The same colour as the ground, so the suits look cut out of the white disc.
        using var ink = CardArt.Fill(new SKColor(0x00, 0x7C, 0x70));
        SuitShapes.Draw(canvas, 1, cx - 30, cy - 30, 44, ink);
        SuitShapes.Draw(canvas, 2, cx + 30, cy - 30, 44, ink);
        SuitShapes.Draw(canvas, 3, cx - 30, cy + 30, 44, ink);
        SuitShapes.Draw(canvas, 4, cx + 30, cy + 30, 44, ink);
        using var frame = CardArt.Stroke(SKColors.White, 4f);
        canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(r, -9, -9), 8), frame);
    }

    private static void Argyle(SKCanvas canvas, SKRect r, float scale)
    {
        var dark = new SKColor(0x4A, 0x2C, 0x6E);
        var light = new SKColor(0x66, 0x44, 0x92);
        using (var ground = CardArt.Fill(dark)) canvas.DrawRect(r, ground);
        float dw = 48 * scale, dh = 72 * scale;
        using var diamond = CardArt.Fill(light);
        // Starting at -1 and running one diamond past the end covers the panel's edges, where the
        // clip cuts the shapes in half.
        for (int row = -1; row * dh / 2 < r.Height + dh; row++)
        {
            for (int col = -1; col * dw < r.Width + dw; col++)
            {
                // Rows count in half heights and only even ones are drawn, so the diamonds of a
                // column meet tip to tip, 72 apart at scale 1. The bit test also works for row -1,
                // which is odd.
                if ((row & 1) != 0) continue;
                float x = r.Left + col * dw + dw / 2, y = r.Top + row * dh / 2;
                using var path = new SKPathBuilder();
                path.MoveTo(x, y - dh / 2);
                path.LineTo(x + dw / 2, y);
                path.LineTo(x, y + dh / 2);
                path.LineTo(x - dw / 2, y);
                path.Close();
                canvas.DrawPath(path, diamond);
            }
        }
        using var stitch = CardArt.Stroke(new SKColor(0xE0, 0xB8, 0x5C, 0xB0), 1.4f * scale);
        // Dashes and gaps grow with the scale like the line's width, which keeps the stitching in
        // proportion.
        stitch.PathEffect = SKPathEffect.CreateDash(new[] { 5f * scale, 4f * scale }, 0);
        float slope = dh / dw;
        // The stitches run parallel to the diamonds' sides, as they use the same slope of 72 / 48
        // = 1.5. Crossing a height of 472 takes about 315 sideways, so the starts begin that far
        // left of the panel.
        for (float x0 = r.Left - r.Height / slope; x0 < r.Right + r.Height / slope; x0 += dw)
        {
            canvas.DrawLine(x0, r.Top, x0 + r.Height / slope, r.Bottom, stitch);
            canvas.DrawLine(x0, r.Bottom, x0 + r.Height / slope, r.Top, stitch);
        }
        // Four suits in their four inks.
        float cx = r.MidX, cy = r.MidY;
        using var disc = CardArt.Fill(new SKColor(0xF6, 0xF0, 0xE4));
        // The medallion grows by at most 1.3, giving a radius of 80.6 on mobile where the full 1.7
        // would give 105.4, so more of the pattern stays visible.
        canvas.DrawCircle(cx, cy, 62 * MathF.Min(scale, 1.3f), disc);
        using var trim = CardArt.Stroke(new SKColor(0xE0, 0xB8, 0x5C), 3f);
        canvas.DrawCircle(cx, cy, 62 * MathF.Min(scale, 1.3f), trim);
        // The suits wear the inks of set 5, the set this pattern belongs to. The array is indexed
        // by suite minus one, so it needs four entries.
        var ink = CardStyles.All[5].Ink;
        float d = 28 * MathF.Min(scale, 1.3f), size = 24 * MathF.Min(scale, 1.3f);
        for (int s = 1; s <= 4; s++)
        {
            using var paint = CardArt.Fill(ink[s - 1]);
            // Suite 1 stands at the top and the others follow clockwise in quarter turns, because
            // y grows downwards.
            float a = (s - 1) * MathF.PI / 2 - MathF.PI / 2;
            SuitShapes.Draw(canvas, s, cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, size, paint);
        }
        using var frame = CardArt.Stroke(new SKColor(0xE0, 0xB8, 0x5C), 2f);
        canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(r, -8, -8), 8), frame);
    }
}
