using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// A bar with a handle whose length shows how much of a list is in view (<see cref="Size"/>, 0..1) and
/// whose place shows where (<see cref="Value"/>, 0..1). Dragging the handle, or pressing the track,
/// moves it and runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Scrollbar : Selectable, IUiDragHandler
{
    private float value;
    private float size = 0.2f;
    private float grabOffset;

    public Scrollbar()
    {
        OnValueChanged = new UiEvent<float>(this, nameof(OnValueChanged));
    }

    public UiEvent<float> OnValueChanged { get; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => size;
        set => size = float.IsNaN(value) ? size : Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;

    public Color TrackColor { get; set; } = UiTheme.ScrollbarTrack;

    public Color HandleColor { get; set; } = UiTheme.ScrollbarHandle;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue)) return;
        float v = Math.Clamp(newValue, 0f, 1f);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>The handle's length in pixels: its share of the bar, never shorter than the bar is thick.</summary>
    internal float HandleLength(in SliderGeometry g) => MathF.Min(g.Length, MathF.Max(size * g.Length, g.Thickness));

    internal float HandleCentre(in SliderGeometry g) => g.CentreAt(value, HandleLength(g));

    bool IUiDragHandler.AcceptsDrag => IsInteractable;

    internal override void PointerDown(in UiPointer pointer)
    {
        var g = new SliderGeometry(pointer.ScreenRect, Direction);
        float along = g.Along(pointer.Position);
        float handle = HandleLength(g), centre = HandleCentre(g);
        grabOffset = MathF.Abs(along - centre) <= handle / 2 ? along - centre : 0;
        MoveTo(pointer);
    }

    void IUiDragHandler.BeginDrag(in UiPointer pointer) { }

    void IUiDragHandler.Drag(in UiPointer pointer) => MoveTo(pointer);

    void IUiDragHandler.EndDrag(in UiPointer pointer) { }

    private void MoveTo(in UiPointer pointer)
    {
        if (!IsInteractable) return;
        var g = new SliderGeometry(pointer.ScreenRect, Direction);
        Value = g.FractionAt(g.Along(pointer.Position) - grabOffset, HandleLength(g));
    }
}
