/*
 * Paints the picture panel of a jack, queen or king onto a canvas the caller supplies. Draw lays
 * the paper, clips to the rounded panel, adds hatching and one or two figures, then drops the clip
 * and strokes the borders. DrawFigure derives its main measures from the area it is given and
 * hands positions on to the emblem and headgear methods, so a figure scales with its panel apart
 * from a few fixed pixel sizes. Nothing is kept between calls: colours come from the CardStyle,
 * whose Flat flag replaces the gradients with plain fills. Later shapes cover earlier ones, so the
 * order of the drawing steps is part of the picture.
 */
using Pelloran.Engine.Text;
using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>
/// The jack, queen and king: a framed panel with a double-headed figure (a medallion holding the large letter,
/// crowned, on robed shoulders, with a sceptre, a rose or a halberd), mirrored about the middle like a real
/// court card. The mobile version keeps one upright figure, larger and plainer.
/// </summary>
internal static class CourtArt
{
    /// <summary>
    /// The suite counts from 1, because InkOf reads Ink[suite - 1]; a value outside the ink array
    /// throws before anything is painted. The number is not checked: 13 draws a king, 12 a queen
    /// and any other value the jack's figure, while the letter still comes from RankText.
    /// </summary>
    public static void Draw(SKCanvas canvas, CardStyle style, int suite, int number, SKRect panel, bool mobile)
    {
        var ink = style.InkOf(suite);
        var shape = new SKRoundRect(panel, 10);

        using (var paper = new SKPaint { IsAntialias = true })
        {
            // Only one of Color and Shader is set. The gradient runs corner to corner, with the
            // plain court paper in the middle and the mix with white at both ends, so it looks the
            // same after a half turn.
            if (style.Flat) paper.Color = style.CourtPaper;
            else paper.Shader = SKShader.CreateLinearGradient(new SKPoint(panel.Left, panel.Top), new SKPoint(panel.Right, panel.Bottom),
                new[] { CardArt.Mix(style.CourtPaper, SKColors.White, 0.35f), style.CourtPaper, CardArt.Mix(style.CourtPaper, SKColors.White, 0.35f) },
                new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(shape, paper);
        }

        // The clip is needed because the hatching starts left of the panel and the robes run 2
        // pixels past the bottom of their area. Save and Restore must stay paired, or the clip
        // would also cut the borders and whatever the caller draws next.
        canvas.Save();
        canvas.ClipRoundRect(shape, antialias: true);
        if (mobile)
        {
            var full = new SKRect(panel.Left, panel.Top, panel.Right, panel.Bottom);
            DrawBackdrop(canvas, style, full);
            DrawFigure(canvas, style, suite, number, full, single: true);
        }
        else
        {
            // The figure is laid out for the top half only, with its shoulders on the middle line.
            // The backdrop goes over the whole panel first, since painting it per half would put
            // hatching over the finished first figure.
            var half = new SKRect(panel.Left, panel.Top, panel.Right, panel.MidY);
            DrawBackdrop(canvas, style, panel);
            DrawFigure(canvas, style, suite, number, half, single: false);
            canvas.Save();
            // A half turn about the panel's centre lands the top half exactly on the bottom half,
            // so the same call with the same rectangle gives the second head. The inner Save and
            // Restore keep the turn away from the divider.
            canvas.RotateDegrees(180, panel.MidX, panel.MidY);
            DrawFigure(canvas, style, suite, number, half, single: false);
            canvas.Restore();
            DrawDivider(canvas, style, suite, panel);
        }
        canvas.Restore();

        // Stroked after the clip is gone: a 3 pixel line centred on the panel's edge lies 1.5
        // outside it, and the clip would cut that half off.
        using (var frame = CardArt.Stroke(ink, 3f)) canvas.DrawRoundRect(shape, frame);
        using (var trim = CardArt.Stroke(style.CourtGold, 1.5f))
            canvas.DrawRoundRect(new SKRoundRect(SKRect.Inflate(panel, -6, -6), 6), trim);
    }

    private static void DrawBackdrop(SKCanvas canvas, CardStyle style, SKRect area)
    {
        // Fine diagonal hatching, the printer's way to tint a panel; the flat set keeps its panel plain.
        if (style.Flat) return;
        using var hatch = CardArt.Stroke(style.CourtGold.WithAlpha(46), 1.2f);
        // Each line climbs at 45 degrees, as it moves right by the area's height. Starting at
        // minus the height fills the top-left corner too: an area 100 wide and 150 high takes d
        // from -150 in steps of 9, which makes 28 lines.
        for (float d = -area.Height; d < area.Width; d += 9)
            canvas.DrawLine(area.Left + d, area.Bottom, area.Left + d + area.Height, area.Top, hatch);
    }

    /// <summary>
    /// Runs after both figures so that it covers the seam between them. The paper disc hides the
    /// middle of the gold line, then the ring and the suit go on top; drawn earlier, the line would
    /// cross the suit.
    /// </summary>
    private static void DrawDivider(SKCanvas canvas, CardStyle style, int suite, SKRect panel)
    {
        float y = panel.MidY;
        using var gold = CardArt.Stroke(style.CourtGold, 2f);
        canvas.DrawLine(panel.Left + 8, y, panel.Right - 8, y, gold);
        using var disc = CardArt.Fill(style.CourtPaper);
        canvas.DrawCircle(panel.MidX, y, 15, disc);
        canvas.DrawCircle(panel.MidX, y, 15, gold);
        using var ink = CardArt.Fill(style.InkOf(suite));
        SuitShapes.Draw(canvas, suite, panel.MidX, y, 17, ink);
    }

    /// <summary>
    /// One figure filling <paramref name="area"/>: its shoulders rest on the area's bottom edge. A
    /// <paramref name="single"/> figure has the whole panel to itself, so it gets a larger head.
    /// </summary>
    private static void DrawFigure(SKCanvas canvas, CardStyle style, int suite, int number, SKRect area, bool single)
    {
        // Painted from back to front: robe, front panel, ruff, emblem, medallion, headgear, corner
        // suit. Widths are fractions of w measured from cx, and heights are fractions of h. With h
        // at 200 the shoulders start 52 above the bottom, 148 below the top.
        var ink = style.InkOf(suite);
        float cx = area.MidX, w = area.Width, h = area.Height;
        float bottom = area.Bottom;

        // A bust: sloping shoulders in the cloth colour, pleated, with a front panel in the suit ink,
        // trimmed in gold, and a scalloped ruff under the medallion that stands for the head.
        float shoulderTop = bottom - h * 0.26f;
        float neck = w * 0.13f;
        using (var robe = new SKPathBuilder())
        {
            // The outline ends 2 below the area. For a single figure this puts the 2.5 wide hem
            // line beyond the clip, and on a mirrored card the two robes overlap by 4 so that no
            // paper shows between them.
            robe.MoveTo(cx - w * 0.47f, bottom + 2);
            robe.CubicTo(cx - w * 0.47f, shoulderTop + h * 0.1f, cx - w * 0.42f, shoulderTop + h * 0.03f, cx - w * 0.3f, shoulderTop + h * 0.015f);
            robe.LineTo(cx - neck, shoulderTop - h * 0.005f);
            robe.LineTo(cx + neck, shoulderTop - h * 0.005f);
            robe.LineTo(cx + w * 0.3f, shoulderTop + h * 0.015f);
            robe.CubicTo(cx + w * 0.42f, shoulderTop + h * 0.03f, cx + w * 0.47f, shoulderTop + h * 0.1f, cx + w * 0.47f, bottom + 2);
            robe.Close();
            // The gradient spans the whole figure area, not just the robe, so the robe and the
            // front panel are shaded along the same diagonal.
            using var fill = Shaded(style, style.CourtCloth, area);
            canvas.DrawPath(robe, fill);
            using var pleat = CardArt.Stroke(CardArt.Darken(style.CourtCloth, 0.7f), 1.5f);
            // Each t is a fraction of the width from the centre, and the upper end sits at 0.82 of
            // it, so the pleats fan outwards. At w 200, t 0.36 runs from 59 to 72 right of the
            // centre. The smallest t, 0.26, keeps clear of the front panel, which is 0.17 of the
            // width at its foot.
            foreach (float t in new[] { -0.36f, -0.26f, 0.26f, 0.36f })
                canvas.DrawLine(cx + t * w * 0.82f, shoulderTop + h * 0.07f, cx + t * w, bottom, pleat);
            using var hem = CardArt.Stroke(style.CourtGold, 2.5f);
            // Stroked after the pleats so that the gold edge lies over them.
            canvas.DrawPath(robe, hem);
        }
        using (var front = new SKPathBuilder())
        {
            front.MoveTo(cx - w * 0.17f, bottom + 2);
            front.LineTo(cx - neck * 0.8f, shoulderTop);
            front.LineTo(cx + neck * 0.8f, shoulderTop);
            front.LineTo(cx + w * 0.17f, bottom + 2);
            front.Close();
            using var cloth = Shaded(style, ink, area);
            canvas.DrawPath(front, cloth);
            using var edge = CardArt.Stroke(style.CourtGold, 2.5f);
            canvas.DrawPath(front, edge);
            // Ermine for the king, pearls for the queen, buttons for the jack.
            using var dot = CardArt.Fill(number == 13 ? SKColors.White : style.CourtGold);
            for (int i = 0; i < 3; i++)
            {
                // The dots fall 0.07, 0.135 and 0.2 of h below the shoulders, and the robe ends at
                // 0.26. At h 200 that is 14, 27 and 40 out of 52.
                float y = shoulderTop + h * (0.07f + i * 0.065f);
                canvas.DrawCircle(cx, y, number == 12 ? 3.2f : 2.6f, dot);
            }
        }
        using (var ruff = new SKPathBuilder())
        {
            int scallops = 7;
            float rw = w * 0.42f, ry = shoulderTop - h * 0.01f;
            ruff.MoveTo(cx - rw / 2, ry);
            for (int i = 0; i < scallops; i++)
            {
                // The multiplication comes before the division, so rw keeps it in floating point;
                // i / scallops alone would be an integer division giving 0. Each x1 equals the
                // next x0, so the arcs join: a ruff 84 wide gets seven scallops of 12.
                float x0 = cx - rw / 2 + rw * i / scallops, x1 = cx - rw / 2 + rw * (i + 1) / scallops;
                // A quadratic curve reaches halfway to its control point, so each scallop hangs
                // 0.045 of h, not 0.09. Close then draws the straight upper edge.
                ruff.QuadTo((x0 + x1) / 2, ry + h * 0.09f, x1, ry);
            }
            ruff.Close();
            using var fill = CardArt.Fill(CardArt.Mix(style.CourtPaper, SKColors.White, 0.7f));
            canvas.DrawPath(ruff, fill);
            using var edge = CardArt.Stroke(style.CourtGold, 1.5f);
            canvas.DrawPath(ruff, edge);
        }

        // The emblem each court holds, on the right.
        DrawEmblem(canvas, style, number, cx + w * 0.37f, bottom - h * 0.14f, area.Top + h * 0.2f, ink);

        // Medallion with the letter.
        float radius = single ? MathF.Min(w * 0.28f, h * 0.21f) : MathF.Min(w * 0.25f, h * 0.24f);
        // The radius takes the tighter of a width and a height limit. The medallion's lower edge
        // therefore stays at or above 0.71 of h in both layouts (0.5 + 0.21 or 0.47 + 0.24), just
        // over the ruff that begins at 0.73. Raising one factor without the other makes them
        // collide.
        float my = area.Top + h * (single ? 0.5f : 0.47f);
        using (var face = CardArt.Fill(style.Medallion ?? CardArt.Mix(style.CourtPaper, SKColors.White, style.Flat ? 0.4f : 0.6f)))
            canvas.DrawCircle(cx, my, radius, face);
        using (var ring = CardArt.Stroke(style.CourtGold, 3f)) canvas.DrawCircle(cx, my, radius, ring);
        // The gold ring reaches 1.5 outside the disc and this one starts at 2.75, which leaves a
        // thin gap between the two.
        using (var ringInk = CardArt.Stroke(ink, 1.5f)) canvas.DrawCircle(cx, my, radius + 3.5f, ringInk);

        string letter = CardArt.RankText(number);
        using (var font = CardArt.FontOf(style.SerifCourts ? FontFace.Serif : FontFace.Sans, radius * 1.45f))
        using (var letterInk = CardArt.Fill(ink))
        {
            // The bounds are relative to the start of the baseline, with negative values above it.
            // Subtracting their middle centres the visible letter rather than its advance or line
            // box: bounds of 2 to 30 and -40 to 0 start the text 16 left of cx and 20 below my.
            // This needs left alignment.
            font.MeasureText(letter, out var bounds);
            canvas.DrawText(letter, cx - bounds.MidX, my - bounds.MidY, SKTextAlign.Left, font, letterInk);
        }

        // Headgear on top of the medallion.
        float gearWidth = radius * 1.7f, gearHeight = radius * 0.95f;
        // The base lies 0.12 of the radius below the medallion's top, so the headgear, drawn
        // afterwards, overlaps the rings instead of floating above them. A radius of 40 gives a
        // base 35.2 above the centre and headgear 68 wide and 38 high.
        float gearBase = my - radius + radius * 0.12f;
        switch (number)
        {
            case 13: DrawCrown(canvas, style, ink, cx, gearBase, gearWidth, gearHeight, area); break;
            case 12: DrawTiara(canvas, style, ink, cx, gearBase, gearWidth, gearHeight, area); break;
            default: DrawCap(canvas, style, ink, cx, gearBase, gearWidth, gearHeight, area); break;
        }

        // The suit in the figure's top-left corner (bottom-right on the mirrored half).
        using var pipInk = CardArt.Fill(ink);
        // The centre sits half the pip size plus 12 from both edges, inside the trim line at 6.
        // With h at 200 the pip is 34 and its centre is 29 in.
        float pip = h * 0.17f;
        SuitShapes.Draw(canvas, suite, area.Left + pip * 0.5f + 12, area.Top + pip * 0.5f + 12, pip, pipInk);
    }

    /// <summary>
    /// The area is in canvas coordinates and must surround the shape to be painted, because the
    /// gradient is tied to it and not to the path. Past its ends Clamp repeats the end colours. The
    /// caller disposes the paint.
    /// </summary>
    private static SKPaint Shaded(CardStyle style, SKColor color, SKRect area)
    {
        var paint = new SKPaint { IsAntialias = true };
        if (style.Flat) paint.Color = color;
        else paint.Shader = SKShader.CreateLinearGradient(new SKPoint(area.Left, area.Top), new SKPoint(area.Right, area.Bottom),
            new[] { CardArt.Mix(color, SKColors.White, 0.18f), CardArt.Darken(color, 0.82f) }, SKShaderTileMode.Clamp);
        return paint;
    }

    /// <summary>
    /// The gradient is purely vertical, so x can be 0 wherever the shape stands; top and bottom
    /// should be the shape's own. The caller disposes the paint.
    /// </summary>
    private static SKPaint Gold(CardStyle style, float top, float bottom)
    {
        var paint = new SKPaint { IsAntialias = true };
        if (style.Flat) paint.Color = style.CourtGold;
        else paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
            new[] { CardArt.Mix(style.CourtGold, SKColors.White, 0.45f), style.CourtGold, CardArt.Darken(style.CourtGold, 0.75f) },
            new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        return paint;
    }

    /// <summary>
    /// Here, as in the tiara and the cap, y is the base line and the shape grows upwards from it,
    /// by subtracting from y. The topmost pearl ends at 0.98 of h, so the crown stays within its
    /// height.
    /// </summary>
    private static void DrawCrown(SKCanvas canvas, CardStyle style, SKColor ink, float cx, float y, float w, float h, SKRect area)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(cx - w / 2, y);
        path.LineTo(cx - w / 2 - w * 0.04f, y - h * 0.62f);
        path.LineTo(cx - w * 0.25f, y - h * 0.3f);
        path.LineTo(cx, y - h * 0.86f);
        path.LineTo(cx + w * 0.25f, y - h * 0.3f);
        path.LineTo(cx + w / 2 + w * 0.04f, y - h * 0.62f);
        path.LineTo(cx + w / 2, y);
        path.Close();
        using var gold = Gold(style, y - h, y);
        canvas.DrawPath(path, gold);
        using var outline = CardArt.Stroke(CardArt.Darken(style.CourtGold, 0.55f), 1.5f);
        canvas.DrawPath(path, outline);
        using var band = CardArt.Fill(CardArt.Darken(style.CourtGold, 0.8f));
        // The band stops at 0.2 of h, below the valleys between the points at 0.3, and the jewels
        // are centred in it at 0.1.
        canvas.DrawRect(cx - w / 2, y - h * 0.2f, w, h * 0.2f, band);
        using var jewel = CardArt.Fill(ink);
        foreach (float t in new[] { -0.3f, 0f, 0.3f }) canvas.DrawCircle(cx + t * w, y - h * 0.1f, h * 0.06f, jewel);
        using var pearl = CardArt.Fill(CardArt.Mix(style.CourtGold, SKColors.White, 0.6f));
        canvas.DrawCircle(cx - w / 2 - w * 0.04f, y - h * 0.64f, h * 0.07f, pearl);
        canvas.DrawCircle(cx, y - h * 0.9f, h * 0.08f, pearl);
        canvas.DrawCircle(cx + w / 2 + w * 0.04f, y - h * 0.64f, h * 0.07f, pearl);
    }

    private static void DrawTiara(SKCanvas canvas, CardStyle style, SKColor ink, float cx, float y, float w, float h, SKRect area)
    {
        using var path = new SKPathBuilder();
        float rim = y - h * 0.3f;
        path.MoveTo(cx - w / 2, y);
        path.LineTo(cx - w / 2, rim);
        // Three arches, each a third of the width, stand on the rim. A quadratic curve rises
        // halfway to its control point, so the side arches peak at 0.575 of h and the middle one
        // at 0.675, although the control points are at 0.85 and 1.05.
        path.QuadTo(cx - w / 3, y - h * 0.85f, cx - w / 6, rim);
        path.QuadTo(cx, y - h * 1.05f, cx + w / 6, rim);
        path.QuadTo(cx + w / 3, y - h * 0.85f, cx + w / 2, rim);
        path.LineTo(cx + w / 2, y);
        path.Close();
        using var gold = Gold(style, y - h, y);
        canvas.DrawPath(path, gold);
        using var outline = CardArt.Stroke(CardArt.Darken(style.CourtGold, 0.55f), 1.5f);
        canvas.DrawPath(path, outline);
        using var jewel = CardArt.Fill(ink);
        canvas.DrawCircle(cx, y - h * 0.45f, h * 0.1f, jewel);
        canvas.DrawCircle(cx - w / 3, y - h * 0.4f, h * 0.06f, jewel);
        canvas.DrawCircle(cx + w / 3, y - h * 0.4f, h * 0.06f, jewel);
        using var pearl = CardArt.Fill(CardArt.Mix(style.CourtGold, SKColors.White, 0.65f));
        // Adding 0.5 puts each pearl in the middle of its seventh of the width, leaving equal half
        // steps at both ends.
        for (int i = 0; i < 7; i++) canvas.DrawCircle(cx - w / 2 + w * (i + 0.5f) / 7, y - h * 0.1f, h * 0.05f, pearl);
    }

    private static void DrawCap(SKCanvas canvas, CardStyle style, SKColor ink, float cx, float y, float w, float h, SKRect area)
    {
        // A soft cap with a gold band and a plume.
        using (var plume = new SKPathBuilder())
        {
            // Drawn before the dome, which covers both ends of the plume's root, so the feather
            // seems to come from behind the cap. It reaches 0.7 of w to the right, past the cap
            // itself.
            plume.MoveTo(cx + w * 0.12f, y - h * 0.55f);
            plume.CubicTo(cx + w * 0.3f, y - h * 1.02f, cx + w * 0.62f, y - h * 0.98f, cx + w * 0.7f, y - h * 0.8f);
            plume.CubicTo(cx + w * 0.52f, y - h * 0.84f, cx + w * 0.34f, y - h * 0.66f, cx + w * 0.2f, y - h * 0.45f);
            plume.Close();
            using var fill = CardArt.Fill(ink);
            canvas.DrawPath(plume, fill);
        }
        using (var dome = new SKPathBuilder())
        {
            dome.MoveTo(cx - w * 0.52f, y);
            // A cubic with both controls at the same height rises to three quarters of it, so the
            // dome tops out at about 0.71 of h.
            dome.CubicTo(cx - w * 0.5f, y - h * 0.95f, cx + w * 0.5f, y - h * 0.95f, cx + w * 0.52f, y);
            dome.Close();
            using var cloth = Shaded(style, style.CourtCloth, new SKRect(cx - w / 2, y - h, cx + w / 2, y));
            canvas.DrawPath(dome, cloth);
            using var outline = CardArt.Stroke(CardArt.Darken(style.CourtCloth, 0.6f), 1.5f);
            canvas.DrawPath(dome, outline);
        }
        using var band = Gold(style, y - h * 0.22f, y);
        // Slightly wider than the dome and 0.02 of h below the base, so it hides the dome's
        // straight lower outline.
        canvas.DrawRoundRect(new SKRect(cx - w * 0.54f, y - h * 0.22f, cx + w * 0.54f, y + h * 0.02f), h * 0.08f, h * 0.08f, band);
        using var jewel = CardArt.Fill(ink);
        canvas.DrawCircle(cx, y - h * 0.1f, h * 0.07f, jewel);
    }

    /// <summary>
    /// The lower end comes before the upper one in the parameters, and bottom is the larger value
    /// because y grows downwards. The heads have fixed pixel sizes; only the shaft follows the
    /// panel.
    /// </summary>
    private static void DrawEmblem(SKCanvas canvas, CardStyle style, int number, float x, float bottom, float top, SKColor ink)
    {
        using var gold = CardArt.Stroke(CardArt.Darken(style.CourtGold, 0.85f), 3.5f);
        gold.StrokeCap = SKStrokeCap.Round;
        // The shaft stops 12 below the top, where the head painted over it overlaps its end.
        canvas.DrawLine(x, bottom, x, top + 12, gold);
        using var fill = CardArt.Fill(style.CourtGold);
        using var inkFill = CardArt.Fill(ink);
        switch (number)
        {
            case 13: // sceptre: an orb and a cross
                canvas.DrawCircle(x, top + 8, 8, fill);
                canvas.DrawLine(x, top - 8, x, top - 1, gold);
                canvas.DrawLine(x - 5, top - 4, x + 5, top - 4, gold);
                canvas.DrawCircle(x, top + 8, 3, inkFill);
                break;
            case 12: // a rose
                for (int i = 0; i < 5; i++)
                {
                    // Five petals 72 degrees apart; subtracting a quarter turn puts the first one
                    // straight up. Their centres are about 7 apart and their radius is 5.5, so
                    // neighbours overlap without gaps.
                    float a = i * MathF.PI * 2 / 5 - MathF.PI / 2;
                    canvas.DrawCircle(x + MathF.Cos(a) * 6, top + 6 + MathF.Sin(a) * 6, 5.5f, inkFill);
                }
                canvas.DrawCircle(x, top + 6, 4, fill);
                break;
            default: // a halberd head
                using (var head = new SKPathBuilder())
                {
                    head.MoveTo(x, top - 10);
                    head.LineTo(x + 6, top + 4);
                    head.LineTo(x, top + 14);
                    head.LineTo(x - 6, top + 4);
                    head.Close();
                    canvas.DrawPath(head, fill);
                }
                using (var axe = new SKPathBuilder())
                {
                    // The blade starts 2 below the spearhead and points left, towards the figure.
                    axe.MoveTo(x, top + 16);
                    axe.QuadTo(x - 16, top + 20, x - 14, top + 34);
                    axe.LineTo(x, top + 30);
                    axe.Close();
                    canvas.DrawPath(axe, inkFill);
                }
                break;
        }
    }
}
