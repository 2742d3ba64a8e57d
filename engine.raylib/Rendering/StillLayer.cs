using Raylib_cs;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The picture of what stands still (the table and the resting cards) with its depth, drawn once and copied
/// into the window at the start of every frame, so that a frame shades only what moves. Its depth buffer has
/// the window's format, so the copy keeps the depth test right: a moving card behind a resting one stays hidden.
/// </summary>
internal sealed class StillLayer : IDisposable
{
    private StillLayer(uint framebuffer, uint color, int width, int height)
    {
        Framebuffer = framebuffer;
        colorTexture = color;
        Width = width;
        Height = height;
    }

    private readonly uint colorTexture;

    public uint Framebuffer { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>What the picture shows (the still items, the camera, the lights), as last drawn; 0 for nothing yet.</summary>
    public long Key { get; set; }

    public static StillLayer? Create(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        uint color;
        unsafe { color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        uint depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var layer = new StillLayer(fbo, color, width, height);
        if (complete) return layer;
        Log.Warning("The still picture's framebuffer could not be set up: every frame is drawn whole.");
        layer.Dispose();
        return null;
    }

    /// <summary>Copies the picture and its depth into a framebuffer of the same size (0: the window).</summary>
    public bool CopyInto(uint framebuffer) =>
        NativeGl.CopyFramebuffer(Framebuffer, framebuffer, Width, Height, NativeGl.ColorBufferBit | NativeGl.DepthBufferBit);

    public void Dispose()
    {
        // raylib deletes the framebuffer's depth attachment with it.
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(colorTexture);
    }
}
