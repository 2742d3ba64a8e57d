using SkiaSharp;

namespace Pelloran.Engine.Text;

/// <summary>One run of text in one face, shaped: glyphs and their positions from the run's origin on the baseline.</summary>
internal sealed record ShapedRun(SKFont Font, ushort[] Glyphs, SKPoint[] Points, float Width, string Text)
{
    /// <summary>Where the run starts across its line.</summary>
    public float X { get; set; }
}
