namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>What one frame of the scene renderer drew.</summary>
public struct RenderStats
{
    public int Renderers;
    public int Cameras;
    public int DrawCalls;
    public int ShadowDrawCalls;

    /// <summary>Flat sides (a face-down card's face) skipped because they faced away from the camera.</summary>
    public int CulledSides;
    public bool Shadowed;

    /// <summary>The shadow map of the frame before was still right and was kept.</summary>
    public bool ShadowReused;
}
