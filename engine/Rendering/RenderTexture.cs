namespace Pelloran.Engine.Rendering;

/// <summary>A picture a camera draws into: a 2D texture, or six faces of a cube map.</summary>
public sealed class RenderTexture(string name, int width, int height, bool isCube = false)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool IsCube { get; } = isCube;

    /// <summary>Owned by the window back-end; null headless.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Times a camera has drawn into it (also headless), so a one-time render can be checked.</summary>
    public int RenderCount { get; set; }
}
