namespace Pelloran.Engine.UI;

/// <summary>A widget that follows the pointer while it is held: sliders, scrollbars, scroll views.</summary>
internal interface IUiDragHandler
{
    /// <summary>Whether it takes drags now (enabled, interactable).</summary>
    bool AcceptsDrag { get; }

    void BeginDrag(in UiPointer pointer);

    void Drag(in UiPointer pointer);

    void EndDrag(in UiPointer pointer);
}
