using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.UI;

/// <summary>
/// The colours new widgets start with. Set these before building a screen to restyle every widget
/// made afterwards; each widget's own colour properties still win.
/// </summary>
public static class UiTheme
{
    public static Color Accent { get; set; } = Color.FromBytes(0x25, 0x74, 0xD9);

    public static Color AccentText { get; set; } = Color.White;

    public static Color Text { get; set; } = Color.FromBytes(0x1D, 0x24, 0x2E);

    /// <summary>The face of plain controls: toggle boxes, slider handles.</summary>
    public static Color Surface { get; set; } = Color.White;

    /// <summary>Outlines of unticked boxes and empty switches.</summary>
    public static Color Outline { get; set; } = Color.FromBytes(0x9A, 0xA5, 0xB4);

    public static Color Track { get; set; } = Color.FromBytes(0xD3, 0xD9, 0xE1);

    public static Color ScrollbarTrack { get; set; } = new(0, 0, 0, 0.08f);

    public static Color ScrollbarHandle { get; set; } = new(0, 0, 0, 0.38f);

    public static Color Shadow { get; set; } = new(0, 0, 0, 0.28f);

    /// <summary>Corner radius of buttons and panels in reference units.</summary>
    public static float CornerRadius { get; set; } = 10f;
}
