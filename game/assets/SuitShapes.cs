using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>
/// The four suit symbols as vector outlines, so a pip is crisp at any size. Each path is one unit high,
/// centred on the origin, with the point of a heart or the stem of a spade pointing down.
/// Suites: 1 spades, 2 hearts, 3 clubs, 4 diamonds.
/// </summary>
internal static class SuitShapes
{
    private static readonly SKPath[] Paths = { Spade(), Heart(), Club(), Diamond() };

    /// <summary>The outline of a suite (1..4). Shared: never change or dispose it.</summary>
    public static SKPath Get(int suite) => Paths[suite - 1];

    /// <summary>Width of the symbol for a height of one.</summary>
    public static float Aspect(int suite) => Paths[suite - 1].Bounds.Width;

    /// <summary>
    /// Draws the symbol <paramref name="height"/> pixels high centred on (<paramref name="cx"/>, <paramref name="cy"/>),
    /// upside down when <paramref name="flipped"/> (the lower pips of a card).
    /// </summary>
    public static void Draw(SKCanvas canvas, int suite, float cx, float cy, float height, SKPaint paint, bool flipped = false)
    {
        canvas.Save();
        canvas.Translate(cx, cy);
        if (flipped) canvas.RotateDegrees(180);
        canvas.Scale(height);
        canvas.DrawPath(Get(suite), paint);
        canvas.Restore();
    }

    // Shapes are drawn on a 100 x 100 grid and then brought to unit height around the centre.
    private static SKPath Normalise(SKPathBuilder builder)
    {
        var path = builder.Detach();
        builder.Dispose();
        var b = path.TightBounds;
        float scale = 1f / b.Height;
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(scale, scale));
        path.Transform(m);
        return path;
    }

    private static SKPath Heart()
    {
        var p = new SKPathBuilder();
        p.MoveTo(50, 97);
        p.CubicTo(36, 81, 3, 62, 3, 33);
        p.CubicTo(3, 15, 16, 4, 29, 4);
        p.CubicTo(39, 4, 47, 10, 50, 21);
        p.CubicTo(53, 10, 61, 4, 71, 4);
        p.CubicTo(84, 4, 97, 15, 97, 33);
        p.CubicTo(97, 62, 64, 81, 50, 97);
        p.Close();
        return Normalise(p);
    }

    private static SKPath Spade()
    {
        var body = new SKPathBuilder();
        body.MoveTo(50, 2);
        body.CubicTo(64, 20, 97, 36, 97, 61);
        body.CubicTo(97, 77, 85, 86, 73, 86);
        body.CubicTo(63, 86, 56, 81, 52, 73);
        // The stem flares into a foot, like an engraved spade.
        body.CubicTo(53, 85, 58, 93, 68, 98);
        body.LineTo(32, 98);
        body.CubicTo(42, 93, 47, 85, 48, 73);
        body.CubicTo(44, 81, 37, 86, 27, 86);
        body.CubicTo(15, 86, 3, 77, 3, 61);
        body.CubicTo(3, 36, 36, 20, 50, 2);
        body.Close();
        return Normalise(body);
    }

    private static SKPath Club()
    {
        using var top = Circle(50, 25, 21.5f);
        using var left = Circle(25.5f, 58, 21.5f);
        using var right = Circle(74.5f, 58, 21.5f);
        var heart = new SKPathBuilder();
        heart.MoveTo(50, 32);
        heart.LineTo(66, 56);
        heart.LineTo(50, 70);
        heart.LineTo(34, 56);
        heart.Close();
        using var heartPath = heart.Detach();
        heart.Dispose();
        var stem = new SKPathBuilder();
        stem.MoveTo(47, 56);
        stem.CubicTo(46, 78, 42, 90, 31, 98);
        stem.LineTo(69, 98);
        stem.CubicTo(58, 90, 54, 78, 53, 56);
        stem.Close();
        using var stemPath = stem.Detach();
        stem.Dispose();

        using var builder = new SKPath.OpBuilder();
        builder.Add(top, SKPathOp.Union);
        builder.Add(left, SKPathOp.Union);
        builder.Add(right, SKPathOp.Union);
        builder.Add(heartPath, SKPathOp.Union);
        builder.Add(stemPath, SKPathOp.Union);
        using var result = new SKPath();
        if (!builder.Resolve(result)) throw new InvalidOperationException("could not build the club outline");
        return Normalise(new SKPathBuilder(result));
    }

    private static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    private static SKPath Diamond()
    {
        var p = new SKPathBuilder();
        // Slightly hollow sides make it read as a playing-card diamond rather than a square on its corner.
        p.MoveTo(50, 1);
        p.CubicTo(60, 19, 71, 35, 86, 50);
        p.CubicTo(71, 65, 60, 81, 50, 99);
        p.CubicTo(40, 81, 29, 65, 14, 50);
        p.CubicTo(29, 35, 40, 19, 50, 1);
        p.Close();
        return Normalise(p);
    }
}
