namespace Pelloran.Engine.Raylib;

/// <summary>
/// Which OpenGL context is live. Meshes and textures remember the context they were uploaded to, so
/// objects that outlive a window (shared meshes, cached textures) go up again into the next one
/// instead of pointing at names the old context took with it.
/// </summary>
public static class GraphicsContext
{
    /// <summary>Counts the windows opened in this process; 0 while none has been.</summary>
    public static int Generation { get; private set; }

    public static bool IsOpen { get; private set; }

    internal static void Opened()
    {
        Generation++;
        IsOpen = true;
    }

    internal static void Closed() => IsOpen = false;
}
