using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>
/// One shown widget as laid out this frame, in drawing order: its rectangle and clip in screen pixels
/// (y up), the pixels one of its layout units takes, and the opacity and switches its canvas groups give it.
/// </summary>
internal readonly record struct UiDrawItem(
    Widget Widget,
    Canvas Canvas,
    Rect ScreenRect,
    Rect? ScreenClip,
    Vector2 PixelsPerUnit,
    float Alpha,
    bool Interactable,
    bool BlocksPointer)
{
    public bool Hit(Vector2 p) => ScreenRect.Contains(p) && (ScreenClip is not { } clip || clip.Contains(p));
}
