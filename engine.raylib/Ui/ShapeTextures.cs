using Pelloran.Engine.Text;
using Raylib_cs;
using SkiaSharp;
using RL = Raylib_cs.Raylib;

namespace Pelloran.Engine.Raylib.Ui;

/// <summary>
/// Antialiased white shapes drawn once by Skia and kept: a rounded square to nine-slice into rounded
/// rectangles and circles of any size, rings for outlines, blurred squares for soft shadows, and the
/// tick of a checkbox. raylib's own shapes have hard, stair-stepped edges without multisampling.
/// </summary>
internal static class ShapeTextures
{
    /// <summary>A shape picture and the width of its nine-slice borders, in pixels.</summary>
    public readonly record struct Shape(Texture2D Texture, int Border);

    private static readonly Dictionary<(char Kind, int A, int B), Shape> Cache = new();

    /// <summary>Radii above this are drawn from the largest picture, slightly blurred; a 256-pixel corner is rare.</summary>
    public const int MaxRadius = 128;

    /// <summary>A filled rounded square of corner radius <paramref name="radius"/>, sliced at radius + 1.</summary>
    public static Shape Rounded(int radius)
    {
        radius = Math.Clamp(radius, 0, MaxRadius);
        return Get(('r', radius, 0), () =>
        {
            int border = radius + 1, size = 2 * border + 2;
            return (Draw(size, canvas =>
            {
                using var paint = Ink();
                canvas.DrawRoundRect(new SKRect(0, 0, size, size), radius, radius, paint);
            }), border);
        });
    }

    /// <summary>The outline of a rounded square, <paramref name="width"/> pixels wide inside its edge.</summary>
    public static Shape Ring(int radius, int width)
    {
        radius = Math.Clamp(radius, 0, MaxRadius);
        width = Math.Clamp(width, 1, 64);
        return Get(('o', radius, width), () =>
        {
            int border = Math.Max(radius, width) + 1, size = 2 * border + 2;
            return (Draw(size, canvas =>
            {
                using var paint = Ink();
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = width;
                float inset = width / 2f;
                float r = MathF.Max(0, radius - inset);
                canvas.DrawRoundRect(new SKRect(inset, inset, size - inset, size - inset), r, r, paint);
            }), border);
        });
    }

    /// <summary>
    /// A rounded square blurred by <paramref name="blur"/> pixels. It is drawn over the shadowed rectangle
    /// grown by the blur on every side; the borders cover corner and blur.
    /// </summary>
    public static Shape Shadow(int radius, int blur)
    {
        radius = Math.Clamp(radius, 0, MaxRadius);
        blur = Math.Clamp(blur, 1, 64);
        return Get(('s', radius, blur), () =>
        {
            int border = radius + 2 * blur + 1, size = 2 * border + 2;
            return (Draw(size, canvas =>
            {
                using var paint = Ink();
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur / 2f);
                canvas.DrawRoundRect(new SKRect(blur, blur, size - blur, size - blur), radius, radius, paint);
            }), border);
        });
    }

    /// <summary>A tick filling a square of <paramref name="size"/> pixels.</summary>
    public static Texture2D Check(int size)
    {
        size = Math.Clamp(size, 4, 256);
        return Get(('c', size, 0), () => (Draw(size, canvas =>
        {
            using var paint = Ink();
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = MathF.Max(1.5f, size * 0.13f);
            paint.StrokeCap = SKStrokeCap.Round;
            paint.StrokeJoin = SKStrokeJoin.Round;
            using var builder = new SKPathBuilder();
            builder.MoveTo(new SKPoint(size * 0.25f, size * 0.53f));
            builder.LineTo(new SKPoint(size * 0.43f, size * 0.70f));
            builder.LineTo(new SKPoint(size * 0.76f, size * 0.32f));
            using var path = builder.Snapshot();
            canvas.DrawPath(path, paint);
        }), 0)).Texture;
    }

    /// <summary>Frees every shape picture (the window is closing).</summary>
    public static void Clear()
    {
        foreach (var s in Cache.Values) RL.UnloadTexture(s.Texture);
        Cache.Clear();
    }

    private static Shape Get((char, int, int) key, Func<(Texture2D, int)> make)
    {
        if (Cache.TryGetValue(key, out var s)) return s;
        var (texture, border) = make();
        s = new Shape(texture, border);
        Cache[key] = s;
        return s;
    }

    private static SKPaint Ink() => new() { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static Texture2D Draw(int size, Action<SKCanvas> draw)
    {
        using var bitmap = SkiaPixels.NewBitmap(size, size);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        return InkTexture.Upload(SkiaPixels.ToPixelImage(bitmap));
    }
}
