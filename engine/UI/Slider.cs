using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> chosen by dragging a handle along a track.
/// The value is always clamped (and rounded with <see cref="WholeNumbers"/>); a change, from code or the
/// pointer, runs <see cref="OnValueChanged"/>. Pressing the track jumps the handle there.
/// </summary>
public sealed class Slider : Selectable, IUiDragHandler
{
    private float min;
    private float max = 1;
    private float value;
    private bool wholeNumbers;
    private float grabOffset;

    public Slider()
    {
        OnValueChanged = new UiEvent<float>(this, nameof(OnValueChanged));
    }

    public UiEvent<float> OnValueChanged { get; }

    public float Min
    {
        get => min;
        set
        {
            min = Finite(value);
            Set(this.value, notify: true);
        }
    }

    public float Max
    {
        get => max;
        set
        {
            max = Finite(value);
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at <see cref="Min"/>.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public Color TrackColor { get; set; } = UiTheme.Track;

    public Color FillColor { get; set; } = UiTheme.Accent;

    public Color HandleColor { get; set; } = UiTheme.Surface;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue)) return;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float v = Math.Clamp(newValue, lo, hi);
        if (wholeNumbers)
        {
            float first = MathF.Ceiling(lo), last = MathF.Floor(hi);
            // A range with no whole number in it keeps the clamped value rather than leave the range.
            if (first <= last) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), first, last);
        }
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(nameof(v), "a slider's range must be finite");

    /// <summary>The handle's diameter in pixels for a slider drawn in this rectangle.</summary>
    internal static float HandleLength(in SliderGeometry g) => MathF.Min(g.Thickness, g.Length);

    internal float HandleCentre(in SliderGeometry g) => g.CentreAt(NormalizedValue, HandleLength(g));

    bool IUiDragHandler.AcceptsDrag => IsInteractable;

    internal override void PointerDown(in UiPointer pointer)
    {
        var g = new SliderGeometry(pointer.ScreenRect, Direction);
        float along = g.Along(pointer.Position);
        float handle = HandleLength(g);
        float centre = HandleCentre(g);
        // Grabbing the handle keeps it under the finger where it was taken; pressing the track jumps there.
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
        NormalizedValue = g.FractionAt(g.Along(pointer.Position) - grabOffset, HandleLength(g));
    }
}
