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

    /// <summary>
    /// A picture the window's size. Laid out <paramref name="likeTheWindow"/>, its buffers have the formats the
    /// window's usually has, and the copy into the window is a plain copy of memory; else raylib's own formats,
    /// which a driver copies as a drawing.
    /// </summary>
    public static StillLayer? Create(int width, int height, bool likeTheWindow)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        uint color = 0;
        if (likeTheWindow) color = NativeGl.AttachWindowLikeBuffers(width, height).Color;
        if (color == 0)
        {
            likeTheWindow = false;
            unsafe { color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
            uint depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var layer = new StillLayer(fbo, color, width, height) { LikeTheWindow = likeTheWindow };
        if (complete) return layer;
        layer.Dispose();
        if (likeTheWindow) return Create(width, height, false);
        Log.Warning("The still picture's framebuffer could not be set up: every frame is drawn whole.");
        return null;
    }

    /// <summary>Whether the buffers have the window's usual formats (a depth buffer with stencil).</summary>
    public bool LikeTheWindow { get; private init; }

    /// <summary>Copies the picture and its depth into a framebuffer of the same size (0: the window).</summary>
    public bool CopyInto(uint framebuffer) => CopyColourInto(framebuffer) && CopyDepthInto(framebuffer, new ScreenRect(0, 0, Width, Height));

    /// <summary>Copies the picture, without its depth, into a framebuffer of the same size (0: the window).</summary>
    public bool CopyColourInto(uint framebuffer) =>
        NativeGl.CopyFramebuffer(Framebuffer, framebuffer, Width, Height, NativeGl.ColorBufferBit);

    /// <summary>
    /// Copies the picture's depth in one rectangle into a framebuffer of the same size (0: the window). A frame
    /// needs it only where it draws: elsewhere the window's depth is never read.
    /// </summary>
    public bool CopyDepthInto(uint framebuffer, ScreenRect rect) =>
        NativeGl.CopyFramebuffer(Framebuffer, framebuffer, rect, NativeGl.DepthBufferBit | (LikeTheWindow ? NativeGl.StencilBufferBit : 0));

    public void Dispose()
    {
        // raylib deletes the framebuffer's depth attachment with it.
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(colorTexture);
    }
}
