using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in canvas reference units (y up). The anchors
/// are fractions of the parent rectangle: equal anchors pin the widget to one point of the parent and
/// <see cref="SizeDelta"/> is its size; apart, the widget stretches between them and the size delta
/// is added to the stretched size. <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> (a
/// fraction of the widget's own rectangle) away from the point between the anchors that the pivot
/// picks. The object's local scale (x, y) scales the widget and everything below it about its pivot.
/// An object on a canvas that has no UiRect takes its parent's rectangle as it is.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The lower-left corner's distance from the lower-left anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner's distance from the upper-right anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>Fills the parent rectangle, less the given margins.</summary>
    public UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Pins the widget to one point of the parent (anchors and pivot there), at an offset and size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>
    /// Spans the parent's width along its top edge (pivot at the top middle): <paramref name="sizeDelta"/>.X
    /// narrows it, .Y is its height, and <paramref name="position"/> moves it from the top middle.
    /// </summary>
    public UiRect PlaceAcrossTop(Vector2 position, Vector2 sizeDelta)
    {
        AnchorMin = new Vector2(0, 1);
        AnchorMax = new Vector2(1, 1);
        Pivot = new Vector2(0.5f, 1);
        SizeDelta = sizeDelta;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>The laid-out rectangle in canvas reference units (y up), scales of the objects above included.</summary>
    public Rect Rect => Frame().CanvasRect;

    /// <summary>The widget's rectangle in its parent's layout space (before any scale): its width and height as laid out.</summary>
    public Rect LocalRect => Frame().Local;

    /// <summary>The canvas this widget is on, or null.</summary>
    public Canvas? Canvas => Canvas.RootOf(GameObject);

    /// <summary>Lays a rectangle out inside its parent's rectangle.</summary>
    public Rect LayoutIn(Rect parent)
    {
        float x0 = parent.X + AnchorMin.X * parent.Width, x1 = parent.X + AnchorMax.X * parent.Width;
        float y0 = parent.Y + AnchorMin.Y * parent.Height, y1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = x1 - x0 + SizeDelta.X, h = y1 - y0 + SizeDelta.Y;
        float px = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X;
        float py = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    internal UiFrame LayoutIn(UiFrame parent)
    {
        var local = LayoutIn(parent.Local);
        var s = Transform.LocalScale;
        var pivot = new Vector2(local.X + Pivot.X * local.Width, local.Y + Pivot.Y * local.Height);
        return new UiFrame(local, parent.ToCanvas.ScaledAbout(pivot, new Vector2(s.X, s.Y)));
    }

    internal UiFrame Frame() => FrameOf(GameObject);

    /// <summary>
    /// Walks from the root canvas down to <paramref name="obj"/>. Off any canvas the screen itself is the
    /// parent, one unit a pixel, so a stray widget still has a sensible rectangle.
    /// </summary>
    internal static UiFrame FrameOf(GameObject obj)
    {
        var runtime = obj.Runtime;
        var root = Canvas.RootOf(obj);
        if (root != null && root.GameObject == obj)
            return new UiFrame(root.RectFor(runtime.ScreenWidth, runtime.ScreenHeight), UiAffine.Identity);
        var parent = obj.Transform.Parent;
        var parentFrame = parent != null
            ? FrameOf(parent.GameObject)
            : new UiFrame(new Rect(0, 0, Math.Max(1, runtime.ScreenWidth), Math.Max(1, runtime.ScreenHeight)), UiAffine.Identity);
        var rect = obj.GetComponent<UiRect>();
        return rect != null ? rect.LayoutIn(parentFrame) : parentFrame;
    }
}
