using SkiaSharp;

namespace Pelloran.Game.Assets;

/// <summary>Lets a shape be drawn straight from the builder it was made with.</summary>
internal static class PathBuilderExtensions
{
    public static void DrawPath(this SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }
}
