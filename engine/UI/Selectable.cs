using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// A control the player presses: it tints itself (or its <see cref="TargetGraphic"/>) by state, and
/// does nothing while not <see cref="IsInteractable"/>.
/// </summary>
public abstract class Selectable : Widget
{
    private Color currentTint = Color.White;
    private bool tintStarted;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// The graphic that shows the state tint. When unset, an <see cref="Image"/> on the same object takes
    /// it; with neither, the control draws its own default look.
    /// </summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.93f, 0.93f, 0.93f);

    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.55f);

    /// <summary>Seconds a tint takes to change to the next state's.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>Interactable, shown, and no canvas group above has switched it off.</summary>
    public bool IsInteractable => Interactable && IsVisible && GroupState().Interactable;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable) return SelectionState.Disabled;
            var ui = Runtime.Ui;
            if (ui.PressedControl == this && ui.IsPointerOver(this)) return SelectionState.Pressed;
            if (ui.HoveredControl == this && ui.PressedControl == null) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The state tint as shown now, fading from one state's to the next.</summary>
    public Color CurrentTint => currentTint;

    internal Graphic? EffectiveTarget => TargetGraphic ?? GameObject.GetComponent<Image>();

    /// <summary>Draws its own default look when no graphic shows it.</summary>
    internal bool DrawsOwnLook => EffectiveTarget == null;

    internal Color StateColor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    internal void AdvanceTint(float deltaTime)
    {
        var target = StateColor(State);
        if (!tintStarted || FadeDuration <= 0)
        {
            currentTint = target;
            tintStarted = true;
        }
        else
        {
            currentTint = Color.Lerp(currentTint, target, Math.Clamp(deltaTime / FadeDuration, 0f, 1f));
        }
        var graphic = EffectiveTarget;
        if (graphic != null) graphic.Tint = currentTint;
    }

    /// <summary>The pointer went down on this control.</summary>
    internal virtual void PointerDown(in UiPointer pointer) { }

    /// <summary>The pointer came up after a press on this control, over it and with the press not taken by a drag.</summary>
    internal virtual void PointerClick() { }
}
