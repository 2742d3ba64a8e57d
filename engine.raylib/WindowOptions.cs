namespace Pelloran.Engine.Raylib;

/// <summary>How the game's window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Pelloran";

    public bool Resizable { get; init; } = true;

    /// <summary>Four samples a pixel on the edges of cards and tables; off by default, as software GL pays dearly for it.</summary>
    public bool Antialiasing { get; init; }

    /// <summary>raylib's own log lines at warning level and above go to the console; set for all of them.</summary>
    public bool VerboseBackendLog { get; init; }

    /// <summary>
    /// Work for a worker while the window opens, after the graphics driver has loaded (it would hold up the
    /// driver's loading otherwise): what the first frame needs that takes long to make, touching no window
    /// and no graphics.
    /// </summary>
    public Action? WhileOpening { get; init; }
}
