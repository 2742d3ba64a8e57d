using System.Numerics;
using Pelloran.Engine.Core;

namespace Pelloran.Engine.UI;

/// <summary>
/// Stacks the active children of its object from the top down, each at its own height, and (with
/// <see cref="FitHeight"/>) makes the object as tall as the stack: the usual content of a scroll view.
/// It lays out once a frame, before the pointer and the drawing see the widgets.
/// </summary>
public sealed class VerticalLayout : Component
{
    public Insets Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Stretch each child across the width (less the padding); otherwise children keep their width at the left.</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>Set the object's own height to the stack's (when it is not stretched vertically itself).</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>The stack's height in the object's units after the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Places the children now (the UI system does this every frame).</summary>
    public void Apply()
    {
        float y = Padding.Top;
        bool any = false;
        foreach (var child in Transform.Children)
        {
            var obj = child.GameObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            var r = obj.GetComponent<UiRect>();
            if (r == null) continue;
            float height = r.SizeDelta.Y;
            if (ControlChildWidth)
            {
                r.PlaceAcrossTop(new Vector2((Padding.Left - Padding.Right) / 2, -y), new Vector2(-(Padding.Left + Padding.Right), height));
            }
            else
            {
                r.AnchorMin = new Vector2(0, 1);
                r.AnchorMax = new Vector2(0, 1);
                r.Pivot = new Vector2(0, 1);
                r.AnchoredPosition = new Vector2(Padding.Left, -y);
            }
            y += height + Spacing;
            any = true;
        }
        if (any) y -= Spacing;
        ContentHeight = y + Padding.Bottom;

        var own = GameObject.GetComponent<UiRect>();
        if (FitHeight && own != null && own.AnchorMin.Y == own.AnchorMax.Y)
            own.SizeDelta = new Vector2(own.SizeDelta.X, ContentHeight);
    }
}
