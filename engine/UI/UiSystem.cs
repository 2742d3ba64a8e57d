using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Input;

namespace Pelloran.Engine.UI;

/// <summary>
/// The widgets of one runtime and how the pointer reaches them. Each frame, before the scene sees the
/// pointer, the live canvases are laid out in sort order, and the topmost shown widget that catches the
/// pointer gets it: a press goes to the nearest control on that widget or above it (a label's button),
/// a drag to the nearest slider, scrollbar or scroll view, the wheel to the nearest scroll view. A press
/// landing on any widget never reaches the scene, and neither does hovering over one.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Pixels the pointer must travel before a press on a control inside a scroll view becomes a scroll.</summary>
    public const float DragThreshold = 8f;

    private readonly Runtime runtime;
    private readonly List<UiDrawItem> items = new();
    private readonly Dictionary<Widget, int> itemIndex = new();
    private readonly HashSet<GameObject> underPointer = new();
    private Selectable? pressed;
    private Selectable? hovered;
    private IUiDragHandler? dragging;
    private IUiDragHandler? pendingDrag;
    private Vector2 pressPosition;
    private bool holdsPress;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The control the pointer went down on, while the button is held and no drag took the press.</summary>
    public Selectable? PressedControl => Usable(pressed);

    /// <summary>The control under the pointer in the last frame.</summary>
    public Selectable? HoveredControl => Usable(hovered);

    /// <summary>Whether the pointer was over a widget that catches it in the last frame.</summary>
    public bool IsPointerOverWidget { get; private set; }

    /// <summary>Whether a press that began on a widget is still held.</summary>
    public bool HoldsPress => holdsPress;

    // ------------------------------------------------------------------ look-ups for the game and tests

    /// <summary>A widget (or any component) on the object with this name: a shown one first, else any live one.</summary>
    public T? FindWidget<T>(string objectName) where T : Component
    {
        T? fallback = null;
        foreach (var c in runtime.ComponentsOf<T>())
        {
            if (c.GameObject.Name != objectName) continue;
            if (c.IsActiveAndEnabled) return c;
            fallback ??= c;
        }
        return fallback;
    }

    /// <summary>The rectangle in screen pixels (y up, origin at the lower left).</summary>
    public Rect ScreenRectOf(UiRect rect)
    {
        var canvas = Canvas.RootOf(rect.GameObject);
        float s = canvas?.ScaleFor(runtime.ScreenWidth, runtime.ScreenHeight) ?? 1;
        return rect.Rect.Scaled(s);
    }

    public Rect ScreenRectOf(Widget widget) => ScreenRectOf(widget.UiRect);

    /// <summary>Screen pixels (y up) to the canvas's reference units.</summary>
    public Vector2 ScreenToCanvas(Canvas canvas, Vector2 screen) => screen / canvas.ScaleFor(runtime.ScreenWidth, runtime.ScreenHeight);

    public Vector2 CanvasToScreen(Canvas canvas, Vector2 point) => point * canvas.ScaleFor(runtime.ScreenWidth, runtime.ScreenHeight);

    /// <summary>The topmost shown widget that catches the pointer at this screen point (y up), laid out now.</summary>
    public Widget? WidgetAt(Vector2 screen)
    {
        Build();
        int i = HitIndex(screen);
        return i >= 0 ? items[i].Widget : null;
    }

    /// <summary>Whether the pointer was over this widget, or over a widget below its object, in the last frame.</summary>
    public bool IsPointerOver(Widget widget) => underPointer.Contains(widget.GameObject);

    // ------------------------------------------------------------------ layout

    /// <summary>Lays every live canvas out and lists its shown widgets in drawing order (back to front).</summary>
    internal IReadOnlyList<UiDrawItem> Build()
    {
        ApplyLayouts();
        items.Clear();
        itemIndex.Clear();
        var canvases = runtime.ComponentsOf<Canvas>()
            .Where(c => c.IsActiveAndEnabled && c.IsRoot)
            .OrderBy(c => c.SortOrder)
            .ToList();
        foreach (var canvas in canvases)
        {
            float scale = canvas.ScaleFor(runtime.ScreenWidth, runtime.ScreenHeight);
            var root = new UiFrame(canvas.RectFor(runtime.ScreenWidth, runtime.ScreenHeight), UiAffine.Identity);
            Visit(canvas.GameObject, canvas, root, scale, null, 1, true, true, isRoot: true);
        }
        return items;
    }

    private void ApplyLayouts()
    {
        var layouts = runtime.ComponentsOf<VerticalLayout>().Where(l => l.IsActiveAndEnabled).ToList();
        if (layouts.Count == 0) return;
        // Inner stacks first, so an outer stack sees the heights its children just took.
        foreach (var l in layouts.OrderByDescending(l => l.Transform.Depth)) l.Apply();
    }

    private void Visit(GameObject obj, Canvas canvas, UiFrame parent, float scale, Rect? clip,
        float alpha, bool interactable, bool blocks, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var frame = parent;
        if (!isRoot && obj.GetComponent<UiRect>() is { } rect) frame = rect.LayoutIn(parent);

        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksPointer;
        }

        var screenRect = frame.CanvasRect.Scaled(scale);
        var ppu = frame.ToCanvas.Scale * scale;
        ScrollView? clips = null;
        foreach (var c in obj.Components)
        {
            if (c is not Widget w || !w.Enabled || w.IsDestroyed) continue;
            itemIndex[w] = items.Count;
            items.Add(new UiDrawItem(w, canvas, screenRect, clip, new Vector2(MathF.Abs(ppu.X), MathF.Abs(ppu.Y)), alpha, interactable, blocks));
            if (w is ScrollView sv) clips = sv;
        }

        var childClip = clips != null ? (clip is { } c0 ? c0.Intersect(screenRect) : screenRect) : clip;
        // Laying out changes no parent, so the children are walked in place rather than copied every frame.
        foreach (var child in obj.Transform.Children)
            Visit(child.GameObject, canvas, frame, scale, childClip, alpha, interactable, blocks, isRoot: false);
    }

    private int HitIndex(Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Widget.RaycastTarget && item.BlocksPointer && item.Hit(p)) return i;
        }
        return -1;
    }

    // ------------------------------------------------------------------ the pointer

    /// <summary>
    /// Gives the pointer to the widgets first. True while the pointer is over a widget or a press that
    /// began on one is held: the scene then gets no press and no hover.
    /// </summary>
    internal bool HandlePointer(InputState input)
    {
        float dt = runtime.Clock.DeltaTime;
        Build();
        var p = input.PointerPosition;
        int hit = HitIndex(p);

        underPointer.Clear();
        if (hit >= 0)
            for (var t = items[hit].Widget.Transform; t != null; t = t.Parent)
                underPointer.Add(t.GameObject);
        IsPointerOverWidget = hit >= 0;

        // A control that vanished mid-press lets go of it.
        if (pressed != null && !IsShown(pressed)) pressed = null;
        if (dragging is Widget dw && !IsShown(dw)) dragging = null;
        if (pendingDrag is Widget pw && !IsShown(pw)) pendingDrag = null;

        if (!holdsPress) hovered = hit >= 0 ? FirstInChain<Selectable>(items[hit].Widget, s => s.Enabled) : null;

        if (input.Wheel != 0 && hit >= 0)
            FirstInChain<ScrollView>(items[hit].Widget, s => ((IUiDragHandler)s).AcceptsDrag)?.Wheel(input.Wheel);

        if (input.GetMouseButtonDown(0))
        {
            pressed = null;
            dragging = null;
            pendingDrag = null;
            holdsPress = hit >= 0;
            if (holdsPress) Press(items[hit].Widget, p, dt);
        }
        else if (holdsPress && input.GetMouseButton(0))
        {
            if (dragging != null)
            {
                dragging.Drag(PointerFor((Widget)dragging, p, dt));
            }
            else if (pendingDrag != null && Vector2.Distance(p, pressPosition) > DragThreshold)
            {
                // The press becomes a scroll: the control under it will not be clicked.
                pressed = null;
                dragging = pendingDrag;
                pendingDrag = null;
                dragging.BeginDrag(PointerFor((Widget)dragging, pressPosition, dt));
                dragging.Drag(PointerFor((Widget)dragging, p, dt));
            }
        }

        if (holdsPress && input.GetMouseButtonUp(0))
        {
            if (dragging != null) dragging.EndDrag(PointerFor((Widget)dragging, p, dt));
            else if (pressed != null && underPointer.Contains(pressed.GameObject) && pressed.IsInteractable) pressed.PointerClick();
            pressed = null;
            dragging = null;
            pendingDrag = null;
            holdsPress = false;
        }
        else if (holdsPress && !input.GetMouseButton(0))
        {
            // The button went up without a release this frame (focus lost): drop the press quietly.
            if (dragging != null) dragging.EndDrag(PointerFor((Widget)dragging, p, dt));
            pressed = null;
            dragging = null;
            pendingDrag = null;
            holdsPress = false;
        }

        AdvanceWidgets(dt);
        return hit >= 0 || holdsPress;
    }

    private void Press(Widget hitWidget, Vector2 p, float dt)
    {
        pressPosition = p;
        var control = FirstInChain<Selectable>(hitWidget, s => s.Enabled);
        var drag = FirstInChain<IUiDragHandler>(hitWidget, d => ((Widget)d).Enabled && d.AcceptsDrag);
        if (control != null && control.IsInteractable)
        {
            pressed = control;
            control.PointerDown(PointerFor(control, p, dt));
        }
        if (drag == null) return;
        if (ReferenceEquals(drag, control))
        {
            // A slider or scrollbar follows the pointer from the first frame.
            dragging = drag;
            drag.BeginDrag(PointerFor(control, p, dt));
        }
        else
        {
            pendingDrag = drag;
        }
    }

    private void AdvanceWidgets(float dt)
    {
        foreach (var item in items)
        {
            switch (item.Widget)
            {
                case ScrollView sv:
                    sv.AdvanceFrame(dt, ReferenceEquals(dragging, sv));
                    break;
                case Toggle t:
                    t.AdvanceTint(dt);
                    t.AdvanceIndicator(dt);
                    break;
                case Selectable s:
                    s.AdvanceTint(dt);
                    break;
            }
        }
    }

    private UiPointer PointerFor(Widget w, Vector2 p, float dt)
    {
        if (!itemIndex.TryGetValue(w, out int i))
            return new UiPointer(p, ScreenRectOf(w.UiRect), Vector2.One, dt);
        var item = items[i];
        return new UiPointer(p, item.ScreenRect, item.PixelsPerUnit, dt);
    }

    /// <summary>The first component of a kind on the widget's object or an object above it, up to its canvas.</summary>
    private static T? FirstInChain<T>(Widget from, Func<T, bool> accepts) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T candidate && !c.IsDestroyed && accepts(candidate)) return candidate;
            if (t.GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRoot) break;
        }
        return null;
    }

    private bool IsShown(Widget w) => !w.IsDestroyed && itemIndex.ContainsKey(w);

    private T? Usable<T>(T? w) where T : Widget => w != null && !w.IsDestroyed ? w : null;
}
