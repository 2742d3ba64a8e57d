using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// A push button: a press and release over it runs <see cref="OnClick"/>. Without an image of its own it
/// draws a rounded face in <see cref="BackgroundColor"/>; its caption is a child label.
/// </summary>
public sealed class Button : Selectable
{
    public Button()
    {
        OnClick = new UiEvent(this, nameof(OnClick));
    }

    public UiEvent OnClick { get; }

    public Color BackgroundColor { get; set; } = UiTheme.Accent;

    /// <summary>Corner radius of the default face in reference units.</summary>
    public float CornerRadius { get; set; } = UiTheme.CornerRadius;

    /// <summary>Whether the default face casts a soft shadow.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>Runs the click handlers as the player's click would: only when interactable and shown.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }

    internal override void PointerClick() => Click();
}
