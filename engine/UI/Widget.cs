using Pelloran.Engine.Core;

namespace Pelloran.Engine.UI;

/// <summary>
/// Anything on a canvas that draws or takes the pointer. A widget shows when its object is active in
/// the hierarchy, the widget is enabled and it is below an enabled canvas; siblings draw in child order,
/// so later children are on top, and the topmost <see cref="RaycastTarget"/> under the pointer takes it.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Whether this widget catches the pointer (and hides what is behind it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget's layout rectangle; one is added to the object when it has none.</summary>
    public UiRect UiRect => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    public Canvas? Canvas => Canvas.RootOf(GameObject);

    public bool IsVisible => IsActiveAndEnabled && Canvas is { } c && c.IsActiveAndEnabled;

    /// <summary>The opacity all canvas groups above give this widget, and whether they leave it usable.</summary>
    internal (float Alpha, bool Interactable, bool Blocks) GroupState()
    {
        float alpha = 1;
        bool interactable = true, blocks = true;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksPointer;
        }
        return (alpha, interactable, blocks);
    }
}
