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

    /// <summary>The picture of what stands still was drawn anew this frame.</summary>
    public bool StillPictureDrawn;

    /// <summary>The frame began with a copy of the still picture and shaded only what moves.</summary>
    public bool StillPictureShown;

    /// <summary>Resting surfaces shaded again because a moving caster's shadow may fall on them.</summary>
    public int ShadowReceiversRedrawn;

    /// <summary>The window area, in pixels, those surfaces were clipped to (summed over them).</summary>
    public long ShadowReceiverPixels;

    /// <summary>
    /// In a frame drawn whole, the window area, summed over the large surfaces, in which they were drawn without the
    /// shadow lookup (no caster over them there); a surface's area counts its box on the window, seen or hidden.
    /// </summary>
    public long ShadowFreePixels;

    /// <summary>With <see cref="SceneRenderer.TimePasses"/>: the shadow maps' pass, the driver's work included.</summary>
    public double ShadowPassMilliseconds;

    /// <summary>With <see cref="SceneRenderer.TimePasses"/>: the cameras' pass over the scene, the driver's work included.</summary>
    public double ScenePassMilliseconds;
}
