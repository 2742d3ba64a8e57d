namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>What one frame of the scene renderer drew.</summary>
public struct RenderStats
{
    public int Renderers;
    public int Cameras;
    public int DrawCalls;
    public int ShadowDrawCalls;
    public bool Shadowed;

    /// <summary>The shadow map of the frame before was still right and was kept.</summary>
    public bool ShadowReused;
}
