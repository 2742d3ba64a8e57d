namespace Pelloran.Engine.UI;

/// <summary>The indicator a toggle draws for itself.</summary>
public enum ToggleLook
{
    /// <summary>A rounded box with a tick.</summary>
    Checkbox,

    /// <summary>A circle with a dot, for choices of which only one holds.</summary>
    Radio,

    /// <summary>A sliding pill.</summary>
    Switch,

    /// <summary>Nothing: the toggle's own images and its <see cref="Toggle.OnGraphic"/> show it.</summary>
    None,
}
