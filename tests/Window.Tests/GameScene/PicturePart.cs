namespace Pelloran.Window.Tests.GameSceneLook;

/// <summary>A part of a card's picture in picture coordinates (0..1 from the top left).</summary>
public readonly record struct PicturePart(float X, float Y, float Width, float Height)
{
    public static readonly PicturePart Whole = new(0.04f, 0.04f, 0.92f, 0.92f);

    /// <summary>The top strip, where the corner index is.</summary>
    public static readonly PicturePart Top = new(0.04f, 0.03f, 0.92f, 0.25f);
}
