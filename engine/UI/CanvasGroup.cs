using Pelloran.Engine.Core;

namespace Pelloran.Engine.UI;

/// <summary>
/// Fades and locks a whole panel at once: <see cref="Alpha"/> multiplies the opacity of every widget
/// below, <see cref="Interactable"/> off makes every control below inert, and <see cref="BlocksPointer"/>
/// off lets the pointer pass through the panel to what is behind it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;
}
