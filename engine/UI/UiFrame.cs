namespace Pelloran.Engine.UI;

/// <summary>
/// A laid-out widget: its rectangle in the layout space its children are placed in, and the mapping
/// from that space to canvas units.
/// </summary>
internal readonly record struct UiFrame(Rect Local, UiAffine ToCanvas)
{
    public Rect CanvasRect => ToCanvas.Apply(Local);
}
