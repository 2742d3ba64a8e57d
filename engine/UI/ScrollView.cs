using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>
/// A viewport (this widget's rectangle) onto a taller <see cref="Content"/> rectangle that scrolls
/// vertically: by the wheel over it, by dragging anywhere in it (a press on a button inside that turns
/// into a drag scrolls instead of clicking), and by its <see cref="VerticalScrollbar"/>. Everything below
/// the viewport is clipped to it. <see cref="NormalizedPosition"/> is 1 at the top of the content and 0
/// at the bottom; the content's anchored position is what moves.
/// </summary>
public sealed class ScrollView : Widget, IUiDragHandler
{
    private Scrollbar? scrollbar;
    private bool syncing;
    private Vector2 lastPointer;
    private float lastNormalized = 1;

    public ScrollView()
    {
        OnValueChanged = new UiEvent<float>(this, nameof(OnValueChanged));
    }

    /// <summary>The scrolled rectangle, normally a child anchored to the top of the viewport.</summary>
    public UiRect? Content { get; set; }

    public Scrollbar? VerticalScrollbar
    {
        get => scrollbar;
        set
        {
            if (scrollbar == value) return;
            scrollbar?.OnValueChanged.RemoveListener(OnScrollbarMoved);
            scrollbar = value;
            if (scrollbar == null) return;
            scrollbar.Direction = SliderDirection.BottomToTop;
            scrollbar.OnValueChanged.AddListener(OnScrollbarMoved);
            SyncScrollbar();
        }
    }

    /// <summary>Runs with the new normalized position whenever the content moves.</summary>
    public UiEvent<float> OnValueChanged { get; }

    /// <summary>Viewport units the content moves for one step of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Whether the content keeps gliding after a drag is let go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed a gliding content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The gliding speed in viewport units a second (positive: content moving up).</summary>
    public float Velocity { get; private set; }

    /// <summary>How far the content is scrolled from its top, in viewport units.</summary>
    public float ScrollOffset
    {
        get => Content == null ? 0 : Measure().Offset;
        set => MoveTo(value);
    }

    /// <summary>How far the content can scroll: its height less the viewport's, in viewport units.</summary>
    public float ScrollRange => Content == null ? 0 : Measure().Range;

    public float NormalizedPosition
    {
        get
        {
            if (Content == null) return 1;
            var m = Measure();
            return m.Range > 0 ? Math.Clamp(1 - m.Offset / m.Range, 0f, 1f) : 1;
        }
        set
        {
            if (Content == null || float.IsNaN(value)) return;
            MoveTo((1 - Math.Clamp(value, 0f, 1f)) * Measure().Range);
        }
    }

    bool IUiDragHandler.AcceptsDrag => IsVisible && Content != null && GroupState().Interactable;

    void IUiDragHandler.BeginDrag(in UiPointer pointer)
    {
        lastPointer = pointer.Position;
        Velocity = 0;
    }

    void IUiDragHandler.Drag(in UiPointer pointer)
    {
        float units = (pointer.Position.Y - lastPointer.Y) / MathF.Max(1e-6f, pointer.PixelsPerUnit.Y);
        lastPointer = pointer.Position;
        float before = ScrollOffset;
        MoveTo(before + units);
        float moved = ScrollOffset - before;
        if (pointer.DeltaTime > 0)
            Velocity = Velocity * 0.5f + moved / pointer.DeltaTime * 0.5f; // smoothed, so one jerky frame does not fling
    }

    void IUiDragHandler.EndDrag(in UiPointer pointer)
    {
        if (!Inertia) Velocity = 0;
    }

    /// <summary>The wheel turned over the viewport (positive: away from the player, towards the top).</summary>
    internal void Wheel(float delta)
    {
        Velocity = 0;
        MoveTo(ScrollOffset - delta * ScrollSensitivity);
    }

    /// <summary>Once a frame: glide, keep the content inside its range as it grows or shrinks, and update the scrollbar.</summary>
    internal void AdvanceFrame(float deltaTime, bool dragging)
    {
        if (Content == null) return;
        if (!dragging && Velocity != 0 && deltaTime > 0)
        {
            float before = ScrollOffset;
            MoveTo(before + Velocity * deltaTime);
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), deltaTime);
            // Stop at an end and once the glide is too slow to see.
            if (MathF.Abs(Velocity) < 1f || ScrollOffset == before) Velocity = 0;
        }
        var m = Measure();
        if (m.Offset < 0 || m.Offset > m.Range) MoveTo(m.Offset);
        SyncScrollbar();
    }

    private readonly record struct Measurement(float Offset, float Range, float ViewportHeight, float ContentHeight, float ToParentUnits);

    private Measurement Measure()
    {
        var viewport = UiRect.FrameOf(GameObject);
        var content = UiRect.FrameOf(Content!.GameObject);
        float scale = MathF.Max(1e-6f, MathF.Abs(viewport.ToCanvas.Scale.Y));
        var vp = viewport.CanvasRect;
        var ct = content.CanvasRect;
        var parent = Content.Transform.Parent;
        float parentScale = parent == null ? 1 : MathF.Max(1e-6f, MathF.Abs(UiRect.FrameOf(parent.GameObject).ToCanvas.Scale.Y));
        return new Measurement(
            (ct.YMax - vp.YMax) / scale,
            MathF.Max(0, ct.Height - vp.Height) / scale,
            vp.Height / scale,
            ct.Height / scale,
            scale / parentScale);
    }

    private void MoveTo(float offset)
    {
        if (Content == null || float.IsNaN(offset)) return;
        var m = Measure();
        float target = Math.Clamp(offset, 0f, m.Range);
        float change = target - m.Offset;
        if (change != 0) Content.AnchoredPosition += new Vector2(0, change * m.ToParentUnits);
        float normalized = NormalizedPosition;
        if (normalized != lastNormalized)
        {
            lastNormalized = normalized;
            SyncScrollbar();
            OnValueChanged.Invoke(normalized);
        }
    }

    private void SyncScrollbar()
    {
        if (scrollbar == null || syncing) return;
        syncing = true;
        try
        {
            if (Content != null)
            {
                var m = Measure();
                scrollbar.Size = m.ContentHeight > 0 ? Math.Clamp(m.ViewportHeight / m.ContentHeight, 0f, 1f) : 1;
            }
            scrollbar.SetValueWithoutNotify(NormalizedPosition);
        }
        finally
        {
            syncing = false;
        }
    }

    private void OnScrollbarMoved(float value)
    {
        if (syncing) return;
        Velocity = 0;
        NormalizedPosition = value;
    }
}
